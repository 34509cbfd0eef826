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

    /// <summary>
    /// With no <see cref="Forward"/> button, the ring starts on the first button (in ring order) when
    /// the dialog comes up, for dialogs where no button is the obvious next step but the ring must show.
    /// </summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// The buttons the ring goes over, in Tab order, for a screen whose buttons are not all its own
    /// children (the title's heart and support buttons sit beside it on the canvas); null for the
    /// dialog's own buttons in tree order. Hidden or disabled ones are passed over either way.
    /// </summary>
    public List<Button>? Ring { get; set; }

    /// <summary>False where the arrows and Enter belong to something else (the board during a match).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Keys the dialog takes before the focus ring does (a text that scrolls with the arrows); true when used.</summary>
    public Func<KeyPress, bool>? FirstKeys { get; set; }

    /// <summary>Keys the dialog itself does not use; true when the handler used the key.</summary>
    public Func<KeyPress, bool>? OtherKeys { get; set; }
}
