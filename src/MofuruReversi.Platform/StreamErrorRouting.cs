using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Platform;

/// <summary>
/// A subscriber that throws (a click handler, a key handler) is caught by the reactive library,
/// which would print it to the console. It goes to the log of the game running on the thread
/// instead, with its stack, like a failing component; the stream carries on.
/// </summary>
internal static class StreamErrorRouting
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e =>
        {
            // Already told where the save failed.
            if (e is SaveFailedException) return;
            if (GameHost.CurrentOrNull is { } host)
                host.LoggerFactory.CreateLogger("Platform.Streams").LogError(e, "a subscriber failed");
            else
                Console.Error.WriteLine($"a subscriber failed: {e.GetType().Name}: {e.Message}");
        });
    }
}
