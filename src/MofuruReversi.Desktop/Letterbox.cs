using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop;

/// <summary>
/// Where the canvas sits in the window: as large as fits, centred, with bars on the two sides
/// that are left over. The canvas is the portrait 1080 × 1920, or wider in a wide window
/// (<see cref="ScreenLayout.WidthFor"/>).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight,
    float CanvasWidth = Canvas.ReferenceWidth)
{
    public static Letterbox For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float cw = ScreenLayout.WidthFor(w, h);
        float scale = MathF.Min(w / cw, h / Canvas.ReferenceHeight);
        return new Letterbox(scale, (w - cw * scale) / 2f, (h - Canvas.ReferenceHeight * scale) / 2f, w, h, cw);
    }

    public bool IsWide => CanvasWidth > Canvas.ReferenceWidth;

    /// <summary>The canvas in window pixels.</summary>
    public UiRect CanvasRect => new(OffsetX, OffsetY, CanvasWidth * Scale, Canvas.ReferenceHeight * Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);

    public UiRect ToWindow(UiRect r) => new(OffsetX + r.X * Scale, OffsetY + r.Y * Scale, r.Width * Scale, r.Height * Scale);

    /// <summary>The canvas point under a window pixel, or null in the bars and outside the window.</summary>
    public Vector2? ToCanvas(Vector2 window)
    {
        var c = new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
        return c.X >= 0 && c.Y >= 0 && c.X < CanvasWidth && c.Y < Canvas.ReferenceHeight ? c : null;
    }
}
