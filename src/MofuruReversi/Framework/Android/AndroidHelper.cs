using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Android;

/// <summary>Facts about the Android runtime: whether this is an Android build, and its API level.</summary>
public static class AndroidHelper
{
    /// <summary>The API level once read (per game), −1 before.</summary>
    public static int sdkVersion => State.For(GameHost.Current).SdkVersion;

    public static bool IsAndroid() => GameHost.Current.AppServices.GetRequiredService<IDeviceInfo>().OperatingSystem == "Android";

    /// <summary>The API level from the system's description, read once and kept.</summary>
    public static int GetAndroidSDKVersion()
    {
        var host = GameHost.Current;
        var state = State.For(host);
        if (state.SdkVersion < 0)
            state.SdkVersion = ParseSdkVersion(host.AppServices.GetRequiredService<IDeviceInfo>().OperatingSystemDescription);
        return state.SdkVersion;
    }

    /// <summary>The three characters after the first "-", as an integer (blanks around it allowed).</summary>
    public static int ParseSdkVersion(string description)
    {
        int dash = description.IndexOf('-', StringComparison.Ordinal);
        if (dash < 0) throw new FormatException($"no API level in \"{description}\"");
        var digits = description.Substring(dash + 1, Math.Min(3, description.Length - dash - 1));
        return int.Parse(digits, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture);
    }

    private sealed class State
    {
        public int SdkVersion = -1;

        public static State For(GameHost host)
        {
            var state = host.GetStatic<State>();
            if (state is null) host.SetStatic(state = new State());
            return state;
        }
    }
}
