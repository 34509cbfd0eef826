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

    /// <summary>A small apricot tag with an arrow pointing up at the count above it.</summary>
    public static Raster MarkerYou(TextPainter tp)
    {
        var r = new Raster(220, 110);
        var tag = Raster.Union(
            Raster.RoundRect(14, 26, 192, 70, 35),
            Raster.Polygon(new(96, 30), new(110, 8), new(124, 30)));
        ArtKit.DropShadow(r, tag, 0, 5, 6, Palette.Shadow);
        r.Fill(tag, Raster.Linear(0, 10, Palette.ApricotLight, 0, 96, Palette.Apricot));
        r.Fill(Raster.Subtract(Raster.RoundRect(14, 26, 192, 70, 35), Raster.RoundRect(18, 30, 184, 62, 31)), Palette.ApricotDeep.WithAlpha(0.6f));
        ArtKit.Text(r, tp, "YOU", 44, true, 110, 62, ArtKit.Solid(Col.White), maxWidth: 160, tracking: 3,
            shadowDy: 2, shadowColor: Palette.ApricotDeep.WithAlpha(0.8f));
        return r;
    }
}
