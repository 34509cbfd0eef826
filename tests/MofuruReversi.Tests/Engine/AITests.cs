/*
 * Pins down how the computer player chooses a move: the settings behind each level, the
 * depth-limited search, the exact endgame search and the random play of the lowest levels. Most
 * tests set up a position, confirm its legal moves or outcome first, then check the scores of the
 * candidates and finally the move returned by Think. That order shows whether a failure comes from
 * the position, the scoring or the choice. Diagrams are read with x as the row and z as the
 * column, X for dark and O for light. Some cases also run PlainAI, so the expected choice is
 * confirmed by a second implementation.
 */
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Tests.Engine;

public class AITests
{
    /// <summary>
    /// Both ends of the range matter: levels of 0 or less play at random yet still report the
    /// fallback settings 0.85 and 3, which they share with levels from 17 up.
    /// </summary>
    [Theory]
    [InlineData(-3, 0.85, 3, true)]
    [InlineData(0, 0.85, 3, true)]
    [InlineData(1, 0.95, 0, true)]
    [InlineData(2, 0.95, 0, true)]
    [InlineData(3, 0.94, 1, false)]
    [InlineData(4, 0.94, 1, false)]
    [InlineData(5, 0.93, 2, false)]
    [InlineData(6, 0.93, 2, false)]
    [InlineData(7, 0.92, 2, false)]
    [InlineData(8, 0.92, 3, false)]
    [InlineData(9, 0.91, 3, false)]
    [InlineData(10, 0.91, 3, false)]
    [InlineData(11, 0.90, 3, false)]
    [InlineData(12, 0.90, 3, false)]
    [InlineData(13, 0.89, 3, false)]
    [InlineData(14, 0.89, 3, false)]
    [InlineData(15, 0.88, 3, false)]
    [InlineData(16, 0.88, 3, false)]
    [InlineData(17, 0.85, 3, false)]
    [InlineData(100, 0.85, 3, false)]
    public void LevelsSetDepthThresholdAndRandomPlay(int level, double threshold, int recursion, bool tutorial)
    {
        Assert.Equal(threshold, AI.GetSearchDefinitiveThreshold8(level));
        Assert.Equal(recursion, AI.GetGuaranteedRecursion(level));
        Assert.Equal(tutorial, AI.IsTutorialLevel(level));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(17)]
    public void OpeningMovesScoreAlikeSoTheFirstInScanOrderIsPlayed(int level)
    {
        // The four openings mirror one another, so their scores tie and the choice rests on scan
        // order, which goes by x first and then z. A search that let a later equal score replace
        // the best would return (5,3).
        Assert.Equal(new Position(2, 4), AI.Think(new Board(), level));
    }

    [Fact]
    public void OpeningCandidateScoresItsStaticValue()
    {
        // At level 3 each opening move is worth 110 before its openness penalty of 450.
        var board = new Board();
        foreach (var m in board.GetMoves())
        {
            // One ply is already spent on the candidate itself, so level 3 leaves 1 - 1 = 0 and
            // the search returns the static value. The candidate's total is then 110 - 450 = -340.
            Assert.Equal(110, AI.SearchTreeHeuristic(board.Place(m.x, m.z), Player.Dark, AI.GetGuaranteedRecursion(3) - 1));
            Assert.Equal(450, Evaluation.WeightedOpenness(board, m.x, m.z));
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void AMoveThatWinsOnTheSpotBeatsEverything(int level)
    {
        // (1,1) turns both light disks: the game is over and won, though the square is the worst there is.
        var board = TestBoards.Parse(
            """
            ........
            ........
            ..OX....
            ...OX...
            ....X...
            ........
            ........
            ........
            """,
            Player.Dark);
        Assert.Equal([new(1, 1), new(2, 1), new(3, 2), new(4, 3)], board.GetMoves());
        Assert.True(board.Place(1, 1).IsEnd());
        // Confirms that static weights alone would prefer (4,3), so choosing (1,1) can only come
        // from recognising the finished game.
        Assert.True(Evaluation.Evaluate(board.Place(1, 1), Player.Dark) < Evaluation.Evaluate(board.Place(4, 3), Player.Dark));

        Assert.Equal(new Position(1, 1), AI.Think(board, level));
        Assert.Equal(new Position(1, 1), PlainAI.Think(PlainBoard.From(board), level));
        // Depth 0 would normally return the static value; getting GotMove shows that the end of
        // the game is tested before the depth limit.
        Assert.Equal(AI.GotMove, AI.SearchTreeHeuristic(board.Place(1, 1), Player.Dark, 0));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    public void AMoveThatEndsInADrawScoresAsALoss(int level)
    {
        // (0,2) ends the game at 7 disks each; (2,2) plays on into a position that scores badly.
        var board = TestBoards.Parse(
            """
            XO.OX...
            .O......
            X.......
            ........
            ........
            .......O
            ........
            O.OOOO.O
            """,
            Player.Dark);
        var draw = board.Place(0, 2);
        Assert.Equal([new(0, 2), new(2, 2)], board.GetMoves());
        Assert.True(draw.IsEnd());
        Assert.Equal(0, draw.Balance(Player.Dark));
        // Same depth that the root search gives a candidate, so the comparison below uses the
        // numbers Think itself would weigh.
        int playOn = AI.SearchTreeHeuristic(board.Place(2, 2), Player.Dark, AI.GetGuaranteedRecursion(level) - 1);
        // Guards the position's usefulness: with a draw counted as 0, its total would be just
        // minus its openness penalty, and that would beat playing on. If this fails, the choice of
        // (2,2) below no longer proves anything about draws.
        Assert.True(playOn - Evaluation.WeightedOpenness(board, 2, 2) < -Evaluation.WeightedOpenness(board, 0, 2), "a draw worth 0 would be chosen");

        // Winning takes a balance above zero, so a draw is a loss for Dark and for Light alike;
        // the two scores are not opposites here.
        Assert.Equal(AI.ShittyMove, AI.SearchTreeHeuristic(draw, Player.Dark, 3));
        Assert.Equal(AI.ShittyMove, AI.SearchTreeHeuristic(draw, Player.Light, 0));
        Assert.Equal(new Position(2, 2), AI.Think(board, level));
        Assert.Equal(new Position(2, 2), PlainAI.Think(PlainBoard.From(board), level));
    }

    [Fact]
    public void FinishedGamesScoreAsWinOrLossAtAnyDepth()
    {
        // Light has no disks, so neither side can move and the game is over with Dark three ahead.
        var won = TestBoards.Parse(
            """
            XXX.....
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """,
            Player.Light);

        Assert.True(won.IsEnd());
        Assert.Equal(AI.GotMove, AI.SearchTreeHeuristic(won, Player.Dark, 0));
        Assert.Equal(AI.GotMove, AI.SearchTreeHeuristic(won, Player.Dark, 3));
        Assert.Equal(AI.ShittyMove, AI.SearchTreeHeuristic(won, Player.Light, 2));
        // The exact search returns the disk margin instead of the win and loss constants, so
        // swapping the player only flips the sign.
        Assert.Equal(3, AI.SearchTreeDefinitive(won, Player.Dark));
        Assert.Equal(-3, AI.SearchTreeDefinitive(won, Player.Light));
    }

    [Fact]
    public void ExactSearchPlaysForTheLargerMargin()
    {
        // Light wins by 12 with (0,1) and by 24 with (2,7).
        var board = TestBoards.Parse(
            """
            X..XOOXX
            OXOXOOXX
            OOXOXOO.
            OOOXXOOO
            OOXOXOOX
            OXOXOOOX
            OOXXXOOX
            OOOOOOOX
            """,
            Player.Light);
        Assert.Equal([new(0, 1), new(0, 2), new(2, 7)], board.GetMoves());
        Assert.Equal(12, AI.SearchTreeDefinitive(board.Place(0, 1), Player.Light));
        Assert.Equal(-12, AI.SearchTreeDefinitive(board.Place(0, 2), Player.Light));
        Assert.Equal(24, AI.SearchTreeDefinitive(board.Place(2, 7), Player.Light));
        // Light is to move and takes the maximum of 12, -12 and 24. Seen from Dark the same choice
        // is a minimum over -12, 12 and -24, which gives -24.
        Assert.Equal(24, AI.SearchTreeDefinitive(board, Player.Light));
        Assert.Equal(-24, AI.SearchTreeDefinitive(board, Player.Dark));

        Assert.Equal(new Position(2, 7), AI.SearchTreeDefinitive(board));
        // Three empties fill 61/64 = 0.953 of the board, above level 3's 0.94, so Think takes the
        // exact path here.
        Assert.Equal(new Position(2, 7), AI.Think(board, 3));
    }

    [Fact]
    public void ExactSearchTakesTheFirstOfEqualMargins()
    {
        var board = TestBoards.Parse(
            """
            .OOOOOOO
            XXOOXOOO
            XXOOOOXO
            XOOXOOXO
            XOOXXXOX
            XOOOXXX.
            XXXXXXXO
            XXXXXXX.
            """,
            Player.Light);
        Assert.Equal([new(0, 0), new(5, 7), new(7, 7)], board.GetMoves());
        Assert.Equal(12, AI.SearchTreeDefinitive(board.Place(0, 0), Player.Light));
        Assert.Equal(12, AI.SearchTreeDefinitive(board.Place(5, 7), Player.Light));

        // Both (0,0) and (5,7) win by 12, so the earlier one in scan order must be kept; a
        // comparison that accepted equal values would move on to a later square.
        Assert.Equal(new Position(0, 0), AI.SearchTreeDefinitive(board));
        Assert.Equal(new Position(0, 0), AI.Think(board, 10));
    }

    /// <summary>
    /// The fill rate must exceed the threshold. At level 3 on 8 × 8, three empties give 0.953
    /// against 0.94 and pass, while four give 0.9375 and fail. The 6 × 6 limit does not move with
    /// the level in these rows, and a 4 × 4 board is exact from its opening with 12 empties.
    /// </summary>
    [Theory]
    [InlineData(8, 3, 3, true)]
    [InlineData(8, 3, 4, false)]
    [InlineData(8, 4, 3, true)]
    [InlineData(8, 5, 4, true)]
    [InlineData(8, 6, 5, false)]
    [InlineData(8, 7, 5, true)]
    [InlineData(8, 7, 6, false)]
    [InlineData(8, 10, 5, true)]
    [InlineData(8, 10, 6, false)]
    [InlineData(8, 16, 7, true)]
    [InlineData(8, 17, 9, true)]
    [InlineData(8, 17, 10, false)]
    [InlineData(6, 3, 14, true)]
    [InlineData(6, 3, 15, false)]
    [InlineData(6, 10, 15, false)]
    [InlineData(4, 3, 12, true)]
    [InlineData(4, 10, 12, true)]
    public void ExactSearchStartsAtTheLevelsFillRate(int size, int level, int empties, bool exact)
    {
        // The seed is built from the row's own values, so a failing row meets the same position on
        // the next run; Single also fails if anything but one board comes back.
        var board = TestBoards.Movable(size, 1000 + level * 17 + empties, 1, empties, empties).Single();
        Assert.Equal(empties, board.CountEmpty());

        Assert.Equal(exact, AI.IsDefinitive(board, level));
    }

    [Fact]
    public void TutorialLevelsPickAnyLegalMoveAtRandom()
    {
        var board = new Board();
        foreach (int level in new[] { -1, 0, 1, 2 })
        {
            var seen = new HashSet<Position>();
            for (int i = 0; i < 200; i++)
            {
                seen.Add(AI.Think(board, level));
            }

            // Four equally likely moves all show up in 200 draws except with odds of about 1e-24.
            Assert.Equal(board.GetMoves().ToHashSet(), seen);
        }
    }

    [Fact]
    public void ThinkingWithoutALegalMoveIsAnError()
    {
        // Light cannot move because the lone dark disk sits in a corner and cannot be flanked, but
        // Dark can still take (0,3). Passing and playing there turns both light disks and ends the
        // game, which gives the two kinds of position without a move.
        var stuck = TestBoards.Parse(
            """
            XOO.....
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """,
            Player.Light);
        var over = stuck.Pass().Place(0, 3);
        Assert.True(over.IsEnd());

        Assert.Throws<InvalidOperationException>(() => AI.Think(stuck, 3));
        Assert.Throws<InvalidOperationException>(() => AI.Think(over, 10));
        Assert.Throws<InvalidOperationException>(() => AI.SearchTreeHeuristic(stuck, 5));
        Assert.Throws<InvalidOperationException>(() => AI.SearchTreeDefinitive(over));
        // Random play reports the missing move with a different exception type from the searches,
        // so a caller that handles one does not automatically handle the other.
        Assert.Throws<ArgumentOutOfRangeException>(() => AI.Think(stuck, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => AI.SearchRandomPosition(over));
    }

    [Fact]
    public void APassInsideTheSearchCostsNoDepth()
    {
        // A mid-game position where the side to move must pass.
        var random = new Random(7);
        Board board;
        // Plays on from one seeded generator until the side to move is stuck while the game is
        // still open; a finished game would be scored at once and never reach the pass.
        do
        {
            board = TestBoards.Play(8, random, random.Next(12, 40));
        }
        while (board.CanMove() || board.IsEnd());

        var passed = board.Pass();
        foreach (var player in new[] { Player.Dark, Player.Light })
        {
            // Depth starts at 1 because at 0 the search returns a static value before it looks for
            // moves or passes.
            for (int recursion = 1; recursion <= 3; recursion++)
            {
                int value = AI.SearchTreeHeuristic(board, player, recursion);
                Assert.Equal(AI.SearchTreeHeuristic(passed, player, recursion), value);
                Assert.Equal(PlainAI.SearchTreeHeuristic(PlainBoard.From(board), player, recursion), value);
            }

            // If a pass used up a ply, depth 1 before it would equal depth 0 after it. The
            // inequality rules that out for this position, so replacing the seed may need a new
            // check that the two values differ.
            Assert.NotEqual(AI.SearchTreeHeuristic(passed, player, 0), AI.SearchTreeHeuristic(board, player, 1));
        }
    }
}
