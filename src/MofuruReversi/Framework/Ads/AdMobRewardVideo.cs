using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The rewarded video that restores a heart. It loads when it starts and again right after each
/// close; a failed load is tried again every 30 seconds once the device has a network. The
/// network's callbacks only set flags; the frame step raises <see cref="OnAdRewarded"/> and then
/// <see cref="OnAdClose"/> on the main thread.
/// </summary>
public sealed class AdMobRewardVideo : Component
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(30);

    private AdFlags<AdMobRewardVideo> _flags = null!;
    private volatile bool _failed;
    private volatile bool _usedUp;
    private DateTimeOffset? _retryAt;

    public IRewardedAd? rewardBasedVideo { get; private set; }

    public bool testMode { get; set; }

    public string iOSAdUnitId { get; set; } = "";

    public string AndroidAdUnitId { get; set; } = "";

    public event Action? OnAdClose;

    public event Action? OnAdRewarded;

    /// <summary>Whether the last shown video granted its reward (true until the next <see cref="Show"/>).</summary>
    public bool Rewarded => _flags.hasReceiveReward;

    /// <summary>A reload is waiting for its next attempt.</summary>
    public bool IsRetryPending => _retryAt is not null;

    private AdSettings Settings { get; set; } = null!;
    private IAdNetwork _network = null!;
    private IDeviceInfo _deviceInfo = null!;
    private SoundPort _sound = null!;

    private void Construct(AdSettings settings, IAdNetwork network, IDeviceInfo deviceInfo, SoundPort sound)
    {
        _sound = sound;
        Settings = settings;
        _network = network;
        _deviceInfo = deviceInfo;
    }

    protected internal override void Awake()
    {
        _flags = AdFlags<AdMobRewardVideo>.For(Host);
        _flags.closed = false;
        _flags.rewarded = false;
        _flags.hasReceiveReward = false;
        testMode = AdMobConstants.IsAdMobTestMode;
        AndroidAdUnitId = Settings.Production.Android.RewardedId;
        iOSAdUnitId = "";
    }

    protected internal override void Start()
    {
        var unitId = Settings.UnitId(testMode, ids => ids.RewardedId, iOSAdUnitId, AndroidAdUnitId);
        CreateAd(unitId);
        RequestRewardBasedVideo();
    }

    private void CreateAd(string unitId)
    {
        var ad = _network.CreateRewardedAd(unitId);
        var log = Logger;
        var flags = _flags;
        ad.Loaded += () => log.LogInformation("HandleRewardBasedVideoLoaded event received");
        ad.Opening += () => log.LogInformation("HandleRewardBasedVideoOpened event received");
        ad.FailedToLoad += message =>
        {
            log.LogInformation("HandleRewardBasedVideoFailedToLoad event received with message: ");
            log.LogDebug("rewarded video load failure: {Message}", message);
            _failed = true;
        };
        ad.UserEarnedReward += reward =>
        {
            log.LogInformation("AdMob Rewarded");
            log.LogInformation("HandleRewardBasedVideoRewarded event received for {Amount} {Type}",
                reward.Amount.ToString(CultureInfo.InvariantCulture), reward.Type);
            flags.rewarded = true;
        };
        ad.Closed += () =>
        {
            log.LogInformation("AdMob Closed");
            log.LogInformation("HandleRewardBasedVideoClosed event received");
            _usedUp = true;
            flags.closed = true;
        };
        rewardBasedVideo = ad;
    }

    private void RequestRewardBasedVideo() => rewardBasedVideo?.Load();

    public bool IsLoaded() => rewardBasedVideo is { IsLoaded: true };

    /// <summary>Shows the loaded video with the sound suspended; false (and nothing changes) when none is loaded.</summary>
    public bool Show()
    {
        if (!IsLoaded()) return false;
        _flags.hasReceiveReward = false;
        _flags.rewarded = false;
        _flags.closed = false;
        _sound.Suspend();
        rewardBasedVideo!.Show();
        return true;
    }

    protected internal override void Update()
    {
        if (_usedUp)
        {
            _usedUp = false;
            RequestRewardBasedVideo();
            _sound.Resume();
        }
        if (_failed)
        {
            _failed = false;
            _retryAt = Host.Time.GetUtcNow() + RetryInterval;
        }
        if (_retryAt is { } due && Host.Time.GetUtcNow() >= due)
        {
            // Offline, nothing is sent: the next look is another 30 seconds away.
            if (_deviceInfo.Reachability == NetworkReachability.NotReachable)
                _retryAt = due + RetryInterval;
            else
            {
                _retryAt = null;
                RequestRewardBasedVideo();
            }
        }

        if (_flags.rewarded)
        {
            if (OnAdRewarded is { } rewarded)
            {
                Logger.LogInformation("Update OnAdRewarded");
                rewarded();
                _flags.hasReceiveReward = true;
            }
            _flags.rewarded = false;
        }
        if (_flags.closed)
        {
            if (OnAdClose is { } close)
            {
                Logger.LogInformation("Update OnAdClose");
                close();
            }
            _flags.closed = false;
        }
    }

    protected internal override void OnDestroy()
    {
        rewardBasedVideo?.Dispose();
        rewardBasedVideo = null;
    }
}
