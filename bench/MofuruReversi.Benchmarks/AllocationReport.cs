using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// Managed bytes allocated per <see cref="AI.Think(Board, int)"/> call and per searched position, measured
/// with the thread's allocation counter, so that a search that allocates per node shows up at once.
/// </summary>
public static class AllocationReport
{
    public static void Run(TextWriter output)
    {
        const int calls = 200;
        output.WriteLine($"{"case",-12} {"nodes/call",12} {"bytes/call",12} {"bytes/node",12}");
        foreach (var c in ThinkCase.All())
        {
            AI.Think(c.Board, c.Level, out long nodes);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++)
            {
                AI.Think(c.Board, c.Level, out nodes);
            }

            double perCall = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / calls;
            string perNode = nodes == 0 ? "-" : (perCall / nodes).ToString("F4");
            output.WriteLine($"{c,-12} {nodes,12} {perCall,12:F1} {perNode,12}");
        }
    }
}
