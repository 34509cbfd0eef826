using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using MofuruReversi.Desktop.Input;

namespace MofuruReversi.Desktop;

/// <summary>The displays as SDL sees them (MonoGame does not say where its screens are).</summary>
internal static class SdlDisplays
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int X, Y, W, H;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetCountFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetBoundsFn(int displayIndex, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowDisplayIndexFn(IntPtr window);

    /// <summary>
    /// Each display's area less panels and docks (its whole area where SDL cannot tell), the
    /// primary display first; empty when SDL cannot say.
    /// </summary>
    public static IReadOnlyList<Rectangle> UsableAreas()
    {
        var count = SdlLibrary.Export("SDL_GetNumVideoDisplays");
        if (count == IntPtr.Zero) return [];
        int n = Marshal.GetDelegateForFunctionPointer<GetCountFn>(count)(); // negative before video is up
        var areas = new List<Rectangle>();
        for (int i = 0; i < n; i++)
            if ((Read("SDL_GetDisplayUsableBounds", i) ?? Bounds(i)) is { } area) areas.Add(area);
        return areas;
    }

    /// <summary>Each display's whole area, the primary first; empty when SDL cannot say.</summary>
    public static IReadOnlyList<Rectangle> AllBounds()
    {
        var count = SdlLibrary.Export("SDL_GetNumVideoDisplays");
        if (count == IntPtr.Zero) return [];
        int n = Marshal.GetDelegateForFunctionPointer<GetCountFn>(count)();
        var all = new List<Rectangle>();
        for (int i = 0; i < n; i++)
            if (Bounds(i) is { } b) all.Add(b);
        return all;
    }

    /// <summary>The whole area of the display the window is on, or null when SDL cannot say.</summary>
    public static Rectangle? BoundsOf(IntPtr window)
    {
        var index = SdlLibrary.Export("SDL_GetWindowDisplayIndex");
        if (index == IntPtr.Zero || window == IntPtr.Zero) return null;
        return Bounds(Marshal.GetDelegateForFunctionPointer<GetWindowDisplayIndexFn>(index)(window));
    }

    private static Rectangle? Bounds(int display) => Read("SDL_GetDisplayBounds", display);

    private static Rectangle? Read(string function, int display)
    {
        var p = SdlLibrary.Export(function);
        if (p == IntPtr.Zero || display < 0) return null;
        return Marshal.GetDelegateForFunctionPointer<GetBoundsFn>(p)(display, out var r) == 0 && r.W > 0 && r.H > 0
            ? new Rectangle(r.X, r.Y, r.W, r.H)
            : null;
    }
}
