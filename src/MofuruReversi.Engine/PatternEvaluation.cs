using System.Buffers.Binary;
using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// A trained evaluation of 8 × 8 positions, in hundredths of a disk for the side to move: per game
/// phase, a weight for every filling of three patterns (an edge, the line next to it, a 2 × 4 corner
/// block), each read in all eight symmetric orientations, plus weights for mobility and potential
/// mobility. The weights are fitted to self-play games whose endings were solved exactly.
/// </summary>
internal sealed class PatternEvaluation
{
    /// <summary>The file the game ships the weights in, under its Content folder.</summary>
    public const string FileName = "MasterWeights.bin";

    public const int PatternCount = 3;

    /// <summary>Fillings of eight squares: 3^8.</summary>
    public const int Fillings = 6561;

    public const int Scalars = 3;

    /// <summary>Weights of one phase: three pattern tables, then mobility, potential mobility and a constant.</summary>
    public const int PhaseLength = PatternCount * Fillings + Scalars;

    private const uint Magic = 0x4D57_5431; // "MWT1"

    /// <summary>Base-3 value of the eight squares a byte's set bits mark.</summary>
    private static readonly int[] Ternary = BuildTernary();

    private readonly short[][] _phases;

    public PatternEvaluation(short[][] phases)
    {
        if (phases.Length != PhaseCount || phases.Any(p => p.Length != PhaseLength))
        {
            throw new ArgumentException("Weights of the wrong shape.", nameof(phases));
        }

        _phases = phases;
    }

    /// <summary>Phases by empties: 41–60, 31–40, 21–30, 0–20.</summary>
    public static int PhaseCount => 4;

    public static int PhaseOf(int empties) => empties > 40 ? 0 : empties > 30 ? 1 : empties > 20 ? 2 : 3;

    /// <summary>The shipped weights, or null when the file is missing or damaged (the hand-set evaluation then plays).</summary>
    public static PatternEvaluation? LoadShipped()
    {
        try
        {
            string path = Path.Combine(AppContext.BaseDirectory, "Content", FileName);
            return File.Exists(path) ? Read(File.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    public static PatternEvaluation Read(byte[] data)
    {
        int expected = 8 + PhaseCount * PhaseLength * 2;
        if (data.Length != expected || BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic
            || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != PhaseCount)
        {
            throw new FormatException("Not a Master weights file.");
        }

        var phases = new short[PhaseCount][];
        int at = 8;
        for (int p = 0; p < PhaseCount; p++)
        {
            phases[p] = new short[PhaseLength];
            for (int i = 0; i < PhaseLength; i++, at += 2)
            {
                phases[p][i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(at));
            }
        }

        return new PatternEvaluation(phases);
    }

    public static byte[] Write(short[][] phases)
    {
        var data = new byte[8 + PhaseCount * PhaseLength * 2];
        BinaryPrimitives.WriteUInt32LittleEndian(data, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), PhaseCount);
        int at = 8;
        foreach (var phase in phases)
        {
            foreach (short w in phase)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(at), w);
                at += 2;
            }
        }

        return data;
    }

    public int Evaluate(ulong me, ulong opp)
    {
        ulong empty = ~(me | opp);
        var w = _phases[PhaseOf(BitOperations.PopCount(empty))];
        int score = 0;
        Span<int> indices = stackalloc int[8 * PatternCount];
        Indices(me, opp, indices);
        for (int i = 0; i < indices.Length; i++)
        {
            score += w[indices[i]];
        }

        var (mobility, potential) = Scalar(me, opp);
        score += w[PatternCount * Fillings] * mobility + w[PatternCount * Fillings + 1] * potential + w[PatternCount * Fillings + 2];
        return Math.Clamp(score, -MasterEvaluation.WinScore / 2, MasterEvaluation.WinScore / 2);
    }

    /// <summary>Weight offsets of the 24 pattern instances (eight orientations of each pattern) within one phase.</summary>
    public static void Indices(ulong me, ulong opp, Span<int> indices)
    {
        int n = 0;
        for (int s = 0; s < 8; s++)
        {
            ulong m = Symmetry(me, s);
            ulong o = Symmetry(opp, s);
            indices[n++] = Ternary[m & 0xFF] + 2 * Ternary[o & 0xFF];
            indices[n++] = Fillings + Ternary[(m >> 8) & 0xFF] + 2 * Ternary[(o >> 8) & 0xFF];
            indices[n++] = 2 * Fillings + Ternary[Corner(m)] + 2 * Ternary[Corner(o)];
        }
    }

    /// <summary>Mobility and potential mobility, each the side to move's minus the opponent's.</summary>
    public static (int Mobility, int Potential) Scalar(ulong me, ulong opp)
    {
        ulong empty = ~(me | opp);
        int mobility = BitOperations.PopCount(Bits.Moves(me, opp, empty)) - BitOperations.PopCount(Bits.Moves(opp, me, empty));
        int potential = BitOperations.PopCount(EndgameSolver.Expand(opp) & empty) - BitOperations.PopCount(EndgameSolver.Expand(me) & empty);
        return (mobility, potential);
    }

    // The 2 × 4 block at the (0, 0) corner: squares z 0–3 of rows x 0 and 1.
    private static int Corner(ulong b) => (int)((b & 0xF) | ((b >> 4) & 0xF0));

    /// <summary>The board under one of its eight symmetries (bit 0 flips rows, bit 1 mirrors columns, bit 2 transposes).</summary>
    public static ulong Symmetry(ulong b, int s)
    {
        if ((s & 4) != 0)
        {
            b = Transpose(b);
        }

        if ((s & 1) != 0)
        {
            b = BinaryPrimitives.ReverseEndianness(b);
        }

        if ((s & 2) != 0)
        {
            b = Mirror(b);
        }

        return b;
    }

    private static ulong Mirror(ulong b)
    {
        b = ((b >> 1) & 0x5555_5555_5555_5555UL) | ((b & 0x5555_5555_5555_5555UL) << 1);
        b = ((b >> 2) & 0x3333_3333_3333_3333UL) | ((b & 0x3333_3333_3333_3333UL) << 2);
        return ((b >> 4) & 0x0F0F_0F0F_0F0F_0F0FUL) | ((b & 0x0F0F_0F0F_0F0F_0F0FUL) << 4);
    }

    private static ulong Transpose(ulong b)
    {
        ulong t = (b ^ (b >> 7)) & 0x00AA_00AA_00AA_00AAUL;
        b ^= t ^ (t << 7);
        t = (b ^ (b >> 14)) & 0x0000_CCCC_0000_CCCCUL;
        b ^= t ^ (t << 14);
        t = (b ^ (b >> 28)) & 0x0000_0000_F0F0_F0F0UL;
        return b ^ t ^ (t << 28);
    }

    private static int[] BuildTernary()
    {
        var table = new int[256];
        for (int b = 0; b < 256; b++)
        {
            int value = 0, power = 1;
            for (int i = 0; i < 8; i++, power *= 3)
            {
                if ((b & (1 << i)) != 0)
                {
                    value += power;
                }
            }

            table[b] = value;
        }

        return table;
    }
}
