using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// <c>--match</c>: the Master search against the levels, from varied openings played once with each
/// colour; prints per level Master's wins, draws and losses, and its time per move (median, worst).
/// Options: <c>--levels 1-10</c> (or one level, or a list like 3,10), <c>--openings 50</c>,
/// <c>--budget-ms 1000</c> (Master's time per move), <c>--threads 4</c> (games played side by side;
/// every game is single-threaded), <c>--seed 1</c>, <c>--weights FILE|none</c> (Master's trained
/// weights instead of the shipped ones; none = the hand-set evaluation), <c>--against FILE|none</c>
/// (instead of the levels, a second Master search with those weights, at the same budget).
/// </summary>
public static class MatchReport
{
    public static int Run(TextWriter output, string[] args)
    {
        var levels = ParseLevels(Option(args, "--levels", "1-10"));
        int openings = int.Parse(Option(args, "--openings", "50"), CultureInfo.InvariantCulture);
        var budget = TimeSpan.FromMilliseconds(double.Parse(Option(args, "--budget-ms", "1000"), CultureInfo.InvariantCulture));
        int threads = int.Parse(Option(args, "--threads", "4"), CultureInfo.InvariantCulture);
        int seed = int.Parse(Option(args, "--seed", "1"), CultureInfo.InvariantCulture);

        var weights = Weights(Option(args, "--weights", ""));
        string against = Option(args, "--against", "");
        if (against.Length > 0)
        {
            // One row: "level 0" is the second Master.
            levels = [0];
        }

        bool versusMaster = against.Length > 0;
        var rivalPatterns = versusMaster ? Weights(against).Patterns : null;
        var starts = Openings(openings, seed);
        output.WriteLine($"Master ({budget.TotalMilliseconds:0} ms a move) against levels {string.Join(",", levels)}: {starts.Count} openings × both colours, {threads} games at a time");
        using var searches = new ThreadLocal<MasterSearch>(() => weights.Use ? new MasterSearch(weights.Patterns) : new MasterSearch());
        using var rivals = new ThreadLocal<MasterSearch>(() => new MasterSearch(rivalPatterns));
        foreach (int level in levels)
        {
            var results = new ConcurrentBag<(int Margin, List<double> Times)>();
            var clock = Stopwatch.StartNew();
            Parallel.For(0, starts.Count * 2, new ParallelOptions { MaxDegreeOfParallelism = threads }, game =>
            {
                var masterColour = game % 2 == 0 ? Player.Dark : Player.Light;
                results.Add(Play(starts[game / 2], masterColour, level, budget, searches.Value!, versusMaster ? rivals.Value : null));
            });

            int wins = results.Count(r => r.Margin > 0);
            int draws = results.Count(r => r.Margin == 0);
            int losses = results.Count(r => r.Margin < 0);
            var times = results.SelectMany(r => r.Times).Order().ToList();
            double median = times.Count == 0 ? 0 : times[times.Count / 2];
            double worst = times.Count == 0 ? 0 : times[^1];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"level {level,2}: {wins,3} won {draws,3} drawn {losses,3} lost ({100.0 * wins / results.Count:0.0} % won), mean margin {results.Average(r => r.Margin):+0.0;-0.0}, Master's move median {median:0} ms worst {worst:0} ms over {times.Count} moves ({clock.Elapsed.TotalSeconds:0} s)"));
        }

        return 0;
    }

    private static (bool Use, PatternEvaluation? Patterns) Weights(string option) => option switch
    {
        "" => (false, null),
        "none" => (true, null),
        _ => (true, PatternEvaluation.Read(File.ReadAllBytes(option))),
    };

    private static (int Margin, List<double> Times) Play(Board start, Player master, int level, TimeSpan budget, MasterSearch search, MasterSearch? rival)
    {
        var board = start;
        var times = new List<double>();
        while (!board.IsEnd())
        {
            if (!board.CanMove())
            {
                board = board.Pass();
                continue;
            }

            Position move;
            if (board.turn == master)
            {
                long t = Stopwatch.GetTimestamp();
                move = search.Think(board, budget).Move;
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            else
            {
                move = rival != null ? rival.Think(board, budget).Move : AI.Think(board, level);
            }

            board = board.Place(move.x, move.z);
        }

        return (board.Balance(master), times);
    }

    /// <summary>Distinct positions after 6 to 9 random moves from the start (seeded, so every run plays the same).</summary>
    internal static List<Board> Openings(int count, int seed)
    {
        var random = new Random(seed);
        var seen = new HashSet<string>();
        var result = new List<Board>();
        while (result.Count < count)
        {
            var board = new Board();
            int plies = random.Next(6, 10);
            for (int i = 0; i < plies && board.CanMove(); i++)
            {
                var moves = board.GetMoves();
                var m = moves[random.Next(moves.Count)];
                board = board.Place(m.x, m.z);
            }

            if (board.CanMove() && seen.Add(board.ToString()))
            {
                result.Add(board);
            }
        }

        return result;
    }

    private static List<int> ParseLevels(string text)
    {
        var levels = new List<int>();
        foreach (string part in text.Split(','))
        {
            var ends = part.Split('-');
            int from = int.Parse(ends[0], CultureInfo.InvariantCulture);
            int to = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : from;
            for (int l = from; l <= to; l++)
            {
                levels.Add(l);
            }
        }

        return levels;
    }

    internal static string Option(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }
}
