using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Desktop.Tests.Fonts;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Scenes;

namespace MofuruReversi.Desktop.Tests.Art;

/// <summary>
/// The smallest words painted into the match's pictures, measured as a player at 540 × 960
/// sees them: the badges' and result ribbons' English subtitles and the "YOU" tag. The picture is painted with
/// and without words; the pixels that differ are the letters.
/// </summary>
public sealed class SmallWordsTests
{
    /// <summary>Window pixels per canvas unit at 540 × 960.</summary>
    private const float WindowScale = 540f / 1080f;

    public static TheoryData<string, float, float> Pictures => new()
    {
        // name, on-screen height of the picture in canvas units, top of the band (fraction of the picture) holding the small words
        { SpriteNames.TurnYouJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.TurnYouWhiteJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.TurnCpuJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.TurnCpuWhiteJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.TurnBlackJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.TurnWhiteJp, MatchScenePart.TurnBadgeHeight, 0.58f },
        { SpriteNames.MarkerYou, 50, 0f },
        // The result ribbons stand 420 units tall; their subtitles sit in the band's lower part.
        { SpriteNames.ResultYouWinJp, 420, 0.6f },
        { SpriteNames.ResultCpuWinJp, 420, 0.6f },
        { SpriteNames.ResultDrawJp, 420, 0.6f },
    };

    [TestFontTheory]
    [MemberData(nameof(Pictures))]
    public void Small_words_are_at_least_12_pixels_tall_and_meet_the_contrast_guideline(string name, float canvasHeight, float bandTop)
    {
        var source = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(TestFonts.Find(TestFonts.Bold)));
        Assert.True(Artwork.TryPaint(name, new TextPainter([source], [source], fauxBold: false), out var worded));
        Artwork.TryPaint(name, TextPainter.None, out var bare);
        float toWindow = canvasHeight * WindowScale / worded.Height;

        int first = int.MaxValue, last = -1;
        var ratios = new List<double>();
        for (int y = (int)(bandTop * worded.Height); y < worded.Height; y++)
        {
            int inked = 0;
            for (int x = 0; x < worded.Width; x++)
            {
                int i = (y * worded.Width + x) * 4;
                float d = 0;
                for (int c = 0; c < 3; c++) d += MathF.Abs(worded.Px[i + c] - bare.Px[i + c]);
                if (d < 0.3f) continue;
                inked++;
                ratios.Add(Contrast(OverPaper(worded.Px, i), OverPaper(bare.Px, i)));
            }
            if (inked < 2) continue;
            first = Math.Min(first, y);
            last = y;
        }
        Assert.True(last >= 0, $"'{name}' shows no small words");
        float tall = (last - first + 1) * toWindow;
        Assert.True(tall >= 12, $"'{name}': its small words are {tall:F1} px tall");
        // The glyphs' cores (not their anti-aliased edges) against the fill right under them.
        ratios.Sort();
        double core = ratios[(int)(ratios.Count * 0.9)];
        Assert.True(core >= 4.5, $"'{name}': contrast {core:F2}");
    }

    private static readonly (float R, float G, float B) Paper = (1f, 246 / 255f, 229 / 255f);

    private static (float R, float G, float B) OverPaper(float[] px, int i)
    {
        float a = px[i + 3];
        return (px[i] + Paper.R * (1 - a), px[i + 1] + Paper.G * (1 - a), px[i + 2] + Paper.B * (1 - a));
    }

    private static double Contrast((float R, float G, float B) a, (float R, float G, float B) b)
    {
        static double Channel(float s) => s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        static double L((float R, float G, float B) c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

/// <summary>A theory that runs when the DejaVu test fonts are installed (scripts/setup-system.sh installs them).</summary>
public sealed class TestFontTheoryAttribute : TheoryAttribute
{
    public TestFontTheoryAttribute()
    {
        if (!TestFonts.Available) Skip = "DejaVu fonts are not installed (fonts-dejavu-core)";
    }
}
