using System.Diagnostics;
using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// Single-threaded perft from the 8 × 8 start at the deep depths, timed directly: BenchmarkDotNet's
/// warm-up and pilot phases would run a depth-11 count dozens of times. Each depth is run after a
/// warm-up and reported as the best and median of several runs, with the bytes the runs allocated.
/// </summary>
public static class PerftReport
{
    public static void Run(TextWriter output, int[] depths, int runs)
    {
        // Promote the counting code to its final tier before anything is timed.
        for (int i = 0; i < 30; i++)
        {
            Perft.Count(new Board(), 7);
        }

        output.WriteLine($"{"depth",5} {"leaves",12} {"best ms",9} {"median ms",10} {"bytes",7}");
        foreach (int depth in depths)
        {
            var times = new double[runs];
            long leaves = 0;
            var board = new Board();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int r = 0; r < runs; r++)
            {
                long start = Stopwatch.GetTimestamp();
                leaves = Perft.Count(board, depth);
                times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            output.WriteLine($"{depth,5} {leaves,12} {times[0],9:F1} {times[runs / 2],10:F1} {bytes,7}");
        }
    }
}
