using System.Text.Json;
using MofuruReversi.Desktop.Tests.Packaging;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The support screen's Licences and Privacy buttons open the texts in the game itself: read by
/// scrolling with the wheel, a drag and the keys, in the real window, in each language; each
/// view saved to artifacts/screenshots/.
/// </summary>
[Collection("window")]
public sealed class DocumentWindowTests : IDisposable
{
    public sealed record Words(string Code, string Licences, string Privacy, string FontsHeading, string MatchServer);

    private static readonly Words Japanese = new("ja", "ライセンス", "プライバシーポリシー", "このコンピュータのフォント（ゲームには入っていません）:", "マッチサーバー");

    private static readonly Words English = new("en", "Licences", "Privacy policy", "Fonts of this computer (not shipped with the game):", "match server");

    private const string Support = "SupportCanvas/Support/";
    private const string Document = "DialogCanvas/Document/Card/";
    private const int Rows = 32;

    // The text area's middle in a 540 × 960 window (canvas 540, 910 at half scale); a row is 20 pixels there.
    private const double AreaX = 270, AreaY = 455, RowPixels = 20;

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-documents").FullName;

    [WindowFact]
    public void In_Japanese_the_licences_list_every_shipped_package_and_the_privacy_policy_says_what_is_kept_and_sent() => Documents(Japanese);

    [WindowFact]
    public void In_English_the_licences_list_every_shipped_package_and_the_privacy_policy_says_what_is_kept_and_sent() => Documents(English);

    private void Documents(Words w)
    {
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "540x960", "--lang", w.Code, "--still", "--data-dir", Path.Combine(_tmp, "save"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var flow = new ScreenFlow(game, mouse, _tmp, w.Code);
        flow.Reach("the title", TimeSpan.FromSeconds(40), "TitleCanvas/SupportButton");
        flow.ClickAndReach("TitleCanvas/SupportButton", "the support screen", Support + "Buttons/LicenseButton", Support + "Buttons/PrivacyButton");

        // The licences: the wheel, a drag and the keys move the text.
        var layout = flow.ClickAndReach(Support + "Buttons/LicenseButton", "the licences", Document + "CloseButton");
        Assert.Equal(w.Licences, Text(layout, Document + "TitleText"));
        Assert.Null(ButtonAt(layout, Document + "WebButton"));
        int total = Total(layout);
        Assert.True(total > Rows, $"the licences fill one screen only ({total} lines)");
        Assert.Equal($"1–{Rows} / {total}", Text(layout, Document + "PositionText"));
        flow.Shot("licences");
        mouse.Wheel(AreaX, AreaY, -1);
        At(flow, 1 + 3, total, "one notch of the wheel toward the player");
        mouse.Drag(AreaX, AreaY + 100, AreaX, AreaY + 100 - 5 * RowPixels);
        At(flow, 4 + 5, total, "a drag up by five rows");
        mouse.Wheel(AreaX, AreaY, 2);
        At(flow, 9 - 6, total, "two notches away from the player");
        mouse.Keys(AreaX, AreaY, "End");
        At(flow, total - Rows + 1, total, "End");
        mouse.Keys(AreaX, AreaY, "Home");
        At(flow, 1, total, "Home");
        var licences = ReadAll(flow, mouse, total);

        // Every package the build ships, with its licence, and nothing else; the system's fonts named.
        var listed = ShippedPackages.Licences(licences);
        var shipped = ShippedPackages.Read();
        Assert.Equal(shipped.Select(p => $"{p.Key} {p.Value}").Order(StringComparer.OrdinalIgnoreCase),
            listed.Keys.Order(StringComparer.OrdinalIgnoreCase));
        Assert.All(listed, p => Assert.False(p.Value is "" or "not stated", $"{p.Key} shows no licence"));
        int fonts = licences.IndexOf(w.FontsHeading);
        Assert.True(fonts > 0, "no fonts heading");
        // "family (file)" for each face, up to the blank line that ends the list.
        var faces = string.Concat(licences.Skip(fonts + 1).TakeWhile(l => l.Length > 0));
        Assert.Matches(@"^ +\S.* \(/.+\)", faces);
        mouse.Keys(AreaX, AreaY, "Escape");
        flow.WaitFor("the support screen after Esc", l => ButtonAt(l, Document + "CloseButton") is null && ButtonAt(l, Support + "Buttons/PrivacyButton") is not null,
            ScreenFlow.StepTimeout);

        // The privacy policy: what is kept and sent, its web address at the end, a button for that page.
        layout = flow.ClickAndReach(Support + "Buttons/PrivacyButton", "the privacy policy", Document + "CloseButton", Document + "WebButton");
        Assert.Equal(w.Privacy, Text(layout, Document + "TitleText"));
        flow.Shot("privacy");
        var privacy = ReadAll(flow, mouse, Total(layout));
        var whole = string.Join('\n', privacy);
        foreach (var word in new[] { "save.db", "preferences.db", w.MatchServer })
            Assert.Contains(word, whole);
        Assert.Equal("https://mofuru.invalid/reversi/privacy", privacy[^1]);
        flow.Click(Document + "CloseButton");
        flow.WaitFor("the support screen after Close", l => ButtonAt(l, Document + "CloseButton") is null, ScreenFlow.StepTimeout);

        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        foreach (var name in flow.Shots)
        {
            Assert.Equal((540, 960), PngSize(name));
            Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
        }
    }

    /// <summary>"1–32 / 444" → 444.</summary>
    private static int Total(JsonElement layout) =>
        int.Parse(Text(layout, Document + "PositionText")!.Split('/')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);

    private static void At(ScreenFlow flow, int first, int total, string after) =>
        flow.WaitFor($"line {first} at the top after {after}",
            l => Text(l, Document + "PositionText") == $"{first}–{Math.Min(total, first + Rows - 1)} / {total}", ScreenFlow.StepTimeout);

    /// <summary>Every line of the text, page by page with Page Down, as the rows show them.</summary>
    private List<string> ReadAll(ScreenFlow flow, Mouse mouse, int total)
    {
        var lines = new string?[total];
        for (int top = 1; ;)
        {
            var layout = flow.WaitFor($"line {top} at the top", l => Text(l, Document + "PositionText")!.StartsWith($"{top}–", StringComparison.Ordinal), ScreenFlow.StepTimeout);
            for (int i = 0; i < Rows && top - 1 + i < total; i++)
                lines[top - 1 + i] = Text(layout, Document + $"TextArea/Line{i:00}");
            if (top + Rows - 1 >= total) break;
            mouse.Keys(AreaX, AreaY, "Next");
            top = Math.Min(top + Rows - 1, total - Rows + 1);
        }
        Assert.All(lines, l => Assert.NotNull(l));
        return lines.Select(l => l!).ToList();
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
