using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// Leaf count of the game tree below a board, a forced pass counting as a move and a finished game as
/// a leaf: a check of move generation (compared against known counts) and a speed measure.
/// </summary>
internal static class Perft
{
    public static long Count(Board board, int depth) =>
        Count(board.MoverMask, board.WaiterMask, board.ValidMask, depth, false);

    private static long Count(ulong me, ulong opp, ulong valid, int depth, bool passed)
    {
        if (depth == 0)
        {
            return 1;
        }

        ulong moves = Bits.Moves(me, opp, valid & ~(me | opp));
        if (moves == 0)
        {
            // Two passes in a row: neither side can move, the game is over.
            return passed ? 1 : Count(opp, me, valid, depth - 1, true);
        }

        if (depth == 1)
        {
            return BitOperations.PopCount(moves);
        }

        long leaves = 0;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            leaves += Count(opp & ~flips, me | flips | (1UL << square), valid, depth - 1, false);
        }

        return leaves;
    }
}
