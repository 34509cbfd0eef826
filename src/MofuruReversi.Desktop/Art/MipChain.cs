namespace MofuruReversi.Desktop.Art;

/// <summary>
/// A picture ready for the graphics card: 8-bit premultiplied RGBA for every mip level, made off
/// the main thread so uploading is only a copy.
/// </summary>
public sealed class MipChain
{
    private MipChain(int width, int height, byte[][] levels)
    {
        Width = width;
        Height = height;
        Levels = levels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Level 0 is full size; each next one half as wide and high, down to 1 × 1.</summary>
    public byte[][] Levels { get; }

    /// <summary>A chain from levels already made (read back from the cache).</summary>
    public static MipChain FromLevels(int width, int height, byte[][] levels) => new(width, height, levels);

    /// <summary>Bytes in each of the first <paramref name="count"/> levels (fewer when the chain reaches 1 × 1 sooner).</summary>
    public static long[] LevelSizes(int width, int height, int count)
    {
        var sizes = new List<long>();
        int w = width, h = height;
        for (int i = 0; i < count; i++)
        {
            sizes.Add((long)w * h * 4);
            if (w == 1 && h == 1) break;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return sizes.ToArray();
    }

    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var l in Levels) n += l.Length;
            return n;
        }
    }

    public static MipChain From(Raster r, bool mipmaps = true) => From(r.Px, r.Width, r.Height, mipmaps);

    public static MipChain From(float[] px, int w, int h, bool mipmaps = true)
    {
        var levels = new List<byte[]> { ToBytes(px) };
        var level = px;
        int lw = w, lh = h;
        while (mipmaps && (lw > 1 || lh > 1))
        {
            (level, lw, lh) = Half(level, lw, lh);
            levels.Add(ToBytes(level));
        }
        return new MipChain(w, h, levels.ToArray());
    }

    private static byte[] ToBytes(float[] px)
    {
        var b = new byte[px.Length];
        for (int i = 0; i < b.Length; i++) b[i] = (byte)Math.Clamp((int)(px[i] * 255f + 0.5f), 0, 255);
        return b;
    }

    /// <summary>2 × 2 box filter; odd edges repeat their last pixel.</summary>
    private static (float[], int, int) Half(float[] src, int w, int h)
    {
        int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
        var dst = new float[nw * nh * 4];
        for (int y = 0; y < nh; y++)
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int c = 0; c < 4; c++)
                    dst[(y * nw + x) * 4 + c] = 0.25f * (src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c]
                                                         + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c]);
            }
        return (dst, nw, nh);
    }
}
