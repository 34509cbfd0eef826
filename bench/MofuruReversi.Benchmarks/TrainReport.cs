/*
 * Makes training data by self-play and fits evaluation weights to it, as two separate runs joined
 * only by a text file. SelfPlay runs games in parallel; Game plays each one until the solver or
 * the end of the game gives a result, then labels the recorded positions with it. Fit reads such
 * lines back, groups them by phase from their empty squares and trains an independent linear model
 * for each phase, whose value Predict computes. Labels are whole disks in the file but hundredths
 * of a disk inside Fit.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// Training the Master level's pattern weights.
/// <c>--selfplay GAMES FILE [--seed S] [--threads N] [--budget-ms 10]</c>: the Master search plays
/// itself from random openings (with some random moves before 30 empties); at 20 empties the exact
/// solver scores the rest, and every position of the game is written with that final disk difference
/// for its side to move (one a line, as <c>--solve</c> reads them, then the label).
/// <c>--fit FILE... --out WEIGHTS</c>: fits the weights to those labels by stochastic gradient
/// descent (a tenth held out to report the error) and writes the weights file the game loads.
/// </summary>
public static class TrainReport
{
    private const int SolveAt = 20;

    public static int SelfPlay(TextWriter log, string[] args)
    {
        int at = Array.IndexOf(args, "--selfplay");
        int games = int.Parse(args[at + 1], CultureInfo.InvariantCulture);
        string path = args[at + 2];
        int seed = int.Parse(MatchReport.Option(args, "--seed", "1"), CultureInfo.InvariantCulture);
        int threads = int.Parse(MatchReport.Option(args, "--threads", "4"), CultureInfo.InvariantCulture);
        var budget = TimeSpan.FromMilliseconds(double.Parse(MatchReport.Option(args, "--budget-ms", "10"), CultureInfo.InvariantCulture));

        var lines = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();
        // One search and one solver per worker thread, reused from game to game, so parallel games
        // don't share them. The null patterns select the hand-set evaluation, so play doesn't
        // depend on trained weights.
        using var searches = new ThreadLocal<(MasterSearch, EndgameSolver)>(() => (new MasterSearch(null), new EndgameSolver(20)));
        int done = 0;
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = threads }, game =>
        {
            var (search, solver) = searches.Value;
            foreach (string line in Game(new Random(HashCode.Combine(seed, game)), budget, search, solver))
            {
                lines.Enqueue(line);
            }

            // Each game gets a distinct value from the increment, so a multiple of 200 logs once;
            // the counts printed may already have moved on.
            if (Interlocked.Increment(ref done) % 200 == 0)
            {
                log.WriteLine($"{done} games, {lines.Count} positions, {clock.Elapsed.TotalSeconds:0} s");
            }
        });

        File.WriteAllLines(path, lines);
        log.WriteLine($"{games} games, {lines.Count} positions in {clock.Elapsed.TotalSeconds:0} s → {path}");
        return 0;
    }

    private static List<string> Game(Random random, TimeSpan budget, MasterSearch search, EndgameSolver solver)
    {
        var board = new Board();
        var positions = new List<Board>();
        // 4 to 12 random moves, as the upper bound is exclusive.
        int openingPlies = random.Next(4, 13);
        int? label = null;
        Player labelled = Player.Dark;
        while (!board.IsEnd())
        {
            if (!board.CanMove())
            {
                board = board.Pass();
                continue;
            }

            // Tested after the pass check, so the solver gets a side that can move. A move fills
            // one square and a pass none, so play from 60 empties arrives at exactly 20.
            if (board.CountEmpty() <= SolveAt)
            {
                label = solver.Solve(board).Score;
                labelled = board.turn;
                positions.Add(board);
                break;
            }

            positions.Add(board);
            var moves = board.GetMoves();
            // The counter drops once per move, not per pass. Once it runs out, 8 % of moves stay
            // random while more than 30 squares are empty, and the search picks the rest.
            bool randomMove = openingPlies-- > 0 || (board.CountEmpty() > 30 && random.NextDouble() < 0.08);
            var move = randomMove ? moves[random.Next(moves.Count)] : search.Think(board, budget).Move;
            board = board.Place(move.x, move.z);
        }

        // The game ended before the solver's turn came, so the final disk balance, seen from Dark,
        // is the label.
        if (label is null)
        {
            label = board.Balance(Player.Dark);
            labelled = Player.Dark;
        }

        // The label belongs to one side, so it changes sign for positions where the other side
        // moves: +6 with Dark to move at the solve becomes -6 on each Light position.
        return positions
            .Where(p => p.CanMove())
            .Select(p => $"{SolveReport.FormatPosition(p)} {(p.turn == labelled ? label.Value : -label.Value)}")
            .ToList();
    }

    public static int Fit(TextWriter log, string[] args)
    {
        int at = Array.IndexOf(args, "--fit");
        // The input files must directly follow --fit; the first argument starting with two dashes
        // ends the list.
        var files = args.Skip(at + 1).TakeWhile(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        string output = MatchReport.Option(args, "--out", "MasterWeights.bin");
        int epochs = int.Parse(MatchReport.Option(args, "--epochs", "40"), CultureInfo.InvariantCulture);

        int phases = PatternEvaluation.PhaseCount;
        var samples = new List<Sample>[phases];
        for (int p = 0; p < phases; p++)
        {
            samples[p] = [];
        }

        foreach (string line in files.SelectMany(File.ReadLines))
        {
            var parts = line.Split(' ');
            var board = SolveReport.ParsePosition(parts[0] + " " + parts[1]);
            int label = int.Parse(parts[2], CultureInfo.InvariantCulture);
            ulong me = board.MoverMask, opp = board.WaiterMask;
            var indices = new int[24];
            PatternEvaluation.Indices(me, opp, indices);
            var (mobility, potential) = PatternEvaluation.Scalar(me, opp);
            samples[PatternEvaluation.PhaseOf(board.CountEmpty())].Add(new Sample(indices, mobility, potential, label * 100f));
        }

        var weights = new short[phases][];
        for (int p = 0; p < phases; p++)
        {
            var random = new Random(p + 1);
            // The seed depends only on the phase, so the same input lines in the same order give
            // the same held-out tenth.
            var all = samples[p].OrderBy(_ => random.Next()).ToList();
            int held = all.Count / 10;
            var test = all.Take(held).ToList();
            var train = all.Skip(held).ToArray();
            var w = new float[PatternEvaluation.PhaseLength];
            // The pattern weights fill the slots below m; mobility, potential and a constant
            // follow at m, m + 1 and m + 2. Predict relies on the same layout.
            int m = PatternEvaluation.PatternCount * PatternEvaluation.Fillings;
            float rate = 0.0015f;
            for (int epoch = 0; epoch < epochs; epoch++)
            {
                random.Shuffle(train);
                foreach (var s in train)
                {
                    // One descent step on the squared error: a prediction 200 too low gives a
                    // first-epoch step of 0.3, added to each pattern weight the position uses. The
                    // scalar weights move in proportion to their input, scaled down: mobility 10
                    // moves its weight by 0.2 of the step.
                    float error = s.Label - Predict(w, s);
                    float step = rate * error;
                    foreach (int i in s.Indices)
                    {
                        w[i] += step;
                    }

                    w[m] += step * s.Mobility * 0.02f;
                    w[m + 1] += step * s.Potential * 0.02f;
                    w[m + 2] += step * 0.1f;
                }

                // Later epochs make finer corrections: 40 decays bring the rate from 0.0015 to
                // about 0.00008.
                rate *= 0.93f;
            }

            // Clamping makes an oversized weight saturate instead of wrapping to the other sign.
            // The errors below use the unrounded weights.
            weights[p] = w.Select(v => (short)Math.Clamp(MathF.Round(v), short.MinValue, short.MaxValue)).ToArray();
            double trainError = Math.Sqrt(train.Average(s => Sq(s.Label - Predict(w, s)))) / 100;
            double testError = Math.Sqrt(test.Average(s => Sq(s.Label - Predict(w, s)))) / 100;
            // The error of always answering the mean training label; the held-out error must be
            // below it for the weights to have learnt anything.
            double baseline = Math.Sqrt(test.Average(s => Sq(s.Label - train.Average(t => t.Label)))) / 100;
            log.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"phase {p}: {train.Length} positions, error (disks) train {trainError:0.00} held-out {testError:0.00} (a constant: {baseline:0.00}); mobility {w[m]:0.0}, potential {w[m + 1]:0.0}"));
        }

        File.WriteAllBytes(output, PatternEvaluation.Write(weights));
        log.WriteLine($"weights → {output}");
        return 0;

        static double Sq(double v) => v * v;
    }

    private static float Predict(float[] w, Sample s)
    {
        int m = PatternEvaluation.PatternCount * PatternEvaluation.Fillings;
        float sum = w[m] * s.Mobility + w[m + 1] * s.Potential + w[m + 2];
        foreach (int i in s.Indices)
        {
            sum += w[i];
        }

        return sum;
    }

    private sealed record Sample(int[] Indices, int Mobility, int Potential, float Label);
}
