using System.Numerics;

namespace MofuruReversi.Platform;

/// <summary>
/// A perspective camera that looks along its own −Z axis and draws into <see cref="Viewport"/>
/// of the canvas. The renderer and pointer picking use the same matrices.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfViewDegrees { get; set; } = 40f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 100f;

    private UiRect? _viewport;

    /// <summary>The canvas region the camera draws into; the whole canvas unless set.</summary>
    public UiRect Viewport
    {
        get => _viewport ?? (GameObject is null ? new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight) : Host.Screen.Rect);
        set => _viewport = value;
    }

    public Rgba? ClearColor { get; set; }

    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfView(
        FieldOfViewDegrees * MathF.PI / 180f, Viewport.Width / Viewport.Height, Near, Far);

    /// <summary>Turns the camera at its position to look at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var view = Matrix4x4.CreateLookAt(Transform.Position, target, up);
        Matrix4x4.Invert(view, out var world);
        Transform.Rotation = Quaternion.CreateFromRotationMatrix(world);
    }

    /// <summary>Projects a world point to canvas units; null when behind the camera.</summary>
    public System.Numerics.Vector2? WorldToCanvas(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), View * Projection);
        if (clip.W <= 0) return null;
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new System.Numerics.Vector2(Viewport.X + (nx + 1) / 2 * Viewport.Width, Viewport.Y + (1 - ny) / 2 * Viewport.Height);
    }

    /// <summary>The ray through a canvas point, or null when the point lies outside the viewport.</summary>
    public Ray? CanvasPointToRay(System.Numerics.Vector2 p)
    {
        if (!Viewport.Contains(p)) return null;
        float nx = (p.X - Viewport.X) / Viewport.Width * 2 - 1;
        float ny = 1 - (p.Y - Viewport.Y) / Viewport.Height * 2;
        if (!Matrix4x4.Invert(View * Projection, out var inv)) return null;
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
