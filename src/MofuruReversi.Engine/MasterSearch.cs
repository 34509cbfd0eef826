using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace MofuruReversi.Engine;

/// <summary>
/// Best move for the side to move with its predicted final disk difference (disks only, for the
/// side to move: +10 = the side to move ends 10 disks ahead). Exact = solved to the end.
/// </summary>
public readonly record struct MasterMove(Position Move, int Score, bool Exact, int Depth, long Nodes);

/// <summary>
/// The Master level's search: iterative deepening negamax with null-window re-searches and a
/// transposition table over <see cref="MasterEvaluation"/>, and the exact <see cref="EndgameSolver"/>
/// once few enough squares are empty. It answers within the budget it is given (an exact solve may
/// take up to <see cref="ExactBudget"/>). One instance per thread; its tables are reused between moves.
/// </summary>
public sealed class MasterSearch
{
    /// <summary>From this many empties down, <see cref="Think"/> solves exactly.</summary>
    public const int ExactEmpties = 20;

    // Deepening stops once an iteration has used this share of the budget: the next would not finish.
    private const double NextIterationShare = 0.45;

    private readonly EndgameSolver _solver = new(20);
    private static readonly Lazy<PatternEvaluation?> Shipped = new(PatternEvaluation.LoadShipped);

    private readonly MasterEvaluation _evaluation;
    private readonly MidgameTable _table = new(18);
    private ulong _valid;
    private long _nodes;
    private long _deadline;
    private CancellationToken _cancel;

    public MasterSearch()
        : this(Shipped.Value)
    {
    }

    /// <param name="patterns">Trained weights for the midgame, or null for the hand-set evaluation.</param>
    internal MasterSearch(PatternEvaluation? patterns)
    {
        _evaluation = new MasterEvaluation(patterns);
    }

    /// <summary>Whether this search scores the midgame with the trained weights.</summary>
    internal bool Trained => _evaluation.Trained;

    /// <summary>The shipped trained weights, if the Content folder has them.</summary>
    internal static PatternEvaluation? ShippedPatterns => Shipped.Value;

    /// <summary>The most an exact solve in <see cref="Think"/> may take.</summary>
    public static TimeSpan ExactBudget { get; } = TimeSpan.FromSeconds(3);

    /// <summary>Whether <see cref="Think"/> will solve this position exactly (the game then says so in the bubble).</summary>
    public bool WillSolveExactly(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return board.CountEmpty() <= ExactEmpties;
    }

    /// <summary>
    /// board.turn must have a legal move. Searches by iterative deepening within the budget (exact
    /// solving when the empties allow, which may take up to <see cref="ExactBudget"/>); honours cancel,
    /// answering at once with the best move found so far.
    /// </summary>
    public MasterMove Think(Board board, TimeSpan budget, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!board.CanMove())
        {
            throw new InvalidOperationException(board.IsEnd()
                ? "The game is over; there is no move to search."
                : $"{board.turn} has no legal move and must pass.");
        }

        long start = Stopwatch.GetTimestamp();
        ulong me = board.MoverMask;
        ulong opp = board.WaiterMask;
        _valid = board.ValidMask;
        _evaluation.SetBoard(_valid);
        if (budget < TimeSpan.Zero)
        {
            budget = TimeSpan.Zero;
        }

        if (!WillSolveExactly(board))
        {
            return Deepen(me, opp, start, budget, cancel);
        }

        // A quick search first gives a move to fall back on should the exact solve run out of time.
        var quick = TimeSpan.FromTicks(Math.Min(budget.Ticks / 4, TimeSpan.FromMilliseconds(200).Ticks));
        var fallback = Deepen(me, opp, start, quick, cancel);
        if (cancel.IsCancellationRequested)
        {
            return fallback;
        }

        long deadline = start + (long)(ExactBudget.TotalSeconds * Stopwatch.Frequency);
        if (_solver.TrySolve(me, opp, _valid, -64, 64, deadline, cancel, out var solved) && solved.Square >= 0)
        {
            return new MasterMove(solved.Move, solved.Score, true, board.CountEmpty(), fallback.Nodes + solved.Nodes);
        }

        return fallback with { Nodes = fallback.Nodes + _solver.Nodes };
    }

    private MasterMove Deepen(ulong me, ulong opp, long start, TimeSpan budget, CancellationToken cancel)
    {
        long span = (long)(budget.TotalSeconds * Stopwatch.Frequency);
        _deadline = start + span;
        _cancel = cancel;
        _nodes = 0;
        ulong empty = _valid & ~(me | opp);
        int empties = BitOperations.PopCount(empty);

        // Root moves, first ordered by a one-ply look.
        Span<int> squares = stackalloc int[32];
        Span<int> scores = stackalloc int[32];
        int count = 0;
        for (ulong moves = Bits.Moves(me, opp, empty); moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            squares[count] = square;
            scores[count] = -_evaluation.Evaluate(opp & ~flips, me | flips | (1UL << square));
            count++;
        }

        SortDescending(squares[..count], scores[..count]);
        int bestSquare = squares[0];
        int bestScore = scores[0];
        int depthDone = 0;
        for (int depth = 1; depth <= empties; depth++)
        {
            if (cancel.IsCancellationRequested)
            {
                break;
            }

            try
            {
                int alpha = -2 * MasterEvaluation.WinScore;
                int beta = 2 * MasterEvaluation.WinScore;
                for (int i = 0; i < count; i++)
                {
                    int value = Child(me, opp, squares[i], depth, alpha, beta, i == 0);

                    // Moves that fail low keep a bound below the best, which is enough for the next ordering.
                    scores[i] = value;
                    if (value > alpha)
                    {
                        alpha = value;
                    }
                }
            }
            catch (SearchAbortedException)
            {
                break;
            }

            SortDescending(squares[..count], scores[..count]);
            bestSquare = squares[0];
            bestScore = scores[0];
            depthDone = depth;
            if (Stopwatch.GetTimestamp() - start > span * NextIterationShare)
            {
                break;
            }
        }

        return new MasterMove(Bits.PositionOf(bestSquare), ToDisks(bestScore), false, depthDone, _nodes);
    }

    private int Mid(ulong me, ulong opp, int depth, int alpha, int beta, bool passed)
    {
        if ((++_nodes & 0x3FF) == 0 && (_cancel.IsCancellationRequested || Stopwatch.GetTimestamp() > _deadline))
        {
            throw new SearchAbortedException();
        }

        if (depth <= 0)
        {
            return _evaluation.Evaluate(me, opp);
        }

        ulong empty = _valid & ~(me | opp);
        ulong moves = Bits.Moves(me, opp, empty);
        if (moves == 0)
        {
            if (passed || Bits.Moves(opp, me, empty) == 0)
            {
                return MasterEvaluation.Final(me, opp);
            }

            return -Mid(opp, me, depth, -beta, -alpha, true);
        }

        int ttMove = -1;
        if (_table.Probe(me, opp, out var hit))
        {
            ttMove = hit.Move;
            if (hit.Depth >= depth)
            {
                if (hit.Lower >= beta)
                {
                    return hit.Lower;
                }

                if (hit.Upper <= alpha || hit.Lower == hit.Upper)
                {
                    return hit.Upper;
                }

                alpha = Math.Max(alpha, hit.Lower);
                beta = Math.Min(beta, hit.Upper);
            }
        }

        Span<int> squares = stackalloc int[32];
        Span<int> keys = stackalloc int[32];
        int count = 0;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            int key;
            if (square == ttMove)
            {
                key = int.MaxValue;
            }
            else if (depth >= 3)
            {
                ulong flips = Bits.Flips(square, me, opp);
                key = -_evaluation.Evaluate(opp & ~flips, me | flips | (1UL << square));
            }
            else
            {
                key = (1UL << square & MasterEvaluation.Corners8) != 0 ? 1 : 0;
            }

            squares[count] = square;
            keys[count] = key;
            count++;
        }

        SortDescending(squares[..count], keys[..count]);
        int best = int.MinValue;
        int bestSquare = squares[0];
        int lower = alpha;
        for (int i = 0; i < count; i++)
        {
            int square = squares[i];
            int value = Child(me, opp, square, depth, lower, beta, i == 0);

            if (value > best)
            {
                best = value;
                bestSquare = square;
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

        _table.Store(me, opp, best, alpha, beta, bestSquare, depth);
        return best;
    }

    /// <summary>The value of playing <paramref name="square"/>: the first move with the full window, later ones with a null window first.</summary>
    private int Child(ulong me, ulong opp, int square, int depth, int lower, int beta, bool first)
    {
        ulong flips = Bits.Flips(square, me, opp);
        ulong nextMe = opp & ~flips;
        ulong nextOpp = me | flips | (1UL << square);
        if (first)
        {
            return -Mid(nextMe, nextOpp, depth - 1, -beta, -lower, false);
        }

        int value = -Mid(nextMe, nextOpp, depth - 1, -lower - 1, -lower, false);
        return value > lower && value < beta ? -Mid(nextMe, nextOpp, depth - 1, -beta, -lower, false) : value;
    }

    /// <summary>A search value as a predicted final disk difference.</summary>
    private static int ToDisks(int value)
    {
        if (value > MasterEvaluation.WinScore / 2 + 6500)
        {
            return Math.Clamp((value - MasterEvaluation.WinScore) / 100, 1, 64);
        }

        if (value < -MasterEvaluation.WinScore / 2 - 6500)
        {
            return Math.Clamp((value + MasterEvaluation.WinScore) / 100, -64, -1);
        }

        return Math.Clamp((int)Math.Round(value / 100.0), -64, 64);
    }

    private static void SortDescending(Span<int> squares, Span<int> keys)
    {
        for (int i = 1; i < squares.Length; i++)
        {
            int square = squares[i];
            int key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] < key)
            {
                squares[j + 1] = squares[j];
                keys[j + 1] = keys[j];
                j--;
            }

            squares[j + 1] = square;
            keys[j + 1] = key;
        }
    }
}

/// <summary>The midgame search's transposition table: bounds at a depth, with the best square.</summary>
internal sealed class MidgameTable
{
    private readonly Entry[] _entries;
    private readonly ulong _mask;

    public MidgameTable(int bits)
    {
        _entries = new Entry[1 << bits];
        _mask = (ulong)(_entries.Length - 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong Index(ulong me, ulong opp) => SolverTable.Hash(me, opp) & _mask;

    public bool Probe(ulong me, ulong opp, out Entry entry)
    {
        entry = _entries[Index(me, opp)];
        return entry.Me == me && entry.Opp == opp && entry.Depth > 0;
    }

    public void Store(ulong me, ulong opp, int value, int alpha, int beta, int move, int depth)
    {
        ref var e = ref _entries[Index(me, opp)];
        if ((e.Me != me || e.Opp != opp) && e.Depth > depth + 2)
        {
            // A much deeper result stays; this one is cheap to find again.
            return;
        }

        e.Me = me;
        e.Opp = opp;
        e.Depth = depth;
        e.Move = move;
        e.Lower = value > alpha ? value : int.MinValue / 2;
        e.Upper = value < beta ? value : int.MaxValue / 2;
    }

    internal struct Entry
    {
        public ulong Me;
        public ulong Opp;
        public int Lower;
        public int Upper;
        public int Depth;
        public int Move;
    }
}
