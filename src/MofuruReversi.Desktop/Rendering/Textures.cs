using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>Uploads painted pictures as textures, with a mip chain so they stay smooth when drawn small.</summary>
internal static class Textures
{
    public static Texture2D FromRaster(GraphicsDevice device, Raster raster, bool mipmaps = true) =>
        Upload(device, MipChain.From(raster, mipmaps));

    public static Texture2D Upload(GraphicsDevice device, MipChain chain)
    {
        var tex = new Texture2D(device, chain.Width, chain.Height, chain.Levels.Length > 1, SurfaceFormat.Color);
        for (int i = 0; i < tex.LevelCount && i < chain.Levels.Length; i++)
            tex.SetData(i, null, chain.Levels[i], 0, chain.Levels[i].Length);
        return tex;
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
