using System.IO.MemoryMappedFiles;
using FontStashSharp.Interfaces;
using static StbTrueTypeSharp.StbTrueType;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// A face read in place from its font file, mapped into memory: only the pages of the glyphs
/// drawn are ever read, where a copy would hold the whole file (a Japanese face is some 17 MB).
/// One source serves the on-screen text (main thread) and the painted words (workers), so every
/// call takes the face's lock; after <see cref="Dispose"/> it finds no glyphs.
/// </summary>
internal sealed unsafe class MappedFontSource : IFontSource
{
    private readonly Lock _lock = new();
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly stbtt_fontinfo _font = new();
    private readonly Dictionary<(int, int), int> _kerning = new();
    private readonly int _ascent, _descent, _lineHeight;
    private bool _disposed;

    private MappedFontSource(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, int offset)
    {
        _file = file;
        _view = view;
        if (stbtt_InitFont(_font, data, offset) == 0) throw new InvalidDataException("the font's tables could not be read");
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(_font, &ascent, &descent, &lineGap);
        _ascent = ascent;
        _descent = descent;
        _lineHeight = ascent - descent + lineGap;
    }

    /// <summary>Maps <paramref name="face"/>'s file; throws when it cannot be read or is not a font.</summary>
    public static MappedFontSource Open(FontFace face)
    {
        // An empty file cannot be mapped at all.
        if (new FileInfo(face.Path).Length == 0) throw new InvalidDataException("the font file is empty");
        var file = MemoryMappedFile.CreateFromFile(face.Path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            try
            {
                data += view.PointerOffset;
                long length = (long)view.SafeMemoryMappedViewHandle.ByteLength - view.PointerOffset;
                if (length > int.MaxValue) throw new InvalidDataException("font file too large");
                int offset = TrueTypeCollection.FaceOffset(new ReadOnlySpan<byte>(data, (int)length), face.Index);
                return new MappedFontSource(file, view, data, offset);
            }
            catch
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                throw;
            }
        }
        catch
        {
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
    {
        using var _ = _lock.EnterScope();
        float scale = _disposed ? 0 : stbtt_ScaleForPixelHeight(_font, fontSize);
        ascent = (int)(_ascent * scale + 0.5f);
        descent = (int)(_descent * scale - 0.5f);
        lineHeight = (int)(_lineHeight * scale + 0.5f);
    }

    public int? GetGlyphId(int codepoint)
    {
        using var _ = _lock.EnterScope();
        if (_disposed) return null;
        int id = stbtt_FindGlyphIndex(_font, codepoint);
        return id == 0 ? null : id;
    }

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
    {
        using var _ = _lock.EnterScope();
        advance = x0 = y0 = x1 = y1 = 0;
        if (_disposed) return;
        float scale = stbtt_ScaleForPixelHeight(_font, fontSize);
        int adv, lsb, ax, ay, bx, by;
        stbtt_GetGlyphHMetrics(_font, glyphId, &adv, &lsb);
        stbtt_GetGlyphBitmapBox(_font, glyphId, scale, scale, &ax, &ay, &bx, &by);
        advance = (int)(adv * scale + 0.5f);
        (x0, y0, x1, y1) = (ax, ay, bx, by);
    }

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
    {
        using var _ = _lock.EnterScope();
        if (_disposed) return;
        float scale = stbtt_ScaleForPixelHeight(_font, fontSize);
        fixed (byte* output = &buffer[startIndex])
            stbtt_MakeGlyphBitmap(_font, output, outWidth, outHeight, outStride, scale, scale, glyphId);
    }

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
    {
        using var _ = _lock.EnterScope();
        if (_disposed) return 0;
        if (!_kerning.TryGetValue((previousGlyphId, glyphId), out int units))
            _kerning[(previousGlyphId, glyphId)] = units = stbtt_GetGlyphKernAdvance(_font, previousGlyphId, glyphId);
        return (int)(units * stbtt_ScaleForPixelHeight(_font, fontSize));
    }

    /// <summary>Both font systems dispose their faces; the mapping goes with the first.</summary>
    public void Dispose()
    {
        using var _ = _lock.EnterScope();
        if (_disposed) return;
        _disposed = true;
        _font.Dispose();
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}
