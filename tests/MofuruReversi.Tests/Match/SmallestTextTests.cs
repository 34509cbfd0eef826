/*
 * Checks that the texts the game shows keep their set size in the smallest window. One test starts
 * the title or a quick match, collects the visible texts and measures each against its own box;
 * the other runs the mascot's talk lines against the bubble's box. Both rely on TextFit.Fits, an
 * estimate from character widths, so a failure is a prediction that the label would shrink, not a
 * rendered result.
 */
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Ads;
using MofuruReversi.Tests.Dialogs;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Match;

/// <summary>
/// At the smallest window, 360 × 640, a canvas unit is a third of a pixel: a text set at 36 units
/// and fitting its box there is drawn at 12 px, the smallest the game draws.
/// </summary>
public sealed class SmallestTextTests
{
    /// <summary>
    /// In canvas units: 36 / 3 = 12 px.
    /// </summary>
    private const float SmallestSize = 36;

    private const string Bubble = MatchScenePart.RootName + "/MatchCanvas/Mascot/Bubble/MessageText";

    /// <summary>The developer overlays are off in the product; their small print is for developers only.</summary>
    private static bool Developer(Text t) => t.GameObject.Path.Contains("NetworkStatus", StringComparison.Ordinal)
        || t.GameObject.Path.Contains("DebugGame", StringComparison.Ordinal) || t.GameObject.Name == "DebugRemoteText";

    public static TheoryData<string, string> Screens => new()
    {
        { "ja", "title" }, { "en", "title" }, { "ja", "match" }, { "en", "match" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_is_set_at_12_px_or_more_in_the_smallest_window(string language, string screen)
    {
        using var rig = screen == "title" ? HeartOfferTests.WithHearts(2, language: language) : MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        // The caption has to be on screen, or the filter on active objects below would leave it
        // out unnoticed.
        if (screen == "title") Assert.True(rig.IsShown(TitleHeader + "/Life/NextHeartCaption"));
        var texts = rig.Scene.FindComponents<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.Value.Length > 0 && !Developer(t)).ToList();
        // Without a lower bound, a scene that showed no text would pass the loop below with
        // nothing checked.
        Assert.True(texts.Count >= 4, string.Join(", ", texts.Select(t => t.GameObject.Path)));
        foreach (var t in texts)
        {
            Assert.True(t.FontSize >= SmallestSize, $"'{t.Value}' ({t.GameObject.Path}) is {t.FontSize} units");
            var box = t.RectTransform.LayoutRect;
            Assert.True(TextFit.Fits(t.Value, t.FontSize, t.Bold, box.Width, box.Height, t.MaxLines),
                $"'{t.Value}' at {t.FontSize} does not fit {box.Width}×{box.Height} ({t.GameObject.Path}): it would shrink");
        }
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_trivia_line_fits_the_bubble_without_shrinking(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        var text = rig.Find(Bubble).GetRequiredComponent<Text>();
        var box = text.RectTransform.LayoutRect;
        Assert.True(text.FontSize >= SmallestSize);
        foreach (var line in TalkUI.random_talks)
        {
            var value = language == "ja" ? line.Ja : line.En;
            Assert.True(TextFit.Fits(value, text.FontSize, text.Bold, box.Width, box.Height, text.MaxLines), $"'{value}' would shrink");
        }
    }
}
