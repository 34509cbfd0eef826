using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The keyboard's part in a dialog: Esc presses <see cref="Back"/>; Tab, Shift+Tab and the arrow
/// keys move the focus ring over its buttons, which starts on <see cref="Forward"/> (if any); Enter
/// presses the focused button. Only the topmost dialog with keys hears them.
/// </summary>
public sealed class DialogKeys : Component
{
    public Button? Back { get; set; }

    public Button? Forward { get; set; }

    /// <summary>False where the arrows and Enter belong to something else (the board during a match).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Keys the dialog itself does not use; true when the handler used the key.</summary>
    public Func<KeyPress, bool>? OtherKeys { get; set; }
}
