using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Sound;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The full-screen ad shown when the player leaves a match. It loads when it starts and again
/// right after each close. The network's callbacks only set flags; <see cref="OnAdClose"/> is
/// raised by the frame step, on the main thread, in the first frame that sees the close.
/// </summary>
public sealed class AdMobInterstitial : Component
{
    private AdFlags<AdMobInterstitial> _flags = null!;
    private volatile bool _usedUp;

    public IInterstitialAd? interstitial { get; private set; }

    public bool testMode { get; set; }

    public string iOSAdUnitId { get; set; } = "";

    public string AndroidAdUnitId { get; set; } = "";

    /// <summary>Once per closed ad; callers subscribe before <see cref="Show"/> and unsubscribe in the handler.</summary>
    public event Action? OnAdClose;

    private AdSettings Settings { get; set; } = null!;
    private IAdNetwork _network = null!;
    private SoundPort _sound = null!;

    private void Construct(AdSettings settings, IAdNetwork network, SoundPort sound)
    {
        _sound = sound;
        Settings = settings;
        _network = network;
    }

    protected internal override void Awake()
    {
        _flags = AdFlags<AdMobInterstitial>.For(Host);
        _flags.closed = false;
        _flags.showed = false;
        OnAdClose = null;
        testMode = AdMobConstants.IsAdMobTestMode;
        iOSAdUnitId = Settings.Production.iOS.InterstitialId;
        AndroidAdUnitId = Settings.Production.Android.InterstitialId;
    }

    protected internal override void Start() => RequestInterstitial();

    private void RequestInterstitial()
    {
        var unitId = Settings.UnitId(testMode, ids => ids.InterstitialId, iOSAdUnitId, AndroidAdUnitId);
        var ad = _network.CreateInterstitial(unitId);
        var log = Logger;
        var flags = _flags;
        AdLogLines.Attach(ad, log, "interstitial");
        ad.Closed += () =>
        {
            log.LogInformation("HandleAdClosed event received");
            _usedUp = true;
            flags.closed = true;
            flags.showed = false;
        };
        interstitial = ad;
        ad.Load();
    }

    public bool IsLoaded() => interstitial is { IsLoaded: true };

    /// <summary>Shows the loaded ad with the sound suspended; false (and nothing changes) when none is loaded.</summary>
    public bool Show()
    {
        if (!IsLoaded()) return false;
        _flags.closed = false;
        _flags.showed = true;
        _sound.Suspend();
        interstitial!.Show();
        return true;
    }

    public bool IsShow() => _flags.showed;

    /// <summary>
    /// The callers' pattern: when an ad is loaded, show it and run <paramref name="onClose"/> once
    /// it closes (the handler unsubscribes itself first); false when none could be shown, so the
    /// caller acts at once.
    /// </summary>
    public bool ShowThen(Action onClose)
    {
        if (!IsLoaded()) return false;
        void Handler()
        {
            OnAdClose -= Handler;
            onClose();
        }
        OnAdClose += Handler;
        if (Show()) return true;
        OnAdClose -= Handler;
        return false;
    }

    protected internal override void Update()
    {
        if (_usedUp)
        {
            // The used ad goes and the next is asked for at once; the sound comes back.
            _usedUp = false;
            interstitial?.Dispose();
            RequestInterstitial();
            _sound.Resume();
        }
        if (_flags.closed)
        {
            _flags.closed = false;
            OnAdClose?.Invoke();
        }
    }

    protected internal override void OnDestroy()
    {
        interstitial?.Dispose();
        interstitial = null;
    }
}
