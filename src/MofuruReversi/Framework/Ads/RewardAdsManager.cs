using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// A provider-neutral front of the rewarded video. Only <see cref="AdType.AdMob"/> is served;
/// the other two values name providers this game does not use.
/// </summary>
public sealed class RewardAdsManager : SingletonComponent<RewardAdsManager>
{
    public enum AdType
    {
        OtherProviderA = 0,
        OtherProviderB = 1,
        AdMob = 2,
    }

    private AdMobRewardVideo? _adMobRewardVideo;

    public AdType _adType { get; set; }

    public event Action? OnAdClose;

    public event Action? OnAdRewarded;

    /// <summary>The scene's video; a manager made before any scene has none.</summary>
    public AdMobRewardVideo? AdMobRewardVideo
    {
        get => _adMobRewardVideo;
        set
        {
            if (_adMobRewardVideo is { } old)
            {
                old.OnAdClose -= HandleAdMobClose;
                old.OnAdRewarded -= HandleAdMobRewarded;
            }
            _adMobRewardVideo = value;
            if (value is null) return;
            value.OnAdClose += HandleAdMobClose;
            value.OnAdRewarded += HandleAdMobRewarded;
        }
    }

    protected internal override void Awake() => _adType = AdType.AdMob;

    /// <summary>Nothing to prepare: the video loads itself.</summary>
    public void Initialize() { }

    public bool IsReady() => _adType switch
    {
        AdType.OtherProviderA or AdType.OtherProviderB => false,
        AdType.AdMob => _adMobRewardVideo is { } v && v.IsLoaded(),
        _ => throw new ArgumentOutOfRangeException(nameof(_adType), _adType, "not an ad provider"),
    };

    /// <summary>Shows the video; without a video reference this fails, as the scene must set one.</summary>
    public bool Show() => _adType switch
    {
        AdType.OtherProviderA or AdType.OtherProviderB => false,
        AdType.AdMob => (_adMobRewardVideo ?? throw new NullReferenceException("RewardAdsManager has no rewarded video")).Show(),
        _ => throw new ArgumentOutOfRangeException(nameof(_adType), _adType, "not an ad provider"),
    };

    public bool HasReceivedReward() => _adType switch
    {
        AdType.OtherProviderA or AdType.OtherProviderB => false,
        AdType.AdMob => _adMobRewardVideo?.Rewarded ?? false,
        _ => throw new ArgumentOutOfRangeException(nameof(_adType), _adType, "not an ad provider"),
    };

    private void HandleAdMobClose() => OnAdClose?.Invoke();

    private void HandleAdMobRewarded() => OnAdRewarded?.Invoke();

    protected internal override void OnDestroy()
    {
        AdMobRewardVideo = null;
        base.OnDestroy();
    }
}
