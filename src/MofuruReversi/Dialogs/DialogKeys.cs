using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The keyboard's part in a dialog: Esc presses <see cref="Back"/>, Enter presses
/// <see cref="Forward"/>. Only the topmost dialog with keys hears them.
/// </summary>
public sealed class DialogKeys : Component
{
    public Button? Back { get; set; }

    public Button? Forward { get; set; }
}
