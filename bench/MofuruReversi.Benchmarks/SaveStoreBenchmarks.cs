using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// Latency of the save file on a real disk: one durable write (its own fsync'ed transaction),
/// one whole online result (one transaction of several writes) and one read. Every iteration
/// is a single operation, so the median and the 99th percentile are those of one call.
/// </summary>
[Config(typeof(PerOperationConfig))]
public class SaveStoreBenchmarks
{
    private BenchSaveFile _file = null!;
    private SqliteSaveStore _store = null!;
    private SaveDataManager _saveData = null!;
    private MireloSaveExecutor _executor = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        _file = new BenchSaveFile();
        _store = _file.Store;
        _saveData = new SaveDataManager();
        _saveData.Construct(_store, TimeProvider.System, NullLogger<SaveDataManager>.Instance);
        _saveData.Initialize();
        var life = new Life(() => _saveData, TimeProvider.System, NullLogger<Life>.Instance);
        life.Initialize();
        _executor = new MireloSaveExecutor(() => _saveData, life);
    }

    [GlobalCleanup]
    public void Cleanup() => _file.Dispose();

    [Benchmark]
    public void DurableWrite() => _store.SetInt(SaveDataManager.RecordType_OnlineBattleNum, ++_counter);

    [Benchmark]
    public void DurableOnlineResult() => _executor.SaveOnline(CalcMemoryResult.MemoryResult.OnePlayerWin, 1000f);

    [Benchmark]
    public int Read() => ((ISaveStore)_store).GetInt(SaveDataManager.RecordType_OnlineBattleNum);

    [Benchmark]
    public float ReadRating() => _saveData.LoadOnlineRating();

    private sealed class PerOperationConfig : ManualConfig
    {
        public PerOperationConfig()
        {
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Throughput)
                .WithInvocationCount(1)
                .WithUnrollFactor(1)
                .WithWarmupCount(20)
                .WithIterationCount(1000)
                // Slow writes are the point of the figure: keep them.
                .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove));
            AddColumn(StatisticColumn.Median, new PercentileColumn(99), StatisticColumn.Max);
            // One operation per iteration is deliberate here.
            WithOptions(ConfigOptions.DisableLogFile);
        }
    }
}
