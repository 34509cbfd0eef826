namespace MofuruReversi.Desktop.Art;

/// <summary>Disk icons for the header counts and the "you" marker.</summary>
public static class DiskArt
{
    public static Raster Disk(bool dark)
    {
        var r = new Raster(160, 160);
        ArtKit.GlossyDisk(r, 80, 74, 64, dark);
        return r;
    }

    /// <summary>A small apricot tag that says whose colour is the player's; wide, to sit under a count.</summary>
    public static Raster MarkerYou(TextPainter tp)
    {
        var r = new Raster(300, 96);
        var tag = Raster.RoundRect(14, 10, 272, 66, 33);
        ArtKit.DropShadow(r, tag, 0, 5, 6, Palette.Shadow);
        r.Fill(Raster.Grow(tag, 3), Col.White);
        r.Fill(tag, Raster.Linear(0, 10, Palette.ApricotLight, 0, 76, Palette.Apricot));
        // A small triangle pointing up at the count.
        r.Fill(Raster.Polygon(new(46, 52), new(62, 26), new(78, 52)), Col.White);
        ArtKit.Text(r, tp, "YOU", 50, true, 166, 43, ArtKit.Solid(Col.White), maxWidth: 170, tracking: 4,
            shadowDy: 2, shadowColor: Palette.ApricotDeep.WithAlpha(0.8f));
        return r;
    }
}
