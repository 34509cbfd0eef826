/*
 * Opens a SocketIOConnection whose callbacks are meant for its own MainThread, joins both
 * namespaces and turns what they raise into Seen records. The main thread appends to a concurrent
 * queue, and the test thread polls snapshots of it through the waiting methods. Times come from a
 * real stopwatch started with the probe, so they keep running when the connection is given a fake
 * clock.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using MofuruReversi.Online.SocketIO;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Tests.Online.Support;

/// <summary>
/// A real <see cref="SocketIOConnection"/> with both namespaces of the game, recording every
/// connect, disconnect and reconnection wait with the time it was seen.
/// </summary>
public sealed class ConnectionProbe : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ConcurrentQueue<Seen> _seen = new();
    private int _offMainThread;

    public ConnectionProbe(string url, SocketIOOptions? options = null, TimeProvider? time = null, Func<double>? random = null)
    {
        Connection = new SocketIOConnection(url, Main.Context, Logs.For<SocketIOConnection>(), options, time, random);
        // Joining and watching form one queue item, so a callback posted to the main thread
        // meanwhile runs only once the handlers are in place. Invoke blocks, so Default and Side
        // are set when the constructor returns.
        Main.Invoke(() =>
        {
            Connection.ReconnectAttempts.Subscribe(a => Record("attempt", a.Delay.TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            Default = Connection.Connect("/");
            Side = Connection.Connect("/janken_namespace");
            Watch(Default);
            Watch(Side);
        });
    }

    public MainThread Main { get; } = new();

    public LogCapture Logs { get; } = new();

    public SocketIOConnection Connection { get; }

    public ISocketIONamespace Default { get; private set; } = null!;

    public ISocketIONamespace Side { get; private set; } = null!;

    public TimeSpan Now => _clock.Elapsed;

    public int OffMainThread => Volatile.Read(ref _offMainThread);

    public IReadOnlyList<Seen> All => [.. _seen];

    /// <summary>
    /// Attempts belong to the connection and are recorded with an empty namespace, so the namespace
    /// filter is skipped for them.
    /// </summary>
    public IReadOnlyList<Seen> Of(string what, string nsp = "/") => [.. _seen.Where(s => s.What == what && (s.What == "attempt" || s.Namespace == nsp))];

    /// <summary>Waits until the default namespace has been accepted <paramref name="count"/> times.</summary>
    public Task Accepted(int count, TimeSpan timeout) =>
        Eventually.Until(() => Of("connect").Count >= count && Of("connect", "/janken_namespace").Count >= count, timeout,
            $"both namespaces accepted {count} time(s)", Logs.Dump);

    public Task Upgraded(TimeSpan timeout) =>
        Eventually.Until(() => Connection.IsWebSocket && Connection.State == SocketIOConnectionState.Open, timeout, "on WebSocket", Logs.Dump);

    public Task Disconnected(int count, TimeSpan timeout) =>
        Eventually.Until(() => Of("disconnect").Count >= count, timeout, $"disconnect {count}", Logs.Dump);

    /// <summary>
    /// The connection goes first, while the main thread still takes work; posting to its queue
    /// after Main.Dispose would throw.
    /// </summary>
    public void Dispose()
    {
        Connection.Dispose();
        Main.Dispose();
    }

    private void Watch(ISocketIONamespace socket)
    {
        socket.On(ISocketIONamespace.ConnectEvent, a => Record("connect", a?.GetProperty("sid").GetString(), socket.Namespace));
        socket.On(ISocketIONamespace.DisconnectEvent, a => Record("disconnect", a?.GetString(), socket.Namespace));
    }

    /// <summary>
    /// An event raised on the wrong thread is counted but still recorded, so waits do not hang on
    /// it.
    /// </summary>
    private void Record(string what, string? detail, string nsp = "")
    {
        if (!Main.IsCurrent)
        {
            Interlocked.Increment(ref _offMainThread);
        }

        _seen.Enqueue(new Seen(_clock.Elapsed, what, nsp, detail));
    }

    /// <summary>
    /// Detail depends on What: the wait in milliseconds for an attempt, the sid for a connect, the
    /// reason for a disconnect.
    /// </summary>
    public sealed record Seen(TimeSpan At, string What, string Namespace, string? Detail);
}
