using System.Numerics;

namespace MofuruReversi.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0, 0)]       // exactly 9:16
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0)] // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120)]    // tall: bars above and below
    public void The_canvas_is_as_large_as_fits_and_centred(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 2);
        Assert.Equal(oy, box.OffsetY, 2);
    }

    [Fact]
    public void Window_and_canvas_points_map_both_ways_and_the_bars_are_off_the_canvas()
    {
        var box = Letterbox.For(1920, 1080);
        var canvas = new Vector2(540, 960);
        var window = box.ToWindow(canvas);
        Assert.Equal(new Vector2(960, 540), window);
        Assert.Equal(canvas, box.ToCanvas(window));
        Assert.Null(box.ToCanvas(new Vector2(100, 540)));    // left bar
        Assert.Null(box.ToCanvas(new Vector2(1800, 540)));   // right bar
        Assert.NotNull(box.ToCanvas(new Vector2(656.5f, 0.5f)));
    }
}
