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

    /// <summary>A small cocoa tag that says whose colour is the player's, pointing up at the count.</summary>
    public static Raster MarkerYou(TextPainter tp)
    {
        // Drawn at 130 × 50 canvas units: four picture pixels to a window pixel at 540 × 960.
        var r = new Raster(260, 100);
        var tag = Raster.RoundRect(10, 18, 240, 74, 37);
        ArtKit.DropShadow(r, tag, 0, 4, 5, Palette.Shadow);
        r.Fill(Raster.Union(tag, Raster.Polygon(new(112, 20), new(130, 2), new(148, 20))), Palette.Cocoa);
        ArtKit.Text(r, tp, "YOU", 78, true, 130, 55, ArtKit.Solid(Col.White), maxWidth: 210, tracking: 4);
        return r;
    }
}
