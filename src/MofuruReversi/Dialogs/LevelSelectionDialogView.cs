using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The four-level dialog's widgets (levels 1 to 4 in order).</summary>
public sealed class LevelSelectionDialogView : Component
{
    public List<Button> LevelButtons { get; } = new();

    public Button BackButton { get; set; } = null!;
}
