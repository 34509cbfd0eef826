using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>A dialog that fades and scales in over 150 ms, then repeats every few seconds.</summary>
internal sealed class DemoPop : Component
{
    private float _t;

    protected internal override void Update()
    {
        _t += Host.Loop.DeltaTime;
        if (_t > 4f) _t = 0;
        float k = Math.Clamp(_t / 0.15f, 0, 1);
        float ease = 1 - (1 - k) * (1 - k);
        RectTransform.Scale = 0.9f + 0.1f * ease;
        RectTransform.Opacity = ease;
    }
}
