using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>The idle mascot bobs gently up and down; it rests while the game is paused.</summary>
public sealed class MascotBob : Component
{
    private float _time;
    private bool _resting;

    /// <summary>Canvas units up and down from the resting place.</summary>
    public float Amplitude { get; set; } = 2f;

    public float PeriodSeconds { get; set; } = 2f;

    protected internal override void Update()
    {
        if (_resting) return;
        _time = (_time + Host.Loop.DeltaTime) % PeriodSeconds;
        RectTransform.Nudge = new Vector2(0, -Amplitude * MathF.Sin(2 * MathF.PI * _time / PeriodSeconds));
    }

    // An unfocused or minimized window is a pause: motion nobody watches only costs the machine.
    protected internal override void OnApplicationPause(bool paused)
    {
        _resting = paused;
        if (paused) RectTransform.Nudge = Vector2.Zero;
    }
}
