/*
 * Checks the endgame solver against a second, independent exact search, AI.SearchTreeDefinitive,
 * and against fixed scores. Random positions come from TestBoards and fixed ones from grids or
 * 65-square-plus-turn lines. Scores are disk differences from the side to move, so a score changes
 * sign whenever the turn does. Where a test also checks the move, AssertBestMoveKeepsTheScore
 * plays it and solves the reply with a new solver, so the table of the solver under test cannot
 * confirm its own mistake.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine;

public class EndgameSolverTests
{
    /// <summary>
    /// On the 8x8 rows the count falls from 40 to 3 as the empties rise, because the tree to search
    /// grows with each empty square.
    /// </summary>
    public static TheoryData<int, int, int, int, int> AgreementCases => new()
    {
        // size, seed, count, empties from, to
        { 8, 1, 40, 0, 9 },
        { 8, 2, 12, 10, 12 },
        { 8, 3, 3, 13, 14 },
        { 6, 4, 25, 0, 14 },
        { 4, 5, 25, 0, 12 },
    };

    [Theory]
    [MemberData(nameof(AgreementCases))]
    public void ScoresMatchTheLevelsExactSearch(int size, int seed, int count, int minEmpties, int maxEmpties)
    {
        // One solver serves the whole row, so later boards are solved with whatever earlier ones
        // left in its table.
        var solver = new EndgameSolver(16);
        var random = new Random(seed);
        // The loop has no step of its own; only an accepted board raises found. A game that ends
        // early can leave more empties than were asked for, and it still counts.
        for (int found = 0; found < count;)
        {
            // Finished games and positions to pass are kept: the solver must score those too.
            var board = TestBoards.Play(size, random, random.Next(minEmpties, maxEmpties + 1));
            if (board.CountEmpty() < minEmpties)
            {
                continue;
            }

            found++;
            var result = solver.Solve(board);
            Assert.Equal(AI.SearchTreeDefinitive(board, board.turn), result.Score);
            AssertBestMoveKeepsTheScore(solver, board, result);
        }
    }

    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(3, 12)]
    public void PositionsWithAForcedPassInsideMatchTheLevelsExactSearch(int seed, int empties)
    {
        // Some move leaves the opponent without a reply while the game goes on.
        var solver = new EndgameSolver(16);
        // Such positions are rare among random games, so boards are drawn until ten fit. The fixed
        // seed makes each run draw the same ones.
        var random = new Random(seed);
        int found = 0;
        while (found < 10)
        {
            var board = TestBoards.Play(8, random, empties);
            // The empties test drops games that ended before reaching the wanted count.
            if (board.CountEmpty() != empties || !board.CanMove() || !board.GetMoves().Any(m => ForcesPass(board.Place(m.x, m.z))))
            {
                continue;
            }

            found++;
            var result = solver.Solve(board);
            Assert.Equal(AI.SearchTreeDefinitive(board, board.turn), result.Score);
            AssertBestMoveKeepsTheScore(solver, board, result);
        }

        // Both halves are needed: a finished game also has no move, but nobody passes in it.
        static bool ForcesPass(Board after) => !after.CanMove() && !after.IsEnd();
    }

    /// <summary>
    /// Each row holds the grid, the side to move, the score from that side's view, and whether that
    /// side is unable to move. In the last row dark has 59 disks, adds one and turns one, which
    /// makes 61 against 0; the three empties add nothing.
    /// </summary>
    public static TheoryData<string, Player, int, bool> FixedCases => new()
    {
        // Nobody can move with empties left: the disks alone decide, the empties count for nobody.
        {
            """
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXX.
            XXXXXX..
            XXXXXX.O
            XXXXXXOO
            """, Player.Light, 3 - 57, true
        },

        // White must pass at once; black's last disk then turns both white disks.
        {
            """
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXOO
            XXXXXXX.
            """, Player.Light, -64, true
        },

        // Black wipes white out with one move and three squares stay empty.
        {
            """
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXXXXXX
            XXXO....
            """, Player.Dark, 61, false
        },
    };

    [Theory]
    [MemberData(nameof(FixedCases))]
    public void PassesAndGamesEndingWithEmptiesScoreTheDisksOnly(string grid, Player turn, int expected, bool sideToMoveCannotMove)
    {
        var board = TestBoards.Parse(grid, turn);
        // This checks the grid itself, so a mistyped row fails here and not as a wrong score.
        Assert.Equal(sideToMoveCannotMove, !board.CanMove());
        var result = new EndgameSolver(12).Solve(board);
        Assert.Equal(expected, result.Score);
        Assert.Equal(AI.SearchTreeDefinitive(board, turn), result.Score);
        Assert.Equal(sideToMoveCannotMove, result.IsPass);
    }

    public static TheoryData<string, int> FfoCases => new()
    {
        // Known exact scores of classic endgame test positions (a1…h8 row by row); none ends with empties.
        { "O--OOOOX-OOOOOOXOOXXOOOXOOXOOOXXOOOOOOXX---OOOOX----O--X-------- X", 38 },
        { "--O-X-O---O-XO-O-OOXXXOOOOOOXXXOOOOOXX--XXOOXO----XXXX-----XXX-- O", -14 },
    };

    /// <summary>
    /// The scores are written out here and the slower reference search is not run on these boards.
    /// </summary>
    [Theory]
    [MemberData(nameof(FfoCases))]
    public void SolvesKnownEndgamePositions(string line, int expected)
    {
        var board = FromLine(line);
        var solver = new EndgameSolver(20);
        var result = solver.Solve(board);
        Assert.Equal(expected, result.Score);
        AssertBestMoveKeepsTheScore(solver, board, result);
    }

    [Fact]
    public void SolvingAgainWithAFilledTableGivesTheSameScores()
    {
        // The table is kept between solves; entries from other positions and windows must not leak.
        var solver = new EndgameSolver(10);
        // Movable is lazy, so ToList plays the games once and all the passes below share the same
        // boards.
        var boards = TestBoards.Movable(8, 9, 12, 10, 13).ToList();
        var first = boards.Select(b => solver.Solve(b).Score).ToList();
        // The second pass solves the last board first, so each board meets different table
        // contents than before; the final Reverse lines the scores up with the first list again.
        // AsEnumerable picks the LINQ Reverse, since List's own reverses in place and returns
        // nothing.
        var again = boards.AsEnumerable().Reverse().Select(b => solver.Solve(b).Score).Reverse().ToList();
        Assert.Equal(first, again);
        // A new solver for each board gives scores that no earlier solve can have touched.
        Assert.Equal(boards.Select(b => new EndgameSolver(16).Solve(b).Score), first);
    }

    [Fact]
    public void ACancelledSolveThrows()
    {
        var board = FromLine("O--OOOOX-OOOOOOXOOXXOOOXOOXOOOXXOOOOOOXX---OOOOX----O--X-------- X");
        using var cancel = new CancellationTokenSource();
        // Cancelling before the call removes any timing from the test: Solve has to notice a token
        // that is already cancelled. ThrowsAny also accepts types derived from
        // OperationCanceledException.
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => new EndgameSolver(12).Solve(board, cancel.Token));
    }

    [Fact]
    public void StableDisksAreOnlyThoseNoMoveCanTurn()
    {
        // Corner-anchored edge runs and full lines are stable; a disk beside an empty square on its row is not.
        var board = TestBoards.Parse(
            """
            XXXO....
            XX......
            X.......
            ........
            ........
            ........
            ........
            OOOOOOOO
            """, Player.Dark);
        ulong stableDark = Stability.Stable(board.DarkMask, board.DarkMask | board.LightMask);
        ulong stableLight = Stability.Stable(board.LightMask, board.DarkMask | board.LightMask);
        // These are all six dark disks, each held by the corner at (0, 0).
        ulong expectedDark = Bit(0, 0) | Bit(0, 1) | Bit(0, 2) | Bit(1, 0) | Bit(1, 1) | Bit(2, 0);
        Assert.Equal(expectedDark, stableDark);
        // Row x = 7 fills bits 56 to 63. The light disk at (0, 3) must be missing from the mask.
        Assert.Equal(0xFFUL << 56, stableLight);

        static ulong Bit(int x, int z) => 1UL << (x * 8 + z);
    }

    /// <summary>
    /// Proves the move as well as the score: a solver could report the right value with a move that
    /// does not reach it.
    /// </summary>
    private static void AssertBestMoveKeepsTheScore(EndgameSolver solver, Board board, SolveResult result)
    {
        if (result.IsPass)
        {
            Assert.False(board.CanMove());
            return;
        }

        Assert.True(board.CanPlace(result.Move.x, result.Move.z), $"{result.Move} is not legal on\n{board}");
        var after = board.Place(result.Move.x, result.Move.z);
        // After the move the opponent is to move, so its score is negated: a result of 38 needs a
        // reply worth -38. Solve also handles a reply position where the opponent must pass.
        Assert.Equal(result.Score, -new EndgameSolver(14).Solve(after).Score);
    }

    /// <summary>
    /// Reads 64 squares, a space at index 64 and the side to move at index 65; any letter but X
    /// there means light.
    /// </summary>
    private static Board FromLine(string line)
    {
        // Row r takes characters r * 8 to r * 8 + 7, and '-' becomes the '.' that the grid parser
        // expects.
        var rows = Enumerable.Range(0, 8).Select(r => line.Substring(r * 8, 8).Replace('-', '.'));
        return TestBoards.Parse(string.Join("\n", rows), line[65] == 'X' ? Player.Dark : Player.Light);
    }
}
