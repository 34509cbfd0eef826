using System.Globalization;

namespace MofuruReversi.Framework.Util;

/// <summary>
/// The text form of a stored local time (the last life recovery, the last house-ad display).
/// Written culture-independently with its UTC offset, so neither a change of the system's
/// culture nor of its time zone can make it unreadable or shift it; the culture's own
/// date-time text, as older saves hold it, is still read.
/// </summary>
internal static class LifeTimeText
{
    private const string RoundTripFormat = "o";

    public static string Format(DateTimeOffset time) => time.ToString(RoundTripFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the round-trip form first, then the current culture's and the invariant culture's
    /// general date-time text; those carry no offset and are taken as wall-clock time of <paramref name="localZone"/>.
    /// </summary>
    public static bool TryParse(string text, TimeZoneInfo localZone, out DateTimeOffset time)
    {
        if (DateTimeOffset.TryParseExact(text, RoundTripFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time))
        {
            return true;
        }

        foreach (var culture in new[] { CultureInfo.CurrentCulture, CultureInfo.InvariantCulture })
        {
            if (DateTime.TryParse(text, culture, DateTimeStyles.None, out var wallClock))
            {
                var unspecified = DateTime.SpecifyKind(wallClock, DateTimeKind.Unspecified);
                time = new DateTimeOffset(unspecified, localZone.GetUtcOffset(unspecified));
                return true;
            }
        }

        time = default;
        return false;
    }
}
