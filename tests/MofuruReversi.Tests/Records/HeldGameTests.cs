/*
 * Checks that an online result and its game stay together when the disk refuses writes. The save
 * path is layered: a guarded store over a failing store over an in-memory database, so a test can
 * switch failures on and still look at the disk beneath. SaveOnline hands the ratings to a
 * callback that keeps the game, and advancing the fake clock past the retry interval lets the held
 * writes through.
 */
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Records;
using MofuruReversi.Tests.Framework;

namespace MofuruReversi.Tests.Records;

/// <summary>A game kept with a result the disk refused waits with that result and reaches the disk with it.</summary>
public sealed class HeldGameTests : IDisposable
{
    private readonly SqliteSaveStore _disk = SqliteSaveStore.OpenInMemory();
    private readonly LoopTimeProvider _time = new(new DateTimeOffset(2027, 1, 2, 20, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
    private readonly FailingSaveStore _faults;
    private readonly GuardedSaveStore _store;
    private readonly SaveDataManager _saveData = new();
    private readonly MireloSaveExecutor _results;
    private readonly GameRecordTable _games;

    public HeldGameTests()
    {
        _faults = new FailingSaveStore(_disk);
        _store = new GuardedSaveStore(_faults, new SaveHealth(_time, NullLogger<SaveHealth>.Instance));
        _saveData.Construct(_store, _time, NullLogger<SaveDataManager>.Instance);
        _saveData.Initialize();
        var life = new Life(() => _saveData, _time, NullLogger<Life>.Instance);
        life.Initialize();
        _results = new MireloSaveExecutor(() => _saveData, life);
        // The table gets both the bare disk and the guarded store: a game kept while writes are
        // held must wait with them, and Count must not show it yet.
        _games = new GameRecordTable(_disk, _store);
    }

    /// <summary>
    /// The guarded store is closed before the disk it writes to.
    /// </summary>
    public void Dispose()
    {
        _store.Dispose();
        _disk.Dispose();
    }

    [Fact]
    public void A_refused_result_holds_its_game_and_both_are_written_together_once_the_disk_takes_them()
    {
        var moves = Transcript.Read("f5d6c3d3c4f4f6f3e6e7").Game!.Moves;
        _faults.Full = true;
        // The record is built inside the callback because the ratings before and after are known
        // only once the result has been worked out.
        _results.SaveOnline(CalcMemoryResult.MemoryResult.OnePlayerWin, 1200f, ratings =>
            _games.Keep(new GameRecord(0, _time.GetLocalNow(), GameKind.Online, Player.Dark, null, moves, 7, 3, GameOutcome.DarkWin,
                ratings.MineBefore, ratings.MineAfter, ratings.TheirsBefore, ratings.TheirsAfter)));

        // Neither half may be on the disk yet; one without the other would break the pair.
        Assert.Equal(0, _games.Count());
        Assert.Equal(0, ((ISaveStore)_disk).GetInt(SaveDataManager.RecordType_OnlineBattleNum));

        _faults.Full = false;
        // A little past the interval, so that the retry is surely due.
        _time.Advance(SaveHealth.RetryInterval + TimeSpan.FromMilliseconds(100));

        var kept = Assert.Single(_games.List());
        Assert.Equal(1, ((ISaveStore)_disk).GetInt(SaveDataManager.RecordType_OnlineBattleNum));
        // Equal ratings show that the game was written with this very result.
        Assert.Equal(((ISaveStore)_disk).GetFloat(SaveDataManager.RecordType_OnlineRating), kept.RatingAfter);
        Assert.Equal(moves, kept.Moves);
    }
}
