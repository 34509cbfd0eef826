using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Sends Esc and Enter to the topmost active <see cref="DialogKeys"/>: the one drawn last,
/// by canvas order and then tree order. A key the topmost dialog has no button for does nothing.
/// </summary>
public sealed class DialogKeyRouter : Component
{
    private readonly List<DialogKeys> _found = new();

    protected internal override void Awake() =>
        Host.Input.OnKey.Subscribe(OnKey).AddTo(this);

    private void OnKey(KeyPress key)
    {
        if (key.Control || key.Shift) return;
        if (key.Key is not (GameKey.Escape or GameKey.Enter)) return;
        if (Topmost() is not { } top) return;
        var button = key.Key == GameKey.Escape ? top.Back : top.Forward;
        if (button is { IsActiveAndEnabled: true, Interactable: true }) button.Click();
    }

    /// <summary>The dialog whose keys count now, or null.</summary>
    public DialogKeys? Topmost()
    {
        DialogKeys? top = null;
        foreach (var canvas in Host.SceneManager.ActiveCanvases())
        {
            _found.Clear();
            Collect(canvas.GameObject, _found);
            if (_found.Count > 0) top = _found[^1];
        }
        return top;
    }

    private static void Collect(GameObject o, List<DialogKeys> into)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var k in o.GetComponents<DialogKeys>())
            if (k.Enabled) into.Add(k);
        foreach (var c in o.Children) Collect(c, into);
    }
}
