/*
 * Holds the four buttons that MatchingDialogPresenter subscribes to in its Construct, so they must
 * be assigned before that runs.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The matching dialog's widgets.</summary>
public sealed class MatchingDialogView : Component
{
    public Button CreateRoomButton { get; set; } = null!;

    public Button EnterRoomButton { get; set; } = null!;

    public Button RandomMatchingButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;
}
