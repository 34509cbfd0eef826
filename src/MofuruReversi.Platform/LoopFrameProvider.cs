/*
 * Keeps R3's frame work items between frames: Register adds them under the lock, and Run takes the
 * waiting list, advances each item once and keeps those whose MoveNext returns true.
 */
using R3;

namespace MofuruReversi.Platform;

/// <summary>R3's frame source, ticked once per frame by the loop.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly Lock _lock = new();
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _running = new();
    private long _frame;

    public override long GetFrameCount() => _frame;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_lock) _items.Add(callback);
    }

    internal void Run(long frame)
    {
        _frame = frame;
        lock (_lock)
        {
            if (_items.Count == 0) return;
            _running.AddRange(_items);
            _items.Clear();
        }
        // Runs outside the lock; items registered meanwhile wait for the next frame.
        foreach (var item in _running)
            if (item.MoveNext(frame))
                lock (_lock) _items.Add(item);
        _running.Clear();
    }
}
