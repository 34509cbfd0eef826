using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// The computer player. Levels below 3 play a random legal move; from level 3 a fixed-depth minimax
/// over the square weights with an openness penalty on the candidate move, and once the board is
/// nearly full an exact search for the largest final disk margin. Ties go to the first move in scan
/// order. The search runs on bit masks with alpha-beta cut-offs; it returns the same values, and so
/// the same move, as the full-width search over boards would.
/// </summary>
public static class AI
{
    /// <summary>Score of a finished game that the searching side wins.</summary>
    public const int GotMove = 10000000;

    /// <summary>Score of a finished game that the searching side loses or draws.</summary>
    public const int ShittyMove = -10000000;

    public const double SearchDefinitiveThreshold4 = 0.0;

    public const double SearchDefinitiveThreshold6 = 0.6;

    /// <summary>A pass inside the depth-limited search costs no depth.</summary>
    public const bool DontDecreaseRecursionOnPass = true;

    // Exact scores are disk margins, within ±64.
    private const int ExactBound = 100;

    public static int GetGuaranteedRecursion(int level) => level switch
    {
        1 or 2 => 0,
        3 or 4 => 1,
        5 or 6 or 7 => 2,
        _ => 3,
    };

    public static double GetSearchDefinitiveThreshold8(int level) => level switch
    {
        1 or 2 => 0.95,
        3 or 4 => 0.94,
        5 or 6 => 0.93,
        7 or 8 => 0.92,
        9 or 10 => 0.91,
        11 or 12 => 0.90,
        13 or 14 => 0.89,
        15 or 16 => 0.88,
        _ => 0.85,
    };

    public static bool IsTutorialLevel(int level) => level < 3;

    /// <summary>The move for <c>board.turn</c> at <paramref name="level"/>; the side to move must have a legal move.</summary>
    public static Position Think(Board board, int level)
    {
        var search = new Search(board);
        return Think(board, level, ref search);
    }

    /// <summary><see cref="Think(Board, int)"/> that also reports how many positions the search visited.</summary>
    internal static Position Think(Board board, int level, out long nodes)
    {
        var search = new Search(board);
        var move = Think(board, level, ref search);
        nodes = search.Nodes;
        return move;
    }

    /// <summary>Whether <see cref="Think(Board, int)"/> uses the exact search on this board at this level.</summary>
    internal static bool IsDefinitive(Board board, int level)
    {
        double fill = board.FillRate();
        return board.size switch
        {
            4 => fill > SearchDefinitiveThreshold4,
            6 => fill > SearchDefinitiveThreshold6,
            _ => fill > GetSearchDefinitiveThreshold8(level),
        };
    }

    public static Position SearchRandomPosition(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var moves = board.GetMoves(board.turn);
        int index = new Random().Next(moves.Count);
        if (index >= moves.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(board), $"{board.turn} has no legal move to pick from.");
        }

        return moves[index];
    }

    /// <summary>The best move by the depth-limited search, with the depth of <paramref name="level"/>.</summary>
    public static Position SearchTreeHeuristic(Board board, int level)
    {
        var search = new Search(board);
        return SearchTreeHeuristic(board, level, ref search);
    }

    /// <summary>Minimax value for <paramref name="player"/> with <paramref name="recursion"/> plies left.</summary>
    public static int SearchTreeHeuristic(Board board, Player player, int recursion)
    {
        CheckPlayer(player);
        var search = new Search(board);
        return search.Heuristic(board.MoverMask, board.WaiterMask, board.turn == player, recursion, int.MinValue, int.MaxValue);
    }

    /// <summary>The move with the largest final disk margin.</summary>
    public static Position SearchTreeDefinitive(Board board)
    {
        var search = new Search(board);
        return SearchTreeDefinitive(board, ref search);
    }

    /// <summary>The final disk margin for <paramref name="player"/> with best play by both sides.</summary>
    public static int SearchTreeDefinitive(Board board, Player player)
    {
        CheckPlayer(player);
        var search = new Search(board);
        int value = search.Exact(board.MoverMask, board.WaiterMask, -ExactBound, ExactBound);
        return board.turn == player ? value : -value;
    }

    private static Position Think(Board board, int level, ref Search search)
    {
        if (IsTutorialLevel(level))
        {
            return SearchRandomPosition(board);
        }

        if (!board.CanMove())
        {
            throw new InvalidOperationException($"{board.turn} has no legal move to think about.");
        }

        return IsDefinitive(board, level)
            ? SearchTreeDefinitive(board, ref search)
            : SearchTreeHeuristic(board, level, ref search);
    }

    private static Position SearchTreeHeuristic(Board board, int level, ref Search search)
    {
        ulong me = board.MoverMask;
        ulong opp = board.WaiterMask;
        ulong empty = board.EmptyMask;
        ulong moves = RootMoves(me, opp, empty);
        int recursion = GetGuaranteedRecursion(level) - 1;

        int best = int.MinValue;
        int chosen = 0;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            int penalty = Evaluation.OpennessWeight * Bits.Openness(flips, empty);

            // Only a value above best + penalty can win, so anything at or below it may be cut off.
            int value = search.Heuristic(opp & ~flips, me | flips | (1UL << square), false, recursion, best + penalty, int.MaxValue);
            value -= penalty;
            if (value > best)
            {
                best = value;
                chosen = square;
            }
        }

        return Bits.PositionOf(chosen);
    }

    private static Position SearchTreeDefinitive(Board board, ref Search search)
    {
        ulong me = board.MoverMask;
        ulong opp = board.WaiterMask;
        ulong moves = RootMoves(me, opp, board.EmptyMask);

        int best = int.MinValue;
        int chosen = 0;
        for (; moves != 0; moves &= moves - 1)
        {
            int square = BitOperations.TrailingZeroCount(moves);
            ulong flips = Bits.Flips(square, me, opp);
            int alpha = Math.Max(best, -ExactBound);
            int value = -search.Exact(opp & ~flips, me | flips | (1UL << square), -ExactBound, -alpha);
            if (value > best)
            {
                best = value;
                chosen = square;
            }
        }

        return Bits.PositionOf(chosen);
    }

    private static ulong RootMoves(ulong me, ulong opp, ulong empty)
    {
        ulong moves = Bits.Moves(me, opp, empty);
        if (moves == 0)
        {
            throw new InvalidOperationException(Bits.Moves(opp, me, empty) == 0
                ? "The game is over; there is no move to search."
                : "The side to move has no legal move and must pass.");
        }

        return moves;
    }

    private static void CheckPlayer(Player player)
    {
        if (player is not (Player.Dark or Player.Light))
        {
            throw new ArgumentOutOfRangeException(nameof(player), player, "Not a disk colour.");
        }
    }

    /// <summary>One search over a board's masks; a value type so that nodes cost no allocation.</summary>
    private struct Search
    {
        private readonly ulong _valid;
        private readonly Evaluation.WeightClasses _weights;

        public Search(Board board)
        {
            ArgumentNullException.ThrowIfNull(board);
            _valid = board.ValidMask;
            _weights = Evaluation.ClassesFor(board.size);
            Nodes = 0;
        }

        public long Nodes { get; private set; }

        /// <summary>
        /// Depth-limited minimax value for the searching player, who moves when <paramref name="moverIsPlayer"/>.
        /// Fail-soft alpha-beta: exact inside (alpha, beta), a bound beyond it.
        /// </summary>
        public int Heuristic(ulong mover, ulong other, bool moverIsPlayer, int recursion, int alpha, int beta)
        {
            Nodes++;
            while (true)
            {
                ulong empty = _valid & ~(mover | other);
                ulong moves = Bits.Moves(mover, other, empty);
                if (moves == 0)
                {
                    if (Bits.Moves(other, mover, empty) == 0)
                    {
                        // Finished: a draw is as bad as a loss.
                        int balance = Bits.Count(mover) - Bits.Count(other);
                        return (moverIsPlayer ? balance : -balance) > 0 ? GotMove : ShittyMove;
                    }

                    if (recursion <= 0)
                    {
                        return Score(mover, other, moverIsPlayer);
                    }

                    (mover, other) = (other, mover);
                    moverIsPlayer = !moverIsPlayer;
                    recursion -= DontDecreaseRecursionOnPass ? 0 : 1;
                    continue;
                }

                if (recursion <= 0)
                {
                    return Score(mover, other, moverIsPlayer);
                }

                if (moverIsPlayer)
                {
                    int best = int.MinValue;
                    for (; moves != 0; moves &= moves - 1)
                    {
                        int square = BitOperations.TrailingZeroCount(moves);
                        ulong flips = Bits.Flips(square, mover, other);
                        int value = Heuristic(other & ~flips, mover | flips | (1UL << square), false, recursion - 1, alpha, beta);
                        if (value > best)
                        {
                            best = value;
                            alpha = Math.Max(alpha, value);
                            if (alpha >= beta)
                            {
                                break;
                            }
                        }
                    }

                    return best;
                }
                else
                {
                    int best = int.MaxValue;
                    for (; moves != 0; moves &= moves - 1)
                    {
                        int square = BitOperations.TrailingZeroCount(moves);
                        ulong flips = Bits.Flips(square, mover, other);
                        int value = Heuristic(other & ~flips, mover | flips | (1UL << square), true, recursion - 1, alpha, beta);
                        if (value < best)
                        {
                            best = value;
                            beta = Math.Min(beta, value);
                            if (alpha >= beta)
                            {
                                break;
                            }
                        }
                    }

                    return best;
                }
            }
        }

        /// <summary>Exact final disk margin for the side to move (<paramref name="me"/>); fail-soft alpha-beta.</summary>
        public int Exact(ulong me, ulong opp, int alpha, int beta)
        {
            Nodes++;
            ulong empty = _valid & ~(me | opp);
            if (empty == 0)
            {
                return Bits.Count(me) - Bits.Count(opp);
            }

            if ((empty & (empty - 1)) == 0)
            {
                return LastSquare(me, opp, BitOperations.TrailingZeroCount(empty));
            }

            ulong moves = Bits.Moves(me, opp, empty);
            if (moves == 0)
            {
                if (Bits.Moves(opp, me, empty) == 0)
                {
                    return Bits.Count(me) - Bits.Count(opp);
                }

                return -Exact(opp, me, -beta, -alpha);
            }

            int best = -ExactBound;
            for (; moves != 0; moves &= moves - 1)
            {
                int square = BitOperations.TrailingZeroCount(moves);
                ulong flips = Bits.Flips(square, me, opp);
                int value = -Exact(opp & ~flips, me | flips | (1UL << square), -beta, -alpha);
                if (value > best)
                {
                    best = value;
                    alpha = Math.Max(alpha, value);
                    if (alpha >= beta)
                    {
                        break;
                    }
                }
            }

            return best;
        }

        // One empty square left: whoever can play it does (the mover first), and the game ends.
        private static int LastSquare(ulong me, ulong opp, int square)
        {
            int diff = Bits.Count(me) - Bits.Count(opp);
            int flipped = Bits.Count(Bits.Flips(square, me, opp));
            if (flipped > 0)
            {
                return diff + 2 * flipped + 1;
            }

            flipped = Bits.Count(Bits.Flips(square, opp, me));
            return flipped > 0 ? diff - 2 * flipped - 1 : diff;
        }

        private readonly int Score(ulong mover, ulong other, bool moverIsPlayer) =>
            moverIsPlayer ? _weights.Score(mover, other) : _weights.Score(other, mover);
    }
}
