using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

/// <summary>A save file in a temporary folder with its manager, a test clock and a log; <see cref="Restart"/> reopens it like a new launch.</summary>
public sealed class SaveFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public SaveFixture(DateTimeOffset now, TimeZoneInfo? zone = null)
    {
        Clock = new TestClock(now, zone);
        Restart();
    }

    public TestClock Clock { get; }

    public string SavePath => _folder.File("save.db");

    public SqliteSaveStore Store { get; private set; } = null!;

    /// <summary>The store as the game sees it, with the port's default-taking reads.</summary>
    public ISaveStore Port => Store;

    public SaveDataManager SaveData { get; private set; } = null!;

    public CapturingLogger<SaveDataManager> Log { get; private set; } = null!;

    public CapturingLogger<Life> LifeLog { get; private set; } = null!;

    public void Restart()
    {
        Store?.Dispose();
        Store = SqliteSaveStore.Open(SavePath);
        Log = new CapturingLogger<SaveDataManager>();
        LifeLog = new CapturingLogger<Life>();
        SaveData = new SaveDataManager();
        SaveData.Construct(Store, Clock, Log);
    }

    public Life NewLife() => new(() => SaveData, Clock, LifeLog);

    public void Dispose()
    {
        Store?.Dispose();
        _folder.Dispose();
    }
}
