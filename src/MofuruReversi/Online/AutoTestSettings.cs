using System.Globalization;
using Microsoft.Extensions.Configuration;

namespace MofuruReversi.Online;

/// <summary>
/// How many automatic clients to start and the waits of each. The defaults are the tool's own;
/// the "AutoTest" configuration section (e.g. <c>--set AutoTest:RequestCommandTimeMergin=1</c>)
/// shortens them so a test or a quick check does not wait minutes.
/// </summary>
public sealed record AutoTestSettings
{
    public const string SectionName = "AutoTest";

    public int ClientMax { get; init; } = 100;

    /// <summary>Seconds between two new clients.</summary>
    public float TimeMergin { get; init; } = 1.0f;

    /// <summary>Seconds from a client's start to its random-match request.</summary>
    public float ClientTimeMergin { get; init; } = 2.0f;

    /// <summary>Seconds from the ready notice to the command.</summary>
    public float RequestCommandTimeMergin { get; init; } = 60.0f;

    /// <summary>Seconds from the outcome to leaving the room.</summary>
    public float RequestLeaveRoomMergin { get; init; } = 300.0f;

    /// <summary>The section's values over the defaults; a value that is not a number, or not positive, is refused.</summary>
    public static AutoTestSettings Load(IConfiguration configuration)
    {
        var section = configuration.GetSection(SectionName);
        var defaults = new AutoTestSettings();
        return new AutoTestSettings
        {
            ClientMax = Read(section, nameof(ClientMax), defaults.ClientMax, int.Parse),
            TimeMergin = Read(section, nameof(TimeMergin), defaults.TimeMergin, ParseSeconds),
            ClientTimeMergin = Read(section, nameof(ClientTimeMergin), defaults.ClientTimeMergin, ParseSeconds),
            RequestCommandTimeMergin = Read(section, nameof(RequestCommandTimeMergin), defaults.RequestCommandTimeMergin, ParseSeconds),
            RequestLeaveRoomMergin = Read(section, nameof(RequestLeaveRoomMergin), defaults.RequestLeaveRoomMergin, ParseSeconds),
        };
    }

    private static float ParseSeconds(string text, IFormatProvider culture)
    {
        float seconds = float.Parse(text, NumberStyles.Float, culture);
        return float.IsFinite(seconds) ? seconds : throw new OverflowException();
    }

    private static T Read<T>(IConfigurationSection section, string key, T fallback, Func<string, IFormatProvider, T> parse)
        where T : IComparable<T>
    {
        var text = section[key];
        if (text is null) return fallback;
        T value;
        try
        {
            value = parse(text, CultureInfo.InvariantCulture);
        }
        catch (FormatException)
        {
            throw new FormatException($"{SectionName}:{key} must be a number, not \"{text}\"");
        }
        catch (OverflowException)
        {
            throw new FormatException($"{SectionName}:{key} is out of range: \"{text}\"");
        }

        // NaN compares below everything, so it is refused here too.
        if (!(value.CompareTo(default!) > 0)) throw new FormatException($"{SectionName}:{key} must be above zero, not \"{text}\"");
        return value;
    }
}
