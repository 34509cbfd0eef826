namespace MofuruReversi.Desktop.Art;

/// <summary>
/// The paper the whole game sits on: warm cream, a faint vignette, a little grain and a quiet dot
/// pattern. It is painted at the size it is shown (the pattern scales with it), so it stays sharp
/// and costs no more memory than the window needs.
/// </summary>
public static class BackgroundArt
{
    public static Raster Paper(int w = 1080, int h = 1920)
    {
        var r = new Raster(w, h);
        float cx = w / 2f, cy = h * 0.45f, maxD = MathF.Sqrt(cx * cx + (h - cy) * (h - cy));
        var px = r.Px;
        Parallel.For(0, h, y =>
        {
            var rng = new Random(7 + y);
            for (int x = 0; x < w; x++)
            {
                float dx = x - cx, dy = (y - cy) * 0.8f;
                float t = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) / maxD, 0, 1);
                t = t * t * (1.4f - 0.4f * t);
                var c = Palette.Paper.Lerp(Palette.PaperEdge, t);
                float grain = ((float)rng.NextDouble() - 0.5f) * 0.018f;
                int i = (y * w + x) * 4;
                px[i] = Math.Clamp(c.R + grain, 0, 1);
                px[i + 1] = Math.Clamp(c.G + grain, 0, 1);
                px[i + 2] = Math.Clamp(c.B + grain * 1.2f, 0, 1);
                px[i + 3] = 1;
            }
        });
        // A quiet polka pattern of tiny disks, the game's motif, barely darker than the paper;
        // laid out on the 1920-high reference canvas (a wide window is only wider) and scaled to the painted size.
        var dot = new Col(0.85f, 0.66f, 0.45f, 0.10f);
        float s = h / 1920f, step = 96 * s, radius = MathF.Max(1f, 7 * s), reach = radius + 3;
        for (int row = 0; row * step < h + step; row++)
            for (int col = 0; col * step < w + step; col++)
            {
                float x = col * step + (row % 2 == 0 ? 0 : step / 2), y = row * step + 24 * s;
                r.Fill(Raster.Circle(x, y, radius), dot, x - reach, y - reach, x + reach, y + reach);
            }
        return r;
    }
}
