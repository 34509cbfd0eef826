using System.Numerics;

namespace MofuruReversi.Desktop.Art;

/// <summary>A signed distance in pixels at a point: negative inside the shape.</summary>
public delegate float Sdf(float x, float y);

/// <summary>The colour of a paint at a point.</summary>
public delegate Col Paint(float x, float y);

/// <summary>
/// A CPU canvas of premultiplied float RGBA pixels for painting the game's pictures: shapes are
/// signed distance functions (which gives clean anti-aliased edges at any size), filled with a
/// colour or a paint and composited "over".
/// </summary>
public sealed class Raster
{
    public Raster(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Premultiplied R, G, B, A per pixel, row by row.</summary>
    public float[] Px { get; }

    /// <summary>Fills a shape; <paramref name="soft"/> widens the edge (pixels) for blurred shapes.</summary>
    public void Fill(Sdf shape, Col color, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue, float soft = 1f) =>
        Fill(shape, (_, _) => color, x0, y0, x1, y1, soft);

    public void Fill(Sdf shape, Paint paint, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue, float soft = 1f)
    {
        if (x0 == 0 && y0 == 0 && x1 == float.MaxValue && y1 == float.MaxValue)
        {
            if (Bounds(shape, soft) is not { } b) return;
            (x0, y0, x1, y1) = b;
        }
        int ix0 = Math.Max(0, (int)MathF.Floor(x0 - soft - 1)), iy0 = Math.Max(0, (int)MathF.Floor(y0 - soft - 1));
        int ix1 = Math.Min(Width, (int)MathF.Ceiling(Math.Min(x1 + soft + 1, Width))), iy1 = Math.Min(Height, (int)MathF.Ceiling(Math.Min(y1 + soft + 1, Height)));
        if (ix1 <= ix0 || iy1 <= iy0) return;
        float inv = 1f / MathF.Max(soft, 1e-3f);
        void Row(int y)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = ix0; x < ix1; x++)
            {
                float px = x + 0.5f;
                float d = shape(px, py);
                float cov = Math.Clamp(0.5f - d * inv, 0f, 1f);
                if (cov <= 0f) continue;
                Blend(row + x, paint(px, py), cov);
            }
        }
        // Rows are independent, so large fills spread over the cores.
        if ((long)(ix1 - ix0) * (iy1 - iy0) > 40_000) Parallel.For(iy0, iy1, Row);
        else for (int y = iy0; y < iy1; y++) Row(y);
    }

    /// <summary>
    /// The box a shape covers, found on a coarse grid (the distance tells how far a grid point
    /// can be from the shape), or null when it covers nothing on this raster.
    /// </summary>
    public (float X0, float Y0, float X1, float Y1)? Bounds(Sdf shape, float soft = 1f)
    {
        const int step = 8;
        // Half the cell's diagonal, with room for distances that are only estimates.
        float reach = step * 1.1f + soft;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int gy = 0; gy * step < Height + step; gy++)
            for (int gx = 0; gx * step < Width + step; gx++)
            {
                float cx = gx * step + step / 2f, cy = gy * step + step / 2f;
                if (shape(cx, cy) >= reach) continue;
                minX = MathF.Min(minX, cx - step);
                minY = MathF.Min(minY, cy - step);
                maxX = MathF.Max(maxX, cx + step);
                maxY = MathF.Max(maxY, cy + step);
            }
        return minX == float.MaxValue ? null : (MathF.Max(0, minX), MathF.Max(0, minY), MathF.Min(Width, maxX), MathF.Min(Height, maxY));
    }

    /// <summary>Composites a coverage mask (0–1 per pixel) placed at (<paramref name="ox"/>, <paramref name="oy"/>).</summary>
    public void FillMask(float[] mask, int mw, int mh, int ox, int oy, Paint paint)
    {
        for (int y = 0; y < mh; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < mw; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= Width) continue;
                float cov = mask[y * mw + x];
                if (cov <= 0f) continue;
                Blend(ty * Width + tx, paint(tx + 0.5f, ty + 0.5f), Math.Min(cov, 1f));
            }
        }
    }

    public void FillMask(float[] mask, int mw, int mh, int ox, int oy, Col color) => FillMask(mask, mw, mh, ox, oy, (_, _) => color);

    /// <summary>Draws another raster over this one at an offset.</summary>
    public void Draw(Raster src, int ox, int oy, float opacity = 1f)
    {
        for (int y = 0; y < src.Height; y++)
        {
            int ty = y + oy;
            if (ty < 0 || ty >= Height) continue;
            for (int x = 0; x < src.Width; x++)
            {
                int tx = x + ox;
                if (tx < 0 || tx >= Width) continue;
                int s = (y * src.Width + x) * 4, d = (ty * Width + tx) * 4;
                float sa = src.Px[s + 3] * opacity;
                if (sa <= 0) continue;
                float k = 1 - sa;
                Px[d] = src.Px[s] * opacity + Px[d] * k;
                Px[d + 1] = src.Px[s + 1] * opacity + Px[d + 1] * k;
                Px[d + 2] = src.Px[s + 2] * opacity + Px[d + 2] * k;
                Px[d + 3] = sa + Px[d + 3] * k;
            }
        }
    }

    private void Blend(int pixel, Col c, float coverage)
    {
        int i = pixel * 4;
        float a = c.A * coverage;
        if (a <= 0f) return;
        float k = 1f - a;
        Px[i] = c.R * a + Px[i] * k;
        Px[i + 1] = c.G * a + Px[i + 1] * k;
        Px[i + 2] = c.B * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>The alpha channel as a mask (for shadows and outlines of what was painted).</summary>
    public float[] AlphaMask()
    {
        var m = new float[Width * Height];
        for (int i = 0; i < m.Length; i++) m[i] = Px[i * 4 + 3];
        return m;
    }

    // ---- shapes (signed distance in pixels) ----

    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse; the distance is approximate but exact enough for an anti-aliased edge.</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float dx = (x - cx) / rx, dy = (y - cy) / ry;
        float k = MathF.Sqrt(dx * dx + dy * dy);
        if (k < 1e-6f) return -MathF.Min(rx, ry);
        // Distance along the gradient of the implicit function.
        float gx = dx / rx, gy = dy / ry;
        float g = MathF.Sqrt(gx * gx + gy * gy);
        return (k - 1) * k / MathF.Max(g, 1e-6f);
    };

    public static Sdf RoundRect(float x, float y, float w, float h, float r)
    {
        float cx = x + w / 2, cy = y + h / 2, hx = w / 2, hy = h / 2;
        r = MathF.Min(r, MathF.Min(hx, hy));
        return (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx + r, qy = MathF.Abs(py - cy) - hy + r;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        };
    }

    /// <summary>A line segment with round ends, <paramref name="r"/> half its thickness.</summary>
    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / MathF.Max(bax * bax + bay * bay, 1e-6f), 0, 1);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    };

    /// <summary>A stroked circular arc from angle <paramref name="a0"/> to <paramref name="a1"/> (radians, y down), round caps.</summary>
    public static Sdf Arc(float cx, float cy, float radius, float a0, float a1, float halfWidth)
    {
        float mid = (a0 + a1) / 2, span = MathF.Abs(a1 - a0) / 2;
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float ang = MathF.Atan2(dy, dx);
            float diff = MathF.IEEERemainder(ang - mid, MathF.Tau);
            if (MathF.Abs(diff) <= span)
                return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - radius) - halfWidth;
            float e0x = cx + MathF.Cos(a0) * radius, e0y = cy + MathF.Sin(a0) * radius;
            float e1x = cx + MathF.Cos(a1) * radius, e1y = cy + MathF.Sin(a1) * radius;
            float d0 = MathF.Sqrt((x - e0x) * (x - e0x) + (y - e0y) * (y - e0y));
            float d1 = MathF.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
            return MathF.Min(d0, d1) - halfWidth;
        };
    }

    /// <summary>A closed polygon (points in order), exact signed distance.</summary>
    public static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    };

    /// <summary>A heart whose bounding box is centred at (cx, cy), <paramref name="size"/> wide.</summary>
    public static Sdf Heart(float cx, float cy, float size)
    {
        // Unit heart: tip at y = 0, lobes up to about y = 1.1, width about 1.2.
        float s = size / 1.2f;
        float baseY = cy + size * 0.46f;
        return (x, y) =>
        {
            float px = MathF.Abs(x - cx) / s, py = (baseY - y) / s;
            float d;
            if (py + px > 1f)
            {
                float dx = px - 0.25f, dy = py - 0.75f;
                d = MathF.Sqrt(dx * dx + dy * dy) - MathF.Sqrt(2f) / 4f;
            }
            else
            {
                float ax = px, ay = py - 1f;
                float m = 0.5f * MathF.Max(px + py, 0f);
                float bx = px - m, by = py - m;
                d = MathF.Sqrt(MathF.Min(ax * ax + ay * ay, bx * bx + by * by)) * MathF.Sign(px - py);
            }
            return d * s;
        };
    }

    public static Sdf Union(Sdf a, Sdf b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>A union whose seams are rounded over <paramref name="k"/> pixels (soft, organic outlines).</summary>
    public static Sdf SmoothUnion(float k, params Sdf[] shapes) => (x, y) =>
    {
        float d = shapes[0](x, y);
        for (int i = 1; i < shapes.Length; i++)
        {
            float b = shapes[i](x, y);
            float h = MathF.Max(k - MathF.Abs(d - b), 0) / k;
            d = MathF.Min(d, b) - h * h * k * 0.25f;
        }
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf cut) => (x, y) => MathF.Max(a(x, y), -cut(x, y));

    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));

    /// <summary>The shape grown (or shrunk, negative) by <paramref name="by"/> pixels.</summary>
    public static Sdf Grow(Sdf a, float by) => (x, y) => a(x, y) - by;

    public static Sdf Offset(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>The shape turned by <paramref name="radians"/> about (cx, cy).</summary>
    public static Sdf Rotate(Sdf a, float cx, float cy, float radians)
    {
        float c = MathF.Cos(-radians), s = MathF.Sin(-radians);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c - dy * s, cy + dx * s + dy * c);
        };
    }

    // ---- paints ----

    public static Paint Linear(float x0, float y0, Col c0, float x1, float y1, Col c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return (x, y) => c0.Lerp(c1, Math.Clamp(((x - x0) * dx + (y - y0) * dy) / len2, 0, 1));
    }

    public static Paint Radial(float cx, float cy, float r, Col inner, Col outer) => (x, y) =>
        inner.Lerp(outer, Math.Clamp(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / r, 0, 1));

    // ---- masks ----

    /// <summary>Blurs a mask in place (three box passes approximate a Gaussian of the given radius).</summary>
    public static void Blur(float[] mask, int w, int h, int radius)
    {
        if (radius <= 0) return;
        var tmp = new float[mask.Length];
        int r = Math.Max(1, radius / 2);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(mask, tmp, w, h, r, horizontal: true);
            BoxBlur(tmp, mask, w, h, r, horizontal: false);
        }
    }

    private static void BoxBlur(float[] src, float[] dst, int w, int h, int r, bool horizontal)
    {
        int n = horizontal ? w : h, lines = horizontal ? h : w;
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            float acc = 0;
            for (int i = -r; i <= r; i++) acc += At(i);
            for (int i = 0; i < n; i++)
            {
                dst[Index(i)] = acc * inv;
                acc += At(i + r + 1) - At(i - r);
            }

            float At(int i) => i < 0 || i >= n ? 0f : src[Index(i)];
            int Index(int i) => horizontal ? l * w + i : i * w + l;
        }
    }

    /// <summary>A mask grown by <paramref name="radius"/> pixels (outlines around text and shapes).</summary>
    public static float[] Dilate(float[] mask, int w, int h, float radius)
    {
        // Distance to the shape by a two-pass chamfer transform; edge pixels start at their
        // sub-pixel distance so the grown edge stays anti-aliased.
        const float Inf = 1e9f, D1 = 1f, D2 = 1.41421356f;
        var d = new float[mask.Length];
        for (int i = 0; i < d.Length; i++) d[i] = mask[i] >= 0.5f ? 0f : mask[i] > 0f ? 0.5f - mask[i] : Inf;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                float v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + D1);
                if (y > 0)
                {
                    v = MathF.Min(v, d[i - w] + D1);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + D2);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + D2);
                }
                d[i] = v;
            }
        for (int y = h - 1; y >= 0; y--)
            for (int x = w - 1; x >= 0; x--)
            {
                int i = y * w + x;
                float v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + D1);
                if (y < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + D1);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + D2);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + D2);
                }
                d[i] = v;
            }
        var result = new float[mask.Length];
        for (int i = 0; i < d.Length; i++) result[i] = MathF.Max(mask[i], Math.Clamp(radius + 0.5f - d[i], 0f, 1f));
        return result;
    }
}
