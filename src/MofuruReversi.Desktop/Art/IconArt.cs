using System.Numerics;

namespace MofuruReversi.Desktop.Art;

/// <summary>Round icon buttons: a white disc with an apricot ring and a cocoa symbol.</summary>
public static class IconArt
{
    public const int Size = 160;
    private const float C = 80;

    public static Raster Icon(string kind, TextPainter tp)
    {
        var r = new Raster(Size, Size);
        var disc = Raster.Circle(C, C - 4, 66);
        ArtKit.DropShadow(r, disc, 0, 7, 8, Palette.Shadow);
        r.Fill(Raster.Grow(disc, 1), Palette.Apricot);
        r.Fill(Raster.Grow(disc, -6), Raster.Linear(0, 14, Col.White, 0, 146, Col.Hex("#FFF2E0")));
        var ink = Palette.Cocoa;
        float cy = C - 4;
        switch (kind)
        {
            case "menu":
                for (int i = -1; i <= 1; i++) r.Fill(Raster.Capsule(C - 26, cy + i * 18, C + 26, cy + i * 18, 5.5f), ink);
                break;
            case "board":
                var board = Raster.RoundRect(C - 34, cy - 34, 68, 68, 10);
                r.Fill(Raster.Grow(board, 3), Palette.Wood);
                r.Fill(board, Palette.Felt);
                for (int i = 1; i < 4; i++)
                {
                    float t = C - 34 + i * 17, u = cy - 34 + i * 17;
                    r.Fill(Raster.Capsule(t, cy - 32, t, cy + 32, 1.2f), Col.Hex("#1E5234"));
                    r.Fill(Raster.Capsule(C - 32, u, C + 32, u, 1.2f), Col.Hex("#1E5234"));
                }
                r.Fill(Raster.Circle(C - 8.5f, cy - 8.5f, 6.5f), Palette.DiskDark);
                r.Fill(Raster.Circle(C + 8.5f, cy + 8.5f, 6.5f), Palette.DiskDark);
                r.Fill(Raster.Circle(C + 8.5f, cy - 8.5f, 6.5f), Palette.DiskLight);
                r.Fill(Raster.Circle(C - 8.5f, cy + 8.5f, 6.5f), Palette.DiskLight);
                break;
            case "back":
                r.Fill(Raster.Capsule(C - 24, cy, C + 26, cy, 6f), ink);
                r.Fill(Raster.Capsule(C - 24, cy, C - 4, cy - 20, 6f), ink);
                r.Fill(Raster.Capsule(C - 24, cy, C - 4, cy + 20, 6f), ink);
                break;
            case "close":
                r.Fill(Raster.Capsule(C - 22, cy - 22, C + 22, cy + 22, 6f), ink);
                r.Fill(Raster.Capsule(C - 22, cy + 22, C + 22, cy - 22, 6f), ink);
                break;
            case "copy":
                var back = Raster.RoundRect(C - 26, cy - 32, 40, 48, 8);
                var front = Raster.RoundRect(C - 12, cy - 16, 40, 48, 8);
                r.Fill(Raster.Subtract(Raster.Grow(back, 0), Raster.Grow(back, -5)), ink);
                r.Fill(Raster.Grow(front, 3), Col.White);
                r.Fill(Raster.Subtract(front, Raster.Grow(front, -5)), ink);
                r.Fill(Raster.Capsule(C - 2, cy - 2, C + 18, cy - 2, 2.5f), Palette.Apricot);
                r.Fill(Raster.Capsule(C - 2, cy + 10, C + 18, cy + 10, 2.5f), Palette.Apricot);
                break;
            case "stats":
                r.Fill(Raster.Capsule(C - 34, cy + 30, C + 34, cy + 30, 3f), ink);
                r.Fill(Raster.RoundRect(C - 30, cy + 2, 16, 26, 5), Palette.Sky);
                r.Fill(Raster.RoundRect(C - 8, cy - 14, 16, 42, 5), Palette.Mint);
                r.Fill(Raster.RoundRect(C + 14, cy - 30, 16, 58, 5), Palette.Apricot);
                break;
            case "support":
                r.Fill(Raster.Circle(C, cy, 36), Palette.Apricot);
                ArtKit.Text(r, tp, "?", 60, true, C, cy, ArtKit.Solid(Col.White));
                if (!tp.HasFaces)
                {
                    r.Fill(Raster.Arc(C, cy - 8, 13, MathF.PI * 1.0f, MathF.PI * 2.3f, 5f), Col.White);
                    r.Fill(Raster.Circle(C, cy + 20, 5), Col.White);
                }
                break;
            default:
                r.Fill(Raster.Polygon(new Vector2(C, cy - 20), new Vector2(C + 20, cy + 16), new Vector2(C - 20, cy + 16)), ink);
                break;
        }
        return r;
    }
}
