using System.Numerics;
using MofuruReversi.Engine;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// One disk view. It turns itself over towards the colour the controller last asked for: it
/// lifts off the square, rotates between the dark and the light orientation and lands again.
/// The animated part is the "Body" child (the shadow beside it stays on the felt).
/// </summary>
public sealed class Disk : Component
{
    private Transform? _body;
    private Transform? _shadow;

    /// <summary>Thickness in world units; the disk rests half of it above the square.</summary>
    public float thickness { get; set; } = 0.12f;

    /// <summary>Seconds for a full turn-over.</summary>
    public float animTime { get; set; } = 0.5f;

    /// <summary>How far the disk rises halfway through a turn-over.</summary>
    public float flipHeight { get; set; } = 1f;

    public Vector3 darkRotation { get; set; } = Vector3.Zero;

    public Vector3 lightRotation { get; set; } = new(180, 0, 0);

    public Square? square { get; set; }

    /// <summary>Target of the animation: 0 dark, 1 light.</summary>
    public float destination { get; private set; }

    /// <summary>Current animation position, 0 … 1.</summary>
    public float animDarkToLight { get; private set; }

    /// <summary>The transform that moves and turns (the disk mesh).</summary>
    public Transform Body => _body ??= GameObject.Find("Body")?.Transform ?? Transform;

    private Transform? Shadow => _shadow ??= GameObject.Find("Shadow")?.Transform;

    public void Flip(Player side) => destination = side == Player.Light ? 1 : 0;

    public void FlipImmediate(Player side)
    {
        destination = animDarkToLight = side == Player.Light ? 1 : 0;
        Apply();
    }

    protected internal override void Update()
    {
        float step = Host.Loop.DeltaTime / animTime;
        float gap = destination - animDarkToLight;
        animDarkToLight = MathF.Abs(gap) <= step ? destination : animDarkToLight + MathF.Sign(gap) * step;
        Apply();
    }

    private void Apply()
    {
        var q = Quaternion.Slerp(Transform.Euler(darkRotation), Transform.Euler(lightRotation), animDarkToLight);
        float lift = flipHeight * MathF.Sin(MathF.PI * animDarkToLight);
        var rest = square?.Position() ?? Transform.Position;
        Body.Rotation = q;
        Body.Position = rest + Vector3.UnitY * (thickness / 2 + lift);
        // The shadow stays on the felt and shrinks a little while the disk is in the air.
        if (Shadow is { } shadow)
        {
            shadow.Position = rest + Vector3.UnitY * 0.004f;
            float size = 0.98f - 0.3f * lift / MathF.Max(flipHeight, 1e-3f);
            shadow.LocalScale = new Vector3(size, 1, size);
        }
    }
}
