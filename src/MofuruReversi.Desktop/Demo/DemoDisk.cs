/*
 * Eases Anim towards Destination each frame and derives both rotation and height from it, with 0
 * as dark side up and 1 as light side up.
 */
using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Demo;

/// <summary>A demo disk that turns over the way the game's disks do: lift, turn, land.</summary>
internal sealed class DemoDisk : Component
{
    public Vector3 Rest { get; set; }
    public float Thickness { get; set; } = 0.12f;
    public float Destination { get; set; }
    public float Anim { get; set; }
    /// <summary>Seconds between automatic turns; 0 for none.</summary>
    public float AutoFlip { get; set; }

    private float _clock;

    protected internal override void Update()
    {
        float dt = Host.Loop.DeltaTime;
        if (AutoFlip > 0 && (_clock += dt) >= AutoFlip)
        {
            _clock = 0;
            Destination = 1 - Destination;
        }
        float step = dt / 0.5f;
        // A full turn takes 0.5 seconds. Snapping once the gap is within one step prevents
        // overshoot and jitter around the target.
        Anim = MathF.Abs(Destination - Anim) <= step ? Destination : Anim + MathF.Sign(Destination - Anim) * step;
        var dark = Transform.Euler(Vector3.Zero);
        var light = Transform.Euler(new Vector3(180, 0, 0));
        Transform.LocalRotation = Quaternion.Slerp(dark, light, Anim);
        // The sine is 0 at both ends and 1 at Anim 0.5, so the disk peaks one unit up in mid-turn
        // and lands with its underside at Rest.
        Transform.LocalPosition = Rest + Vector3.UnitY * (Thickness / 2 + 1f * MathF.Sin(MathF.PI * Anim));
    }
}
