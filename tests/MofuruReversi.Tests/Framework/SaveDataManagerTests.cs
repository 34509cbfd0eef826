/*
 * Checks what SaveDataManager writes on a first launch, what it leaves alone later, and how it
 * reads missing, old or damaged values. The fixture joins a store, a test clock and a captured
 * log; tests act through SaveData and look at the raw keys through Port. Restart stands between
 * writing and reading where a value has to outlive the run. Initialize is called only by the tests
 * about launching, so the others begin with no keys at all.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class SaveDataManagerTests : IDisposable
{
    private static readonly DateTimeOffset LaunchTime = new(2025, 3, 14, 9, 26, 53, TimeSpan.FromHours(9));

    private readonly SaveFixture _save = new(LaunchTime, TestClock.Zone(9));

    public void Dispose() => _save.Dispose();

    [Fact]
    public void FirstLaunchWritesTheInitialSave()
    {
        _save.SaveData.Initialize();
        _save.Restart();

        var port = _save.Port;
        Assert.Equal(1, port.GetInt("SaveDataVersion"));
        Assert.Equal(5, port.GetInt("Life"));
        Assert.True(port.TryGetFloat("key_OnlineRating", out var rating));
        Assert.Equal(1000f, rating);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, port.GetInt("WatchPointAddedVideoTimes", -1));
        Assert.Equal(0, port.GetInt("DailyBonusResettedDateTime", -1));
        Assert.Equal(LaunchTime, _save.SaveData.LoadLifeLastRecoverTime());
        Assert.DoesNotContain(_save.Log.Lines, line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void LaterLaunchesNeverRewriteTheSave()
    {
        _save.SaveData.Initialize();
        _save.SaveData.SaveLife(2);
        _save.SaveData.SaveOnlineRating(1234.5f);
        _save.SaveData.SaveWatchPointAddedVideoTimes(7);
        // Serves as a probe: if a later Initialize wrote its defaults again, this key would come
        // back.
        _save.Port.DeleteKey("DailyBonusResettedDateTime");
        _save.Clock.Advance(TimeSpan.FromDays(3));

        _save.Restart();
        _save.SaveData.Initialize();

        Assert.Equal(2, _save.SaveData.LoadLife());
        Assert.Equal(1234.5f, _save.SaveData.LoadOnlineRating());
        Assert.Equal(7, _save.SaveData.LoadWatchPointAddedVideoTimes());
        Assert.False(_save.Port.HasKey("DailyBonusResettedDateTime"));
        Assert.Equal(LaunchTime, _save.SaveData.LoadLifeLastRecoverTime());
    }

    [Fact]
    public void AFirstLaunchCutShortLeavesNoHalfInitialisedSave()
    {
        // The rating is the fourth write of the first launch; make it fail.
        var failing = new FailingSaveStore(_save.Store, failOnKey: "key_OnlineRating");
        var saveData = new SaveDataManager();
        saveData.Construct(failing, _save.Clock, _save.Log);

        Assert.Throws<IOException>(saveData.Initialize);

        _save.Restart();
        // The version and life must be gone along with the failed rating. A version left behind
        // would make the next launch skip its initial values; without it, Initialize starts over
        // and the rating becomes 1000.
        Assert.False(_save.Port.HasKey("SaveDataVersion"));
        Assert.False(_save.Port.HasKey("Life"));
        _save.SaveData.Initialize();
        Assert.Equal(1000f, _save.SaveData.LoadOnlineRating());
    }

    [Fact]
    public void MissingValuesReadAsTheirDefaults()
    {
        var saveData = _save.SaveData;
        // With no initial save the rating reads as 0, not the 1000 a first launch stores; an
        // unplayed stage scores -1, which sets it apart from a score of 0.
        Assert.Equal(0f, saveData.LoadOnlineRating());
        Assert.Equal(0, saveData.LoadOnlineBattleNum());
        Assert.Equal(0, saveData.LoadOfflineDrawCount());
        Assert.Equal(0, saveData.LoadResettedDailyBonusDateTime());
        Assert.Equal(-1, saveData.LoadScore("easy", 3));
        Assert.False(saveData.LoadUnlock("easy", 3));

        // A missing life reads as full with a warning, and the read does not write the key.
        Assert.Equal(5, saveData.LoadLife());
        Assert.True(_save.Log.Has(LogLevel.Warning, "life key not found."));
        Assert.False(_save.Port.HasKey("Life"));
    }

    /// <summary>
    /// Consuming one turns 3 into 2 and 1 into 0. A stored 0 stays 0 and logs an error, so the
    /// count does not go negative.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 2, 2)]
    [InlineData(1, 0, 0)]
    public void ConsumeLifeSubtractsUnlessLifeIsZero(int stored, int expectedResult, int expectedStored)
    {
        _save.SaveData.SaveLife(stored);
        // Drops whatever the set-up logged, leaving only the lines of the call under test.
        _save.Log.Lines.Clear();

        Assert.Equal(expectedResult, _save.SaveData.ConsumeLife(1));

        Assert.Equal(expectedStored, _save.Port.GetInt("Life", -1));
        Assert.Equal(stored == 0, _save.Log.Has(LogLevel.Error, "life is zero"));
        Assert.Equal(stored != 0, _save.Log.Has(LogLevel.Debug, $"ConsumeLife Life={expectedStored}"));
    }

    [Fact]
    public void StageScoresAndUnlocksUseTheComposedKeys()
    {
        _save.SaveData.SaveScore("easy", 3, 7);
        _save.SaveData.SaveUnlock("hard", 12);

        // The stage number comes before the difficulty in the key, although the methods take them
        // the other way round.
        Assert.Equal(7, _save.Port.GetInt("StageScoreKey3-easy", -1));
        Assert.Equal(7, _save.SaveData.LoadBestScore("easy", 3));
        Assert.Equal(1, _save.Port.GetInt("StageUnlockKey12-hard"));
        Assert.True(_save.SaveData.LoadUnlock("hard", 12));
        Assert.False(_save.SaveData.LoadUnlock("hard", 1));
    }

    [Fact]
    public void AMissingLastRecoveryTimeIsRepairedWithNow()
    {
        var loaded = _save.SaveData.LoadLifeLastRecoverTime();

        Assert.Equal(LaunchTime, loaded);
        Assert.True(_save.Log.Has(LogLevel.Error, "key (life last recover time) not found."));
        // Five minutes later the answer is unchanged, which shows that the repair was stored and
        // not worked out anew on each read.
        _save.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(LaunchTime, _save.SaveData.LoadLifeLastRecoverTime());
    }

    /// <summary>
    /// The pairs mix calendars as well as date formats: under th-TH the year 2025 is written as
    /// 2568. The stored text must not depend on either culture; the empty name is the invariant
    /// one.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "de-DE")]
    [InlineData("en-US", "ar-SA")]
    [InlineData("th-TH", "en-GB")]
    [InlineData("fa-IR", "")]
    public void TheLastRecoveryTimeSurvivesAChangeOfCulture(string writtenUnder, string readUnder)
    {
        var last = new DateTimeOffset(2025, 12, 31, 23, 59, 58, 123, TimeSpan.FromHours(9));
        UnderCulture(writtenUnder, () => _save.SaveData.SaveLifeLastRecoverTime(last));
        _save.Restart();

        var read = UnderCulture(readUnder, _save.SaveData.LoadLifeLastRecoverTime);

        Assert.Equal(last, read);
        // DateTimeOffset equality compares only the instant, so a lost offset would slip past the
        // line above.
        Assert.Equal(last.Offset, read.Offset);
    }

    [Theory]
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("th-TH")]
    public void TheCulturesOwnDateTimeTextIsStillRead(string culture)
    {
        // Older saves hold the culture's general date-time text: a wall-clock time without offset.
        var wallClock = new DateTime(2025, 7, 4, 18, 5, 9, DateTimeKind.Unspecified);
        UnderCulture(culture, () => _save.Port.SetString("LifeLastRecoverTime", wallClock.ToString(CultureInfo.CurrentCulture)));

        var read = UnderCulture(culture, _save.SaveData.LoadLifeLastRecoverTime);

        // The missing offset is filled in from the clock's zone, here +9. Reading such text counts
        // as normal, so the log stays empty.
        Assert.Equal(new DateTimeOffset(wallClock, TimeSpan.FromHours(9)), read);
        Assert.Empty(_save.Log.Lines);
    }

    [Fact]
    public void AnUnreadableLastRecoveryTimeIsRepairedNotFatal()
    {
        // Unlike the old culture texts, this cannot be parsed at all; it is treated like a missing
        // time, with an error logged and the current time stored in its place.
        _save.Port.SetString("LifeLastRecoverTime", "not a time at all");

        Assert.Equal(LaunchTime, _save.SaveData.LoadLifeLastRecoverTime());

        Assert.Contains(_save.Log.Lines, line => line.Level == LogLevel.Error);
        _save.Restart();
        Assert.Equal(LaunchTime, _save.SaveData.LoadLifeLastRecoverTime());
    }

    [Fact]
    public void AValueOfTheWrongTypeIsNotSwallowed()
    {
        // Text under a key that is read as a float. The exception must reach the caller, since a
        // default returned here would hide the mismatch.
        _save.Port.SetString("key_OnlineRating", "1000");

        Assert.Throws<SaveStoreException>(() => _save.SaveData.LoadOnlineRating());
    }

    /// <summary>
    /// Runs the action under the named culture and restores the previous one even if it throws. The
    /// action has to finish its work before returning, because the culture is switched back at
    /// once.
    /// </summary>
    private static T UnderCulture<T>(string name, Func<T> action)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// Wraps an action without a result so that it shares the restore logic above; the 0 is
    /// discarded.
    /// </summary>
    private static void UnderCulture(string name, Action action) => UnderCulture(name, () =>
    {
        action();
        return 0;
    });
}
