/*
 * Shows a loaded ad on a TestAdScreen and turns the player's close into the ad's closed event.
 * Subclasses supply the duration and kind, and may react when the countdown ends.
 */
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>A test ad that covers the whole screen until the player closes it.</summary>
internal abstract class TestFullScreenAd(TestAdNetwork network, string adUnitId) : TestAd(network, adUnitId), IInterstitialAd
{
    private GameObject? _screen;

    protected abstract bool Rewarded { get; }

    protected abstract double Seconds { get; }

    public void Show()
    {
        // Each load pays for one showing; without one, nothing opens.
        if (!TakeForShow()) return;
        var name = Rewarded ? TestAdNetwork.RewardedObjectName : TestAdNetwork.InterstitialObjectName;
        var screen = TestAdViews.FullScreen(name, Rewarded);
        screen.Duration = (float)Seconds;
        screen.Finished += OnWatched;
        screen.Closed += () =>
        {
            RemoveScreen();
            RaiseClosed();
        };
        _screen = screen.GameObject;
        // Begin comes last because its first refresh already reads Duration.
        screen.Begin();
    }

    /// <summary>The countdown ran out (main thread).</summary>
    protected virtual void OnWatched() { }

    private void RemoveScreen()
    {
        if (_screen is { IsDestroyed: false } s) GameObject.Destroy(s);
        _screen = null;
    }

    /// <summary>
    /// Takes down an open screen without raising the closed event.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        RemoveScreen();
    }
}
