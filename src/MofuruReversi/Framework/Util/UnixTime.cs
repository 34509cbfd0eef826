namespace MofuruReversi.Framework.Util;

/// <summary>Seconds since 1970-01-01 00:00:00 UTC.</summary>
public static class UnixTime
{
    public static readonly DateTime UNIX_EPOCH = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public static long ToUnixTime(DateTime targetTime) => WholeSeconds((targetTime.ToUniversalTime() - UNIX_EPOCH).TotalSeconds);

    public static long ToUnixTime(DateTimeOffset targetTime) => WholeSeconds((targetTime.UtcDateTime - UNIX_EPOCH).TotalSeconds);

    /// <summary>The instant as a wall-clock time of <paramref name="localZone"/> (the system's zone when null).</summary>
    public static DateTime FromUnixTime(long unixTime, TimeZoneInfo? localZone = null)
    {
        var utc = UNIX_EPOCH.AddSeconds(unixTime);
        return localZone is null ? utc.ToLocalTime() : TimeZoneInfo.ConvertTimeFromUtc(utc, localZone);
    }

    /// <summary>Truncates toward zero; a non-finite value gives the smallest long, as the old conversion did.</summary>
    internal static long WholeSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds is > long.MinValue and < long.MaxValue ? (long)seconds : long.MinValue;
}
