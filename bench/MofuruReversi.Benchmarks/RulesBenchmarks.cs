using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Benchmarks;

/// <summary>One rule query per call on the mid-game position, through the public API and on the plain grid.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class RulesBenchmarks
{
    private readonly Board _board = BenchPositions.Midgame;
    private readonly PlainBoard _plain = PlainBoard.From(BenchPositions.Midgame);

    [Benchmark(Baseline = true), BenchmarkCategory("GetMoves")]
    public int PlainGetMoves() => _plain.GetMoves().Count;

    [Benchmark, BenchmarkCategory("GetMoves")]
    public int GetMoves() => _board.GetMoves().Count;

    /// <summary>The move mask alone, as the search uses it.</summary>
    [Benchmark, BenchmarkCategory("GetMoves")]
    public ulong MoveMask() => _board.MoveMask(_board.turn);

    [Benchmark(Baseline = true), BenchmarkCategory("Place")]
    public PlainBoard PlainPlace() => _plain.Place(2, 3);

    [Benchmark, BenchmarkCategory("Place")]
    public Board Place() => _board.Place(2, 3);
}
