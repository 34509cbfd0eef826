using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Util;

namespace MofuruReversi.Framework.Lives;

/// <summary>
/// Notes when the game goes to the background or quits, and logs how long it was away when it
/// starts or comes back. Nothing else uses the figure.
/// </summary>
public sealed class NotPlayingGameTime : Component
{
    public const string ResumeKey = "NotPlayingGameTime";

    private IPreferencesStore _preferences = null!;
    private TimeProvider _time = null!;

    /// <summary>Seconds away as last computed (at start or on return from the background).</summary>
    public long LastSecondsAway { get; private set; }

    public void Construct(IPreferencesStore preferences, TimeProvider time)
    {
        _preferences = preferences;
        _time = time;
    }

    protected internal override void Start() => LogTimeAway();

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveLeaveTime();
        }
        else
        {
            LogTimeAway();
        }
    }

    protected internal override void OnApplicationQuit() => SaveLeaveTime();

    private long NowSeconds => TimeUtil.GetUnixTime(_time.GetLocalNow().DateTime);

    private void SaveLeaveTime() =>
        _preferences.SetString(ResumeKey, NowSeconds.ToString(CultureInfo.InvariantCulture));

    private void LogTimeAway()
    {
        var text = _preferences.GetString(ResumeKey, "0");
        var left = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored) ? stored : 0;
        LastSecondsAway = left == -1 ? 0 : NowSeconds - left;
        Logger.LogDebug("NotPlayingGameTime {Seconds}", LastSecondsAway);
    }
}
