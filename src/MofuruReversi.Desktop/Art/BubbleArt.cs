using System.Numerics;

namespace MofuruReversi.Desktop.Art;

/// <summary>The mascot's speech bubble: a soft white card with a tail towards Mofuru at its left.</summary>
public static class BubbleArt
{
    public static Raster Bubble()
    {
        var r = new Raster(720, 300);
        var body = Raster.RoundRect(58, 16, 648, 256, 58);
        // The tail reaches out to the left towards Mofuru, its joins rounded into the card.
        var tail = Raster.Grow(Raster.Polygon(new Vector2(90, 140), new Vector2(18, 226), new Vector2(100, 208)), 5);
        var shape = Raster.SmoothUnion(12f, body, tail);
        ArtKit.DropShadow(r, shape, 0, 8, 10, Palette.Shadow);
        r.Fill(Raster.Grow(shape, 4), Col.Hex("#F2D2AE"));
        r.Fill(shape, Raster.Linear(0, 14, Col.White, 0, 276, Col.Hex("#FFF9F0")));
        return r;
    }
}
