/*
 * Paints a cream-coloured creature on a 420 × 420 raster with code alone, in one of three moods.
 * Paint lays the shapes down from back to front; every fill composites over what is already there,
 * so the order of calls is the stacking order. The face comes last, from the one method chosen by
 * mood. Shapes are distance functions built by Raster, and most colours come from Palette. Nothing
 * is kept between calls and the random seed is fixed, so a mood gives the same picture each time.
 */
using System.Numerics;

namespace MofuruReversi.Desktop.Art;

public enum MascotMood { Calm, Happy, Sad }

/// <summary>
/// Mofuru: a round, fluffy cream creature with a fringe of fur bumps, two small ears, big dark
/// eyes with highlights, pink cheeks, a tiny mouth and stubby feet.
/// </summary>
public static class MascotArt
{
    /// <summary>
    /// Centre and radii of the body in pixels. Many heights below are plain numbers, so changing Cy
    /// moves the body and its sheen but not the feet, ears, belly or face.
    /// </summary>
    private const float Cx = 210, Cy = 222, Rx = 152, Ry = 140;

    public static Raster Paint(MascotMood mood)
    {
        // A new raster is all zeros, so whatever is left unpainted around the creature stays
        // transparent.
        var r = new Raster(420, 420);
        var line = Palette.CreamLine;

        // Ground shadow.
        r.Fill(Raster.Ellipse(Cx, 392, 130, 16), new Col(0.35f, 0.22f, 0.1f, 0.18f), soft: 10);

        // Feet.
        foreach (float side in stackalloc float[] { -1, 1 })
        {
            var foot = Raster.Ellipse(Cx + side * 62, 366, 40, 25);
            // Outlines are made by filling a grown copy first: the shape drawn over it leaves a
            // 4.5 pixel rim showing.
            r.Fill(Raster.Grow(foot, 4.5f), line);
            r.Fill(foot, Raster.Linear(0, 346, Palette.Cream, 0, 390, Palette.CreamShade));
            // Toe lines.
            for (int t = -1; t <= 1; t += 2)
                r.Fill(Raster.Capsule(Cx + side * 62 + t * 11, 372, Cx + side * 62 + t * 11, 384, 1.8f), line.WithAlpha(0.7f));
        }

        // Ears behind the head.
        foreach (float side in stackalloc float[] { -1, 1 })
        {
            float ex = Cx + side * 88, ey = 100;
            // With y pointing down a positive angle turns clockwise, so multiplying by side tilts
            // both ears outward.
            var ear = Raster.Rotate(Raster.Ellipse(ex, ey, 33, 40), ex, ey, side * 0.42f);
            r.Fill(Raster.Grow(ear, 4.5f), line);
            r.Fill(ear, Raster.Linear(0, 60, Palette.Cream, 0, 140, Palette.CreamShade));
            // Turned about the outer ear's centre, not its own, so that it keeps its place inside
            // the ear.
            var inner = Raster.Rotate(Raster.Ellipse(ex + side * 2, ey + 4, 17, 22), ex, ey, side * 0.42f);
            r.Fill(inner, Palette.Blush.Lerp(Palette.Cream, 0.35f), soft: 2);
        }

        // Body with a fringe of fur bumps.
        var body = Body();
        // The body must follow the feet and ears, because it hides their inner ends.
        r.Fill(Raster.Grow(body, 4.5f), line);
        r.Fill(body, Raster.Radial(Cx - 60, Cy - 80, 300, Col.Hex("#FFFAF0"), Col.Hex("#F1D7AD")));
        // Shade at the lower right, inside the outline, and a soft sheen at the upper left.
        r.Fill(Raster.Subtract(body, Raster.Offset(body, -8, -10)), new Col(0.78f, 0.6f, 0.38f, 0.22f), soft: 6);
        r.Fill(Raster.Ellipse(Cx - 52, Cy - 70, 60, 34), new Col(1, 1, 1, 0.35f), soft: 18);
        // A few fur strokes.
        Tuft(r, Cx - 12, 92, -0.3f);
        Tuft(r, Cx + 14, 90, 0.3f);
        Tuft(r, Cx - 118, 200, -1.2f);
        Tuft(r, Cx + 120, 214, 1.25f);

        // Belly.
        r.Fill(Raster.Ellipse(Cx, 296, 98, 70), Palette.Belly.WithAlpha(0.95f), soft: 8);

        // Cheeks.
        foreach (float side in stackalloc float[] { -1, 1 })
            r.Fill(Raster.Ellipse(Cx + side * 94, 246, 25, 15), Palette.Blush.WithAlpha(mood == MascotMood.Sad ? 0.35f : 0.6f), soft: 6);

        // Any value other than Happy or Sad gets the calm face.
        switch (mood)
        {
            case MascotMood.Happy: HappyFace(r); break;
            case MascotMood.Sad: SadFace(r); break;
            default: CalmFace(r); break;
        }
        return r;
    }

    private static Sdf Body()
    {
        // A fringe of fur tufts of uneven size, blended into the round body.
        var parts = new List<Sdf> { Raster.Ellipse(Cx, Cy, Rx - 10, Ry - 10) };
        const int bumps = 38;
        // The fixed seed repeats the same fringe. Each bump draws its angle first and its radius
        // second, so an added or reordered draw changes the whole outline.
        var rng = new Random(3);
        for (int i = 0; i < bumps; i++)
        {
            // A bump strays by at most 0.3 of its slot (360° / 38 is about 9.5°, so under 2.9°),
            // which keeps the bumps in order around the body.
            float a = MathF.Tau * (i + 0.3f * (float)rng.NextDouble()) / bumps;
            float r = 14 + 5 * (float)rng.NextDouble();
            // The centre is pulled in by 0.4 r, leaving 0.6 r outside the Rx - 6 ellipse: at the
            // side, r = 14 reaches 154.4 pixels from Cx and r = 19 reaches 157.4.
            float bx = Cx + MathF.Cos(a) * (Rx - 6 - r * 0.4f), by = Cy + MathF.Sin(a) * (Ry - 6 - r * 0.4f);
            parts.Add(Raster.Circle(bx, by, r));
        }
        return Raster.SmoothUnion(2.5f, parts.ToArray());
    }

    private static void Tuft(Raster r, float x, float y, float angle)
    {
        // The arc's centre lies 14 below (x, y) with radius 14, so (x, y) is on the stroke itself
        // and the tuft turns about that point.
        var stroke = Raster.Rotate(Raster.Arc(x, y + 14, 14, MathF.PI * 1.2f, MathF.PI * 1.55f, 2.2f), x, y, angle);
        r.Fill(stroke, Palette.CreamLine.WithAlpha(0.55f));
    }

    /// <summary>
    /// lookDown moves only the highlights, the small one by half as much: 8 shifts them 8 and 4
    /// pixels.
    /// </summary>
    private static void Eye(Raster r, float x, float y, float lookDown = 0)
    {
        r.Fill(Raster.Ellipse(x, y, 24, 30), Raster.Linear(0, y - 30, Col.Hex("#4A3428"), 0, y + 30, Palette.Eye));
        r.Fill(Raster.Circle(x - 8, y - 11 + lookDown, 9.5f), Col.White);
        r.Fill(Raster.Circle(x + 8, y + 10 + lookDown * 0.5f, 4.5f), Col.White.WithAlpha(0.9f));
    }

    private static void CalmFace(Raster r)
    {
        Eye(r, Cx - 54, 206);
        Eye(r, Cx + 54, 206);
        // A tiny "ω" smile.
        var ink = Palette.Eye;
        // Angles between 0 and π lie below the centre because y points down, so both arcs sag and
        // nearly meet at Cx.
        r.Fill(Raster.Arc(Cx - 9, 240, 9, MathF.PI * 0.1f, MathF.PI * 0.9f, 2.8f), ink);
        r.Fill(Raster.Arc(Cx + 9, 240, 9, MathF.PI * 0.1f, MathF.PI * 0.9f, 2.8f), ink);
    }

    private static void HappyFace(Raster r)
    {
        var ink = Palette.Eye;
        // Closed, smiling eyes.
        r.Fill(Raster.Arc(Cx - 54, 214, 21, MathF.PI * 1.12f, MathF.PI * 1.88f, 5f), ink);
        r.Fill(Raster.Arc(Cx + 54, 214, 21, MathF.PI * 1.12f, MathF.PI * 1.88f, 5f), ink);
        // Open mouth with a tongue.
        var mouth = Raster.Intersect(Raster.Ellipse(Cx, 238, 24, 26), Raster.RoundRect(Cx - 30, 238, 60, 40, 0));
        // The mouth is the lower half of an ellipse, cut flat at y = 238; ink goes under it as a
        // rim.
        r.Fill(Raster.Grow(mouth, 2.5f), ink);
        r.Fill(mouth, Col.Hex("#8C3B3E"));
        // The tongue reaches y = 272 but the mouth ends at 264, so the intersection trims it.
        r.Fill(Raster.Intersect(mouth, Raster.Ellipse(Cx, 262, 15, 10)), Col.Hex("#FF8D9B"));
        // Sparkles.
        Sparkle(r, 64, 92, 16, Palette.Lemon);
        Sparkle(r, 360, 70, 12, Palette.Apricot);
        Sparkle(r, 372, 138, 8, Palette.Lemon);
    }

    private static void SadFace(Raster r)
    {
        var ink = Palette.Eye;
        Eye(r, Cx - 54, 212, lookDown: 8);
        Eye(r, Cx + 54, 212, lookDown: 8);
        // Worried brows: the inner ends raised.
        r.Fill(Raster.Capsule(Cx - 78, 172, Cx - 40, 160, 3.5f), ink);
        r.Fill(Raster.Capsule(Cx + 78, 172, Cx + 40, 160, 3.5f), ink);
        // Small frown.
        r.Fill(Raster.Arc(Cx, 262, 13, MathF.PI * 1.2f, MathF.PI * 1.8f, 3f), ink);
        // A tear.
        var tear = Raster.Union(Raster.Circle(Cx + 84, 262, 9), Raster.Polygon(new Vector2(Cx + 76, 259), new Vector2(Cx + 84, 240), new Vector2(Cx + 92, 259)));
        r.Fill(tear, Raster.Linear(0, 240, Col.Hex("#BFE3FF"), 0, 272, Col.Hex("#6FB4EE")));
        r.Fill(Raster.Circle(Cx + 81, 260, 2.5f), Col.White.WithAlpha(0.9f));
    }

    /// <summary>
    /// Fills a four-pointed star reaching s pixels from (x, y); the points between the tips sit at
    /// 0.22 s, which makes it slender.
    /// </summary>
    public static void Sparkle(Raster r, float x, float y, float s, Col c)
    {
        var star = Raster.Polygon(
            new Vector2(x, y - s), new Vector2(x + s * 0.22f, y - s * 0.22f), new Vector2(x + s, y),
            new Vector2(x + s * 0.22f, y + s * 0.22f), new Vector2(x, y + s), new Vector2(x - s * 0.22f, y + s * 0.22f),
            new Vector2(x - s, y), new Vector2(x - s * 0.22f, y - s * 0.22f));
        // Passing the box explicitly spares Fill its grid search for the shape's bounds; 2 pixels
        // of margin are added on each side.
        r.Fill(star, c, x - s - 2, y - s - 2, x + s + 2, y + s + 2);
    }
}
