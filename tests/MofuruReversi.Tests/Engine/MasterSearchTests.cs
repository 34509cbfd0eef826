/*
 * Tests the Master search through Think, which takes a board, a time budget and an optional cancel
 * token and returns a move with its score, depth and an exact flag. Whole games of self-play
 * compare exact answers with EndgameSolver, while the other tests cover cancelling, the point
 * where exact solving starts, the trained weights and a board without a move. Think needs a side
 * to move that can move, so callers must pass first when it cannot.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine;

public class MasterSearchTests
{
    /// <summary>
    /// Board size, then the seed for the opening moves.
    /// </summary>
    public static TheoryData<int, int> MidgameCases => new()
    {
        { 8, 1 }, { 8, 2 }, { 6, 3 }, { 4, 4 },
    };

    [Theory]
    [MemberData(nameof(MidgameCases))]
    public void ThinkReturnsALegalMoveThroughAWholeGame(int size, int seed)
    {
        // Master plays itself; every answer must be playable and an exact one must match the solver.
        var search = new MasterSearch();
        var solver = new EndgameSolver(16);
        var random = new Random(seed);
        // A new board has size * size - 4 empties, so zero to five random plies are played first;
        // on 4x4 that leaves 7 to 12 empties.
        var board = TestBoards.Play(size, random, size * size - 4 - random.Next(6));
        while (!board.IsEnd())
        {
            // Think throws on a board without a move, so the forced pass is made here.
            if (!board.CanMove())
            {
                board = board.Pass();
                continue;
            }

            var move = search.Think(board, TimeSpan.FromMilliseconds(20));
            Assert.True(board.CanPlace(move.Move.x, move.Move.z), $"{move.Move} is not legal on\n{board}");
            // Up to 14 empties the solve cannot run out of its seconds, however busy the machine.
            if (!search.WillSolveExactly(board) || board.CountEmpty() <= 14)
            {
                // Without a promised solve Exact must be false; with one and at most 14 empties it
                // must be true. A promised solve with more empties may run out of time, so either
                // answer is accepted there.
                Assert.Equal(search.WillSolveExactly(board), move.Exact);
            }

            if (move.Exact)
            {
                Assert.Equal(solver.Solve(board).Score, move.Score);
                var after = board.Place(move.Move.x, move.Move.z);
                // The value is taken from the mover's side in three ways: negated when the
                // opponent replies, the plain disk balance when the game is over, and not negated
                // when the opponent must pass, because the mover is then to move again.
                int value = after.CanMove() ? -solver.Solve(after).Score
                          : after.IsEnd() ? after.Balance(board.turn) : solver.Solve(after.Pass()).Score;
                Assert.Equal(move.Score, value);
            }

            board = board.Place(move.Move.x, move.Move.z);
        }
    }

    [Fact]
    public void CancelledThinkStillAnswersWithALegalMove()
    {
        var search = new MasterSearch();
        // At least 24 empties keeps these boards outside the exact range, so Exact has to be false
        // below.
        foreach (var board in TestBoards.Movable(8, 11, 6, 24, 50))
        {
            using var cancel = new CancellationTokenSource();
            cancel.Cancel();
            // The ten-minute budget cannot be what ends this call; only the token can.
            var move = search.Think(board, TimeSpan.FromMinutes(10), cancel.Token);
            Assert.True(board.CanPlace(move.Move.x, move.Move.z));
            Assert.False(move.Exact);
        }
    }

    [Fact]
    public void CancellingMidSearchEndsThinkWithALegalMove()
    {
        // A budget of hours only ends through the token.
        var search = new MasterSearch();
        var board = TestBoards.Movable(8, 5, 1, 40, 40).Single();
        using var cancel = new CancellationTokenSource();
        cancel.CancelAfter(TimeSpan.FromMilliseconds(200));
        var move = search.Think(board, TimeSpan.FromHours(2), cancel.Token);
        // Think must not have returned before the token fired, or the test would say nothing about
        // cancelling.
        Assert.True(cancel.IsCancellationRequested);
        Assert.True(board.CanPlace(move.Move.x, move.Move.z));
        Assert.True(move.Depth >= 1, "some iteration finished before the cancel");
    }

    [Fact]
    public void ExactSolvingStartsAtTwentyEmpties()
    {
        var search = new MasterSearch();
        var random = new Random(3);
        var board = TestBoards.Play(8, random, 21);
        // A random game that ended early would have more than 21 empties, and this catches it.
        Assert.Equal(21, board.CountEmpty());
        Assert.False(search.WillSolveExactly(board));
        // Step may also make a forced pass, which fills no square; the ExactEmpties check below
        // would then fail.
        board = TestBoards.Step(board, random);
        Assert.True(search.WillSolveExactly(board));
        Assert.Equal(MasterSearch.ExactEmpties, board.CountEmpty());
        Assert.Equal(TimeSpan.FromSeconds(3), MasterSearch.ExactBudget);
    }

    [Fact]
    public void TheShippedTrainedWeightsLoad()
    {
        // The weights travel in the game's Content folder; a missing or damaged file would quietly weaken Master.
        Assert.NotNull(MasterSearch.ShippedPatterns);
        // Loading the weights is not enough: a newly built search must also report that it has
        // them.
        Assert.True(new MasterSearch().Trained);
    }

    [Fact]
    public void ThinkRefusesABoardWithoutAMove()
    {
        var search = new MasterSearch();
        // The board is full, so neither side can move and there is no legal answer to return.
        var full = TestBoards.Parse(
            """
            XXXX
            XXXX
            XXXX
            XXXO
            """, Player.Dark);
        Assert.Throws<InvalidOperationException>(() => search.Think(full, TimeSpan.FromSeconds(1)));
    }
}
