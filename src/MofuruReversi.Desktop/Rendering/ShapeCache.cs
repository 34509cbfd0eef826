/*
 * Draws filled, outlined and softly shadowed rounded rectangles by stretching small white textures
 * that are tinted at draw time. Fill, Outline and Shadow reject empty sizes, turn the radius and
 * width or feather into bounded whole pixels, and ask Get for the matching mask. Get builds a
 * missing mask once and keeps it, so position, size and colour never cause a new texture. Draw
 * then cuts the mask into nine pieces and records them in the DrawList.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Rounded rectangles drawn as nine slices of small cached masks (fill, outline ring, soft
/// shadow), one mask per corner radius in pixels, so any size costs nine sprite draws and no
/// new texture.
/// </summary>
internal sealed class ShapeCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Dictionary<long, Slices> _cache = new();

    public ShapeCache(GraphicsDevice device)
    {
        _device = device;
        var white = new Texture2D(device, 1, 1);
        white.SetData(new[] { Color.White });
        Pixel = white;
    }

    /// <summary>One white pixel.</summary>
    public Texture2D Pixel { get; }

    public int CachedMasks => _cache.Count;

    /// <summary>Fills a rounded rectangle (window pixels) with a premultiplied colour.</summary>
    public void Fill(DrawList batch, float x, float y, float w, float h, float radius, Color color)
    {
        // Tests every channel because the colour is premultiplied: zero alpha with non-zero RGB
        // still adds light when blended.
        if (w <= 0 || h <= 0 || color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0) return;
        int r = ClampRadius(radius, w, h);
        if (r <= 0)
        {
            batch.Draw(Pixel, new Vector2(x, y), null, color, 0, Vector2.Zero, new Vector2(w, h), SpriteEffects.None, 0);
            return;
        }
        Draw(batch, Get(0, r, 0), x, y, w, h, color);
    }

    public void Outline(DrawList batch, float x, float y, float w, float h, float radius, float width, Color color)
    {
        if (w <= 0 || h <= 0 || width <= 0) return;
        int r = ClampRadius(radius, w, h);
        // The ring grows inwards from the rectangle's edge, and a width such as 0.3 still gives a
        // one-pixel line.
        int lw = Math.Clamp((int)MathF.Round(width), 1, 64);
        Draw(batch, Get(1, r, lw), x, y, w, h, color);
    }

    /// <summary>A soft shadow the shape of the rounded rectangle, blurred over <paramref name="feather"/> pixels.</summary>
    public void Shadow(DrawList batch, float x, float y, float w, float h, float radius, float feather, Color color)
    {
        if (w <= 0 || h <= 0) return;
        int r = ClampRadius(radius, w, h);
        int f = Math.Clamp((int)MathF.Round(feather), 1, 48);
        Draw(batch, Get(2, r, f), x, y, w, h, color);
    }

    /// <summary>
    /// Callers must reject non-positive sizes first, since a negative upper bound makes Math.Clamp
    /// throw. A 9 by 30 shape asking for radius 8 gets 4.
    /// </summary>
    private static int ClampRadius(float radius, float w, float h) =>
        Math.Clamp((int)MathF.Round(radius), 0, (int)MathF.Floor(MathF.Min(w, h) / 2));

    private static void Draw(DrawList batch, Slices s, float x, float y, float w, float h, Color color)
    {
        // The mask extends past the shape by its padding on every side.
        float dx = x - s.Pad, dy = y - s.Pad, dw = w + 2 * s.Pad, dh = h + 2 * s.Pad;
        int k = s.Corner;
        float midW = MathF.Max(0, dw - 2 * k), midH = MathF.Max(0, dh - 2 * k);
        // When the shape is narrower than two corners, each corner shrinks to half and the middle
        // is skipped. A 10-pixel-wide shadow with radius 5 and feather 12 has pad 8 and corner 15,
        // so 26 pixels are split into 13 and 13.
        float cw = MathF.Min(k, dw / 2), ch = MathF.Min(k, dh / 2);
        int size = s.Texture.Width;
        Span<float> colX = [dx, dx + cw, dx + cw + midW];
        Span<float> colW = [cw, midW, cw];
        Span<int> srcX = [0, k, k + 2];
        Span<int> srcW = [k, 2, size - k - 2];
        Span<float> rowY = [dy, dy + ch, dy + ch + midH];
        Span<float> rowH = [ch, midH, ch];
        for (int row = 0; row < 3; row++)
        {
            if (rowH[row] <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                if (colW[col] <= 0) continue;
                var src = new Rectangle(srcX[col], srcX[row], srcW[col], srcW[row]);
                batch.Draw(s.Texture, new Vector2(colX[col], rowY[row]), src, color, 0, Vector2.Zero,
                    new Vector2(colW[col] / src.Width, rowH[row] / src.Height), SpriteEffects.None, 0);
            }
        }
    }

    private Slices Get(int kind, int r, int param)
    {
        // The fields cannot overlap while param stays below 65536; callers cap it at 64 or 48.
        long key = ((long)kind << 40) | ((long)r << 16) | (uint)param;
        if (_cache.TryGetValue(key, out var s)) return s;
        s = Build(kind, r, param);
        _cache[key] = s;
        return s;
    }

    private Slices Build(int kind, int r, int param)
    {
        // Margin around the shape inside the mask, which Draw adds back outside the rectangle;
        // feather 12 gives 8.
        int pad = kind == 2 ? param / 2 + 2 : 1;
        // The stretched middle of the mask must lie past every corner effect (arc, ring, blur).
        int corner = Math.Max(r, kind == 1 ? param : kind == 2 ? param / 2 + 1 : 0) + pad;
        // Two corners plus the two middle texels that Draw stretches. An outline of radius 20 and
        // width 3 has corner 21 and size 44, with a 36-pixel hole of radius 17.
        int size = 2 * corner + 2;
        var raster = new Raster(size, size);
        var outer = Raster.RoundRect(pad, pad, size - 2 * pad, size - 2 * pad, r);
        switch (kind)
        {
            case 0:
                raster.Fill(outer, Col.White);
                break;
            case 1:
                var inner = Raster.RoundRect(pad + param, pad + param, size - 2 * (pad + param), size - 2 * (pad + param), Math.Max(0, r - param));
                raster.Fill(Raster.Subtract(outer, inner), Col.White);
                break;
            default:
                raster.Fill(outer, Col.White, soft: param);
                break;
        }
        return new Slices(Textures.FromRaster(_device, raster, mipmaps: false), corner, pad);
    }

    public void Clear()
    {
        // Pixel is kept, so drawing can go on afterwards and Get rebuilds masks as needed.
        foreach (var s in _cache.Values) s.Texture.Dispose();
        _cache.Clear();
    }

    public void Dispose()
    {
        Clear();
        Pixel.Dispose();
    }

    private sealed record Slices(Texture2D Texture, int Corner, int Pad);
}
