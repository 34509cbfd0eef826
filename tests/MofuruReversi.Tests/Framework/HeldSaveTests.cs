/*
 * Follows a save through a disk that refuses it. Writes go from SaveDataManager into
 * GuardedSaveStore, on through FailingSaveStore, which plays the full disk, and into an in-memory
 * SQLite store. What is refused stays in the guarded store and is retried as the hand-moved clock
 * advances, while SaveHealth keeps whether saving is failing. Other tests use real files: one
 * fills a small mounted file system, others delete or move the save under a running game and
 * reopen it afterwards.
 */
using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Online.CalcMemoryResult;

namespace MofuruReversi.Tests.Framework;

/// <summary>Saves the disk refuses are kept and written later; a save file removed under the game is written afresh.</summary>
public sealed class HeldSaveTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 20, 0, 0, TimeSpan.Zero);

    private readonly SqliteSaveStore _disk = SqliteSaveStore.OpenInMemory();
    private readonly LoopTimeProvider _time = new(Start, TimeZoneInfo.Utc);
    private readonly CapturingLoggerProvider _logs = new();
    /// <summary>
    /// Sits between the guarded store and the disk, so a test can switch faults on and off without
    /// the layers above knowing.
    /// </summary>
    private readonly FailingSaveStore _faults;
    private readonly GuardedSaveStore _store;
    private readonly SaveHealth _health;
    private readonly SaveDataManager _saveData = new();
    private readonly MireloSaveExecutor _results;

    public HeldSaveTests()
    {
        var factory = LoggerFactory.Create(b => b.AddProvider(_logs));
        _faults = new FailingSaveStore(_disk);
        _health = new SaveHealth(_time, factory.CreateLogger<SaveHealth>());
        _store = new GuardedSaveStore(_faults, _health);
        _saveData.Construct(_store, _time, factory.CreateLogger<SaveDataManager>());
        // Runs while the disk still has room, so the starting values (rating 1000, five hearts, no
        // battles) are stored before any fault is set.
        _saveData.Initialize();
        var life = new Life(() => _saveData, _time, factory.CreateLogger<Life>());
        life.Initialize();
        _results = new MireloSaveExecutor(() => _saveData, life);
    }

    public void Dispose()
    {
        // The guarded store goes first, because closing it may still write held values to the disk
        // below.
        _store.Dispose();
        _disk.Dispose();
    }

    /// <summary>
    /// Reads the bottom store directly. The save manager would also return values that are merely
    /// held, and so hide that nothing was written.
    /// </summary>
    private (float Rating, int Battles, int Wins, int Life, int Videos) OnDisk()
    {
        ISaveStore disk = _disk;
        return (disk.GetFloat(SaveDataManager.RecordType_OnlineRating), disk.GetInt(SaveDataManager.RecordType_OnlineBattleNum),
            disk.GetInt(SaveDataManager.RecordType_OnlineWinCount), disk.GetInt(SaveDataManager.RecordType_Life),
            disk.GetInt(SaveDataManager.RecordType_WatchPointAddedVideoTimes));
    }

    /// <summary>
    /// Counts the log message of a recovery, which shows an all-clear given too early or given
    /// twice.
    /// </summary>
    private int Recoveries => _logs.Count("saving works again");

    [Theory]
    [InlineData("full disk")]
    [InlineData("only the result does not fit")]
    public void A_result_the_disk_refused_is_written_once_it_has_room_and_only_then_does_saving_work_again(string fault)
    {
        if (fault == "full disk") _faults.Full = true;
        else _faults.FailOnKey = SaveDataManager.RecordType_OnlineRating;

        _results.SaveOnline(MemoryResult.OnePlayerWin, 1000f);

        // Nothing reached the disk, but the game goes on with the result as it should be.
        Assert.Equal((1000f, 0, 0, 5, 0), OnDisk());
        // The game reads the held values: one battle counted and one heart spent (5 to 4), while
        // the disk still says 0 and 5.
        Assert.Equal((1, 4), (_saveData.LoadOnlineBattleNum(), _saveData.LoadLife()));
        Assert.True(_saveData.LoadOnlineRating() > 1000f);
        Assert.True(_health.IsFailing);

        // A small write meanwhile: it may fit, but saving does not work again before the result is in.
        _time.Advance(TimeSpan.FromSeconds(2.5));
        _saveData.SaveWatchPointAddedVideoTimes(1);
        _time.Advance(TimeSpan.FromSeconds(5));
        // The video count is still 0 on disk even when just the rating is refused, so a later
        // write does not get ahead of the held result.
        Assert.Equal((1000f, 0, 0, 5, 0), OnDisk());
        Assert.Equal(0, Recoveries);
        Assert.True(_health.IsFailing);

        // Room again: the retry writes it all, with no other write needed.
        _faults.Full = false;
        _faults.FailOnKey = null;
        // The clock alone brings the retry about: room came back before this step, and 2.5 seconds
        // are enough for the next attempt.
        _time.Advance(TimeSpan.FromSeconds(2.5));
        var stored = OnDisk();
        Assert.Equal((1, 1, 4, 1), (stored.Battles, stored.Wins, stored.Life, stored.Videos));
        Assert.Equal(_saveData.LoadOnlineRating(), stored.Rating);
        Assert.Equal(1, Recoveries);
        Assert.False(_health.IsFailing);
        Assert.Equal(0, _store.HeldCount);
    }

    [Fact]
    public void Saves_still_held_when_the_game_closes_are_tried_once_more_and_said_if_they_are_lost()
    {
        _faults.Full = true;
        _results.SaveOnline(MemoryResult.OnePlayerWin, 1000f);
        // The test's own Dispose closes the store again, so closing it twice has to be harmless.
        _store.Dispose();
        var lost = Assert.Single(_logs.Entries, e => e.Message.Contains("could not be written before the game closed", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, lost.Level);
        Assert.Contains(SaveDataManager.RecordType_OnlineRating, lost.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_heart_write_the_disk_refuses_is_thrown_back_and_not_held()
    {
        _faults.Full = true;
        // Unlike a match result, a write inside RunOrRefuse must succeed at once or not count. The
        // caller gets the exception, with the disk's error inside it, and the heart count reads 5
        // again instead of the refused 2.
        var refused = Assert.Throws<SaveFailedException>(() => _saveData.RunOrRefuse(() => _saveData.SaveLife(2)));
        Assert.IsType<IOException>(refused.InnerException);
        Assert.Equal(0, _store.HeldCount);
        Assert.Equal(5, _saveData.LoadLife());
    }

    [Fact]
    public void A_data_folder_removed_after_the_last_write_is_written_afresh_when_the_game_closes()
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        using (var rig = MatchRig.Start(QuickMatchKind.None, dataDirectory: data))
        {
            // The last write of this run: after the deletion nothing is saved, so just the closing
            // of the game can bring the files back.
            using (rig.Host.Enter()) rig.Host.AppServices.GetRequiredService<ISaveStore>().SetInt(SaveDataManager.RecordType_OnlineBattleNum, 7);
            Directory.Delete(data, recursive: true);
        }
        using ISaveStore reopened = SqliteSaveStore.Open(Path.Combine(data, SaveDataLocation.SaveFileName));
        Assert.Equal(7, reopened.GetInt(SaveDataManager.RecordType_OnlineBattleNum));
        Assert.True(File.Exists(Path.Combine(data, SaveDataLocation.PreferencesFileName)));
    }

    [TmpfsFact]
    public void On_a_real_full_disk_a_result_is_held_and_written_once_there_is_room_again()
    {
        using var folder = new TempFolder();
        var mount = Path.Combine(folder.Path, "disk");
        Directory.CreateDirectory(mount);
        // Mounted before the try block, so that a failed mount is not followed by an attempt to
        // unmount.
        Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mount);
        try
        {
            var data = Path.Combine(mount, "data");
            var (save, preferences) = SaveFilesStartup.Open(data);
            preferences.Dispose();
            var factory = LoggerFactory.Create(b => b.AddProvider(_logs));
            var health = new SaveHealth(_time, factory.CreateLogger<SaveHealth>());
            float rating;
            using (var store = new GuardedSaveStore(save, health))
            {
                var saveData = new SaveDataManager();
                saveData.Construct(store, _time, factory.CreateLogger<SaveDataManager>());
                saveData.Initialize();
                var life = new Life(() => saveData, _time, factory.CreateLogger<Life>());
                life.Initialize();

                var filler = Path.Combine(mount, "filler");
                // Fills the disk after the initial save is in place; otherwise the setup would
                // fail instead of the result.
                Fill(filler);
                new MireloSaveExecutor(() => saveData, life).SaveOnline(MemoryResult.OnePlayerWin, 1000f);
                Assert.True(health.IsFailing, "the full disk took the result");
                Assert.True(store.HeldCount > 0);
                rating = saveData.LoadOnlineRating();

                _time.Advance(TimeSpan.FromSeconds(5));
                Assert.True(health.IsFailing);
                // Deleting the filler frees the space, and the next 2.5 seconds must contain a
                // successful retry.
                File.Delete(filler);
                _time.Advance(TimeSpan.FromSeconds(2.5));
                Assert.False(health.IsFailing);
                Assert.Equal(0, store.HeldCount);
            }
            using ISaveStore reopened = SqliteSaveStore.Open(SaveDataLocation.SaveFilePath(data));
            Assert.Equal((1, 1, 4), (reopened.GetInt(SaveDataManager.RecordType_OnlineBattleNum),
                reopened.GetInt(SaveDataManager.RecordType_OnlineWinCount), reopened.GetInt(SaveDataManager.RecordType_Life)));
            Assert.Equal(rating, reopened.GetFloat(SaveDataManager.RecordType_OnlineRating));
        }
        finally
        {
            // Unmounting fails while a file on the mount is open. The guarded store has left its
            // using block by now, and the reopened store is disposed at the end of the try block,
            // before this runs.
            Run("umount", mount);
        }
    }

    /// <summary>
    /// Writes 4 KiB blocks until the disk refuses one; the IOException is the loop's way out, and
    /// the file stays to occupy the space.
    /// </summary>
    private static void Fill(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Create);
            var block = new byte[4096];
            while (true) f.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true })!;
        // Read before waiting: a tool that fills the error pipe would block, and waiting for its
        // exit first would then never end.
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {error}");
    }

    public static TheoryData<string> Removals() => ["file deleted", "data folder deleted", "file moved away"];

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_save_file_removed_while_the_game_runs_is_noticed_at_the_next_write_told_and_written_afresh(string removal)
    {
        using var folder = new TempFolder();
        var data = Path.Combine(folder.Path, "data");
        var save = Path.Combine(data, SaveDataLocation.SaveFileName);
        float rating;
        using (var rig = MatchRig.Start(QuickMatchKind.None, dataDirectory: data))
        {
            var store = rig.Host.AppServices.GetRequiredService<ISaveStore>();
            using (rig.Host.Enter())
            {
                store.SetFloat(SaveDataManager.RecordType_OnlineRating, 1234.5f);
                store.SetInt(SaveDataManager.RecordType_OnlineBattleNum, 7);
            }
            rating = store.GetFloat(SaveDataManager.RecordType_OnlineRating);
            Assert.False(rig.IsShown(SaveNoticeScenePart.CardPath));

            switch (removal)
            {
                case "file deleted":
                    File.Delete(save);
                    break;
                case "data folder deleted":
                    Directory.Delete(data, recursive: true);
                    break;
                default:
                    File.Move(save, Path.Combine(folder.Path, "elsewhere.db"));
                    break;
            }
            // The game notices the loss when it writes, so this write is the trigger, and the tick
            // after it lets the scene put up the card.
            using (rig.Host.Enter()) store.SetInt(SaveDataManager.RecordType_OnlineWinCount, 3);
            rig.Tick();

            Assert.True(File.Exists(save), "no fresh save file");
            Assert.True(rig.IsShown(SaveNoticeScenePart.CardPath), "the player was not told");
            Assert.Equal(SaveTroubleNotice.RecreatedMessage, rig.TextAt(SaveNoticeScenePart.CardPath + "/Message"));
            Assert.Contains(rig.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(save, StringComparison.Ordinal));
        }

        // The next start finds the whole state, not a fresh save.
        using ISaveStore reopened = SqliteSaveStore.Open(save);
        Assert.Equal(rating, reopened.GetFloat(SaveDataManager.RecordType_OnlineRating));
        Assert.Equal((7, 3), (reopened.GetInt(SaveDataManager.RecordType_OnlineBattleNum), reopened.GetInt(SaveDataManager.RecordType_OnlineWinCount)));
        // The test never sets the version itself, so finding it shows that the fresh file got the
        // whole state and not just the values written here.
        Assert.Equal(SaveDataManager.SaveDataVersion, reopened.GetInt(SaveDataManager.RecordType_SaveDataVersion));
    }
}

/// <summary>A test on a small file system of its own: mounting one needs root (the CI runs as root); skipped with the reason otherwise.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        // xUnit skips a test whose Skip text is set and runs it when the text stays null, so both
        // conditions must pass for the mount to be tried.
        if (!OperatingSystem.IsLinux()) Skip = "a tmpfs is Linux's";
        else if (Environment.UserName != "root") Skip = "mounting a small tmpfs to fill needs root; run the tests as root (the CI does)";
    }
}
