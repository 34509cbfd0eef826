namespace MofuruReversi.Framework.Util;

/// <summary>Seconds since 1970 of a wall-clock value, taken as it is (no conversion to UTC).</summary>
public static class TimeUtil
{
    public static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static long GetUnixTime(DateTime dateTime) => UnixTime.WholeSeconds((dateTime - UnixEpoch).TotalSeconds);

    public static DateTime GetDateTime(long unixTime) => UnixEpoch.AddSeconds(unixTime);
}
