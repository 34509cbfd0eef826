/*
 * Checks that the daily count of watched videos is cleared once per local calendar day, at a scene
 * start and not at midnight itself. The steps of a test share one save fixture with a hand-moved
 * clock in UTC+9. SceneStart builds a new DailyBonus over that save, asks whether a reset is due
 * and performs it if so. The save has to be initialised before that, which the constructor does.
 */
using MofuruReversi.Framework.Lives;

namespace MofuruReversi.Tests.Framework;

public sealed class DailyBonusTests : IDisposable
{
    // 23:50 on 1 May in UTC+9, which is still 14:50 UTC.
    private static readonly DateTimeOffset LateEvening = new(2025, 5, 1, 23, 50, 0, TimeSpan.FromHours(9));

    private readonly SaveFixture _save = new(LateEvening, TestClock.Zone(9));

    public DailyBonusTests() => _save.SaveData.Initialize();

    public void Dispose() => _save.Dispose();

    [Fact]
    public void TheAllowanceResetsAtTheFirstSceneStartOfEachLocalDayOnly()
    {
        Assert.True(SceneStart(), "a fresh save holds day 0, so the first start resets");
        Assert.Equal(20250501, _save.SaveData.LoadResettedDailyBonusDateTime());

        _save.SaveData.SaveWatchPointAddedVideoTimes(10);
        _save.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.False(SceneStart(), "a second start on the same day");
        Assert.Equal(10, _save.SaveData.LoadWatchPointAddedVideoTimes());

        // Local midnight passes while the game runs: nothing happens until the next scene start.
        _save.Clock.Advance(TimeSpan.FromMinutes(10));
        // The clock now reads 00:05 on 2 May (23:50 plus 5 and 10 minutes), yet the 10 stands
        // because nobody has asked for a reset.
        Assert.Equal(10, _save.SaveData.LoadWatchPointAddedVideoTimes());

        _save.Restart();
        Assert.True(SceneStart(), "the first start of 2 May, local time");
        Assert.Equal(0, _save.SaveData.LoadWatchPointAddedVideoTimes());
        Assert.Equal(20250502, _save.SaveData.LoadResettedDailyBonusDateTime());
        Assert.False(SceneStart());
    }

    /// <summary>
    /// The stamp holds year, month and day as decimal digits in one int, taken after conversion to
    /// local time: 23:00 UTC on 30 April is 08:00 on 1 May in UTC+9, hence 20250501.
    /// </summary>
    [Theory]
    [InlineData(2025, 5, 1, 9, 20250501)]
    [InlineData(2025, 4, 30, 23, 20250501)]
    [InlineData(2025, 12, 31, 23, 20260101)]
    [InlineData(9999, 12, 31, 0, 99991231)]
    public void TheDayStampIsTheLocalDate(int year, int month, int utcDay, int utcHour, int stamp)
    {
        var clock = new TestClock(new DateTimeOffset(year, month, utcDay, utcHour, 0, 0, TimeSpan.Zero), TestClock.Zone(9));
        if (year == 9999)
        {
            clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        }

        Assert.Equal(stamp, DailyBonus.GetTodayInt(clock));
    }

    /// <summary>What the main scene does when it starts.</summary>
    private bool SceneStart()
    {
        var dailyBonus = new DailyBonus(() => _save.SaveData, _save.Clock);
        if (!dailyBonus.ShouldResetDailyBonus())
        {
            return false;
        }

        dailyBonus.ResetDailyBonus();
        return true;
    }
}
