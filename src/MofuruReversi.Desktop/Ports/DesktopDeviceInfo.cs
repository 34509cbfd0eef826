using System.Globalization;
using System.Net.NetworkInformation;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Ports;

/// <summary>The system language (the UI culture, or LANG when the runtime has no culture), the OS and whether a network is up.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly TimeProvider _time;
    private NetworkReachability _reachability;
    private long _checkedAt = long.MinValue;

    public DesktopDeviceInfo(TimeProvider time, string? uiCulture = null, Func<string, string?>? environment = null)
    {
        _time = time;
        SystemLanguage = ResolveLanguage(uiCulture ?? CultureInfo.CurrentUICulture.Name, environment ?? Environment.GetEnvironmentVariable);
        OperatingSystem = System.OperatingSystem.IsWindows() ? "Windows" : System.OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    }

    public string SystemLanguage { get; }

    public string OperatingSystem { get; }

    public NetworkReachability Reachability
    {
        get
        {
            // Asking the OS costs a system call; once every two seconds is plenty.
            long now = _time.GetTimestamp();
            if (_checkedAt == long.MinValue || _time.GetElapsedTime(_checkedAt, now) > TimeSpan.FromSeconds(2))
            {
                _checkedAt = now;
                _reachability = NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            return _reachability;
        }
    }

    /// <summary>The culture name, or one made from LC_ALL / LC_MESSAGES / LANG ("ja_JP.UTF-8" → "ja-JP").</summary>
    public static string ResolveLanguage(string cultureName, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(cultureName)) return cultureName;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (string.IsNullOrWhiteSpace(v) || v is "C" or "POSIX") continue;
            var code = v.Split('.', '@')[0].Replace('_', '-');
            if (code.Length >= 2 && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return code;
        }
        return "en-US";
    }
}
