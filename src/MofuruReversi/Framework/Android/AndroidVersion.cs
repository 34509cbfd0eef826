/*
 * Asks the current activity's package manager for this package's info and reads the version code
 * from it. The parameterless overload takes the bridge and a logger from the current game host,
 * then hands over to the one doing the work.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Android;

/// <summary>The Android package's version code, read through the Android bridge.</summary>
public static class AndroidVersion
{
    /// <returns>the version code, or −1 when it cannot be read (logged).</returns>
    public static int GetVersionCode()
    {
        var host = GameHost.Current;
        return GetVersionCode(host.AppServices.GetRequiredService<IAndroidBridge>(), host.LoggerFactory.CreateLogger(typeof(AndroidVersion).FullName!));
    }

    public static int GetVersionCode(IAndroidBridge bridge, ILogger logger)
    {
        // Declared outside the try so that finally can release whatever was obtained; a step that
        // was not reached leaves its variable null.
        IAndroidObject? activity = null, packageManager = null, packageInfo = null;
        try
        {
            activity = bridge.GetCurrentActivity();
            packageManager = activity.CallObject("getPackageManager");
            var packageName = activity.Call<string>("getPackageName");
            packageInfo = packageManager.CallObject("getPackageInfo", packageName, 0);
            return packageInfo.GetField<int>("versionCode");
        }
        catch (Exception e)
        {
            // Any failure in the bridge calls ends here, so callers must treat -1 as unknown
            // rather than as a version.
            logger.LogError("Failed to get Android build version: {Message}", e.Message);
            return -1;
        }
        finally
        {
            packageInfo?.Dispose();
            packageManager?.Dispose();
            activity?.Dispose();
        }
    }
}
