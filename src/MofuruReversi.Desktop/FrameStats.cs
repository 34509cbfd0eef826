using System.Diagnostics;
using System.Text.Json;

namespace MofuruReversi.Desktop;

/// <summary>
/// Frame measurements for --stats: time to the first drawn frame, managed bytes allocated on the
/// main thread per frame, and the CPU time of Update + Draw per frame. Recording uses arrays
/// allocated up front, so measuring does not add allocations of its own.
/// </summary>
public sealed class FrameStats
{
    public const int SteadyWindow = 600;
    private const int Capacity = 60 * 60 * 30; // half an hour at 60 frames a second

    private readonly long[] _allocated = new long[Capacity];
    private readonly long[] _ticks = new long[Capacity];
    private readonly bool[] _drawn = new bool[Capacity];
    private int _count;
    private long _frameTicks;
    private long _frameBytes;
    private long _sectionStart;
    private long _sectionBytes;

    public int Frames => _count;

    public double? FirstFrameMs { get; private set; }

    public double? ProcessStartToFirstFrameMs { get; private set; }

    public void BeginSection()
    {
        _sectionBytes = GC.GetAllocatedBytesForCurrentThread();
        _sectionStart = Stopwatch.GetTimestamp();
    }

    public void EndSection()
    {
        _frameTicks += Stopwatch.GetTimestamp() - _sectionStart;
        _frameBytes += GC.GetAllocatedBytesForCurrentThread() - _sectionBytes;
    }

    /// <summary>
    /// Closes a frame after its Draw, or after its Update when nothing changed and it was not
    /// drawn; <paramref name="sinceMain"/> is the time since Main began.
    /// </summary>
    public void EndFrame(TimeSpan sinceMain, bool drawn = true)
    {
        if (FirstFrameMs is null && drawn)
        {
            FirstFrameMs = sinceMain.TotalMilliseconds;
            try
            {
                using var p = Process.GetCurrentProcess();
                ProcessStartToFirstFrameMs = (DateTime.Now - p.StartTime).TotalMilliseconds;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                ProcessStartToFirstFrameMs = null;
            }
        }
        if (_count < Capacity)
        {
            _allocated[_count] = _frameBytes;
            _ticks[_count] = _frameTicks;
            _drawn[_count] = drawn;
            _count++;
        }
        _frameBytes = 0;
        _frameTicks = 0;
    }

    /// <summary>The measurements as JSON; the steady window is the last 600 frames.</summary>
    public string ToJson()
    {
        int n = Math.Min(SteadyWindow, _count);
        int start = _count - n;
        long bytes = 0, maxBytes = 0;
        int allocating = 0;
        var ms = new double[n];
        for (int i = 0; i < n; i++)
        {
            long b = _allocated[start + i];
            bytes += b;
            maxBytes = Math.Max(maxBytes, b);
            if (b > 0) allocating++;
            ms[i] = _ticks[start + i] * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(ms);
        var all = new double[_count];
        for (int i = 0; i < _count; i++) all[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
        Array.Sort(all);
        // Frames that were drawn (the others found nothing changed and only looked at input).
        var drawnMs = new List<double>();
        long drawnBytes = 0;
        for (int i = 0; i < _count; i++)
            if (_drawn[i])
            {
                drawnMs.Add(_ticks[i] * 1000.0 / Stopwatch.Frequency);
                drawnBytes += _allocated[i];
            }
        var drawnSorted = drawnMs.Skip(Math.Min(drawnMs.Count / 10, 30)).Order().ToArray(); // not the start-up frames
        var gc = GC.GetGCMemoryInfo();
        long committed = gc.TotalCommittedBytes, heap = gc.HeapSizeBytes, fragmented = gc.FragmentedBytes;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long live = GC.GetTotalMemory(forceFullCollection: true); // after the counts: this collection is the measurement's own
        var doc = new
        {
            processStartToFirstFrameMs = ProcessStartToFirstFrameMs,
            mainToFirstFrameMs = FirstFrameMs,
            frames = _count,
            steadyWindow = new
            {
                frames = n,
                firstFrameIndex = start,
                allocatedBytesTotal = bytes,
                allocatedBytesPerFrame = n == 0 ? 0 : (double)bytes / n,
                framesThatAllocated = allocating,
                maxBytesInOneFrame = maxBytes,
                updateDrawMsMedian = Percentile(ms, 0.5),
                updateDrawMsP99 = Percentile(ms, 0.99),
                updateDrawMsMax = n == 0 ? 0 : ms[^1],
            },
            allFrames = new
            {
                updateDrawMsMedian = Percentile(all, 0.5),
                updateDrawMsP99 = Percentile(all, 0.99),
                allocatedBytesPerFrame = _count == 0 ? 0 : (double)_allocated.AsSpan(0, _count).ToArray().Sum() / _count,
            },
            drawnFrames = new
            {
                frames = drawnMs.Count,
                skippedFrames = _count - drawnMs.Count,
                updateDrawMsMedian = Percentile(drawnSorted, 0.5),
                updateDrawMsP99 = Percentile(drawnSorted, 0.99),
                allocatedBytesPerFrame = drawnMs.Count == 0 ? 0 : (double)drawnBytes / drawnMs.Count,
            },
            managedMemory = new { heapSizeBytes = heap, committedBytes = committed, fragmentedBytes = fragmented, liveBytes = live },
            gcCollections = new { gen0, gen1, gen2 },
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }

    private static double Percentile(double[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos), hi = (int)Math.Ceiling(pos);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
