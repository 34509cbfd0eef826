using System.Runtime;
using System.Runtime.InteropServices;

namespace MofuruReversi.Desktop;

/// <summary>
/// Gives back what start-up left behind once the first screens' pictures are on the graphics
/// card: the pixel arrays read and uploaded are garbage in the large-object heap (collected only
/// by a full collection, which a quiet game may not see for minutes), and the C heap keeps the
/// staging memory the driver freed. One compacting full collection and a trim, once.
/// </summary>
internal static class MemorySettle
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MallocTrim(nuint pad);

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            if (NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim))
                Marshal.GetDelegateForFunctionPointer<MallocTrim>(trim)(0);
        }
    }
}
