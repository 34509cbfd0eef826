using System.Collections.Concurrent;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// A stand-in for the game's main thread: one thread draining a queue in order, with a
/// synchronization context that posts to it. Exceptions that reach the queue are kept, so a
/// test can assert that nothing escaped into the loop.
/// </summary>
public sealed class MainThread : IDisposable
{
    private readonly BlockingCollection<Action> _queue = [];
    private readonly Thread _thread;

    public MainThread()
    {
        Context = new QueueContext(this);
        _thread = new Thread(Pump) { IsBackground = true, Name = "test main thread" };
        _thread.Start();
    }

    public SynchronizationContext Context { get; }

    public int ThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == _thread.ManagedThreadId;

    /// <summary>Exceptions that escaped a queued item.</summary>
    public ConcurrentQueue<Exception> Escaped { get; } = new();

    public void Post(Action action) => _queue.Add(action);

    public T Invoke<T>(Func<T> function)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(() =>
        {
            try
            {
                done.SetResult(function());
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        });
        return done.Task.WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
    }

    public void Invoke(Action action) => Invoke(() =>
    {
        action();
        return 0;
    });

    public void Dispose()
    {
        _queue.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Pump()
    {
        SynchronizationContext.SetSynchronizationContext(Context);
        foreach (var action in _queue.GetConsumingEnumerable())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Escaped.Enqueue(e);
            }
        }
    }

    private sealed class QueueContext(MainThread owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state) => owner.Invoke(() => d(state));

        public override SynchronizationContext CreateCopy() => this;
    }
}
