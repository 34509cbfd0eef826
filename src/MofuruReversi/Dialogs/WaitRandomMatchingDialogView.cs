/*
 * Only carries settable references to two texts and a button.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The random-matching wait's widgets.</summary>
public sealed class WaitRandomMatchingDialogView : Component
{
    /// <summary>
    /// Null until assigned: null! silences the compiler's warning but creates no widget.
    /// </summary>
    public Text ContentText { get; set; } = null!;

    public Text EnglishLine { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
