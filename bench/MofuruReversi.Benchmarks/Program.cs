using BenchmarkDotNet.Running;
using MofuruReversi.Benchmarks;

if (args.Contains("--allocation"))
{
    AllocationReport.Run(Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
