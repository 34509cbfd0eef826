namespace MofuruReversi.Platform;

/// <summary>
/// An advertising network. Like a real network's SDK, it may raise every ad event on a thread
/// of its own: handlers must not touch the game, only note what happened.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network for <paramref name="appId"/>; <paramref name="onComplete"/> follows on any thread.</summary>
    void Initialize(string appId, Action onComplete);

    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

public enum AdPosition { Top = 0, Bottom = 1 }

/// <summary>A banner's size in canvas units.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    /// <summary>The anchored adaptive banner for a portrait screen of <paramref name="width"/> units.</summary>
    public static AdSize AnchoredAdaptive(float width) => new(width, MathF.Round(width * 0.148f));
}

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>One ad object of the network: loaded once, shown at most once, then disposed.</summary>
public interface IAd : IDisposable
{
    event Action? Loaded;

    /// <summary>The load failed; carries the network's message.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    bool IsLoaded { get; }

    /// <summary>Starts loading; the outcome arrives as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load();
}

/// <summary>A banner: the network draws it at its place once loaded, until disposed.</summary>
public interface IBannerAd : IAd;

/// <summary>A full-screen ad the player closes.</summary>
public interface IInterstitialAd : IAd
{
    /// <summary>Shows the loaded ad (main thread); nothing happens when none is loaded.</summary>
    void Show();
}

/// <summary>A full-screen video that grants a reward when watched to the end.</summary>
public interface IRewardedAd : IInterstitialAd
{
    event Action<AdReward>? UserEarnedReward;
}
