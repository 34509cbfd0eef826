/*
 * Drives real game windows on a virtual X display through online play, against match server
 * processes that the tests start, stop and kill themselves. A test walks its windows from the
 * title with ToMatching or OnlineFromTheTitle, acts by clicks and keys, and judges the outcome
 * from the layout the game reports. A layout is a snapshot, so after an action the code waits for
 * a new one instead of reading the old. AssertShots quits the windows and checks their
 * screenshots, so it comes after the last use of a window. The window folders lie under one
 * temporary folder, which Dispose deletes.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json;
using MofuruReversi.Tests.Online.Support;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;
using static MofuruReversi.Desktop.Tests.Window.OnlineWindow;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// Online play in real game windows against the real match server, by real clicks and keys;
/// every online dialog is saved to artifacts/screenshots/ as online-NAME-LANG.png.
/// </summary>
[Collection("window")]
public sealed class OnlineWindowTests : IDisposable
{
    private const string StartButton = "TitleCanvas/Title/StartButton";
    private const string OnlineButton = "ModeDialog/Card/OnlineButton";
    /// <summary>
    /// The constants ending in a slash are prefixes: a child's name is appended to give its full
    /// path, as in Matching + "BackButton".
    /// </summary>
    private const string Matching = "OnlineDialogCanvas/MatchingDialog/Card/";
    private const string CreateRoom = "OnlineDialogCanvas/CreateRoomDialog/Card/";
    private const string EnterRoom = "OnlineDialogCanvas/EnterRoomDialog/Card/";
    private const string WaitRandom = "OnlineDialogCanvas/WaitRandomMatchingDialog/Card/";
    private const string TimeoutOk = "OnlineDialogCanvas/TimeoutRandomMatchingDialog/Card/OkButton";
    private const string Notice = "NoticeCanvas/NoticeDialog/Card/";
    private const string ErrorCard = "NoticeCanvas/ErrorDialog/Card/";
    private const string MaintenanceCard = "NoticeCanvas/MaintenanceDialog/Card/";
    private const string ResultOk = "ResultWindow/OkButton";
    private const string PassButton = "Header/PassButton";
    /// <summary>
    /// The server receives this value in its environment and AnnounceMaintenance sends it as the
    /// bearer token, so both must use the same constant.
    /// </summary>
    private const string AdminToken = "window-test-token";

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests do not share this folder.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-online-window").FullName;

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is closed on return, so
    /// that a server can then bind the same number.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Takes the ports from the caller instead of choosing them, because a window may be given the
    /// port before the server runs, and a second server may have to come up on the port of the
    /// first.
    /// </summary>
    private static Task<MatchServerProcess> StartServer(int port, int adminPort) =>
        MatchServerProcess.StartAsync(port, environment: new Dictionary<string, string>
        {
            ["ADMIN_TOKEN"] = AdminToken,
            ["ADMIN_PORT"] = adminPort.ToString(CultureInfo.InvariantCulture),
        });

    /// <summary>
    /// Switches maintenance on through the server's admin port. A refused request throws here, so
    /// the test fails at the cause and not later while waiting for the notice.
    /// </summary>
    private static async Task AnnounceMaintenance(int adminPort)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{adminPort}/maintenance")
        {
            Content = new StringContent("{\"maintenance_switch\":true,\"begin_maintenance_date\":\"2030-01-01 03:00\"}"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", AdminToken);
        (await http.SendAsync(request)).EnsureSuccessStatusCode();
    }

    /// <summary>
    /// CreateDirectory also accepts a folder that exists already, so it is the differing names that
    /// keep the windows' folders apart.
    /// </summary>
    private string Dir(string name) => Directory.CreateDirectory(Path.Combine(_tmp, name)).FullName;

    /// <summary>
    /// Needs a server that answers: without one the last click leads to the wait dialog or an
    /// error, and the wait for the matching buttons fails.
    /// </summary>
    private static void ToMatching(OnlineWindow w)
    {
        w.Reach("the title", StartButton);
        w.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
        w.ClickAndReach(OnlineButton, "the matching dialog", Matching + "RandomMatchingButton", Matching + "BackButton");
    }

    /// <summary>START, then online, until <paramref name="what"/> is up with its OK.</summary>
    private static JsonElement OnlineFromTheTitle(OnlineWindow w, string what)
    {
        w.Reach("the title", StartButton);
        w.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
        return w.ClickAndReach(OnlineButton, what, ErrorCard + "OkButton");
    }

    [WindowFact]
    public async Task Two_windows_meet_in_a_room_whose_id_is_copied_and_pasted_and_play_a_whole_match()
    {
        // Both numbers are fixed first, since the server, the two windows and the later
        // maintenance call must agree on them.
        int port = FreePort(), adminPort = FreePort();
        using var server = await StartServer(port, adminPort);
        using var display = XvfbDisplay.Start();
        // Using variables are disposed in reverse order, so the windows go before the display they
        // draw on and the server they talk to.
        using var creator = new OnlineWindow(display, Dir("creator"), "ja", 0, port);
        using var joiner = new OnlineWindow(display, Dir("joiner"), "en", 600, port);

        ToMatching(creator);
        ToMatching(joiner);
        var layout = creator.ClickAndReach(Matching + "CreateRoomButton", "the room dialog", CreateRoom + "CopyRoomIdButton", CreateRoom + "BackButton");
        // The dialog's buttons being up does not prove that the id has arrived, so a non-empty
        // text is waited for separately.
        layout = creator.WaitFor("the room id", l => Text(l, "RoomIdText") is { Length: > 0 });
        var roomId = Text(layout, "RoomIdText")!;
        // Both windows are on one display and so share its clipboard. Under X11 the program that
        // copied the text serves it to others, so the creator has to keep running until the joiner
        // has pasted.
        creator.ClickAndReach(CreateRoom + "CopyRoomIdButton", "the copied notice", Notice + "OkButton");
        Assert.Equal("ルームIDをコピーしました", Text(creator.Layout(), Notice + "ContentText"));
        creator.Click(Notice + "OkButton");

        joiner.ClickAndReach(Matching + "EnterRoomButton", "the entry dialog", EnterRoom + "EnterRoomButton", EnterRoom + "BackButton");
        joiner.KeysInto("RoomIdInput", "ctrl+v");
        layout = joiner.WaitFor("the pasted id", l => Field(l, "RoomIdInput") is { Text.Length: > 0 });
        // Comparing with the id read from the creator's layout covers the copy and the paste
        // together; an id cut short or altered on the way fails here.
        Assert.Equal(roomId, Field(layout, "RoomIdInput")!.Value.Text);
        // Return submits the entry in place of a click on the dialog's button, so the keyboard
        // path is covered too.
        joiner.Keys("Return");

        Play(creator, joiner, l => Find(l, ResultOk) is not null, "the match's end");
        var (a, b) = (creator.Layout(), joiner.Layout());
        Assert.Equal(Disks(a), Disks(b));
        // The windows run in different languages, so the last three characters of the picture
        // names are cut off before comparing; what remains must be equal on both sides.
        Assert.Equal(Picture(a, "ResultImage")![..^3], Picture(b, "ResultImage")![..^3]);
        creator.Shot("online-result");
        joiner.Shot("online-result");

        // Sent while both windows still show the result, so the notice has to reach them without
        // any click.
        await AnnounceMaintenance(adminPort);
        foreach (var w in new[] { creator, joiner })
        {
            layout = w.WaitFor("the maintenance notice", l => Find(l, MaintenanceCard + "OkButton") is not null);
            // The main text is Japanese in both windows; the English window adds its translation
            // in a separate line, checked below.
            Assert.Equal("メンテナンス中です。しばらくお待ち下さい", Text(layout, MaintenanceCard + "ContentText"));
        }
        Thread.Sleep(400);
        creator.Shot("online-maintenance");
        joiner.Shot("online-maintenance");
        Assert.Equal("The server is under maintenance. Please wait a while.", Text(joiner.Layout(), MaintenanceCard + "EnglishLine"));

        // The keyboard focus going to the other window is the app's pause; coming back, its resume.
        creator.Focus();
        joiner.Focus();
        creator.Focus();
        // The creator has the focus, loses it to the joiner and gets it back, so its log must show
        // the pause before the resume. The joiner gains the focus first and then loses it, which
        // gives the opposite order.
        PauseLines(creator, "pause=True", "pause=False");
        PauseLines(joiner, "pause=False", "pause=True");
        AssertShots(creator, joiner);
    }

    [WindowFact]
    public async Task Two_windows_meet_by_random_matching_and_whichever_quits_mid_match_leaves_the_other_told_and_sent_to_the_title()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var display = XvfbDisplay.Start();
        using var ja = new OnlineWindow(display, Dir("ja"), "ja", 0, server.Port);
        using var en = new OnlineWindow(display, Dir("en"), "en", 600, server.Port);

        MeetByRandomMatching(ja, en);
        // Two moves each, every one seen on both boards.
        Play(ja, en, l => Disks(l) >= 8, "four moves");
        // The opening has 4 disks and a move adds one, so four moves give 8. Play does not click
        // in a window that already shows 8, so a fifth move would make this exact check fail.
        Assert.Equal((8, 8), (Disks(ja.Layout()), Disks(en.Layout())));
        // The window left behind is Japanese, so null is passed: no English line is expected.
        QuitAndTell(en, ja, null);

        // From the fresh title the one left behind matches again, and this time it is the one that quits.
        using var second = new OnlineWindow(display, Dir("en-again"), "en", 600, server.Port);
        MeetByRandomMatching(second, ja);
        // Play is not used here, so the opening board has to be awaited; without that the quit
        // could come before the match has begun.
        foreach (var w in new[] { ja, second }) w.WaitFor("the opening board", l => Disks(l) == 4);
        QuitAndTell(ja, second, "Your opponent has disconnected.");
        // The first window has already quit inside QuitAndTell, so this relies on Quit also
        // returning true for a game that has ended.
        AssertShots(ja, second);
    }

    /// <summary>
    /// The first window must be seen waiting before the other starts its search, which fixes who is
    /// found by whom. It returns without waiting for the board, so callers do that themselves.
    /// </summary>
    private static void MeetByRandomMatching(OnlineWindow first, OnlineWindow then)
    {
        ToMatching(first);
        ToMatching(then);
        first.Click(Matching + "RandomMatchingButton");
        first.WaitFor("the random wait", l => Text(l, WaitRandom + "ContentText") is not null);
        then.Click(Matching + "RandomMatchingButton");
    }

    /// <summary><paramref name="leaver"/> quits mid-match: <paramref name="stayer"/> is told, and its OK starts the scene afresh.</summary>
    private static void QuitAndTell(OnlineWindow leaver, OnlineWindow stayer, string? english)
    {
        // With no error up beforehand, the one awaited below must come from the other side's
        // quitting.
        Assert.Null(Find(stayer.Layout(), ErrorCard + "OkButton"));
        Assert.True(leaver.Quit(), "the game did not quit");
        var layout = stayer.Reach("the opponent-left error", ErrorCard + "OkButton");
        Assert.Equal("対戦相手が切断しました", Text(layout, ErrorCard + "ContentText"));
        // A null expectation means the line must be absent, as in a Japanese window.
        Assert.Equal(english, Text(layout, ErrorCard + "EnglishLine"));
        stayer.Shot("online-opponent-left");
        // The title, with no board behind it.
        layout = stayer.ClickAndReach(ErrorCard + "OkButton", "a fresh title", StartButton);
        Assert.Null(Find(layout, ErrorCard + "OkButton"));
        // No disks at all, not even the opening four, shows that the abandoned match was cleared
        // away and not just covered by the title.
        Assert.Equal(0, Disks(layout));
    }

    [WindowFact]
    public async Task Unusable_server_settings_and_a_server_wanting_another_version_each_say_why_in_both_languages()
    {
        using var display = XvfbDisplay.Start();
        // The later --set wins: the port the window was given is replaced by one that is no number.
        using (var ja = new OnlineWindow(display, Dir("bad-ja"), "ja", 0, 1, "--set", "NetworkConfig:DevelopmentServerPort=abc"))
        using (var en = new OnlineWindow(display, Dir("bad-en"), "en", 600, 1, "--set", "NetworkConfig:DevelopmentServerPort=abc"))
        {
            foreach (var w in new[] { ja, en })
            {
                var layout = OnlineFromTheTitle(w, "the bad-setting error");
                // Here the whole main text follows the window's language, unlike the server
                // errors, which keep Japanese there and put the English in a line of its own.
                string lead = w.Language == "ja" ? "サーバーの設定がただしくないため、オンラインたいせんはできません" : "The match server settings are not usable, so online play is off.";
                Assert.Equal(lead + "\nNetworkConfig:DevelopmentServerPort=abc is not a port number (0-65535); correct it to play online.",
                    Text(layout, ErrorCard + "ContentText"));
                w.Shot("online-bad-setting");
                // Only closed: the mode dialog stays, for offline play.
                layout = w.ClickAndReach(ErrorCard + "OkButton", "the mode dialog again", OnlineButton);
                Assert.Null(Find(layout, ErrorCard + "OkButton"));
            }
            // Runs inside the using block, because the windows must still exist to be asked to
            // quit; the next pair is opened only after these are disposed.
            AssertShots(ja, en);
        }

        // The server is told to want version 9, so the connection succeeds but the game is turned
        // away with the update message.
        using var server = await MatchServerProcess.StartAsync(environment: new Dictionary<string, string> { ["REVERSI_VERSION"] = "9" });
        using var jaOld = new OnlineWindow(display, Dir("old-ja"), "ja", 0, server.Port);
        using var enOld = new OnlineWindow(display, Dir("old-en"), "en", 600, server.Port);
        foreach (var (w, english) in new[] { (jaOld, (string?)null), (enOld, "Please update the app.") })
        {
            var layout = OnlineFromTheTitle(w, "the version error");
            Assert.Equal("アプリの更新を行ってください", Text(layout, ErrorCard + "ContentText"));
            Assert.Equal(english, Text(layout, ErrorCard + "EnglishLine"));
            w.Shot("online-version");
            // OK starts the scene afresh, back at the title.
            layout = w.ClickAndReach(ErrorCard + "OkButton", "the title", StartButton);
            // The mode dialog must be gone as well, in contrast to the bad-setting error, which
            // leaves it open.
            Assert.Null(Find(layout, OnlineButton));
        }
        AssertShots(jaOld, enOld);
    }

    /// <summary>The game's log shows a pause line ending <paramref name="first"/>, and after it one ending <paramref name="then"/>.</summary>
    private static void PauseLines(OnlineWindow w, string first, string then)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var lines = w.Log.Split('\n').Where(l => l.Contains("OnApplicationPause | pause=", StringComparison.Ordinal)).ToList();
            // The search starts from the last line with the first ending. With True, False, True
            // in the log and True wanted first, it starts at the third line, finds no False after
            // it and keeps waiting.
            int at = lines.FindLastIndex(l => l.EndsWith(first, StringComparison.Ordinal));
            if (at >= 0 && lines.Skip(at + 1).Any(l => l.EndsWith(then, StringComparison.Ordinal))) return;
            // Checked after the search, so the log is read at least once, and the failure shows
            // the pause lines that were found.
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no {first} then {then} in:\n{string.Join('\n', lines)}");
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Both windows play until each shows <paramref name="done"/>: on its own turn each clicks its
    /// first highlighted square, or the pass button.
    /// </summary>
    private static void Play(OnlineWindow a, OnlineWindow b, Func<JsonElement, bool> done, string what)
    {
        // Holds the disk count at which each window last clicked, with -1 for not yet. A click
        // takes time to show, so a window that acted at 4 disks is left alone until its count
        // changes; otherwise it would click twice for one turn.
        var actedAt = new Dictionary<OnlineWindow, int> { [a] = -1, [b] = -1 };
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (true)
        {
            bool allDone = true;
            foreach (var w in new[] { a, b })
            {
                var layout = w.Layout();
                // Evaluated afresh in each round: a finished window gets no more clicks, and the
                // loop ends only when both are finished in the same round.
                if (done(layout)) continue;
                allDone = false;
                int disks = Disks(layout);
                if (disks == actedAt[w]) continue;
                // Highlighted squares mark the window's own turn. Taking the first of them needs
                // no knowledge of the rules, since any legal move carries the match forward.
                if (Highlighted(layout) is [var square, ..])
                {
                    w.ClickAt(square);
                    actedAt[w] = disks;
                }
                else if (Find(layout, PassButton) is { Interactable: true } pass)
                {
                    // A pass adds no disk, but the count is kept per window, so the opponent can
                    // still act on the unchanged board. Its move then raises the count and frees
                    // this window again.
                    w.ClickAt(pass);
                    actedAt[w] = disks;
                }
            }
            if (allDone) return;
            // Both logs go into the message, because a stalled match can have its cause on either
            // side.
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no {what}:\n" + a.Log + "\n" + b.Log);
            Thread.Sleep(100);
        }
    }

    [WindowFact]
    public Task In_Japanese_every_online_dialog_is_reached_and_saved() => EveryDialog("ja", new(
        "サーバーと接続しています", "通信中...", "ルームID abc のルームは存在しません", "ルームを破棄しますか", "対戦相手を探しています",
        "サーバーと切断しました", null));

    /// <summary>
    /// The indicator, not-exists and searching texts are expected in Japanese here too; only the
    /// not-exists error has an English line beside it.
    /// </summary>
    [WindowFact]
    public Task In_English_every_online_dialog_is_reached_and_saved() => EveryDialog("en", new(
        "Connecting to the server", "通信中...", "ルームID abc のルームは存在しません", "Close this room?", "対戦相手を探しています",
        "Disconnected from the server.", "There is no room with the ID abc."));

    /// <summary>
    /// The texts expected in one language. NotExistsEnglish is null where no English line may
    /// appear.
    /// </summary>
    public sealed record Words(string Connecting, string Indicator, string NotExists, string Discard, string Searching,
        string Disconnected, string? NotExistsEnglish);

    /// <summary>One window through every online dialog: connecting before the server is up, matching, the room dialogs and their notices, the random wait, the lost server, the time-out and its offline game.</summary>
    private async Task EveryDialog(string language, Words words)
    {
        // The window gets its port before any server exists, and both servers started later must
        // listen on that same port.
        int port = FreePort(), adminPort = FreePort();
        using var display = XvfbDisplay.Start();
        // The short matching time-out lets the second search run out within the test. It holds for
        // the first search too, which must be captured and cut off before then.
        using var w = new OnlineWindow(display, Dir(language), language, 0, port, "--matching-timeout", "4");

        // No server yet: the wait dialog and the indicator stay while the connection is tried.
        w.Reach("the title", StartButton);
        w.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
        var layout = w.ClickAndReach(OnlineButton, "the wait dialog", "WaitDialog/Card/OkButton");
        Assert.Equal(words.Connecting, Text(layout, "WaitDialog/Card/ContentText"));
        Assert.Equal(words.Indicator, Text(layout, "LoadingIndicator/DisplayText"));
        w.Shot("online-connecting");

        using var server = await StartServer(port, adminPort);
        // Nothing is clicked after the server comes up, so the game itself must have kept trying
        // to connect.
        layout = w.Reach("the matching dialog once the server is up", Matching + "RandomMatchingButton", Matching + "CreateRoomButton", Matching + "EnterRoomButton");
        w.Shot("online-matching");

        w.ClickAndReach(Matching + "EnterRoomButton", "the entry dialog", EnterRoom + "EnterRoomButton");
        w.Shot("online-enter-room");
        w.TypeInto("RoomIdInput", "abc");
        // With the server held still, the sent request waits for its answer: back is greyed out meanwhile.
        server.Pause();
        // The finally block wakes the server even when the wait or the screenshot fails, so it is
        // not left stopped for the cleanup that follows.
        try
        {
            w.Keys("Return");
            w.WaitFor("back unresponsive while the answer is due", l => Find(l, EnterRoom + "BackButton") is { Interactable: false });
            Thread.Sleep(200);
            w.Shot("online-enter-pending");
        }
        finally
        {
            server.Resume();
        }
        layout = w.Reach("the not-exists error", ErrorCard + "OkButton");
        Assert.Equal(words.NotExists, Text(layout, ErrorCard + "ContentText"));
        Assert.Equal(words.NotExistsEnglish, Text(layout, ErrorCard + "EnglishLine"));
        w.Shot("online-not-exists");
        w.Click(ErrorCard + "OkButton");
        // Closing the error leaves the entry dialog open, and its back button must work again now
        // that the answer has come.
        w.ClickAndReach(EnterRoom + "BackButton", "the matching dialog again", Matching + "CreateRoomButton");

        w.ClickAndReach(Matching + "CreateRoomButton", "the room dialog", CreateRoom + "CopyRoomIdButton");
        w.WaitFor("the room id", l => Text(l, "RoomIdText") is { Length: > 0 });
        w.Shot("online-create-room");
        w.ClickAndReach(CreateRoom + "CopyRoomIdButton", "the copied notice", Notice + "OkButton");
        w.Shot("online-copied");
        w.Click(Notice + "OkButton");
        layout = w.ClickAndReach(CreateRoom + "BackButton", "the discard question", Notice + "YesButton", Notice + "NoButton");
        Assert.Equal(words.Discard, Text(layout, Notice + "ContentText"));
        w.Shot("online-discard");
        // Discarding the room leads back to the mode dialog and not to the matching dialog, so
        // going online has to be chosen again.
        w.ClickAndReach(Notice + "YesButton", "the mode dialog after discarding", OnlineButton);

        // Searching when the server goes away: the fatal error; its OK gives a fresh title.
        w.ClickAndReach(OnlineButton, "the matching dialog", Matching + "RandomMatchingButton");
        w.Click(Matching + "RandomMatchingButton");
        w.WaitFor("the random wait", l => Text(l, WaitRandom + "ContentText") == words.Searching);
        Thread.Sleep(400);
        w.Shot("online-random-wait");
        // Killed during the search, so the loss reaches the window as a broken connection while it
        // waits.
        await server.KillAsync();
        layout = w.Reach("the lost-server error", ErrorCard + "OkButton");
        Assert.Equal(words.Disconnected, Text(layout, ErrorCard + "ContentText"));
        w.Shot("online-disconnected");
        w.ClickAndReach(ErrorCard + "OkButton", "a fresh title", StartButton);

        // A search that times out: the offline game, which a server going away leaves alone.
        using var second = await StartServer(port, adminPort);
        w.ClickAndReach(StartButton, "the mode dialog", OnlineButton);
        w.ClickAndReach(OnlineButton, "the matching dialog", Matching + "RandomMatchingButton");
        w.Click(Matching + "RandomMatchingButton");
        w.Reach("the time-out notice", TimeoutOk);
        w.Shot("online-timeout");
        w.Click(TimeoutOk);
        // The first player has exactly four legal moves in the Reversi opening, so four
        // highlighted squares mean the board is up and it is the player's turn.
        w.WaitFor("the offline match", l => Highlighted(l).Count == 4);
        await second.KillAsync();
        // The absence of an error cannot be waited for, so this gives one time to appear. The same
        // four squares afterwards show that the match is untouched.
        Thread.Sleep(1500);
        Assert.Null(Find(w.Layout(), ErrorCard + "OkButton"));
        Assert.Equal(4, Highlighted(w.Layout()).Count);
        AssertShots(w);
    }

    /// <summary>
    /// Quits each window and then checks its saved shots, which are files and outlive the game. A
    /// nearly uniform picture compresses to very little, so the size limit catches a blank one.
    /// </summary>
    private static void AssertShots(params OnlineWindow[] windows)
    {
        foreach (var w in windows)
        {
            Assert.True(w.Quit(), "the game did not quit");
            foreach (var name in w.Shots)
            {
                Assert.Equal((540, 960), PngSize(name));
                Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
            }
        }
    }

    public void Dispose()
    {
        // The windows are disposed when the test method ends, before this runs. An IOException,
        // for instance from a file still in use, is ignored so that cleanup does not fail a test.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
