/*
 * Paints the title pictures, each public method returning a new raster with a fixed pixel layout.
 * Both logos call Decorations first, so the gradient lettering lies over the disks and sparkles
 * where they meet; LogoJp then adds the English name in a pill through Tag. Caption and Loading
 * stand apart from these helpers.
 */
namespace MofuruReversi.Desktop.Art;

/// <summary>Title logos, the title-back captions and the loading frames.</summary>
public static class LogoArt
{
    private static readonly Col LogoTop = Col.Hex("#FFBE6B");
    private static readonly Col LogoBottom = Col.Hex("#EE7F36");

    public static Raster LogoJp(TextPainter tp)
    {
        var r = new Raster(1000, 420);
        Decorations(r, 1000, 70, 290);
        // The gradient spans y 100 to 240, 70 either side of the text's y of 170, and holds its
        // end colours beyond. Move them together to keep the blend on the letters.
        ArtKit.Text(r, tp, "もふるリバーシ", 138, true, 500, 170, Raster.Linear(0, 100, LogoTop, 0, 240, LogoBottom),
            maxWidth: 900, outline: 11, outlineColor: Col.White, outline2: 7, outline2Color: Palette.Cocoa,
            shadowDy: 10, shadowColor: new Col(0.29f, 0.2f, 0.15f, 0.35f), tracking: 4);
        Tag(r, tp, "Mofuru Reversi", 500, 330, 44);
        return r;
    }

    public static Raster LogoEn(TextPainter tp)
    {
        var r = new Raster(1000, 300);
        Decorations(r, 1000, 40, 250);
        ArtKit.Text(r, tp, "Mofuru Reversi", 128, true, 500, 150, Raster.Linear(0, 80, LogoTop, 0, 220, LogoBottom),
            maxWidth: 900, outline: 11, outlineColor: Col.White, outline2: 7, outline2Color: Palette.Cocoa,
            shadowDy: 10, shadowColor: new Col(0.29f, 0.2f, 0.15f, 0.35f), tracking: 2);
        return r;
    }

    private static void Decorations(Raster r, int w, float top, float bottom)
    {
        ArtKit.GlossyDisk(r, 62, top + 20, 34, dark: true);
        ArtKit.GlossyDisk(r, w - 66, top + 6, 30, dark: false);
        MascotArt.Sparkle(r, w - 120, bottom - 10, 18, Palette.Lemon);
        MascotArt.Sparkle(r, 116, bottom, 14, Palette.Apricot);
    }

    private static void Tag(Raster r, TextPainter tp, string text, float cx, float cy, float size)
    {
        // The tracking of 3 must match the Text call below, so that the pill fits the word with 35
        // pixels to spare at either end. Without faces a fixed 400 is used.
        float w = tp.HasFaces ? tp.Measure(text, size, true, 3) + 70 : 400;
        var pill = Raster.RoundRect(cx - w / 2, cy - size * 0.85f, w, size * 1.7f, size * 0.85f);
        ArtKit.DropShadow(r, pill, 0, 5, 6, Palette.Shadow);
        r.Fill(Raster.Grow(pill, 4), Palette.Cocoa);
        r.Fill(pill, Col.Hex("#FFF6E5"));
        ArtKit.Text(r, tp, text, size, true, cx, cy, ArtKit.Solid(Palette.Cocoa), tracking: 3);
    }

    public static Raster Caption(TextPainter tp, string text, string? subtitle)
    {
        var r = new Raster(960, 240);
        // Null centres one line at half the height; an empty string still takes the two-line
        // layout.
        if (subtitle is null)
            ArtKit.Text(r, tp, text, 84, true, 480, 120, ArtKit.Solid(Palette.Cocoa), maxWidth: 900);
        else
        {
            // The subtitle is read, not decoration: a large line in soft cocoa (about 5 : 1 on the white card).
            ArtKit.Text(r, tp, text, 80, true, 480, 84, ArtKit.Solid(Palette.Cocoa), maxWidth: 920);
            ArtKit.Text(r, tp, subtitle, 60, true, 480, 184, ArtKit.Solid(Palette.CocoaSoft), maxWidth: 880, tracking: 1);
        }
        return r;
    }

    /// <summary>Two frames of a disk turning over beside three hopping dots.</summary>
    public static Raster Loading(int frame)
    {
        var r = new Raster(360, 140);
        bool first = frame == 0;
        ArtKit.GlossyDisk(r, 70, 66, 42, dark: first, squashY: first ? 1f : 0.55f);
        for (int i = 0; i < 3; i++)
        {
            // Frame 0 raises dots 0 and 2, any other frame raises dot 1, so alternating the two
            // makes neighbours hop in turn.
            bool up = (i % 2 == 0) == first;
            float x = 160 + i * 62, y = up ? 60 : 76;
            var c = i switch { 0 => Palette.Apricot, 1 => Palette.Lemon, _ => Palette.Mint };
            // The shadow stays at y 108 while the dot moves, so the dot seems to leave the ground.
            r.Fill(Raster.Ellipse(x, 108, 14, 4), new Col(0.3f, 0.2f, 0.1f, 0.15f), soft: 3);
            r.Fill(Raster.Circle(x, y, up ? 18 : 15), c);
            r.Fill(Raster.Circle(x - 5, y - 6, 5), Col.White.WithAlpha(0.7f));
        }
        return r;
    }
}
