/*
 * Paints a life heart in layers from back to front: shadow, rim, face, then highlights for a full
 * heart or an inner shade for a spent one. Both share one outline, so swapping them does not shift
 * the heart.
 */
namespace MofuruReversi.Desktop.Art;

/// <summary>Life hearts, full and spent.</summary>
public static class HeartArt
{
    public static Raster Heart(bool full)
    {
        var r = new Raster(128, 120);
        var heart = Raster.Heart(64, 58, 104);
        ArtKit.DropShadow(r, heart, 0, 5, 6, Palette.Shadow);
        if (full)
        {
            r.Fill(Raster.Grow(heart, 2), Palette.HeartDeep);
            r.Fill(Raster.Grow(heart, -3), Raster.Linear(0, 10, Col.Hex("#FF9AAE"), 0, 110, Palette.Heart));
            var shine = Raster.Rotate(Raster.Ellipse(40, 34, 15, 9), 40, 34, -0.6f);
            r.Fill(shine, new Col(1, 1, 1, 0.75f), soft: 2);
            r.Fill(Raster.Circle(58, 28, 4.5f), new Col(1, 1, 1, 0.8f));
        }
        else
        {
            r.Fill(Raster.Grow(heart, 2), Col.Hex("#CDBFB3"));
            r.Fill(Raster.Grow(heart, -3), Col.Hex("#F1E8DF"));
            // Cutting a smaller heart, moved 4 down, out of the face leaves a band about 7 pixels
            // deep at the top and none at the bottom, so the heart looks hollow.
            r.Fill(Raster.Subtract(Raster.Grow(heart, -3), Raster.Grow(Raster.Offset(heart, 0, 4), -6)), new Col(0.8f, 0.74f, 0.7f, 0.5f));
        }
        return r;
    }
}
