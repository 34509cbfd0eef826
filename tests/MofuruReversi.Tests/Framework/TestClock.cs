namespace MofuruReversi.Tests.Framework;

/// <summary>A clock that moves only when told, in a chosen local time zone.</summary>
public sealed class TestClock : TimeProvider
{
    private DateTimeOffset _utcNow;
    private TimeZoneInfo _localZone;

    public TestClock(DateTimeOffset now, TimeZoneInfo? localZone = null)
    {
        _utcNow = now.ToUniversalTime();
        _localZone = localZone ?? TimeZoneInfo.Utc;
    }

    public override TimeZoneInfo LocalTimeZone => _localZone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void Set(DateTimeOffset now) => _utcNow = now.ToUniversalTime();

    public void SetLocalTimeZone(TimeZoneInfo zone) => _localZone = zone;

    /// <summary>A fixed-offset zone, so tests never depend on the machine's zone database.</summary>
    public static TimeZoneInfo Zone(int offsetHours) =>
        TimeZoneInfo.CreateCustomTimeZone($"Test{offsetHours:+00;-00}", TimeSpan.FromHours(offsetHours), $"UTC{offsetHours:+00;-00}", $"UTC{offsetHours:+00;-00}");
}
