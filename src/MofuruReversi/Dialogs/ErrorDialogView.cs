using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The error dialog's widgets; <see cref="EnglishLine"/> helps English readers under a Japanese text.</summary>
public sealed class ErrorDialogView : Component
{
    public Text ContentText { get; set; } = null!;

    public Text EnglishLine { get; set; } = null!;

    public Button OkButton { get; set; } = null!;
}
