/*
 * Paints one button symbol, chosen by a string, onto a clear square raster. The switch in Icon
 * fills a separate glyph raster, where later fills cover earlier ones. The steps after it read
 * that raster's alpha, widen it into a white edge, blur a copy into a shadow, then stack shadow,
 * edge and glyph. A new symbol therefore needs no edge or shadow code of its own, but must leave
 * room for them inside the square.
 */
using System.Numerics;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Icon symbols for buttons: bold cocoa shapes with a thin white edge, on a clear ground, so they
/// read on an apricot button, a white one or the paper alike.
/// </summary>
public static class IconArt
{
    public const int Size = 160;
    /// <summary>
    /// Half of Size, and must stay so for the symbols to sit centred. Offsets from it are in
    /// pixels, so changing both moves the symbols without scaling them.
    /// </summary>
    private const float C = 80;

    public static Raster Icon(string kind, TextPainter tp)
    {
        var glyph = new Raster(Size, Size);
        var ink = Palette.Cocoa;
        switch (kind)
        {
            case "menu":
                for (int i = -1; i <= 1; i++) glyph.Fill(Raster.Capsule(C - 42, C + i * 30, C + 42, C + i * 30, 10f), ink);
                break;
            case "board":
                var board = Raster.RoundRect(C - 56, C - 56, 112, 112, 16);
                glyph.Fill(Raster.Grow(board, 5), Palette.Wood);
                glyph.Fill(board, Palette.Felt);
                for (int i = 1; i < 4; i++)
                {
                    // The 112-pixel board makes four cells of 28, with lines at 52, 80 and 108.
                    // The disks below sit at 66 and 94, the middles of the inner cells.
                    float t = C - 56 + i * 28;
                    glyph.Fill(Raster.Capsule(t, C - 54, t, C + 54, 2f), Col.Hex("#1E5234"));
                    glyph.Fill(Raster.Capsule(C - 54, t, C + 54, t, 2f), Col.Hex("#1E5234"));
                }
                ArtKit.GlossyDisk(glyph, C - 14, C - 14, 11, dark: true);
                ArtKit.GlossyDisk(glyph, C + 14, C + 14, 11, dark: true);
                ArtKit.GlossyDisk(glyph, C + 14, C - 14, 11, dark: false);
                ArtKit.GlossyDisk(glyph, C - 14, C + 14, 11, dark: false);
                break;
            case "back":
                glyph.Fill(Raster.Capsule(C - 40, C, C + 44, C, 11f), ink);
                glyph.Fill(Raster.Capsule(C - 40, C, C - 6, C - 34, 11f), ink);
                glyph.Fill(Raster.Capsule(C - 40, C, C - 6, C + 34, 11f), ink);
                break;
            case "close":
                glyph.Fill(Raster.Capsule(C - 38, C - 38, C + 38, C + 38, 11f), ink);
                glyph.Fill(Raster.Capsule(C - 38, C + 38, C + 38, C - 38, 11f), ink);
                break;
            case "copy":
                var back = Raster.RoundRect(C - 48, C - 56, 66, 80, 12);
                var front = Raster.RoundRect(C - 20, C - 26, 66, 80, 12);
                glyph.Fill(Raster.Subtract(back, Raster.Grow(back, -9)), ink);
                // A white margin around the front sheet. It must follow the back sheet's outline,
                // which it hides where the two overlap.
                glyph.Fill(Raster.Grow(front, 8), Col.White);
                glyph.Fill(front, Col.Hex("#FFF6E5"));
                glyph.Fill(Raster.Subtract(front, Raster.Grow(front, -9)), ink);
                glyph.Fill(Raster.Capsule(C - 2, C + 2, C + 28, C + 2, 4.5f), Palette.Apricot);
                glyph.Fill(Raster.Capsule(C - 2, C + 24, C + 28, C + 24, 4.5f), Palette.Apricot);
                break;
            case "stats":
                glyph.Fill(Raster.Capsule(C - 56, C + 50, C + 56, C + 50, 6f), ink);
                // y plus height comes to C + 42 for all three bars, so they share a foot just
                // above the base line, whose top is at C + 44.
                glyph.Fill(Raster.RoundRect(C - 50, C + 2, 26, 40, 8), Palette.Sky);
                glyph.Fill(Raster.RoundRect(C - 13, C - 24, 26, 66, 8), Palette.Mint);
                glyph.Fill(Raster.RoundRect(C + 24, C - 52, 26, 94, 8), Palette.Apricot);
                break;
            case "support":
                glyph.Fill(Raster.Circle(C, C, 60), Palette.Apricot);
                if (tp.HasFaces) ArtKit.Text(glyph, tp, "?", 92, true, C, C, ArtKit.Solid(Col.White));
                else
                {
                    // Without a font the question mark is built from shapes: with y pointing down,
                    // the arc runs from the left over the top to 54° past the right, and the dot
                    // goes below.
                    glyph.Fill(Raster.Arc(C, C - 12, 20, MathF.PI * 1.0f, MathF.PI * 2.3f, 8f), Col.White);
                    glyph.Fill(Raster.Circle(C, C + 32, 8), Col.White);
                }
                break;
            case "crown":
                // Five points on a band, a jewel on each tip: the Master choice's mark.
                glyph.Fill(Raster.Polygon(
                    new Vector2(C - 56, C + 40), new Vector2(C - 60, C - 30), new Vector2(C - 28, C + 2), new Vector2(C, C - 44),
                    new Vector2(C + 28, C + 2), new Vector2(C + 60, C - 30), new Vector2(C + 56, C + 40)), Palette.Lemon);
                glyph.Fill(Raster.RoundRect(C - 58, C + 34, 116, 22, 8), Col.Hex("#E0A82E"));
                foreach (var (jx, jy) in new[] { (C - 60, C - 34f), (C, C - 48f), (C + 60, C - 34f) })
                    glyph.Fill(Raster.Circle(jx, jy, 10), Palette.Heart);
                break;
            default:
                // An unknown name gives a triangle instead of an exception, so a misspelt kind
                // shows up on the button.
                glyph.Fill(Raster.Polygon(new Vector2(C, C - 40), new Vector2(C + 40, C + 32), new Vector2(C - 40, C + 32)), ink);
                break;
        }

        // A white edge and a soft shadow under the symbol.
        var r = new Raster(Size, Size);
        var edge = Raster.Dilate(glyph.AlphaMask(), Size, Size, 5f);
        // Blur works in place, so the shadow needs its own copy to keep the edge sharp.
        var shadow = (float[])edge.Clone();
        Raster.Blur(shadow, Size, Size, 6);
        r.FillMask(shadow, Size, Size, 0, 4, Palette.Shadow);
        r.FillMask(edge, Size, Size, 0, 0, Col.White);
        r.Draw(glyph, 0, 0);
        return r;
    }
}
