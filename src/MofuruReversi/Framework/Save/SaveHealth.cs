using Microsoft.Extensions.Logging;
using R3;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// Whether saving works. The first failed save of a run of failures is logged with its cause
/// and announced once (the notice); while saving fails, a write is tried again at most every
/// <see cref="RetryInterval"/> and fails at once in between, so a disk that stays full costs
/// neither a log line nor a disk write per frame. The run ends with the first save that works
/// once no store still holds writes that failed (<see cref="GuardedSaveStore"/>). A save file
/// found gone and written afresh is announced too.
/// </summary>
public sealed class SaveHealth
{
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly Subject<Exception> _onTrouble = new();
    private readonly Subject<Unit> _onRecovered = new();
    private readonly Lock _lock = new();
    private readonly Subject<string> _onRecreated = new();
    private readonly HashSet<object> _holding = new(ReferenceEqualityComparer.Instance);
    private DateTimeOffset _lastAttempt;
    private Exception? _trouble;

    public SaveHealth(TimeProvider time, ILogger<SaveHealth> logger)
    {
        _time = time;
        _logger = logger;
    }

    /// <summary>The game's clock, on which held writes are retried.</summary>
    internal TimeProvider Time => _time;

    /// <summary>The path of a save file that was found removed or moved and has been written afresh with the game's state.</summary>
    public Observable<string> OnRecreated => _onRecreated;

    /// <summary>The file last written afresh, for a screen that opens later; null once told.</summary>
    public string? Recreated { get; set; }

    /// <summary>The cause, once per run of failed saves.</summary>
    public Observable<Exception> OnTrouble => _onTrouble;

    public Observable<Unit> OnRecovered => _onRecovered;

    public bool IsFailing
    {
        get { lock (_lock) return _trouble is not null; }
    }

    /// <summary>False while saving fails and the last try was too recent: the caller fails at once.</summary>
    internal bool MayTry()
    {
        lock (_lock)
        {
            if (_trouble is null) return true;
            var now = _time.GetUtcNow();
            if (now - _lastAttempt < RetryInterval) return false;
            _lastAttempt = now;
            return true;
        }
    }

    internal void Failed(Exception cause)
    {
        bool first;
        lock (_lock)
        {
            first = _trouble is null;
            _trouble = cause;
            _lastAttempt = _time.GetUtcNow();
        }
        if (!first) return;
        _logger.LogError(cause, "saving failed; the game keeps what is on disk and tries again every {Seconds} s", RetryInterval.TotalSeconds);
        _onTrouble.OnNext(cause);
    }

    /// <summary><paramref name="store"/> holds writes the disk refused.</summary>
    internal void Holding(object store)
    {
        lock (_lock) _holding.Add(store);
    }

    /// <summary>A save by <paramref name="store"/> reached the disk with everything it held.</summary>
    internal void Succeeded(object store)
    {
        lock (_lock)
        {
            _holding.Remove(store);
            if (_trouble is null || _holding.Count > 0) return;
            _trouble = null;
            Told = false;
        }
        _logger.LogInformation("saving works again");
        _onRecovered.OnNext(Unit.Default);
    }

    /// <summary>Writes that could not be written before the game closed: said, never dropped in silence.</summary>
    internal void Lost(IReadOnlyList<string> keys, Exception cause) =>
        _logger.LogError(cause, "{Count} saves could not be written before the game closed: {Keys}", keys.Count, string.Join(", ", keys));

    internal void FileRecreated(string path)
    {
        _logger.LogWarning("the save file {Path} was removed or moved while the game ran; the game's state was written to a new file there", path);
        Recreated = path;
        _onRecreated.OnNext(path);
    }

    /// <summary>The player has been told of the current run of failures (a notice is shown once per run).</summary>
    public bool Told { get; set; }

    /// <summary>The reason held while saving fails, for a screen that opens later.</summary>
    public Exception? Trouble
    {
        get { lock (_lock) return _trouble; }
    }
}
