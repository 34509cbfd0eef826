/*
 * Routes work for the main thread into GameLoop's queue: Post only queues it, while Send blocks
 * its caller until the callback has run.
 */
using System.Collections.Concurrent;

namespace MofuruReversi.Platform;

/// <summary>Posts continuations to the frame loop's queue, which runs them on the main thread.</summary>
internal sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly GameLoop _loop;

    public LoopSynchronizationContext(GameLoop loop) => _loop = loop;

    public override void Post(SendOrPostCallback d, object? state) => _loop.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        // On the main thread, waiting for the queue that this same thread empties would never end,
        // so the callback runs directly.
        if (_loop.IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _loop.Post(_ =>
        {
            // The error is kept for the sender, and Set runs in either case, or the sender would
            // wait forever.
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error is not null) throw new InvalidOperationException("callback on the main thread failed", error);
    }

    public override SynchronizationContext CreateCopy() => this;
}

/// <summary>A queued main-thread work item.</summary>
internal readonly record struct QueuedWork(SendOrPostCallback Callback, object? State);

internal sealed class WorkQueue : ConcurrentQueue<QueuedWork>;
