using System.Runtime.InteropServices;
using MofuruReversi.Desktop.Input;

namespace MofuruReversi.Desktop;

/// <summary>
/// The window needs a real display. Without one the window library would fall back to drawing
/// into memory, and the game would run on with nobody able to see it.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found; start the game in a desktop session (DISPLAY or WAYLAND_DISPLAY must be set and reachable).";

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHint([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    private static bool UsesX11OrWayland => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The message when there is plainly no display to open a window on; null otherwise.</summary>
    public static string? Problem()
    {
        if (!UsesX11OrWayland || Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is { Length: > 0 }) return null;
        bool x11 = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 };
        bool wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 };
        return x11 || wayland ? null : NoDisplayMessage;
    }

    /// <summary>
    /// Lets the window library try only the real display drivers (unless the player chose one),
    /// so a display that cannot be reached fails the start instead of drawing off screen.
    /// </summary>
    public static void KeepToRealDisplays()
    {
        if (!UsesX11OrWayland || Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is { Length: > 0 }) return;
        var p = SdlLibrary.Export("SDL_SetHint");
        if (p != IntPtr.Zero) Marshal.GetDelegateForFunctionPointer<SetHint>(p)("SDL_VIDEODRIVER", "x11,wayland");
    }

    /// <summary>Whether a failure to create the window or its graphics came from having no display.</summary>
    public static bool IsNoDisplay(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            var m = x.Message;
            if (x is Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException
                || m.Contains("video", StringComparison.OrdinalIgnoreCase)
                || m.Contains("display", StringComparison.OrdinalIgnoreCase)
                || m.Contains("window", StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }
}
