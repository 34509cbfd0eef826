using BenchmarkDotNet.Running;
using MofuruReversi.Benchmarks;

if (args.Contains("--allocation"))
{
    AllocationReport.Run(Console.Out);
    return;
}

if (args.Contains("--perft"))
{
    PerftReport.Run(Console.Out, [9, 10, 11], runs: 7);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
