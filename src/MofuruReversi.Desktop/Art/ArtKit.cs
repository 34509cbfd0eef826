/*
 * Draws on the Raster the caller hands in and keeps no state, so later paint covers earlier and
 * the order of steps matters. Disks and text both get a shadow by blurring a coverage mask and
 * laying it down before the thing itself. GlossyDisk leaves that to DropShadow, while Text, which
 * starts from a rendered mask and not an Sdf, does its own.
 */
namespace MofuruReversi.Desktop.Art;

/// <summary>Painting steps the pictures share: soft shadows, glossy disks, styled text.</summary>
public static class ArtKit
{
    /// <summary>Paints a blurred copy of a shape, offset, as its shadow.</summary>
    public static void DropShadow(Raster r, Sdf shape, float dx, float dy, float blur, Col color)
    {
        if (r.Bounds(shape) is not { } b) return;
        // Paint the shape into a small mask around it, blur that, and lay it down offset.
        int margin = (int)MathF.Ceiling(blur * 2) + 2;
        int ox = (int)MathF.Floor(b.X0) - margin, oy = (int)MathF.Floor(b.Y0) - margin;
        // The size is rounded up but counted from a start rounded down, so it can fall just short:
        // X0 0.9 to X1 10.1 gives 10 pixels from 0. The margin covers that as well as the spread
        // of the blur.
        int w = (int)MathF.Ceiling(b.X1 - b.X0) + 2 * margin, h = (int)MathF.Ceiling(b.Y1 - b.Y0) + 2 * margin;
        var tmp = new Raster(w, h);
        tmp.Fill(Raster.Offset(shape, -ox, -oy), Col.White, soft: 1f);
        var mask = tmp.AlphaMask();
        Raster.Blur(mask, w, h, (int)blur);
        r.FillMask(mask, w, h, ox + (int)MathF.Round(dx), oy + (int)MathF.Round(dy), color);
    }

    /// <summary>A glossy disk like the ones on the board: shaded face, rim, highlight at the upper left.</summary>
    public static void GlossyDisk(Raster r, float cx, float cy, float radius, bool dark, float squashY = 1f)
    {
        float ry = radius * squashY;
        var rim = Raster.Ellipse(cx, cy + radius * 0.06f, radius, ry);
        DropShadow(r, Raster.Ellipse(cx, cy, radius, ry), 0, radius * 0.12f, radius * 0.18f, new Col(0.2f, 0.12f, 0.08f, 0.35f));
        var face = Raster.Ellipse(cx, cy, radius * 0.93f, ry * 0.93f);
        if (dark)
        {
            // The rim sits lower than the face, so its box reaches further down: at radius 100,
            // unsquashed, the rim ends 106 below the centre and the face 93, leaving a thick lower
            // edge and a thin upper one.
            r.Fill(rim, Col.Hex("#0E0E12"), cx - radius, cy - ry, cx + radius, cy + ry * 1.2f);
            r.Fill(face, Raster.Radial(cx - radius * 0.35f, cy - ry * 0.4f, radius * 1.5f, Col.Hex("#4A4A55"), Col.Hex("#15151A")),
                cx - radius, cy - ry, cx + radius, cy + ry);
        }
        else
        {
            r.Fill(rim, Col.Hex("#C9C3B8"), cx - radius, cy - ry, cx + radius, cy + ry * 1.2f);
            r.Fill(face, Raster.Radial(cx - radius * 0.35f, cy - ry * 0.4f, radius * 1.6f, Col.Hex("#FFFFFF"), Col.Hex("#E4DFD5")),
                cx - radius, cy - ry, cx + radius, cy + ry);
        }
        // Highlight: a soft crescent at the upper left.
        var hl = Raster.Subtract(Raster.Ellipse(cx - radius * 0.28f, cy - ry * 0.36f, radius * 0.46f, ry * 0.3f),
            Raster.Ellipse(cx - radius * 0.18f, cy - ry * 0.18f, radius * 0.5f, ry * 0.34f));
        r.Fill(Raster.Rotate(hl, cx - radius * 0.28f, cy - ry * 0.36f, -0.5f), new Col(1, 1, 1, dark ? 0.55f : 0.9f), soft: radius * 0.05f);
        r.Fill(Raster.Circle(cx - radius * 0.5f, cy - ry * 0.5f, radius * 0.09f), new Col(1, 1, 1, dark ? 0.7f : 0.95f), soft: 1.5f);
    }

    /// <summary>
    /// Text centred on (cx, cy) by its ink, shrunk to <paramref name="maxWidth"/>, with an optional
    /// outline and drop shadow. Returns the painted width.
    /// </summary>
    public static float Text(Raster r, TextPainter tp, string text, float size, bool bold, float cx, float cy, Paint fill,
        float maxWidth = float.MaxValue, float outline = 0, Col? outlineColor = null, float shadowDy = 0, Col? shadowColor = null,
        float tracking = 0, float outline2 = 0, Col? outline2Color = null)
    {
        if (!tp.HasFaces) return 0;
        var mask = tp.Render(text, size, bold, tracking);
        if (mask.Width - 2 * outline > maxWidth)
        {
            float k = maxWidth / (mask.Width - 2 * outline);
            size *= k;
            // Outlines shrink more slowly than the letters: at k 0.25 the size falls to a quarter,
            // the outlines to half.
            outline *= MathF.Sqrt(k);
            outline2 *= MathF.Sqrt(k);
            shadowDy *= k;
            mask = tp.Render(text, size, bold, tracking * k);
        }
        float total = outline + outline2;
        // Room on each side for the outlines and the blurred shadow: outlines 4 and 3 with
        // shadowDy 5 give 14.
        int grow = (int)MathF.Ceiling(total + MathF.Abs(shadowDy) + 2);
        int w = mask.Width + 2 * grow, h = mask.Height + 2 * grow;
        var m = new float[w * h];
        for (int y = 0; y < mask.Height; y++)
            Array.Copy(mask.Alpha, y * mask.Width, m, (y + grow) * w + grow, mask.Width);
        int ox = (int)MathF.Round(cx - w / 2f), oy = (int)MathF.Round(cy - h / 2f);
        float[]? outer = null;
        // Grown by both widths because the inner outline is painted over it: with 4 and 3 it
        // reaches 7, of which the outer 3 stay visible.
        if (outline2 > 0 && outline2Color is { } c2) outer = Raster.Dilate(m, w, h, total);
        float[]? inner = outline > 0 && outlineColor is not null ? Raster.Dilate(m, w, h, outline) : null;
        if (shadowDy != 0 && shadowColor is { } sc)
        {
            // Blur works in place and the same mask is painted sharp below, hence the copy. The
            // widest silhouette there is gets used, so the shadow follows the outlines.
            var s = (float[])(outer ?? inner ?? m).Clone();
            Raster.Blur(s, w, h, (int)MathF.Max(2, MathF.Abs(shadowDy) * 0.6f));
            r.FillMask(s, w, h, ox, oy + (int)MathF.Round(shadowDy), sc);
        }
        if (outer is not null) r.FillMask(outer, w, h, ox, oy, outline2Color!.Value);
        if (inner is not null) r.FillMask(inner, w, h, ox, oy, outlineColor!.Value);
        r.FillMask(m, w, h, ox, oy, fill);
        // The letters' width after any shrinking, without outlines or shadow.
        return mask.Width;
    }

    public static Paint Solid(Col c) => (_, _) => c;
}
