/*
 * Plays the game as a separate process on a virtual display and judges it by the layout reports it
 * hands back. Two tests open one game through Open, whose Window bundles the process, the mouse
 * and the ScreenFlow; the room test starts a match server and plays two OnlineWindow clients
 * against each other. Each test alternates input with a wait for a named screen, so the steps
 * depend on their order. A layout is a snapshot: after a sleep or further input it has to be read
 * again before anything is asserted on it.
 */
using System.Globalization;
using System.Text.Json;
using MofuruReversi.Tests.Online.Support;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The places a player used to get stuck, in the real window with real keys and clicks: the
/// connecting strip that never went, keys that reached under a full-screen ad, a room question
/// that outlived its room, and a layout report that called covered buttons pressable. Screens
/// are saved to artifacts/screenshots/ as stranded-NAME-[wide-]LANG.png.
/// </summary>
[Collection("window")]
public sealed class StrandedPlayerWindowTests : IDisposable
{
    /// <summary>
    /// Paths into the layout report. Constants that end in a slash are prefixes to be joined with a
    /// control's name: MatchMenu + "TitleBackButton" gives
    /// "MatchMenuCanvas/Menu/Card/TitleBackButton". The others name one control in full.
    /// </summary>
    private const string StartButton = "TitleCanvas/Title/StartButton";
    private const string ModeDialog = "DialogCanvas/ModeDialog/Card/";
    private const string WaitOk = "WaitCanvas/WaitDialog/Card/OkButton";
    private const string Strip = "IndicatorCanvas/LoadingIndicator/DisplayText";
    private const string MenuButton = "Header/MenuButton";
    private const string MatchMenu = "MatchMenuCanvas/Menu/Card/";
    private const string TitleBack = "MatchMenuCanvas/TitleBack/Card/";
    private const string AdClose = "TestAdInterstitial/CloseButton";
    private const string Matching = "OnlineDialogCanvas/MatchingDialog/Card/";
    private const string CreateRoom = "OnlineDialogCanvas/CreateRoomDialog/Card/";
    private const string Notice = "NoticeCanvas/NoticeDialog/Card/";
    private const string OnlineButton = ModeDialog + "OnlineButton";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// folder and no save data passes from one case to the next.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-stranded").FullName;

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is closed on return, so
    /// the number can serve both ways: as an address where nothing answers, or as one for a server
    /// to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>No house-ad service, so no house ad comes between the title and the test.</summary>
    private static string[] NoHouseAd() => ["--set", "HouseAd:LocalServerUrl=http://127.0.0.1:" + FreePort().ToString(CultureInfo.InvariantCulture)];

    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(_tmp, name)).FullName;

    /// <summary>
    /// Owns the game process only. The display belongs to the test, which declares it first, so
    /// that the using order ends the game before its display.
    /// </summary>
    private sealed record Window(GameProcess Game, Mouse Mouse, ScreenFlow Flow, string Dir, int Width, int Height) : IDisposable
    {
        /// <summary>Real key strokes with the pointer over the window's middle.</summary>
        public void Keys(params string[] keys) => Mouse.Keys(Width / 2.0, Height / 2.0, keys);

        public JsonElement Layout() => Game.Layout(Dir);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Starts a game whose save data and layout reports stay in the folder called name. The test's
    /// own args come after the common ones.
    /// </summary>
    private Window Open(XvfbDisplay display, string name, string language, int width, int height, params string[] args)
    {
        var dir = Dir(name);
        var game = new GameProcess(GameEnvironment.For(display, dir),
            ["--window", $"{width}x{height}", "--lang", language, "--data-dir", Path.Combine(dir, "save"), .. NoHouseAd(), .. args]);
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60), game.Pid);
        // Keeps the screenshots of the two window shapes apart: 1280 × 720 in English gives
        // "wide-en", 540 × 960 gives "en".
        var tag = (width > height ? "wide-" : "") + language;
        return new Window(game, mouse, new ScreenFlow(game, mouse, dir, tag), dir, width, height);
    }

    /// <summary>
    /// Compares each screenshot's pixel size with the window size the test asked for, so a window
    /// that opened at another size, or changed size on the way, fails here.
    /// </summary>
    private static void AssertShots(Window w)
    {
        foreach (var shot in w.Flow.Shots) Assert.Equal((w.Width, w.Height), PngSize(shot));
    }

    [WindowTheory]
    [InlineData("ja", 540, 960)]
    [InlineData("en", 540, 960)]
    [InlineData("ja", 1280, 720)]
    [InlineData("en", 1280, 720)]
    public void Without_a_server_the_connecting_strip_goes_with_its_notice_and_stays_away_through_an_offline_match(string language, int width, int height)
    {
        // One screen size serves all rows: 1400 × 1000 has room for the 960 pixel height of the
        // tall window and the 1280 pixel width of the wide one.
        using var display = XvfbDisplay.Start(1400, 1000);
        // A port where nothing listens: the connection attempt never succeeds.
        using var w = Open(display, "strip", language, width, height, "--set", "NetworkConfig:DevelopmentServerPort=" + FreePort().ToString(CultureInfo.InvariantCulture));
        var flow = w.Flow;
        flow.Reach("the title", TimeSpan.FromSeconds(40), StartButton);
        flow.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
        var layout = flow.ClickAndReach(OnlineButton, "the connecting notice", WaitOk);
        Assert.NotNull(Text(layout, Strip));
        // Under the notice the mode dialog's buttons cannot be pressed, and the report says so.
        Assert.False(ButtonAt(layout, ModeDialog + "Offiline2PButton")!.Value.Interactable);
        flow.Shot("stranded-connecting");

        layout = flow.ClickAndReach(WaitOk, "the mode dialog after OK", ModeDialog + "Offiline2PButton");
        Assert.Null(Text(layout, Strip));
        flow.Shot("stranded-connecting-closed");

        flow.Click(ModeDialog + "Offiline2PButton");
        // Four highlighted squares are the four legal opening moves of Reversi, so the board is
        // ready for its first move; a pressable menu button shows that no dialog covers the match.
        layout = flow.WaitFor("the two-player match", l => Highlighted(l).Count == 4 && ButtonAt(l, MenuButton) is { Interactable: true }, ScreenFlow.StepTimeout);
        // Gives a strip that returns late the time to do so. The layout from the wait above is too
        // old to show it, hence the new one below.
        Thread.Sleep(1500);
        layout = w.Layout();
        Assert.Null(Text(layout, Strip));
        flow.Shot("stranded-offline-match");
        Assert.True(w.Game.Quit(TimeSpan.FromSeconds(20)));
        AssertShots(w);
    }

    /// <summary>
    /// The rows cover both languages in both window shapes, and each closes the ad with a different
    /// key sequence, so a failing row also tells which keys failed.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Closings => new()
    {
        { "ja", 540, 960, ["Escape"] },
        { "en", 540, 960, ["Return"] },
        { "ja", 1280, 720, ["space"] },
        { "en", 1280, 720, ["Tab", "Return"] },
    };

    [WindowTheory]
    [MemberData(nameof(Closings))]
    public void Keys_stay_with_the_title_back_ad_which_they_close_once_its_close_button_shows_and_the_title_follows(
        string language, int width, int height, string[] closing)
    {
        using var display = XvfbDisplay.Start(1400, 1000);
        using var w = Open(display, "ad-keys", language, width, height, "--quick-match", "black", "--still");
        var flow = w.Flow;
        // The interstitial loads a few seconds into the match.
        flow.Reach("the match", TimeSpan.FromSeconds(40), MenuButton);
        Thread.Sleep(TimeSpan.FromSeconds(3));
        var layout = flow.ClickAndReach(MenuButton, "the menu", MatchMenu + "TitleBackButton");
        Assert.False(ButtonAt(layout, MenuButton)!.Value.Interactable, "the header's menu button is under the menu's dim");
        layout = flow.ClickAndReach(MatchMenu + "TitleBackButton", "the title-back question", TitleBack + "YesButton", TitleBack + "NoButton");
        Assert.False(ButtonAt(layout, MatchMenu + "TitleBackButton")!.Value.Interactable, "the menu is under the question");
        // A plain click followed by a separate wait, because the ad is recognised by its countdown
        // text and has no button to wait for yet.
        flow.Click(TitleBack + "YesButton");
        layout = flow.WaitFor("the interstitial", l => Text(l, "TestAdInterstitial/Countdown") is { Length: > 0 }, ScreenFlow.StepTimeout);
        // The question is still there under the ad, but nothing of it can be pressed now.
        var no = ButtonAt(layout, TitleBack + "NoButton")!.Value;
        Assert.False(no.Interactable);
        Assert.False(ButtonAt(layout, TitleBack + "YesButton")!.Value.Interactable);

        // Before its close button shows, keys do nothing: neither close the ad nor reach the question.
        w.Keys("Escape", "Return", "space", "Tab", "Return", "ctrl+z");
        // Aims at the place where No was reported, although the ad now covers it. The checks below
        // then show that neither the keys nor this click answered the question.
        w.Mouse.Click(no.X, no.Y);
        Thread.Sleep(300);
        layout = w.Layout();
        // The countdown must still be there, which proves that the input above came before the
        // close button. An ad with a countdown shorter than these steps would fail here.
        Assert.NotNull(Text(layout, "TestAdInterstitial/Countdown"));
        Assert.NotNull(ButtonAt(layout, TitleBack + "NoButton"));

        layout = flow.Reach("the ad's close button", ScreenFlow.StepTimeout, AdClose);
        Assert.NotNull(ButtonAt(layout, TitleBack + "NoButton"));
        flow.Shot("stranded-interstitial");
        w.Keys(closing);
        // All three conditions are needed: the title can be pressed, the ad is gone, and the match
        // header has gone with it. The disc count of 0 below then confirms that no board is left
        // behind.
        layout = flow.WaitFor("the title after the ad",
            l => ButtonAt(l, StartButton) is { Interactable: true } && ButtonAt(l, AdClose) is null && ButtonAt(l, MenuButton) is null, ScreenFlow.StepTimeout);
        Assert.Equal(0, Disks(layout));
        flow.Settle();
        flow.Shot("stranded-title-after-ad");
        Assert.True(w.Game.Quit(TimeSpan.FromSeconds(20)));
        AssertShots(w);
    }

    [WindowFact]
    public async Task A_room_question_left_open_ends_with_the_room_when_the_second_player_enters()
    {
        // The server and both clients must share this one port, and the server is awaited before
        // either client starts.
        int port = FreePort();
        using var server = await MatchServerProcess.StartAsync(port);
        using var display = XvfbDisplay.Start();
        using var creator = new OnlineWindow(display, Dir("creator"), "ja", 0, port, NoHouseAd());
        using var joiner = new OnlineWindow(display, Dir("joiner"), "en", 600, port, NoHouseAd());
        foreach (var w in new[] { creator, joiner })
        {
            w.Reach("the title", StartButton);
            w.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
            w.ClickAndReach(OnlineButton, "the matching dialog", Matching + "CreateRoomButton", Matching + "EnterRoomButton");
        }

        creator.ClickAndReach(Matching + "CreateRoomButton", "the room dialog", CreateRoom + "BackButton");
        var layout = creator.WaitFor("the room id", l => Text(l, "RoomIdText") is { Length: > 0 });
        // Cannot be null, since the wait above ends only on a non-empty id. The joiner types this
        // same text further down.
        var roomId = Text(layout, "RoomIdText")!;
        layout = creator.ClickAndReach(CreateRoom + "BackButton", "the discard question", Notice + "YesButton", Notice + "NoButton");
        // Kept for its position: the test clicks there again after the button itself has gone.
        var yes = OnlineWindow.Find(layout, Notice + "YesButton")!.Value;
        Assert.False(OnlineWindow.Find(layout, CreateRoom + "CopyRoomIdButton")!.Value.Interactable, "the room dialog is under the question");
        creator.Shot("stranded-discard-question");

        joiner.ClickAndReach(Matching + "EnterRoomButton", "the entry dialog", "EnterRoomDialog/Card/EnterRoomButton");
        joiner.TypeInto("RoomIdInput", roomId);
        joiner.Keys("Return");

        // The match starts on both sides; the creator's question went with its room.
        foreach (var w in new[] { creator, joiner })
            w.WaitFor("the online match", l => OnlineWindow.Find(l, MenuButton) is not null && Disks(l) == 4, TimeSpan.FromSeconds(30));
        Thread.Sleep(400);
        layout = creator.Layout();
        // Asks for the button to be absent from the report, which is stricter than not being
        // pressable: a question merely covered by the match would still be listed and fail.
        Assert.Null(OnlineWindow.Find(layout, Notice + "YesButton"));
        Assert.Null(OnlineWindow.Find(layout, CreateRoom + "BackButton"));
        // A click where Yes stood and Enter, the question's key, act on nothing: the match goes on, no mode dialog.
        creator.ClickAt(yes);
        creator.Keys("Return");
        // Leaves time for a wrongly accepted click or key to take effect before the layout is
        // read.
        Thread.Sleep(1000);
        layout = creator.Layout();
        Assert.Null(OnlineWindow.Find(layout, OnlineButton));
        Assert.NotNull(OnlineWindow.Find(layout, MenuButton));
        // The joiner is checked too, because an answer taken by the creator's game could end the
        // match on the other side as well.
        Assert.NotNull(OnlineWindow.Find(joiner.Layout(), MenuButton));
        Assert.Null(OnlineWindow.Find(joiner.Layout(), "ErrorDialog/Card/OkButton"));
        creator.Shot("stranded-room-match");
        joiner.Shot("stranded-room-match");
        Assert.True(creator.Quit());
        Assert.True(joiner.Quit());
    }

    public void Dispose()
    {
        // Runs after the test's using locals have ended the games. A file that still cannot be
        // deleted leaves the folder behind instead of failing the test; exceptions other than
        // IOException still come through.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
