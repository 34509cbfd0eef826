namespace MofuruReversi.Desktop.Art;

/// <summary>Which disk a turn badge shows.</summary>
public enum BadgeDisk { Dark, Light, Both }

/// <summary>Turn badges: a rounded pill with a disk icon, the Japanese text and a small English subtitle.</summary>
public static class BadgeArt
{
    public const int Width = 640, Height = 150;

    public static Raster Turn(TextPainter tp, string japanese, string english, BadgeDisk disk, bool accent)
    {
        var r = new Raster(Width, Height);
        var pill = Raster.RoundRect(12, 12, Width - 24, Height - 34, (Height - 34) / 2f);
        ArtKit.DropShadow(r, pill, 0, 7, 8, Palette.Shadow);
        var top = accent ? Palette.ApricotLight : Col.White;
        var bottom = accent ? Palette.Apricot : Col.Hex("#FFF3E2");
        r.Fill(Raster.Grow(pill, 1), accent ? Palette.ApricotDeep : Palette.Apricot);
        r.Fill(Raster.Grow(pill, -5), Raster.Linear(0, 12, top, 0, Height - 22, bottom));
        // Gloss along the top half.
        r.Fill(Raster.Intersect(Raster.Grow(pill, -9), Raster.RoundRect(20, 17, Width - 40, 40, 20)), new Col(1, 1, 1, accent ? 0.28f : 0.6f), soft: 3);

        float dy = 12 + (Height - 34) / 2f;
        // Disk icon in a little well at the left.
        r.Fill(Raster.Circle(78, dy, 44), accent ? Col.White.WithAlpha(0.9f) : Col.Hex("#FCE9D2"));
        switch (disk)
        {
            case BadgeDisk.Dark: ArtKit.GlossyDisk(r, 78, dy - 2, 32, dark: true); break;
            case BadgeDisk.Light: ArtKit.GlossyDisk(r, 78, dy - 2, 32, dark: false); break;
            default:
                ArtKit.GlossyDisk(r, 70, dy + 3, 25, dark: false);
                ArtKit.GlossyDisk(r, 88, dy - 7, 25, dark: true);
                break;
        }

        var ink = accent ? Col.White : Palette.Cocoa;
        var sub = accent ? Col.White.WithAlpha(0.92f) : Palette.ApricotDeep;
        float textCx = 78 + 44 + (Width - 24 - 122) / 2f;
        ArtKit.Text(r, tp, japanese, 50, true, textCx, dy - 14, ArtKit.Solid(ink), maxWidth: Width - 200,
            shadowDy: accent ? 2 : 0, shadowColor: Palette.ApricotDeep.WithAlpha(0.6f));
        ArtKit.Text(r, tp, english, 24, true, textCx, dy + 30, ArtKit.Solid(sub), maxWidth: Width - 220, tracking: 2.5f);
        return r;
    }
}
