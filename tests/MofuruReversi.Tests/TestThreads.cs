using System.Runtime.CompilerServices;

namespace MofuruReversi.Tests;

internal static class TestThreads
{
    // Tests run side by side and many block a pool thread while they wait (for a server, a
    // search, a condition). The pool adds threads only slowly, so a timer or a search of another
    // test could wait seconds for one (a 300 ms handshake time-out was seen firing after 4.5 s).
    [ModuleInitializer]
    internal static void KeepEnoughPoolThreads()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
