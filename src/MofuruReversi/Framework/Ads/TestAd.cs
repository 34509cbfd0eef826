using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// What every test ad shares: a load that completes after the network's delay on the game clock
/// (failing when told to or while the device is offline), and events raised on the network's thread.
/// </summary>
internal abstract class TestAd : IAd
{
    private ITimer? _loadTimer;
    private volatile bool _loaded;

    protected TestAd(TestAdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    protected TestAdNetwork Network { get; }

    protected string AdUnitId { get; }

    protected bool Disposed { get; private set; }

    public bool IsLoaded => _loaded && !Disposed;

    protected abstract bool FailsLoads { get; }

    public void Load()
    {
        if (Disposed) return;
        _loadTimer?.Dispose();
        var delay = TimeSpan.FromSeconds(Math.Max(0, Network.Settings.LoadDelaySeconds));
        _loadTimer = Network.Host.Time.CreateTimer(_ => CompleteLoad(), null, delay, Timeout.InfiniteTimeSpan);
    }

    private void CompleteLoad()
    {
        if (Disposed) return;
        string? failure = FailsLoads ? "the test network was told to fail this load"
            : Network.Device.Reachability == NetworkReachability.NotReachable ? "no network connection"
            : null;
        if (failure is not null)
        {
            Network.Logger.LogDebug("test ad {Unit} failed to load: {Reason}", AdUnitId, failure);
            Network.Raise(() => FailedToLoad?.Invoke(failure));
            return;
        }
        _loaded = true;
        using (Network.Host.Enter()) OnLoaded();
        Network.Raise(() => Loaded?.Invoke());
    }

    /// <summary>On the main thread once loaded.</summary>
    protected virtual void OnLoaded() { }

    /// <summary>Uses up the loaded ad and raises the opening event; false when nothing is loaded.</summary>
    protected bool TakeForShow()
    {
        if (!IsLoaded) return false;
        _loaded = false;
        Network.Raise(() => Opening?.Invoke());
        return true;
    }

    protected void RaiseClosed() => Network.Raise(() => Closed?.Invoke());

    public virtual void Dispose()
    {
        Disposed = true;
        _loadTimer?.Dispose();
        _loadTimer = null;
    }
}
