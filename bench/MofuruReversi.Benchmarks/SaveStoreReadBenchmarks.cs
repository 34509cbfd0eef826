using BenchmarkDotNet.Attributes;
using MofuruReversi.Framework;
using MofuruReversi.Platform;

namespace MofuruReversi.Benchmarks;

/// <summary>A read's mean time over many back-to-back reads, beside the per-call figures of <see cref="SaveStoreBenchmarks"/>.</summary>
[MemoryDiagnoser]
public class SaveStoreReadBenchmarks
{
    private string _folder = "";
    private SqliteSaveStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        var parent = Environment.GetEnvironmentVariable("MOFURU_BENCH_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath();
        _folder = Directory.CreateDirectory(Path.Combine(parent, "mofuru-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        _store = SqliteSaveStore.Open(Path.Combine(_folder, SaveDataLocation.SaveFileName));
        _store.SetInt(SaveDataManager.RecordType_OnlineBattleNum, 42);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public int Read() => ((ISaveStore)_store).GetInt(SaveDataManager.RecordType_OnlineBattleNum);
}
