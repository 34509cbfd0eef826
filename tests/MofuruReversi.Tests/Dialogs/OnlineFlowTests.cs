/*
 * Plays headless games through the online dialogs against a match server process that each test
 * starts for itself. A test builds its games on the server's port, brings them to the dialog it
 * needs, then alternates clicks with Pump, which runs frames on the games handed to it until a
 * condition holds. Frames use a manual clock while the network keeps real time, so any server
 * answer needs pumping, and a match only advances while both of its games are in the pump. The
 * three test classes share one xUnit collection and so do not run in parallel with each other.
 */
using MofuruReversi.Engine;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Tests.Online.Support;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Dialogs.OnlineGame;
using static MofuruReversi.Tests.Dialogs.OnlineScreens;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>Whole games, two side by side in this process, through the online dialogs against the real match server.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class OnlineFlowTests
{
    /// <summary>
    /// Expected in Japanese whatever the game's language, with the typed identifier inside it, so
    /// it only fits tests that enter "abc".
    /// </summary>
    private const string NotExists = "ルームID abc のルームは存在しません";

    /// <summary>Both boards end equal, and each side records one result against the other's rating.</summary>
    private static void AssertPlayedAndRecorded(OnlineGame a, OnlineGame b, float ratingA, float ratingB)
    {
        PlayToResult(a, b);
        Assert.Equal(a.Rig.Board.DiskPositions(Player.Dark), b.Rig.Board.DiskPositions(Player.Dark));
        Assert.Equal(a.Rig.Board.DiskPositions(Player.Light), b.Rig.Board.DiskPositions(Player.Light));
        // Frames beyond the result window leave time for a late or repeated end of game, so the
        // count of one below also rules out a double record.
        PumpFor(TimeSpan.FromMilliseconds(300), a, b);
        var elo = new EloRating();
        // The ratings swap places for the second entry: with 1620 and 1380, a is checked as 1620
        // against 1380 and b as 1380 against 1620. They must equal the ratings the games were
        // started with.
        foreach (var (game, own, other) in new[] { (a, ratingA, ratingB), (b, ratingB, ratingA) })
        {
            Assert.Equal(1, game.Battles);
            // In an online game the GameMod number doubles as the player's colour. The cast
            // depends on both enums keeping matching values, as does OnlineGame's own Side.
            var side = (Player)(int)game.Rig.Settings().GameMod;
            int mine = game.Rig.Board.Count(side), theirs = game.Rig.Board.Count(side == Player.Dark ? Player.Light : Player.Dark);
            // Worked out from the disks on the board and not read from the result window; equal
            // counts are a draw.
            var result = mine > theirs ? EloRating.EloResult.Win : mine < theirs ? EloRating.EloResult.Lose : EloRating.EloResult.Draw;
            // The expected value comes from EloRating itself, so this checks that the right
            // ratings and result went in and were saved, not the formula.
            Assert.Equal(elo.CalcEloRating(own, other, result), game.Rating);
        }
    }

    [Fact]
    public async Task Two_players_meet_by_random_matching_and_play_a_whole_game()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var a = OnlineGame.Start(server.Port, rating: 1620).ToMatching();
        using var b = OnlineGame.Start(server.Port, rating: 1380).ToMatching();

        // Only a searches at first. With no one to pair it with, its waiting screen can be checked
        // before b's click ends the wait.
        a.Click(RandomMatchingButton);
        Assert.True(a.IsShown(WaitRandom));
        Assert.Equal(MofuruReversi.Dialogs.MatchingDialogPresenter.SearchingText, a.TextAt(WaitRandomText));
        // The counter shows whole seconds of game time, and less than one has passed since the
        // click.
        Assert.StartsWith("通信中... 0秒経過", a.TextAt(IndicatorText));
        b.Click(RandomMatchingButton);
        Pump(() => a.MatchRunning && b.MatchRunning, "both matches running", a, b);
        Assert.False(a.IsShown(WaitRandom));
        Assert.False(a.IsShown(Indicator));
        // The two sides must hold different colours; PlayTurn acts only on its own side's turn, so
        // a shared colour would leave the other turn unplayed.
        Assert.NotEqual(a.Rig.Settings().GameMod, b.Rig.Settings().GameMod);

        AssertPlayedAndRecorded(a, b, 1620, 1380);
        // The check above kept both games running after the result, so an error raised by the
        // match closing down would be up by now.
        Assert.False(a.IsShown(Error));
        Assert.False(b.IsShown(Error));
    }

    [Fact]
    public async Task A_room_created_by_one_player_is_entered_by_the_other_with_the_identifier_read_off_the_screen()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var creator = OnlineGame.Start(server.Port, rating: 1500).ToMatching();
        using var joiner = OnlineGame.Start(server.Port, rating: 1700).ToMatching();

        var roomId = creator.CreateRoom();
        creator.Click(CopyRoomId);
        // Each game has its own host, so the clipboard is read from the creator's services and
        // compared with the text taken off its screen.
        Assert.Equal(roomId, creator.Service<IClipboard>().GetText());
        Assert.Equal("ルームIDをコピーしました", creator.TextAt(NoticeText));
        creator.Click(NoticeOk);
        Assert.False(creator.IsShown(Notice));

        joiner.EnterRoom(roomId);
        // Back is locked while the entry request is open. This has to be checked before the first
        // Pump, because the answer either closes the dialog or unlocks the button.
        Assert.False(joiner.Rig.ButtonAt(EnterRoomBack).Interactable);
        Pump(() => creator.MatchRunning && joiner.MatchRunning, "both matches running", creator, joiner);
        Assert.False(creator.IsShown(CreateRoom));
        Assert.False(joiner.IsShown(EnterRoom));
        // One start for the creator, although both the room dialog and the match follow the same
        // event stream.
        Assert.Equal(1, creator.Rig.Logs.Count("GameStart"));

        AssertPlayedAndRecorded(creator, joiner, 1500, 1700);
    }

    [Fact]
    public async Task An_unknown_room_shows_the_typed_identifier_and_lets_the_player_retry_or_go_back()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var game = OnlineGame.Start(server.Port, language: "en").ToMatching();
        // The server was started for this test and no room was made on it, so any identifier is
        // unknown.
        game.EnterRoom("abc");
        Assert.False(game.Rig.ButtonAt(EnterRoomBack).Interactable);
        Pump(() => game.IsShown(Error), "the not-exists error", game);
        // Shown as it is in Japanese, with an English line for this English reader.
        Assert.Equal(NotExists, game.TextAt(ErrorText));
        Assert.Equal("There is no room with the ID abc.", game.TextAt(ErrorEnglish));
        // The refusal unlocks Back as soon as the error appears, before its OK is pressed.
        Assert.True(game.Rig.ButtonAt(EnterRoomBack).Interactable);
        game.Click(ErrorOk);
        Assert.True(game.IsShown(EnterRoom));

        // Again, by the Enter key this time: another request, and its answer shows the error again.
        game.Rig.Key(GameKey.Enter);
        // Pump tests its condition before running a frame, so it relies on the OK above having
        // closed the first error.
        Pump(() => game.IsShown(Error), "the error again", game);
        Assert.Equal(NotExists, game.TextAt(ErrorText));
        game.Click(ErrorOk);
        Assert.True(game.IsShown(EnterRoom));

        game.Click(EnterRoomBack);
        Assert.True(game.IsShown(MatchingDialog));
        Assert.False(game.IsShown(EnterRoom));
    }
}

/// <summary>
/// Covers the ways a search, room or match ends other than by a normal result. Tests that expect a
/// restart keep the old scene object before pressing OK, because afterwards it can no longer be
/// reached through the rig.
/// </summary>
[Collection(MatchServerCollection.Name)]
public sealed class OnlineFailureFlowTests
{
    /// <summary>
    /// A visible title alone does not prove a restart, so the scene must also be a different
    /// object. Take the earlier scene before clicking OK, and run a frame after it so that the
    /// change can happen.
    /// </summary>
    private static bool FreshTitle(OnlineGame game, Scene before) =>
        !ReferenceEquals(before, game.Rig.Scene) && game.IsShown(Title);

    [Fact]
    public async Task The_discard_question_ends_when_the_second_player_enters_and_a_later_answer_acts_on_nothing()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var creator = OnlineGame.Start(server.Port).ToMatching();
        using var joiner = OnlineGame.Start(server.Port).ToMatching();
        var roomId = creator.CreateRoom();

        // Back only asks whether to discard. The question is left unanswered on purpose, so that
        // it is still open when the joiner enters.
        creator.Click(CreateRoomBack);
        Assert.True(creator.IsShown(NoticeYes));
        joiner.EnterRoom(roomId);
        Pump(() => creator.MatchRunning && joiner.MatchRunning, "both matches running", creator, joiner);
        // One more frame, so that the dialogs' closing has taken effect before it is checked.
        creator.Rig.Tick();

        // The room dialog closed with the match: its question went with it.
        Assert.False(creator.IsShown(Notice));
        Assert.False(creator.IsShown(CreateRoom));
        // The same notice asked by something else later: its Yes reaches nobody but that asker.
        using (creator.Rig.Host.Enter())
            creator.Service<MofuruReversi.Dialogs.TegaruNoticeDialogPresenter>().Show(MofuruReversi.Dialogs.TegaruNoticeDialogPresenter.NoticeType.YesNo, "?", false);
        creator.Rig.Tick();
        creator.Click(NoticeYes);
        // If the room dialog still listened to the notice, this Yes would discard the room. The
        // extra time lets that show up as the mode dialog here or an error at the joiner.
        PumpFor(TimeSpan.FromMilliseconds(300), creator, joiner);
        Assert.False(creator.IsShown(ModeDialog));
        Assert.True(creator.MatchRunning && joiner.MatchRunning);
        Assert.False(joiner.IsShown(Error));
    }

    [Fact]
    public async Task A_discarded_room_asks_first_closes_once_and_cannot_be_entered_afterwards()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var creator = OnlineGame.Start(server.Port).ToMatching();
        using var stranger = OnlineGame.Start(server.Port).ToMatching();
        var roomId = creator.CreateRoom();

        creator.Click(CreateRoomBack);
        Assert.Equal("ルームを破棄しますか", creator.TextAt(NoticeText));
        // Yes and No without OK is what tells a question from a plain notice, which shows OK.
        Assert.Equal((true, true, false), (creator.IsShown(NoticeYes), creator.IsShown(NoticeNo), creator.IsShown(NoticeOk)));
        // The first answer is No, which must leave the room as it was; the same question is then
        // asked again and answered Yes.
        creator.Click(NoticeNo);
        // The last sound recorded belongs to this tap, which shows that No was handled as a
        // refusal.
        Assert.Equal(SoundConstants.SE_TapNo, creator.Rig.Sounds[^1]);
        Assert.False(creator.IsShown(Notice));
        Assert.True(creator.IsShown(CreateRoom));

        creator.Click(CreateRoomBack);
        creator.Click(NoticeYes);
        Assert.False(creator.IsShown(CreateRoom));
        Assert.False(creator.IsShown(Notice));
        Assert.True(creator.IsShown(ModeDialog));

        // A later question through the same notice no longer reaches the room dialog.
        creator.Click(ModeBackButton);
        using (creator.Rig.Host.Enter())
            creator.Service<MofuruReversi.Dialogs.TegaruNoticeDialogPresenter>().Show(MofuruReversi.Dialogs.TegaruNoticeDialogPresenter.NoticeType.YesNo, "?", false);
        creator.Rig.Tick();
        creator.Click(NoticeYes);
        // A handler left over from the room dialog would have answered this Yes by opening the
        // mode dialog again.
        Assert.False(creator.IsShown(ModeDialog));
        Assert.True(creator.IsShown(Notice)); // nobody closes it: its asker is gone

        // The leave request has reached the server before the stranger tries.
        creator.Sync();
        stranger.EnterRoom(roomId);
        Pump(() => stranger.IsShown(Error), "the not-exists error", stranger, creator);
        Assert.Equal("ルームID " + roomId + " のルームは存在しません", stranger.TextAt(ErrorText));
        // Gives a match started by mistake time to appear on either side before its absence is
        // checked.
        PumpFor(TimeSpan.FromMilliseconds(200), stranger, creator);
        Assert.False(creator.IsShown(Menus.MatchRoot));
        Assert.False(stranger.IsShown(Menus.MatchRoot));
    }

    [Fact]
    public async Task A_search_times_out_at_exactly_three_minutes_and_offers_a_level_3_game_against_the_computer()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var game = OnlineGame.Start(server.Port).ToMatching();
        game.Click(RandomMatchingButton);
        // The presenter is read directly because the screen shows whole seconds only, too coarse
        // to test a limit to the millisecond.
        var wait = game.Service<MofuruReversi.Dialogs.WaitRandomMatchingDialogPresenter>();
        // The wait began in the frame of the click; the next frame lands on 179 999 ms, then one more millisecond.
        game.Rig.Tick(TimeSpan.FromMilliseconds(179_999));
        Assert.Equal(179_999, wait.ElapsedMilliseconds);
        Assert.True(game.IsShown(WaitRandom));
        Assert.False(game.IsShown(TimeoutDialog));
        // Seconds are cut, not rounded: 179,999 ms still reads 179.
        Assert.Equal("通信中... 179秒経過", game.TextAt(IndicatorText));

        // This brings the wait to 180,000 ms, the first value that counts as timed out.
        game.Rig.Tick(TimeSpan.FromMilliseconds(1));
        Assert.True(game.IsShown(TimeoutDialog));
        Assert.False(game.IsShown(WaitRandom));
        Assert.False(game.IsShown(Indicator));
        Assert.False(game.IsShown(Error));

        game.Click(TimeoutOk);
        var settings = game.Rig.Settings();
        // Accepting the offer must also turn the online flag off; otherwise the computer game
        // would still be set up as a network match.
        Assert.Equal((3, GameMod.Single, ReversiGameSettings.GamePlayMode.PlayerVSAI, false),
            (settings.Level, settings.GameMod, settings.GameMode, settings.IsOnline));
        Assert.True(game.IsShown(Menus.MatchRoot));
        Assert.Equal(Player.Dark, game.Rig.Board.turn);
        // The computer plays White: after the player's move it answers without the server.
        var move = game.Rig.Board.GetMoves()[0];
        game.Rig.TapSquare(move.x, move.z);
        // Dark's turn alone proves nothing, since it was also true before the tap. Light starts
        // with two disks and Dark's first move flips one, leaving one; only the computer's reply
        // brings Light above that.
        Assert.True(game.Rig.RunUntil(() => game.Rig.Board.turn == Player.Dark && game.Rig.Board.Count(Player.Light) > 1, TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task The_server_lost_while_matching_is_the_fatal_error_whose_OK_gives_a_fresh_title()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var game = OnlineGame.Start(server.Port, language: "en").ToMatching();
        game.Click(RandomMatchingButton);
        // The search is still open when the process dies, so the error has to come from the lost
        // connection and not from an answer.
        await server.KillAsync();
        Pump(() => game.IsShown(Error), "the error", game);
        Assert.Equal(MofuruReversi.Dialogs.ErrorDialogPresenter.ErrorType.DisconnectMy,
            game.Service<MofuruReversi.Dialogs.ErrorDialogPresenter>().CurrentErrorType);
        // The wait repeats its own error every frame the connection is down.
        Assert.Equal("Disconnected from the server.", game.TextAt(ErrorText));
        var scene = game.Rig.Scene;
        game.Click(ErrorOk);
        game.Rig.Tick();
        Assert.True(FreshTitle(game, scene));
        // The error must not carry over into the new scene, even though the wait kept raising it.
        Assert.False(game.IsShown(Error));
    }

    [Fact]
    public async Task The_server_lost_mid_match_shows_the_disconnect_error_on_both_sides_and_OK_gives_a_fresh_title()
    {
        using var server = await MatchServerProcess.StartAsync();
        var (a, b) = RandomMatch(server.Port);
        // The games arrive in a tuple, so these locals exist only to dispose them. They are real
        // variables, not discards, hence the two names. Disposal runs in reverse: b, a, then the
        // server.
        using var _ = a;
        using var __ = b;
        await server.KillAsync();
        // Both games are pumped until each has noticed the loss by itself; only a is then taken
        // through OK.
        Pump(() => a.IsShown(Error) && b.IsShown(Error), "both errors", a, b);
        Assert.Equal(MofuruReversi.Online.MemoryGameScene.DisconnectMyText, a.TextAt(ErrorText));
        var scene = a.Rig.Scene;
        a.Click(ErrorOk);
        a.Rig.Tick();
        Assert.True(FreshTitle(a, scene));
    }

    [Fact]
    public async Task An_opponent_leaving_mid_match_is_the_fatal_error_but_after_the_end_it_shows_nothing()
    {
        using var server = await MatchServerProcess.StartAsync();
        var (a, b) = RandomMatch(server.Port);
        using var _ = a;
        using var __ = b;

        // b leaves by the in-match menu's title-back.
        b.Click(HeaderMenuButton);
        b.Click(MenuTitleBack);
        b.Click(Yes);
        Pump(() => a.IsShown(Error), "the opponent-left error", a, b);
        Assert.Equal(MofuruReversi.Online.MemoryGameScene.DisconnectOtherPlayerText, a.TextAt(ErrorText));
        // One line for the departure. The log belongs to the rig and outlives the scene, so the
        // count goes on from here in the second half.
        Assert.Equal(1, SceneLines(a, "ShowErrorDialog"));
        var scene = a.Rig.Scene;
        a.Click(ErrorOk);
        a.Rig.Tick();
        Assert.True(FreshTitle(a, scene));

        // A finished game: the opponent going away shows nothing over the result.
        b.Rig.Tick();
        // Both games are back at the title, so each connects and registers again before they meet
        // a second time.
        Meet(a.ToMatching(), b.ToMatching());
        PlayToResult(a, b);
        b.Click(ResultOkButton);
        Pump(() => b.IsShown(Title), "b back at the title", a, b);
        // The scene still logs the call after a finished game, which makes two lines with the
        // first match. Waiting for it proves that the news reached a, so the missing error below
        // is a decision and not a delay.
        Pump(() => SceneLines(a, "ShowErrorDialog") == 2, "a told that b left", a, b);
        PumpFor(TimeSpan.FromMilliseconds(200), a, b);
        Assert.False(a.IsShown(Error));
        Assert.True(a.AtResult);
    }

    /// <summary>Lines the main scene's own component wrote (the online facade writes the same ones).</summary>
    internal static int SceneLines(OnlineGame game, string message) =>
        game.Rig.Logs.Entries.Count(e => e.Message == message && e.Category == typeof(MofuruReversi.Online.MemoryGameScene).FullName);

    /// <summary>
    /// The button inside the window that OnlineGame.ResultWindow names; the two paths have to
    /// change together.
    /// </summary>
    private const string ResultOkButton = Menus.MatchRoot + "/ResultCanvas/ResultScreen/ResultWindow/OkButton";
}

/// <summary>
/// Covers what the server says outside play: maintenance, a version it does not accept, a refused
/// name, and a second registration. Environment variables given at start put the server into the
/// state a test needs.
/// </summary>
[Collection(MatchServerCollection.Name)]
public sealed class OnlineNoticeFlowTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The listener is disposed on return,
    /// which frees the port for the server to bind.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public async Task A_maintenance_notice_comes_up_over_the_board_and_its_OK_changes_nothing()
    {
        // Chosen before the server starts, since the port reaches it through the environment and
        // is needed again for the request.
        int adminPort = FreePort();
        using var server = await MatchServerProcess.StartAsync(environment: new Dictionary<string, string>
        {
            ["ADMIN_TOKEN"] = "maintenance-test-token",
            ["ADMIN_PORT"] = adminPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        // Only a is in English, so one notice must show the extra English line and the other must
        // not.
        var (a, b) = RandomMatch(server.Port, "en");
        using var _ = a;
        using var __ = b;

        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, $"http://127.0.0.1:{adminPort}/maintenance")
        {
            Content = new StringContent("{\"maintenance_switch\":true,\"begin_maintenance_date\":\"2030-01-01 03:00\"}"),
        };
        // Must be the same token as the one handed to the server above, or the status check that
        // follows throws.
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "maintenance-test-token");
        (await http.SendAsync(request)).EnsureSuccessStatusCode();
        // The request goes to the admin port, but the notice arrives over each game's own
        // connection, so both need frames.
        Pump(() => a.IsShown(Maintenance) && b.IsShown(Maintenance), "both maintenance notices", a, b);
        Assert.Equal("メンテナンス中です。しばらくお待ち下さい", a.TextAt(MaintenanceText));
        Assert.Equal("The server is under maintenance. Please wait a while.", a.TextAt(Maintenance + "/Card/EnglishLine"));
        Assert.False(b.IsShown(Maintenance + "/Card/EnglishLine"));
        Assert.True(a.IsShown(Menus.MatchRoot));
        Assert.Equal(1, OnlineFailureFlowTests.SceneLines(a, "ShowMaintenanceDialog"));

        var scene = a.Rig.Scene;
        a.Click(MaintenanceOk);
        a.Rig.Tick();
        // OK leaves the notice up and the scene in place: a match under maintenance is neither
        // closed nor restarted.
        Assert.True(a.IsShown(Maintenance));
        Assert.Same(scene, a.Rig.Scene);
    }

    [Fact]
    public async Task A_server_that_wants_another_version_asks_for_an_update_and_OK_restarts_the_scene()
    {
        // The variable makes the server ask for a version other than the one the game reports.
        using var server = await MatchServerProcess.StartAsync(environment: new Dictionary<string, string> { ["REVERSI_VERSION"] = "9" });
        using var game = OnlineGame.Start(server.Port);
        game.Click(StartButton);
        game.Click(OnlineButton);
        // The waiting state is checked before the first Pump, because the server's answer takes it
        // down.
        Assert.True(game.IsShown(WaitDialog));
        Assert.Equal("サーバーと接続しています", game.TextAt(WaitText));
        Assert.Equal("通信中...", game.TextAt(IndicatorText));
        Pump(() => game.IsShown(Error), "the version error", game);
        Assert.Equal("アプリの更新を行ってください", game.TextAt(ErrorText));
        Assert.True(game.IsShown(ModeDialog));
        Assert.False(game.IsShown(WaitDialog));
        Assert.False(game.IsShown(Indicator));
        var scene = game.Rig.Scene;
        game.Click(ErrorOk);
        game.Rig.Tick();
        // A version error restarts the scene, unlike the refused name, which leaves the player at
        // the mode dialog.
        Assert.NotSame(scene, game.Rig.Scene);
        Assert.True(game.IsShown(Title));
    }

    [Fact]
    public async Task A_refused_player_name_is_answered_2_and_the_player_is_told_why_without_a_restart()
    {
        using var server = await MatchServerProcess.StartAsync();
        // 65 letters is one more than the 64 the server accepts. The name goes in as
        // configuration, which the rig applies before connecting.
        using var game = OnlineGame.Start(server.Port, "en", 1500, "NetworkConfig:ReversiPlayerName=" + new string('x', 65));
        game.Click(StartButton);
        game.Click(OnlineButton);
        Pump(() => game.IsShown(Error), "the refusal", game);
        Assert.Equal(MofuruReversi.Dialogs.SelectionGameModeDialogPresenter.NameRefusedText, game.TextAt(ErrorText));
        Assert.Equal("The server did not accept the player name (up to 64 letters).", game.TextAt(ErrorEnglish));
        Assert.False(game.IsShown(WaitDialog));
        Assert.False(game.IsShown(Indicator));
        var scene = game.Rig.Scene;
        game.Click(ErrorOk);
        // The same scene object shows that the refusal did not restart the game, so the player is
        // still where the choice was made.
        Assert.Same(scene, game.Rig.Scene);
        Assert.True(game.IsShown(ModeDialog));
        Assert.False(game.IsShown(MatchingDialog));
    }

    [Fact]
    public async Task Back_from_matching_and_online_again_registers_again_and_each_later_event_is_handled_once()
    {
        using var server = await MatchServerProcess.StartAsync();
        using var a = OnlineGame.Start(server.Port).ToMatching();
        using var b = OnlineGame.Start(server.Port).ToMatching();
        // Only a leaves and returns; b stays registered and waits, so the match must pair it with
        // a's second registration.
        a.Click(MatchingBackButton);
        Assert.True(a.IsShown(ModeDialog));
        Assert.False(a.IsShown(MatchingDialog));
        a.Click(OnlineButton);
        Pump(() => a.IsShown(MatchingDialog), "the matching dialog again", a);
        Assert.Equal(MofuruReversi.Dialogs.SelectionGameModeDialogPresenter.NetworkState.waitAddPlayer, SelectionState(a));

        Meet(a, b);
        PumpFor(TimeSpan.FromMilliseconds(200), a, b);
        // Had the handlers of the first visit survived, each server message would be handled twice
        // and this line logged twice. The frames above give a second one time to appear.
        Assert.Equal(1, a.Rig.Logs.Entries.Count(e => e.Message.StartsWith("ResponseMemoryGameStart", StringComparison.Ordinal)));
        Assert.Equal(1, a.Rig.Logs.Count("RequestMemoryGameStart"));
        PlayToResult(a, b);
        // A doubled handler would also count the finished game twice.
        Assert.Equal(1, a.Battles);
    }

    private static MofuruReversi.Dialogs.SelectionGameModeDialogPresenter.NetworkState SelectionState(OnlineGame game) =>
        game.Service<MofuruReversi.Dialogs.SelectionGameModeDialogPresenter>().CurrentNetworkState;
}
