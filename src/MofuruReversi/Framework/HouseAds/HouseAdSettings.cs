using MofuruReversi.Framework.Settings;

namespace MofuruReversi.Framework.HouseAds;

/// <summary>The house-ad settings (section "HouseAd" of Content/Links.json).</summary>
public sealed class HouseAdSettings
{
    public const string FileName = "Links.json";
    public const string SectionName = "HouseAd";

    /// <summary>This app's identifier, sent to the server.</summary>
    public string BundleIdentifier { get; init; } = "";

    public ConnectionMode ConnectionMode { get; init; }

    /// <summary>Base address of the development server (ours, in server/).</summary>
    public string LocalServerUrl { get; init; } = "";

    /// <summary>Base address of the live server.</summary>
    public string ProductionServerUrl { get; init; } = "";

    /// <summary>The page a record without "url" leads to.</summary>
    public string DefaultPageUrl { get; init; } = "";

    /// <summary>Developer mode: every record is shown, and a button asks again.</summary>
    public bool IsDebugMode { get; init; }

    /// <summary>In developer mode, the OS name sent instead of this one's.</summary>
    public string DebugOS { get; init; } = "";

    public string BaseUrl => (ConnectionMode == ConnectionMode.Production ? ProductionServerUrl : LocalServerUrl).TrimEnd('/');

    public static HouseAdSettings Load(IEnumerable<string> commandLine, Microsoft.Extensions.Logging.ILogger logger, string? contentDirectory = null) =>
        ContentSettings.LoadOrDefault<HouseAdSettings>(FileName, SectionName, commandLine, logger, contentDirectory);
}
