using MofuruReversi.Platform;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>Conversions between the game's System.Numerics/colour types and MonoGame's.</summary>
internal static class Xna
{
    /// <summary>Both libraries use row vectors (v × M), so the elements copy straight across.</summary>
    public static XMatrix Matrix(System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static XVector3 Vector(System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static XVector3 Rgb(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    /// <summary>A colour premultiplied by its alpha and an extra opacity, as the sprite batch blends.</summary>
    public static XColor Premultiplied(Rgba c, float opacity = 1f)
    {
        float a = c.A / 255f * Math.Clamp(opacity, 0f, 1f);
        return new XColor((int)(c.R * a + 0.5f), (int)(c.G * a + 0.5f), (int)(c.B * a + 0.5f), (int)(a * 255f + 0.5f));
    }
}
