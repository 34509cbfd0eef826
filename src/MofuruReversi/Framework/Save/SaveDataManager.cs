using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Util;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// The typed facade over the save file. Every operation reads or writes the file at once;
/// there is no in-memory copy to flush. Its store and clock are injected, so it works on any
/// <see cref="ISaveStore"/> and any clock.
/// </summary>
public sealed class SaveDataManager : SingletonComponent<SaveDataManager>
{
    public const int SaveDataVersion = 1;
    public const int InitialRating = 1000;
    public const string RecordType_SaveDataVersion = "SaveDataVersion";
    public const string RecordType_StageScore = "StageScoreKey";
    public const string RecordType_StageUnlock = "StageUnlockKey";
    public const string RecordType_WatchPointAddedVideoTimes = "WatchPointAddedVideoTimes";
    public const string RecordType_Life = "Life";
    public const string RecordType_LifeLastRecoverTime = "LifeLastRecoverTime";
    public const string RecordType_DailyBonusResettedDateTime = "DailyBonusResettedDateTime";
    public const string RecordType_Records = "Records";
    public const string RecordType_OnlineBattleNum = "key_OnlineBattleNum";
    public const string RecordType_OnlineWinCount = "key_OnlineWinCount";
    public const string RecordType_OnlineLoseCount = "key_OnlineLoseCount";
    public const string RecordType_OnlineDrawCount = "key_OnlineDrawCount";
    public const string RecordType_OnlineRating = "key_OnlineRating";
    public const string RecordType_OfflineBattleNum = "key_OfflineBattleNum";
    public const string RecordType_OfflineWinCount = "key_OfflineWinCount";
    public const string RecordType_OfflineLoseCount = "key_OfflineLoseCount";
    public const string RecordType_OfflineDrawCount = "key_OfflineDrawCount";
    // The Master level's own counters, apart from the levels' offline keys.
    public const string RecordType_MasterBattleNum = "key_MasterBattleNum";
    public const string RecordType_MasterWinCount = "key_MasterWinCount";
    public const string RecordType_MasterLoseCount = "key_MasterLoseCount";
    public const string RecordType_MasterDrawCount = "key_MasterDrawCount";

    private ISaveStore? _store;
    private TimeProvider _time = TimeProvider.System;
    private ILogger _logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    private ISaveStore Store => _store ?? throw new InvalidOperationException("SaveDataManager has no save store yet.");

    /// <summary>The host's instance; fails once the game is quitting, when nothing may be saved any more.</summary>
    public static SaveDataManager Require(GameHost host) =>
        InstanceFor(host) ?? throw new InvalidOperationException("The game is quitting; the save data is closed.");

    /// <summary>Injected by the host; tools and tests may call it on an object of their own.</summary>
    public void Construct(ISaveStore store, TimeProvider time, ILogger<SaveDataManager> logger)
    {
        _store = store;
        _time = time;
        _logger = logger;
    }

    public void Initialize()
    {
        if (!Store.HasKey(RecordType_SaveDataVersion))
        {
            CreateInitialData_SaveDataVersion1();
        }
    }

    /// <summary>
    /// Written as one transaction: a crash half-way through the first launch must not leave a
    /// save that counts as initialised but lacks the starting rating or life.
    /// </summary>
    public void CreateInitialData_SaveDataVersion1() => Store.RunAtomically(() =>
    {
        SaveLife(GameConstants.LifeMaxNum);
        SaveLifeLastRecoverTime(_time.GetLocalNow());
        Store.SetInt(RecordType_SaveDataVersion, SaveDataVersion);
        SaveOnlineRating(InitialRating);
        SaveWatchPointAddedVideoTimes(0);
        SaveResettedDailyBonusDateTime(0);
    });

    /// <summary>
    /// Groups several saves into one transaction, so a crash keeps all of them or none. When the
    /// disk refuses them they are held and written once it takes them (a match's result).
    /// </summary>
    public void RunAtomically(Action saves) => Store.RunAtomically(saves);

    /// <summary>
    /// Like <see cref="RunAtomically"/>, but saves the disk refuses are thrown back
    /// (<see cref="SaveFailedException"/>) and forgotten: for a caller that keeps showing what is
    /// on disk and tries again by itself.
    /// </summary>
    public void RunOrRefuse(Action saves)
    {
        if (Store is GuardedSaveStore guarded) guarded.RunOrRefuse(saves);
        else Store.RunAtomically(saves);
    }

    public int LoadLife()
    {
        if (Store.TryGetInt(RecordType_Life, out var life))
        {
            // An edited or damaged value must not show as "x-5" or as more hearts than there can be.
            if (life is < 0 or > GameConstants.LifeMaxNum)
            {
                _logger.LogWarning("life {Life} is out of range; taken as {Clamped}", life, Math.Clamp(life, 0, GameConstants.LifeMaxNum));
                return Math.Clamp(life, 0, GameConstants.LifeMaxNum);
            }

            return life;
        }

        _logger.LogWarning("life key not found.");
        return GameConstants.InitialHeartNum;
    }

    public void SaveLife(int life)
    {
        Store.SetInt(RecordType_Life, life);
        _logger.LogDebug("ConsumeLife Life={Life}", life);
    }

    public int ConsumeLife(int consumeNum)
    {
        var life = LoadLife();
        if (life == 0)
        {
            _logger.LogError("life is zero");
            return 0;
        }

        var newLife = life - consumeNum;
        Store.SetInt(RecordType_Life, newLife);
        _logger.LogDebug("ConsumeLife Life={Life}", newLife);
        return newLife;
    }

    public int RecoverLife(int recoverNum)
    {
        var life = LoadLife() + recoverNum;
        Store.SetInt(RecordType_Life, life);
        return life;
    }

    public DateTimeOffset LoadLifeLastRecoverTime()
    {
        if (!Store.TryGetString(RecordType_LifeLastRecoverTime, out var text))
        {
            _logger.LogError("key (life last recover time) not found.");
            return RepairLifeLastRecoverTime();
        }

        if (LifeTimeText.TryParse(text, _time.LocalTimeZone, out var time))
        {
            return time;
        }

        // A value no parser understands would otherwise stop every launch; start the clock anew.
        _logger.LogError("key (life last recover time) unreadable: {Text}", text);
        return RepairLifeLastRecoverTime();
    }

    public void SaveLifeLastRecoverTime(DateTimeOffset last) =>
        Store.SetString(RecordType_LifeLastRecoverTime, LifeTimeText.Format(last));

    public int LoadWatchPointAddedVideoTimes() => Store.GetInt(RecordType_WatchPointAddedVideoTimes);

    public void SaveWatchPointAddedVideoTimes(int times) => Store.SetInt(RecordType_WatchPointAddedVideoTimes, times);

    public int LoadResettedDailyBonusDateTime() => Store.GetInt(RecordType_DailyBonusResettedDateTime);

    public void SaveResettedDailyBonusDateTime(int todayInt) => Store.SetInt(RecordType_DailyBonusResettedDateTime, todayInt);

    public int LoadOnlineBattleNum() => Store.GetInt(RecordType_OnlineBattleNum);

    public int LoadOnlineBattleWinCount() => Store.GetInt(RecordType_OnlineWinCount);

    public int LoadOnlineBattleLoseCount() => Store.GetInt(RecordType_OnlineLoseCount);

    public int LoadOnlineBattleDrawCount() => Store.GetInt(RecordType_OnlineDrawCount);

    public void SaveOnlineBattleNum(int battleNum) => Store.SetInt(RecordType_OnlineBattleNum, battleNum);

    public void SaveOnlineBattleWinCount(int winCount) => Store.SetInt(RecordType_OnlineWinCount, winCount);

    public void SaveOnlineBattleLoseCount(int loseCount) => Store.SetInt(RecordType_OnlineLoseCount, loseCount);

    public void SaveOnlineBattleDrawCount(int drawCount) => Store.SetInt(RecordType_OnlineDrawCount, drawCount);

    public float LoadOnlineRating() => Store.GetFloat(RecordType_OnlineRating);

    public void SaveOnlineRating(float rating) => Store.SetFloat(RecordType_OnlineRating, rating);

    public int LoadOfflineBattleNum() => Store.GetInt(RecordType_OfflineBattleNum);

    public int LoadOfflineWinCount() => Store.GetInt(RecordType_OfflineWinCount);

    public int LoadOfflineLoseCount() => Store.GetInt(RecordType_OfflineLoseCount);

    public int LoadOfflineDrawCount() => Store.GetInt(RecordType_OfflineDrawCount);

    public void SaveOfflineBattleNum(int battleNum) => Store.SetInt(RecordType_OfflineBattleNum, battleNum);

    public void SaveOfflineWinCount(int winCount) => Store.SetInt(RecordType_OfflineWinCount, winCount);

    public void SaveOfflineLoseCount(int loseCount) => Store.SetInt(RecordType_OfflineLoseCount, loseCount);

    public void SaveOfflineDrawCount(int drawCount) => Store.SetInt(RecordType_OfflineDrawCount, drawCount);

    public int LoadMasterBattleNum() => Store.GetInt(RecordType_MasterBattleNum);

    public int LoadMasterWinCount() => Store.GetInt(RecordType_MasterWinCount);

    public int LoadMasterLoseCount() => Store.GetInt(RecordType_MasterLoseCount);

    public int LoadMasterDrawCount() => Store.GetInt(RecordType_MasterDrawCount);

    /// <summary>
    /// Counts one finished game against the Master by the player's final disk difference
    /// (positive: a win), the match and its outcome in one transaction.
    /// </summary>
    public void CountMasterResult(int playerBalance) => Store.RunAtomically(() =>
    {
        Store.SetInt(RecordType_MasterBattleNum, LoadMasterBattleNum() + 1);
        var outcome = playerBalance > 0 ? RecordType_MasterWinCount
            : playerBalance < 0 ? RecordType_MasterLoseCount
            : RecordType_MasterDrawCount;
        Store.SetInt(outcome, Store.GetInt(outcome) + 1);
    });

    public void SaveScore(string category, int stageNo, int score) => Store.SetInt(StageKey(RecordType_StageScore, category, stageNo), score);

    public int LoadScore(string category, int stageNo) => Store.GetInt(StageKey(RecordType_StageScore, category, stageNo), -1);

    public void SaveBestScore(string category, int stage, int playerCorrectNum) => SaveScore(category, stage, playerCorrectNum);

    public int LoadBestScore(string category, int stage) => LoadScore(category, stage);

    public void SaveUnlock(string category, int stageNo) => Store.SetInt(StageKey(RecordType_StageUnlock, category, stageNo), 1);

    public bool LoadUnlock(string category, int stageNo) => Store.GetInt(StageKey(RecordType_StageUnlock, category, stageNo)) != 0;

    private static string StageKey(string prefix, string category, int stageNo) =>
        prefix + string.Format(CultureInfo.InvariantCulture, "{0}-{1}", stageNo, category);

    private DateTimeOffset RepairLifeLastRecoverTime()
    {
        var now = _time.GetLocalNow();
        SaveLifeLastRecoverTime(now);
        return now;
    }
}
