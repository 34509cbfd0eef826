/*
 * Gives each instance its own save store in a fresh GUID-named folder, so two instances don't
 * share a file, and removes the folder with all its contents on disposal.
 */
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Benchmarks;

/// <summary>A save file on a real disk: in MOFURU_BENCH_DIR, else the system's temp folder.</summary>
public sealed class BenchSaveFile : IDisposable
{
    private readonly string _folder;

    public BenchSaveFile()
    {
        var parent = Environment.GetEnvironmentVariable("MOFURU_BENCH_DIR") is { Length: > 0 } dir ? dir : Path.GetTempPath();
        _folder = Directory.CreateDirectory(Path.Combine(parent, "mofuru-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        Store = SqliteSaveStore.Open(Path.Combine(_folder, SaveDataLocation.SaveFileName));
    }

    public SqliteSaveStore Store { get; }

    public void Dispose()
    {
        // Closed first, since an open database file can block deleting its folder.
        Store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
