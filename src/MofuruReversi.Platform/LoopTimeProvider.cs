namespace MofuruReversi.Platform;

/// <summary>
/// The game's clock. It moves only when the frame loop advances it (to the wall clock in the
/// window, by hand in tests), and its timers fire on the loop's thread at the due loop time, so
/// every "now", delay and timer in the game is deterministic under a manual clock.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private readonly Lock _lock = new();
    private readonly List<LoopTimer> _timers = new();
    private DateTimeOffset _now;
    private long _ticks;
    private TimeZoneInfo _zone;

    public LoopTimeProvider(DateTimeOffset start, TimeZoneInfo? localZone = null)
    {
        _now = start;
        _zone = localZone ?? TimeZoneInfo.Local;
    }

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _now.ToUniversalTime();
    }

    public override long GetTimestamp()
    {
        lock (_lock) return _ticks;
    }

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override TimeZoneInfo LocalTimeZone
    {
        get { lock (_lock) return _zone; }
    }

    public void SetLocalTimeZone(TimeZoneInfo zone)
    {
        lock (_lock) _zone = zone;
    }

    /// <summary>Number of timers waiting to fire (for diagnostics and tests).</summary>
    public int PendingTimerCount
    {
        get { lock (_lock) return _timers.Count; }
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new LoopTimer(this, callback, state);
        t.Change(dueTime, period);
        return t;
    }

    /// <summary>Moves the clock forward, firing every timer that falls due on the way, in due order.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(delta));
        DateTimeOffset target;
        lock (_lock) target = _now + delta;
        AdvanceTo(target);
    }

    /// <summary>Moves the clock to <paramref name="target"/> (never backwards), firing due timers.</summary>
    public void AdvanceTo(DateTimeOffset target)
    {
        while (true)
        {
            LoopTimer? due = null;
            lock (_lock)
            {
                if (target < _now) target = _now;
                foreach (var t in _timers)
                    if (t.DueAt <= target && (due is null || t.DueAt < due.DueAt || t.DueAt == due.DueAt && t.Order < due.Order))
                        due = t;
                var next = due?.DueAt ?? target;
                if (next > _now)
                {
                    _ticks += (next - _now).Ticks;
                    _now = next;
                }
                if (due is null) return;
                if (due.Period > TimeSpan.Zero) due.DueAt = _now + due.Period;
                else _timers.Remove(due);
            }
            due.Fire();
        }
    }

    private long _order;

    private sealed class LoopTimer : ITimer
    {
        private readonly LoopTimeProvider _owner;
        private readonly TimerCallback _callback;
        private readonly object? _state;

        public LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state)
        {
            _owner = owner;
            _callback = callback;
            _state = state;
        }

        public DateTimeOffset DueAt;
        public TimeSpan Period;
        public long Order;

        public void Fire() => _callback(_state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (_owner._lock)
            {
                _owner._timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                DueAt = _owner._now + (dueTime < TimeSpan.Zero ? TimeSpan.Zero : dueTime);
                Period = period == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : period;
                Order = _owner._order++;
                _owner._timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            lock (_owner._lock) _owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
