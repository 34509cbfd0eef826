/*
 * Plays matches in the headless game against a data directory on disk, closes the game, then opens
 * the save file again and compares the kept record with what was played. PlayOut makes the moves
 * for the people in offline matches, and ReadBack opens the file, so the rig has to be disposed
 * before it is called. The online test runs two games against a real server process and compares
 * both saves. The last tests use GameRecordTable directly for its capacity and for stored
 * analyses.
 */
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Records;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Framework;
using MofuruReversi.Tests.Match;
using MofuruReversi.Tests.Online.Support;
using static MofuruReversi.Tests.Dialogs.Menus;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Tests.Records;

/// <summary>Matches played through the real headless game are kept in the save file and read back after the game has closed.</summary>
[Collection(MatchServerCollection.Name)]
public sealed class RecordKeepingTests : IDisposable
{
    private const string ResultWindow = MatchScenePart.RootName + "/ResultCanvas/ResultScreen/ResultWindow";
    private const string PassButton = MatchScenePart.RootName + "/MatchCanvas/Header/PassButton";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each row gives the way the match starts and the kind, side and level its record must hold.
    /// Two players have neither a side nor a level, so both are null.
    /// </summary>
    public static TheoryData<QuickMatchKind, GameKind, Player?, int?> Offline => new()
    {
        { QuickMatchKind.PlayBlack, GameKind.Computer, Player.Dark, 2 },
        { QuickMatchKind.PlayWhite, GameKind.Computer, Player.Light, 4 },
        { QuickMatchKind.TwoPlayers, GameKind.TwoPlayers, null, null },
    };

    [Theory]
    [MemberData(nameof(Offline))]
    public void A_finished_offline_match_is_kept_with_its_moves_counts_and_result(QuickMatchKind quick, GameKind kind, Player? side, int? level)
    {
        var data = _folder.File("data");
        IReadOnlyList<Position?> played;
        Board final;
        // The block ends before the file is read, so what ReadBack finds really reached the disk.
        using (var rig = MatchRig.Start(quick, level: level ?? 3, dataDirectory: data))
        {
            PlayOut(rig);
            Assert.True(rig.RunUntil(() => rig.IsShown(ResultWindow), TimeSpan.FromSeconds(5)));
            // Copied into a list of its own, to be compared after the rig is gone.
            played = [.. rig.Manager.moves];
            final = rig.Board;
        }

        var game = Assert.Single(ReadBack(data));
        Assert.Equal(kind, game.Kind);
        Assert.Equal(side, game.PlayerSide);
        Assert.Equal(level, game.Level);
        Assert.Equal(played, game.Moves);
        // Replaying the kept moves must lead to the board the match ended on, compared by its
        // text.
        Assert.Equal(final.ToString(), GameMoves.Replay(game.Moves).Final.ToString());
        Assert.Equal((final.Count(Player.Dark), final.Count(Player.Light)), (game.DarkCount, game.LightCount));
        Assert.Equal(GameRecord.OutcomeOf(final), game.Outcome);
        Assert.Null(game.RatingBefore);
        // The time played moves on from noon during the match, so anything within an hour is
        // accepted.
        Assert.Equal(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), game.PlayedAt, new DateTimeToleranceComparer(TimeSpan.FromHours(1)));
    }

    [Fact]
    public void A_taken_back_move_is_not_kept()
    {
        var data = _folder.File("data");
        Board final;
        using (var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 1, dataDirectory: data))
        {
            // The first legal move is taken here and the last one after the undo, so the two
            // openings differ.
            var first = rig.Board.GetMoves()[0];
            rig.TapSquare(first.x, first.z);
            // Waits for the computer's reply: one undo has to remove both moves and leave the list
            // empty.
            Assert.True(rig.RunUntil(() => rig.Manager.moves.Count == 2 && !rig.Manager.thinking, TimeSpan.FromSeconds(10)));
            rig.Host.Input.EnqueueKey(new MofuruReversi.Platform.KeyPress(MofuruReversi.Platform.GameKey.Z, Control: true));
            rig.Tick();
            Assert.Empty(rig.Manager.moves);
            var other = rig.Board.GetMoves()[^1];
            rig.TapSquare(other.x, other.z);
            // Only the first move is compared, as the computer may already have answered.
            Assert.Equal([other], rig.Manager.moves.Take(1));
            PlayOut(rig);
            Assert.True(rig.RunUntil(() => rig.IsShown(ResultWindow), TimeSpan.FromSeconds(5)));
            final = rig.Board;
        }

        var game = Assert.Single(ReadBack(data));
        // A record that still held the withdrawn moves could not replay to this board.
        Assert.Equal(final.ToString(), GameMoves.Replay(game.Moves).Final.ToString());
    }

    [Fact]
    public void A_match_left_through_the_title_back_confirmation_is_kept_as_unfinished()
    {
        var data = _folder.File("data");
        using (var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, dataDirectory: data))
        {
            // x counts from column a and z from row 8 downwards, so (5, 3) is f5 and (3, 2) is d6.
            rig.TapSquare(5, 3); // f5
            rig.TapSquare(3, 2); // d6
            rig.Tick();
            // The short runs between clicks give the menu and the question time to appear. The
            // last second lets the match close before the rig is disposed.
            rig.Click(HeaderMenuButton);
            rig.Run(TimeSpan.FromMilliseconds(300));
            rig.Click(MenuTitleBack);
            rig.Run(TimeSpan.FromMilliseconds(300));
            rig.Click(Yes);
            rig.Run(TimeSpan.FromSeconds(1));
        }

        var game = Assert.Single(ReadBack(data));
        Assert.Equal(GameOutcome.Unfinished, game.Outcome);
        Assert.Equal("f5d6", Transcript.Write(game.Moves));
        // Black's f5 turns e5, giving 4-1; White's d6 turns d5, giving 3-3.
        Assert.Equal((3, 3), (game.DarkCount, game.LightCount));
    }

    [Fact]
    public async Task An_online_match_is_kept_by_both_sides_with_the_ratings_before_and_after()
    {
        using var server = await MatchServerProcess.StartAsync();
        // Each side has its own folder, so the two records are written independently.
        var dataA = _folder.File("a");
        var dataB = _folder.File("b");
        float afterA, afterB;
        IReadOnlyList<Position?> moves;
        // Both games are pumped together from here on, because neither can go on without the
        // other's moves.
        using (var a = Dialogs.OnlineGame.Start(server.Port, 1620, dataA).ToMatching())
        using (var b = Dialogs.OnlineGame.Start(server.Port, 1380, dataB).ToMatching())
        {
            a.Click(Dialogs.OnlineScreens.RandomMatchingButton);
            b.Click(Dialogs.OnlineScreens.RandomMatchingButton);
            Dialogs.OnlineGame.Pump(() => a.MatchRunning && b.MatchRunning, "both matches running", a, b);
            Dialogs.OnlineGame.PlayToResult(a, b);
            // A little more running after the result, before the ratings are read and the games
            // closed.
            Dialogs.OnlineGame.PumpFor(TimeSpan.FromMilliseconds(300), a, b);
            (afterA, afterB) = (a.Rating, b.Rating);
            moves = [.. a.Rig.Manager.moves];
            Assert.Equal(moves, b.Rig.Manager.moves);
        }

        var keptA = Assert.Single(ReadBack(dataA));
        var keptB = Assert.Single(ReadBack(dataB));
        // The two rows mirror each other: one side's own ratings are the other side's opponent
        // ratings. The own values must match exactly, the opponent's new rating within 0.01.
        foreach (var (kept, before, after, theirsBefore, theirsAfter) in new[] { (keptA, 1620f, afterA, 1380f, afterB), (keptB, 1380f, afterB, 1620f, afterA) })
        {
            Assert.Equal(GameKind.Online, kept.Kind);
            Assert.Null(kept.Level);
            Assert.Equal(moves, kept.Moves);
            Assert.Equal((before, after), (kept.RatingBefore, kept.RatingAfter));
            Assert.Equal(theirsBefore, kept.OpponentRatingBefore);
            Assert.Equal(theirsAfter, kept.OpponentRatingAfter!.Value, 0.01f);
        }
        // The outcome names the winning colour and not "won" or "lost", so both records agree on
        // it although their sides differ.
        Assert.NotEqual(keptA.PlayerSide, keptB.PlayerSide);
        Assert.Equal(keptA.Outcome, keptB.Outcome);
    }

    [Fact]
    public void The_table_keeps_the_newest_thousand_games()
    {
        using var store = SqliteSaveStore.Open(_folder.File("save.db"));
        var table = new GameRecordTable(store);
        var moves = TranscriptTests.FindGame("full", 0).Moves;
        var start = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.FromHours(9));
        // The id of the first game; later checks rely on the next game having the id after it.
        long first = 0;
        for (int i = 0; i < GameRecordTable.Capacity; i++)
        {
            long id = table.Add(new GameRecord(0, start.AddMinutes(i), GameKind.Computer, Player.Dark, 1 + i % 10, moves, 40, 24, GameOutcome.DarkWin));
            if (i == 0) first = id;
        }
        Assert.Equal(GameRecordTable.Capacity, table.Count());
        Assert.NotNull(table.Find(first));

        // One game over the capacity pushes out exactly the oldest: the count stays the same, the
        // first is gone and the second remains.
        long newest = table.Add(new GameRecord(0, start.AddDays(1), GameKind.TwoPlayers, null, null, moves, 40, 24, GameOutcome.DarkWin));
        Assert.Equal(GameRecordTable.Capacity, table.Count());
        Assert.Null(table.Find(first));
        Assert.NotNull(table.Find(first + 1));
        var list = table.List();
        Assert.Equal(newest, list[0].Id);
        Assert.Equal(first + 1, list[^1].Id);
        // DateTimeOffset equality compares the instant, so the +9 hour offset itself is not
        // checked here.
        Assert.Equal(start.AddDays(1), list[0].PlayedAt);
        // The save's own keys are untouched by the table.
        Assert.False(((MofuruReversi.Platform.ISaveStore)store).HasKey("games"));
    }

    [Fact]
    public void An_analysis_is_kept_with_its_game()
    {
        using (var store = SqliteSaveStore.Open(_folder.File("save.db")))
        {
            var game = Transcript.Read("f5d6").Game!;
            var table = new GameRecordTable(store);
            long id = table.Add(new GameRecord(0, DateTimeOffset.UnixEpoch, GameKind.TwoPlayers, null, null, game.Moves, 3, 3, GameOutcome.Unfinished));
            // Two moves make three positions, so there are three values, three exact flags and
            // three best moves; the last position has no best move.
            table.SaveAnalysis(id, new GameAnalysis([0, -1, 2], [false, false, true], [new Position(5, 3), new Position(3, 2), null]));
        }
        // Opened anew after the first store was closed, so the analysis must come from the file.
        using var reopened = SqliteSaveStore.Open(_folder.File("save.db"));
        var kept = Assert.Single(new GameRecordTable(reopened).List());
        Assert.Equal([0, -1, 2], kept.Analysis!.Values);
        Assert.Equal([false, false, true], kept.Analysis.Exact);
        Assert.Equal([new Position(5, 3), new Position(3, 2), null], kept.Analysis.Best);
        // A move's loss comes from the values on both sides of it: 0 + -1 is below zero and counts
        // as 0, and -1 + 2 gives 1.
        Assert.Equal((0, 1), (kept.Analysis.Loss(1), kept.Analysis.Loss(2)));
    }

    /// <summary>
    /// Opens the save file of a closed game and copies the records out before the store is
    /// disposed.
    /// </summary>
    private static List<GameRecord> ReadBack(string dataDirectory)
    {
        using var store = SqliteSaveStore.Open(SaveDataLocation.SaveFilePath(dataDirectory));
        return [.. new GameRecordTable(store).List()];
    }

    /// <summary>Plays every person's turn with its first legal square (or the pass button) until the game ends.</summary>
    internal static void PlayOut(MatchRig rig)
    {
        // The condition also does the playing: it is called again and again, and makes at most one
        // move for a person per call.
        Assert.True(rig.RunUntil(() =>
        {
            var m = rig.Manager;
            if (m.board.IsEnd()) return true;
            // Nothing is tapped on the computer's turn, while it thinks, or before the board views
            // are shown; the next call looks again.
            if (m.isAITurn || m.thinking || !m.viewsShown) return false;
            var legal = m.board.GetMoves();
            // Without a legal square the turn can only be passed. Until the button is ready, the
            // call does nothing and waits.
            if (legal.Count > 0) rig.TapSquare(legal[0].x, legal[0].z);
            else if (rig.ButtonAt(PassButton).Interactable) rig.TapObject(PassButton);
            return m.board.IsEnd();
        }, TimeSpan.FromMinutes(10)), "the game did not end");
    }

    private sealed class DateTimeToleranceComparer(TimeSpan tolerance) : IEqualityComparer<DateTimeOffset>
    {
        /// <summary>
        /// Duration drops the sign, so a time before or after the expected one is treated alike.
        /// </summary>
        public bool Equals(DateTimeOffset x, DateTimeOffset y) => (x - y).Duration() <= tolerance;

        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(DateTimeOffset obj) => 0;
    }
}
