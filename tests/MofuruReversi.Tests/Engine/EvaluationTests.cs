/*
 * Checks the two numbers that guide the depth-limited search: the weighted sum of held squares and
 * the openness penalty of a move. Small cases are worked out by hand, from the weight table up to
 * a whole position, and errors are covered for unsupported sizes and illegal moves. The last test
 * then plays random games and compares each position reached with the plain implementation, which
 * covers shapes the hand-made cases miss.
 */
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Tests.Engine;

public class EvaluationTests
{
    /// <summary>
    /// A coordinate in the far half is mirrored to size - 1 minus itself. On 8 × 8, (6,2) becomes
    /// (1,2) and weighs -450; on 6 × 6, (4,1) becomes (1,1) and weighs -4000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 8, 10000)]
    [InlineData(7, 0, 8, 10000)]
    [InlineData(0, 7, 8, 10000)]
    [InlineData(7, 7, 8, 10000)]
    [InlineData(1, 1, 8, -5000)]
    [InlineData(6, 6, 8, -5000)]
    [InlineData(3, 4, 8, 50)]
    [InlineData(4, 3, 8, 50)]
    [InlineData(1, 6, 8, -5000)]
    [InlineData(0, 5, 8, 1000)]
    [InlineData(6, 2, 8, -450)]
    [InlineData(5, 5, 6, 5000)]
    [InlineData(2, 3, 6, 100)]
    [InlineData(4, 1, 6, -4000)]
    [InlineData(3, 3, 4, 1000)]
    [InlineData(2, 1, 4, 100)]
    [InlineData(3, 1, 4, -1000)]
    public void WeightsFoldEveryQuadrantOntoTheTable(int x, int z, int size, int expected)
    {
        Assert.Equal(expected, Evaluation.Weight(x, z, size));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void WeightsAreSymmetricAcrossTheBoard(int size)
    {
        for (int x = 0; x < size; x++)
        {
            for (int z = 0; z < size; z++)
            {
                int w = Evaluation.Weight(x, z, size);
                // Swapping the axes and mirroring each of them generate all eight symmetries of
                // the square, so these three checks are enough.
                Assert.Equal(w, Evaluation.Weight(z, x, size));
                Assert.Equal(w, Evaluation.Weight(size - 1 - x, z, size));
                Assert.Equal(w, Evaluation.Weight(x, size - 1 - z, size));
            }
        }
    }

    [Fact]
    public void WeightRejectsOtherSizes()
    {
        Assert.Throws<ArgumentException>(() => Evaluation.Weight(0, 0, 5));
    }

    [Fact]
    public void StartPositionIsLevelAndScoresAreOpposite()
    {
        var board = new Board();
        Assert.Equal(0, Evaluation.Evaluate(board, Player.Dark));
        Assert.Equal(0, Evaluation.Evaluate(board, Player.Light));

        // (2,4) dark: dark holds 10 + 50 + 10 + 50, light keeps one square of 10.
        var next = board.Place(2, 4);
        Assert.Equal(110, Evaluation.Evaluate(next, Player.Dark));
        Assert.Equal(-110, Evaluation.Evaluate(next, Player.Light));
    }

    [Fact]
    public void OpeningMoveOpensFiveSquares()
    {
        var board = new Board();

        // The move turns (3,4), whose empty neighbours are (2,3), (2,4), (2,5), (3,5) and (4,5).
        // The played square is included because openness is taken on the board before the move,
        // and each unit costs 90, hence 450.
        Assert.Equal(5, Evaluation.CalculateOpenness(board, 2, 4));
        Assert.Equal(5, Evaluation.CalculateOpenness(board, 2, 4, Player.Dark));
        Assert.Equal(450, Evaluation.WeightedOpenness(board, 2, 4));
        Assert.Equal(450, Evaluation.WeightedOpenness(board, 5, 3, Player.Dark));
    }

    [Fact]
    public void OpennessCountsASharedEmptySquareOncePerTurnedDisk()
    {
        // (3,3) turns (3,4) and (3,5); the empty squares above and below both are counted twice.
        var board = TestBoards.Parse(
            """
            ........
            ........
            ........
            ....OOX.
            ........
            ........
            ........
            ........
            """,
            Player.Dark);

        // (3,4): (2,3) (2,4) (2,5) (3,3) (4,3) (4,4) (4,5); (3,5): (2,4) (2,5) (2,6) (4,4) (4,5) (4,6).
        Assert.Equal(13, Evaluation.CalculateOpenness(board, 3, 3));
        Assert.Equal(13 * 90, Evaluation.WeightedOpenness(board, 3, 3, Player.Dark));
    }

    [Fact]
    public void OpennessOfAnIllegalMoveIsAnError()
    {
        var board = new Board();

        Assert.Throws<ArgumentException>(() => Evaluation.CalculateOpenness(board, 0, 0));
        Assert.Throws<ArgumentException>(() => Evaluation.CalculateOpenness(board, 2, 4, Player.Light));
        // An occupied square must give ArgumentException as well, although GetTurnovers on such a
        // square raises the more specific ArgumentOutOfRangeException, which Assert.Throws would
        // not accept here.
        Assert.Throws<ArgumentException>(() => Evaluation.WeightedOpenness(board, 3, 3));
    }

    [Theory]
    [InlineData(4, 11)]
    [InlineData(6, 12)]
    [InlineData(8, 13)]
    public void ScoresMatchTheSquareBySquareSumsOnRandomPositions(int size, int seed)
    {
        var random = new Random(seed);
        for (int game = 0; game < 30; game++)
        {
            var board = new Board(size);
            while (!board.IsEnd())
            {
                var plain = PlainBoard.From(board);
                Assert.Equal(PlainEvaluation.Evaluate(plain, Player.Dark), Evaluation.Evaluate(board, Player.Dark));
                // The score is zero-sum, so comparing Dark with the reference and Light with
                // Dark's negative covers both players.
                Assert.Equal(-Evaluation.Evaluate(board, Player.Dark), Evaluation.Evaluate(board, Player.Light));
                // When the side to move has to pass, this loop has nothing to check and the game
                // simply moves on.
                foreach (var m in board.GetMoves())
                {
                    Assert.Equal(PlainEvaluation.CalculateOpenness(plain, m.x, m.z, board.turn), Evaluation.CalculateOpenness(board, m.x, m.z));
                }

                board = TestBoards.Step(board, random);
            }
        }
    }
}
