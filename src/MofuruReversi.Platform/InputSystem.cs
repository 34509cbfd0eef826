using System.Collections.Concurrent;
using System.Numerics;
using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Platform;

public enum PointerKind { Move, Down, Up, Leave, Wheel }

/// <summary>A pointer event in canvas units (1080 × 1920, origin top-left); a wheel turn carries its notches (positive away from the player).</summary>
public readonly record struct PointerEvent(PointerKind Kind, Vector2 Position, float Notches = 0);

public enum GameKey { Escape, Enter, Backspace, Tab, Space, Left, Right, Up, Down, V, C, F12, S, Z, P, M, PageUp, PageDown, Home, End, H }

/// <summary>A key press with the state of the modifier keys.</summary>
public readonly record struct KeyPress(GameKey Key, bool Control = false, bool Shift = false);

/// <summary>
/// Turns queued pointer, key and text events into UI clicks and 3-D pointer events once per
/// frame. UI raycast targets take the pointer first (the topmost one only); the 3-D board gets
/// it only where no UI element lies.
/// </summary>
public sealed class InputSystem
{
    private readonly GameHost _host;
    // Events as structs, and reused lists for hit tests: pointer motion every frame allocates nothing.
    private readonly ConcurrentQueue<QueuedInput> _queue = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<BoxCollider> _colliders = new();
    private readonly Subject<KeyPress> _onKey = new();
    private IPointerDragHandler? _dragged;
    private object? _hovered;
    private GameObject? _hovered3D;
    private object? _pressed;
    private GameObject? _pressed3D;
    private InputField? _focused;
    private ILogger? _logger;
    // Whoever covers the whole screen takes the keyboard: the last taker hears every key, nothing else does.
    private readonly List<Action<KeyPress>> _keyTakers = new();

    internal InputSystem(GameHost host) => _host = host;

    /// <summary>Key presses, after a focused text field has taken the ones it uses.</summary>
    public Observable<KeyPress> OnKey => _onKey;

    public Vector2? PointerPosition { get; private set; }

    public InputField? FocusedField => _focused;

    public void Enqueue(PointerEvent e) => _queue.Enqueue(new QueuedInput(QueuedInputKind.Pointer, e, default, null));

    public void EnqueueKey(KeyPress key) => _queue.Enqueue(new QueuedInput(QueuedInputKind.Key, default, key, null));

    public void EnqueueText(string text) => _queue.Enqueue(new QueuedInput(QueuedInputKind.Text, default, default, text));

    private enum QueuedInputKind : byte { Pointer, Key, Text }

    private readonly record struct QueuedInput(QueuedInputKind Kind, PointerEvent Pointer, KeyPress Key, string? Text);

    /// <summary>Queues a move, press and release at a canvas point (a tap).</summary>
    public void Tap(Vector2 p)
    {
        Enqueue(new PointerEvent(PointerKind.Move, p));
        Enqueue(new PointerEvent(PointerKind.Down, p));
        Enqueue(new PointerEvent(PointerKind.Up, p));
    }

    /// <summary>
    /// Sends every key (and typed text) to <paramref name="handler"/> alone until the returned handle is
    /// disposed: for a screen that covers everything, under which nothing may hear the keyboard.
    /// </summary>
    public IDisposable TakeAllKeys(Action<KeyPress> handler)
    {
        _keyTakers.Add(handler);
        return Disposable.Create(() => _keyTakers.Remove(handler));
    }

    internal void Focus(InputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = field;
        old?.SetFocused(false);
        field?.SetFocused(true);
    }

    internal void ProcessQueued()
    {
        while (_queue.TryDequeue(out var e))
        {
            try
            {
                switch (e.Kind)
                {
                    case QueuedInputKind.Pointer: Handle(e.Pointer); break;
                    case QueuedInputKind.Key when _keyTakers.Count > 0: _keyTakers[^1](e.Key); break;
                    case QueuedInputKind.Key: HandleKey(e.Key); break;
                    case QueuedInputKind.Text when _keyTakers.Count > 0: break;
                    case QueuedInputKind.Text: if (_focused is { IsActiveAndEnabled: true } f) f.Type(e.Text!); break;
                }
            }
            catch (SaveFailedException)
            {
                // Already told where the save failed.
            }
            catch (Exception ex) when (!_host.RethrowComponentExceptions)
            {
                // Like a failing component: one broken handler costs its own input, never the game.
                (_logger ??= _host.LoggerFactory.CreateLogger("Platform.Input")).LogError(ex, "{Kind} input failed", e.Kind);
            }
        }
    }

    private void HandleKey(KeyPress k)
    {
        if (_focused is { IsActiveAndEnabled: true } f)
        {
            if (k.Key == GameKey.Backspace) { f.Type("\b"); return; }
            if (k.Key == GameKey.V && k.Control)
            {
                if ((_host.CurrentServices.GetService(typeof(IClipboard)) as IClipboard)?.GetText() is { } paste) f.Type(paste);
                return;
            }
            if (k.Key == GameKey.Enter) { Focus(null); }
            // A letter typed into the field is text, not a shortcut.
            if (k.Key is GameKey.P or GameKey.M or GameKey.H && !k.Control) return;
        }
        _onKey.OnNext(k);
    }

    private void Handle(PointerEvent e)
    {
        if (e.Kind == PointerKind.Wheel)
        {
            // The wheel goes to what lies under the pointer; it neither moves nor presses anything.
            for (var o = RaycastUI(e.Position)?.GameObject; o is not null; o = o.Parent)
                if (o.GetComponent<IScrollHandler>() is { } h && h is Component { IsActiveAndEnabled: true })
                {
                    h.OnScroll(e.Notches);
                    break;
                }
            return;
        }
        if (e.Kind == PointerKind.Leave)
        {
            PointerPosition = null;
            SetHovered(null);
            SetHovered3D(null);
            return;
        }
        PointerPosition = e.Position;
        var uiHit = RaycastUI(e.Position);
        var target = uiHit is null ? null : HandlerOf(uiHit);
        GameObject? hit3D = uiHit is null ? Pick3D(e.Position) : null;
        SetHovered(target);
        SetHovered3D(hit3D);
        switch (e.Kind)
        {
            case PointerKind.Move:
                _dragged?.OnPointerDrag(e.Position);
                break;
            case PointerKind.Down:
                _pressed = target;
                _pressed3D = hit3D;
                // A press on a button inside a draggable area (a row of a scrolled list) drags the area too.
                _dragged = target as IPointerDragHandler ?? DragAreaAround(target);
                if ((target as IPointerPressHandler ?? _dragged as IPointerPressHandler) is { } pressing) pressing.OnPointerDown(e.Position);
                _dragged?.OnPointerDrag(e.Position);
                if (target is Button b && b.Interactable) b.IsPressed = true;
                if (target is not InputField) Focus(null);
                break;
            case PointerKind.Up:
                // The press ends before its click runs, so a click that fails leaves nothing held down.
                var pressed = _pressed;
                var pressed3D = _pressed3D;
                _pressed = null;
                _pressed3D = null;
                _dragged = null;
                if (pressed is Button pb) pb.IsPressed = false;
                if (target is not null && ReferenceEquals(target, pressed)) Click(target);
                else if (hit3D is not null && hit3D == pressed3D && uiHit is null)
                    Notify(hit3D, static h => (h as IPointerClickHandler)?.OnPointerClick());
                break;
        }
    }

    private static IPointerDragHandler? DragAreaAround(object? target)
    {
        if (target is not Button b) return null;
        for (var o = b.GameObject.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<IPointerDragHandler>() is { } d && d is Component { IsActiveAndEnabled: true }) return d;
        return null;
    }

    private void Click(object target)
    {
        switch (target)
        {
            case Button b: b.Click(); break;
            case InputField f: f.Focus(); break;
            case IPointerClickHandler h: h.OnPointerClick(); break;
        }
    }

    private void SetHovered(object? target)
    {
        if (ReferenceEquals(target, _hovered)) return;
        if (_hovered is Button ob) ob.IsHovered = false;
        if (_hovered is IPointerExitHandler ox) ox.OnPointerExit();
        _hovered = target;
        if (target is Button nb) nb.IsHovered = nb.Interactable;
        if (target is IPointerEnterHandler ne) ne.OnPointerEnter();
    }

    private void SetHovered3D(GameObject? obj)
    {
        if (obj == _hovered3D) return;
        if (_hovered3D is { IsDestroyed: false }) Notify(_hovered3D, static h => (h as IPointerExitHandler)?.OnPointerExit());
        _hovered3D = obj;
        if (obj is not null) Notify(obj, static h => (h as IPointerEnterHandler)?.OnPointerEnter());
    }

    /// <summary>Calls <paramref name="call"/> for each live component of an object (a handler check inside).</summary>
    private static void Notify(GameObject o, Action<Component> call)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed) call(comps[i]);
    }

    /// <summary>The object that handles a hit graphic: the nearest button, field or click handler above it.</summary>
    private static object? HandlerOf(Graphic g)
    {
        for (var o = g.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Button>() is { IsActiveAndEnabled: true } b) return b;
            if (o.GetComponent<InputField>() is { IsActiveAndEnabled: true } f) return f;
            if (o.GetComponent<IPointerClickHandler>() is { } h && h is Component { IsActiveAndEnabled: true }) return h;
            if (o.GetComponent<IPointerDragHandler>() is { } d && d is Component { IsActiveAndEnabled: true }) return d;
        }
        return null;
    }

    /// <summary>
    /// Whether a click at the canvas point would reach <paramref name="handler"/> (a button, field or
    /// click handler) now: nothing drawn above it there (a dialog, a touch guard, an ad) takes the pointer.
    /// </summary>
    public bool Reaches(Component handler, Vector2 p) =>
        RaycastUI(p) is { } hit && ReferenceEquals(HandlerOf(hit), handler);

    /// <summary>The topmost active raycast target under a canvas point, or null.</summary>
    public Graphic? RaycastUI(Vector2 p)
    {
        // Canvases in drawing order (sort order, then tree order): the last hit is the topmost.
        _host.SceneManager.CollectActiveCanvases(_canvases);
        Graphic? top = null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var hit = TopmostIn(_canvases[i].GameObject, p);
            if (hit is not null) top = hit;
        }
        return top;
    }

    private static Graphic? TopmostIn(GameObject o, Vector2 p)
    {
        if (!o.ActiveInHierarchy) return null;
        Graphic? top = null;
        if (o.RectTransform is { } rt)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { IsDestroyed: false, Enabled: true, RaycastTarget: true } g && rt.WorldRect.Contains(p)) top = g;
        }
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var hit = TopmostIn(kids[i], p);
            if (hit is not null) top = hit;
        }
        return top;
    }

    /// <summary>The nearest object whose collider the pointer ray hits, over every active camera.</summary>
    public GameObject? Pick3D(Vector2 p)
    {
        GameObject? best = null;
        float bestDist = float.PositiveInfinity;
        _host.SceneManager.CollectActive(_cameras);
        _host.SceneManager.CollectActive(_colliders);
        for (int c = 0; c < _cameras.Count; c++)
        {
            if (_cameras[c].CanvasPointToRay(p) is not { } ray) continue;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var col = _colliders[i];
                if (col.Raycast(ray) is { } d && d < bestDist)
                {
                    bestDist = d;
                    best = col.GameObject;
                }
            }
        }
        return best;
    }
}
