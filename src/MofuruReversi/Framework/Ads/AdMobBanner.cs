/*
 * Keeps one bottom banner and replaces it on request. Awake copies the unit identifiers and the
 * mode, RequestBanner reads them when called and builds the ad, and OnDestroy releases it, so
 * RequestBanner has to run after Awake.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>The bottom banner, requested once at boot and kept for the whole run.</summary>
public sealed class AdMobBanner : SingletonComponent<AdMobBanner>
{
    public IBannerAd? bannerView { get; private set; }

    public bool testMode { get; set; }

    public string iOSAdUnitId { get; set; } = "";

    public string AndroidAdUnitId { get; set; } = "";

    private AdSettings Settings => Host.AppServices.GetRequiredService<AdSettings>();

    protected internal override void Awake()
    {
        testMode = AdMobConstants.IsAdMobTestMode;
        iOSAdUnitId = Settings.Production.iOS.BannerId;
        AndroidAdUnitId = Settings.Production.Android.BannerId;
    }

    public void RequestBanner()
    {
        var unitId = Settings.UnitId(testMode, ids => ids.BannerId, iOSAdUnitId, AndroidAdUnitId);
        // A repeated request releases the earlier banner first, since the property holds just one
        // and its reference is overwritten below.
        bannerView?.Dispose();
        var banner = Host.AppServices.GetRequiredService<IAdNetwork>()
            .CreateBanner(unitId, AdSize.AnchoredAdaptive(Canvas.ReferenceWidth), AdPosition.Bottom);
        // The network's thread: these only log.
        var log = Logger;
        // Handlers are attached before Load, so an event raised during loading finds them in
        // place.
        AdLogLines.Attach(banner, log, "banner");
        banner.Closed += () => log.LogInformation("HandleAdClosed event received");
        bannerView = banner;
        banner.Load();
    }

    protected internal override void OnDestroy()
    {
        bannerView?.Dispose();
        bannerView = null;
        base.OnDestroy();
    }
}
