/*
 * Holds the texts NetworkStatusPresenter writes: the environment once at start, the state
 * repeatedly.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Online;

/// <summary>The connection overlay's two texts.</summary>
public sealed class NetworkStatusView : Component
{
    public Text NetworkStatus { get; set; } = null!;

    public Text RemoteHostName { get; set; } = null!;
}
