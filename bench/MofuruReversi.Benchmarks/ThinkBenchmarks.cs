using BenchmarkDotNet.Attributes;
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Benchmarks;

/// <summary>The computer player's move on fixed positions at every offered level, against the literal search.</summary>
[MemoryDiagnoser]
public class ThinkBenchmarks
{
    public static IEnumerable<ThinkCase> Cases => ThinkCase.All();

    [ParamsSource(nameof(Cases))]
    public ThinkCase Case { get; set; } = null!;

    [Benchmark(Baseline = true)]
    public Position PlainThink() => PlainAI.Think(Case.Plain, Case.Level);

    [Benchmark]
    public Position Think() => AI.Think(Case.Board, Case.Level);
}
