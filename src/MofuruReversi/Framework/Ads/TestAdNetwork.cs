using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The ad network the game ships with: it serves its own clearly marked test ads, drawn by the
/// game on canvases that outlive scene loads — a banner at its place, a full-screen interstitial
/// with a close button after a short wait, and a rewarded video that counts down and grants its
/// reward only when watched to the end. Loads take a moment, fail while the device has no
/// network, and can be told to fail always (<see cref="TestAdSettings"/>). Every event is raised
/// on the network's own thread.
/// </summary>
public sealed class TestAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>The banner draws with the screens (under every dialog's dim layer).</summary>
    public const int BannerSortOrder = 0;

    /// <summary>Full-screen ads cover everything.</summary>
    public const int FullScreenSortOrder = 1000;

    public const string BannerObjectName = "TestAdBanner";
    public const string InterstitialObjectName = "TestAdInterstitial";
    public const string RewardedObjectName = "TestAdRewardedVideo";

    private readonly AdCallbackThread _callbacks;

    public TestAdNetwork(GameHost host, TestAdSettings settings, IDeviceInfo device, ILogger<TestAdNetwork> logger)
    {
        Host = host;
        Settings = settings;
        Device = device;
        Logger = logger;
        _callbacks = new AdCallbackThread(logger);
    }

    internal GameHost Host { get; }

    internal TestAdSettings Settings { get; }

    internal IDeviceInfo Device { get; }

    internal ILogger Logger { get; }

    /// <summary>Events raised but not yet handed to their handlers (tests wait for 0).</summary>
    public int PendingCallbacks => _callbacks.Pending;

    public void Initialize(string appId, Action onComplete)
    {
        Logger.LogInformation("test ad network started for {AppId}", appId);
        _callbacks.Raise(onComplete);
    }

    public IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position) => new TestBannerAd(this, adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new TestInterstitialAd(this, adUnitId);

    public IRewardedAd CreateRewardedAd(string adUnitId) => new TestRewardedAd(this, adUnitId);

    internal void Raise(Action callback) => _callbacks.Raise(callback);

    public void Dispose() => _callbacks.Dispose();
}
