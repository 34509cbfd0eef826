using System.Numerics;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Gives the keyboard to the topmost active <see cref="DialogKeys"/> (the one drawn last, by
/// canvas order and then tree order). Esc presses its back button. In a navigable dialog a focus
/// ring sits on one of its buttons (the forward one when the dialog comes up; none in a dialog
/// without one, until a key moves it): Tab and Shift+Tab go through the buttons in tree order
/// (or in the order of the dialog's <see cref="DialogKeys.Ring"/>), the arrows to the nearest
/// button that way, Enter presses the focused one. A button clicked with the mouse takes the focus, so both can be mixed.
/// </summary>
public sealed class DialogKeyRouter : Component
{
    private readonly List<DialogKeys> _found = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private DialogKeys? _top;
    private Button? _focus;

    /// <summary>The button with the focus ring, if any.</summary>
    public Button? Focused => _focus;

    protected internal override void Awake()
    {
        Host.Input.OnKey.Subscribe(OnKey).AddTo(this);
    }

    protected internal override void Update() => Refresh();

    private void OnKey(KeyPress key)
    {
        Refresh();
        if (_top is not { } top) return;
        if (key.Key == GameKey.Escape && !key.Control && !key.Shift)
        {
            if (top.Back is { IsActiveAndEnabled: true, Interactable: true } back) back.Click();
            return;
        }
        if (top.FirstKeys?.Invoke(key) == true) return;
        if (top.Navigable && !key.Control)
        {
            switch (key.Key)
            {
                case GameKey.Tab:
                    MoveInOrder(key.Shift ? -1 : 1);
                    return;
                case GameKey.Left: MoveToward(new Vector2(-1, 0)); return;
                case GameKey.Right: MoveToward(new Vector2(1, 0)); return;
                case GameKey.Up: MoveToward(new Vector2(0, -1)); return;
                case GameKey.Down: MoveToward(new Vector2(0, 1)); return;
                case GameKey.Enter when !key.Shift:
                    var pressed = _focus;
                    if (pressed is { IsActiveAndEnabled: true, Interactable: true }) pressed.Click();
                    return;
            }
        }
        else if (!top.Navigable && key is { Key: GameKey.Enter, Control: false, Shift: false } && top.OtherKeys is null
                 && top.Forward is { IsActiveAndEnabled: true, Interactable: true } forward)
        {
            forward.Click();
            return;
        }
        top.OtherKeys?.Invoke(key);
    }

    /// <summary>The dialog whose keys count now, or null.</summary>
    public DialogKeys? Topmost()
    {
        DialogKeys? top = null;
        Host.SceneManager.CollectActiveCanvases(_canvases);
        for (int i = 0; i < _canvases.Count; i++)
        {
            _found.Clear();
            Collect(_canvases[i].GameObject, _found);
            if (_found.Count > 0) top = _found[^1];
        }
        return top;
    }

    /// <summary>Follows the topmost dialog: a new one gets its focus ring, a lost focus comes back to a live button.</summary>
    private void Refresh()
    {
        var top = Topmost();
        if (!ReferenceEquals(top, _top))
        {
            _top = top;
            SetFocus(top is { Navigable: true } ? Initial(top) : null);
            return;
        }
        if (top is not { Navigable: true })
        {
            SetFocus(null);
            return;
        }
        // A click moves the ring to the clicked button.
        Button? pressed = null;
        Buttons(top);
        foreach (var b in _buttons)
            if (b.IsPressed) pressed = b;
        if (pressed is not null) SetFocus(pressed);
        // A lost focus, or a forward button that has just come up, gets the ring.
        else if (_focus is null ? Initial(top) is not null : !_buttons.Contains(_focus)) SetFocus(Initial(top));
    }

    private void SetFocus(Button? button)
    {
        if (ReferenceEquals(button, _focus)) return;
        if (_focus is not null) _focus.IsFocused = false;
        _focus = button;
        if (button is not null) button.IsFocused = true;
    }

    /// <summary>Where the ring starts: the forward button, else the first one where the dialog asks for that.</summary>
    private Button? Initial(DialogKeys dialog)
    {
        if (Usable(dialog.Forward) is { } forward) return forward;
        if (!dialog.FocusFirst) return null;
        Buttons(dialog);
        return _buttons.Count > 0 ? _buttons[0] : null;
    }

    private Button? Usable(Button? b) => b is { IsActiveAndEnabled: true, Interactable: true } ? b : null;

    /// <summary>The dialog's buttons that can be pressed now, in tree order.</summary>
    private void Buttons(DialogKeys dialog)
    {
        _buttons.Clear();
        if (dialog.Ring is not { } ring)
        {
            CollectButtons(dialog.GameObject, _buttons);
            return;
        }
        foreach (var b in ring)
            if (Ringable(b)) _buttons.Add(b);
    }

    private void MoveInOrder(int step)
    {
        if (_top is null) return;
        Buttons(_top);
        if (_buttons.Count == 0) return;
        int i = _focus is null ? -1 : _buttons.IndexOf(_focus);
        int next = i < 0 ? (step > 0 ? 0 : _buttons.Count - 1) : ((i + step) % _buttons.Count + _buttons.Count) % _buttons.Count;
        SetFocus(_buttons[next]);
    }

    /// <summary>To the nearest button whose centre lies that way, straight lines before slanted ones.</summary>
    private void MoveToward(Vector2 direction)
    {
        if (_top is null) return;
        Buttons(_top);
        if (_focus is null || !_buttons.Contains(_focus))
        {
            MoveInOrder(1);
            return;
        }
        var from = _focus.RectTransform.WorldRect.Center;
        Button? best = null;
        float bestScore = float.PositiveInfinity;
        foreach (var b in _buttons)
        {
            if (ReferenceEquals(b, _focus)) continue;
            var d = b.RectTransform.WorldRect.Center - from;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2 * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best is not null) SetFocus(best);
    }

    private static bool Ringable(Button b) =>
        b is { Enabled: true, IsDestroyed: false, Interactable: true } && b.GameObject.ActiveInHierarchy && b.GameObject.RectTransform is not null;

    private static void Collect(GameObject o, List<DialogKeys> into)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is DialogKeys { Enabled: true, IsDestroyed: false } k) into.Add(k);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], into);
    }

    private static void CollectButtons(GameObject o, List<Button> into)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && Ringable(b)) into.Add(b);
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++) CollectButtons(kids[i], into);
    }
}
