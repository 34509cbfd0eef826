/*
 * Feeds an InputSystem with pointer events in canvas coordinates, key presses and typed text. Poll
 * is the entry for a frame: with an event watch it drains the queue through Handle, and without
 * one it compares fresh mouse and keyboard snapshots with those of the previous poll. Both routes
 * meet in Pointer, Button and Wheel, which share the remembered pointer and button state, while
 * keys go through Key or PollKeys. Pointer has to run before Button for the same position, so that
 * a Move reaches the game ahead of the Down.
 */
using Microsoft.Xna.Framework.Input;
using MofuruReversi.Platform;
using Vector2 = System.Numerics.Vector2;

namespace MofuruReversi.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the game's input events. The pointer counts only over the
/// canvas: it moves, presses and releases there, and leaves when it goes onto the bars or out of
/// the window. A press released off the canvas is released nowhere, so it clicks nothing.
/// Events come from SDL's queue when it can be watched, else from a once-a-frame poll.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>A point outside every viewport and rectangle: a release there hits nothing.</summary>
    private static readonly Vector2 Nowhere = new(-1, -1);

    // SDL key codes and modifier bits.
    private const int SdlkReturn = 13, SdlkEscape = 27, SdlkBackspace = 8, SdlkTab = 9, SdlkSpace = 32, SdlkC = 'c', SdlkV = 'v', SdlkP = 'p', SdlkM = 'm', SdlkH = 'h', SdlkZ = 'z';
    /// <summary>
    /// SDL codes keys without a character as 0x40000000 plus the scancode: F11 has scancode 0x44,
    /// hence 0x40000044.
    /// </summary>
    private const int SdlkF11 = 0x40000044, SdlkF12 = 0x40000045, SdlkRight = 0x4000004F, SdlkLeft = 0x40000050, SdlkDown = 0x40000051, SdlkUp = 0x40000052, SdlkKeypadEnter = 0x40000058;
    private const int SdlkHome = 0x4000004A, SdlkPageUp = 0x4000004B, SdlkEnd = 0x4000004D, SdlkPageDown = 0x4000004E;
    /// <summary>
    /// Each mask joins the bits of the left and right key (shift is 0x0001 and 0x0002), so test for
    /// nonzero, not for equality.
    /// </summary>
    private const int ModShift = 0x0003, ModControl = 0x00C0, ModAlt = 0x0300, ModCommand = 0x0C00;

    /// <summary>
    /// Read only by PollKeys; Key has its own switch for SDL codes, so a new game key must go into
    /// both.
    /// </summary>
    private static readonly (Keys Key, GameKey Game, bool NeedsControl)[] KeyMap =
    [
        (Keys.Escape, GameKey.Escape, false), (Keys.Enter, GameKey.Enter, false), (Keys.Back, GameKey.Backspace, false),
        (Keys.Tab, GameKey.Tab, false), (Keys.Space, GameKey.Space, false), (Keys.Left, GameKey.Left, false),
        (Keys.Right, GameKey.Right, false), (Keys.Up, GameKey.Up, false), (Keys.Down, GameKey.Down, false),
        (Keys.V, GameKey.V, true), (Keys.C, GameKey.C, true), (Keys.F12, GameKey.F12, false),
        (Keys.P, GameKey.P, false), (Keys.M, GameKey.M, false), (Keys.H, GameKey.H, false),
        (Keys.Z, GameKey.Z, true),
        (Keys.PageUp, GameKey.PageUp, false), (Keys.PageDown, GameKey.PageDown, false), (Keys.Home, GameKey.Home, false), (Keys.End, GameKey.End, false),
    ];

    private readonly SdlEventWatch? _events;
    private KeyboardState _previousKeys;
    private bool _inside;
    private bool _buttonDown;
    /// <summary>
    /// True from a Down the game received until its Up; a press on the bars leaves it false, so its
    /// release sends nothing.
    /// </summary>
    private bool _pressSent;
    /// <summary>
    /// Kept after the pointer has left, because the Leave event reports this point.
    /// </summary>
    private Vector2 _last;
    private int? _wheel;

    public DesktopInput(SdlEventWatch? events) => _events = events;

    /// <summary>F11 or Alt+Enter: the window's own key, never the game's.</summary>
    public Action? ToggleFullscreen { get; set; }

    public bool UsesEvents => _events is not null;

    public void Poll(InputSystem input, Letterbox box, Func<MouseState> mouse, Func<KeyboardState> keys)
    {
        if (_events is not null)
        {
            while (_events.TryTake(out var e)) Handle(input, box, e);
            return;
        }
        var m = mouse();
        Pointer(input, box, m.X, m.Y);
        Button(input, box, m.LeftButton == ButtonState.Pressed, m.X, m.Y);
        // MonoGame counts 120 per notch.
        if (_wheel is { } before && m.ScrollWheelValue != before) Wheel(input, (m.ScrollWheelValue - before) / 120f);
        // MonoGame's count is a running total, so only differences matter: 240 to 480 gives 2
        // notches, 240 to 120 gives -1. The first poll finds null and just sets the base.
        _wheel = m.ScrollWheelValue;
        PollKeys(input, keys());
    }

    public void Handle(InputSystem input, Letterbox box, RawInputEvent e)
    {
        switch (e.Kind)
        {
            case RawInputKind.Motion: Pointer(input, box, e.X, e.Y); break;
            case RawInputKind.ButtonDown:
                Pointer(input, box, e.X, e.Y);
                Button(input, box, true, e.X, e.Y);
                break;
            case RawInputKind.ButtonUp:
                Pointer(input, box, e.X, e.Y);
                Button(input, box, false, e.X, e.Y);
                break;
            case RawInputKind.WindowLeave: Leave(input); break;
            case RawInputKind.KeyDown: Key(input, e); break;
            case RawInputKind.Wheel: Wheel(input, e.Key); break;
        }
    }

    /// <summary>A wheel turn where the pointer is; off the canvas it turns nothing.</summary>
    private void Wheel(InputSystem input, float notches)
    {
        // Wheel events carry no position of their own, so the point comes from the last Pointer
        // call.
        if (_inside) input.Enqueue(new PointerEvent(PointerKind.Wheel, _last, notches));
    }

    /// <summary>
    /// Two tests: the pixel must lie in the window, then ToCanvas rejects the bars. The far edges
    /// are outside: in a window 540 wide, x = 539 can hit and x = 540 cannot.
    /// </summary>
    private Vector2? CanvasPoint(Letterbox box, int x, int y) =>
        x >= 0 && y >= 0 && x < box.WindowWidth && y < box.WindowHeight ? box.ToCanvas(new Vector2(x, y)) : null;

    private void Pointer(InputSystem input, Letterbox box, int x, int y)
    {
        if (CanvasPoint(box, x, y) is { } p)
        {
            // A pointer at rest sends nothing, which matters when polling repeats the same
            // position, but coming back to the very point it left still sends a Move.
            if (!_inside || p != _last) input.Enqueue(new PointerEvent(PointerKind.Move, p));
            _inside = true;
            _last = p;
        }
        else Leave(input);
    }

    private void Leave(InputSystem input)
    {
        // Leaving is reported once, however many positions off the canvas follow.
        if (!_inside) return;
        input.Enqueue(new PointerEvent(PointerKind.Leave, _last));
        _inside = false;
    }

    private void Button(InputSystem input, Letterbox box, bool down, int x, int y)
    {
        // Only a change of state counts; polling reports a held button again and again, and each
        // report would otherwise be a new Down.
        if (down == _buttonDown) return;
        _buttonDown = down;
        var p = CanvasPoint(box, x, y);
        if (down)
        {
            // A press off the canvas is remembered as held but not sent, so dragging it onto the
            // canvas starts no click.
            if (p is { } at)
            {
                input.Enqueue(new PointerEvent(PointerKind.Down, at));
                _pressSent = true;
            }
            return;
        }
        if (!_pressSent) return;
        _pressSent = false;
        // The game got the Down, so it must get an Up wherever the release happens, or it would go
        // on treating the button as held.
        if (p is { } inside) input.Enqueue(new PointerEvent(PointerKind.Up, inside));
        else
        {
            // Released off the canvas: let go nowhere, then the pointer is gone again.
            input.Enqueue(new PointerEvent(PointerKind.Up, Nowhere));
            input.Enqueue(new PointerEvent(PointerKind.Leave, Nowhere));
        }
    }

    private void Key(InputSystem input, RawInputEvent e)
    {
        // On macOS the Command key counts as control too, so Command+C and Control+C both give the
        // game C.
        bool control = (e.Modifiers & (OperatingSystem.IsMacOS() ? ModControl | ModCommand : ModControl)) != 0;
        bool shift = (e.Modifiers & ModShift) != 0;
        bool alt = (e.Modifiers & ModAlt) != 0;
        if (e.Key == SdlkF11 || (alt && e.Key is SdlkReturn or SdlkKeypadEnter))
        {
            // A held key must not flip the window back and forth, so repeats are swallowed.
            // Returning either way keeps Alt+Enter from reaching the game as Enter.
            if (!e.Repeat) ToggleFullscreen?.Invoke();
            return;
        }
        // V, C and Z count only with control, and P, M and H only without it; other combinations
        // fall through to null and are dropped.
        GameKey? key = e.Key switch
        {
            SdlkEscape => GameKey.Escape,
            SdlkReturn or SdlkKeypadEnter => GameKey.Enter,
            SdlkBackspace => GameKey.Backspace,
            SdlkTab => GameKey.Tab,
            SdlkSpace => GameKey.Space,
            SdlkLeft => GameKey.Left,
            SdlkRight => GameKey.Right,
            SdlkUp => GameKey.Up,
            SdlkDown => GameKey.Down,
            SdlkV when control => GameKey.V,
            SdlkC when control => GameKey.C,
            SdlkZ when control => GameKey.Z,
            SdlkF12 => GameKey.F12,
            SdlkP when !control => GameKey.P,
            SdlkM when !control => GameKey.M,
            SdlkPageUp => GameKey.PageUp,
            SdlkPageDown => GameKey.PageDown,
            SdlkHome => GameKey.Home,
            SdlkEnd => GameKey.End,
            SdlkH when !control => GameKey.H,
            _ => null,
        };
        if (key is not { } k) return;
        // Held keys repeat only where repeating makes sense (deleting, moving).
        if (e.Repeat && k is not (GameKey.Backspace or GameKey.Left or GameKey.Right or GameKey.Up or GameKey.Down or GameKey.PageUp or GameKey.PageDown)) return;
        input.EnqueueKey(new KeyPress(k, control, shift));
    }

    /// <summary>
    /// Finds new presses by comparing two snapshots, so a held key is sent once and, unlike in Key,
    /// never repeats.
    /// </summary>
    private void PollKeys(InputSystem input, KeyboardState keys)
    {
        bool control = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        bool shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if ((Pressed(keys, Keys.F11)) || (alt && Pressed(keys, Keys.Enter)))
        {
            ToggleFullscreen?.Invoke();
            // This early return must store the snapshot as well, or a key still held would toggle
            // again at the next poll.
            _previousKeys = keys;
            return;
        }
        foreach (var (key, game, needsControl) in KeyMap)
        {
            if (!keys.IsKeyDown(key) || _previousKeys.IsKeyDown(key)) continue;
            if (needsControl && !control) continue;
            input.EnqueueKey(new KeyPress(game, control, shift));
        }
        // Stored last, since Pressed and the loop above both compare with the earlier snapshot.
        _previousKeys = keys;
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !_previousKeys.IsKeyDown(key);

    /// <summary>Typed characters; control characters come as keys instead.</summary>
    public static void OnTextInput(InputSystem input, char c)
    {
        if (char.IsControl(c)) return;
        input.EnqueueText(c.ToString());
    }
}
