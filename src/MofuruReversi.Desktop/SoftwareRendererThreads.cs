using System.Runtime.InteropServices;

namespace MofuruReversi.Desktop;

/// <summary>
/// Mesa's software rasterizer starts a thread per core; for a window of this size four are as
/// fast, and fewer threads to wake cost far less on an idle or unfocused window. Hardware drivers
/// ignore the variable; a value the player set is kept.
/// </summary>
internal static class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    public const int Threads = 4;

    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is { Length: > 0 }) return;
        // The native environment, which Mesa reads when the window's context is made; .NET's own
        // setter only changes its managed copy.
        _ = setenv(Variable, Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
    }

    [DllImport("libc", CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int setenv(string name, string value, int overwrite);
}
