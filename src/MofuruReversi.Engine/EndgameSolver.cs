using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace MofuruReversi.Engine;

/// <summary>The exact value of a position: final disk difference for the side to move, its best square (-1 = pass), nodes searched.</summary>
public readonly record struct SolveResult(int Score, int Square, long Nodes)
{
    /// <summary>The best move as a board square; only meaningful when <see cref="Square"/> is not -1.</summary>
    public Position Move => Square < 0 ? default : Bits.PositionOf(Square);

    public bool IsPass => Square < 0;
}

/// <summary>
/// Exact endgame search: the final disk difference for the side to move under perfect play, by the
/// game's rule (disks only; squares left empty count for nobody). Negamax with null-window
/// re-searches, moves tried fastest first (fewest replies for the opponent, corners and odd regions
/// first), shallow searches to order moves far from the end, a transposition table of bounds and
/// best moves, a stable-disk bound, and the last four empties played straight from their squares
/// without generating moves. One instance per thread; the table is kept between solves.
/// </summary>
public sealed class EndgameSolver
{
    internal const int NoScore = -128;

    // Below this many empties a node is cheaper than a table probe.
    private const int TableEmpties = 7;

    // From this many empties the root first searches within this many disks of an estimate.
    private const int AspirationEmpties = 12;
    private const int AspirationWidth = 3;

    // From this many empties the children's table entries are checked for a cut-off before any search.
    private const int EtcEmpties = 12;

    // From this many empties moves are ordered by a shallow midgame search as well.
    private const int ShallowOrderEmpties = 15;

    // That search looks two plies deep from this many empties, three from this many.
    private const int Depth2At = 16;
    private const int Depth3At = 20;

    // Square geometry of the 8 × 8 board; the stable-disk bound uses it only there.
    private const ulong Full8 = ulong.MaxValue;

    private static readonly ulong[] QuadrantOf = BuildQuadrants();

    private readonly SolverTable _table;
    private readonly MasterEvaluation _evaluation = new();

    // The trained weights estimate disks, which the first window is centred on.
    private readonly MasterEvaluation _estimate = new(MasterSearch.ShippedPatterns);
    private ulong _valid;
    private bool _full;
    private int _squares;
    private long _nodes;
    private long _deadline = long.MaxValue;
    private CancellationToken _cancel;

    public EndgameSolver()
        : this(20)
    {
    }

    /// <param name="tableBits">The transposition table holds 2^tableBits entries (24 bytes each).</param>
    public EndgameSolver(int tableBits)
    {
        _table = new SolverTable(tableBits);
    }

    /// <summary>Nodes of the last solve.</summary>
    public long Nodes => _nodes;

    /// <summary>Solves <paramref name="board"/> for its side to move (a pass included when it has no move).</summary>
    public SolveResult Solve(Board board, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!TrySolve(board.MoverMask, board.WaiterMask, board.ValidMask, -64, 64, long.MaxValue, cancel, out var result))
        {
            cancel.ThrowIfCancellationRequested();
        }

        return result;
    }

    /// <summary>
    /// Solves within (alpha, beta) (fail-soft: outside it the score is a bound) unless the clock passes
    /// <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp) or <paramref name="cancel"/> fires first.
    /// </summary>
    internal bool TrySolve(ulong me, ulong opp, ulong valid, int alpha, int beta, long deadline, CancellationToken cancel, out SolveResult result)
    {
        _valid = valid;
        _full = valid == Full8;
        _squares = BitOperations.PopCount(valid);
        _nodes = 0;
        _deadline = deadline;
        _cancel = cancel;
        _evaluation.SetBoard(valid);
        _estimate.SetBoard(valid);
        try
        {
            int score = Windowed(me, opp, alpha, beta, out int square);
            result = new SolveResult(score, square, _nodes);
            return true;
        }
        catch (SearchAbortedException)
        {
            result = new SolveResult(0, -1, _nodes);
            return false;
        }
    }

    /// <summary>
    /// Far from the end, a narrow window around an estimate first, widened only on the side it fails:
    /// narrow windows cut far more than the full one.
    /// </summary>
    private int Windowed(ulong me, ulong opp, int alpha, int beta, out int bestSquare)
    {
        int empties = BitOperations.PopCount(_valid & ~(me | opp));
        if (empties < AspirationEmpties || beta - alpha <= 2 * AspirationWidth)
        {
            return Root(me, opp, alpha, beta, out bestSquare);
        }

        int guess = Math.Clamp((int)Math.Round(_estimate.Search(me, opp, 4) / 100.0), alpha + 1, beta - 1);
        int lower = Math.Max(alpha, guess - AspirationWidth);
        int upper = Math.Min(beta, guess + AspirationWidth);
        int width = 2 * AspirationWidth;
        while (true)
        {
            int value = Root(me, opp, lower, upper, out bestSquare);
            if (value <= lower && lower > alpha)
            {
                upper = value + 1;
                lower = Math.Max(alpha, value - width);
            }
            else if (value >= upper && upper < beta)
            {
                lower = value - 1;
                upper = Math.Min(beta, value + width);
            }
            else
            {
                return value;
            }

            width *= 2;
        }
    }

    private int Root(ulong me, ulong opp, int alpha, int beta, out int bestSquare)
    {
        ulong empty = _valid & ~(me | opp);
        int empties = BitOperations.PopCount(empty);
        ulong moves = Bits.Moves(me, opp, empty);
        bestSquare = -1;
        if (moves == 0)
        {
            if (Bits.Moves(opp, me, empty) == 0)
            {
                return Final(me, opp);
            }

            return -Root(opp, me, -beta, -alpha, out _);
        }

        Span<MoveSlot> list = stackalloc MoveSlot[32];
        int count = Order(me, opp, moves, empty, empties, _table.BestMove(me, opp), list);
        return Moves(me, opp, list[..count], alpha, beta, empties, out bestSquare);
    }

    private int Search(ulong me, ulong opp, int alpha, int beta, int empties)
    {
        if (empties < TableEmpties)
        {
            return Shallow(me, opp, alpha, beta, empties, false);
        }

        if ((++_nodes & 0x3FF) == 0)
        {
            CheckAbort();
        }

        if (_full && alpha >= 64 - 2 * BitOperations.PopCount(opp))
        {
            int bound = 64 - 2 * BitOperations.PopCount(Stability.Stable(opp, me | opp));
            if (bound <= alpha)
            {
                return bound;
            }
        }

        int ttMove = -1;
        if (_table.Probe(me, opp, out int ttLower, out int ttUpper, out ttMove))
        {
            if (ttLower >= beta)
            {
                return ttLower;
            }

            if (ttUpper <= alpha || ttLower == ttUpper)
            {
                return ttUpper;
            }

            alpha = Math.Max(alpha, ttLower);
            beta = Math.Min(beta, ttUpper);
        }

        ulong empty = _valid & ~(me | opp);
        ulong moves = Bits.Moves(me, opp, empty);
        if (moves == 0)
        {
            if (Bits.Moves(opp, me, empty) == 0)
            {
                return Final(me, opp);
            }

            return -Search(opp, me, -beta, -alpha, empties);
        }

        if (empties >= EtcEmpties)
        {
            // A reply already known to hold the opponent low enough cuts here without a search.
            for (ulong m = moves; m != 0; m &= m - 1)
            {
                int square = BitOperations.TrailingZeroCount(m);
                ulong flips = Bits.Flips(square, me, opp);
                if (_table.Probe(opp & ~flips, me | flips | (1UL << square), out _, out int childUpper, out _) && -childUpper >= beta)
                {
                    return -childUpper;
                }
            }
        }

        Span<MoveSlot> list = stackalloc MoveSlot[32];
        int count = Order(me, opp, moves, empty, empties, ttMove, list);
        int best = Moves(me, opp, list[..count], alpha, beta, empties, out int bestSquare);
        _table.Store(me, opp, best, alpha, beta, bestSquare, empties);
        return best;
    }

    /// <summary>The ordered moves: the first with the full window, the others with a null window first.</summary>
    private int Moves(ulong me, ulong opp, Span<MoveSlot> list, int alpha, int beta, int empties, out int bestSquare)
    {
        int best = NoScore;
        bestSquare = -1;
        int lower = alpha;
        for (int i = 0; i < list.Length; i++)
        {
            ref var slot = ref list[i];
            ulong nextMe = opp & ~slot.Flips;
            ulong nextOpp = me | slot.Flips | (1UL << slot.Square);
            int value;
            if (i == 0)
            {
                value = -Search(nextMe, nextOpp, -beta, -lower, empties - 1);
            }
            else
            {
                value = -Search(nextMe, nextOpp, -lower - 1, -lower, empties - 1);
                if (value > lower && value < beta)
                {
                    value = -Search(nextMe, nextOpp, -beta, -lower, empties - 1);
                }
            }

            if (value > best)
            {
                best = value;
                bestSquare = slot.Square;
                if (value > lower)
                {
                    lower = value;
                    if (lower >= beta)
                    {
                        break;
                    }
                }
            }
        }

        return best;
    }

    /// <summary>Fewer than <see cref="TableEmpties"/> empties: no table, odd regions first.</summary>
    private int Shallow(ulong me, ulong opp, int alpha, int beta, int empties, bool passed)
    {
        if (empties <= 4)
        {
            return Last(me, opp, alpha, beta, empties);
        }

        _nodes++;
        ulong empty = _valid & ~(me | opp);
        ulong moves = Bits.Moves(me, opp, empty);
        if (moves == 0)
        {
            if (passed || Bits.Moves(opp, me, empty) == 0)
            {
                return Final(me, opp);
            }

            return -Shallow(opp, me, -beta, -alpha, empties, true);
        }

        ulong odd = OddRegions(empty);
        int best = NoScore;
        for (int pass = 0; pass < 2; pass++)
        {
            ulong group = moves & (pass == 0 ? odd : ~odd);
            for (; group != 0; group &= group - 1)
            {
                int square = BitOperations.TrailingZeroCount(group);
                ulong flips = Bits.Flips(square, me, opp);
                int value = -Shallow(opp & ~flips, me | flips | (1UL << square), -beta, -alpha, empties - 1, false);
                if (value > best)
                {
                    best = value;
                    if (value > alpha)
                    {
                        alpha = value;
                        if (alpha >= beta)
                        {
                            return best;
                        }
                    }
                }
            }
        }

        return best;
    }

    /// <summary>One to four empties: the squares are tried directly, odd regions first.</summary>
    private int Last(ulong me, ulong opp, int alpha, int beta, int empties)
    {
        ulong empty = _valid & ~(me | opp);
        switch (empties)
        {
            case 0:
                return Final(me, opp);
            case 1:
                _nodes++;
                return Last1(me, opp, BitOperations.TrailingZeroCount(empty));
            case 2:
            {
                int a = BitOperations.TrailingZeroCount(empty);
                int b = BitOperations.TrailingZeroCount(empty & (empty - 1));
                return Last2(me, opp, alpha, beta, a, b, false);
            }

            case 3:
            {
                int a = BitOperations.TrailingZeroCount(empty);
                empty &= empty - 1;
                int b = BitOperations.TrailingZeroCount(empty);
                empty &= empty - 1;
                int c = BitOperations.TrailingZeroCount(empty);

                // The lone square of its region goes first.
                if ((QuadrantOf[a] & QuadrantOf[b]) != 0)
                {
                    (a, c) = (c, a);
                }
                else if ((QuadrantOf[a] & QuadrantOf[c]) != 0)
                {
                    (a, b) = (b, a);
                }

                return Last3(me, opp, alpha, beta, a, b, c, false);
            }

            default:
            {
                Span<int> s = stackalloc int[4];
                ulong odd = OddRegions(empty);
                int n = 0;
                for (ulong e = empty & odd; e != 0; e &= e - 1)
                {
                    s[n++] = BitOperations.TrailingZeroCount(e);
                }

                for (ulong e = empty & ~odd; e != 0; e &= e - 1)
                {
                    s[n++] = BitOperations.TrailingZeroCount(e);
                }

                return Last4(me, opp, alpha, beta, s[0], s[1], s[2], s[3], false);
            }
        }
    }

    private int Last4(ulong me, ulong opp, int alpha, int beta, int a, int b, int c, int d, bool passed)
    {
        _nodes++;
        int best = NoScore;
        ulong flips = Bits.Flips(a, me, opp);
        if (flips != 0)
        {
            best = -Last3(opp & ~flips, me | flips | (1UL << a), -beta, -alpha, b, c, d, false);
            if (best >= beta)
            {
                return best;
            }

            alpha = Math.Max(alpha, best);
        }

        flips = Bits.Flips(b, me, opp);
        if (flips != 0)
        {
            int value = -Last3(opp & ~flips, me | flips | (1UL << b), -beta, -alpha, a, c, d, false);
            if (value > best)
            {
                best = value;
                if (best >= beta)
                {
                    return best;
                }

                alpha = Math.Max(alpha, best);
            }
        }

        flips = Bits.Flips(c, me, opp);
        if (flips != 0)
        {
            int value = -Last3(opp & ~flips, me | flips | (1UL << c), -beta, -alpha, a, b, d, false);
            if (value > best)
            {
                best = value;
                if (best >= beta)
                {
                    return best;
                }

                alpha = Math.Max(alpha, best);
            }
        }

        flips = Bits.Flips(d, me, opp);
        if (flips != 0)
        {
            int value = -Last3(opp & ~flips, me | flips | (1UL << d), -beta, -alpha, a, b, c, false);
            best = Math.Max(best, value);
        }

        if (best == NoScore)
        {
            return passed ? Final(me, opp) : -Last4(opp, me, -beta, -alpha, a, b, c, d, true);
        }

        return best;
    }

    private int Last3(ulong me, ulong opp, int alpha, int beta, int a, int b, int c, bool passed)
    {
        _nodes++;
        int best = NoScore;
        ulong flips = Bits.Flips(a, me, opp);
        if (flips != 0)
        {
            best = -Last2(opp & ~flips, me | flips | (1UL << a), -beta, -alpha, b, c, false);
            if (best >= beta)
            {
                return best;
            }

            alpha = Math.Max(alpha, best);
        }

        flips = Bits.Flips(b, me, opp);
        if (flips != 0)
        {
            int value = -Last2(opp & ~flips, me | flips | (1UL << b), -beta, -alpha, a, c, false);
            if (value > best)
            {
                best = value;
                if (best >= beta)
                {
                    return best;
                }

                alpha = Math.Max(alpha, best);
            }
        }

        flips = Bits.Flips(c, me, opp);
        if (flips != 0)
        {
            int value = -Last2(opp & ~flips, me | flips | (1UL << c), -beta, -alpha, a, b, false);
            best = Math.Max(best, value);
        }

        if (best == NoScore)
        {
            return passed ? Final(me, opp) : -Last3(opp, me, -beta, -alpha, a, b, c, true);
        }

        return best;
    }

    private int Last2(ulong me, ulong opp, int alpha, int beta, int a, int b, bool passed)
    {
        _nodes++;
        int best = NoScore;
        ulong flips = Bits.Flips(a, me, opp);
        if (flips != 0)
        {
            best = -Last1(opp & ~flips, me | flips | (1UL << a), b);
            if (best >= beta)
            {
                return best;
            }
        }

        flips = Bits.Flips(b, me, opp);
        if (flips != 0)
        {
            best = Math.Max(best, -Last1(opp & ~flips, me | flips | (1UL << b), a));
        }

        if (best == NoScore)
        {
            return passed ? Final(me, opp) : -Last2(opp, me, -beta, -alpha, a, b, true);
        }

        return best;
    }

    // The last empty square: the mover plays it if it can, else the opponent, else it stays empty.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Last1(ulong me, ulong opp, int square)
    {
        int diff = BitOperations.PopCount(me) - BitOperations.PopCount(opp);
        int flipped = BitOperations.PopCount(Bits.Flips(square, me, opp));
        if (flipped > 0)
        {
            return diff + 2 * flipped + 1;
        }

        flipped = BitOperations.PopCount(Bits.Flips(square, opp, me));
        return flipped > 0 ? diff - 2 * flipped - 1 : diff;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Final(ulong me, ulong opp) => BitOperations.PopCount(me) - BitOperations.PopCount(opp);

    /// <summary>
    /// Fills <paramref name="list"/> with the moves, best first: the table's move, then fewest replies
    /// for the opponent (corners and odd regions breaking ties); far from the end a shallow search decides.
    /// </summary>
    private int Order(ulong me, ulong opp, ulong moves, ulong empty, int empties, int ttMove, Span<MoveSlot> list)
    {
        ulong odd = OddRegions(empty);
        int count = 0;
        bool deep = empties >= ShallowOrderEmpties;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            ulong nextMe = opp & ~flips;
            ulong nextOpp = me | flips | (1UL << square);
            ulong nextEmpty = empty & ~(1UL << square);
            ulong replies = Bits.Moves(nextMe, nextOpp, nextEmpty);
            int key = BitOperations.PopCount(replies) * 16 + BitOperations.PopCount(replies & MasterEvaluation.Corners8) * 8;
            if (((1UL << square) & MasterEvaluation.Corners8) != 0)
            {
                key -= 6;
            }

            if (((1UL << square) & odd) != 0)
            {
                key -= 4;
            }

            key += BitOperations.PopCount(Expand(nextOpp) & nextEmpty) / 2;

            if (deep)
            {
                // Child value from the opponent's view, in hundredths of a disk: higher is worse for us.
                int depth = empties >= Depth3At ? 3 : empties >= Depth2At ? 2 : 1;
                key += _evaluation.Search(nextMe, nextOpp, depth) / 16;
            }

            if (square == ttMove)
            {
                key = int.MinValue;
            }

            list[count++] = new MoveSlot(square, flips, key);
        }

        // Insertion sort: a handful of moves.
        for (int i = 1; i < count; i++)
        {
            var slot = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Key > slot.Key)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = slot;
        }

        return count;
    }

    /// <summary>The empty squares in quadrants that hold an odd number of empties.</summary>
    private static ulong OddRegions(ulong empty)
    {
        ulong odd = 0;
        for (int q = 0; q < 4; q++)
        {
            ulong region = MasterEvaluation.Quadrants[q] & empty;
            if ((BitOperations.PopCount(region) & 1) != 0)
            {
                odd |= region;
            }
        }

        return odd;
    }

    /// <summary>The squares next to any square of <paramref name="b"/> (8 × 8 layout).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Expand(ulong b)
    {
        const ulong notZ0 = 0xFEFE_FEFE_FEFE_FEFEUL;
        const ulong notZ7 = 0x7F7F_7F7F_7F7F_7F7FUL;
        return (b << 8) | (b >> 8)
             | (((b << 1) | (b << 9) | (b >> 7)) & notZ0)
             | (((b >> 1) | (b >> 9) | (b << 7)) & notZ7);
    }

    private void CheckAbort()
    {
        if (_cancel.IsCancellationRequested || Stopwatch.GetTimestamp() > _deadline)
        {
            throw new SearchAbortedException();
        }
    }

    private static ulong[] BuildQuadrants()
    {
        var quadrantOf = new ulong[64];
        for (int square = 0; square < 64; square++)
        {
            foreach (ulong q in MasterEvaluation.Quadrants)
            {
                if ((q & (1UL << square)) != 0)
                {
                    quadrantOf[square] = q;
                }
            }
        }

        return quadrantOf;
    }

    private record struct MoveSlot(int Square, ulong Flips, int Key);
}

/// <summary>Thrown inside a search when its clock runs out or it is cancelled; caught where the search began.</summary>
internal sealed class SearchAbortedException : Exception
{
}

/// <summary>Stable disks: ones no later move can turn over.</summary>
internal static class Stability
{
    private const ulong ColumnsZ0Z7 = 0x8181_8181_8181_8181UL;
    private const ulong RowsX0X7 = 0xFF00_0000_0000_00FFUL;
    private const ulong Border = ColumnsZ0Z7 | RowsX0X7;

    private static readonly ulong[] Diagonals = BuildLines(9);
    private static readonly ulong[] AntiDiagonals = BuildLines(7);

    /// <summary>
    /// The disks of <paramref name="own"/> that can never be turned over on an 8 × 8 board: along each
    /// of the four lines through it, the line is full or a neighbour on it is the edge or a stable disk of its own.
    /// </summary>
    public static ulong Stable(ulong own, ulong occupied)
    {
        ulong fullH = 0, fullD = 0, fullA = 0;
        for (int x = 0; x < 8; x++)
        {
            ulong row = 0xFFUL << (x * 8);
            if ((occupied & row) == row)
            {
                fullH |= row;
            }
        }

        // A column is full when every row holds its square.
        ulong columns = occupied;
        columns &= columns >> 32;
        columns &= columns >> 16;
        columns &= columns >> 8;
        columns &= 0xFF;
        ulong fullV = columns * 0x0101_0101_0101_0101UL;

        foreach (ulong line in Diagonals)
        {
            if ((occupied & line) == line)
            {
                fullD |= line;
            }
        }

        foreach (ulong line in AntiDiagonals)
        {
            if ((occupied & line) == line)
            {
                fullA |= line;
            }
        }

        fullH |= ColumnsZ0Z7;
        fullV |= RowsX0X7;
        fullD |= Border;
        fullA |= Border;

        ulong stable = own & fullH & fullV & fullD & fullA;
        if (stable == 0)
        {
            return 0;
        }

        while (true)
        {
            // A wrapped shift lands on the border columns, which count as stable along those lines anyway.
            ulong next = own
                & (fullH | (stable << 1) | (stable >> 1))
                & (fullV | (stable << 8) | (stable >> 8))
                & (fullD | (stable << 9) | (stable >> 9))
                & (fullA | (stable << 7) | (stable >> 7));
            if (next == stable)
            {
                return stable;
            }

            stable = next;
        }
    }

    // Lines of squares (x, z) → (x + 1, z ± 1): step 9 goes down-right, step 7 down-left.
    private static ulong[] BuildLines(int step)
    {
        var lines = new List<ulong>();
        for (int start = 0; start < 64; start++)
        {
            int x = start >> 3, z = start & 7;
            int dz = step == 9 ? 1 : -1;
            bool first = x == 0 || z - dz < 0 || z - dz > 7;
            if (!first)
            {
                continue;
            }

            ulong line = 0;
            while (x < 8 && z is >= 0 and < 8)
            {
                line |= 1UL << (x * 8 + z);
                x++;
                z += dz;
            }

            if (BitOperations.PopCount(line) >= 3)
            {
                lines.Add(line);
            }
        }

        return [.. lines];
    }
}

/// <summary>The solver's transposition table: two-way buckets of exact bounds with the best square.</summary>
internal sealed class SolverTable
{
    private readonly Entry[] _entries;
    private readonly ulong _mask;

    public SolverTable(int bits)
    {
        _entries = new Entry[1 << bits];
        _mask = (ulong)(_entries.Length - 2);
    }

    /// <summary>A table slot's hash of a position.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static ulong Hash(ulong me, ulong opp)
    {
        ulong h = (me * 0x9E37_79B9_7F4A_7C15UL) ^ (opp * 0xC2B2_AE3D_27D4_EB4FUL);
        return h ^ (h >> 29);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong Index(ulong me, ulong opp) => Hash(me, opp) & _mask;

    public bool Probe(ulong me, ulong opp, out int lower, out int upper, out int move)
    {
        ulong i = Index(me, opp);
        ref var e = ref _entries[i];
        if (e.Me != me || e.Opp != opp || e.Depth == 0)
        {
            e = ref _entries[i + 1];
            if (e.Me != me || e.Opp != opp || e.Depth == 0)
            {
                lower = -64;
                upper = 64;
                move = -1;
                return false;
            }
        }

        lower = e.Lower;
        upper = e.Upper;
        move = e.Move;
        return true;
    }

    public int BestMove(ulong me, ulong opp) => Probe(me, opp, out _, out _, out int move) ? move : -1;

    public void Store(ulong me, ulong opp, int value, int alpha, int beta, int move, int empties)
    {
        ulong i = Index(me, opp);
        ref var first = ref _entries[i];
        ref var second = ref _entries[i + 1];
        ref var e = ref first;
        if (first.Me == me && first.Opp == opp)
        {
            e = ref first;
        }
        else if (second.Me == me && second.Opp == opp)
        {
            e = ref second;
        }
        else
        {
            // Keep the deeper of the two; the newcomer takes the other slot.
            e = ref first.Depth <= second.Depth ? ref first : ref second;
            e.Me = me;
            e.Opp = opp;
            e.Lower = -64;
            e.Upper = 64;
        }

        if (value <= alpha)
        {
            e.Upper = (sbyte)Math.Min(e.Upper, value);
        }
        else if (value >= beta)
        {
            e.Lower = (sbyte)Math.Max(e.Lower, value);
        }
        else
        {
            e.Lower = (sbyte)value;
            e.Upper = (sbyte)value;
        }

        if (e.Lower > e.Upper)
        {
            // Only a replaced entry can disagree; the fresh bound wins.
            (e.Lower, e.Upper) = value <= alpha ? ((sbyte)-64, (sbyte)value) : ((sbyte)value, (sbyte)64);
        }

        e.Move = (sbyte)move;
        e.Depth = (byte)empties;
    }

    public void Clear() => Array.Clear(_entries);

    private struct Entry
    {
        public ulong Me;
        public ulong Opp;
        public sbyte Lower;
        public sbyte Upper;
        public sbyte Move;
        public byte Depth;
    }
}
