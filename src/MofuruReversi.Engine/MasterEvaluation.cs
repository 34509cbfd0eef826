using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// The Master level's static evaluation, in hundredths of a disk for the side to move: mobility,
/// potential mobility (empty squares next to the opponent's disks), corners, the squares next to
/// an empty corner, stable disks and, near the end, the disk count.
/// </summary>
internal sealed class MasterEvaluation
{
    /// <summary>Value of a finished game beyond any static score; the disk difference is added in hundredths.</summary>
    public const int WinScore = 30000;

    public const ulong Corners8 = 0x8100_0000_0000_0081UL;

    /// <summary>The four 4 × 4 quadrants of the 8 × 8 layout (regions for parity).</summary>
    public static readonly ulong[] Quadrants =
    [
        0x0000_0000_0F0F_0F0FUL, 0x0000_0000_F0F0_F0F0UL, 0x0F0F_0F0F_0000_0000UL, 0xF0F0_F0F0_0000_0000UL,
    ];

    private const int MobilityWeight = 75;
    private const int PotentialWeight = 22;
    private const int CornerWeight = 850;
    private const int XSquareWeight = 330;
    private const int CSquareWeight = 110;
    private const int StableWeight = 110;
    private const int LateDiskWeight = 25;

    private ulong _valid = ulong.MaxValue;
    private bool _full = true;
    private ulong _corners = Corners8;
    private ulong[] _cornerOf = [];
    private ulong[] _xOf = [];
    private ulong[] _cOf = [];

    private readonly PatternEvaluation? _patterns;

    public MasterEvaluation(PatternEvaluation? patterns = null)
    {
        _patterns = patterns;
        SetBoard(ulong.MaxValue);
    }

    /// <summary>Whether 8 × 8 positions are scored by trained weights rather than the hand-set ones.</summary>
    public bool Trained => _patterns != null;

    /// <summary>Adapts the corner squares to the board the valid mask describes (4, 6 or 8 squares a side).</summary>
    public void SetBoard(ulong valid)
    {
        if (valid == _valid && _cornerOf.Length == 4)
        {
            return;
        }

        _valid = valid;
        _full = valid == ulong.MaxValue;
        int size = (int)Math.Round(Math.Sqrt(BitOperations.PopCount(valid)));
        int m = size - 1;
        (int X, int Z, int Dx, int Dz)[] corners = [(0, 0, 1, 1), (0, m, 1, -1), (m, 0, -1, 1), (m, m, -1, -1)];
        _cornerOf = new ulong[4];
        _xOf = new ulong[4];
        _cOf = new ulong[4];
        _corners = 0;
        for (int i = 0; i < 4; i++)
        {
            var (x, z, dx, dz) = corners[i];
            _cornerOf[i] = Bits.Bit(x, z);
            _xOf[i] = Bits.Bit(x + dx, z + dz);
            _cOf[i] = Bits.Bit(x + dx, z) | Bits.Bit(x, z + dz);
            _corners |= _cornerOf[i];
        }
    }

    /// <summary>The static score for <paramref name="me"/>, the side to move; the opponent's is its negation.</summary>
    public int Evaluate(ulong me, ulong opp)
    {
        if (_patterns != null && _full)
        {
            return _patterns.Evaluate(me, opp);
        }

        ulong empty = _valid & ~(me | opp);
        int mobility = BitOperations.PopCount(Bits.Moves(me, opp, empty)) - BitOperations.PopCount(Bits.Moves(opp, me, empty));
        int potential = BitOperations.PopCount(EndgameSolver.Expand(opp) & empty) - BitOperations.PopCount(EndgameSolver.Expand(me) & empty);
        int corners = BitOperations.PopCount(me & _corners) - BitOperations.PopCount(opp & _corners);

        int score = MobilityWeight * mobility + PotentialWeight * potential + CornerWeight * corners;
        for (int i = 0; i < 4; i++)
        {
            if ((empty & _cornerOf[i]) == 0)
            {
                continue;
            }

            ulong x = _xOf[i];
            ulong c = _cOf[i];
            score -= XSquareWeight * (((me & x) != 0 ? 1 : 0) - ((opp & x) != 0 ? 1 : 0));
            score -= CSquareWeight * (BitOperations.PopCount(me & c) - BitOperations.PopCount(opp & c));
        }

        if (_full && ((me | opp) & Corners8) != 0)
        {
            ulong occupied = me | opp;
            score += StableWeight * (BitOperations.PopCount(Stability.Stable(me, occupied)) - BitOperations.PopCount(Stability.Stable(opp, occupied)));
        }

        int empties = BitOperations.PopCount(empty);
        if (empties < 16)
        {
            score += LateDiskWeight * (16 - empties) / 4 * (BitOperations.PopCount(me) - BitOperations.PopCount(opp));
        }

        return Math.Clamp(score, -WinScore / 2, WinScore / 2);
    }

    /// <summary>A finished game's value: wins above every static score, then by the disk difference.</summary>
    public static int Final(ulong me, ulong opp)
    {
        int diff = BitOperations.PopCount(me) - BitOperations.PopCount(opp);
        return diff > 0 ? WinScore + 100 * diff : diff < 0 ? -WinScore + 100 * diff : 0;
    }

    /// <summary>A small fixed-depth negamax for move ordering (no table, no clock).</summary>
    public int Search(ulong me, ulong opp, int depth) => Negamax(me, opp, depth, -2 * WinScore, 2 * WinScore, false);

    private int Negamax(ulong me, ulong opp, int depth, int alpha, int beta, bool passed)
    {
        if (depth <= 0)
        {
            return Evaluate(me, opp);
        }

        ulong empty = _valid & ~(me | opp);
        ulong moves = Bits.Moves(me, opp, empty);
        if (moves == 0)
        {
            if (passed || Bits.Moves(opp, me, empty) == 0)
            {
                return Final(me, opp);
            }

            return -Negamax(opp, me, depth, -beta, -alpha, true);
        }

        int best = int.MinValue;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            int value = -Negamax(opp & ~flips, me | flips | (1UL << square), depth - 1, -beta, -alpha, false);
            if (value > best)
            {
                best = value;
                if (value > alpha)
                {
                    alpha = value;
                    if (alpha >= beta)
                    {
                        break;
                    }
                }
            }
        }

        return best;
    }
}
