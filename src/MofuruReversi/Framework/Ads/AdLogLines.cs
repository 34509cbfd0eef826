using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Ads;

/// <summary>The log lines the banner and the interstitial write for their network's events (on the network's thread).</summary>
internal static class AdLogLines
{
    public static void Attach(IAd ad, ILogger log, string kind)
    {
        ad.Loaded += () => log.LogInformation("HandleAdLoaded event received");
        ad.FailedToLoad += message =>
        {
            log.LogInformation("HandleFailedToReceiveAd event received with message: ");
            log.LogDebug("{Kind} load failure: {Message}", kind, message);
        };
        ad.Opening += () => log.LogInformation("HandleAdOpened event received");
    }
}
