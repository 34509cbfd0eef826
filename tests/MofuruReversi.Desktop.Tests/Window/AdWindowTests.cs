/*
 * Plays one whole rewarded-video round in a real game process on a virtual display, once for each
 * language. WatchForAHeart prepares a save one video short of the daily limit, starts the game on
 * it and then works step by step. It finds a button in the latest layout report, clicks it, and
 * waits for a report that shows the expected result. Each step uses the layout returned by the one
 * before, so the order of the steps cannot be changed freely. Texts are compared with the Words of
 * the language, and screenshots are checked for size after the game has quit.
 */
using System.Text.Json;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The test-ad network in the real window, in each language: the marked banner in the bottom
/// strip, the title's "+" opening the rewarded-video offer, the video counting down to its
/// reward, the heart it restores with its notice, and the offer at today's limit. Each screen
/// is checked through the layout report and saved to artifacts/screenshots/ as ad-NAME-LANG.png.
/// </summary>
[Collection("window")]
public sealed class AdWindowTests : IDisposable
{
    /// <summary>
    /// These prefixes are joined with an element's name and matched against the end of its path in
    /// the report. The offer and the notice both have an OkButton, so the card's name is needed to
    /// tell them apart.
    /// </summary>
    private const string Life = "TitleHeader/Life/";
    private const string Offer = "HeartOfferCanvas/RewardVideoOffer/Card/";
    private const string Notice = "HeartOfferCanvas/LifeNotice/Card/";
    private const string Video = "TestAdRewardedVideo/";
    /// <summary>
    /// Covers one click and its result, including the whole countdown of the video; starting the
    /// game has a longer limit of its own.
    /// </summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Holds the save and the game's config, data and state folders. The test framework makes a new
    /// instance for each test, so the two languages do not share a save.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-ads-window").FullName;

    public sealed record Words(string Code, string Banner, string Ask, string Earned, string Restored, string Limit);

    private static readonly Words Japanese = new("ja", "これはテスト広告です", "動画を見てライフを1つ回復しますか？", "報酬を獲得しました",
        "ライフが回復しました", "今日はもう動画でライフを回復できません。また明日見てね！");

    private static readonly Words English = new("en", "This is a test ad", "Watch a video to restore one heart?", "Reward earned",
        "A heart has been restored.", "No more videos for hearts today. See you tomorrow!");

    [WindowFact]
    public void In_Japanese_a_watched_test_video_gives_a_heart() => WatchForAHeart(Japanese);

    [WindowFact]
    public void In_English_a_watched_test_video_gives_a_heart() => WatchForAHeart(English);

    private void WatchForAHeart(Words w)
    {
        // Three hearts and nine videos already watched today: one more reaches the limit.
        var save = Path.Combine(_tmp, "save");
        Directory.CreateDirectory(save);
        // The block closes the store before the game process starts and opens the same save.
        using (var store = SqliteSaveStore.Open(SaveDataLocation.SaveFilePath(save)))
        {
            store.SetInt(SaveDataManager.RecordType_SaveDataVersion, 1);
            store.SetInt(SaveDataManager.RecordType_Life, 3);
            store.SetInt(SaveDataManager.RecordType_WatchPointAddedVideoTimes, 9);
            // Dates the last daily reset today, so that the nine videos count towards today's
            // limit.
            store.SetInt(SaveDataManager.RecordType_DailyBonusResettedDateTime, DailyBonus.GetTodayInt(TimeProvider.System));
        }
        // Disposal runs in reverse order, so the game ends before the display it draws on.
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp), "--window", "540x960", "--lang", w.Code, "--data-dir", save);
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var shots = new List<string>();
        void Shot(string name)
        {
            var path = Path.Combine(RepoPaths.Screenshots, $"ad-{name}-{w.Code}.png");
            game.Capture(path);
            shots.Add(path);
        }
        JsonElement WaitFor(string what, Func<JsonElement, bool> condition) => game.WaitFor(_tmp, condition, StepTimeout, what);
        // The position comes from the layout passed in, so that must be the latest one. A missing
        // or disabled button fails here with its name, rather than as a timeout after a useless
        // click.
        JsonElement ClickAndWait(JsonElement layout, string button, string what, Func<JsonElement, bool> condition)
        {
            var spot = ButtonAt(layout, button) ?? throw new InvalidOperationException($"{button} is not on screen:\n{layout}");
            Assert.True(spot.Interactable, $"{button} cannot be pressed");
            mouse.Click(spot.X, spot.Y);
            return WaitFor(what, condition);
        }

        // Waits for the button and the banner together, as both must be in the first screenshot.
        var layout = game.WaitFor(_tmp, l => ButtonAt(l, Life + "RecoverButton") is not null && Text(l, "TestAdBanner/Banner/Line") == w.Banner,
            TimeSpan.FromSeconds(40), "the title with its banner and the + button");
        Assert.Equal("x3", Text(layout, Life + "LifeText"));
        Thread.Sleep(300);
        Shot("banner");

        layout = ClickAndWait(layout, Life + "RecoverButton", "the offer", l => ButtonAt(l, Offer + "YesButton") is not null);
        Assert.Equal(w.Ask, Text(layout, Offer + "MessageText"));
        Thread.Sleep(300);
        Shot("offer");

        layout = ClickAndWait(layout, Offer + "YesButton", "the video", l => ButtonAt(l, Video + "CloseButton") is not null);
        // Takes the picture while the video is still counting down, before the reward text
        // appears.
        Thread.Sleep(1500);
        Shot("video");
        // The reward text replaces the countdown in the same element. Closing waits for it,
        // because the heart checked below is for a video watched to its end.
        layout = WaitFor("the reward", l => Text(l, Video + "Card/Countdown") == w.Earned);
        Shot("video-end");

        layout = ClickAndWait(layout, Video + "CloseButton", "the heart's notice", l => ButtonAt(l, Notice + "OkButton") is not null);
        Assert.Equal(w.Restored, Text(layout, Notice + "MessageText"));
        // Three hearts from the save plus the one just earned.
        Assert.Equal("x4", Text(layout, Life + "LifeText"));
        Thread.Sleep(300);
        Shot("notice");

        // Waits for the notice to be gone, so that the next click reaches the title's button.
        layout = ClickAndWait(layout, Notice + "OkButton", "the title again", l => ButtonAt(l, Notice + "OkButton") is null);
        // The video just watched was the tenth of the day. The same button now opens the offer
        // with an OK button and no Yes.
        layout = ClickAndWait(layout, Life + "RecoverButton", "the offer at today's limit", l => ButtonAt(l, Offer + "OkButton") is not null);
        Assert.Equal(w.Limit, Text(layout, Offer + "MessageText"));
        Assert.Null(ButtonAt(layout, Offer + "YesButton"));
        Thread.Sleep(300);
        Shot("limit");

        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        foreach (var path in shots) Assert.Equal((540, 960), PngSize(path));
    }

    public void Dispose()
    {
        // A folder that cannot be deleted, for example because a file is still in use, does not
        // fail the test.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
