using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace MofuruReversi.Engine;

/// <summary>
/// Bit-mask primitives behind <see cref="Board"/> and the search. Square (x, z) is bit x * 8 + z,
/// so ascending bit order is the board's scan order. Boards smaller than 8 × 8 use the same layout
/// with the squares outside the board always clear; those squares then act like a board edge.
/// </summary>
internal static class Bits
{
    /// <summary>Squares whose z is neither 0 nor 7: the only ones a run with a sideways step may cross.</summary>
    private const ulong Inner = 0x7E7E_7E7E_7E7E_7E7EUL;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Moves(ulong me, ulong opp, ulong empty) =>
        Avx2.IsSupported ? MovesVector(me, opp, empty) : MovesPortable(me, opp, empty);

    /// <summary>The disks that <paramref name="me"/> turns over by playing square <paramref name="index"/> (0–63).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Flips(int index, ulong me, ulong opp) =>
        Avx2.IsSupported ? FlipsVector(index, me, opp) : FlipsPortable(index, me, opp);

    // Runs of opponent disks grown from my disks by doubling, then one step onto an empty square;
    // the four shift amounts of one sign travel together in one 256-bit register.
    internal static ulong MovesVector(ulong me, ulong opp, ulong empty)
    {
        var shift = Vector256.Create(1UL, 8, 7, 9);
        var twice = Vector256.Create(2UL, 16, 14, 18);
        var mine = Vector256.Create(me);

        // A run that steps sideways must not wrap from one row's end to the next row's start.
        var theirs = Vector256.Create(opp) & Vector256.Create(Inner, ulong.MaxValue, Inner, Inner);

        var run = theirs & Avx2.ShiftLeftLogicalVariable(mine, shift);
        run |= theirs & Avx2.ShiftLeftLogicalVariable(run, shift);
        var pairs = theirs & Avx2.ShiftLeftLogicalVariable(theirs, shift);
        run |= pairs & Avx2.ShiftLeftLogicalVariable(run, twice);
        run |= pairs & Avx2.ShiftLeftLogicalVariable(run, twice);
        var moves = Avx2.ShiftLeftLogicalVariable(run, shift);

        run = theirs & Avx2.ShiftRightLogicalVariable(mine, shift);
        run |= theirs & Avx2.ShiftRightLogicalVariable(run, shift);
        pairs = theirs & Avx2.ShiftRightLogicalVariable(theirs, shift);
        run |= pairs & Avx2.ShiftRightLogicalVariable(run, twice);
        run |= pairs & Avx2.ShiftRightLogicalVariable(run, twice);
        moves |= Avx2.ShiftRightLogicalVariable(run, shift);

        var half = moves.GetLower() | moves.GetUpper();
        return (half.ToScalar() | half.GetElement(1)) & empty;
    }

    internal static ulong MovesPortable(ulong me, ulong opp, ulong empty)
    {
        ulong inner = opp & Inner;
        ulong moves = Down(me, inner, 9) | Down(me, opp, 8) | Down(me, inner, 7) | Down(me, inner, 1)
                    | Up(me, inner, 1) | Up(me, inner, 7) | Up(me, opp, 8) | Up(me, inner, 9);
        return moves & empty;

        static ulong Up(ulong me, ulong opp, int shift)
        {
            ulong run = opp & (me << shift);
            run |= opp & (run << shift);
            ulong pairs = opp & (opp << shift);
            run |= pairs & (run << (shift * 2));
            run |= pairs & (run << (shift * 2));
            return run << shift;
        }

        static ulong Down(ulong me, ulong opp, int shift)
        {
            ulong run = opp & (me >> shift);
            run |= opp & (run >> shift);
            ulong pairs = opp & (opp >> shift);
            run |= pairs & (run >> (shift * 2));
            run |= pairs & (run >> (shift * 2));
            return run >> shift;
        }
    }

    // Per ray, the disks flip when the nearest square that is not the opponent's holds my disk: on the
    // four rays towards lower bits that square is the ray's highest such bit, on the other four its lowest.
    internal static ulong FlipsVector(int index, ulong me, ulong opp)
    {
        ref ulong rays = ref MemoryMarshal.GetArrayDataReference(Rays);
        nuint at = (nuint)(uint)index * 8;
        var lower = Vector256.LoadUnsafe(ref rays, at);
        var higher = Vector256.LoadUnsafe(ref rays, at + 4);
        var mine = Vector256.Create(me);
        var theirs = Vector256.Create(opp);

        var stop = Vector256.AndNot(higher, theirs);
        var outflank = stop & (Vector256<ulong>.Zero - stop) & mine;
        var flips = Vector256.AndNot(higher & (outflank - Vector256<ulong>.One), Vector256.Equals(outflank, Vector256<ulong>.Zero));

        // No vector leading-zero count here: smear the highest stop bit downwards instead.
        stop = Vector256.AndNot(lower, theirs);
        var below = stop | Vector256.ShiftRightLogical(stop, 1);
        below |= Vector256.ShiftRightLogical(below, 2);
        below |= Vector256.ShiftRightLogical(below, 4);
        below |= Vector256.ShiftRightLogical(below, 8);
        below |= Vector256.ShiftRightLogical(below, 16);
        below |= Vector256.ShiftRightLogical(below, 32);
        outflank = Vector256.AndNot(below, Vector256.ShiftRightLogical(below, 1)) & mine;
        flips |= Vector256.AndNot(Vector256.AndNot(lower, below), Vector256.Equals(outflank, Vector256<ulong>.Zero));

        var half = flips.GetLower() | flips.GetUpper();
        return half.ToScalar() | half.GetElement(1);
    }

    internal static ulong FlipsPortable(int index, ulong me, ulong opp)
    {
        ref ulong ray = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Rays), (nuint)(uint)index * 8);
        return Lower(Unsafe.Add(ref ray, 0), me, opp) | Lower(Unsafe.Add(ref ray, 1), me, opp)
             | Lower(Unsafe.Add(ref ray, 2), me, opp) | Lower(Unsafe.Add(ref ray, 3), me, opp)
             | Higher(Unsafe.Add(ref ray, 4), me, opp) | Higher(Unsafe.Add(ref ray, 5), me, opp)
             | Higher(Unsafe.Add(ref ray, 6), me, opp) | Higher(Unsafe.Add(ref ray, 7), me, opp);

        // A ray without a stop gives a leading-zero count of 64, which the shift wraps to bit 63: a
        // lower ray never holds bit 63, so the mask clears it.
        static ulong Lower(ulong ray, ulong me, ulong opp)
        {
            ulong outflank = (0x8000_0000_0000_0000UL >> BitOperations.LeadingZeroCount(ray & ~opp)) & me & ray;
            return ray & (0 - (outflank << 1));
        }

        // (0 - outflank) has its top bit set exactly when outflank is not zero.
        static ulong Higher(ulong ray, ulong me, ulong opp)
        {
            ulong stop = ray & ~opp;
            ulong outflank = stop & (0 - stop) & me;
            return ray & (outflank - 1) & (ulong)((long)(0 - outflank) >> 63);
        }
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
