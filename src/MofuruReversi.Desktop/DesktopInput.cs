using Microsoft.Xna.Framework.Input;
using MofuruReversi.Platform;
using Vector2 = System.Numerics.Vector2;

namespace MofuruReversi.Desktop;

/// <summary>
/// Turns the mouse and keyboard into the game's input events once a frame. The pointer counts
/// only over the canvas: it moves, presses and releases there, and leaves when it goes onto the
/// bars or out of the window. A press released off the canvas is released nowhere, so it
/// clicks nothing.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>A point outside every viewport and rectangle: a release there hits nothing.</summary>
    private static readonly Vector2 Nowhere = new(-1, -1);

    private static readonly (Keys Key, GameKey Game, bool NeedsControl)[] KeyMap =
    [
        (Keys.Escape, GameKey.Escape, false), (Keys.Enter, GameKey.Enter, false), (Keys.Back, GameKey.Backspace, false),
        (Keys.Tab, GameKey.Tab, false), (Keys.Space, GameKey.Space, false), (Keys.Left, GameKey.Left, false),
        (Keys.Right, GameKey.Right, false), (Keys.Up, GameKey.Up, false), (Keys.Down, GameKey.Down, false),
        (Keys.V, GameKey.V, true), (Keys.C, GameKey.C, true), (Keys.F12, GameKey.F12, false),
    ];

    private KeyboardState _previousKeys;
    private bool _inside;
    private bool _wasDown;
    private bool _pressSent;
    private Vector2 _last;

    public void Poll(InputSystem input, Letterbox box, MouseState mouse, KeyboardState keys)
    {
        PollPointer(input, box, mouse.X, mouse.Y, mouse.LeftButton == ButtonState.Pressed);
        PollKeys(input, keys);
    }

    /// <summary>The pointer part, on plain values so it can be driven without a window.</summary>
    public void PollPointer(InputSystem input, Letterbox box, int x, int y, bool leftDown)
    {
        Vector2? canvas = x >= 0 && y >= 0 && x < box.WindowWidth && y < box.WindowHeight ? box.ToCanvas(new Vector2(x, y)) : null;
        if (canvas is { } p)
        {
            if (!_inside || p != _last) input.Enqueue(new PointerEvent(PointerKind.Move, p));
            _inside = true;
            _last = p;
            if (leftDown && !_wasDown)
            {
                input.Enqueue(new PointerEvent(PointerKind.Down, p));
                _pressSent = true;
            }
            else if (!leftDown && _wasDown && _pressSent)
            {
                input.Enqueue(new PointerEvent(PointerKind.Up, p));
                _pressSent = false;
            }
        }
        else
        {
            if (_inside)
            {
                input.Enqueue(new PointerEvent(PointerKind.Leave, _last));
                _inside = false;
            }
            if (!leftDown && _wasDown && _pressSent)
            {
                input.Enqueue(new PointerEvent(PointerKind.Up, Nowhere));
                _pressSent = false;
            }
        }
        _wasDown = leftDown;
    }

    private void PollKeys(InputSystem input, KeyboardState keys)
    {
        bool control = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
        bool shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        foreach (var (key, game, needsControl) in KeyMap)
        {
            if (!keys.IsKeyDown(key) || _previousKeys.IsKeyDown(key)) continue;
            if (needsControl && !control) continue;
            input.EnqueueKey(new KeyPress(game, control, shift));
        }
        _previousKeys = keys;
    }

    /// <summary>Typed characters; control characters come as keys instead.</summary>
    public static void OnTextInput(InputSystem input, char c)
    {
        if (char.IsControl(c)) return;
        input.EnqueueText(c.ToString());
    }
}
