using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop;

/// <summary>
/// Where the 1080 × 1920 canvas sits in the window: as large as fits, centred, with bars on the
/// two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / Canvas.ReferenceWidth, h / Canvas.ReferenceHeight);
        return new Letterbox(scale, (w - Canvas.ReferenceWidth * scale) / 2f, (h - Canvas.ReferenceHeight * scale) / 2f, w, h);
    }

    /// <summary>The canvas in window pixels.</summary>
    public UiRect CanvasRect => new(OffsetX, OffsetY, Canvas.ReferenceWidth * Scale, Canvas.ReferenceHeight * Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    public UiRect ToWindow(UiRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The canvas point under a window pixel, or null in the bars and outside the window.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        var c = new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
        return c.X >= 0 && c.Y >= 0 && c.X < Canvas.ReferenceWidth && c.Y < Canvas.ReferenceHeight ? c : null;
    }
}
