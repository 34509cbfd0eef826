using Microsoft.Extensions.Configuration;

namespace MofuruReversi.Framework.Ads;

/// <summary>How the built-in test network behaves: its delays, and which kinds of load it fails.</summary>
public sealed class TestAdSettings
{
    public const string SectionName = "TestAds";

    /// <summary>Seconds from a load request to its outcome.</summary>
    public double LoadDelaySeconds { get; init; } = 1.5;

    /// <summary>Seconds before an interstitial can be closed.</summary>
    public double InterstitialCloseDelaySeconds { get; init; } = 3;

    /// <summary>Length of the rewarded video; closing it sooner earns nothing.</summary>
    public double RewardedVideoSeconds { get; init; } = 5;

    public bool FailBannerLoads { get; init; }

    public bool FailInterstitialLoads { get; init; }

    public bool FailRewardedLoads { get; init; }

    public static TestAdSettings Load(IConfiguration configuration) =>
        configuration.GetSection(SectionName).Get<TestAdSettings>(o => o.ErrorOnUnknownConfiguration = true) ?? new TestAdSettings();
}
