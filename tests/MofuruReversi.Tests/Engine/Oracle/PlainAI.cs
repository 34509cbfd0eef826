/*
 * Provides the reference answers for the engine's search. Think picks one of three routes: a
 * random move below level 3, an exact search once the board is full enough, or a depth-limited
 * search otherwise. Each search has a root overload that returns a position and a recursive one
 * that returns a score for a fixed player. The levels, thresholds and constants are repeated here
 * instead of being read from AI, so a change to the engine's settings must be made here as well or
 * the comparisons fail.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine.Oracle;

/// <summary>
/// The computer player's search taken literally: full width, no pruning, a new board for every node.
/// Slow on purpose; the real <see cref="AI"/> must choose exactly what this chooses.
/// </summary>
public static class PlainAI
{
    /// <summary>
    /// Scores are compared directly with the engine's, so both constants must match it. They also
    /// stay far inside the int range, so subtracting an openness penalty cannot wrap round, and a
    /// losing move still beats the initial int.MinValue.
    /// </summary>
    public const int GotMove = 10000000;
    public const int ShittyMove = -10000000;

    public static int GetGuaranteedRecursion(int level) => level switch
    {
        1 => 0, 2 => 0, 3 => 1, 4 => 1, 5 => 2, 6 => 2, 7 => 2,
        8 => 3, 9 => 3, 10 => 3, 11 => 3, 12 => 3, 13 => 3, 14 => 3, 15 => 3, 16 => 3,
        _ => 3,
    };

    public static double GetSearchDefinitiveThreshold8(int level) => level switch
    {
        1 => 0.95, 2 => 0.95, 3 => 0.94, 4 => 0.94, 5 => 0.93, 6 => 0.93, 7 => 0.92, 8 => 0.92,
        9 => 0.91, 10 => 0.91, 11 => 0.90, 12 => 0.90, 13 => 0.89, 14 => 0.89, 15 => 0.88, 16 => 0.88,
        _ => 0.85,
    };

    public static Position Think(PlainBoard board, int level)
    {
        if (level < 3)
        {
            var moves = board.GetMoves(board.Turn);
            return moves[new Random().Next(moves.Count)];
        }

        if (!board.CanMove())
        {
            throw new InvalidOperationException();
        }

        // With 4 empties on 8 × 8, f is 60/64 = 0.9375: level 5 (0.93) searches exactly, level 3
        // (0.94) does not.
        double f = 1 - (double)board.CountEmpty() / (board.Size * board.Size);
        if ((board.Size == 4 && f > 0.0) || (board.Size == 6 && f > 0.6) || (board.Size == 8 && f > GetSearchDefinitiveThreshold8(level)))
        {
            return SearchTreeDefinitive(board);
        }

        return SearchTreeHeuristic(board, level);
    }

    public static Position SearchTreeHeuristic(PlainBoard board, int level)
    {
        if (board.IsEnd() || !board.CanMove())
        {
            throw new InvalidOperationException();
        }

        int best = int.MinValue;
        var chosen = new Position(0, 0);
        foreach (var m in board.GetMoves(board.Turn))
        {
            var child = board.Place(m.x, m.z);
            // The score is taken for the side making the root move, not for the child's turn. The
            // move itself uses one ply, so level 5 leaves 2 - 1 = 1.
            int value = SearchTreeHeuristic(child, board.Turn, GetGuaranteedRecursion(level) - 1);
            value -= PlainEvaluation.WeightedOpenness(board, m.x, m.z);
            // A strict comparison keeps the first of equal moves in scan order, and the engine
            // must break ties the same way.
            if (value > best)
            {
                best = value;
                chosen = m;
            }
        }

        return chosen;
    }

    public static int SearchTreeHeuristic(PlainBoard board, Player player, int recursion)
    {
        while (true)
        {
            // Tested before the depth limit, so a finished game scores as won or lost even at
            // depth 0.
            if (board.IsEnd())
            {
                return board.Balance(player) > 0 ? GotMove : ShittyMove;
            }

            if (recursion <= 0)
            {
                return PlainEvaluation.Evaluate(board, player);
            }

            if (board.CanMove())
            {
                // The player stays fixed through the recursion, so the opponent's nodes take the
                // minimum of the same score.
                bool maximise = board.Turn == player;
                int best = maximise ? int.MinValue : int.MaxValue;
                foreach (var m in board.GetMoves(board.Turn))
                {
                    int value = SearchTreeHeuristic(board.Place(m.x, m.z), player, recursion - 1);
                    best = maximise ? Math.Max(best, value) : Math.Min(best, value);
                }

                return best;
            }

            // Passing loops without lowering the recursion. It cannot go on forever, because an
            // unfinished game where this side is stuck leaves the other side a move.
            board = board.Pass();
        }
    }

    public static Position SearchTreeDefinitive(PlainBoard board)
    {
        if (board.IsEnd() || !board.CanMove())
        {
            throw new InvalidOperationException();
        }

        int best = int.MinValue;
        var chosen = new Position(0, 0);
        foreach (var m in board.GetMoves(board.Turn))
        {
            int value = SearchTreeDefinitive(board.Place(m.x, m.z), board.Turn);
            if (value > best)
            {
                best = value;
                chosen = m;
            }
        }

        return chosen;
    }

    public static int SearchTreeDefinitive(PlainBoard board, Player player)
    {
        while (true)
        {
            if (board.IsEnd())
            {
                // Returns the real margin, so a larger win is preferred and a draw is worth 0,
                // unlike in the depth-limited search, where it counts as a loss.
                return board.Balance(player);
            }

            if (board.CanMove())
            {
                bool maximise = board.Turn == player;
                int best = maximise ? int.MinValue : int.MaxValue;
                foreach (var m in board.GetMoves(board.Turn))
                {
                    int value = SearchTreeDefinitive(board.Place(m.x, m.z), player);
                    best = maximise ? Math.Max(best, value) : Math.Min(best, value);
                }

                return best;
            }

            board = board.Pass();
        }
    }
}
