/*
 * Holds the text that WaitDialogPresenter fills and the button that hides it.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The wait dialog's widgets.</summary>
public sealed class WaitDialogView : Component
{
    public Text ContentText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
