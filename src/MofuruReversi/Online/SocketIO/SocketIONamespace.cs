using System.Text.Json;
using System.Text.Json.Nodes;
using MofuruReversi.Platform;

namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// The socket of one namespace. Its state is guarded by the connection's lock; its handlers
/// are only run by the connection, on the main thread.
/// </summary>
internal sealed class SocketIONamespace : ISocketIONamespace
{
    private readonly SocketIOConnection _connection;
    private readonly Dictionary<string, List<Action<JsonElement?>>> _handlers = new(StringComparer.Ordinal);
    private readonly List<string> _sendBuffer = [];
    private volatile string? _id;
    private volatile bool _connected;

    public SocketIONamespace(SocketIOConnection connection, string nsp)
    {
        _connection = connection;
        Namespace = nsp;
    }

    public string Namespace { get; }

    public string? Id => _id;

    public bool IsConnected => _connected;

    /// <summary>False once the client left the namespace or the server ended it.</summary>
    internal bool Active { get; set; } = true;

    public void On(string eventName, Action<JsonElement?> handler)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_handlers)
        {
            if (!_handlers.TryGetValue(eventName, out var list))
            {
                _handlers[eventName] = list = [];
            }

            list.Add(handler);
        }
    }

    public void Emit(string eventName) => Send(eventName, null);

    public void Emit(string eventName, JsonNode argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        Send(eventName, argument);
    }

    public void Disconnect() => _connection.Leave(this);

    private void Send(string eventName, JsonNode? argument)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        _connection.Send(this, SocketIOPacketCodec.EncodeEvent(Namespace, eventName, argument));
    }

    // Everything below is called by the connection with its lock held.

    /// <summary>Packets emitted while not connected; they go out at the next accept.</summary>
    internal List<string> SendBuffer => _sendBuffer;

    internal void MarkConnected(string sid)
    {
        _id = sid;
        _connected = true;
    }

    /// <summary>Marks the socket disconnected; true when it was connected.</summary>
    internal bool MarkDisconnected()
    {
        var was = _connected;
        _connected = false;
        return was;
    }

    internal Action<JsonElement?>[] HandlersOf(string eventName)
    {
        lock (_handlers)
        {
            return _handlers.TryGetValue(eventName, out var list) ? [.. list] : [];
        }
    }

    internal void ClearHandlers()
    {
        lock (_handlers)
        {
            _handlers.Clear();
        }
    }
}
