namespace MofuruReversi.Desktop;

/// <summary>
/// How long the window's loop waits before its next frame. While anything on screen moves it
/// runs at 60 frames a second on fixed deadlines (no drift, no catching up after a stall); when
/// nothing has changed for a moment it only looks at input, 30 times a second, and draws
/// nothing; an unfocused or minimized window runs at most 10 frames a second.
/// </summary>
public sealed class FramePacer
{
    public static readonly TimeSpan MovingInterval = TimeSpan.FromSeconds(1.0 / 60);
    public static readonly TimeSpan IdleInterval = TimeSpan.FromSeconds(1.0 / 30);
    public static readonly TimeSpan InactiveInterval = TimeSpan.FromSeconds(1.0 / 10);

    // How long the screen must stay still before the loop slows to the idle rate.
    private static readonly TimeSpan SettleTime = TimeSpan.FromSeconds(0.25);

    private TimeSpan _deadline;
    private TimeSpan _lastChange;
    private bool _started;

    /// <summary>
    /// Called at the start of a frame at time <paramref name="now"/>; the time to sleep before
    /// running it. <paramref name="changed"/> says whether the last frame differed from the one before.
    /// </summary>
    public TimeSpan Wait(TimeSpan now, bool changed, bool active)
    {
        if (changed || !_started) _lastChange = now;
        var interval = !active ? InactiveInterval : now - _lastChange < SettleTime ? MovingInterval : IdleInterval;
        if (!_started)
        {
            _started = true;
            _deadline = now + interval;
            return TimeSpan.Zero;
        }
        // A deadline long past (a stall, or the interval just grew): start afresh from now.
        if (_deadline < now - interval || _deadline > now + interval) _deadline = now;
        var wait = _deadline - now;
        _deadline += interval;
        return wait > TimeSpan.Zero ? wait : TimeSpan.Zero;
    }
}
