/*
 * Tests how the result of an online match reaches the save: rating, battle counts and the heart it
 * costs. xUnit builds the class anew for each test case, so each one runs a MireloSaveExecutor
 * over a fixture and a Life of its own. Where storage itself is in question, the test restarts the
 * fixture and loads again, to judge what was stored and not what was left in memory.
 */
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Tests.Framework;
using static MofuruReversi.Online.CalcMemoryResult;

namespace MofuruReversi.Tests.Online;

public sealed class MireloSaveExecutorTests : IDisposable
{
    private static readonly DateTimeOffset Evening = new(2025, 6, 1, 20, 0, 0, TimeSpan.FromHours(9));

    private readonly SaveFixture _save = new(Evening, TestClock.Zone(9));
    private readonly Life _life;
    private readonly MireloSaveExecutor _executor;

    /// <summary>
    /// The save is initialized before the Life built on it. The executor gets a delegate, not the
    /// object, so it can ask for the fixture's current SaveData when it needs it.
    /// </summary>
    public MireloSaveExecutorTests()
    {
        _save.SaveData.Initialize();
        _life = _save.NewLife();
        _life.Initialize();
        _executor = new MireloSaveExecutor(() => _save.SaveData, _life);
    }

    public void Dispose() => _save.Dispose();

    [Theory]
    [InlineData(33, 31, 1016f, 1, 0, 4)]
    [InlineData(31, 33, 984f, 0, 1, 4)]
    [InlineData(32, 32, 1000f, 0, 0, 5)]
    public void AFinishedMatchIsRecordedWithOneHeartSpent(int mine, int theirs, float rating, int wins, int losses, int life)
    {
        var outcome = new CalcMemoryResult().CalcResult(mine, theirs);

        // Equal ratings of 1000 give an expected score of 0.5, and the step is 32: a win ends at
        // 1000 + 32 × 0.5 = 1016, a loss at 984. A draw moves nothing, neither the counters nor
        // the five hearts.
        _executor.SaveOnline(outcome, 1000f);

        _save.Restart();
        var saveData = _save.SaveData;
        Assert.Equal(rating, saveData.LoadOnlineRating());
        Assert.Equal(wins + losses, saveData.LoadOnlineBattleNum());
        Assert.Equal(wins, saveData.LoadOnlineBattleWinCount());
        Assert.Equal(losses, saveData.LoadOnlineBattleLoseCount());
        Assert.Equal(0, saveData.LoadOnlineBattleDrawCount());
        Assert.Equal(life, saveData.LoadLife());
        Assert.Equal(life, _life.Point);
    }

    [Fact]
    public void ASaveWithoutARatingStartsFromZero()
    {
        _save.Port.DeleteKey(SaveDataManager.RecordType_OnlineRating);

        _executor.SaveOnline(MemoryResult.OnePlayerWin, 1000f);

        // From 0 against 1000 the expected score is 1 / (1 + 10^2.5), about 0.00315, so a win
        // earns 32 × 0.99685, about 31.899.
        Assert.Equal(31.899126f, _save.SaveData.LoadOnlineRating());
    }

    [Fact]
    public void WithNoHeartLeftTheResultIsStillRecorded()
    {
        _save.SaveData.SaveLife(0);
        _life.Initialize();

        _executor.SaveOnline(MemoryResult.TwoPlayerWin, 1000f);

        Assert.Equal(1, _save.SaveData.LoadOnlineBattleLoseCount());
        Assert.Equal(0, _save.SaveData.LoadLife());
    }

    [Fact]
    public void AResultIsStoredWholeOrNotAtAll()
    {
        // The heart is the last write of a result; a failure there must take back the rest.
        var failing = new FailingSaveStore(_save.Store, failOnKey: SaveDataManager.RecordType_Life);
        // This second manager reaches the fixture's store through the failing wrapper, so the
        // restart below shows what was really kept.
        var saveData = new SaveDataManager();
        saveData.Construct(failing, _save.Clock, _save.Log);
        var life = new Life(() => saveData, _save.Clock, _save.LifeLog);
        life.Initialize();
        var executor = new MireloSaveExecutor(() => saveData, life);

        Assert.Throws<IOException>(() => executor.SaveOnline(MemoryResult.OnePlayerWin, 1000f));

        _save.Restart();
        Assert.Equal(1000f, _save.SaveData.LoadOnlineRating());
        Assert.Equal(0, _save.SaveData.LoadOnlineBattleNum());
        Assert.Equal(0, _save.SaveData.LoadOnlineBattleWinCount());
        Assert.Equal(5, _save.SaveData.LoadLife());
    }

    [Theory]
    [InlineData(MemoryResult.OnePlayerWin)]
    [InlineData(MemoryResult.TwoPlayerWin)]
    [InlineData((MemoryResult)99)]
    public void OutcomesOtherThanWinLoseOrDrawAreRefused(MemoryResult memoryResult)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => _executor.GetEloResult(memoryResult));
        Assert.Equal("memoryResult", error.ParamName);

        error = Assert.Throws<ArgumentOutOfRangeException>(() => _executor.SaveResult(memoryResult));
        Assert.Equal("memoryResult", error.ParamName);
        // The count stands at 1 after the refused SaveResult: it goes up before the outcome is
        // refused.
        Assert.Equal(1, _save.SaveData.LoadOnlineBattleNum());
    }

    [Theory]
    [InlineData(MemoryResult.Draw, 0.5f)]
    [InlineData(MemoryResult.Lose, 0f)]
    [InlineData(MemoryResult.Win, 1f)]
    public void TheLocalOutcomeMapsToItsEloScore(MemoryResult memoryResult, float score)
    {
        Assert.Equal(score, _executor.GetEloResult(memoryResult));
    }
}
