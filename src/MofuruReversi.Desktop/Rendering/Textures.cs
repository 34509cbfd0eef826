using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>Uploads painted pictures as textures, with a mip chain so they stay smooth when drawn small.</summary>
internal static class Textures
{
    public static Texture2D FromRaster(GraphicsDevice device, Raster raster, bool mipmaps = true) =>
        FromPremultiplied(device, raster.Px, raster.Width, raster.Height, mipmaps);

    public static Texture2D FromPremultiplied(GraphicsDevice device, float[] px, int w, int h, bool mipmaps)
    {
        var tex = new Texture2D(device, w, h, mipmaps, SurfaceFormat.Color);
        var level = px;
        int lw = w, lh = h;
        for (int i = 0; i < tex.LevelCount; i++)
        {
            tex.SetData(i, null, ToBytes(level), 0, lw * lh * 4);
            if (i + 1 >= tex.LevelCount) break;
            (level, lw, lh) = Half(level, lw, lh);
        }
        return tex;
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

    /// <summary>A copy of a painted picture turned grey and pale (a disabled button).</summary>
    public static float[] Greyed(float[] px)
    {
        var g = new float[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            float lum = 0.2126f * px[i] + 0.7152f * px[i + 1] + 0.0722f * px[i + 2];
            for (int c = 0; c < 3; c++)
            {
                float v = px[i + c] + (lum - px[i + c]) * 0.7f;
                g[i + c] = v + (a - v) * 0.35f;
            }
            g[i + 3] = a;
        }
        return g;
    }

    /// <summary>A copy moved towards white by <paramref name="amount"/> (a hovered button).</summary>
    public static float[] Lightened(float[] px, float amount)
    {
        var l = new float[px.Length];
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = px[i + 3];
            for (int c = 0; c < 3; c++) l[i + c] = px[i + c] + (a - px[i + c]) * amount;
            l[i + 3] = a;
        }
        return l;
    }
}
