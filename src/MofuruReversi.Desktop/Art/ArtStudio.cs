using System.Collections.Concurrent;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Prepares the game's pictures on worker threads from the moment the program starts, in the
/// order the first screens need them: read from the cache when an entry is there, else painted
/// (and stored for the next start). Pictures with words wait for the fonts, the others do not.
/// Whoever needs a picture first takes it: a picture still being prepared is waited for, one
/// not started yet is prepared by the caller — never twice. Pictures that follow the window are
/// prepared per size, when a size is first asked for.
/// </summary>
public sealed class ArtStudio : IDisposable
{
    // What the title and the match screen show first.
    private static readonly string[] FirstNeeded =
    [
        Framework.Ui.SpriteNames.Mofuru, Framework.Ui.SpriteNames.LogoJp, Framework.Ui.SpriteNames.LogoEn,
        Framework.Ui.SpriteNames.HeartFull, Framework.Ui.SpriteNames.HeartEmpty, Framework.Ui.SpriteNames.SpeechBubble,
        Framework.Ui.SpriteNames.DiskBlack, Framework.Ui.SpriteNames.DiskWhite, Framework.Ui.SpriteNames.MarkerYou,
        Framework.Ui.SpriteNames.TurnYouJp, Framework.Ui.SpriteNames.TurnCpuJp, Framework.Ui.SpriteNames.TurnBlackJp, Framework.Ui.SpriteNames.TurnWhiteJp,
        Framework.Ui.SpriteNames.TurnYouWhiteJp, Framework.Ui.SpriteNames.TurnCpuWhiteJp,
        Framework.Ui.SpriteNames.IconMenu,
    ];

    private readonly Task<TextPainter> _text;
    private readonly ArtCache? _cache;
    private readonly ConcurrentDictionary<string, Lazy<MipChain?>> _jobs = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(string, int, int), Lazy<MipChain>> _sized = new();
    private readonly ConcurrentQueue<string> _queue = new();
    private readonly ConcurrentQueue<string> _later = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _sizedPainting = new(1, 1);

    /// <summary>What a job whose size was left before it began comes to; nobody takes it.</summary>
    private static readonly MipChain Superseded = MipChain.FromLevels(1, 1, [new byte[4]]);
    private readonly List<Task> _workers = new();
    private readonly ConcurrentBag<Task> _storing = new();
    private int _painted, _loaded;

    /// <param name="initialCanvas">The first window's canvas size in pixels, for the pictures that follow the window.</param>
    public ArtStudio(Task<TextPainter> text, ArtCache? cache = null, (int Width, int Height)? initialCanvas = null)
    {
        _text = text;
        _cache = cache;
        if (initialCanvas is { } c)
        {
            var size = SizeFor(c.Width, c.Height);
            foreach (var name in Artwork.Names)
                if (Artwork.FollowsWindow(name)) _ = SizedJob(name, size.Width, size.Height);
        }
        foreach (var name in FirstNeeded) Enqueue(name);
        // The rest is only made sure of: painted into the cache when it is not there, and read back when a screen asks.
        foreach (var name in Artwork.Names)
            if (!_jobs.ContainsKey(name) && !Artwork.FollowsWindow(name)) _later.Enqueue(name);
    }

    public void Start(int workers)
    {
        for (int i = 0; i < workers; i++) _workers.Add(Task.Run(Work));
        foreach (var job in _sized.Values) _workers.Add(Task.Run(() => _ = job.Value));
    }

    public bool Done => _queue.IsEmpty && _workers.TrueForAll(static w => w.IsCompleted);

    /// <summary>Waits for pictures still being written to the cache (tests, and a clean exit).</summary>
    public void Flush(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        // Workers start new stores while they run: wait until a pass finds nothing still running.
        while (true)
        {
            var pending = _workers.Concat(_storing).Where(static t => !t.IsCompleted).ToArray();
            var left = deadline - DateTime.UtcNow;
            if (pending.Length == 0 || left <= TimeSpan.Zero) return;
            try { Task.WaitAll(pending, left); }
            catch (AggregateException) { }
        }
    }

    /// <summary>Pictures that follow the window prepared or being prepared and not yet taken.</summary>
    internal int SizedWaiting => _sized.Count;

    /// <summary>Pictures painted so far, and pictures read from the cache.</summary>
    public (int Painted, int Loaded) Counts => (Volatile.Read(ref _painted), Volatile.Read(ref _loaded));

    /// <summary>The largest side a picture that follows the window is painted at; a larger canvas shows it scaled up.</summary>
    public const int MaxSizedSide = 2160;

    /// <summary>
    /// The size a picture that follows the window is painted at for a canvas of this many pixels:
    /// rounded up to steps of 90 × 160, so resizing by a little paints nothing new; a canvas with a
    /// side over <see cref="MaxSizedSide"/> is first scaled down to it, keeping its shape.
    /// </summary>
    public static (int Width, int Height) SizeFor(float width, float height)
    {
        if (!float.IsFinite(width) || !float.IsFinite(height)) width = height = MaxSizedSide;
        float over = MathF.Max(width, height) / (MaxSizedSide - 160);
        if (over > 1)
        {
            width /= over;
            height /= over;
        }
        return (Math.Max(90, (int)MathF.Ceiling(width / 90f - 0.01f) * 90), Math.Max(160, (int)MathF.Ceiling(height / 160f - 0.01f) * 160));
    }

    /// <summary>The picture prepared for <paramref name="name"/>, or null for a name that has no painter.</summary>
    public MipChain? Take(string name) => Job(name).Value;

    /// <summary>A picture that follows the window, at a size from <see cref="SizeFor"/>; waits for it.</summary>
    public MipChain TakeSized(string name, int width, int height)
    {
        var chain = SizedJob(name, width, height).Value;
        _sized.TryRemove((name, width, height), out _);
        return chain;
    }

    /// <summary>
    /// A picture that follows the window when it is ready; otherwise starts preparing it on a
    /// worker and returns false, so the caller keeps showing the size it has meanwhile.
    /// </summary>
    public bool TryTakeSized(string name, int width, int height, out MipChain? chain)
    {
        var job = SizedJob(name, width, height);
        if (job.IsValueCreated)
        {
            chain = job.Value;
            _sized.TryRemove((name, width, height), out _);
            return true;
        }
        // Sizes the window has already left are let go: while it is dragged, each would otherwise
        // keep its finished picture here for good. (Started ones still finish into the cache.)
        foreach (var key in _sized.Keys)
            if (key.Item1 == name && (key.Item2, key.Item3) != (width, height)) _sized.TryRemove(key, out _);
        if (!_stop.IsCancellationRequested) _ = Task.Run(() => _ = job.Value);
        chain = null;
        return false;
    }

    /// <summary>Pictures already prepared and not yet taken (for uploading ahead of need).</summary>
    public bool TryTakeFinished(out string name, out MipChain? raster)
    {
        name = "";
        raster = null;
        if (_jobs.IsEmpty) return false;
        foreach (var (n, job) in _jobs)
        {
            if (!job.IsValueCreated) continue;
            if (_jobs.TryRemove(n, out var j))
            {
                name = n;
                raster = j.Value;
                return true;
            }
        }
        return false;
    }

    /// <summary>Forgets a taken picture so its pixels can be freed.</summary>
    public void Forget(string name) => _jobs.TryRemove(name, out _);

    private Lazy<MipChain?> Job(string name) =>
        _jobs.GetOrAdd(name, n => new Lazy<MipChain?>(() => Prepare(n), LazyThreadSafetyMode.ExecutionAndPublication));

    private Lazy<MipChain> SizedJob(string name, int width, int height) =>
        _sized.GetOrAdd((name, width, height), k => new Lazy<MipChain>(() => PrepareSized(k.Item1, k.Item2, k.Item3), LazyThreadSafetyMode.ExecutionAndPublication));

    private void Enqueue(string name)
    {
        if (!Artwork.Names.Contains(name) || Artwork.FollowsWindow(name) || _jobs.ContainsKey(name)) return;
        _queue.Enqueue(name);
        Job(name);
    }

    private MipChain? Prepare(string name)
    {
        if (!Artwork.Names.Contains(name)) return null;
        // Pictures without words need no fonts; hand them an empty painter rather than wait.
        bool words = Artwork.UsesText(name);
        var text = words ? _text.Result : TextPainter.None;
        string key = words ? text.Fingerprint : "";
        if (_cache?.TryLoad(name, key) is { } cached)
        {
            Interlocked.Increment(ref _loaded);
            return cached;
        }
        if (!Artwork.TryPaint(name, text, out var r)) return null;
        var chain = MipChain.From(r);
        // Stored off the path of whoever waits for the picture.
        _storing.Add(Task.Run(() => Store(name, key, chain)));
        return chain;
    }

    private MipChain PrepareSized(string name, int width, int height)
    {
        // One at a time: a window being dragged asks for a new size every few frames, and each
        // painting holds tens of megabytes while it runs.
        _sizedPainting.Wait();
        try
        {
            // A size the window left while this one waited is never shown: not painted at all.
            if (!_sized.ContainsKey((name, width, height))) return Superseded;
            if (_cache?.TryLoad(name, "", (width, height)) is { } cached)
            {
                Interlocked.Increment(ref _loaded);
                return cached;
            }
            // Drawn at about its own size: no smaller levels needed.
            var chain = MipChain.From(Artwork.PaintSized(name, width, height), mipmaps: false);
            _storing.Add(Task.Run(() => Store(name, "", chain, sized: true)));
            return chain;
        }
        finally
        {
            _sizedPainting.Release();
        }
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested && _queue.TryDequeue(out var name))
            if (_jobs.TryGetValue(name, out var job)) _ = job.Value;
        while (!_stop.IsCancellationRequested && _later.TryDequeue(out var name))
        {
            if (_jobs.ContainsKey(name)) continue; // asked for meanwhile
            bool words = Artwork.UsesText(name);
            var text = words ? _text.Result : TextPainter.None;
            if (_cache is null || _cache.Contains(name, words ? text.Fingerprint : "")) continue;
            if (Artwork.TryPaint(name, text, out var r)) Store(name, words ? text.Fingerprint : "", MipChain.From(r));
        }
    }

    private void Store(string name, string key, MipChain chain, bool sized = false)
    {
        Interlocked.Increment(ref _painted);
        _cache?.TryStore(name, key, chain, sized);
    }

    public void Dispose()
    {
        _stop.Cancel();
        Flush(TimeSpan.FromSeconds(3));
    }
}
