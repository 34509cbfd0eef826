/*
 * Exchanges raw text with a WebSocket server, outside the game's Socket.IO client. Start
 * subscribes to the S key and launches ReceiveAsync without waiting for it; that loop connects,
 * joins fragments into messages and passes its log calls to the context captured in Start. The key
 * handler only sets a flag, which Update clears and turns into a send. One cancellation source
 * covers connecting, receiving and sending, and OnDestroy ends them through it.
 */
using System.Net.WebSockets;
using System.Text;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Online;

/// <summary>
/// A developer's raw WebSocket probe of the local server: it logs every text it receives and
/// "Close" when the connection ends, and sends a fixed text each time the S key goes down.
/// </summary>
public sealed class WSTestClient : Component
{
    /// <summary>The local match server's Engine.IO endpoint, spoken to without Socket.IO.</summary>
    public const string WEBSOCKET_URL = "ws://127.0.0.1:3000/socket.io/?EIO=4&transport=websocket";

    public const string Message = "Send a message";

    private readonly CancellationTokenSource _stop = new();
    private ClientWebSocket? _webSocket;
    private ILogger _logger = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    /// <summary>
    /// A flag rather than a count, so several presses between two updates cause one send.
    /// </summary>
    private bool _sendRequested;

    /// <summary>Where to connect; the constant unless a developer points it elsewhere before Start.</summary>
    public Uri Url { get; set; } = new(WEBSOCKET_URL);

    private void Construct(ILogger<WSTestClient> logger) => _logger = logger;

    protected internal override void Start()
    {
        DisposeOnDestroy(Host.Input.OnKey.Where(static k => k.Key == GameKey.S).Subscribe(this, static (_, self) => self._sendRequested = true));
        var socket = new ClientWebSocket();
        _webSocket = socket;
        // Captured here because ReceiveAsync awaits without returning to its context and may
        // continue on a pool thread.
        var main = SynchronizationContext.Current;
        _ = ReceiveAsync(socket, main, _stop.Token);
    }

    protected internal override void Update()
    {
        if (!_sendRequested) return;
        _sendRequested = false;
        _logger.LogInformation("Send a message");
        // A press while the socket is not open is logged but not kept for later.
        if (_webSocket is { State: WebSocketState.Open } socket)
        {
            _ = socket.SendAsync(Encoding.UTF8.GetBytes(Message), WebSocketMessageType.Text, true, _stop.Token);
        }
    }

    protected internal override void OnDestroy()
    {
        // Cancelling before disposing lets the receive loop see the stop, so its failure and
        // "Close" lines stay out of the log on destruction.
        _stop.Cancel();
        _webSocket?.Dispose();
        _webSocket = null;
    }

    private async Task ReceiveAsync(ClientWebSocket socket, SynchronizationContext? main, CancellationToken stop)
    {
        var buffer = new byte[16 * 1024];
        var text = new StringBuilder();
        try
        {
            await socket.ConnectAsync(Url, stop).ConfigureAwait(false);
            while (!stop.IsCancellationRequested)
            {
                var received = await socket.ReceiveAsync(buffer, stop).ConfigureAwait(false);
                if (received.MessageType == WebSocketMessageType.Close) break;
                text.Append(Encoding.UTF8.GetString(buffer, 0, received.Count));
                // One receive may bring only part of a message; a text of 20000 bytes exceeds the
                // 16384-byte buffer and needs at least two passes.
                if (!received.EndOfMessage) continue;
                // Taken out before the builder is cleared, since the posted log call may run after
                // the next receive has begun.
                var message = text.ToString();
                text.Clear();
                OnMain(main, () => _logger.LogInformation("{Message}", message));
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            if (!stop.IsCancellationRequested) OnMain(main, () => _logger.LogWarning("WebSocket failed: {Reason}", e.Message));
        }

        // Reached after a close frame and after a caught failure alike, so a failed connection
        // logs its reason and then "Close".
        if (!stop.IsCancellationRequested) OnMain(main, () => _logger.LogInformation("Close"));
    }

    private static void OnMain(SynchronizationContext? main, Action action)
    {
        // Without a context the action runs at once on the calling thread; otherwise it is queued,
        // and passing it as state lets the callback be static.
        if (main is null) action();
        else main.Post(static state => ((Action)state!)(), action);
    }
}
