namespace MofuruReversi.Framework.Ads;

/// <summary>A full-screen test ad whose close button appears after a short wait.</summary>
internal sealed class TestInterstitialAd(TestAdNetwork network, string adUnitId) : TestFullScreenAd(network, adUnitId)
{
    protected override bool FailsLoads => Network.Settings.FailInterstitialLoads;

    protected override bool Rewarded => false;

    protected override double Seconds => Network.Settings.InterstitialCloseDelaySeconds;
}
