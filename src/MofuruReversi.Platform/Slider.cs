using System.Numerics;
using R3;

namespace MofuruReversi.Platform;

/// <summary>
/// A horizontal slider: a press or drag on its object (a graphic there gives it its area) sets the
/// value from where the pointer is along <see cref="Track"/>, in steps of <see cref="Step"/>.
/// <see cref="Fill"/> and <see cref="Knob"/>, children of the track, follow the value.
/// </summary>
public sealed class Slider : Component, IPointerDragHandler
{
    private readonly Subject<float> _onValueChanged = new();
    private float _value;

    public Observable<float> OnValueChanged => _onValueChanged;

    public float Step { get; set; } = 0.05f;

    /// <summary>What the value runs along, left to right; the slider's own object unless set.</summary>
    public GameObject? Track { get; set; }

    /// <summary>Stretched from the left edge to the value.</summary>
    public GameObject? Fill { get; set; }

    /// <summary>Centred on the value.</summary>
    public GameObject? Knob { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Quantize(value);
            if (v == _value) return;
            _value = v;
            Layout();
            _onValueChanged.OnNext(v);
        }
    }

    /// <summary>Shows a value without announcing it (filling in stored settings).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Quantize(value);
        Layout();
    }

    public void OnPointerDrag(Vector2 position)
    {
        if (!IsActiveAndEnabled) return;
        var r = (Track ?? GameObject).RectTransform!.WorldRect;
        if (r.Width <= 0) return;
        Value = (position.X - r.X) / r.Width;
    }

    protected internal override void Awake() => Layout();

    protected internal override void OnDestroy() => _onValueChanged.Dispose();

    private float Quantize(float v)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        return Step > 0 ? MathF.Round(MathF.Round(v / Step) * Step, 4) : v;
    }

    private void Layout()
    {
        if ((Track ?? GameObject).RectTransform is not { } track) return;
        float w = track.Size.X;
        if (Fill?.RectTransform is { } fill)
        {
            fill.AnchorMin = new Vector2(0, 0);
            fill.AnchorMax = new Vector2(0, 1);
            fill.OffsetMin = Vector2.Zero;
            fill.OffsetMax = new Vector2(w * _value, 0);
        }
        if (Knob?.RectTransform is { } knob)
        {
            var size = knob.Size;
            knob.AnchorMin = knob.AnchorMax = new Vector2(0, 0.5f);
            knob.OffsetMin = new Vector2(w * _value - size.X / 2, -size.Y / 2);
            knob.OffsetMax = new Vector2(w * _value + size.X / 2, size.Y / 2);
        }
    }
}
