using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The idle mascot bobs gently up and down.</summary>
public sealed class MascotBob : Component
{
    private float _time;

    /// <summary>Canvas units up and down from the resting place.</summary>
    public float Amplitude { get; set; } = 2f;

    public float PeriodSeconds { get; set; } = 2f;

    protected internal override void Update()
    {
        _time = (_time + Host.Loop.DeltaTime) % PeriodSeconds;
        RectTransform.Nudge = new Vector2(0, -Amplitude * MathF.Sin(2 * MathF.PI * _time / PeriodSeconds));
    }
}
