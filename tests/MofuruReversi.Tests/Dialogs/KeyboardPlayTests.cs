/*
 * Plays the game by key presses and checks what the screen shows for them: the ring on the buttons
 * and the cursor on the board. A table of dialogs feeds one theory that walks the ring round each
 * of them with Tab and Shift+Tab and then presses Enter. The board tests steer the cursor by
 * arrows through a whole game, and check that the keys are dead while the computer or the remote
 * player is to move. Cursor and FocusedButton read the state from the scene after each frame and
 * fail if two squares or two buttons are marked at once.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;
using MofuruReversi.Dialogs;
using MofuruReversi.Engine;
using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Ads;
using MofuruReversi.Tests.Match;
using MofuruReversi.Tests.Online.Fakes;
using MofuruReversi.Tests.Outreach;
using static MofuruReversi.Tests.Dialogs.Menus;
using static MofuruReversi.Tests.Dialogs.OnlineScreens;
using static MofuruReversi.Tests.Online.TestClientTests;
using OutreachAt = MofuruReversi.Tests.Outreach.Outreach;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>The game played from the keyboard alone: dialogs by their focus ring, the board by its cursor.</summary>
public sealed class KeyboardPlayTests
{
    private const string ResultWindow = MatchRoot + "/ResultCanvas/ResultScreen/ResultWindow";
    private const string SoundSettings = SoundSettingsScenePart.DialogPath;

    /// <summary>The square the board shows the keyboard cursor on, as the screen draws it.</summary>
    private static (int X, int Z)? Cursor(MatchRig rig)
    {
        (int, int)? found = null;
        // The loop goes on after a hit, because a second marked square has to fail the check below
        // and not be passed over.
        foreach (var s in rig.Manager.squares)
        {
            // A square without a renderer or material yields null here, which differs from the
            // name, so it is skipped.
            if (s.meshRenderer?.Material?.Name != "square_cursor") continue;
            Assert.Null(found); // never two
            found = (s.x, s.z);
        }
        return found;
    }

    /// <summary>
    /// Gives the full path of the button with the ring, or null when no active button has it. Like
    /// Cursor it looks at them all, so two rings at once fail the test.
    /// </summary>
    private static string? FocusedButton(MatchRig rig)
    {
        string? found = null;
        foreach (var b in rig.Host.SceneManager.ActiveComponents<Button>())
        {
            if (!b.IsFocused) continue;
            Assert.Null(found);
            found = b.GameObject.Path;
        }
        return found;
    }

    /// <summary>
    /// Asks the rule in BoardCursor whether the keyboard may play now. The tests wait on it for the
    /// computer to finish its move.
    /// </summary>
    private static bool PlayersTurn(MatchRig rig)
    {
        using (rig.Host.Enter()) return BoardCursor.IsLocalTurn(rig.Manager);
    }

    /// <summary>Arrows towards the target, checking that each step moves the cursor that way on screen.</summary>
    private static void Steer(MatchRig rig, int x, int z)
    {
        // Two squares of the board are at most 7 + 7 = 14 steps apart, so 16 rounds are enough. A
        // cursor that gets stuck or vanishes ends the loop, and the last assertion then fails
        // instead of the test hanging.
        for (int guard = 0; guard < 16 && Cursor(rig) is { } at && at != (x, z); guard++)
        {
            // Columns come first, then rows: from (2, 4) to (5, 3) it presses Right three times
            // and then Up once. A higher z lies further down the screen.
            var key = at.X < x ? GameKey.Right : at.X > x ? GameKey.Left : at.Z < z ? GameKey.Down : GameKey.Up;
            // The points on screen are compared, not x and z, since a board drawn mirrored would
            // still count its squares correctly.
            var before = rig.SquarePoint(at.X, at.Z);
            rig.Key(key);
            var now = Cursor(rig)!.Value;
            var after = rig.SquarePoint(now.X, now.Z);
            switch (key)
            {
                case GameKey.Right: Assert.True(after.X > before.X, "Right moved the cursor left"); break;
                case GameKey.Left: Assert.True(after.X < before.X, "Left moved the cursor right"); break;
                case GameKey.Down: Assert.True(after.Y > before.Y, "Down moved the cursor up"); break;
                case GameKey.Up: Assert.True(after.Y < before.Y, "Up moved the cursor down"); break;
            }
        }
        Assert.Equal((x, z), Cursor(rig));
    }

    [Fact]
    public void A_whole_game_against_the_computer_is_played_from_the_title_by_keys_alone()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        Assert.Equal(rig.Find(StartButton).Path, FocusedButton(rig));
        rig.Key(GameKey.Enter);                    // START
        Assert.EndsWith("OffilineButton", FocusedButton(rig));
        rig.Key(GameKey.Enter);                    // against the computer
        rig.Key(GameKey.Enter);                    // moving first, as black
        Assert.True(rig.IsShown(LevelWindow));
        Assert.EndsWith("LevelButton1", FocusedButton(rig)); // the ring shows on open, like every dialog's
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(MatchRoot));
        // The first level button was pressed, and the match must have been started with that
        // level.
        Assert.Equal(1, rig.Settings().Level);

        Assert.Null(Cursor(rig));                  // no cursor until the keyboard is used
        rig.Key(GameKey.Down);
        Assert.True(Cursor(rig) is { } first && rig.Board.CanPlace(first.X, first.Z), "the cursor starts on a legal square");

        int placedByKeys = 0, passes = 0;
        // The fixed seed makes the player's picks among the legal moves follow the same random
        // sequence in each run.
        var random = new Random(11);
        while (!rig.Board.IsEnd())
        {
            Assert.True(rig.WaitFor(() => rig.Board.IsEnd() || PlayersTurn(rig)), "the computer did not hand the turn back");
            // The wait also ends when the computer's own move finishes the game, and then there is
            // no turn left to play.
            if (rig.Board.IsEnd()) break;
            var board = rig.Board;
            // With no legal move the turn has to be given up with P. A pass makes a new board, so
            // a different object shows that it was taken.
            if (!board.CanMove())
            {
                rig.Key(GameKey.P);
                Assert.NotSame(board, rig.Board);
                passes++;
                continue;
            }
            Assert.True(Cursor(rig) is { } seat && board.CanPlace(seat.X, seat.Z), "the cursor is not on a legal square at the start of the turn");
            var moves = board.GetMoves();
            // The cursor already sits on a legal square, so a random target makes the arrows do
            // some of the work, instead of Enter accepting that square every time.
            var target = moves[random.Next(moves.Count)];
            Steer(rig, target.x, target.z);
            int disks = board.Count(Player.Dark);
            // Enter and Space take turns, so both are proved to place a disk.
            rig.Key(placedByKeys % 2 == 0 ? GameKey.Enter : GameKey.Space);
            Assert.Equal(Player.Dark, rig.Board.GetDisk(target.x, target.z));
            // A legal move adds the placed disk and turns at least one more. From the opening's 2
            // dark disks it gives 4, which is above 2 + 1.
            Assert.True(rig.Board.Count(Player.Dark) > disks + 1);
            placedByKeys++;
        }
        // Guards against a game that ends after a few moves and so passes without having tested
        // much.
        Assert.True(placedByKeys >= 10, $"only {placedByKeys} moves were played");
        // The disks lying on the screen's board must match the squares taken in the engine's
        // board.
        Assert.Equal(rig.Board.Count(Player.Dark) + rig.Board.Count(Player.Light), rig.Manager.disks.Count);

        Assert.True(rig.WaitFor(() => rig.IsShown(ResultWindow)), "no result");
        Assert.Null(Cursor(rig));
        Assert.EndsWith("ResultWindow/OkButton", FocusedButton(rig));
        rig.Key(GameKey.Enter);
        Assert.False(rig.IsShown(ResultWindow));
    }

    /// <summary>A dialog brought up for a case, with whatever else the case started, ended with it.</summary>
    private sealed record Opened(MatchRig Rig, IDisposable? Also = null) : IDisposable
    {
        /// <summary>
        /// The game goes first and what it talks to afterwards, so the game is not left running
        /// against a service that has already stopped.
        /// </summary>
        public void Dispose()
        {
            Rig.Dispose();
            Also?.Dispose();
        }
    }

    /// <param name="Open">Brings the dialog up the way a player gets there.</param>
    /// <param name="Ring">Where in <paramref name="Order"/> the ring is when it comes up; null for no ring until a key.</param>
    /// <param name="Order">Its buttons that can be pressed, in Tab order.</param>
    private sealed record DialogCase(Func<Task<Opened>> Open, int? Ring, params string[] Order);

    /// <summary>
    /// Fits an opener that needs no waiting into the asynchronous form the table uses; the house ad
    /// is the case that really awaits something.
    /// </summary>
    private static Func<Task<Opened>> At(Func<MatchRig> open) => () => Task.FromResult(new Opened(open()));

    /// <summary>
    /// Sends the keys one after another and hands the rig back, so that openers can be written as
    /// one expression.
    /// </summary>
    private static MatchRig Keys(MatchRig rig, params GameKey[] keys)
    {
        foreach (var k in keys) rig.Key(k);
        return rig;
    }

    private static MatchRig Then(MatchRig rig, Action<MatchRig> step)
    {
        step(rig);
        return rig;
    }

    /// <summary>
    /// For dialogs brought up by code instead of a click: the call is made inside Host.Enter, and
    /// one frame then lets the ring settle on the new dialog.
    /// </summary>
    private static MatchRig Shown(MatchRig rig, Action<MatchRig> show)
    {
        using (rig.Host.Enter()) show(rig);
        rig.Tick();
        return rig;
    }

    private static MatchRig InMatch(params GameKey[] keys) => Keys(MatchRig.Start(QuickMatchKind.PlayBlack), keys);

    private static MatchRig AtTitle(params GameKey[] keys) => Keys(MatchRig.Start(QuickMatchKind.None), keys);

    private static MatchRig ModeDialogWith(Action<MatchRig> show) => Shown(OnlineDialogTests.AtModeDialog().Rig, show);

    /// <summary>
    /// Opens the online matching dialog and, if a button is given, goes one dialog further by
    /// clicking it.
    /// </summary>
    private static MatchRig Matching(string? click = null)
    {
        var rig = OnlineDialogTests.AtMatching().Rig;
        if (click is not null) rig.Click(click);
        return rig;
    }

    /// <summary>
    /// Nobody answers at the house ad's address, so no ad comes up to take the click on the support
    /// button.
    /// </summary>
    private static MatchRig AtSupport(string? click = null)
    {
        var rig = OutreachAt.Start(OutreachAt.HouseAdAt(OutreachAt.NobodyListening()));
        rig.AwaitHouseAd();
        rig.Click(OutreachAt.SupportButton);
        rig.Tick();
        if (click is not null) rig.Click(click);
        return rig;
    }

    /// <summary>
    /// Three hearts, because the "+" that opens the offer is not there when the hearts are full.
    /// </summary>
    private static MatchRig HeartOffer(int watchedToday) =>
        Then(HeartOfferTests.WithHearts(3, watchedToday), r => r.Click(HeartPlus));

    private const string Offer = AdScenePart.OfferCanvasName + "/RewardVideoOffer/Card/";
    private const string Support = SupportScene.CanvasName + "/Support/";
    private const string DeveloperInfo = "DialogCanvas/DeveloperInfo/Card/";

    private const string HeartPlus = TitleHeader + "/Life/RecoverButton";
    private const string GamesButton = Title + "/GamesButton";

    /// <summary>
    /// The cases lean on each other's ring. The menu opens with the ring on index 3, its Close
    /// button, so one Tab wraps round to the title-back button at index 0; that is why Escape, Tab,
    /// Enter opens the confirmation. Likewise Up from Close reaches the sound settings. Changing a
    /// dialog's order or its first ring can therefore break the cases that pass through it.
    /// </summary>
    private static readonly Dictionary<string, DialogCase> DialogCases = new()
    {
        ["title"] = new(At(() => HeartOfferTests.WithHearts(3)), 0, StartButton, HeartPlus, OutreachAt.SupportButton, GamesButton),
        ["title, hearts full (no +)"] = new(At(() => AtTitle()), 0, StartButton, OutreachAt.SupportButton, GamesButton),
        ["menu"] = new(At(() => InMatch(GameKey.Escape)), 3, MenuTitleBack, Menu + "/Card/HintButton", Menu + "/Card/SoundSettingsButton", MenuClose),
        ["title back"] = new(At(() => InMatch(GameKey.Escape, GameKey.Tab, GameKey.Enter)), 1, Yes, No),
        ["sound settings"] = new(At(() => InMatch(GameKey.Escape, GameKey.Up, GameKey.Enter)), 5,
            [.. new[] { "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "MuteButton", "CloseButton" }.Select(n => SoundSettings + "/Card/" + n)]),
        ["mode"] = new(At(() => AtTitle(GameKey.Enter)), 0, OffilineButton, OnlineButton, Offiline2PButton, StatsButton, ModeBackButton),
        ["move first or second"] = new(At(() => AtTitle(GameKey.Enter, GameKey.Enter)), 0, FirstButton, SecondButton, MoveBackButton),
        ["level window"] = new(At(() => AtTitle(GameKey.Enter, GameKey.Enter, GameKey.Enter)), 0,
            [.. Enumerable.Range(1, 10).Select(n => LevelWindow + "/Card/Content/LevelButton" + n), LevelWindow + "/Card/MasterButton", LevelWindow + "/Card/BackButton"]),
        ["statistics"] = new(At(() => AtTitle(GameKey.Enter, GameKey.Tab, GameKey.Tab, GameKey.Tab, GameKey.Enter)), 0, StatsClose),
        ["result"] = new(At(() => Then(
            MatchRig.Start(QuickMatchKind.PlayBlack, appServices: s => s.AddSingleton(new TestAdSettings { FailInterstitialLoads = true })),
            r =>
            {
                r.Load(Fixtures.Full(40));
                // The result window does not come up at once after the last move, so game time has
                // to pass first.
                r.Run(TimeSpan.FromSeconds(2.2));
            })), 0, ResultWindow + "/OkButton", ResultWindow + "/PlayAgainButton", ResultWindow + "/BoardButton",
            ResultWindow + "/GamesButton", ResultWindow + "/CopyButton"),
        ["online matching"] = new(At(() => Matching()), 0, RandomMatchingButton, CreateRoomButton, EnterRoomButton, MatchingBackButton),
        ["room creation"] = new(At(() => Matching(CreateRoomButton)), 0, CopyRoomId, CreateRoomBack),
        ["room entry"] = new(At(() => Matching(EnterRoomButton)), 0, EnterRoomOk, EnterRoomBack),
        ["connection wait"] = new(At(() => Then(OnlineDialogTests.AtModeDialog().Rig, r => r.Click(OnlineButton))), 0, WaitOk),
        ["random matching time-out"] = new(At(() => Then(Matching(RandomMatchingButton), r => r.Tick(TimeSpan.FromMilliseconds(180_000)))), 0, TimeoutOk),
        ["error"] = new(At(() => ModeDialogWith(r => r.Component<ErrorDialogPresenter>().Show(ErrorDialogPresenter.ErrorType.NotExistsRoom, "x"))), 0, ErrorOk),
        ["notice"] = new(At(() => ModeDialogWith(r => r.Component<TegaruNoticeDialogPresenter>().Show(TegaruNoticeDialogPresenter.NoticeType.OK, "x", false))), 0, NoticeOk),
        ["yes-no notice"] = new(At(() => ModeDialogWith(r => r.Component<TegaruNoticeDialogPresenter>().Show(TegaruNoticeDialogPresenter.NoticeType.YesNo, "x?", false))),
            1, NoticeYes, NoticeNo),
        ["maintenance"] = new(At(() => ModeDialogWith(r => r.Component<MaintenanceDialogPresenter>().Show(new TestClient.MaintenanceData(true, "2026-01-01 03:00")))), 0, MaintenanceOk),
        ["support screen"] = new(At(() => AtSupport()), 0,
            [.. new[] { "StatsButton", "DeveloperButton", "SupportButton", "LicenseButton", "PrivacyButton", "SoundSettingsButton" }.Select(n => Support + "Buttons/" + n),
                Support + "ShareButton", Support + "BackButton"]),
        ["developer information"] = new(At(() => AtSupport(Support + "Buttons/DeveloperButton")), 2,
            DeveloperInfo + "PrivacyPolicyButton", DeveloperInfo + "LicenseButton", DeveloperInfo + "CloseButton"),
        ["heart offer"] = new(At(() => HeartOffer(watchedToday: 0)), 0, Offer + "YesButton", Offer + "NoButton"),
        ["heart offer, no videos left today"] = new(At(() => HeartOffer(watchedToday: GameConstants.WatchPointAddedVideoTimesPerDay)), 0, Offer + "OkButton"),
        ["review prompt"] = new(At(() => OutreachAt.Start(OutreachAt.HouseAdAt(OutreachAt.NobodyListening()),
            links: new SupportLinks { InquiryFormUrl = OutreachAt.Links.InquiryFormUrl, ShowReviewLaunchCount = 1 })),
            2, OutreachAt.ReviewButton, OutreachAt.RequestButton, OutreachAt.NotReviewButton),
        ["house ad"] = new(async () =>
        {
            // This case needs a service that really answers with an app to advertise. It is
            // returned along with the rig so that it lives as long as the game does.
            var service = await HouseAdService.StartAsync(HouseAdService.App("com.mofuru.memory"));
            var rig = OutreachAt.Start(OutreachAt.HouseAdAt(service.Url));
            rig.AwaitHouseAd();
            return new Opened(rig, service);
        }, 1, OutreachAt.HouseAdYes, OutreachAt.HouseAdNo),
    };

    /// <summary>
    /// The theory is given the names alone. A string can be listed and printed as a test case of
    /// its own, and the test looks up the delegates behind it.
    /// </summary>
    public static TheoryData<string> Dialogs => new(DialogCases.Keys);

    [Theory]
    [MemberData(nameof(Dialogs))]
    public async Task Tab_and_Shift_Tab_go_round_a_dialogs_buttons_in_order_and_Enter_presses_the_ringed_one(string dialog)
    {
        var (open, ring, order) = DialogCases[dialog];
        using var opened = await open();
        var rig = opened.Rig;
        rig.Tick(); // the ring follows a dialog that came up late in a frame by the next one
        // The table holds short names and FocusedButton gives full paths, so both are brought to
        // the same form by way of the object itself.
        var path = (string b) => rig.Find(b).Path;
        Assert.True(rig.IsShown(path(order[0])), $"the {dialog} is not up");
        int i = ring ?? 0;
        if (ring is null)
        {
            Assert.Null(FocusedButton(rig));
            rig.Key(GameKey.Tab);
        }
        Assert.Equal(path(order[i]), FocusedButton(rig));
        // As many steps as there are buttons, which brings the ring back to where it began. In the
        // menu, with 4 buttons and the ring at 3, the first step expects (3 + 1) % 4 = 0.
        for (int step = 1; step <= order.Length; step++)
        {
            rig.Key(GameKey.Tab);
            Assert.Equal(path(order[(i + step) % order.Length]), FocusedButton(rig));
        }
        for (int step = 1; step <= order.Length; step++)
        {
            rig.Host.Input.EnqueueKey(new KeyPress(GameKey.Tab, Shift: true));
            rig.Tick();
            // The remainder of a negative number is negative in C#, so the length is added before
            // the second %. With 2 buttons, start 1 and step 2: -1 % 2 = -1, then (-1 + 2) % 2 =
            // 1.
            Assert.Equal(path(order[((i - step) % order.Length + order.Length) % order.Length]), FocusedButton(rig));
        }

        // Enter runs what a click on the ringed button runs, and nothing else.
        rig.Key(GameKey.Tab);
        // After the one Tab this is a different button from the one the dialog opened on, except
        // where the dialog has a single button.
        var ringed = FocusedButton(rig);
        var pressed = new List<string>();
        using var clicks = new R3.CompositeDisposable();
        foreach (var b in rig.Host.SceneManager.ActiveComponents<Button>().ToList())
        {
            // The path is taken now, because the press may close the dialog the button belongs to.
            var at = b.GameObject.Path;
            clicks.Add(R3.ObservableSubscribeExtensions.Subscribe(b.OnClick, _ => pressed.Add(at)));
        }
        rig.Key(GameKey.Enter);
        // The whole list is compared, so a second button that reacts to the same Enter fails the
        // test too.
        Assert.Equal([ringed!], pressed);
    }

    [Fact]
    public void Arrows_move_the_ring_to_the_nearest_button_that_way_and_a_click_takes_it_along()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        // The title: "Games" and "?" sit at the top right, above START; "Games" is the nearer one straight up.
        rig.Key(GameKey.Up);
        Assert.Equal(rig.Find(GamesButton).Path, FocusedButton(rig));
        rig.Key(GameKey.Right);
        Assert.Equal(rig.Find(OutreachAt.SupportButton).Path, FocusedButton(rig));
        rig.Key(GameKey.Down);
        Assert.Equal(rig.Find(StartButton).Path, FocusedButton(rig));
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Enter); // the level window: two columns of five, the ring on the first
        Assert.EndsWith("LevelButton1", FocusedButton(rig));
        // Odd levels stand on the left and even ones on the right, so Down goes from 2 to 4 and
        // from 3 to 5. The last Left finds nothing further that way and leaves the ring on 3.
        var steps = new (GameKey Key, string Expected)[]
        {
            (GameKey.Right, "LevelButton2"), (GameKey.Down, "LevelButton4"), (GameKey.Left, "LevelButton3"),
            (GameKey.Down, "LevelButton5"), (GameKey.Up, "LevelButton3"), (GameKey.Left, "LevelButton3"),
        };
        foreach (var (key, expected) in steps)
        {
            rig.Key(key);
            Assert.EndsWith(expected, FocusedButton(rig));
        }
        // The mouse presses a button: the ring goes with it, and Escape still means Back.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Down, rig.Find(LevelButton(8)).RectTransform!.WorldRect.Center));
        rig.Tick();
        Assert.EndsWith("LevelButton8", FocusedButton(rig));
        // The button is released off it, so level 8 is not chosen. Escape can then lead back to
        // the choice of moving first or second, which it could not from a started match.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Up, new System.Numerics.Vector2(-1, -1)));
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(MoveDialog));
    }

    [Fact]
    public void On_the_computers_turn_no_key_moves_the_cursor_places_or_passes()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayWhite, level: 1);
        var opening = rig.Board;
        Assert.True(rig.Manager.isAITurn);
        foreach (var key in new[] { GameKey.Down, GameKey.Right, GameKey.Enter, GameKey.Space, GameKey.P })
        {
            rig.Key(key);
            Assert.Null(Cursor(rig));
            // A move or a pass puts a new board in place, so the same object means that nothing
            // was played.
            Assert.Same(opening, rig.Board);
        }
        Assert.True(rig.WaitFor(() => PlayersTurn(rig)));
        // The opening has 2 dark disks, and the first move places one and turns one, which makes
        // 4. A second move slipped in by the keys would change the count.
        Assert.Equal(4, rig.Board.Count(Player.Dark)); // only the computer's move was played
        rig.Key(GameKey.Down);
        var c = Cursor(rig) ?? throw new InvalidOperationException("no cursor on the player's turn");
        Assert.True(rig.Board.CanPlace(c.X, c.Z));
        rig.Key(GameKey.Enter);
        // This player has the light disks, so a light disk on the square is the one the Enter
        // placed.
        Assert.Equal(Player.Light, rig.Board.GetDisk(c.X, c.Z));
        // The computer's turn again: the cursor is gone and the keys do nothing until it moved.
        Assert.Null(Cursor(rig));
        var afterMine = rig.Board;
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.P);
        Assert.Same(afterMine, rig.Board);
    }

    [Fact]
    public void P_passes_only_when_the_pass_button_is_available()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var opening = rig.Board;
        rig.Key(GameKey.P);
        // Dark has legal moves at the opening, so P must leave the board alone.
        Assert.Same(opening, rig.Board);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        // Loading a position without a move does not pass by itself; the turn stays with dark
        // until P is pressed.
        Assert.Equal(Player.Dark, rig.Board.turn);
        rig.Key(GameKey.P);
        Assert.Equal(Player.Light, rig.Board.turn);
    }

    [Fact]
    public void The_room_entry_takes_the_identifier_typed_as_it_comes_up_and_Enter_sends_it()
    {
        var (rig, online) = OnlineDialogTests.AtMatching();
        // The rig came out of a tuple, which cannot be declared with using, so it gets a second
        // name here to be disposed at the end.
        using var _ = rig;
        rig.Key(GameKey.Tab);
        rig.Key(GameKey.Tab);
        rig.Key(GameKey.Enter); // enter a room
        Assert.True(rig.IsShown(EnterRoom));
        // No click comes before the text: the field takes it from the start, although the ring is
        // on Join.
        rig.Host.Input.EnqueueText("QW7RT9KX");
        rig.Tick();
        Assert.Equal("QW7RT9KX", rig.Find(RoomIdInput).GetRequiredComponent<InputField>().Text);
        Assert.Equal(rig.Find(EnterRoomOk).Path, FocusedButton(rig));
        rig.Key(GameKey.Enter);
        var sent = Assert.Single(online.Socket.Emitted, e => e.Event == "RequestEnterMatchingRoom");
        Assert.Contains("\"password\":\"QW7RT9KX\"", sent.Json);
        // Back and Join are off until the server answers: Join says it is checking, and more keys send nothing.
        Assert.Equal("たしかめています…", rig.TextAt(EnterRoomOk + "/Label"));
        rig.Key(GameKey.Tab);
        rig.Key(GameKey.Enter);
        Assert.Single(online.Socket.Emitted, e => e.Event == "RequestEnterMatchingRoom");

        // No such room: Enter closes the error, and the field takes a corrected identifier without a click.
        OnlineMatch.Server(rig, online, "ResponseEnterMatchingRoom", "1");
        Assert.True(rig.IsShown(Error));
        rig.Key(GameKey.Enter);
        Assert.False(rig.IsShown(Error));
        Assert.True(rig.Find(RoomIdInput).GetRequiredComponent<InputField>().IsFocused);
        // Two characters go and two come: QW7RT9KX becomes QW7RT9 and then QW7RT9PQ.
        for (int i = 0; i < 2; i++) rig.Key(GameKey.Backspace);
        rig.Host.Input.EnqueueText("PQ");
        rig.Tick();
        Assert.Equal("QW7RT9PQ", rig.Find(RoomIdInput).GetRequiredComponent<InputField>().Text);
        rig.Key(GameKey.Enter);
        var tries = online.Socket.Emitted.Where(e => e.Event == "RequestEnterMatchingRoom").ToList();
        // Two in all, one for each identifier. The Enter pressed while Join was checking added
        // none.
        Assert.Equal(2, tries.Count);
        Assert.Contains("\"password\":\"QW7RT9PQ\"", tries[1].Json);
    }

    [Fact]
    public void Online_the_board_keys_do_nothing_on_the_remote_players_turn_and_play_on_the_own()
    {
        var online = new FakeOnline();
        using var rig = OnlineMatch.Start(online);
        // This player has light: dark, the remote player, moves first.
        OnlineMatch.Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text($"{{\"seed\":1,\"turn\":{(int)GameMod.Double}}}"));
        // Only the move and pass requests count; what else the client sends, such as messages from
        // before the match, is left out.
        var sent = () => online.Socket.Emitted.Select(e => e.Event).Where(e => e.StartsWith("RequestReversi", StringComparison.Ordinal)).ToList();
        var keys = new[] { GameKey.Down, GameKey.Right, GameKey.Enter, GameKey.Space, GameKey.P };
        var opening = rig.Board;
        foreach (var key in keys)
        {
            rig.Key(key);
            Assert.Null(Cursor(rig));
        }
        Assert.Same(opening, rig.Board);
        // An unchanged board is not enough online, since a request could have gone out before
        // anything showed. So the messages sent are checked as well.
        Assert.Empty(sent());

        // Stands for the remote player's move arriving from the server. In these relays turn is 0
        // with the remote player's moves and 1 with this player's own.
        OnlineMatch.Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":4,\"rating\":1500,\"turn\":0}"));
        rig.Key(GameKey.Down);
        var c = Cursor(rig) ?? throw new InvalidOperationException("no cursor on the own turn");
        Assert.True(rig.Board.CanPlace(c.X, c.Z));
        rig.Key(GameKey.Enter);
        Assert.Equal(["RequestReversiCommand"], sent());
        // Until the relay comes back the move is not sent again, by key or by tap.
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Space);
        rig.TapSquare(c.X, c.Z);
        Assert.Equal(["RequestReversiCommand"], sent());
        // The message is JSON text packed in a JSON string, so it is unpacked twice before x and z
        // can be read. The last message sent is the move.
        using (var json = System.Text.Json.JsonDocument.Parse(System.Text.Json.JsonSerializer.Deserialize<string>(online.Socket.Emitted[^1].Json!)!))
            Assert.Equal((c.X, c.Z), (json.RootElement.GetProperty("x").GetInt32(), json.RootElement.GetProperty("z").GetInt32()));

        // The relay brings the move back and the turn goes over: the keys are dead again.
        OnlineMatch.Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand,
            Text($"{{\"x\":{c.X},\"z\":{c.Z},\"rating\":1500,\"turn\":1}}"));
        Assert.Equal(Player.Light, rig.Board.GetDisk(c.X, c.Z));
        foreach (var key in keys)
        {
            rig.Key(key);
            Assert.Null(Cursor(rig));
        }
        Assert.Single(sent());

        // P is dead while the remote player is to move, and passes once this player has no move.
        rig.Load(Fixtures.LightMustPassAfter12);
        rig.Tick();
        rig.Key(GameKey.P);
        // In the loaded position it is the remote player's turn, so P sends nothing and the one
        // move from before is still the only request.
        Assert.Single(sent());
        OnlineMatch.Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":1,\"z\":2,\"rating\":1500,\"turn\":0}"));
        // The remote move on (1, 2) hands the turn to light, which then has no legal move, so P
        // becomes the valid answer.
        Assert.Equal(Player.Light, rig.Board.turn);
        rig.Key(GameKey.P);
        Assert.Equal(["RequestReversiCommand", "RequestReversiPassCommand"], sent());
        // Likewise the pass, by key or by its button, until the server relays it.
        rig.Key(GameKey.P);
        // The button goes through the same wait as the key, so neither can send a second pass
        // before the relay.
        rig.Click(MatchRoot + "/MatchCanvas/Header/PassButton");
        Assert.Equal(["RequestReversiCommand", "RequestReversiPassCommand"], sent());
    }
}
