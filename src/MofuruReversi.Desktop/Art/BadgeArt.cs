namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Turn badges, drawn in the colour of the side to move: a dark pill when Black is to move, a
/// light one for White, each with the Japanese words and an English subtitle that read on it.
/// The player's own turn wears an apricot ring.
/// </summary>
public static class BadgeArt
{
    // The header's badge slot is 340 × 150 canvas units: four picture pixels to a window pixel at 540 × 960.
    public const int Width = 680, Height = 300;

    /// <summary>Fill, lower fill, words and subtitle of a badge for the side to move.</summary>
    public static (Col Top, Col Bottom, Col Ink, Col Sub) Colours(bool dark) => dark
        ? (Col.Hex("#45454E"), Col.Hex("#1F1F24"), Col.White, Col.Hex("#F7D7AE"))
        : (Col.White, Col.Hex("#F1EDE4"), Palette.Cocoa, Col.Hex("#7A4E24"));

    public static Raster Turn(TextPainter tp, string japanese, string english, bool dark, bool yours)
    {
        var r = new Raster(Width, Height);
        const float x0 = 14, y0 = 12, w = Width - 28, h = Height - 36;
        var card = Raster.RoundRect(x0, y0, w, h, 70);
        ArtKit.DropShadow(r, card, 0, 9, 10, Palette.Shadow);
        var (top, bottom, ink, sub) = Colours(dark);
        // The rim: apricot for the player's own turn, the disk's own rim otherwise.
        var rim = yours ? Palette.Apricot : dark ? Col.Hex("#0E0E12") : Palette.DiskRim;
        r.Fill(Raster.Grow(card, 1), rim);
        float inset = yours ? 12 : 5;
        r.Fill(Raster.Grow(card, -inset), Raster.Linear(0, y0, top, 0, y0 + h, bottom));
        // A soft gloss along the top, like a disk's face.
        r.Fill(Raster.Intersect(Raster.Grow(card, -inset - 5), Raster.RoundRect(x0 + 24, y0 + inset + 4, w - 48, 60, 40)),
            new Col(1, 1, 1, dark ? 0.12f : 0.6f), soft: 4);

        float left = x0 + 20, right = x0 + w - 20;
        float cx = (left + right) / 2f;
        ArtKit.Text(r, tp, japanese, 100, true, cx, y0 + 94, ArtKit.Solid(ink), maxWidth: right - left);
        ArtKit.Text(r, tp, english, 78, true, cx, y0 + 200, ArtKit.Solid(sub), maxWidth: right - left, tracking: 3f);
        return r;
    }
}
