using R3;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>Records what a notification stream publishes, and on which thread.</summary>
public sealed class Recorder<T>
{
    private readonly List<T> _values = [];
    private readonly MainThread _main;
    private int _offMainThread;

    /// <summary>Subscribes on the main thread.</summary>
    public Recorder(MainThread main, Observable<T> stream)
    {
        _main = main;
        main.Invoke(() => stream.Subscribe(Add));
    }

    public IReadOnlyList<T> Values
    {
        get
        {
            lock (_values)
            {
                return [.. _values];
            }
        }
    }

    public int Count => Values.Count;

    /// <summary>How many values arrived on a thread other than the main one.</summary>
    public int OffMainThread => Volatile.Read(ref _offMainThread);

    public Task WaitFor(int count, TimeSpan timeout, string what) =>
        Eventually.Until(() => Count >= count, timeout, $"{what}: {count} value(s), have {Count}");

    private void Add(T value)
    {
        if (!_main.IsCurrent)
        {
            Interlocked.Increment(ref _offMainThread);
        }

        lock (_values)
        {
            _values.Add(value);
        }
    }
}
