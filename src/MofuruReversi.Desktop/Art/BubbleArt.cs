using System.Numerics;

namespace MofuruReversi.Desktop.Art;

/// <summary>The mascot's speech bubble: a soft white card with a tail towards Mofuru at its left.</summary>
public static class BubbleArt
{
    public static Raster Bubble()
    {
        var r = new Raster(720, 300);
        var body = Raster.RoundRect(44, 14, 664, 262, 56);
        var tail = Raster.Polygon(new Vector2(58, 150), new Vector2(6, 214), new Vector2(92, 196));
        var shape = Raster.Union(body, Raster.Grow(tail, 6));
        ArtKit.DropShadow(r, shape, 0, 8, 10, Palette.Shadow);
        r.Fill(Raster.Grow(shape, 4), Col.Hex("#F2D2AE"));
        r.Fill(shape, Raster.Linear(0, 14, Col.White, 0, 276, Col.Hex("#FFF9F0")));
        return r;
    }
}
