/*
 * Holds the widgets for MaintenanceDialogPresenter, which writes ContentText and sets or hides
 * EnglishLine on each Show.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The maintenance notice's widgets.</summary>
public sealed class MaintenanceDialogView : Component
{
    public Text ContentText { get; set; } = null!;

    public Text EnglishLine { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
