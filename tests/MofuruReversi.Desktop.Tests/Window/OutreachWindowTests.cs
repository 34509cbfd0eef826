/*
 * Checks the screens around the game itself in a real window: the house ad at launch, the support
 * screen and the review prompt, and that a missing ad service is logged to the file only. A test
 * starts a virtual display and, where needed, a local ad server, then launches the game with a
 * save folder under the temporary folder, so it begins without earlier records. ScreenFlow carries
 * the clicks, waits and screenshots, while the assertions read the layout the game reports. The
 * order of steps in Outreach matters, because the review prompt depends on how often the main
 * scene has loaded.
 */
using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The house ad at launch (from our own house-ad service), the support screen from the title's
/// support button and back, and the review prompt on the fourth main-scene load, in the real
/// window with real clicks, in each language; each screen saved to artifacts/screenshots/.
/// </summary>
[Collection("window")]
public sealed class OutreachWindowTests : IDisposable
{
    /// <summary>
    /// Code goes to the game as its --lang argument; the other values are the texts expected on
    /// screen in that language.
    /// </summary>
    public sealed record Words(string Code, string HouseAdTitle, string HouseAdYes, string Support, string Statistics, string Review);

    private static readonly Words Japanese = new("ja", "もふるの しんけいすいじゃく", "みてみる", "サポート", "せいせき", "レビューのおねがい");

    private static readonly Words English = new("en", "Mofuru Memory", "Take a look", "Support", "Statistics", "Would you review us?");

    /// <summary>
    /// The prefixes end in a slash and are completed with a child's name to address one element in
    /// the layout.
    /// </summary>
    private const string HouseAd = "OutreachCanvas/OwnAd/Dialog/Card/";
    private const string Review = "OutreachCanvas/ReviewDialog/Card/";
    private const string Support = "SupportCanvas/Support/";
    private const string DeveloperInfo = "DialogCanvas/DeveloperInfo/Card/";
    private const string SupportButton = "TitleCanvas/SupportButton";
    private const string StartButton = "TitleCanvas/Title/StartButton";

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-outreach").FullName;

    [WindowFact]
    public void In_Japanese_the_house_ad_the_support_screen_and_the_review_prompt_come_up_and_answer_clicks() => Outreach(Japanese);

    [WindowFact]
    public void In_English_the_house_ad_the_support_screen_and_the_review_prompt_come_up_and_answer_clicks() => Outreach(English);

    private void Outreach(Words w)
    {
        // The ad server must run before the game starts, since its address is passed on the
        // command line and the ad is fetched at launch.
        using var houseAds = HouseAdServer.Start(_tmp);
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "540x960", "--lang", w.Code, "--data-dir", Path.Combine(_tmp, "save"),
            "--set", "HouseAd:LocalServerUrl=" + houseAds.Url);
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var flow = new ScreenFlow(game, mouse, _tmp, w.Code);

        // First launch: the house ad, its picture fetched from the service.
        var layout = flow.Reach("the house ad", TimeSpan.FromSeconds(40), HouseAd + "YesButton", HouseAd + "NoButton");
        // The game shows the title with non-breaking spaces, so "Mofuru Memory" is expected with
        // U+00A0 between its two words.
        Assert.Equal(w.HouseAdTitle.Replace(' ', '\u00A0'), Text(layout, HouseAd + "TitleText"));
        Assert.Equal(w.HouseAdYes, Text(layout, HouseAd + "YesButton/Label"));
        Assert.Equal(houseAds.Url + "/appimage/memory", Picture(layout, HouseAd + "Picture/Image"));
        // Where the records come from is developers' text, not the product's.
        Assert.Null(Text(layout, HouseAd + "DebugRemoteText"));
        flow.Shot("housead");
        // The touch guard keeps the title from the pointer: a click on the support button does nothing, and the report says so.
        var covered = ButtonAt(layout, SupportButton)!.Value;
        Assert.False(covered.Interactable, "the support button is under the house ad's touch guard");
        // The mouse clicks the bare coordinates on purpose, because the button is expected not to
        // respond.
        mouse.Click(covered.X, covered.Y);
        flow.Settle();
        layout = game.Layout(_tmp);
        // Both checks are needed: the ad is still there, so the click did not close it, and the
        // support screen has not opened beneath it.
        Assert.NotNull(ButtonAt(layout, HouseAd + "NoButton"));
        Assert.Null(ButtonAt(layout, Support + "BackButton"));
        layout = flow.ClickAndReach(HouseAd + "NoButton", "the title", StartButton, SupportButton);
        Assert.Null(ButtonAt(layout, HouseAd + "NoButton"));

        // Three round trips to the support screen: the third return is the fourth main-scene load.
        for (int trip = 1; trip <= 3; trip++)
        {
            layout = flow.ClickAndReach(SupportButton, "the support screen",
                Support + "Buttons/StatsButton", Support + "Buttons/DeveloperButton", Support + "Buttons/SupportButton",
                Support + "Buttons/LicenseButton", Support + "Buttons/PrivacyButton", Support + "BackButton");
            Assert.Equal(w.Support, Text(layout, Support + "TitleText"));
            Assert.Equal(w.Statistics, Text(layout, Support + "Buttons/StatsButton/Label"));
            // The missing start button shows that the support screen has replaced the title and
            // does not merely lie over it.
            Assert.Null(ButtonAt(layout, StartButton));
            // The developer dialog is visited on the first trip only. Closing it returns to the
            // support screen, so all three trips leave by the same back button.
            if (trip == 1)
            {
                flow.Shot("support");
                flow.ClickAndReach(Support + "Buttons/DeveloperButton", "the developer information",
                    DeveloperInfo + "PrivacyPolicyButton", DeveloperInfo + "LicenseButton", DeveloperInfo + "CloseButton");
                flow.Shot("support-developer");
                flow.ClickAndReach(DeveloperInfo + "CloseButton", "the support screen again", Support + "BackButton");
            }
            // Click and wait are separate here because either of two screens may follow: the plain
            // title or the review prompt. The back button must also be gone, so that the old
            // screen is not taken for the new one.
            flow.Click(Support + "BackButton");
            layout = flow.WaitFor("the title after the support screen",
                l => ButtonAt(l, Support + "BackButton") is null && (ButtonAt(l, StartButton) is not null || ButtonAt(l, Review + "ReviewButton") is not null),
                ScreenFlow.StepTimeout);
            // No house ad again within the record's 60 minutes; the review prompt only on the fourth load.
            Assert.Null(ButtonAt(layout, HouseAd + "YesButton"));
            // The launch is load 1, and the returns from trips 1, 2 and 3 are loads 2, 3 and 4.
            // The equality checks both directions: no prompt after the first two trips, and a
            // prompt after the third.
            Assert.Equal(trip == 3, ButtonAt(layout, Review + "ReviewButton") is not null);
        }

        layout = flow.Reach("the review prompt", ScreenFlow.StepTimeout, Review + "ReviewButton", Review + "RequestButton", Review + "NotReviewButton");
        Assert.Equal(w.Review, Text(layout, Review + "TitleText"));
        flow.Shot("review");
        flow.ClickAndReach(Review + "NotReviewButton", "the title after the review prompt", StartButton, SupportButton);

        // The exit code can be read only once the process has ended, so the quit is asserted
        // first.
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        foreach (var name in flow.Shots)
        {
            Assert.Equal((540, 960), PngSize(name));
            Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
        }
    }

    /// <summary>
    /// Repeats the launch at 1280x720, since a layout that hides the developer text in the tall
    /// window could still show it in a wide one.
    /// </summary>
    [WindowTheory]
    [InlineData("ja")]
    [InlineData("en")]
    public void In_a_wide_window_the_house_ad_shows_no_developer_text(string language)
    {
        using var houseAds = HouseAdServer.Start(_tmp);
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "1280x720", "--lang", language, "--data-dir", Path.Combine(_tmp, "save"),
            "--set", "HouseAd:LocalServerUrl=" + houseAds.Url);
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var flow = new ScreenFlow(game, mouse, _tmp, "wide-" + language);
        var layout = flow.Reach("the house ad", TimeSpan.FromSeconds(40), HouseAd + "YesButton", HouseAd + "NoButton");
        Assert.Null(Text(layout, HouseAd + "DebugRemoteText"));
        Assert.False(ButtonAt(layout, StartButton)!.Value.Interactable, "the title is under the house ad's touch guard");
        flow.Shot("housead");
        flow.ClickAndReach(HouseAd + "NoButton", "the title", StartButton);
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        // Only one shot was taken, so the first entry is the house ad; its size must match the
        // --window argument.
        Assert.Equal((1280, 720), PngSize(flow.Shots[0]));
    }

    [WindowFact]
    public void Without_the_house_ad_service_the_console_shows_no_error_and_the_log_file_keeps_the_line()
    {
        using var display = XvfbDisplay.Start();
        int port;
        // The probe finds an unused port and is closed before the game starts, so nothing listens
        // there and the ad request is refused.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "540x960", "--lang", "ja", "--data-dir", Path.Combine(_tmp, "save"),
            "--set", "HouseAd:LocalServerUrl=http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var flow = new ScreenFlow(game, mouse, _tmp, "ja");
        // The start and support buttons are reached without closing an ad first, so the failed
        // request does not hold up the title.
        flow.Reach("the title", TimeSpan.FromSeconds(40), StartButton, SupportButton);
        var log = Path.Combine(_tmp, "state", "MofuruReversi", "game.log");
        // The request is answered (refused) within moments of the start.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (DateTime.UtcNow < deadline && !(File.Exists(log) && ReadShared(log).Contains("GetAppInfo Error", StringComparison.Ordinal))) Thread.Sleep(200);
        // The wait above ends silently at its deadline; a missing line is reported by the
        // assertion after the quit. Quitting first also means that both logs are checked after the
        // game has finished writing.
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");

        Assert.Contains("GetAppInfo Error", ReadShared(log), StringComparison.Ordinal);
        // The same text must be in the file and absent from the console output, and so must the
        // general failure prefix and the system's own wording.
        Assert.DoesNotContain("GetAppInfo Error", game.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("fail:", game.Log, StringComparison.Ordinal);
        Assert.DoesNotContain("Connection refused", game.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// The game may have the log open for writing while it is polled, so the file is opened with
    /// sharing that permits this; a stricter mode could make the read fail.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, is ignored, so leftovers in the
        // temporary folder do not fail a test that has passed.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
