using R3;

namespace MofuruReversi.Platform;

/// <summary>A clickable element; the graphic on its object (or a child) gives it its area.</summary>
public sealed class Button : Component
{
    private readonly Subject<Unit> _onClick = new();

    public Observable<Unit> OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>Pointer is over the button (drawn lighter).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pointer went down on the button and has not been released (drawn pressed).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The keyboard's focus is on the button (drawn with a ring; Enter presses it).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>Clicks the button as a pointer release over it would.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _onClick.OnNext(Unit.Default);
    }

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
    }

    protected internal override void OnDestroy() => _onClick.Dispose();
}
