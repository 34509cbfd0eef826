/*
 * Drives the online dialogs through a MatchRig whose network services come from a FakeOnline, so a
 * test decides when the connection opens, what the server says and when it drops. AtModeDialog
 * starts the scene and taps through to the mode dialog; AtMatching builds on it to register a
 * player and stop at the matching dialog, and each test begins from one of the two. Tests then tap
 * widgets by path, advance frames with Tick or Run, inject messages with Server and count requests
 * with Sent. A connection change is noticed only in a later frame, so it must come before the tick
 * that should see it. The test owns the returned rig and disposes it with a using declaration.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Dialogs.OnlineScreens;
using static MofuruReversi.Tests.Online.TestClientTests;
using ErrorType = MofuruReversi.Dialogs.ErrorDialogPresenter.ErrorType;
using NetworkState = MofuruReversi.Dialogs.SelectionGameModeDialogPresenter.NetworkState;
using NoticeType = MofuruReversi.Dialogs.TegaruNoticeDialogPresenter.NoticeType;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>The online dialogs frame by frame, over a fake connection the test opens, closes and speaks for.</summary>
public sealed class OnlineDialogTests
{
    /// <summary>
    /// Stops at the mode dialog with the connection not yet opened, which is why the presenter
    /// starts out in NetworkState.Disconnect. The caller must dispose the returned rig.
    /// </summary>
    internal static (MatchRig Rig, FakeOnline Online) AtModeDialog(string language = "ja", bool debug = false)
    {
        var online = new FakeOnline();
        // QuickMatchKind.None leaves the scene at its title, which the tap on StartButton below
        // depends on.
        var rig = MatchRig.Start(QuickMatchKind.None, language: language, appServices: s =>
        {
            // The registered instances belong to the same FakeOnline that is returned, so a state
            // the test sets on it later is what the dialogs read.
            s.AddSingleton(online.TestClient);
            s.AddSingleton(online.Reversi);
            s.AddSingleton(online.Memory);
            s.AddSingleton(online.Facade);
            // Registered only on request, so a run without the flag adds no DeveloperFlags here.
            if (debug) s.AddSingleton(new DeveloperFlags(true));
        });
        rig.Click(StartButton);
        return (rig, online);
    }

    /// <summary>
    /// Makes the connection open and accepted but runs no frame itself. Callers tick twice
    /// afterwards: the first frame notices the connection, the second sends the registration.
    /// </summary>
    internal static void Open(FakeOnline online)
    {
        online.Connection.State = SocketIOConnectionState.Open;
        online.Socket.Accept("player-1");
    }

    private static void Server(MatchRig rig, FakeOnline online, string name, string? json = null) =>
        OnlineMatch.Server(rig, online, name, json);

    /// <summary>
    /// Counts by event name over the whole life of the fake socket, so totals add up across visits
    /// to a dialog: two registrations in one test give 2, not 1 again.
    /// </summary>
    private static int Sent(FakeOnline online, string name) => online.Socket.Emitted.Count(e => e.Event == name);

    /// <summary>
    /// Looks the presenter up anew on each call, so it reports the state of the scene that is
    /// current at that moment.
    /// </summary>
    private static NetworkState State(MatchRig rig) => rig.Component<SelectionGameModeDialogPresenter>().CurrentNetworkState;

    /// <summary>Online, connected and registered: at the matching dialog.</summary>
    internal static (MatchRig Rig, FakeOnline Online) AtMatching(string language = "ja")
    {
        var (rig, online) = AtModeDialog(language);
        rig.Click(OnlineButton);
        Open(online);
        // One tick to see the open connection and one to send the request; the server's answer
        // below belongs after both.
        rig.Tick();
        rig.Tick();
        // Code 0 means the registration was accepted. Other codes keep the mode dialog open, as
        // the theory on refused registrations shows.
        Server(rig, online, ReversiClient.ProtocolName_ResponseReversiAddNewPlayer, "0");
        Assert.True(rig.IsShown(MatchingDialog));
        return (rig, online);
    }

    /// <summary>
    /// Follows the presenter through Disconnect, WaitConnect, connected and waitAddPlayer, one step
    /// at a time, and checks that the request leaves on the last step only.
    /// </summary>
    [Fact]
    public void Online_waits_for_the_connection_then_registers_exactly_once_in_the_next_frame()
    {
        var (rig, online) = AtModeDialog();
        using var _ = rig;
        Assert.Equal(NetworkState.Disconnect, State(rig));
        rig.Click(OnlineButton);
        Assert.Equal(SoundConstants.SE_TapStart, rig.Sounds[^1]);
        Assert.Equal(NetworkState.WaitConnect, State(rig));
        Assert.Equal(("サーバーと接続しています", "通信中..."), (rig.TextAt(WaitText), rig.TextAt(IndicatorText)));
        Assert.True(rig.IsShown(ModeDialog));
        var settings = rig.Settings();
        Assert.Equal((ReversiGameSettings.GamePlayMode.PlayerVSPLayer, true), (settings.GameMode, settings.IsOnline));

        // A second without a connection must neither give up nor move on.
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.Equal(NetworkState.WaitConnect, State(rig));
        Open(online);
        // This frame only changes the state to connected. The request waits for the following
        // frame, hence the count of 0 before the next tick.
        rig.Tick();
        Assert.Equal(NetworkState.connected, State(rig));
        Assert.Equal(0, Sent(online, ReversiClient.ProtocolName_RequestReversiAddNewPlayer));
        rig.Tick();
        Assert.Equal(NetworkState.waitAddPlayer, State(rig));
        // Many more frames pass in waitAddPlayer with no answer; a request repeated per frame
        // would push the count above 1.
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.Equal(1, Sent(online, ReversiClient.ProtocolName_RequestReversiAddNewPlayer));

        Server(rig, online, ReversiClient.ProtocolName_ResponseReversiAddNewPlayer, "0");
        Assert.True(rig.IsShown(MatchingDialog));
        Assert.False(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(WaitDialog));
        Assert.False(rig.IsShown(Indicator));
        // Success closes the dialog without resetting its state, so a later tap on Online has to
        // start again from waitAddPlayer.
        Assert.Equal(NetworkState.waitAddPlayer, State(rig));

        // Back and online again: registered again, but nothing is wired a second time.
        int handlers = online.Socket.TotalHandlerCount;
        // The connection is still open on this second visit, so two ticks are enough without
        // calling Open. The handler total was taken beforehand, and a second subscription would
        // raise it.
        rig.Click(MatchingBackButton);
        rig.Click(OnlineButton);
        rig.Tick();
        rig.Tick();
        Assert.Equal(2, Sent(online, ReversiClient.ProtocolName_RequestReversiAddNewPlayer));
        Assert.Equal(handlers, online.Socket.TotalHandlerCount);
    }

    [Fact]
    public void The_wait_dialogs_OK_only_closes_it_and_the_connection_attempt_goes_on()
    {
        var (rig, online) = AtModeDialog();
        using var _ = rig;
        rig.Click(OnlineButton);
        // OK hides the notice but cancels nothing: once the connection opens, the usual two frames
        // still send the registration.
        rig.Click(WaitOk);
        Assert.False(rig.IsShown(WaitDialog));
        Assert.True(rig.IsShown(ModeDialog));
        Open(online);
        rig.Tick();
        rig.Tick();
        Assert.Equal(1, Sent(online, ReversiClient.ProtocolName_RequestReversiAddNewPlayer));
    }

    [Fact]
    public void The_connecting_strip_goes_with_its_notice_while_the_attempt_goes_on_behind_an_offline_match()
    {
        var (rig, online) = AtModeDialog();
        using var _ = rig;
        rig.Click(OnlineButton);
        Assert.True(rig.IsShown(Indicator));
        rig.Click(WaitOk);
        // The strip is hidden by the frame after the notice closes, while the presenter stays in
        // WaitConnect.
        rig.Tick();
        Assert.False(rig.IsShown(Indicator));
        Assert.Equal(NetworkState.WaitConnect, State(rig));

        // The offline match starts while the attempt is still pending, so two seconds of frames
        // run with both alive.
        rig.Click(Offiline2PButton);
        rig.Run(TimeSpan.FromSeconds(2));
        Assert.False(rig.IsShown(Indicator));
        // The server comes back mid-match: the strip stays away.
        Open(online);
        rig.Run(TimeSpan.FromSeconds(1));
        Assert.False(rig.IsShown(Indicator));
        Assert.False(rig.IsShown(WaitDialog));
    }

    /// <summary>
    /// A null text stands for a code without an error of its own: with 7 the wait dialog closes and
    /// no error dialog opens.
    /// </summary>
    [Theory]
    [InlineData(1, SelectionGameModeDialogPresenter.VersionErrorText, ErrorType.VersionError)]
    [InlineData(2, SelectionGameModeDialogPresenter.NameRefusedText, ErrorType.NotConnection)]
    [InlineData(7, null, null)]
    public void A_refused_registration_leaves_the_mode_dialog_on_under_what_the_code_calls_for(int code, string? text, ErrorType? type)
    {
        var (rig, online) = AtModeDialog();
        using var _ = rig;
        rig.Click(OnlineButton);
        Open(online);
        rig.Tick();
        rig.Tick();
        // The invariant culture keeps the digits the same whatever culture the machine runs under.
        Server(rig, online, ReversiClient.ProtocolName_ResponseReversiAddNewPlayer, code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(rig.IsShown(WaitDialog));
        Assert.False(rig.IsShown(Indicator));
        Assert.True(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(MatchingDialog));
        Assert.Equal(text is not null, rig.IsShown(Error));
        // With no error dialog on screen there is no text or type left to compare.
        if (text is null) return;
        Assert.Equal(text, rig.TextAt(ErrorText));
        Assert.Equal(type, rig.Component<ErrorDialogPresenter>().CurrentErrorType);
    }

    [Fact]
    public void Registered_without_a_connection_is_the_not_connected_notice_whose_OK_only_closes()
    {
        var (rig, online) = AtModeDialog("en");
        using var _ = rig;
        rig.Click(OnlineButton);
        Open(online);
        rig.Tick();
        rig.Tick();
        // The connection drops after the request went out but before its answer. The accepted code
        // 0 then leads to the error dialog instead of the matching dialog, and the mode dialog
        // closes too, unlike after a refusal.
        online.Connection.State = SocketIOConnectionState.Reconnecting;
        Server(rig, online, ReversiClient.ProtocolName_ResponseReversiAddNewPlayer, "0");
        Assert.Equal(SelectionGameModeDialogPresenter.NotConnectionText, rig.TextAt(ErrorText));
        Assert.Equal("Still connecting to the server. Please wait a moment.", rig.TextAt(ErrorEnglish));
        Assert.False(rig.IsShown(ModeDialog));
        var scene = rig.Scene;
        rig.Click(ErrorOk);
        Assert.Same(scene, rig.Scene);
        Assert.False(rig.IsShown(Error));
    }

    /// <summary>
    /// The second value says whether OK replaces the scene. DisconnectOtherPlayer, DisconnectMy and
    /// VersionError do; the other three only close the dialog.
    /// </summary>
    [Theory]
    [InlineData(ErrorType.DisconnectOtherPlayer, true)]
    [InlineData(ErrorType.NotExistsRoom, false)]
    [InlineData(ErrorType.FailCreateRoom, false)]
    [InlineData(ErrorType.DisconnectMy, true)]
    [InlineData(ErrorType.NotConnection, false)]
    [InlineData(ErrorType.VersionError, true)]
    public void The_error_dialogs_OK_restarts_the_scene_only_for_the_fatal_kinds(ErrorType type, bool restarts)
    {
        var (rig, _) = AtModeDialog();
        using var __ = rig;
        using (rig.Host.Enter())
        {
            // The first Show uses a kind with the opposite outcome, so a dialog that kept the
            // earlier kind would fail in both directions.
            var error = rig.Component<ErrorDialogPresenter>();
            // The kind of the last Show counts.
            error.Show(restarts ? ErrorType.NotConnection : ErrorType.DisconnectMy, "first");
            // A null text must clear "first" rather than leave it standing, which the empty text
            // below confirms.
            error.Show(type, null);
        }
        Assert.Equal("", rig.TextAt(ErrorText));
        var scene = rig.Scene;
        int sounds = rig.Sounds.Count;
        rig.Click(ErrorOk);
        rig.Tick();
        // Passes if the dialog closed or the scene was replaced; what must not happen is the same
        // scene still showing the error.
        Assert.False(rig.IsShown(Error) && ReferenceEquals(scene, rig.Scene));
        Assert.Equal(restarts, !ReferenceEquals(scene, rig.Scene));
        Assert.Equal(restarts, rig.IsShown(Title));
        // Without a restart the tap on OK adds no sound, so the count taken before it still holds.
        if (!restarts) Assert.Equal(sounds, rig.Sounds.Count);
    }

    [Fact]
    public void The_notice_shows_only_the_buttons_of_its_type_and_its_error_variant_adds_code_and_caption()
    {
        var (rig, _) = AtModeDialog("en");
        using var __ = rig;
        var notice = rig.Component<TegaruNoticeDialogPresenter>();
        using (rig.Host.Enter()) notice.Show(NoticeType.YesNo, "q?", false);
        Assert.Equal((false, true, true), (rig.IsShown(NoticeOk), rig.IsShown(NoticeYes), rig.IsShown(NoticeNo)));
        Assert.Equal(("q?", ""), (rig.TextAt(NoticeText), rig.TextAt(NoticeCaption)));
        // With the last argument true the text gains "NoticeCode OK" and the caption reads
        // "Error". The previous call, with false, left the text as given and the caption empty.
        using (rig.Host.Enter()) notice.Show(NoticeType.OK, "エラー", true);
        Assert.Equal((true, false, false), (rig.IsShown(NoticeOk), rig.IsShown(NoticeYes), rig.IsShown(NoticeNo)));
        Assert.Equal(("Error NoticeCode OK", "Error"), (rig.TextAt(NoticeText), rig.TextAt(NoticeCaption)));
        using (rig.Host.Enter()) notice.Show(NoticeType.Default, null, false);
        Assert.Equal((false, false, false), (rig.IsShown(NoticeOk), rig.IsShown(NoticeYes), rig.IsShown(NoticeNo)));
        // A value outside the handled types is rejected by an exception naming the parameter. The
        // host is entered inside the lambda, so its scope is left again as the exception passes
        // through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => { using (rig.Host.Enter()) notice.Show((NoticeType)3, "x", false); });
        Assert.Equal("noticeType", e.ParamName);

        // Each button only publishes 0 on its stream, with its sound; closing is the asker's.
        var answers = new List<string>();
        // Declared after the rig, so the subscriptions are disposed before it when the test ends.
        using var subscriptions = new R3.CompositeDisposable(
            R3.ObservableSubscribeExtensions.Subscribe(notice.OnOkObservable, v => answers.Add("ok " + v)),
            R3.ObservableSubscribeExtensions.Subscribe(notice.OnYesObservable, v => answers.Add("yes " + v)),
            R3.ObservableSubscribeExtensions.Subscribe(notice.OnNoObservable, v => answers.Add("no " + v)));
        using (rig.Host.Enter()) notice.Show(NoticeType.YesNo, "q?", false);
        rig.Tick();
        rig.Click(NoticeYes);
        // No can be tapped right after Yes only because answering leaves the notice open.
        rig.Click(NoticeNo);
        using (rig.Host.Enter()) notice.Show(NoticeType.OK, "done", false);
        rig.Tick();
        rig.Click(NoticeOk);
        Assert.Equal(["yes 0", "no 0", "ok 0"], answers);
        Assert.Equal([SoundConstants.SE_TapYes, SoundConstants.SE_TapNo, SoundConstants.SE_TapButton], rig.Sounds.TakeLast(3));
        Assert.True(rig.IsShown(Notice));
    }

    [Fact]
    public void The_indicator_counts_whole_seconds_and_swaps_its_pictures_every_second_even_while_hidden()
    {
        var (rig, _) = AtModeDialog();
        using var __ = rig;
        var indicator = rig.Component<LoadingIndicator>();
        using (rig.Host.Enter())
        {
            // Milliseconds are cut down to whole seconds, not rounded: 999 gives 0 and 3500 gives
            // 3.
            foreach (var (ms, shown) in new[] { (0L, "0"), (999L, "0"), (1000L, "1"), (3500L, "3") })
            {
                indicator.UpdateElapsedTime(ms);
                Assert.Equal("通信中... " + shown + "秒経過", indicator._displayText.Value);
            }
        }
        // Made with image 1 on; then one swap per second of the loop's clock.
        int first = indicator.ActiveImageIndex;
        // Slightly more than a second, so the frames pass the swap point once. With two pictures,
        // 1 - first is the other index, and the second run of 1008 ms brings the first one back.
        rig.Run(TimeSpan.FromMilliseconds(1008));
        Assert.Equal(1 - first, indicator.ActiveImageIndex);
        Assert.False(rig.IsShown(Indicator));
        rig.Run(TimeSpan.FromMilliseconds(1008));
        Assert.Equal(first, indicator.ActiveImageIndex);
        // The expected pair is built from the index, so exactly the active picture is on: index 1
        // gives false, true.
        Assert.Equal([indicator.ActiveImageIndex == 0, indicator.ActiveImageIndex == 1],
            indicator._images.Select(i => i.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_random_wait_mascot_is_one_of_three_and_a_dropped_connection_is_the_error_in_its_first_frame()
    {
        var (rig, online) = AtMatching("en");
        using var _ = rig;
        rig.Click(RandomMatchingButton);
        Assert.Equal(1, Sent(online, "RequestRandomMatch"));
        Assert.Equal("Looking for an opponent", rig.TextAt(WaitRandom + "/Card/EnglishLine"));
        // Requires exactly one active child but not a particular one, since the choice is random.
        Assert.Single(rig.Find(WaitRandom + "/Card/Mascot").Children, c => c.ActiveSelf);
        Assert.False(rig.IsShown(WaitRandom + "/Card/OkButton"));

        online.Connection.State = SocketIOConnectionState.Reconnecting;
        // A single frame must be enough to turn the dropped connection into the error.
        rig.Tick();
        Assert.True(rig.IsShown(Error));
        Assert.Equal("Disconnected from the server.", rig.TextAt(ErrorText));
        Assert.Equal(ErrorType.DisconnectMy, rig.Component<ErrorDialogPresenter>().CurrentErrorType);
    }

    [Fact]
    public void Copy_before_the_answer_copies_the_empty_text_and_a_lost_connection_leads_back_to_the_mode_dialog()
    {
        var (rig, online) = AtMatching();
        using var _ = rig;
        var clipboard = rig.Host.AppServices.GetRequiredService<IClipboard>();
        // Puts a known text in the clipboard first, so that copying an empty room ID can be told
        // apart from copying nothing.
        clipboard.SetText("old");
        rig.Click(CreateRoomButton);
        Assert.Equal(1, Sent(online, "RequestCreateMatchingRoom"));
        Assert.False(rig.IsShown(CreateRoom + "/Card/OkButton"));
        rig.Click(CopyRoomId);
        Assert.Equal("", clipboard.GetText());
        Assert.Equal("ルームIDをコピーしました", rig.TextAt(NoticeText));
        rig.Click(NoticeOk);
        Assert.False(rig.IsShown(Notice));

        Server(rig, online, "ResponseCreateMatchingRoom", Text("{\"status_code\":0,\"password\":\"QW7RT9KX\"}"));
        Assert.Equal("QW7RT9KX", rig.TextAt(RoomIdText));
        online.Connection.State = SocketIOConnectionState.Reconnecting;
        // Here the loss arrives as a notice whose OK returns to the mode dialog in the same scene;
        // in the entry dialog it is an error whose OK restarts the scene.
        rig.Run(TimeSpan.FromMilliseconds(100));
        Assert.Equal("サーバーと切断しました", rig.TextAt(NoticeText));
        var scene = rig.Scene;
        rig.Click(NoticeOk);
        Assert.Same(scene, rig.Scene);
        Assert.True(rig.IsShown(ModeDialog));
        Assert.False(rig.IsShown(CreateRoom));
        Assert.False(rig.IsShown(Notice));
    }

    [Fact]
    public void One_ready_notice_starts_one_match_from_the_open_room_dialog_only()
    {
        var (rig, online) = AtMatching();
        using var _ = rig;
        // Opened the entry dialog and went back, then created a room.
        rig.Click(EnterRoomButton);
        rig.Click(EnterRoomBack);
        Assert.True(rig.IsShown(MatchingDialog));
        Assert.Equal(0, Sent(online, "RequestEnterMatchingRoom"));
        rig.Click(CreateRoomButton);
        // The entry dialog was opened and closed earlier, so a listener it left behind would
        // answer this notice too and make the count 2.
        Server(rig, online, "NotifyReadyPasswordMatch", "0");
        Assert.Equal(1, Sent(online, MemoryClient.ProtocolName_RequestMemoryGameStart));
        Assert.Single(online.Logs.MessagesOf(typeof(TestClient).FullName!), "GameStart");
        Assert.True(rig.IsShown(MatchRoot));
        Assert.False(rig.IsShown(CreateRoom));
        // The room dialog is closed by now, so a repeated notice must not start a second match;
        // the total stays at 1.
        Server(rig, online, "NotifyReadyPasswordMatch", "0");
        Assert.Equal(1, Sent(online, MemoryClient.ProtocolName_RequestMemoryGameStart));
    }

    [Fact]
    public void The_entry_dialog_sends_the_field_as_typed_and_a_lost_connection_there_restarts_the_scene()
    {
        var (rig, online) = AtMatching("en");
        using var _ = rig;
        rig.Click(EnterRoomButton);
        // The tap puts the focus in the field before text is queued.
        rig.TapObject(RoomIdInput);
        // The leading and inner spaces would be lost if the field were trimmed or cleaned before
        // sending.
        rig.Host.Input.EnqueueText(" ab c");
        rig.Tick();
        rig.Click(EnterRoomOk);
        var sent = online.Socket.Emitted.Single(e => e.Event == "RequestEnterMatchingRoom");
        Assert.Contains("\"password\":\" ab c\"", sent.Json);
        Assert.False(rig.ButtonAt(EnterRoomBack).Interactable);
        Assert.False(rig.ButtonAt(EnterRoomOk).Interactable); // checking: see the test below

        online.Connection.State = SocketIOConnectionState.Closed;
        rig.Tick();
        Assert.Equal("Disconnected from the server.", rig.TextAt(ErrorText));
        var scene = rig.Scene;
        rig.Click(ErrorOk);
        rig.Tick();
        Assert.NotSame(scene, rig.Scene);
        Assert.True(rig.IsShown(Title));
    }

    /// <summary>
    /// The same steps run in both languages, since the label changes while checking and must change
    /// back.
    /// </summary>
    [Theory]
    [InlineData("en", "Checking…", "Join")]
    [InlineData("ja", "たしかめています…", "はいる")]
    public void Join_shows_it_is_checking_and_sends_nothing_more_until_the_slow_answer(string language, string checking, string join)
    {
        var (rig, online) = AtMatching(language);
        using var _ = rig;
        rig.Click(EnterRoomButton);
        rig.Host.Input.EnqueueText("WRONG123");
        rig.Tick();
        Assert.Equal(join, rig.TextAt(EnterRoomOk + "/Label"));
        rig.Click(EnterRoomOk);
        Assert.Equal(1, Sent(online, "RequestEnterMatchingRoom"));
        Assert.Equal(checking, rig.TextAt(EnterRoomOk + "/Label"));
        Assert.False(rig.ButtonAt(EnterRoomOk).Interactable);

        // The guessing guard answers late: taps, Enter and a direct press meanwhile send nothing.
        for (int i = 0; i < 5; i++)
        {
            // TapObject is used because Click first asserts that the button is interactable, which
            // it must not be here. Enter and the direct Click() cover the ways round the pointer.
            rig.TapObject(EnterRoomOk);
            rig.Key(GameKey.Enter);
            using (rig.Host.Enter()) rig.ButtonAt(EnterRoomOk).Click();
            // Five rounds of one second each leave the request unanswered for five seconds.
            rig.Run(TimeSpan.FromSeconds(1));
        }
        Assert.Equal(1, Sent(online, "RequestEnterMatchingRoom"));
        Assert.Equal(checking, rig.TextAt(EnterRoomOk + "/Label"));

        // Code 1 refuses the room. Closing the error brings back the label and the button, and the
        // second request below shows that joining works again.
        Server(rig, online, "ResponseEnterMatchingRoom", "1");
        Assert.True(rig.IsShown(ErrorText));
        rig.Click(ErrorOk);
        Assert.Equal(join, rig.TextAt(EnterRoomOk + "/Label"));
        Assert.True(rig.ButtonAt(EnterRoomOk).Interactable);
        rig.Click(EnterRoomOk);
        Assert.Equal(2, Sent(online, "RequestEnterMatchingRoom"));
    }

    [Fact]
    public void The_scene_shows_a_lost_server_before_any_match_but_not_over_a_finished_board()
    {
        var (rig, online) = AtMatching();
        using var _ = rig;
        Server(rig, online, ISocketIONamespace.DisconnectEvent);
        Assert.Equal(MemoryGameScene.DisconnectMyText, rig.TextAt(ErrorText));
        // Hidden directly rather than through OK, which restarts the scene for the fatal kinds;
        // the test has to go on in this one.
        using (rig.Host.Enter()) rig.Component<ErrorDialogPresenter>().Hide();

        rig.Click(RandomMatchingButton);
        Server(rig, online, "NotifyReadyRandomMatch", "0");
        Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":5,\"turn\":0}"));
        // The full board is loaded and given a frame before the server is lost, so the scene
        // already knows the match is over when the events arrive.
        rig.Load(Fixtures.Full(40));
        rig.Tick();
        Server(rig, online, ISocketIONamespace.DisconnectEvent);
        Server(rig, online, "NotifyRemovePlayerFrom", Text("{\"disconnect_player_id\":\"other\"}"));
        Assert.False(rig.IsShown(Error));
        // The room is still left, by this scene and by the facade.
        Assert.Equal(2, Sent(online, "RequestLeaveMatchingRoom"));
    }

    [Fact]
    public void A_server_going_away_during_the_time_outs_offline_game_leaves_that_game_alone()
    {
        var (rig, online) = AtMatching();
        using var _ = rig;
        rig.Click(RandomMatchingButton);
        // One long step of the manual clock, 180,000 ms or three minutes, reaches the time-out
        // without running the frames between.
        rig.Tick(TimeSpan.FromMilliseconds(180_000));
        rig.Click(TimeoutOk);
        Assert.False(rig.Settings().IsOnline);
        // Both signs of a lost server are given, the connection state and the disconnect event,
        // because either could otherwise raise the error over the offline game.
        online.Connection.State = SocketIOConnectionState.Reconnecting;
        Server(rig, online, ISocketIONamespace.DisconnectEvent);
        Assert.False(rig.IsShown(Error));
        Assert.True(rig.IsShown(MatchRoot));
    }

    [Fact]
    public void Pausing_and_resuming_write_their_two_lines_and_change_nothing_else()
    {
        var (rig, _) = AtModeDialog();
        using var __ = rig;
        var scene = rig.Scene;
        rig.Host.Pause(true);
        rig.Host.Pause(false);
        // The filter keeps only the pause lines, and comparing the whole sequence checks their
        // order and that neither is written twice.
        Assert.Equal(["OnApplicationPause | pause=True", "OnApplicationPause | pause=False"],
            rig.Logs.Entries.Where(e => e.Message.StartsWith("OnApplicationPause", StringComparison.Ordinal)).Select(e => e.Message));
        Assert.Same(scene, rig.Scene);
        Assert.True(rig.IsShown(ModeDialog));
        // The background-time keeper hears the same notice.
        Assert.True(rig.Host.AppServices.GetRequiredService<IPreferencesStore>().GetString(MofuruReversi.Framework.Lives.NotPlayingGameTime.ResumeKey, "") != "");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_overlays_show_only_with_the_developer_flag(bool debug)
    {
        // Both cases take the same steps; without the flag the labels must read empty before and
        // after connecting.
        var (rig, online) = AtModeDialog(debug: debug);
        using var _ = rig;
        Assert.Equal(debug, rig.IsShown(NetworkStatus));
        Assert.Equal(debug, rig.IsShown(DebugGame));
        Assert.Equal(debug ? "Initial" : "", rig.TextAt(NetworkStatus + "/NetworkStatus"));
        Assert.Equal(debug ? "Development" : "", rig.TextAt(NetworkStatus + "/RemoteHostName"));
        rig.Click(OnlineButton);
        Open(online);
        // The status label is read again only after about three seconds of frames, by when it has
        // gone from Initial to Open.
        rig.Run(TimeSpan.FromSeconds(3.1));
        Assert.Equal(debug ? "Open" : "", rig.TextAt(NetworkStatus + "/NetworkStatus"));
    }
}
