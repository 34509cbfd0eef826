using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

/// <summary>Every word of the match screen is large enough and stands out from what lies behind it.</summary>
public sealed class MatchReadabilityTests
{
    private static readonly Rgba Paper = Rgba.Hex("#FFF6E5");

    /// <summary>At 540 × 960 a canvas unit is half a window pixel: 34 units make capitals of about 12 px.</summary>
    private const float SmallestSize = 34;

    /// <summary>Relative luminance as the web's contrast guideline defines it.</summary>
    public static double Luminance(Rgba c)
    {
        static double Channel(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    public static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static Rgba Over(Rgba top, Rgba under)
    {
        float a = top.A / 255f;
        byte Mix(byte t, byte u) => (byte)MathF.Round(t * a + u * (1 - a));
        return new Rgba(Mix(top.R, under.R), Mix(top.G, under.G), Mix(top.B, under.B));
    }

    /// <summary>The plain fill the text is drawn on: the nearest filled box among its own object and ancestors, over the paper.</summary>
    private static Rgba Behind(Text text)
    {
        for (var o = text.GameObject; o is not null; o = o.Parent)
        {
            if (o.GetComponent<Image>() is not { } img) continue;
            // The only picture words sit on here is the speech bubble, which is white.
            if (img.Sprite is not null) return Rgba.White;
            if (img.Color.A > 0) return Over(img.Color, Paper);
        }
        return Paper;
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_text_of_the_match_and_result_is_large_enough_and_reads_on_its_background(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        var texts = rig.Find(MatchScenePart.RootName).GetComponentsInChildren<Text>(includeInactive: true).ToList();
        Assert.True(texts.Count > 10);
        foreach (var t in texts)
        {
            string what = $"'{t.Value}' ({t.GameObject.Path})";
            Assert.True(t.FontSize >= SmallestSize, $"{what} is {t.FontSize} units");
            // Large text (24 px and up, or bold from about 19 px) needs 3 : 1, the rest 4.5 : 1.
            bool large = t.FontSize >= 48 || (t.Bold && t.FontSize >= 38);
            double ratio = Contrast(t.Color, Behind(t));
            Assert.True(ratio >= (large ? 3 : 4.5), $"{what}: contrast {ratio:F2} on {Behind(t)}");
        }
    }
}
