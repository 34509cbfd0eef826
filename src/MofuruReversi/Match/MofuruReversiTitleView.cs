/*
 * Holds the start button whose clicks MofuruReversiTitlePresenter subscribes to in Construct.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The title's widgets.</summary>
public sealed class MofuruReversiTitleView : Component
{
    public Button StartButton { get; set; } = null!;
}
