/*
 * Checks the pattern evaluation of 8x8 boards held as two 64-bit masks, where square (x, z) is bit
 * x * 8 + z. The eight board symmetries are first compared with plain coordinate arithmetic, then
 * used to show that a score is the same in each orientation. Write turns weight arrays into bytes
 * and Read turns them back, refusing data of the wrong shape.
 */
using System.Numerics;
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine;

public class PatternEvaluationTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void SymmetriesMoveEverySquareWhereTheGeometrySays(int s)
    {
        for (int x = 0; x < 8; x++)
        {
            for (int z = 0; z < 8; z++)
            {
                // Transpose first, then flip the rows, then mirror the columns.
                var (tx, tz) = (s & 4) != 0 ? (z, x) : (x, z);
                // The order matters. With s = 5, (1, 2) is bit 10; it is transposed to (2, 1) and
                // flipped to (5, 1), which is bit 41. Flipping first would give (2, 6), bit 22.
                tx = (s & 1) != 0 ? 7 - tx : tx;
                tz = (s & 2) != 0 ? 7 - tz : tz;
                Assert.Equal(1UL << (tx * 8 + tz), PatternEvaluation.Symmetry(1UL << (x * 8 + z), s));
            }
        }
    }

    [Fact]
    public void ScoresDoNotDependOnTheBoardsOrientation()
    {
        var random = new Random(4);
        // Varied weights are needed, because equal ones could hide a square that is looked up in
        // the wrong place.
        var phases = Enumerable.Range(0, PatternEvaluation.PhaseCount)
            .Select(_ => Enumerable.Range(0, PatternEvaluation.PhaseLength).Select(_ => (short)random.Next(-300, 300)).ToArray())
            .ToArray();
        var evaluation = PatternEvaluation.Read(PatternEvaluation.Write(phases));
        foreach (var board in TestBoards.Movable(8, 6, 20, 4, 56))
        {
            ulong me = board.MoverMask, opp = board.WaiterMask;
            int score = evaluation.Evaluate(me, opp);
            // Symmetry 0 leaves the board as it is, so the loop starts at 1.
            for (int s = 1; s < 8; s++)
            {
                Assert.Equal(score, evaluation.Evaluate(PatternEvaluation.Symmetry(me, s), PatternEvaluation.Symmetry(opp, s)));
            }
        }
    }

    [Fact]
    public void AFileOfTheWrongShapeIsRefused()
    {
        // The arrays have the right shape, so each refusal below comes only from the change made
        // to the bytes.
        var phases = Enumerable.Range(0, PatternEvaluation.PhaseCount).Select(_ => new short[PatternEvaluation.PhaseLength]).ToArray();
        byte[] data = PatternEvaluation.Write(phases);
        // Two bytes are the size of one short, and the range makes a copy, so data keeps its full
        // length for the next check.
        Assert.Throws<FormatException>(() => PatternEvaluation.Read(data[..^2]));
        data[0] ^= 1;
        Assert.Throws<FormatException>(() => PatternEvaluation.Read(data));
    }
}
