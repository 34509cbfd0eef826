using MofuruReversi.Framework.Util;

namespace MofuruReversi.Tests.Framework;

public sealed class TimeConversionTests
{
    /// <summary>
    /// The last two rows are -0.5 s and -1.5 s, which become 0 and -1; rounding down would give -1
    /// and -2.
    /// </summary>
    [Theory]
    [InlineData(1970, 1, 1, 0, 0, 0, 0, 0L)]
    [InlineData(2025, 5, 1, 12, 0, 0, 999, 1746100800L)]
    [InlineData(1969, 12, 31, 23, 59, 59, 500, 0L)]
    [InlineData(1969, 12, 31, 23, 59, 58, 500, -1L)]
    public void WallClockSecondsAreTakenAsTheyAreAndTruncatedTowardZero(int y, int mo, int d, int h, int mi, int s, int ms, long expected)
    {
        foreach (var kind in new[] { DateTimeKind.Unspecified, DateTimeKind.Local, DateTimeKind.Utc })
        {
            Assert.Equal(expected, TimeUtil.GetUnixTime(new DateTime(y, mo, d, h, mi, s, ms, kind)));
        }

        Assert.Equal(new DateTime(y, mo, d, h, mi, s), TimeUtil.GetDateTime(TimeUtil.GetUnixTime(new DateTime(y, mo, d, h, mi, s))));
    }

    [Fact]
    public void UnixTimeCountsFromTheUtcEpoch()
    {
        var tokyo = TestClock.Zone(9);
        var instant = new DateTimeOffset(2025, 5, 1, 21, 0, 0, TimeSpan.FromHours(9));

        Assert.Equal(1746100800L, UnixTime.ToUnixTime(instant));
        Assert.Equal(1746100800L, UnixTime.ToUnixTime(instant.UtcDateTime));
        Assert.Equal(new DateTime(2025, 5, 1, 21, 0, 0), UnixTime.FromUnixTime(1746100800L, tokyo));
    }
}
