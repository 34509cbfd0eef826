using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Framework.Lives;

/// <summary>
/// The player's hearts: one comes back for every full <see cref="RecoveryUnitSeconds"/> since
/// the last recovery, counted from saved values so that recovery goes on while the game is closed.
/// </summary>
public sealed class Life
{
    public const int RecoveryUnitSeconds = 900;

    private readonly Func<SaveDataManager> _saveData;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private DateTimeOffset _lastRecoveryTime;
    private double _restRecoveryTime;

    /// <param name="saveData">Asked on every use: the save manager is a singleton that may be made anew.</param>
    public Life(Func<SaveDataManager> saveData, TimeProvider time, ILogger<Life> logger)
    {
        _saveData = saveData;
        _time = time;
        _logger = logger;
    }

    public int Point { get; private set; }

    public int MaxPoint { get; private set; }

    private SaveDataManager SaveData => _saveData();

    private DateTimeOffset Now => _time.GetLocalNow();

    public void Initialize()
    {
        var saveData = SaveData;
        Point = saveData.LoadLife();
        MaxPoint = GameConstants.LifeMaxNum;
        _lastRecoveryTime = saveData.LoadLifeLastRecoverTime();
    }

    public void Init(int point, int maxPoint, DateTimeOffset lastRecoveryTime)
    {
        Point = point;
        MaxPoint = maxPoint;
        _lastRecoveryTime = lastRecoveryTime;
    }

    // Every change below is saved first and shown after: a save that fails (SaveFailedException,
    // already reported) leaves the hearts as they are on disk, and the next call tries again.

    public bool UseActionPoint(int usePoint)
    {
        if (Point < usePoint)
        {
            return false;
        }

        if (Point - usePoint < 0)
        {
            _logger.LogError("UseActionPoint() : Point is minus");
            Point = 0;
            return false;
        }

        var saveData = SaveData;
        var now = Now;
        // Spending from full starts the first recovery interval now.
        var fromFull = Point >= MaxPoint;
        try
        {
            saveData.RunOrRefuse(() =>
            {
                if (fromFull)
                {
                    saveData.SaveLifeLastRecoverTime(now);
                }

                saveData.ConsumeLife(usePoint);
            });
        }
        catch (SaveFailedException)
        {
            return false;
        }

        if (fromFull)
        {
            _lastRecoveryTime = now;
        }

        Point -= usePoint;
        return true;
    }

    public bool RecoverActionPoint(int recoverPoint)
    {
        try
        {
            var saveData = SaveData;
            if (Point < 0)
            {
                saveData.RunOrRefuse(() => saveData.SaveLife(1));
                Point = 1;
                return false;
            }

            if (Point + recoverPoint < MaxPoint)
            {
                saveData.RunOrRefuse(() => saveData.RecoverLife(recoverPoint));
                Point += recoverPoint;
                return true;
            }
        }
        catch (SaveFailedException)
        {
            return false;
        }

        return TryRecoverAll();
    }

    public void RecoveryAllPoint() => TryRecoverAll();

    private bool TryRecoverAll()
    {
        var saveData = SaveData;
        var now = Now;
        try
        {
            saveData.RunOrRefuse(() =>
            {
                saveData.SaveLife(MaxPoint);
                saveData.SaveLifeLastRecoverTime(now);
            });
        }
        catch (SaveFailedException)
        {
            return false;
        }

        Point = MaxPoint;
        _lastRecoveryTime = now;
        return true;
    }

    public void UpdateActionPointStatus()
    {
        if (Point >= MaxPoint)
        {
            return;
        }

        var now = Now;
        try
        {
            if (_lastRecoveryTime > now)
            {
                // The clock went back: count the interval from now rather than wait until the
                // clock reaches a moment that may be days away.
                var saveData = SaveData;
                saveData.RunOrRefuse(() => saveData.SaveLifeLastRecoverTime(now));
                _lastRecoveryTime = now;
            }

            var elapsed = (now - _lastRecoveryTime).TotalSeconds;
            if (elapsed > RecoveryUnitSeconds)
            {
                var point = Point;
                var last = _lastRecoveryTime;
                while (elapsed > RecoveryUnitSeconds)
                {
                    if (point >= MaxPoint)
                    {
                        last = now;
                        break;
                    }

                    last = last.AddSeconds(RecoveryUnitSeconds);
                    point++;
                    elapsed -= RecoveryUnitSeconds;
                }

                var saveData = SaveData;
                // One transaction, so a heart and the moment it was counted from are never saved apart.
                saveData.RunOrRefuse(() =>
                {
                    saveData.SaveLife(point);
                    saveData.SaveLifeLastRecoverTime(last);
                });
                Point = point;
                _lastRecoveryTime = last;
            }

            _restRecoveryTime = RecoveryUnitSeconds - elapsed;
        }
        catch (SaveFailedException)
        {
            // Shown as stored; tried again on a later call.
        }
    }

    public string GetRestRecoveryTimeLabel()
    {
        if (IsMax())
        {
            return "00:00";
        }

        var rest = TimeSpan.FromSeconds(_restRecoveryTime);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", rest.Minutes, rest.Seconds);
    }

    public string GetLifeRecoverTime() => GetRestRecoveryTimeLabel();

    public float ActionPointRatio()
    {
        if (Point >= MaxPoint)
        {
            return 1f;
        }

        return Point == 0 ? 0f : (float)Point / MaxPoint;
    }

    public int GetLifeNum() => Point;

    public bool IsMax() => Point >= MaxPoint;

    public bool IsEmpty() => Point <= 0;
}
