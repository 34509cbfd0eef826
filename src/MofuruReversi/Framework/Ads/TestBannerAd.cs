using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>A test banner, drawn at the bottom (or top) of the screen from its load until disposed.</summary>
internal sealed class TestBannerAd(TestAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    : TestAd(network, adUnitId), IBannerAd
{
    private GameObject? _view;

    protected override bool FailsLoads => Network.Settings.FailBannerLoads;

    protected override void OnLoaded()
    {
        if (_view is { IsDestroyed: false }) return;
        _view = TestAdViews.Banner(size, position);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_view is { IsDestroyed: false } view) GameObject.Destroy(view);
        _view = null;
    }
}
