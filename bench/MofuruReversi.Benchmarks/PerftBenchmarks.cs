using BenchmarkDotNet.Attributes;
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Benchmarks;

/// <summary>Leaf counts from the 8 × 8 start (a forced pass counts as a move).</summary>
[MemoryDiagnoser]
public class PerftBenchmarks
{
    [Params(8, 9)]
    public int Depth { get; set; }

    [Benchmark(Baseline = true)]
    public long PlainPerft() => Tests.Engine.Oracle.PlainPerft.Count(new PlainBoard(), Depth);

    [Benchmark]
    public long Perft() => Engine.Perft.Count(new Board(), Depth);
}
