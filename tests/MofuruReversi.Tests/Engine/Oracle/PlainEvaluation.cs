/*
 * Scores a position from a table of square values and counts the empty squares around the disks a
 * move would flip. Evaluate sums Weight over both colours' disks and returns the difference from
 * the given player's side. CalculateOpenness takes the flips from the board's GetTurnovers, and
 * WeightedOpenness scales its count for the side to move.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine.Oracle;

/// <summary>Square weights and openness, computed square by square on a <see cref="PlainBoard"/>.</summary>
public static class PlainEvaluation
{
    /// <summary>
    /// One quarter of the board with the corner at [0, 0]; Weight folds the other quarters onto it.
    /// </summary>
    private static readonly int[,] Weight8 =
    {
        { 10000, -3000, 1000, 800 },
        { -3000, -5000, -450, -500 },
        { 1000, -450, 30, 10 },
        { 800, -500, 10, 50 },
    };

    private static readonly int[,] Weight6 =
    {
        { 5000, -2000, 800 },
        { -2000, -4000, -500 },
        { 800, -500, 100 },
    };

    private static readonly int[,] Weight4 =
    {
        { 1000, -1000 },
        { -1000, 100 },
    };

    public static int Weight(int x, int z, int size)
    {
        int[,] table;
        int half, mirror;
        switch (size)
        {
            case 8: table = Weight8; half = 4; mirror = 7; break;
            case 6: table = Weight6; half = 3; mirror = 5; break;
            case 4: table = Weight4; half = 2; mirror = 3; break;
            default: throw new ArgumentException("size", nameof(size));
        }

        // Squares in the far half are mirrored: on 8 × 8, (6, 0) becomes (1, 0), worth -3000.
        int fx = x < half ? x : mirror - x;
        int fz = z < half ? z : mirror - z;
        return table[fx, fz];
    }

    public static int Evaluate(PlainBoard board, Player player)
    {
        int mine = 0, theirs = 0;
        foreach (var p in board.DiskPositions(player))
        {
            mine += Weight(p.x, p.z, board.Size);
        }

        foreach (var p in board.DiskPositions(PlainBoard.Other(player)))
        {
            theirs += Weight(p.x, p.z, board.Size);
        }

        return mine - theirs;
    }

    public static int CalculateOpenness(PlainBoard board, int x, int z, Player player)
    {
        if (!board.CanPlace(x, z, player))
        {
            throw new ArgumentException("illegal move");
        }

        int openness = 0;
        foreach (var t in board.GetTurnovers(x, z, player))
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    int nx = t.x + dx, nz = t.z + dz;
                    // The played square is still empty here, so it counts too, and an empty square
                    // next to two flipped disks counts twice. Dark at (2, 4) in the 8 × 8 opening
                    // flips (3, 4), which has 5 empty neighbours, so WeightedOpenness gives 450.
                    if ((dx != 0 || dz != 0) && nx >= 0 && nx < board.Size && nz >= 0 && nz < board.Size && board.IsEmpty(nx, nz))
                    {
                        openness++;
                    }
                }
            }
        }

        return openness;
    }

    public static int WeightedOpenness(PlainBoard board, int x, int z) => CalculateOpenness(board, x, z, board.Turn) * 90;
}
