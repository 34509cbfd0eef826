/*
 * Holds the notice's texts and buttons; TegaruNoticeDialogPresenter refills the texts and switches
 * the buttons on or off at each Show.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The notice dialog's widgets.</summary>
public sealed class TegaruNoticeDialogView : Component
{
    public Text ContentText { get; set; } = null!;

    public Text CaptionText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    public Button YesButton { get; set; } = null!;

    public Button NoButton { get; set; } = null!;
}
