/*
 * Keeps one server session alive for all the namespaces in use. The first Connect starts RunAsync,
 * which opens a session, joins the namespaces on it, waits for its end and, after a back-off
 * delay, opens the next one, until Close. Incoming packets reach OnMessage, which updates the
 * namespace and posts the event to the main thread. Outgoing ones pass through Send, which buffers
 * them until the server has accepted the namespace. These paths meet in the state guarded by
 * _gate. Close is final, and also follows when the last namespace goes, by Leave or by the server.
 */
using System.Text.Json;
using MofuruReversi.Platform;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using R3;

namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// A Socket.IO 5 connection over Engine.IO 4 on <see cref="HttpClient"/> and
/// <see cref="System.Net.WebSockets.ClientWebSocket"/>: polling handshake, upgrade to
/// WebSocket, several namespaces on one session, and reconnection without an attempt limit
/// on a jittered exponential back-off. Network work runs on pool threads; every handler and
/// notification is posted to the given main-thread context in arrival order.
/// The state stays Open while the transport moves to WebSocket: nothing is lost in the switch
/// (packets wait in the queue), and the game's dialogs take any other state as a lost
/// connection. This client therefore never reports Paused.
/// </summary>
public sealed class SocketIOConnection : ISocketIOConnection, IEngineIOSessionListener
{
    private const string ReasonServerDisconnect = "io server disconnect";
    private const string ReasonClientDisconnect = "io client disconnect";

    /// <summary>
    /// Guards _sockets, _session, _closed, the start of _run, every write of _state, and the
    /// namespaces' connected flag and send buffer. Handlers are never run while it is held.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, SocketIONamespace> _sockets = new(StringComparer.Ordinal);
    private readonly Uri? _endpoint;
    private readonly SocketIOOptions _options;
    private readonly SynchronizationContext _mainThread;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly HttpClient _http;
    private readonly ReconnectionBackoff _backoff;
    private readonly CancellationTokenSource _runCts = new();
    private readonly Subject<SocketIOReconnectAttempt> _reconnectAttempts = new();
    /// <summary>
    /// Goes from Initial to Opening at the first Connect, then Open and Reconnecting in turn, and
    /// ends at Closed. Volatile, so State can be read without the lock.
    /// </summary>
    private volatile SocketIOConnectionState _state = SocketIOConnectionState.Initial;
    /// <summary>
    /// Null until the first session opens; after a loss it keeps the old session's id until the
    /// next one replaces it.
    /// </summary>
    private volatile string? _engineId;
    private EngineIOSession? _session;
    /// <summary>
    /// The single connection loop, started at most once; it outlives individual sessions and ends
    /// only after Close.
    /// </summary>
    private Task? _run;
    private bool _closed;

    public SocketIOConnection(
        string serverUri,
        SynchronizationContext mainThread,
        ILogger<SocketIOConnection>? logger = null,
        SocketIOOptions? options = null,
        TimeProvider? timeProvider = null,
        Func<double>? random = null)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _options = options ?? new SocketIOOptions();
        _mainThread = mainThread;
        // Drives both the handshake timeout and the back-off wait, so a supplied clock controls
        // the two together.
        _time = timeProvider ?? TimeProvider.System;
        _logger = (ILogger?)logger ?? NullLogger.Instance;
        _backoff = new ReconnectionBackoff(
            _options.ReconnectionDelay, _options.ReconnectionDelayMax, _options.RandomizationFactor, random ?? Random.Shared.NextDouble);
        // The client's own timeout is off because it would apply to every request, long polls
        // included; RunAsync limits the handshake with a token instead.
        _http = new HttpClient(new SocketsHttpHandler { UseCookies = true }) { Timeout = Timeout.InfiniteTimeSpan };
        if (Uri.TryCreate(serverUri, UriKind.Absolute, out var server)
            && (server.Scheme == Uri.UriSchemeHttp || server.Scheme == Uri.UriSchemeHttps))
        {
            _endpoint = new Uri(server, _options.Path);
        }
        else
        {
            _logger.LogError("\"{ServerUri}\" is not an http or https server address; the connection will not open", serverUri);
        }
    }

    public SocketIOConnectionState State => _state;

    public string? EngineId => _engineId;

    /// <summary>Each reconnection wait as it is scheduled (on the main thread).</summary>
    public Observable<SocketIOReconnectAttempt> ReconnectAttempts => _reconnectAttempts;

    /// <summary>True while the current session runs over WebSocket rather than polling.</summary>
    public bool IsWebSocket
    {
        get
        {
            lock (_gate)
            {
                return _session is { IsWebSocket: true };
            }
        }
    }

    public ISocketIONamespace Connect(string nsp)
    {
        ArgumentException.ThrowIfNullOrEmpty(nsp);
        lock (_gate)
        {
            if (_closed)
            {
                _logger.LogWarning("namespace {Namespace} asked of a closed connection", nsp);
                // The caller still gets an object rather than null, but an inactive one: Send
                // drops its emits with a warning and Leave does nothing.
                return new SocketIONamespace(this, nsp) { Active = false };
            }

            if (_sockets.TryGetValue(nsp, out var existing))
            {
                return existing;
            }

            var socket = new SocketIONamespace(this, nsp);
            _sockets[nsp] = socket;
            // With a session open the join goes out now; otherwise RunAsync sends it when the
            // session opens. Both work under the lock, so a namespace is joined once per session,
            // neither missed nor doubled.
            if (_session is { IsClosed: false } session)
            {
                session.SendMessage(SocketIOPacketCodec.EncodeConnect(nsp));
            }

            if (_run is null && _endpoint is not null)
            {
                _state = SocketIOConnectionState.Opening;
                _run = Task.Run(() => RunAsync(_runCts.Token));
            }
            else if (_endpoint is null)
            {
                // No address to open: stay "connecting", as the app expects.
                _state = SocketIOConnectionState.Opening;
            }

            return socket;
        }
    }

    public void Close()
    {
        EngineIOSession? session;
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            _state = SocketIOConnectionState.Closed;
            // May be null while a handshake is still running; RunAsync then finds _closed set and
            // aborts the session it has just opened.
            session = _session;
        }

        // Outside the lock, since Cancel runs registered callbacks on this thread. It ends a
        // handshake or a back-off wait at once.
        _runCts.Cancel();
        if (session is not null)
        {
            _ = session.CloseAsync();
        }
    }

    public void Dispose()
    {
        Close();
        if (_run is { } run)
        {
            // The loop may still be using the client just after Close, so it is disposed only when
            // the loop has ended.
            _ = run.ContinueWith(_ => _http.Dispose(), TaskScheduler.Default);
        }
        else
        {
            _http.Dispose();
        }
    }

    private async Task RunAsync(CancellationToken cancellationToken)
    {
        while (!cancellationToken.IsCancellationRequested)
        {
            EngineIOSession session;
            try
            {
                // Both sources live only for this try block: the limit covers the opening of a
                // session, not its lifetime.
                using var timeout = new CancellationTokenSource(_options.Timeout, _time);
                using var attempt = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, timeout.Token);
                try
                {
                    session = await EngineIOSession.OpenAsync(_http, _endpoint!, _options.Upgrade, _time, _logger, this, attempt.Token)
                        .ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (timeout.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
                {
                    // Changes the exception's type so that the handler below treats it as a failed
                    // attempt and retries. Left as a cancellation, it would look like the one
                    // Close causes, which ends the loop.
                    throw new TimeoutException($"no handshake within {_options.Timeout.TotalMilliseconds} ms");
                }
            }
            catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                // A failure of the very first attempt is handled like a later one: log, wait, try
                // again, with no limit on the number of tries.
                _logger.LogWarning("connection attempt to {Endpoint} failed: {Message}", _endpoint, e.Message);
                if (!await WaitBeforeReconnectAsync(cancellationToken).ConfigureAwait(false))
                {
                    break;
                }

                continue;
            }

            lock (_gate)
            {
                if (_closed)
                {
                    session.Abort(EngineIOSession.ReasonForcedClose);
                    break;
                }

                _session = session;
                _engineId = session.Sid;
                _state = SocketIOConnectionState.Open;
                // A new session knows none of the namespaces, so each is joined again. Their
                // buffered packets stay back until the server accepts the join.
                foreach (var socket in _sockets.Values)
                {
                    session.SendMessage(SocketIOPacketCodec.EncodeConnect(socket.Namespace));
                }
            }

            // A completed handshake counts as success, even if a namespace is refused afterwards;
            // the next loss starts again from the shortest delay.
            _backoff.Reset();
            _logger.LogInformation("Engine.IO session {Sid} open", session.Sid);
            // Comes after _session is set, because OnMessage ignores messages of any session that
            // is not the current one.
            session.Start();
            // The loop rests here for the whole life of the session and resumes with the reason it
            // ended.
            var reason = await session.Closed.ConfigureAwait(false);
            lock (_gate)
            {
                _session = null;
                // The state leaves Open before any handler hears of the loss, so a handler (or the
                // frame after it) that asks whether the connection is up is told no.
                if (!_closed)
                {
                    _state = SocketIOConnectionState.Reconnecting;
                }

                // The namespaces stay in the dictionary, so the next session joins them again.
                // Only one that had been accepted reports a disconnect. This also runs after
                // Close, which is how the remaining namespaces hear of it.
                foreach (var socket in _sockets.Values)
                {
                    if (socket.MarkDisconnected())
                    {
                        Post(socket, ISocketIONamespace.DisconnectEvent, JsonSerializer.SerializeToElement(reason));
                    }
                }
            }

            if (cancellationToken.IsCancellationRequested)
            {
                break;
            }

            _logger.LogWarning("connection lost: {Reason}", reason);
            if (!await WaitBeforeReconnectAsync(cancellationToken).ConfigureAwait(false))
            {
                break;
            }
        }
    }

    /// <summary>Waits the back-off delay; false when the connection was closed meanwhile.</summary>
    private async Task<bool> WaitBeforeReconnectAsync(CancellationToken cancellationToken)
    {
        SocketIOReconnectAttempt attempt;
        lock (_gate)
        {
            if (_closed)
            {
                return false;
            }

            // Set under the same lock as the check of _closed, so it cannot overwrite Closed.
            _state = SocketIOConnectionState.Reconnecting;
            var delay = _backoff.Next();
            // Next has already counted this attempt, so numbering starts at 1: the first wait
            // after a successful session reports attempt 1, though its delay was computed with
            // exponent 0.
            attempt = new SocketIOReconnectAttempt(_backoff.Attempts, delay);
        }

        _logger.LogInformation("reconnection attempt {Attempt} in {Delay} ms", attempt.Attempt, attempt.Delay.TotalMilliseconds);
        _mainThread.Post(_ => _reconnectAttempts.OnNext(attempt), null);
        try
        {
            await Task.Delay(attempt.Delay, _time, cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    void IEngineIOSessionListener.OnMessage(EngineIOSession session, string message)
    {
        if (!SocketIOPacketCodec.TryDecode(message, out var packet, out var error))
        {
            _logger.LogWarning("dropped malformed packet ({Error}): {Packet}", error, SocketIOPacketCodec.Excerpt(message));
            return;
        }

        var closeAll = false;
        lock (_gate)
        {
            // A message can still arrive from a session that has ended or been replaced; acting on
            // it would change namespaces that now belong to another session.
            if (session != _session)
            {
                return;
            }

            if (!_sockets.TryGetValue(packet.Namespace, out var socket))
            {
                _logger.LogWarning("dropped packet for namespace {Namespace}, which is not in use", packet.Namespace);
                return;
            }

            switch (packet.Type)
            {
                case SocketIOPacketType.Connect:
                    socket.MarkConnected(packet.Data!.Value.GetProperty("sid").GetString()!);
                    // Buffered packets go out in emit order. Send needs the same lock, so a new
                    // emit cannot overtake them, and they leave before any connect handler runs.
                    foreach (var buffered in socket.SendBuffer)
                    {
                        session.SendMessage(buffered);
                    }

                    socket.SendBuffer.Clear();
                    Post(socket, ISocketIONamespace.ConnectEvent, packet.Data);
                    break;

                case SocketIOPacketType.Disconnect:
                    // The server ended this namespace on purpose: it is not joined again.
                    socket.Active = false;
                    _sockets.Remove(packet.Namespace);
                    // Other namespaces keep the session; only when the last one is gone does the
                    // whole connection close.
                    closeAll = _sockets.Count == 0;
                    if (closeAll)
                    {
                        // Closed before the handlers hear of it, as for a lost session.
                        _state = SocketIOConnectionState.Closed;
                    }

                    if (socket.MarkDisconnected())
                    {
                        Post(socket, ISocketIONamespace.DisconnectEvent, JsonSerializer.SerializeToElement(ReasonServerDisconnect));
                    }

                    break;

                // A refused namespace stays active and in the dictionary: its emits go on
                // collecting in the buffer, and the join is tried again on the next session.
                case SocketIOPacketType.ConnectError:
                    _logger.LogWarning("namespace {Namespace} refused: {Error}", packet.Namespace, packet.Data);
                    Post(socket, ISocketIONamespace.ConnectErrorEvent, packet.Data);
                    break;

                default:
                    Post(socket, packet.EventName!, packet.Data);
                    break;
            }
        }

        // Left until the lock is released, so that the cancellation and the closing of the session
        // start outside it.
        if (closeAll)
        {
            Close();
        }
    }

    internal void Send(SocketIONamespace socket, string packet)
    {
        lock (_gate)
        {
            if (!socket.Active)
            {
                _logger.LogWarning("dropped emit on namespace {Namespace}, which was left", socket.Namespace);
                return;
            }

            // An open session is not enough, the server must also have accepted the namespace. An
            // emit made between a loss and the next acceptance waits in the buffer and is sent
            // then.
            if (socket.IsConnected && _session is { IsClosed: false } session)
            {
                session.SendMessage(packet);
            }
            else
            {
                socket.SendBuffer.Add(packet);
            }
        }
    }

    internal void Leave(SocketIONamespace socket)
    {
        bool wasConnected;
        bool closeAll;
        Action<JsonElement?>[] disconnectHandlers;
        lock (_gate)
        {
            if (!socket.Active)
            {
                return;
            }

            socket.Active = false;
            wasConnected = socket.MarkDisconnected();
            if (wasConnected && _session is { IsClosed: false } session)
            {
                session.SendMessage(SocketIOPacketCodec.EncodeDisconnect(socket.Namespace));
            }

            // Packets never sent are discarded here, unlike after a lost session, where they wait
            // for the next one.
            socket.SendBuffer.Clear();
            if (_sockets.TryGetValue(socket.Namespace, out var current) && current == socket)
            {
                _sockets.Remove(socket.Namespace);
            }

            // Taken before ClearHandlers: Post looks handlers up only when it runs and would find
            // none, so the leaving side would not hear its own disconnect.
            disconnectHandlers = wasConnected ? socket.HandlersOf(ISocketIONamespace.DisconnectEvent) : [];
            socket.ClearHandlers();
            closeAll = _sockets.Count == 0;
        }

        if (wasConnected)
        {
            var reason = JsonSerializer.SerializeToElement(ReasonClientDisconnect);
            // On the main thread the handlers run at once, so they have finished when Leave
            // returns; from another thread they are queued and may run later.
            if (SynchronizationContext.Current == _mainThread)
            {
                Invoke(disconnectHandlers, ISocketIONamespace.DisconnectEvent, reason);
            }
            else
            {
                _mainThread.Post(_ => Invoke(disconnectHandlers, ISocketIONamespace.DisconnectEvent, reason), null);
            }
        }

        if (closeAll)
        {
            Close();
        }
    }

    /// <summary>Runs the socket's handlers of the event on the main thread, looked up when they run.</summary>
    private void Post(SocketIONamespace socket, string eventName, JsonElement? argument) =>
        _mainThread.Post(_ => Invoke(socket.HandlersOf(eventName), eventName, argument), null);

    private void Invoke(Action<JsonElement?>[] handlers, string eventName, JsonElement? argument)
    {
        // Works on an array handed in, so the same loop serves handlers looked up by Post and
        // those Leave saved before clearing.
        foreach (var handler in handlers)
        {
            try
            {
                handler(argument);
            }
            catch (Exception e)
            {
                // A faulty handler must not stop the others or the connection.
                _logger.LogError(e, "handler of \"{Event}\" failed", eventName);
            }
        }
    }
}
