namespace MofuruReversi.Desktop.Art;

/// <summary>Which disk a turn badge shows.</summary>
public enum BadgeDisk { Dark, Light, Both }

/// <summary>Turn badges: a rounded pill with a disk icon, the Japanese text and a small English subtitle.</summary>
public static class BadgeArt
{
    // Proportioned for the header's badge slot (about 2.4 : 1), so the words can be large.
    public const int Width = 600, Height = 250;

    public static Raster Turn(TextPainter tp, string japanese, string english, BadgeDisk disk, bool accent)
    {
        var r = new Raster(Width, Height);
        const float x0 = 12, y0 = 12, w = Width - 24, h = Height - 40;
        var card = Raster.RoundRect(x0, y0, w, h, 64);
        ArtKit.DropShadow(r, card, 0, 9, 10, Palette.Shadow);
        var top = accent ? Palette.ApricotLight : Col.White;
        var bottom = accent ? Palette.Apricot : Col.Hex("#FFF3E2");
        r.Fill(Raster.Grow(card, 1), accent ? Palette.ApricotDeep : Palette.Apricot);
        r.Fill(Raster.Grow(card, -6), Raster.Linear(0, y0, top, 0, y0 + h, bottom));
        // Gloss along the top.
        r.Fill(Raster.Intersect(Raster.Grow(card, -11), Raster.RoundRect(x0 + 12, y0 + 8, w - 24, 70, 50)), new Col(1, 1, 1, accent ? 0.25f : 0.55f), soft: 4);

        float cy = y0 + h / 2f;
        // Disk icon in a little well at the left.
        const float wellX = 104, wellR = 66;
        r.Fill(Raster.Circle(wellX, cy, wellR), accent ? Col.White.WithAlpha(0.92f) : Col.Hex("#FCE9D2"));
        switch (disk)
        {
            case BadgeDisk.Dark: ArtKit.GlossyDisk(r, wellX, cy - 3, 48, dark: true); break;
            case BadgeDisk.Light: ArtKit.GlossyDisk(r, wellX, cy - 3, 48, dark: false); break;
            default:
                ArtKit.GlossyDisk(r, wellX - 13, cy + 6, 37, dark: false);
                ArtKit.GlossyDisk(r, wellX + 13, cy - 10, 37, dark: true);
                break;
        }

        var ink = accent ? Col.White : Palette.Cocoa;
        var sub = accent ? Col.White.WithAlpha(0.95f) : Palette.ApricotDeep;
        float left = wellX + wellR + 14, right = x0 + w - 26;
        float textCx = (left + right) / 2f;
        ArtKit.Text(r, tp, japanese, 80, true, textCx, cy - 22, ArtKit.Solid(ink), maxWidth: right - left,
            shadowDy: accent ? 3 : 0, shadowColor: Palette.ApricotDeep.WithAlpha(0.6f));
        ArtKit.Text(r, tp, english, 36, true, textCx, cy + 52, ArtKit.Solid(sub), maxWidth: right - left - 20, tracking: 3f);
        return r;
    }
}
