using FontStashSharp.Interfaces;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// One loaded face used by both the on-screen text (main thread) and the text painted into
/// pictures (workers). A face holds its whole font file in native memory — a Japanese face is
/// some 17 MB — so it is loaded once and shared; the source underneath is not thread-safe
/// (its kerning cache), so every call takes the face's lock.
/// </summary>
internal sealed class SharedFontSource(IFontSource inner) : IFontSource
{
    private readonly Lock _lock = new();
    private bool _disposed;

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        using var _ = _lock.EnterScope();
        inner.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
    }

    public int? GetGlyphId(int codepoint)
    {
        using var _ = _lock.EnterScope();
        return inner.GetGlyphId(codepoint);
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        using var _ = _lock.EnterScope();
        inner.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        using var _ = _lock.EnterScope();
        inner.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        using var _ = _lock.EnterScope();
        return inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);
    }

    /// <summary>Both font systems dispose their faces; the face goes with the first.</summary>
    public void Dispose()
    {
        using var _ = _lock.EnterScope();
        if (_disposed) return;
        _disposed = true;
        inner.Dispose();
    }
}

/// <summary>Hands the font systems the faces already loaded for the same font data.</summary>
internal sealed class SharedFontLoader(IFontLoader inner) : IFontLoader
{
    // Keyed weakly: the systems keep this loader, and the font file's bytes must not live on with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<byte[], SharedFontSource> _loaded = new();

    public IFontSource Load(byte[] data) => _loaded.GetValue(data, d => new SharedFontSource(inner.Load(d)));
}
