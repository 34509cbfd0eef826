/*
 * Compares the engine's search with the slow reference search in PlainAI on seeded positions, so a
 * difference in either the chosen move or the raw score fails. A position is taken from
 * TestBoards, converted once with PlainBoard.From, and then both sides are asked the same
 * question. Two theories check the final choice of Think at different levels, and the last one
 * checks the scores and the two root searches directly. Failure messages print the level and board
 * so that a mismatch can be replayed.
 */
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Tests.Engine;

/// <summary>The pruned search on masks must choose what the literal full-width search on grids chooses.</summary>
public class AIAgreementTests
{
    public static TheoryData<int, int, int, int, int> Cases => new()
    {
        // size, seed, positions, fewest empties, most empties
        { 8, 201, 24, 10, 56 },  // depth-limited search at every level
        { 8, 202, 24, 3, 7 },    // around the exact-search thresholds of levels 3 to 10
        { 6, 203, 12, 15, 30 },
        { 6, 204, 12, 4, 8 },
        { 4, 205, 16, 2, 9 },
    };

    /// <summary>
    /// On 6 × 6 the exact search needs a fill above 0.6: 15 empties give 21/36 = 0.583 and 14 give
    /// 0.611, so one row stays below the switch and the other above it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ThinkChoosesTheLiteralMoveAtLevelsThreeToTen(int size, int seed, int count, int minEmpties, int maxEmpties)
    {
        foreach (var board in TestBoards.Movable(size, seed, count, minEmpties, maxEmpties))
        {
            var plain = PlainBoard.From(board);
            for (int level = 3; level <= 10; level++)
            {
                Assert.True(PlainAI.Think(plain, level) == AI.Think(board, level), $"level {level}\n{board}");
            }
        }
    }

    /// <summary>
    /// Level 17 falls to the 0.85 threshold, so on 8 × 8 ten empties (0.844) still use the depth
    /// limit while eight (0.875) are searched to the end.
    /// </summary>
    [Theory]
    [InlineData(17, 206, 10, 30)]
    [InlineData(17, 207, 6, 8)]
    [InlineData(40, 208, 6, 8)]
    public void ThinkChoosesTheLiteralMoveAboveLevelSixteen(int level, int seed, int minEmpties, int maxEmpties)
    {
        foreach (var board in TestBoards.Movable(8, seed, 6, minEmpties, maxEmpties))
        {
            Assert.True(PlainAI.Think(PlainBoard.From(board), level) == AI.Think(board, level), $"level {level}\n{board}");
        }
    }

    [Theory]
    [InlineData(8, 209)]
    [InlineData(6, 210)]
    [InlineData(4, 211)]
    public void SearchValuesMatchForEitherPlayer(int size, int seed)
    {
        foreach (var board in TestBoards.Movable(size, seed, 12, 2, size == 4 ? 10 : 30))
        {
            var plain = PlainBoard.From(board);
            foreach (var player in new[] { Player.Dark, Player.Light })
            {
                for (int recursion = 0; recursion <= 3; recursion++)
                {
                    Assert.Equal(PlainAI.SearchTreeHeuristic(plain, player, recursion), AI.SearchTreeHeuristic(board, player, recursion));
                }

                // The reference visits the whole game tree, so exact comparison is limited to few
                // empties to keep it affordable.
                if (board.CountEmpty() <= 8)
                {
                    Assert.Equal(PlainAI.SearchTreeDefinitive(plain, player), AI.SearchTreeDefinitive(board, player));
                }
            }

            // The roots on their own, whatever the fill rate.
            Assert.Equal(PlainAI.SearchTreeHeuristic(plain, 8), AI.SearchTreeHeuristic(board, 8));
            if (board.CountEmpty() <= 8)
            {
                Assert.Equal(PlainAI.SearchTreeDefinitive(plain), AI.SearchTreeDefinitive(board));
            }
        }
    }
}
