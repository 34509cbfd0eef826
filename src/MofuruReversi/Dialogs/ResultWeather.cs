using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>What falls over the result: confetti for a win, a gentle grey rain for a loss.</summary>
public enum ResultMood { Draw, Win, Lose }

/// <summary>
/// Confetti fluttering down over a won game, grey drops over a lost one. The pieces are made
/// once; each frame only moves them, so the animation costs no allocation.
/// </summary>
public sealed class ResultWeather : Component
{
    private readonly struct Piece(GameObject o, RectTransform rt, float x, float y0, float speed, float sway, float phase, float spin, float width)
    {
        public readonly GameObject Object = o;
        public readonly RectTransform Rect = rt;
        public readonly float X = x, Y0 = y0, Speed = speed, Sway = sway, Phase = phase, Spin = spin, Width = width;
    }

    private const float Top = -60;
    private float _span = Canvas.ReferenceHeight + 120;
    private static readonly Rgba[] ConfettiColors =
        [Rgba.Hex("#F29B4B"), Rgba.Hex("#FFD65C"), Rgba.Hex("#7CCFA6"), Rgba.Hex("#7FB6E8"), Rgba.Hex("#FF8FA3"), Rgba.Hex("#B79CF0")];
    private static readonly Rgba RainColor = Rgba.Hex("#9AA3B5").WithAlpha(0.7f);

    private readonly List<Piece> _confetti = new();
    private readonly List<Piece> _rain = new();
    private ResultMood _mood;
    private float _time;

    public ResultMood Mood => _mood;

    /// <summary>Builds the pieces under <paramref name="parent"/> (scene set-up); they fall from above the top to <paramref name="bottom"/>.</summary>
    public void Build(GameObject parent, float bottom = Canvas.ReferenceHeight, int confetti = 60, int drops = 70, int seed = 7)
    {
        _span = bottom - Top;
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        for (int i = 0; i < confetti; i++)
        {
            float w = R(18, 30), h = R(30, 44);
            var img = Make(parent, "Confetto" + i, w, h, ConfettiColors[i % ConfettiColors.Length], 5);
            _confetti.Add(new Piece(img.GameObject, img.RectTransform, R(20, Canvas.ReferenceWidth - 20), R(0, _span),
                R(150, 260), R(20, 60), R(0, MathF.Tau), R(3, 7), w));
        }
        for (int i = 0; i < drops; i++)
        {
            float d = R(10, 16);
            var img = Make(parent, "Drop" + i, d, d * 1.4f, RainColor, d / 2);
            _rain.Add(new Piece(img.GameObject, img.RectTransform, R(10, Canvas.ReferenceWidth - 10), R(0, _span),
                R(300, 440), 0, 0, 0, d));
        }
        Show(ResultMood.Draw);
    }

    private static Image Make(GameObject parent, string name, float w, float h, Rgba color, float radius)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(0, 0, w, h);
        var img = o.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.RaycastTarget = false;
        return img;
    }

    public void Show(ResultMood mood)
    {
        _mood = mood;
        _time = 0;
        foreach (var p in _confetti) p.Object.SetActive(mood == ResultMood.Win);
        foreach (var p in _rain) p.Object.SetActive(mood == ResultMood.Lose);
        Place();
    }

    protected internal override void Update()
    {
        if (_mood == ResultMood.Draw) return;
        _time += Host.Loop.DeltaTime;
        Place();
    }

    private void Place()
    {
        var pieces = _mood == ResultMood.Win ? _confetti : _mood == ResultMood.Lose ? _rain : null;
        if (pieces is null) return;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            float y = Top + (p.Y0 + p.Speed * _time) % _span;
            float x = p.X + p.Sway * MathF.Sin(p.Phase + 1.7f * _time);
            // A confetto turning over shows its edge: its width follows the spin.
            float w = p.Spin > 0 ? MathF.Max(3, p.Width * MathF.Abs(MathF.Cos(p.Phase + p.Spin * _time))) : p.Width;
            float h = p.Rect.Size.Y;
            p.Rect.OffsetMin = new Vector2(x - w / 2, y - h / 2);
            p.Rect.OffsetMax = new Vector2(x + w / 2, y + h / 2);
        }
    }
}
