using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using MofuruReversi.Benchmarks;

if (args.Contains("--allocation"))
{
    AllocationReport.Run(Console.Out);
    return;
}

int solveAt = Array.IndexOf(args, "--solve");
if (solveAt >= 0)
{
    if (solveAt + 1 >= args.Length)
    {
        Console.Error.WriteLine("--solve needs a file of positions.");
        Environment.Exit(2);
    }

    Environment.Exit(SolveReport.Run(Console.Out, args[solveAt + 1]));
}

int analyseAt = Array.IndexOf(args, "--analyse");
if (analyseAt >= 0)
{
    Environment.Exit(AnalysisReport.Run(Console.Out, analyseAt + 1 < args.Length ? args[analyseAt + 1] : null));
}

if (args.Contains("--match"))
{
    Environment.Exit(MatchReport.Run(Console.Out, args));
}

if (args.Contains("--selfplay"))
{
    Environment.Exit(TrainReport.SelfPlay(Console.Out, args));
}

if (args.Contains("--fit"))
{
    Environment.Exit(TrainReport.Fit(Console.Out, args));
}

if (args.Contains("--random-positions"))
{
    // --random-positions COUNT EMPTIES [SEED]: positions for --solve, reached by random play.
    int at = Array.IndexOf(args, "--random-positions");
    int count = int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);
    int empties = int.Parse(args[at + 2], System.Globalization.CultureInfo.InvariantCulture);
    int seed = at + 3 < args.Length && int.TryParse(args[at + 3], out int s) ? s : 1;
    foreach (string line in SolveReport.RandomPositions(count, empties, seed))
    {
        Console.WriteLine(line);
    }

    return;
}

if (args.Contains("--perft"))
{
    PerftReport.Run(Console.Out, [9, 10, 11], runs: 7);
    return;
}

// A job given on the command line (e.g. --job short) would replace the job a benchmark class sets
// for itself (the save store's 1000 single-operation iterations, whose 99th percentile is the
// point): such classes run apart, with the command line's job options left out.
var benchmarks = typeof(Program).Assembly.GetTypes()
    .Where(t => !t.IsAbstract && t.GetMethods().Any(m => m.IsDefined(typeof(BenchmarkAttribute), false)))
    .ToArray();
var ownJob = benchmarks
    .Where(t => t.GetCustomAttributes(typeof(ConfigAttribute), true).Cast<ConfigAttribute>().Any(c => c.Config.GetJobs().Any()))
    .ToArray();
var jobShaping = JobOptions.Shaping(args);
if (jobShaping.Count == 0 || ownJob.Length == 0)
{
    BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    return;
}
BenchmarkSwitcher.FromTypes(benchmarks.Except(ownJob).ToArray()).Run(args);
BenchmarkSwitcher.FromTypes(ownJob).Run(JobOptions.Without(args, jobShaping));
