using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// Bit-mask primitives behind <see cref="Board"/> and the search. Square (x, z) is bit x * 8 + z,
/// so ascending bit order is the board's scan order. Boards smaller than 8 × 8 use the same layout
/// with the squares outside the board always clear; those squares then act like a board edge.
/// </summary>
internal static class Bits
{
    /// <summary>Squares whose z is not 0: where a step towards larger z may land.</summary>
    private const ulong NotFirstColumn = 0xFEFE_FEFE_FEFE_FEFEUL;

    /// <summary>Squares whose z is not 7: where a step towards smaller z may land.</summary>
    private const ulong NotLastColumn = 0x7F7F_7F7F_7F7F_7F7FUL;

    /// <summary>The eight directions (dx, dz) in turnover order.</summary>
    internal static readonly (int Dx, int Dz)[] Directions =
    [
        (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1),
    ];

    /// <summary>Per square, eight rays (in <see cref="Directions"/> order) up to the 8 × 8 edge.</summary>
    private static readonly ulong[] Rays = BuildRays();

    /// <summary>Per square, the up to eight squares around it.</summary>
    private static readonly ulong[] Neighbours = BuildNeighbours();

    public static int Index(int x, int z) => (x << 3) | z;

    public static ulong Bit(int x, int z) => 1UL << Index(x, z);

    public static Position PositionOf(int index) => new(index >> 3, index & 7);

    public static ulong ValidMask(int size)
    {
        ulong row = (1UL << size) - 1;
        ulong mask = 0;
        for (int x = 0; x < size; x++)
        {
            mask |= row << (x * 8);
        }

        return mask;
    }

    public static int Count(ulong mask) => BitOperations.PopCount(mask);

    /// <summary>Every empty square where <paramref name="me"/> turns at least one disk over.</summary>
    public static ulong Moves(ulong me, ulong opp, ulong empty)
    {
        return Down(me, opp & NotLastColumn, empty & NotLastColumn, 9)
             | Down(me, opp, empty, 8)
             | Down(me, opp & NotFirstColumn, empty & NotFirstColumn, 7)
             | Down(me, opp & NotLastColumn, empty & NotLastColumn, 1)
             | Up(me, opp & NotFirstColumn, empty & NotFirstColumn, 1)
             | Up(me, opp & NotLastColumn, empty & NotLastColumn, 7)
             | Up(me, opp, empty, 8)
             | Up(me, opp & NotFirstColumn, empty & NotFirstColumn, 9);
    }

    // Runs of opponent disks grown from my disks by doubling, then one step onto an empty square.
    private static ulong Up(ulong me, ulong opp, ulong empty, int shift)
    {
        ulong run = opp & (me << shift);
        run |= opp & (run << shift);
        ulong pairs = opp & (opp << shift);
        int twice = shift * 2;
        run |= pairs & (run << twice);
        run |= pairs & (run << twice);
        return empty & (run << shift);
    }

    private static ulong Down(ulong me, ulong opp, ulong empty, int shift)
    {
        ulong run = opp & (me >> shift);
        run |= opp & (run >> shift);
        ulong pairs = opp & (opp >> shift);
        int twice = shift * 2;
        run |= pairs & (run >> twice);
        run |= pairs & (run >> twice);
        return empty & (run >> shift);
    }

    /// <summary>The disks that <paramref name="me"/> turns over by playing square <paramref name="index"/>.</summary>
    public static ulong Flips(int index, ulong me, ulong opp)
    {
        ulong notOpp = ~opp;
        ulong flips = 0;
        int at = index * 8;

        // The first four directions walk towards lower bits: the nearest non-opponent square is the highest one.
        for (int d = 0; d < 4; d++)
        {
            ulong ray = Rays[at + d];
            ulong stop = ray & notOpp;
            if (stop != 0)
            {
                int nearest = 63 - BitOperations.LeadingZeroCount(stop);
                if (((me >> nearest) & 1) != 0)
                {
                    flips |= ray & ~((2UL << nearest) - 1);
                }
            }
        }

        // The last four walk towards higher bits: the nearest non-opponent square is the lowest one.
        for (int d = 4; d < 8; d++)
        {
            ulong ray = Rays[at + d];
            ulong stop = ray & notOpp;
            ulong nearest = stop & (0 - stop);
            if ((nearest & me) != 0)
            {
                flips |= (nearest - 1) & ray;
            }
        }

        return flips;
    }

    /// <summary>Empty squares next to each turned disk, a square counted once per disk it borders.</summary>
    public static int Openness(ulong flips, ulong empty)
    {
        int total = 0;
        while (flips != 0)
        {
            total += BitOperations.PopCount(Neighbours[BitOperations.TrailingZeroCount(flips)] & empty);
            flips &= flips - 1;
        }

        return total;
    }

    private static ulong[] BuildRays()
    {
        var rays = new ulong[64 * 8];
        for (int index = 0; index < 64; index++)
        {
            for (int d = 0; d < 8; d++)
            {
                var (dx, dz) = Directions[d];
                int x = (index >> 3) + dx;
                int z = (index & 7) + dz;
                ulong ray = 0;
                while (x is >= 0 and < 8 && z is >= 0 and < 8)
                {
                    ray |= Bit(x, z);
                    x += dx;
                    z += dz;
                }

                rays[index * 8 + d] = ray;
            }
        }

        return rays;
    }

    private static ulong[] BuildNeighbours()
    {
        var neighbours = new ulong[64];
        for (int index = 0; index < 64; index++)
        {
            foreach (var (dx, dz) in Directions)
            {
                int x = (index >> 3) + dx;
                int z = (index & 7) + dz;
                if (x is >= 0 and < 8 && z is >= 0 and < 8)
                {
                    neighbours[index] |= Bit(x, z);
                }
            }
        }

        return neighbours;
    }
}
