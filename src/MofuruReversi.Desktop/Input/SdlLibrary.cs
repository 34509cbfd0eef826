using System.Runtime.InteropServices;

namespace MofuruReversi.Desktop.Input;

/// <summary>The SDL2 library MonoGame loaded for the window, for the few calls MonoGame does not wrap.</summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>The address of an SDL function, or zero when SDL cannot be found.</summary>
    public static IntPtr Export(string name) =>
        Handle.Value != IntPtr.Zero && NativeLibrary.TryGetExport(Handle.Value, name, out var p) ? p : IntPtr.Zero;

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        string[] dirs =
        [
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", $"{os}-{arch}", "native"),
            Path.Combine(AppContext.BaseDirectory, "runtimes", os, "native"),
        ];
        foreach (var name in names)
        {
            foreach (var dir in dirs)
            {
                var p = Path.Combine(dir, name);
                if (File.Exists(p) && NativeLibrary.TryLoad(p, out var h)) return h;
            }
            if (NativeLibrary.TryLoad(name, out var sys)) return sys;
        }
        return IntPtr.Zero;
    }
}
