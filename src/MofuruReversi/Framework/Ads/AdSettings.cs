using Microsoft.Extensions.Configuration;
using MofuruReversi.Framework.Settings;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The ad identifiers per mode (production or the network's test identifiers) and platform,
/// read from Content/AdSettings.json with the same environment-variable and command-line
/// overrides as the server settings.
/// </summary>
public sealed class AdSettings
{
    public const string SectionName = "AdSettings";
    public const string FileName = "AdSettings.json";

    /// <summary>Whose identifiers this build uses: "Android" or "iOS".</summary>
    public string Platform { get; init; } = "Android";

    public PlatformIds Production { get; init; } = new();

    public PlatformIds Test { get; init; } = new();

    public bool IsIOS => string.Equals(Platform, "iOS", StringComparison.OrdinalIgnoreCase);

    /// <summary>The identifiers of this platform in the given mode.</summary>
    public Ids For(bool testMode)
    {
        var mode = testMode ? Test : Production;
        return IsIOS ? mode.iOS : mode.Android;
    }

    /// <summary>In test mode the network's test identifier of that kind; otherwise this platform's production one.</summary>
    public string UnitId(bool testMode, Func<Ids, string> kind, string iOSId, string androidId) =>
        testMode ? kind(For(testMode: true)) : IsIOS ? iOSId : androidId;

    public static IConfiguration BuildConfiguration(string[] commandLine, string? contentDirectory = null) =>
        ContentSettings.Build(FileName, commandLine, contentDirectory);

    /// <summary>The section (which the shipped file has); a key it does not know is a warning (to <paramref name="logger"/>, if given).</summary>
    public static AdSettings Load(IConfiguration configuration, Microsoft.Extensions.Logging.ILogger? logger = null)
    {
        var section = configuration.GetSection(SectionName);
        if (!section.Exists()) throw new InvalidOperationException($"configuration has no \"{SectionName}\" section");
        return CheckedSettings.Read<AdSettings>(section, logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
    }

    public sealed class PlatformIds
    {
        public Ids Android { get; init; } = new();

        public Ids iOS { get; init; } = new();
    }

    public sealed class Ids
    {
        public string AppId { get; init; } = "";

        public string BannerId { get; init; } = "";

        public string InterstitialId { get; init; } = "";

        public string RewardedId { get; init; } = "";
    }
}
