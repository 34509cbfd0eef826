using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ads;

namespace MofuruReversi.Framework.Boot;

/// <summary>The other start-up hook before the first scene: the rewarded-ads manager comes up.</summary>
public static class BootApplication
{
    public static void OnBeforeSceneLoad()
    {
        var host = GameHost.Current;
        host.LoggerFactory.CreateLogger(typeof(BootApplication).FullName!).LogInformation("Before scene loaded");
        // No scene is loaded yet, so this makes a new manager without a video reference.
        RewardAdsManager.InstanceFor(host)?.Initialize();
    }
}
