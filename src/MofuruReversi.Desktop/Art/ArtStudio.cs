using System.Collections.Concurrent;

namespace MofuruReversi.Desktop.Art;

/// <summary>
/// Paints the game's pictures on worker threads from the moment the program starts, in the
/// order the first screens need them; pictures with words wait for the fonts, the others do
/// not. Whoever needs a picture first takes it: a picture still being painted is waited for, a
/// picture not started yet is painted by the caller — never twice.
/// </summary>
public sealed class ArtStudio : IDisposable
{
    // What the title and the match screen show first.
    private static readonly string[] FirstNeeded =
    [
        Scenes.SpriteNames.Background, Scenes.SpriteNames.Mofuru, Scenes.SpriteNames.LogoJp, Scenes.SpriteNames.LogoEn,
        Scenes.SpriteNames.HeartFull, Scenes.SpriteNames.HeartEmpty, Scenes.SpriteNames.SpeechBubble,
        Scenes.SpriteNames.DiskBlack, Scenes.SpriteNames.DiskWhite, Scenes.SpriteNames.MarkerYou,
        Scenes.SpriteNames.TurnYouJp, Scenes.SpriteNames.TurnCpuJp, Scenes.SpriteNames.TurnBlackJp, Scenes.SpriteNames.TurnWhiteJp,
        Scenes.SpriteNames.TurnYouWhiteJp, Scenes.SpriteNames.TurnCpuWhiteJp,
        Scenes.SpriteNames.IconMenu,
    ];

    private readonly Task<TextPainter> _text;
    private readonly ConcurrentDictionary<string, Lazy<MipChain?>> _jobs = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _queue = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _workers = new();

    public ArtStudio(Task<TextPainter> text)
    {
        _text = text;
        foreach (var name in FirstNeeded) Enqueue(name);
        foreach (var name in Artwork.Names) Enqueue(name);
    }

    public void Start(int workers)
    {
        for (int i = 0; i < workers; i++) _workers.Add(Task.Run(Work));
    }

    public bool Done => _queue.IsEmpty && _workers.TrueForAll(static w => w.IsCompleted);

    /// <summary>The picture painted for <paramref name="name"/>, or null for a name that has no painter.</summary>
    public MipChain? Take(string name) => Job(name).Value;

    /// <summary>Pictures already painted and not yet taken (for uploading ahead of need).</summary>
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
        _jobs.GetOrAdd(name, n => new Lazy<MipChain?>(() => Paint(n), LazyThreadSafetyMode.ExecutionAndPublication));

    private void Enqueue(string name)
    {
        if (!Artwork.Names.Contains(name)) return;
        _queue.Enqueue(name);
        Job(name);
    }

    private MipChain? Paint(string name)
    {
        // Pictures without words need no fonts; hand them an empty painter rather than wait.
        var text = Artwork.UsesText(name) ? _text.Result : TextPainter.None;
        return Artwork.TryPaint(name, text, out var r) ? MipChain.From(r) : null;
    }

    private void Work()
    {
        while (!_stop.IsCancellationRequested && _queue.TryDequeue(out var name))
            if (_jobs.TryGetValue(name, out var job)) _ = job.Value;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { Task.WaitAll(_workers.ToArray(), TimeSpan.FromSeconds(3)); }
        catch (AggregateException) { }
    }
}
