using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>The mascot's idle bob: 2 units up and down over 2 seconds.</summary>
internal sealed class DemoBob : Component
{
    private float _t;

    protected internal override void Update()
    {
        _t += Host.Loop.DeltaTime;
        RectTransform.Nudge = new Vector2(0, -2f * (0.5f - 0.5f * MathF.Cos(_t * MathF.PI)));
    }
}
