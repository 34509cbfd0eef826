using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>
/// Rates every position of a game with the Master search, on worker threads of its own (one
/// search each, as the search wants): the predicted final disk difference for the side to move,
/// exact where the search solves it, and the best square. Positions where the side to move must
/// pass take the next position's value, negated; a finished board its disk difference.
/// </summary>
public sealed class GameAnalyzer
{
    /// <summary>The time one position before the end may take; positions near the end are solved exactly (up to the search's own limit).</summary>
    public static readonly TimeSpan MidgameBudget = TimeSpan.FromMilliseconds(300);

    private int _done;

    /// <summary>Positions rated so far (read from any thread).</summary>
    public int Done => Volatile.Read(ref _done);

    public static int Workers => Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    public Task<GameAnalysis> Run(GameMoves game, CancellationToken cancel = default) => Task.Run(() => Analyse(game, cancel), cancel);

    private GameAnalysis Analyse(GameMoves game, CancellationToken cancel)
    {
        var positions = game.Positions;
        int n = positions.Count;
        var values = new int[n];
        var exact = new bool[n];
        var best = new Position?[n];
        var searched = new bool[n];
        // Hardest (exactly solved, nearest the solver's limit) first spreads the work best over the workers.
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>(Enumerable.Range(0, n).Where(k => positions[k].CanMove()));
        var workers = Enumerable.Range(0, Workers).Select(_ => Task.Run(() =>
        {
            var search = new MasterSearch();
            while (order.TryDequeue(out int k))
            {
                cancel.ThrowIfCancellationRequested();
                var move = search.Think(positions[k], MidgameBudget, cancel);
                cancel.ThrowIfCancellationRequested();
                values[k] = move.Score;
                exact[k] = move.Exact;
                best[k] = move.Move;
                searched[k] = true;
                Interlocked.Increment(ref _done);
            }
        }, cancel)).ToArray();
        Task.WaitAll(workers, cancel);
        for (int k = n - 1; k >= 0; k--)
        {
            if (searched[k]) continue;
            var board = positions[k];
            if (board.IsEnd())
            {
                values[k] = board.Balance(board.turn);
                exact[k] = true;
            }
            else
            {
                // A pass: the game goes on from the same disks with the other side to move.
                var after = k + 1 < n ? (values[k + 1], exact[k + 1]) : Rate(board.Pass(), cancel);
                values[k] = -after.Item1;
                exact[k] = after.Item2;
            }
            Interlocked.Increment(ref _done);
        }
        return new GameAnalysis(values, exact, best);
    }

    /// <summary>A position after the last kept move (a game left unfinished on a pass).</summary>
    private static (int, bool) Rate(Board board, CancellationToken cancel)
    {
        if (board.IsEnd()) return (board.Balance(board.turn), true);
        var move = new MasterSearch().Think(board, MidgameBudget, cancel);
        return (move.Score, move.Exact);
    }
}
