using System.Text;
using FontStashSharp.Interfaces;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Rasterizes text on the CPU for pictures that carry words (badges, ribbons, logos). It walks
/// the same face chain as the on-screen text: the first face that has a glyph draws it.
/// </summary>
public sealed class TextPainter
{
    private readonly IReadOnlyList<IFontSource> _regular;
    private readonly IReadOnlyList<IFontSource> _bold;
    private readonly bool _fauxBold;
    // The glyph sources are not safe to share between threads; pictures are painted on a worker and on the main thread.
    private readonly Lock _lock = new();

    public TextPainter(IReadOnlyList<IFontSource> regular, IReadOnlyList<IFontSource> bold, bool fauxBold, string fingerprint = "")
    {
        _regular = regular;
        _bold = bold;
        _fauxBold = fauxBold;
        Fingerprint = fingerprint;
    }

    /// <summary>A painter without faces: pictures without words, or no font at all.</summary>
    public static TextPainter None { get; } = new([], [], false, "none");

    /// <summary>Which font files (and versions of them) the words are painted with: pictures painted with other fonts differ.</summary>
    public string Fingerprint { get; }

    public bool HasFaces => _regular.Count > 0;

    /// <summary>The advance width of a line in pixels.</summary>
    public float Measure(string text, float size, bool bold, float tracking = 0)
    {
        using var _ = _lock.EnterScope();
        float pen = 0;
        foreach (var g in Glyphs(text, size, bold, tracking)) pen = g.Pen + g.Advance;
        return pen;
    }

    /// <summary>Renders one line; <paramref name="tracking"/> adds space between letters (pixels).</summary>
    public TextMask Render(string text, float size, bool bold, float tracking = 0)
    {
        using var _ = _lock.EnterScope();
        var glyphs = Glyphs(text, size, bold, tracking).ToList();
        int pad = (int)MathF.Ceiling(size * 0.08f) + 2;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        foreach (var g in glyphs)
        {
            if (g.X1 <= g.X0) continue;
            minX = Math.Min(minX, (int)g.Pen + g.X0);
            maxX = Math.Max(maxX, (int)g.Pen + g.X1);
            minY = Math.Min(minY, g.Y0);
            maxY = Math.Max(maxY, g.Y1);
        }
        if (minX == int.MaxValue) return new TextMask(new float[4], 2, 2, 1);
        int w = maxX - minX + 2 * pad, h = maxY - minY + 2 * pad;
        var mask = new float[w * h];
        foreach (var g in glyphs)
        {
            int gw = g.X1 - g.X0, gh = g.Y1 - g.Y0;
            if (gw <= 0 || gh <= 0) continue;
            var buf = new byte[gw * gh];
            g.Source.RasterizeGlyphBitmap(g.Id, size, buf, 0, gw, gh, gw);
            int ox = (int)g.Pen + g.X0 - minX + pad, oy = g.Y0 - minY + pad;
            for (int y = 0; y < gh; y++)
                for (int x = 0; x < gw; x++)
                {
                    int i = (oy + y) * w + ox + x;
                    mask[i] = MathF.Min(1f, mask[i] + buf[y * gw + x] / 255f);
                }
        }
        if (bold && _fauxBold) mask = Raster.Dilate(mask, w, h, MathF.Max(0.8f, size / 36f));
        return new TextMask(mask, w, h, -minY + pad);
    }

    private IEnumerable<PlacedGlyph> Glyphs(string text, float size, bool bold, float tracking)
    {
        var chain = bold && _bold.Count > 0 ? _bold : _regular;
        float pen = 0;
        IFontSource? prevSource = null;
        int prevId = -1;
        foreach (var rune in text.EnumerateRunes())
        {
            IFontSource? src = null;
            int id = 0;
            foreach (var s in chain)
            {
                if (s.GetGlyphId(rune.Value) is { } gid) { src = s; id = gid; break; }
            }
            if (src is null)
            {
                if (chain.Count == 0) yield break;
                src = chain[0];
                id = src.GetGlyphId('?') ?? 0;
            }
            if (prevSource == src && prevId >= 0) pen += src.GetGlyphKernAdvance(prevId, id, size);
            src.GetGlyphMetrics(id, size, out int advance, out int x0, out int y0, out int x1, out int y1);
            yield return new PlacedGlyph(src, id, pen, advance, x0, y0, x1, y1);
            pen += advance + tracking;
            prevSource = src;
            prevId = id;
        }
    }

    private readonly record struct PlacedGlyph(IFontSource Source, int Id, float Pen, int Advance, int X0, int Y0, int X1, int Y1);
}
