using BenchmarkDotNet.Attributes;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Benchmarks;

/// <summary>A read's mean time over many back-to-back reads, beside the per-call figures of <see cref="SaveStoreBenchmarks"/>.</summary>
[MemoryDiagnoser]
public class SaveStoreReadBenchmarks
{
    private BenchSaveFile _file = null!;
    private SqliteSaveStore _store = null!;

    [GlobalSetup]
    public void Setup()
    {
        _file = new BenchSaveFile();
        _store = _file.Store;
        _store.SetInt(SaveDataManager.RecordType_OnlineBattleNum, 42);
    }

    [GlobalCleanup]
    public void Cleanup() => _file.Dispose();

    [Benchmark]
    public int Read() => ((ISaveStore)_store).GetInt(SaveDataManager.RecordType_OnlineBattleNum);
}
