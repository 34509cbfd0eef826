using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Haptics;

/// <summary>
/// Plays a vibration pattern (pause, on, pause, on, … in milliseconds) on the rumble motor, on the
/// game clock; a new pattern replaces one still playing. Nothing happens without a motor.
/// </summary>
internal sealed class RumblePlayer
{
    public const float Intensity = 0.8f;

    private readonly IRumble _rumble;
    private readonly TimeProvider _time;
    private ITimer? _timer;
    private long[] _pattern = [];
    private int _step;

    private RumblePlayer(IRumble rumble, TimeProvider time)
    {
        _rumble = rumble;
        _time = time;
    }

    public static RumblePlayer For(GameHost host)
    {
        if (host.GetStatic<RumblePlayer>() is { } made) return made;
        var player = new RumblePlayer(host.AppServices.GetRequiredService<IRumble>(), host.Time);
        host.SetStatic(player);
        return player;
    }

    public void Play(long[] pattern)
    {
        if (!_rumble.IsAvailable) return;
        _timer?.Dispose();
        _rumble.SetIntensity(0);
        _pattern = pattern;
        _step = 0;
        Next();
    }

    // Step i ends after pattern[i] ms; even steps are pauses, odd ones vibrate.
    private void Next()
    {
        while (_step < _pattern.Length && _pattern[_step] <= 0) _step++;
        if (_step >= _pattern.Length)
        {
            _rumble.SetIntensity(0);
            _timer = null;
            return;
        }
        _rumble.SetIntensity(_step % 2 == 1 ? Intensity : 0);
        var wait = TimeSpan.FromMilliseconds(_pattern[_step]);
        _step++;
        _timer = _time.CreateTimer(_ => Next(), null, wait, Timeout.InfiniteTimeSpan);
    }
}
