using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>Fades a dialog in and grows its card to full size each time it is switched on.</summary>
public sealed class DialogAppear : Component
{
    public const float Duration = 0.15f;
    private const float StartScale = 0.92f;

    private float _t;

    /// <summary>The part that grows (the card); the whole dialog fades.</summary>
    public GameObject? Card { get; set; }

    protected internal override void OnEnable()
    {
        _t = 0;
        Apply(0);
    }

    protected internal override void Update()
    {
        if (_t >= Duration) return;
        _t = MathF.Min(Duration, _t + Host.Loop.DeltaTime);
        Apply(_t / Duration);
    }

    private void Apply(float k)
    {
        // Ease out: quick at first, settling gently.
        float e = 1 - (1 - k) * (1 - k);
        if (GameObject.RectTransform is { } rt) rt.Opacity = e;
        if (Card?.RectTransform is { } card) card.Scale = StartScale + (1 - StartScale) * e;
    }
}
