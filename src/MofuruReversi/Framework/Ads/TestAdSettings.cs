using System.ComponentModel.DataAnnotations;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework.Ads;

/// <summary>How the built-in test network behaves: its delays, and which kinds of load it fails.</summary>
public sealed class TestAdSettings
{
    public const string SectionName = "TestAds";

    /// <summary>The longest any of the waits may be set to: an hour.</summary>
    public const double MaxSeconds = 3600;

    /// <summary>Seconds from a load request to its outcome.</summary>
    [Range(0.0, MaxSeconds)]
    public double LoadDelaySeconds { get; init; } = 1.5;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    [Range(0.0, MaxSeconds)]
    public double InterstitialCloseDelaySeconds { get; init; } = 3;

    /// <summary>Length of the rewarded video; closing it sooner earns nothing.</summary>
    [Range(0.0, MaxSeconds)]
    public double RewardedVideoSeconds { get; init; } = 5;

    public bool FailBannerLoads { get; init; }

    public bool FailInterstitialLoads { get; init; }

    public bool FailRewardedLoads { get; init; }

    /// <summary>The section's values over the defaults; a bad one is a warning and its default.</summary>
    public static TestAdSettings Load(IConfiguration configuration, ILogger logger) =>
        Framework.Settings.CheckedSettings.Read<TestAdSettings>(configuration.GetSection(SectionName), logger);
}
