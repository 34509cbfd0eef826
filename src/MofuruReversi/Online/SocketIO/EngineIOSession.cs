/*
 * Carries one Engine.IO session from handshake to its single end. OpenAsync fetches and parses the
 * open packet; Start then launches a poll loop, a write loop and, when allowed, an upgrade task
 * that takes over reading once the WebSocket is ready. Outgoing packets pass through one channel
 * drained by the write loop, under a lock the upgrade also takes to switch transports. Incoming
 * packets from either transport meet in HandlePacket, which answers pings and hands messages to
 * the listener. Every ending goes through Abort, which completes Closed and stops the loops.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// One Engine.IO 4 session: the polling handshake, the move to WebSocket, the answers to the
/// server's pings and the watch for pings that stop coming. It ends once, with a reason; the
/// owner decides about reconnecting.
/// </summary>
internal sealed class EngineIOSession
{
    public const string ReasonPingTimeout = "ping timeout";
    public const string ReasonTransportClose = "transport close";
    public const string ReasonTransportError = "transport error";
    public const string ReasonForcedClose = "forced close";

    /// <summary>
    /// Separates the packets batched into one polling body, in both directions; over WebSocket each
    /// packet is a message of its own.
    /// </summary>
    private const char RecordSeparator = '\u001e';
    /// <summary>
    /// Limits each of the two waits in CloseAsync separately, so a polite close can take about two
    /// seconds.
    /// </summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(1);

    private readonly HttpClient _http;
    private readonly Uri _endpoint;
    private readonly bool _upgrade;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly IEngineIOSessionListener _listener;
    private readonly CancellationTokenSource _cts = new();
    /// <summary>
    /// SingleReader holds because WriteLoopAsync alone reads. The channel is unbounded, so TryWrite
    /// fails only once the writer is completed, and later packets are then dropped silently.
    /// </summary>
    private readonly Channel<string> _outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Held while a batch is taken and sent, and while the upgrade switches transports, so one
    /// batch never straddles both.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    /// <summary>
    /// Continuations run asynchronously so that code awaiting Closed does not run inside Abort,
    /// which may be on a timer or loop thread.
    /// </summary>
    private readonly TaskCompletionSource<string> _closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _pollingStopped = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ITimer _pingWatchdog;
    private readonly TimeSpan _pingDeadline;
    private Task _writeLoop = Task.CompletedTask;
    /// <summary>
    /// Set by the upgrade task and read by the poll loop, which stops after the poll in progress.
    /// </summary>
    private volatile bool _pauseRequested;
    private volatile ClientWebSocket? _webSocket;
    /// <summary>
    /// Lets Abort reach the socket while the upgrade is still probing and _webSocket is not yet
    /// set.
    /// </summary>
    private volatile ClientWebSocket? _probe;

    private EngineIOSession(
        HttpClient http,
        Uri endpoint,
        EngineIOHandshake handshake,
        bool upgrade,
        TimeProvider time,
        ILogger logger,
        IEngineIOSessionListener listener)
    {
        _http = http;
        _endpoint = endpoint;
        Handshake = handshake;
        _upgrade = upgrade;
        _time = time;
        _logger = logger;
        _listener = listener;
        // The longest allowed gap between pings: an interval of 25 s and a timeout of 20 s give 45
        // s.
        _pingDeadline = handshake.PingInterval + handshake.PingTimeout;
        // Created disarmed; Start arms it, so a session that was opened but not started cannot
        // time out.
        _pingWatchdog = time.CreateTimer(_ => Abort(ReasonPingTimeout), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
    }

    public EngineIOHandshake Handshake { get; }

    public string Sid => Handshake.Sid;

    /// <summary>Completes once with the reason the session ended.</summary>
    public Task<string> Closed => _closed.Task;

    public bool IsClosed => _closed.Task.IsCompleted;

    /// <summary>True once the WebSocket carries the session.</summary>
    public bool IsWebSocket => _webSocket is not null;

    /// <summary>
    /// Performs the polling handshake. The session does not read or write until
    /// <see cref="Start"/>, so its owner can record it first.
    /// </summary>
    public static async Task<EngineIOSession> OpenAsync(
        HttpClient http,
        Uri endpoint,
        bool upgrade,
        TimeProvider time,
        ILogger logger,
        IEngineIOSessionListener listener,
        CancellationToken cancellationToken)
    {
        var body = await GetAsync(http, PollingUri(endpoint, null), cancellationToken).ConfigureAwait(false);
        // An answer starting with "0{" passes the check, and cutting the type digit leaves the
        // JSON for Parse.
        var first = body.Split(RecordSeparator)[0];
        if (first.Length == 0 || first[0] != '0')
        {
            throw new FormatException("handshake answer is not an open packet");
        }

        var handshake = EngineIOHandshake.Parse(first[1..]);
        return new EngineIOSession(http, endpoint, handshake, upgrade, time, logger, listener);
    }

    /// <summary>Starts reading, writing, the ping watch and, when offered, the WebSocket upgrade.</summary>
    public void Start()
    {
        // Armed before the first ping, so a server that never sends one is noticed too.
        ResetPingWatchdog();
        // Kept because CloseAsync waits for this loop to drain the queue. The other tasks are not
        // awaited; they catch their own exceptions.
        _writeLoop = Task.Run(WriteLoopAsync);
        _ = Task.Run(PollLoopAsync);
        if (_upgrade && Handshake.Upgrades.Contains("websocket"))
        {
            _ = Task.Run(UpgradeAsync);
        }
    }

    /// <summary>Queues one Engine.IO message (a Socket.IO packet's text).</summary>
    public void SendMessage(string message) => _outgoing.Writer.TryWrite("4" + message);

    /// <summary>Ends the session from the client side: the close packet goes out first when it can.</summary>
    public async Task CloseAsync()
    {
        if (IsClosed)
        {
            return;
        }

        // The close packet is queued last and the writer then completed, so the write loop sends
        // what is still waiting, then "1", and ends by itself.
        _outgoing.Writer.TryWrite("1");
        _outgoing.Writer.TryComplete();
        try
        {
            await _writeLoop.WaitAsync(CloseGrace, _time).ConfigureAwait(false);
            if (_webSocket is { State: WebSocketState.Open } ws)
            {
                using var grace = new CancellationTokenSource(CloseGrace, _time);
                await ws.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", grace.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or WebSocketException or ObjectDisposedException)
        {
            _logger.LogDebug("closing politely failed: {Message}", e.Message);
        }

        // Does nothing if the session ended during the waits above; the earlier reason then
        // stands.
        Abort(ReasonForcedClose);
    }

    /// <summary>Ends the session at once with <paramref name="reason"/>; later calls do nothing.</summary>
    public void Abort(string reason, Exception? cause = null)
    {
        // Picks one winner among concurrent callers. The result is set before anything is
        // cancelled, so the loops' exception filters see IsClosed and take the resulting
        // exceptions as part of the end, not as a new transport error.
        if (!_closed.TrySetResult(reason))
        {
            return;
        }

        if (cause is not null)
        {
            _logger.LogDebug("session {Sid} ended: {Reason} ({Message})", Sid, reason, cause.Message);
        }

        _pingWatchdog.Dispose();
        _outgoing.Writer.TryComplete();
        _cts.Cancel();
        _webSocket?.Abort();
        _probe?.Abort();
    }

    /// <summary>
    /// The timer is one-shot; each call pushes the deadline a full period ahead.
    /// </summary>
    private void ResetPingWatchdog() => _pingWatchdog.Change(_pingDeadline, Timeout.InfiniteTimeSpan);

    private async Task PollLoopAsync()
    {
        try
        {
            while (!_pauseRequested && !IsClosed)
            {
                var body = await GetAsync(_http, PollingUri(_endpoint, Sid), _cts.Token).ConfigureAwait(false);
                // One body may hold several packets: "2", separator, "4abc" is handled as a ping,
                // then as a message, in that order.
                foreach (var packet in body.Split(RecordSeparator))
                {
                    HandlePacket(packet);
                }
            }
        }
        catch (Exception e) when (!IsClosed)
        {
            Abort(ReasonTransportError, e);
        }
        catch (Exception)
        {
            // Already ended; the request was cancelled with it.
        }
        finally
        {
            // Signalled however the loop ends, because the upgrade waits for it before switching.
            _pollingStopped.TrySetResult();
        }
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<string>();
        try
        {
            var reader = _outgoing.Reader;
            while (await reader.WaitToReadAsync(_cts.Token).ConfigureAwait(false))
            {
                // Taken before the queue is drained and _webSocket is read. Packets queued during
                // a switch therefore stay in the channel and leave over the WebSocket afterwards.
                await _writeLock.WaitAsync(_cts.Token).ConfigureAwait(false);
                try
                {
                    batch.Clear();
                    while (reader.TryRead(out var packet))
                    {
                        batch.Add(packet);
                    }

                    // The transport is chosen once per batch: separate messages over WebSocket, or
                    // one joined POST body over polling.
                    if (_webSocket is { } ws)
                    {
                        foreach (var packet in batch)
                        {
                            await SendTextAsync(ws, packet, _cts.Token).ConfigureAwait(false);
                        }
                    }
                    else if (batch.Count > 0)
                    {
                        await PostAsync(string.Join(RecordSeparator, batch)).ConfigureAwait(false);
                    }
                }
                finally
                {
                    _writeLock.Release();
                }
            }
        }
        catch (Exception e) when (!IsClosed)
        {
            Abort(ReasonTransportError, e);
        }
        catch (Exception)
        {
            // Already ended.
        }
    }

    private async Task UpgradeAsync()
    {
        var ws = new ClientWebSocket();
        // Turns off the WebSocket's own keep-alive frames; the Engine.IO ping deadline watches the
        // connection instead.
        ws.Options.KeepAliveInterval = TimeSpan.Zero;
        _probe = ws;
        try
        {
            await ws.ConnectAsync(WebSocketUri(), _cts.Token).ConfigureAwait(false);
            await SendTextAsync(ws, "2probe", _cts.Token).ConfigureAwait(false);
            var answer = await ReceiveTextAsync(ws, _cts.Token).ConfigureAwait(false);
            if (answer != "3probe")
            {
                _logger.LogWarning("WebSocket probe answered {Answer}; staying on polling", answer ?? "(closed)");
                ws.Abort();
                return;
            }

            // Let the outstanding poll return (the server answers it with a no-op) and the
            // outstanding write finish, so no packet is left on the old transport.
            _pauseRequested = true;
            await _pollingStopped.Task.WaitAsync(_cts.Token).ConfigureAwait(false);
            await _writeLock.WaitAsync(_cts.Token).ConfigureAwait(false);
            try
            {
                // The upgrade packet goes out before _webSocket is set, both under the write lock,
                // so no queued packet can reach the new transport ahead of it.
                await SendTextAsync(ws, "5", _cts.Token).ConfigureAwait(false);
                _webSocket = ws;
            }
            finally
            {
                _writeLock.Release();
            }

            if (IsClosed)
            {
                ws.Abort();
                return;
            }

            _logger.LogDebug("session {Sid} upgraded to WebSocket", Sid);
            await WebSocketReadLoopAsync(ws).ConfigureAwait(false);
        }
        catch (Exception e) when (!IsClosed)
        {
            // Before the pause, polling still carries the session, so a refused connection costs
            // only the probe socket. After it, the poll loop is stopping or has stopped and
            // nothing would read, so the session must end.
            if (_pauseRequested)
            {
                Abort(ReasonTransportError, e);
            }
            else
            {
                _logger.LogWarning("WebSocket upgrade failed ({Message}); staying on polling", e.Message);
                ws.Abort();
            }
        }
        catch (Exception)
        {
            ws.Abort();
        }
        finally
        {
            _probe = null;
        }
    }

    private async Task WebSocketReadLoopAsync(ClientWebSocket ws)
    {
        try
        {
            while (!IsClosed)
            {
                var text = await ReceiveTextAsync(ws, _cts.Token).ConfigureAwait(false);
                if (text is null)
                {
                    Abort(ReasonTransportClose);
                    return;
                }

                HandlePacket(text);
            }
        }
        catch (Exception e) when (!IsClosed)
        {
            Abort(ReasonTransportError, e);
        }
        catch (Exception)
        {
            // Already ended.
        }
    }

    private void HandlePacket(string packet)
    {
        if (IsClosed)
        {
            return;
        }

        // An empty packet maps to '\0' and falls to the default case, where indexing it would
        // throw.
        switch (packet.Length > 0 ? packet[0] : '\0')
        {
            case '1':
                Abort(ReasonTransportClose);
                break;
            case '2':
                // The server does the pinging. Each ping renews the deadline and is answered with
                // the same payload, so "2abc" gets "3abc".
                ResetPingWatchdog();
                _outgoing.Writer.TryWrite("3" + packet[1..]);
                break;
            // Pong, upgrade and no-op packets need no action; a no-op merely completes the
            // outstanding poll.
            case '3' or '5' or '6':
                break;
            case '4':
                // Caught here because an exception passing on to the read loop would abort the
                // whole session over one message.
                try
                {
                    _listener.OnMessage(this, packet[1..]);
                }
                catch (Exception e)
                {
                    _logger.LogError(e, "message handling failed");
                }

                break;
            default:
                _logger.LogWarning("dropped malformed Engine.IO packet: {Packet}", SocketIOPacketCodec.Excerpt(packet));
                break;
        }
    }

    /// <summary>
    /// A failing status throws, which the write loop turns into a transport error; the batch is not
    /// sent again.
    /// </summary>
    private async Task PostAsync(string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "text/plain");
        using var response = await _http.PostAsync(PollingUri(_endpoint, Sid), content, _cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"poll write answered HTTP {(int)response.StatusCode}");
        }
    }

    private static async Task<string> GetAsync(HttpClient http, Uri uri, CancellationToken cancellationToken)
    {
        using var response = await http.GetAsync(uri, cancellationToken).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"poll answered HTTP {(int)response.StatusCode}");
        }

        return await response.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
    }

    private static async Task SendTextAsync(ClientWebSocket ws, string text, CancellationToken cancellationToken) =>
        await ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, cancellationToken).ConfigureAwait(false);

    /// <summary>One whole text message, or null when the server closed the WebSocket.</summary>
    private async Task<string?> ReceiveTextAsync(ClientWebSocket ws, CancellationToken cancellationToken)
    {
        // Collects frames until the message is whole and decodes only then, so a UTF-8 character
        // split between two frames survives.
        var buffer = new ArrayBufferWriter<byte>(1024);
        while (true)
        {
            var result = await ws.ReceiveAsync(buffer.GetMemory(4096), cancellationToken).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            buffer.Advance(result.Count);
            if (!result.EndOfMessage)
            {
                continue;
            }

            if (result.MessageType == WebSocketMessageType.Binary)
            {
                _logger.LogWarning("dropped binary WebSocket message of {Length} bytes", buffer.WrittenCount);
                buffer.Clear();
                continue;
            }

            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
    }

    /// <summary>
    /// A null sid asks the server for a new session; otherwise the poll or write belongs to the
    /// existing one. The endpoint's path is kept and its query replaced.
    /// </summary>
    private static Uri PollingUri(Uri endpoint, string? sid) =>
        new(endpoint, "?EIO=4&transport=polling" + (sid is null ? "" : "&sid=" + Uri.EscapeDataString(sid)));

    private Uri WebSocketUri()
    {
        // Host, port and path stay those of the endpoint; the sid ties the WebSocket to the
        // session opened by polling.
        var builder = new UriBuilder(_endpoint)
        {
            Scheme = _endpoint.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
            Query = "EIO=4&transport=websocket&sid=" + Uri.EscapeDataString(Sid),
        };
        return builder.Uri;
    }
}
