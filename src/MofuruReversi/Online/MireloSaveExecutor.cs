using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Online;

/// <summary>Records one finished online match: the Elo update, the online counters and one heart.</summary>
public sealed class MireloSaveExecutor
{
    private readonly EloRating _eloRating = new();
    private readonly Func<SaveDataManager> _saveData;
    private readonly Life _life;

    /// <param name="saveData">Asked on every use: the save manager is a singleton that may be made anew.</param>
    public MireloSaveExecutor(Func<SaveDataManager> saveData, Life life)
    {
        _saveData = saveData;
        _life = life;
    }

    /// <summary>
    /// Draws record nothing. The rating, both counters and the heart are one transaction, so a
    /// crash never leaves a rating that moved without the match being counted (or the reverse).
    /// <paramref name="keepGame"/> (the kept game) joins that transaction, a draw's in one of its own;
    /// it is given the ratings before and after the match, the opponent's as its save will move it.
    /// </summary>
    public void SaveOnline(CalcMemoryResult.MemoryResult memoryResult, float otherRating, Action<OnlineRatings>? keepGame = null)
    {
        var saveData = _saveData();
        if (memoryResult is not (CalcMemoryResult.MemoryResult.OnePlayerWin or CalcMemoryResult.MemoryResult.TwoPlayerWin))
        {
            if (keepGame is null) return;
            saveData.RunAtomically(() =>
            {
                var unchanged = saveData.LoadOnlineRating();
                keepGame(new OnlineRatings(unchanged, unchanged, otherRating, otherRating));
            });
            return;
        }

        var outcome = memoryResult == CalcMemoryResult.MemoryResult.OnePlayerWin
            ? CalcMemoryResult.MemoryResult.Win
            : CalcMemoryResult.MemoryResult.Lose;
        saveData.RunAtomically(() =>
        {
            var current = saveData.LoadOnlineRating();
            var rating = _eloRating.CalcEloRating(current, otherRating, GetEloResult(outcome));
            saveData.SaveOnlineRating(rating);
            SaveResult(outcome);
            _life.UseActionPoint(1);
            if (keepGame is null) return;
            var theirs = _eloRating.CalcEloRating(otherRating, current, 1 - GetEloResult(outcome));
            keepGame(new OnlineRatings(current, rating, otherRating, theirs));
        });
    }

    public float GetEloResult(CalcMemoryResult.MemoryResult memoryResult) => memoryResult switch
    {
        CalcMemoryResult.MemoryResult.Draw => EloRating.EloResult.Draw,
        CalcMemoryResult.MemoryResult.Lose => EloRating.EloResult.Lose,
        CalcMemoryResult.MemoryResult.Win => EloRating.EloResult.Win,
        _ => throw new ArgumentOutOfRangeException(nameof(memoryResult), memoryResult, null),
    };

    public void SaveResult(CalcMemoryResult.MemoryResult memoryResult)
    {
        var saveData = _saveData();
        saveData.SaveOnlineBattleNum(saveData.LoadOnlineBattleNum() + 1);
        switch (memoryResult)
        {
            case CalcMemoryResult.MemoryResult.Draw:
                saveData.SaveOnlineBattleDrawCount(saveData.LoadOnlineBattleDrawCount() + 1);
                break;
            case CalcMemoryResult.MemoryResult.Lose:
                saveData.SaveOnlineBattleLoseCount(saveData.LoadOnlineBattleLoseCount() + 1);
                break;
            case CalcMemoryResult.MemoryResult.Win:
                saveData.SaveOnlineBattleWinCount(saveData.LoadOnlineBattleWinCount() + 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(memoryResult), memoryResult, null);
        }
    }
}

/// <summary>The two online ratings before and after one match.</summary>
public readonly record struct OnlineRatings(float MineBefore, float MineAfter, float TheirsBefore, float TheirsAfter);
