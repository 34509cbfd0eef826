using System.Numerics;

namespace MofuruReversi.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 1080, 0.5f, 0, 0)]          // exactly 9:16
    [InlineData(540, 1200, 1080, 0.5f, 0, 120)]       // tall: bars above and below
    [InlineData(1200, 1000, 1080, 0.5208f, 318.75f, 0)] // wider than tall but not wide enough: portrait, bars at the sides
    [InlineData(1920, 1080, 3413, 0.5625f, 0.03f, 0)]  // wide: the canvas widens to the window
    [InlineData(1000, 700, 2880, 0.3472f, 0, 17)]      // the narrowest wide canvas, a little bar above and below
    [InlineData(1280, 720, 3413, 0.375f, 0, 0)]
    public void The_canvas_is_as_large_as_fits_and_centred(int w, int h, float canvasWidth, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(canvasWidth, box.CanvasWidth);
        Assert.Equal(scale, box.Scale, 3);
        Assert.Equal(ox, box.OffsetX, 0);
        Assert.Equal(oy, box.OffsetY, 0);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void Window_and_canvas_points_map_both_ways_and_the_bars_are_off_the_canvas(int w, int h)
    {
        var box = Letterbox.For(w, h);
        var canvas = new Vector2(540, 960);
        var window = box.ToWindow(canvas);
        Assert.Equal(canvas.X, box.ToCanvas(window)!.Value.X, 3);
        Assert.Equal(canvas.Y, box.ToCanvas(window)!.Value.Y, 3);
        Assert.Null(box.ToCanvas(new Vector2(box.OffsetX - 1, h / 2f)));
        Assert.Null(box.ToCanvas(new Vector2(box.OffsetX + box.CanvasRect.Width + 1, h / 2f)));
        Assert.NotNull(box.ToCanvas(new Vector2(box.OffsetX + 0.5f, box.OffsetY + 0.5f)));
    }
}
