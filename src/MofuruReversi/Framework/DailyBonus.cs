namespace MofuruReversi.Framework;

/// <summary>
/// Resets the per-day allowance of rewarded videos once per local calendar day, at the first
/// main-scene start of the day.
/// </summary>
public sealed class DailyBonus
{
    private readonly SaveDataManager _saveDataManager;
    private readonly TimeProvider _time;

    public DailyBonus(SaveDataManager saveDataManager, TimeProvider time)
    {
        _saveDataManager = saveDataManager;
        _time = time;
    }

    /// <summary>The local date as yyyymmdd: positive and growing with the date.</summary>
    public static int GetTodayInt(TimeProvider time)
    {
        var today = time.GetLocalNow();
        return (today.Year * 10000) + (today.Month * 100) + today.Day;
    }

    public bool ShouldResetDailyBonus() => GetTodayInt(_time) - _saveDataManager.LoadResettedDailyBonusDateTime() > 0;

    public void ResetDailyBonus() => _saveDataManager.RunAtomically(() =>
    {
        _saveDataManager.SaveResettedDailyBonusDateTime(GetTodayInt(_time));
        _saveDataManager.SaveWatchPointAddedVideoTimes(0);
    });
}
