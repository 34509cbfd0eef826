using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace MofuruReversi.Framework.HouseAds;

/// <summary>
/// One record of the house-ad server. Every field travels as a JSON string, numbers and the
/// switch too; <see cref="Parse"/> checks the numbers, so a record that reads is a usable one.
/// </summary>
public sealed class AppInfo
{
    public string? title { get; init; }
    public string? description { get; init; }
    public string? imageid { get; init; }
    public string? is_open { get; init; }
    public string? start_show_launch_count { get; init; }
    public string? url { get; init; }
    public string? is_text { get; init; }
    public string? display_time { get; init; }
    public string? yes_button_text { get; init; }
    public string? no_button_text { get; init; }

    /// <summary>The switch as a number; absent is off.</summary>
    [JsonIgnore] public int IsOpen { get; private set; }

    [JsonIgnore] public int StartShowLaunchCount { get; private set; }

    /// <summary>Minutes that must pass between two displays.</summary>
    [JsonIgnore] public double DisplayTime { get; private set; } = 5;

    [JsonIgnore] public string YesButtonText => yes_button_text ?? "Yes";

    [JsonIgnore] public string NoButtonText => no_button_text ?? "No";

    /// <exception cref="FormatException">the body is not a record, or a number field is not a number.</exception>
    public static AppInfo Parse(string json)
    {
        AppInfo info;
        try
        {
            info = JsonSerializer.Deserialize<AppInfo>(json) ?? throw new FormatException("the answer is null, not a record");
        }
        catch (JsonException e)
        {
            throw new FormatException("the answer is not a house-ad record: " + e.Message, e);
        }
        info.IsOpen = info.is_open is null ? 0 : Integer(info.is_open, "is_open");
        info.StartShowLaunchCount = info.start_show_launch_count is null ? 0 : Integer(info.start_show_launch_count, "start_show_launch_count");
        if (info.display_time is not null)
        {
            if (!double.TryParse(info.display_time, NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) || !double.IsFinite(minutes))
                throw new FormatException($"display_time \"{info.display_time}\" is not a number");
            info.DisplayTime = minutes;
        }
        return info;
    }

    private static int Integer(string text, string field) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n
        : throw new FormatException($"{field} \"{text}\" is not an integer");
}
