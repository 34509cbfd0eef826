using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>Starts the ad network before the first scene loads.</summary>
public sealed class AdMobInitializer : SingletonComponent<AdMobInitializer>
{
    /// <summary>Runs once per game, before the first scene (the game's start calls it).</summary>
    public static void Initialize()
    {
        var host = GameHost.Current;
        host.LoggerFactory.CreateLogger<AdMobInitializer>().LogInformation("AdMobInitializer.Initialize");
        var settings = host.AppServices.GetRequiredService<AdSettings>();
        host.AppServices.GetRequiredService<IAdNetwork>().Initialize(AppId(settings, AdMobConstants.IsAdMobTestMode), static () => { });
    }

    /// <summary>The app identifier of this platform in the given mode.</summary>
    public static string AppId(AdSettings settings, bool testMode) => settings.For(testMode).AppId;
}
