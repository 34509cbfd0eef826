namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// Exponential back-off with jitter: attempt n (from 0) waits min·2ⁿ moved by up to
/// factor·that at random, then capped at max. The same curve as the reference Socket.IO
/// client, so a fleet of clients spreads out after a server restart.
/// </summary>
internal sealed class ReconnectionBackoff
{
    // Past this exponent the delay is always the cap; stopping here keeps the arithmetic finite
    // however long the server stays away.
    private const int MaxExponent = 30;

    private readonly double _minMs;
    private readonly double _maxMs;
    private readonly double _jitter;
    private readonly Func<double> _random;

    public ReconnectionBackoff(TimeSpan min, TimeSpan max, double jitter, Func<double> random)
    {
        if (jitter is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(jitter), jitter, "must lie in 0..1");
        }

        _minMs = min.TotalMilliseconds;
        _maxMs = max.TotalMilliseconds;
        _jitter = jitter;
        _random = random;
    }

    /// <summary>Attempts counted since the last <see cref="Reset"/>.</summary>
    public int Attempts { get; private set; }

    /// <summary>The delay before the next attempt; counts the attempt.</summary>
    public TimeSpan Next()
    {
        var ms = _minMs * Math.Pow(2, Math.Min(Attempts, MaxExponent));
        Attempts++;
        if (_jitter > 0)
        {
            var rand = _random();
            var deviation = Math.Floor(rand * _jitter * ms);
            ms = ((int)Math.Floor(rand * 10) & 1) == 0 ? ms - deviation : ms + deviation;
        }

        return TimeSpan.FromMilliseconds(Math.Floor(Math.Min(ms, _maxMs)));
    }

    /// <summary>Starts the curve again after a successful connection.</summary>
    public void Reset() => Attempts = 0;
}
