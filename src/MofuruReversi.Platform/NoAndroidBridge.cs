namespace MofuruReversi.Platform;

/// <summary>The bridge of every non-Android build: there is no Java runtime to reach.</summary>
public sealed class NoAndroidBridge : IAndroidBridge
{
    public IAndroidObject GetCurrentActivity() =>
        throw new PlatformNotSupportedException("no Android runtime on this platform");

    public IAndroidObject FindClass(string className) =>
        throw new PlatformNotSupportedException("no Android runtime on this platform");
}
