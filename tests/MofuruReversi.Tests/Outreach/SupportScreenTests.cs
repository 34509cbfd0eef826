/*
 * Drives the support screen the way a player would: by clicks and keys on object paths, with
 * checks on what is shown and which addresses reach the URL opener. Most tests enter through
 * StartAtSupport or repeat its steps, since the house ad has to be settled and a frame has to pass
 * before the support scene is active. Small fakes replace the browser and the screen capture, so a
 * test decides when, and whether, they succeed. Other tests check label sizes and the rule for
 * which addresses count as web pages.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Support;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Framework;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Outreach;

/// <summary>The support screen, reached from the title; the URL opener records what would open.</summary>
public sealed class SupportScreenTests
{
    private const string Buttons = SupportScene.CanvasName + "/Support/Buttons/";
    private const string Back = SupportScene.CanvasName + "/Support/BackButton";
    private const string Stats = "DialogCanvas/StatsDialog";
    private const string DeveloperInfo = "DialogCanvas/DeveloperInfo";
    private const string Document = "DialogCanvas/Document";

    /// <summary>
    /// Leaves the rig in the support scene. Null links fall back to the shared Outreach.Links.
    /// </summary>
    private static MatchRig StartAtSupport(SupportLinks? links = null)
    {
        var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()), links);
        // The ad's request to the refused port has to finish first, so that nothing from it is
        // still under way when the title is clicked.
        rig.AwaitHouseAd();
        rig.Click(Outreach.SupportButton);
        // The click only asks for the scene; it becomes active during this tick.
        rig.Tick();
        Assert.Equal(SupportScene.SceneName, rig.Scene.Name);
        return rig;
    }

    [Fact]
    public void Its_buttons_open_the_pages_and_overlays_and_back_returns_to_the_title()
    {
        using var rig = StartAtSupport();
        // The licences and the privacy policy are read in the game; only the privacy policy's web button goes to the browser.
        rig.Click(Buttons + "LicenseButton");
        Assert.True(rig.IsShown(Document));
        Assert.False(rig.IsShown(Document + "/Card/WebButton"));
        rig.Click(Document + "/Card/CloseButton");
        Assert.False(rig.IsShown(Document));
        rig.Click(Buttons + "SupportButton");
        rig.Click(Buttons + "PrivacyButton");
        Assert.True(rig.IsShown(Document));
        rig.Click(Document + "/Card/WebButton");
        // By keys: Tab moves the ring from Close to the web button and Enter presses it; the arrows scroll meanwhile.
        rig.Key(GameKey.Down);
        rig.Key(GameKey.Tab);
        rig.Key(GameKey.Enter);
        // One press of Down moved the first position from 1 to 2, and pressing the web button by
        // Enter neither closed the document nor scrolled it back.
        Assert.StartsWith("2–", rig.TextAt(Document + "/Card/PositionText"));
        rig.Click(Document + "/Card/CloseButton");
        Assert.False(rig.IsShown(Document));
        // In order: the inquiry form from the support button, then the privacy policy twice, once
        // by click and once by Enter. The licence button added nothing, as its text is read in the
        // game.
        Assert.Equal([Outreach.Links.InquiryFormUrl, Outreach.Links.PrivacyPolicyUrl, Outreach.Links.PrivacyPolicyUrl],
            rig.Opened().Select(u => u.OriginalString));

        // The save manager is reached through the host, which has to be entered first. The number
        // is saved before the overlay opens, so the overlay must read it at that point.
        using (rig.Host.Enter()) SaveDataManager.Require(rig.Host).SaveOnlineBattleNum(7);
        rig.Click(Buttons + "StatsButton");
        Assert.True(rig.IsShown(Stats));
        Assert.Equal("7", rig.TextAt(Stats + "/Card/Value0"));
        rig.Click(Stats + "/Card/CloseButton");
        Assert.False(rig.IsShown(Stats));

        rig.Click(Buttons + "DeveloperButton");
        Assert.True(rig.IsShown(DeveloperInfo));
        rig.Click(DeveloperInfo + "/Card/PrivacyPolicyButton");
        rig.Click(DeveloperInfo + "/Card/LicenseButton");
        // Skips the three addresses checked above. From this overlay the licence does open in the
        // browser, unlike from the button on the support screen.
        Assert.Equal([Outreach.Links.PrivacyPolicyUrl, Outreach.Links.LicenseUrl], rig.Opened().Skip(3).Select(u => u.OriginalString));
        rig.Click(DeveloperInfo + "/Card/CloseButton");
        Assert.False(rig.IsShown(DeveloperInfo));

        rig.Click(Back);
        rig.Tick();
        Assert.Equal(MireloScene.SceneName, rig.Scene.Name);
        Assert.True(rig.IsShown(Menus.StartButton));
        Assert.True(rig.IsShown(Outreach.SupportButton));
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_label_of_the_screen_and_its_overlays_fits_its_box(string language)
    {
        using var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()), language: language);
        // LoadNow swaps the scene at once, so this test needs no click, tick or wait for the house
        // ad.
        rig.Host.SceneManager.LoadNow(SupportScene.SceneName);
        foreach (var t in rig.Scene.FindComponents<Text>())
        {
            var box = t.RectTransform.LayoutRect;
            // Each label is measured with its own size, weight and line limit against the box the
            // layout gave it, so a longer translation fails here with its path in the message.
            Assert.True(TextFit.Fits(t.Value, t.FontSize, t.Bold, box.Width, box.Height, t.MaxLines),
                $"'{t.Value}' at {t.FontSize} does not fit {box.Width}×{box.Height} ({t.GameObject.Path})");
        }
    }

    [Fact]
    public void Addresses_that_are_not_web_pages_are_refused()
    {
        // Each address has a scheme other than http or https, so every route to the opener should
        // end in a refusal.
        using var rig = StartAtSupport(new SupportLinks
        {
            LicenseUrl = "javascript:alert(1)",
            InquiryFormUrl = "ftp://mofuru.test/inquiry",
            PrivacyPolicyUrl = "file:///etc/passwd",
        });
        rig.Click(Buttons + "SupportButton");
        rig.Click(Buttons + "PrivacyButton");
        rig.Click(Document + "/Card/WebButton");
        // The overlay stays open after a refused address and has to be closed by hand.
        rig.Click(Document + "/Card/CloseButton");
        rig.Click(Buttons + "DeveloperButton");
        rig.Click(DeveloperInfo + "/Card/PrivacyPolicyButton");
        rig.Click(DeveloperInfo + "/Card/LicenseButton");
        Assert.Empty(rig.Opened());
        // Four refusals: the inquiry form, the privacy policy from the document, then the privacy
        // policy and the licence from the developer overlay. Each attempt logs its own warning,
        // even for an address refused before.
        Assert.Equal(4, rig.Logs.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("refused to open", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Surrounding spaces and upper case are accepted. Being absolute is not enough: on Unix, .NET
    /// parses a rooted path such as /reversi/privacy as a file address, so the scheme has to be
    /// checked as well.
    /// </summary>
    [Theory]
    [InlineData("https://mofuru.test/privacy", true)]
    [InlineData("http://127.0.0.1:3002/page?a=1", true)]
    [InlineData(" https://mofuru.test/ ", true)]
    [InlineData("HTTPS://MOFURU.TEST/", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:support@mofuru.test", false)]
    [InlineData("/reversi/privacy", false)]
    [InlineData("mofuru.test/privacy", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_are_web_pages(string? address, bool web) =>
        Assert.Equal(web, WebPage.IsWebAddress(address, out _));

    /// <summary>Writes a small file, <see cref="Delay"/> frames after being asked, as a window's capture would.</summary>
    private sealed class SlowCapture : IScreenCapture
    {
        /// <summary>
        /// Captures asked for but not yet written, each with the frames it still has to wait.
        /// </summary>
        private readonly List<(string Path, int Frames)> _due = new();
        private int _shots;

        public int Delay { get; set; }

        /// <summary>
        /// True means only that the capture was accepted; the file does not exist until Frame
        /// writes it.
        /// </summary>
        public bool CapturePng(string path)
        {
            _due.Add((path, Delay));
            return true;
        }

        public void Frame()
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = _due.Count - 1; i >= 0; i--)
            {
                var (path, frames) = _due[i];
                // With a delay of 3, the first three calls count 3, 2, 1 down to 0 and the fourth
                // writes the file.
                if (frames > 0) { _due[i] = (path, frames - 1); continue; }
                File.WriteAllText(path, "shot " + ++_shots);
                _due.RemoveAt(i);
            }
        }
    }

    [Fact]
    public void The_share_button_replaces_image_png_in_the_data_folder_and_waits_for_it()
    {
        using var folder = new TempFolder();
        var capture = new SlowCapture { Delay = 3 };
        // Built without the rig, because the test needs its own data folder and its own order of
        // capture and tick.
        using var host = GameApp.CreateHost(new GameAppOptions { DataDirectory = folder.Path, Language = "en" }, new GameHostOptions
        {
            RethrowComponentExceptions = true,
            ConfigureAppServices = s => s.AddSingleton<IScreenCapture>(capture),
        });
        host.SceneManager.LoadNow(SupportScene.SceneName);
        var scene = host.SceneManager.ActiveScene!;
        var share = scene.FindComponent<ShareSNSButton>()!;
        var done = scene.Find(SupportScene.CanvasName + "/Support/ShareDoneText")!;
        var target = Path.Combine(folder.Path, "image.png");
        // An earlier picture is put in place so that its removal can be seen; left there, it could
        // pass for the new one.
        File.WriteAllText(target, "old");

        void Tick()
        {
            // The capture goes first, so a file written in this frame is already there when the
            // host ticks.
            capture.Frame();
            host.Tick(TimeSpan.FromMilliseconds(16));
        }

        Tick();
        share.button.Click();
        Assert.False(File.Exists(target), "the old picture goes first");
        Assert.True(share.IsCapturing);
        // These three ticks only use up the delay, so there is no file yet and the button must
        // still be waiting.
        for (int i = 0; i < 3; i++) Tick();
        Assert.True(share.IsCapturing);
        Assert.False(done.ActiveSelf);
        // The fourth tick writes the file; the fifth leaves the button a further frame to notice
        // it and show the message.
        Tick();
        Tick();
        Assert.False(share.IsCapturing);
        Assert.True(done.ActiveSelf);
        Assert.Equal("Saved to " + target, done.GetRequiredComponent<Text>().Value);
        Assert.Equal("shot 1", File.ReadAllText(target));
    }

    /// <summary>
    /// Fails at once with a completed task, so the notice is up straight after the click, without a
    /// tick.
    /// </summary>
    private sealed class NoBrowser : IUrlOpener
    {
        public Task<bool> OpenAsync(Uri url) => Task.FromResult(false);
    }

    /// <summary>A browser that answers when the test says so.</summary>
    private sealed class LateBrowser : IUrlOpener
    {
        /// <summary>
        /// Stays pending until the test sets a result, which holds the click's outcome open across
        /// frames.
        /// </summary>
        public TaskCompletionSource<bool> Answer { get; } = new();
        public Task<bool> OpenAsync(Uri url) => Answer.Task;
    }

    [Fact]
    public void Contact_shows_the_address_when_the_browser_fails_frames_after_the_click()
    {
        const string Notice = "DialogCanvas/LinkNotice";
        var browser = new LateBrowser();
        using var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()),
            more: s => s.AddSingleton<IUrlOpener>(browser));
        rig.AwaitHouseAd();
        rig.Click(Outreach.SupportButton);
        rig.Tick();
        rig.Click(Buttons + "SupportButton");
        rig.Tick();
        // While the browser has not answered, a frame passing must not be taken for a failure.
        Assert.False(rig.IsShown(Notice));
        browser.Answer.SetResult(false);
        // The screen handles the answer on the loop, so the notice is checked after a tick.
        rig.Tick();
        Assert.True(rig.IsShown(Notice));
        Assert.Equal(Outreach.Links.InquiryFormUrl, rig.TextAt(Notice + "/Card/AddressText"));
    }

    [Theory]
    [InlineData("en", "No browser opened", "Copied")]
    [InlineData("ja", "ブラウザがひらけません", "コピーしました")]
    public void Contact_without_a_browser_shows_the_address_with_a_button_that_copies_it(string language, string caption, string copied)
    {
        const string Notice = "DialogCanvas/LinkNotice";
        using var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()), language: language,
            more: s => s.AddSingleton<IUrlOpener>(new NoBrowser()));
        rig.AwaitHouseAd();
        rig.Click(Outreach.SupportButton);
        rig.Tick();
        Assert.False(rig.IsShown(Notice));
        rig.Click(Buttons + "SupportButton");
        Assert.True(rig.IsShown(Notice));
        Assert.Equal(caption, rig.TextAt(Notice + "/Card/TitleText"));
        Assert.Equal(Outreach.Links.InquiryFormUrl, rig.TextAt(Notice + "/Card/AddressText"));
        // The copy button must hold the key focus as soon as the notice opens, before any key is
        // pressed.
        Assert.Equal(rig.Find(Notice + "/Card/CopyButton").Path, rig.Component<DialogKeyRouter>().Focused?.GameObject.Path);
        rig.Click(Notice + "/Card/CopyButton");
        Assert.Equal(Outreach.Links.InquiryFormUrl, rig.Host.AppServices.GetRequiredService<IClipboard>().GetText());
        Assert.Equal(copied, rig.TextAt(Notice + "/Card/CopyButton/Label"));
        rig.Key(GameKey.Escape);
        Assert.False(rig.IsShown(Notice));
        // Escape must close the notice alone; the support button still showing proves that the
        // same key press did not also leave the screen.
        Assert.True(rig.IsShown(Buttons + "SupportButton"));
    }
}
