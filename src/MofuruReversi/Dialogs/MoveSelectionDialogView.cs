/*
 * Holds the three buttons MoveSelectionDialogPresenter subscribes to in Construct, so they must be
 * assigned before that runs.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The first-or-second dialog's widgets.</summary>
public sealed class MoveSelectionDialogView : Component
{
    public Button FirstButton { get; set; } = null!;

    public Button SecondButton { get; set; } = null!;

    public Button BackButton { get; set; } = null!;
}
