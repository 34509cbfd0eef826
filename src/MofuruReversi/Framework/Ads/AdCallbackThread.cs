using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// The thread the test network raises its events on, as a real network's SDK does: off the
/// game's main thread, one event after another in the order they happened.
/// </summary>
internal sealed class AdCallbackThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly ILogger _logger;
    private readonly Thread _thread;
    private int _pending;

    public AdCallbackThread(ILogger logger)
    {
        _logger = logger;
        _thread = new Thread(Run) { IsBackground = true, Name = "ad callbacks" };
        _thread.Start();
    }

    /// <summary>Events queued or running.</summary>
    public int Pending => Volatile.Read(ref _pending);

    public void Raise(Action callback)
    {
        Interlocked.Increment(ref _pending);
        if (!_work.TryAdd(callback)) Interlocked.Decrement(ref _pending);
    }

    private void Run()
    {
        foreach (var callback in _work.GetConsumingEnumerable())
        {
            try { callback(); }
            catch (Exception e) { _logger.LogError(e, "an ad event handler failed"); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }

    public void Dispose() => _work.CompleteAdding();
}
