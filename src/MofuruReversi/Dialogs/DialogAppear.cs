using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>Fades a dialog in and grows its card to full size each time it is switched on.</summary>
public sealed class DialogAppear : Component
{
    public const float Duration = 0.15f;
    private const float StartScale = 0.92f;

    /// <summary>
    /// In the wide layout a card built for the portrait screen grows by this much, so it uses the
    /// height the window has instead of standing as small as in a portrait window of that height.
    /// </summary>
    public const float WideScale = 1.25f;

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
        if (_t >= Duration)
        {
            // The window may turn wide or narrow while the dialog is up.
            if (Card?.RectTransform is { } card) card.Scale = SizeFactor;
            return;
        }
        _t = MathF.Min(Duration, _t + Host.Loop.DeltaTime);
        Apply(_t / Duration);
    }

    /// <summary>A grown card keeps this much of the screen's height clear, above and below together.</summary>
    private const float WideMargin = 120;

    private float SizeFactor => Host.Screen.IsWide && Card?.RectTransform is { } card
        ? MathF.Max(1f, MathF.Min(WideScale, (Canvas.ReferenceHeight - WideMargin) / MathF.Max(1, card.Size.Y)))
        : 1f;

    private void Apply(float k)
    {
        // Ease out: quick at first, settling gently.
        float e = 1 - (1 - k) * (1 - k);
        if (GameObject.RectTransform is { } rt) rt.Opacity = e;
        if (Card?.RectTransform is { } card) card.Scale = (StartScale + (1 - StartScale) * e) * SizeFactor;
    }
}
