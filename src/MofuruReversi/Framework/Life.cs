using System.Globalization;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework;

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

    public bool UseActionPoint(int usePoint)
    {
        if (Point < usePoint)
        {
            return false;
        }

        var saveData = SaveData;
        var spent = false;
        saveData.RunAtomically(() =>
        {
            if (Point >= MaxPoint)
            {
                // Spending from full starts the first recovery interval now.
                _lastRecoveryTime = Now;
                saveData.SaveLifeLastRecoverTime(_lastRecoveryTime);
            }

            Point -= usePoint;
            if (Point < 0)
            {
                _logger.LogError("UseActionPoint() : Point is minus");
                Point = 0;
                return;
            }

            saveData.ConsumeLife(usePoint);
            spent = true;
        });
        return spent;
    }

    public bool RecoverActionPoint(int recoverPoint)
    {
        if (Point < 0)
        {
            Point = 1;
            SaveData.SaveLife(1);
            return false;
        }

        Point += recoverPoint;
        if (Point < MaxPoint)
        {
            SaveData.RecoverLife(recoverPoint);
        }
        else
        {
            RecoveryAllPoint();
        }

        return true;
    }

    public void RecoveryAllPoint()
    {
        var saveData = SaveData;
        Point = MaxPoint;
        _lastRecoveryTime = Now;
        saveData.RunAtomically(() =>
        {
            saveData.SaveLife(Point);
            saveData.SaveLifeLastRecoverTime(_lastRecoveryTime);
        });
    }

    public void UpdateActionPointStatus()
    {
        if (Point >= MaxPoint)
        {
            return;
        }

        var now = Now;
        if (_lastRecoveryTime > now)
        {
            // The clock went back: count the interval from now rather than wait until the
            // clock reaches a moment that may be days away.
            _lastRecoveryTime = now;
            SaveData.SaveLifeLastRecoverTime(now);
        }

        var elapsed = (now - _lastRecoveryTime).TotalSeconds;
        if (elapsed > RecoveryUnitSeconds)
        {
            var saveData = SaveData;
            // One transaction, so a heart and the moment it was counted from are never saved apart.
            saveData.RunAtomically(() =>
            {
                while (elapsed > RecoveryUnitSeconds)
                {
                    if (Point >= MaxPoint)
                    {
                        _lastRecoveryTime = now;
                        saveData.SaveLifeLastRecoverTime(now);
                        break;
                    }

                    _lastRecoveryTime = _lastRecoveryTime.AddSeconds(RecoveryUnitSeconds);
                    Point++;
                    saveData.SaveLife(Point);
                    elapsed -= RecoveryUnitSeconds;
                    saveData.SaveLifeLastRecoverTime(_lastRecoveryTime);
                }
            });
        }

        _restRecoveryTime = RecoveryUnitSeconds - elapsed;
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
