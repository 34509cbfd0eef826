using MofuruReversi.Framework.Save;

namespace MofuruReversi.Framework.Lives;

/// <summary>
/// Resets the per-day allowance of rewarded videos once per local calendar day, at the first
/// main-scene start of the day.
/// </summary>
public sealed class DailyBonus
{
    private readonly Func<SaveDataManager> _saveData;
    private readonly TimeProvider _time;

    public DailyBonus(Func<SaveDataManager> saveData, TimeProvider time)
    {
        _saveData = saveData;
        _time = time;
    }

    /// <summary>The local date as yyyymmdd: positive and growing with the date.</summary>
    public static int GetTodayInt(TimeProvider time)
    {
        var today = time.GetLocalNow();
        return (today.Year * 10000) + (today.Month * 100) + today.Day;
    }

    public bool ShouldResetDailyBonus() => GetTodayInt(_time) - _saveData().LoadResettedDailyBonusDateTime() > 0;

    public void ResetDailyBonus()
    {
        var saveData = _saveData();
        saveData.RunAtomically(() =>
        {
            saveData.SaveResettedDailyBonusDateTime(GetTodayInt(_time));
            saveData.SaveWatchPointAddedVideoTimes(0);
        });
    }
}
