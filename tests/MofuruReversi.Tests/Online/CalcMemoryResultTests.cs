/*
 * Checks that the higher disk count decides the winner, from a margin of two up to a board held by
 * one side, and that 32 to 32 is a draw.
 */
using MofuruReversi.Online;
using static MofuruReversi.Online.CalcMemoryResult;

namespace MofuruReversi.Tests.Online;

public sealed class CalcMemoryResultTests
{
    [Theory]
    [InlineData(33, 31, MemoryResult.OnePlayerWin)]
    [InlineData(31, 33, MemoryResult.TwoPlayerWin)]
    [InlineData(32, 32, MemoryResult.Draw)]
    [InlineData(40, 24, MemoryResult.OnePlayerWin)]
    [InlineData(0, 64, MemoryResult.TwoPlayerWin)]
    public void ThePlayerWithMoreDisksWins(int first, int second, MemoryResult expected)
    {
        Assert.Equal(expected, new CalcMemoryResult().CalcResult(first, second));
    }
}
