/*
 * Checks how Life spends points, regains one for each 15-minute interval and words the time left,
 * with a test clock in place of real waiting. Each test gets its own SaveFixture, already
 * initialised to a full life of 5, and takes Life objects from InitializedLife. Points and the
 * last recovery time are kept in the save, so a second Life or a Restart carries on from them.
 * Time counts only when UpdateActionPointStatus is called after the clock has moved.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Lives;

namespace MofuruReversi.Tests.Framework;

public sealed class LifeTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2025, 5, 1, 12, 0, 0, TimeSpan.FromHours(9));

    private readonly SaveFixture _save = new(Noon, TestClock.Zone(9));

    /// <summary>
    /// Writes the first-launch save, so tests start from 5 stored points and a last recovery time
    /// of Noon.
    /// </summary>
    public LifeTests() => _save.SaveData.Initialize();

    public void Dispose() => _save.Dispose();

    [Fact]
    public void SpendingFromFullStartsTheIntervalAndAHeartNeedsMoreThanFifteenMinutes()
    {
        var life = InitializedLife();

        Assert.True(life.UseActionPoint(1));
        Assert.Equal(4, life.Point);
        Assert.Equal(Noon, _save.SaveData.LoadLifeLastRecoverTime());
        Assert.Equal(4, _save.SaveData.LoadLife());

        // 900 s is exactly one interval and does not yet give the point: the comparison is strict,
        // so the label already reads 00:00 while life stays at 4. The 16 ms added below tip it
        // over.
        _save.Clock.Advance(TimeSpan.FromSeconds(900));
        life.UpdateActionPointStatus();
        Assert.Equal(4, life.Point);
        Assert.Equal("00:00", life.GetRestRecoveryTimeLabel());

        _save.Clock.Advance(TimeSpan.FromMilliseconds(16));
        life.UpdateActionPointStatus();
        Assert.Equal(5, life.Point);
        Assert.Equal(5, _save.SaveData.LoadLife());
    }

    [Fact]
    public void ElapsedIntervalsAddHeartsAndCarryTheFraction()
    {
        var life = InitializedLife();
        life.UseActionPoint(3);
        Assert.Equal(2, life.Point);

        // 50 minutes are 3000 s: three intervals of 900 s take life from 2 to 5, and 300 s are
        // left over. The stored time moves by whole intervals to Noon + 45 min, not to now, which
        // keeps that remainder.
        _save.Clock.Advance(TimeSpan.FromMinutes(50));
        life.UpdateActionPointStatus();

        Assert.Equal(5, life.Point);
        Assert.Equal(Noon.AddMinutes(45), _save.SaveData.LoadLifeLastRecoverTime());
        Assert.Equal(5, _save.SaveData.LoadLife());
        // Full now: the label is "00:00" although 600 s of rest time are stored.
        Assert.Equal("00:00", life.GetRestRecoveryTimeLabel());
    }

    /// <summary>
    /// The seconds left are cut, not rounded: 900 - 0.4 = 899.6 gives 14:59, and 900 - 899.9 = 0.1
    /// gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(0.4, "14:59")]
    [InlineData(1.0, "14:59")]
    [InlineData(300.0, "10:00")]
    [InlineData(899.0, "00:01")]
    [InlineData(899.9, "00:00")]
    public void TheLabelShowsMinutesAndWholeSecondsLeft(double secondsSinceSpending, string label)
    {
        var life = InitializedLife();
        life.UseActionPoint(1);

        _save.Clock.Advance(TimeSpan.FromSeconds(secondsSinceSpending));
        life.UpdateActionPointStatus();

        Assert.Equal(label, life.GetRestRecoveryTimeLabel());
        Assert.Equal(label, life.GetLifeRecoverTime());
    }

    [Fact]
    public void RecoveryGoesOnWhileTheGameIsClosedEvenWithTheClockAndZoneChanged()
    {
        InitializedLife().UseActionPoint(3);

        // Closed for 50 minutes; the player flew from UTC+9 to UTC-5 meanwhile.
        _save.Clock.Advance(TimeSpan.FromMinutes(50));
        // Only the zone differs, not the instant, so the same 50 minutes must count as in the test
        // without a flight.
        _save.Clock.SetLocalTimeZone(TestClock.Zone(-5));
        _save.Restart();
        var afterRestart = InitializedLife();
        // Loading alone adds nothing; the three missed intervals are credited by the update that
        // follows.
        Assert.Equal(2, afterRestart.Point);
        afterRestart.UpdateActionPointStatus();

        Assert.Equal(5, afterRestart.Point);
        _save.Restart();
        Assert.Equal(5, _save.SaveData.LoadLife());
        Assert.Equal(Noon.AddMinutes(45), _save.SaveData.LoadLifeLastRecoverTime());
    }

    [Fact]
    public void AHalfRecoveredIntervalIsKeptAcrossARestart()
    {
        InitializedLife().UseActionPoint(2);
        _save.Clock.Advance(TimeSpan.FromMinutes(20));
        // A second Life over the same save reads the stored 3. Twenty minutes give one point and
        // leave 300 s.
        var life = InitializedLife();
        life.UpdateActionPointStatus();
        Assert.Equal(4, life.Point);

        _save.Restart();
        var afterRestart = InitializedLife();
        afterRestart.UpdateActionPointStatus();

        Assert.Equal(4, afterRestart.Point);
        // No time passes over the restart, so the 300 s already served still count: 900 - 300 =
        // 600 s.
        Assert.Equal("10:00", afterRestart.GetRestRecoveryTimeLabel());
    }

    [Fact]
    public void AClockSetBackDoesNotStallRecovery()
    {
        var life = InitializedLife();
        life.UseActionPoint(1);
        // The last recovery time now lies a day in the future. The update must start a fresh
        // interval from the new now, hence the full 15:00; otherwise the next point would be a day
        // away.
        _save.Clock.Advance(TimeSpan.FromDays(-1));

        life.UpdateActionPointStatus();
        Assert.Equal("15:00", life.GetRestRecoveryTimeLabel());

        _save.Clock.Advance(TimeSpan.FromMinutes(16));
        life.UpdateActionPointStatus();
        Assert.Equal(5, life.Point);
    }

    [Fact]
    public void SpendingMoreThanThereIsChangesNothing()
    {
        _save.SaveData.SaveLife(0);
        var life = InitializedLife();
        var lastBefore = _save.SaveData.LoadLifeLastRecoverTime();
        // Moves time on so that a refused spend which still wrote the recovery time would show up
        // as a difference.
        _save.Clock.Advance(TimeSpan.FromMinutes(1));

        Assert.False(life.UseActionPoint(1));

        Assert.Equal(0, life.Point);
        Assert.Equal(0, _save.SaveData.LoadLife());
        Assert.Equal(lastBefore, _save.SaveData.LoadLifeLastRecoverTime());
        Assert.True(life.IsEmpty());
    }

    [Fact]
    public void RecoveringToTheMaximumFillsLifeAndStopsTheClock()
    {
        var life = InitializedLife();
        life.UseActionPoint(1);
        _save.Clock.Advance(TimeSpan.FromMinutes(7));

        // Reaching the maximum stamps the current time, Noon + 7 min, where the test below,
        // staying under it, leaves the stamp at Noon.
        Assert.True(life.RecoverActionPoint(1));

        Assert.Equal(5, life.Point);
        Assert.True(life.IsMax());
        Assert.Equal(5, _save.SaveData.LoadLife());
        Assert.Equal(Noon.AddMinutes(7), _save.SaveData.LoadLifeLastRecoverTime());
    }

    [Fact]
    public void RecoveringBelowTheMaximumAddsToTheStoredLife()
    {
        var life = InitializedLife();
        life.UseActionPoint(3);

        Assert.True(life.RecoverActionPoint(1));

        Assert.Equal(3, life.Point);
        Assert.Equal(3, _save.SaveData.LoadLife());
        Assert.Equal(Noon, _save.SaveData.LoadLifeLastRecoverTime());
    }

    [Fact]
    public void ANegativeLifeIsRepairedToOne()
    {
        var life = _save.NewLife();
        life.Init(-2, 5, Noon);

        // A negative count is set to 1 and saved, yet the call reports false: this is a repair and
        // not the requested recovery, which would have given -1.
        Assert.False(life.RecoverActionPoint(1));

        Assert.Equal(1, life.Point);
        Assert.Equal(1, _save.SaveData.LoadLife());
    }

    /// <summary>
    /// The ratio is capped at 1, so 6 of 5 is still full, and a maximum of 0 counts as full instead
    /// of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1f)]
    [InlineData(6, 5, 1f)]
    [InlineData(0, 5, 0f)]
    [InlineData(2, 5, 0.4f)]
    [InlineData(0, 0, 1f)]
    public void TheRatioIsPointOverMaximum(int point, int maxPoint, float ratio)
    {
        var life = _save.NewLife();
        life.Init(point, maxPoint, Noon);

        Assert.Equal(ratio, life.ActionPointRatio());
    }

    [Fact]
    public void WithoutInitializeNothingCanBeSpent()
    {
        var life = _save.NewLife();

        // The refusal is quiet: the saved 5 stays and nothing at warning level or above is logged.
        Assert.False(life.UseActionPoint(1));
        Assert.Equal(5, _save.SaveData.LoadLife());
        Assert.DoesNotContain(_save.LifeLog.Lines, line => line.Level >= LogLevel.Warning);
    }

    private Life InitializedLife()
    {
        var life = _save.NewLife();
        life.Initialize();
        return life;
    }
}
