namespace MofuruReversi.Desktop.Art;

/// <summary>The paper the whole game sits on: warm cream, a faint vignette, a little grain and a quiet dot pattern.</summary>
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
        // A quiet polka pattern of tiny disks, the game's motif, barely darker than the paper.
        var dot = new Col(0.85f, 0.66f, 0.45f, 0.10f);
        for (int row = 0; row * 96 < h + 96; row++)
            for (int col = 0; col * 96 < w + 96; col++)
            {
                float x = col * 96 + (row % 2 == 0 ? 0 : 48), y = row * 96 + 24;
                r.Fill(Raster.Circle(x, y, 7), dot, x - 10, y - 10, x + 10, y + 10);
            }
        return r;
    }
}
