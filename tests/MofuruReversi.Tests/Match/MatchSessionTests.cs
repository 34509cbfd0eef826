/*
 * Exercises the match session directly, then through a running match. A small recorder builds a
 * session from given choices, begins it, opens it to people and collects the moves, boards and
 * outgoing commands it emits, so each test can submit a move and compare the outcome with the
 * recorded streams. Legal, illegal, passed, out-of-turn and online moves all go through the same
 * Submit call, with the source telling them apart. The later tests check that the setup freezes
 * when the match begins, that the settings classes share one stored mode and level, and that taps,
 * computer replies and server notifications reach the board by way of the session.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Online.Fakes;
using R3;
using static MofuruReversi.Tests.Match.OnlineMatch;
using static MofuruReversi.Tests.Online.TestClientTests;
using GamePlayMode = MofuruReversi.Match.ReversiGameSettings.GamePlayMode;

namespace MofuruReversi.Tests.Match;

/// <summary>The match session: one port for every move, the board it changes, the setup it keeps.</summary>
public sealed class MatchSessionTests
{
    /// <summary>
    /// The second coordinate is z, so the same square appears as x 2, z 4 in the server's move
    /// notification.
    /// </summary>
    private static readonly Position Opening = new(2, 4); // Dark's legal first move

    /// <summary>A begun session with the board shown, recording what it emits.</summary>
    private sealed class Recorded : IDisposable
    {
        public readonly MatchChoices Choices = new();
        public readonly MatchSession Session;
        public readonly List<AppliedMove> Applied = [];
        public readonly List<Board> Boards = [];
        /// <summary>
        /// Moves that an online session hands out for sending; offline matches are not expected to
        /// use it, and a refused tap must leave it empty.
        /// </summary>
        public readonly List<OutgoingMove> Sent = [];

        public Recorded(GamePlayMode mode = GamePlayMode.PlayerVSPLayer, bool online = false, GameMod colour = GameMod.Single, Board? start = null)
        {
            // The choices must be filled in before Begin, because the session stops following them
            // from then on.
            Choices.PlayMode = mode;
            Choices.IsOnline = online;
            Choices.LocalColour = colour;
            Session = new MatchSession(Choices);
            // A custom board goes in before Begin and before any subscription, so the recorded
            // lists never contain the set-up itself. With null the session keeps its own opening
            // board, where Dark moves first.
            if (start is not null) Session.Reset(start);
            Session.Begin();
            // Without this call a person's move is refused, however legal it is.
            Session.OpenToPeople();
            Session.Applied.Subscribe(Applied.Add);
            // Board replays its current value to a new subscriber. Skipping that one leaves only
            // real changes, so an empty list means the board never moved.
            Session.Board.Skip(1).Subscribe(Boards.Add);
            Session.Outgoing.Subscribe(Sent.Add);
        }

        public Board Board => Session.Board.CurrentValue;

        public void Dispose() => Session.Dispose();
    }

    public static TheoryData<MoveSource> Sources => [MoveSource.Person, MoveSource.Computer, MoveSource.Relay];

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_legal_move_from_any_source_changes_the_board_once_and_says_who_made_it(MoveSource source)
    {
        using var m = new Recorded();
        var before = m.Board;
        Assert.Equal(MoveOutcome.Applied, m.Session.Submit(source, Opening));
        // The engine works out the expected board separately from the session. It is another
        // instance, hence the comparison by text here, while the later checks use Same to prove
        // that one board object is shared by the property, the move and the stream.
        var expected = before.Place(Opening.x, Opening.z);
        Assert.Equal(expected.ToString(), m.Board.ToString());
        Assert.Equal(Player.Light, m.Board.turn);
        var applied = Assert.Single(m.Applied);
        Assert.Equal((source, Player.Dark, (Position?)Opening), (applied.Source, applied.Side, applied.Square));
        Assert.Same(before, applied.Before);
        Assert.Same(m.Board, applied.After);
        Assert.Same(m.Board, Assert.Single(m.Boards));
    }

    /// <summary>
    /// The string is only the failure message. On the opening board (3, 3) already holds a disc,
    /// while (0, 0) and (5, 5) are empty but flip nothing for Dark; the sources vary to show that
    /// computer and relay moves are held to the rules as well.
    /// </summary>
    public static TheoryData<string, MoveSource, int, int> Refusals => new()
    {
        { "an occupied square", MoveSource.Person, 3, 3 },
        { "a square that turns nothing", MoveSource.Computer, 0, 0 },
        { "a square that turns nothing", MoveSource.Relay, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void An_illegal_move_is_refused_and_changes_nothing(string why, MoveSource source, int x, int z)
    {
        using var m = new Recorded();
        var before = m.Board;
        // Written as a comparison inside True because that form carries the reason text into the
        // failure message.
        Assert.True(MoveOutcome.Refused == m.Session.Submit(source, new Position(x, z)), why);
        Assert.Same(before, m.Board);
        Assert.Empty(m.Applied);
        Assert.Empty(m.Boards);
        // The throwing form, for moves that must be legal, leaves the board as it was too.
        Assert.Throws<InvalidOperationException>(() => m.Session.Play(source, new Position(x, z)));
        Assert.Same(before, m.Board);
    }

    [Fact]
    public void A_person_is_refused_before_the_board_is_shown_on_the_computers_turn_and_online_on_the_opponents_turn()
    {
        var choices = new MatchChoices { PlayMode = GamePlayMode.PlayerVSAI_PlayerWhite };
        using var unseen = new MatchSession(choices);
        unseen.Begin();
        Assert.Equal(MoveOutcome.Refused, unseen.Submit(MoveSource.Person, Opening));

        // The computer plays Dark, which is to move: the person waits, the computer does not.
        using var computer = new Recorded(GamePlayMode.PlayerVSAI_PlayerWhite);
        Assert.True(computer.Session.IsComputerTurn);
        Assert.Equal(MoveOutcome.Refused, computer.Session.Submit(MoveSource.Person, Opening));
        Assert.Equal(MoveOutcome.Applied, computer.Session.Submit(MoveSource.Computer, Opening));

        // Online as Light: Dark's opening move is the opponent's, so it can only come relayed.
        using var online = new Recorded(online: true, colour: GameMod.Double);
        Assert.Equal(MoveOutcome.Refused, online.Session.Submit(MoveSource.Person, Opening));
        Assert.Empty(online.Sent);
        Assert.Equal(MoveOutcome.Applied, online.Session.Submit(MoveSource.Relay, Opening));
    }

    [Fact]
    public void Online_a_persons_move_is_sent_once_and_lands_only_when_relayed()
    {
        using var m = new Recorded(online: true);
        var start = m.Board;
        Assert.Equal(MoveOutcome.Sent, m.Session.Submit(MoveSource.Person, Opening));
        Assert.Same(start, m.Board);
        Assert.Empty(m.Applied);
        // OutgoingMove compares by value, so this checks both the side and the square: Dark at (2,
        // 4).
        Assert.Equal(new OutgoingMove(Player.Dark, Opening), Assert.Single(m.Sent));
        // A second tap before the relay sends nothing more.
        Assert.Equal(MoveOutcome.Refused, m.Session.Submit(MoveSource.Person, Opening));
        Assert.Single(m.Sent);

        Assert.Equal(MoveOutcome.Applied, m.Session.Submit(MoveSource.Relay, Opening));
        Assert.Equal(MoveSource.Relay, Assert.Single(m.Applied).Source);
        // The relay ends the wait that made the second tap a refusal.
        Assert.False(m.Session.AwaitingRelay);
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_pass_is_applied_only_without_a_legal_move(MoveSource source)
    {
        // The opening board gives Dark legal moves, so a null square, which means a pass, is
        // refused whoever submits it.
        using var movable = new Recorded();
        Assert.Equal(MoveOutcome.Refused, movable.Session.Submit(source, null));
        Assert.Equal(Player.Dark, movable.Board.turn);

        using var stuck = new Recorded(start: Fixtures.DarkMustPass);
        Assert.Equal(MoveOutcome.Applied, stuck.Session.Submit(source, null));
        Assert.Equal(Player.Light, stuck.Board.turn);
        // A pass hands over the turn and nothing else: Dark's disc count must match the fixture's.
        Assert.Equal(Fixtures.DarkMustPass.Count(Player.Dark), stuck.Board.Count(Player.Dark));
        var pass = Assert.Single(stuck.Applied);
        Assert.Equal((source, Player.Dark, (Position?)null), (pass.Source, pass.Side, pass.Square));
    }

    [Fact]
    public void The_setup_follows_the_choices_until_the_match_begins_and_then_stays()
    {
        var choices = new MatchChoices { PlayMode = GamePlayMode.PlayerVSAI, Level = 4 };
        using var session = new MatchSession(choices);
        choices.Level = 6;
        // Before Begin the setup is still read from the choices, so a level changed from 4 to 6
        // after construction shows at once.
        Assert.Equal(6, session.Setup.Level);
        Assert.False(session.IsComputerTurn);

        session.Begin();
        session.OpenToPeople();
        var begun = session.Setup;
        (choices.PlayMode, choices.Level, choices.LocalColour, choices.IsOnline) = (GamePlayMode.PlayerVSPLayer, 9, GameMod.Double, true);
        // All four choices have just been changed, yet the session must return the very object it
        // held when it began.
        Assert.Same(begun, session.Setup);
        // Level 6 is the last value set before Begin, not the later 9, and the computer opponent
        // with IsOnline left false gives Offline1p.
        Assert.Equal(new MatchSetup(MemoryGameMode.Offline1p, GamePlayMode.PlayerVSAI, GameMod.Single, 6), session.Setup);
        session.Submit(MoveSource.Person, Opening);
        // After Dark's opening, Light is to move. That is the computer's turn only because the
        // frozen setup still says PlayerVSAI instead of the two-player mode chosen since.
        Assert.True(session.IsComputerTurn);
    }

    [Fact]
    public void The_settings_classes_read_and_write_one_mode_and_one_level()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        using (rig.Host.Enter())
        {
            var settings = ReversiGameSettings.Instance!;
            var memory = rig.Host.AppServices.GetRequiredService<MemoryGameSettings>();
            memory.StageLevel = 8;
            Assert.Equal(8, settings.Level);
            settings.Level = ReversiGameSettings.MasterLevel;
            Assert.Equal(ReversiGameSettings.MasterLevel, memory.StageLevel);

            memory.GameMode = MemoryGameMode.Online;
            // The two classes are read crosswise: what one writes the other must report, which
            // fails if either keeps a copy of its own.
            Assert.True(settings.IsOnline);
            settings.GameMode = GamePlayMode.PlayerVSPLayer;
            settings.IsOnline = false;
            // Going offline has to fall back on the play mode set just before: two people gives
            // Offline2p.
            Assert.Equal(MemoryGameMode.Offline2p, memory.GameMode);
            settings.GameMod = GameMod.Double;
            Assert.Equal(GameMod.Double, rig.Host.AppServices.GetRequiredService<MatchChoices>().LocalColour);
        }
    }

    [Fact]
    public void In_the_match_a_tap_the_computers_reply_and_a_relayed_move_all_reach_the_board_through_the_session()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack);
        var seen = new List<MoveSource>();
        // Subscribed before the tap, so the person's move is in the list as well as the reply.
        using (rig.Host.Enter()) rig.Manager.Session.Applied.Subscribe(m => seen.Add(m.Source));
        rig.TapSquare(Opening.x, Opening.z);
        Assert.True(rig.RunUntil(() => seen.Count == 2, TimeSpan.FromSeconds(10)), "the computer replies");
        Assert.Equal([MoveSource.Person, MoveSource.Computer], seen);
        Assert.Equal(Player.Dark, rig.Board.turn);
        // Four opening discs plus one for each of the two moves; flipped discs change colour
        // without adding to the count.
        Assert.Equal(6, rig.Manager.disks.Count);

        var online = new FakeOnline();
        using var remote = OnlineMatch.Start(online);
        // The doubled braces are literal ones in an interpolated string. The answer makes the
        // local player Light, so Dark's opening has to come from the server.
        Server(remote, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text($"{{\"seed\":1,\"turn\":{(int)GameMod.Double}}}"));
        var relayed = new List<AppliedMove>();
        using (remote.Host.Enter()) remote.Manager.Session.Applied.Subscribe(relayed.Add);
        // Turn 0 is Dark here, and the same message brings the opponent's rating, checked below in
        // the session's choices.
        Server(remote, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":4,\"rating\":1500,\"turn\":0}"));
        var move = Assert.Single(relayed);
        Assert.Equal((MoveSource.Relay, Player.Dark, (Position?)Opening), (move.Source, move.Side, move.Square));
        Assert.Same(remote.Board, move.After);
        Assert.Equal(1500f, remote.Manager.Session.Choices.OpponentRating);
    }
}
