namespace MofuruReversi.Benchmarks;

/// <summary>The command-line options that shape BenchmarkDotNet's job (how many runs, how long).</summary>
public static class JobOptions
{
    private static readonly HashSet<string> WithValue = new(StringComparer.OrdinalIgnoreCase)
    {
        "-j", "--job", "--iterationTime", "--iterationCount", "--warmupCount", "--minIterationCount", "--maxIterationCount",
        "--minWarmupCount", "--maxWarmupCount", "--invocationCount", "--unrollFactor", "--launchCount", "--strategy",
    };

    /// <summary>Indexes of the job-shaping options in <paramref name="args"/> (each with its value).</summary>
    public static IReadOnlyList<int> Shaping(IReadOnlyList<string> args)
    {
        var found = new List<int>();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i].Split('=', 2)[0];
            if (!WithValue.Contains(name)) continue;
            found.Add(i);
            if (!args[i].Contains('=') && i + 1 < args.Count) found.Add(++i);
        }
        return found;
    }

    public static string[] Without(IReadOnlyList<string> args, IReadOnlyList<int> drop) =>
        args.Where((_, i) => !drop.Contains(i)).ToArray();
}
