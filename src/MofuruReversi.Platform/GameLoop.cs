using Microsoft.Extensions.Logging;

namespace MofuruReversi.Platform;

/// <summary>
/// One frame: advance the clock (firing due timers), drain the main-thread queue, handle input,
/// run Start/Update/LateUpdate, tick frame-based streams, then carry out a requested scene load.
/// While a frame runs, the loop's <see cref="SynchronizationContext"/> is current, so an
/// <c>await</c> inside game code resumes on the main thread in a later drain.
/// </summary>
public sealed class GameLoop
{
    private readonly GameHost _host;
    private readonly WorkQueue _queue = new();
    private int _mainThreadId = -1;

    internal GameLoop(GameHost host)
    {
        _host = host;
        SynchronizationContext = new LoopSynchronizationContext(this);
    }

    public SynchronizationContext SynchronizationContext { get; }

    public long FrameCount { get; private set; }

    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public void Post(Action action) => _queue.Enqueue(new QueuedWork(static s => ((Action)s!)(), action));

    public void Post(SendOrPostCallback callback, object? state) => _queue.Enqueue(new QueuedWork(callback, state));

    public int QueuedWorkCount => _queue.Count;

    /// <summary>Runs one frame that covers <paramref name="delta"/> of game time.</summary>
    public void Tick(TimeSpan delta)
    {
        using var _ = _host.Enter();
        _mainThreadId = Environment.CurrentManagedThreadId;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(SynchronizationContext);
        try
        {
            DeltaTime = (float)delta.TotalSeconds;
            if (_host.RealTimeClock) _host.Time.AdvanceTo(TimeProvider.System.GetUtcNow());
            else _host.Time.Advance(delta);
            Drain();
            _host.Input.ProcessQueued();
            _host.Lifecycle.RunFrame();
            _host.FrameProvider.Run(FrameCount);
            _host.SceneManager.RunPendingLoad();
            FrameCount++;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    private void Drain()
    {
        // Work posted while draining runs in this drain too, so a chain of continuations finishes
        // within the frame; the bound only stops a runaway self-posting loop.
        for (int i = 0; i < 100_000 && _queue.TryDequeue(out var w); i++)
        {
            try { w.Callback(w.State); }
            catch (SaveFailedException)
            {
                // Already told where the save failed.
            }
            catch (Exception e) when (!_host.RethrowComponentExceptions)
            {
                _host.LoggerFactory.CreateLogger("Platform.GameLoop").LogError(e, "main-thread work failed");
            }
        }
    }
}
