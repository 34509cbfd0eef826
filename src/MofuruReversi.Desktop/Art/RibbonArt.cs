/*
 * Paints the result banner from back to front on a fresh raster, because each fill covers what
 * lies under it: tails and folds, then the band with its stitches and gloss, then the title, the
 * optional subtitle tag and the sparkles. The mood picks three shades, light to deep, that colour
 * the ribbon and the title's outline and shadow. Positions are fixed pixels on the 1040 by 440
 * canvas, with the band from y 150 to 320, so moving the band leaves the sparkles where they are.
 */
using System.Numerics;

namespace MofuruReversi.Desktop.Art;

public enum RibbonMood { Win, Lose, Draw }

/// <summary>Result pictures: a ribbon banner with the result in large letters; sparkles for a win and a draw (the confetti and the rain fall over the screen).</summary>
public static class RibbonArt
{
    public const int Width = 1040, Height = 440;

    public static Raster Result(TextPainter tp, string title, string? subtitle, RibbonMood mood)
    {
        var r = new Raster(Width, Height);
        float bandTop = 150, bandH = 170, bandBottom = bandTop + bandH;
        (Col light, Col main, Col deep) = mood switch
        {
            RibbonMood.Win => (Col.Hex("#FFC46E"), Col.Hex("#F29B4B"), Col.Hex("#C96F2A")),
            RibbonMood.Lose => (Col.Hex("#AEB9CB"), Col.Hex("#8592A9"), Col.Hex("#5E6A80")),
            _ => (Col.Hex("#9FDCC0"), Col.Hex("#63B892"), Col.Hex("#3E8A67")),
        };

        // Tails behind the band, folded at the inner edge.
        foreach (float side in stackalloc float[] { -1, 1 })
        {
            // Side mirrors one shape: the left tail runs from x 170 out to 14 and the right one
            // from 870 out to 1026. The notch point lies 46 pixels back towards the band, at x 60
            // or 980, which gives the swallowtail cut.
            float outer = side < 0 ? 14 : Width - 14, inner = side < 0 ? 170 : Width - 170;
            var tail = Raster.Polygon(
                new Vector2(inner, bandTop + 40), new Vector2(outer, bandTop + 40), new Vector2(outer + side * -46, bandTop + 40 + bandH / 2f + 8),
                new Vector2(outer, bandBottom + 40), new Vector2(inner, bandBottom + 40));
            ArtKit.DropShadow(r, tail, 0, 8, 10, Palette.Shadow);
            r.Fill(tail, Raster.Linear(0, bandTop + 40, main, 0, bandBottom + 40, deep));
            // The darker triangle hangs under the band's lower edge, from y 320 to 360, and
            // reaches 62 pixels inwards from the tail's inner edge, so the tail seems to turn
            // behind the band.
            var fold = Raster.Polygon(new Vector2(inner, bandBottom), new Vector2(inner + side * -62, bandBottom), new Vector2(inner, bandBottom + 40));
            r.Fill(fold, deep.Darken(0.25f));
        }

        var band = Raster.RoundRect(108, bandTop, Width - 216, bandH, 26);
        ArtKit.DropShadow(r, band, 0, 10, 12, Palette.Shadow);
        r.Fill(band, Raster.Linear(0, bandTop, light, 0, bandBottom, main));
        // Stitched edges.
        for (float x = 132; x < Width - 132; x += 26)
        {
            // Dashes are 12 long at a pitch of 26. The last one starts at 886 and ends at 898,
            // inside the band's right edge at 932.
            r.Fill(Raster.Capsule(x, bandTop + 16, x + 12, bandTop + 16, 2.2f), Col.White.WithAlpha(0.65f));
            r.Fill(Raster.Capsule(x, bandBottom - 16, x + 12, bandBottom - 16, 2.2f), Col.White.WithAlpha(0.5f));
        }
        r.Fill(Raster.Intersect(band, Raster.RoundRect(116, bandTop + 4, Width - 232, 56, 22)), Col.White.WithAlpha(0.22f), soft: 4);

        // A subtitle lifts the title from y 235 to 209 to make room for the tag.
        float titleY = subtitle is null ? bandTop + bandH / 2f : bandTop + bandH / 2f - 26;
        float titleSize = subtitle is null ? 100 : 92;
        ArtKit.Text(r, tp, title, titleSize, true, Width / 2f, titleY, Raster.Linear(0, titleY - 50, Col.White, 0, titleY + 50, Col.Hex("#FFF4DC")),
            maxWidth: Width - 300, outline: 9, outlineColor: deep.Darken(0.1f), shadowDy: 6, shadowColor: deep.Darken(0.4f).WithAlpha(0.5f), tracking: subtitle is null ? 2 : 4);
        if (subtitle is not null)
        {
            // The subtitle on a cream tag of its own, so it reads on every ribbon colour.
            const float subSize = 46;
            float subY = bandBottom - 34;
            // Text width is capped at 680, the same limit the text is drawn with, plus 56 for
            // padding. With no font faces there is nothing to measure, so 240 stands in and the
            // tag is 296 wide.
            float subW = MathF.Min(tp.HasFaces ? tp.Measure(subtitle, subSize, true, 4) : 240, Width - 360) + 56;
            r.Fill(Raster.RoundRect(Width / 2f - subW / 2, subY - 28, subW, 56, 28), Palette.Paper.WithAlpha(0.95f));
            ArtKit.Text(r, tp, subtitle, subSize, true, Width / 2f, subY, ArtKit.Solid(Palette.Cocoa), maxWidth: Width - 360, tracking: 4);
        }

        if (mood == RibbonMood.Win)
        {
            MascotArt.Sparkle(r, 190, 96, 22, Palette.Lemon);
            MascotArt.Sparkle(r, 860, 80, 26, Palette.Lemon);
            MascotArt.Sparkle(r, 520, 42, 16, Col.White);
        }
        else if (mood == RibbonMood.Draw)
        {
            MascotArt.Sparkle(r, 300, 100, 16, Palette.Mint);
            MascotArt.Sparkle(r, 740, 96, 18, Palette.Sky);
            MascotArt.Sparkle(r, 520, 400, 14, Palette.Mint);
        }
        return r;
    }
}
