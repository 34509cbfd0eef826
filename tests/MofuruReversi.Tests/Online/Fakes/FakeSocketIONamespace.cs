using System.Text.Json;
using System.Text.Json.Nodes;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Online.Fakes;

/// <summary>
/// A namespace socket that records what is emitted and lets a test raise server events. Events
/// run synchronously on the caller's thread, and a handler's exception reaches the test.
/// </summary>
public sealed class FakeSocketIONamespace(string nsp) : ISocketIONamespace
{
    private readonly Dictionary<string, List<Action<JsonElement?>>> _handlers = new(StringComparer.Ordinal);

    public string Namespace { get; } = nsp;

    public string? Id { get; set; }

    public bool IsConnected { get; set; }

    public bool Left { get; private set; }

    /// <summary>Every emit: the event name and the argument's JSON (null when none).</summary>
    public List<(string Event, string? Json)> Emitted { get; } = [];

    public void On(string eventName, Action<JsonElement?> handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            _handlers[eventName] = list = [];
        }

        list.Add(handler);
    }

    public int HandlerCount(string eventName) => _handlers.TryGetValue(eventName, out var list) ? list.Count : 0;

    public int TotalHandlerCount => _handlers.Values.Sum(l => l.Count);

    public void Emit(string eventName) => Emitted.Add((eventName, null));

    public void Emit(string eventName, JsonNode argument) => Emitted.Add((eventName, argument.ToJsonString()));

    public void Disconnect()
    {
        if (IsConnected)
        {
            IsConnected = false;
            Raise(ISocketIONamespace.DisconnectEvent, "\"io client disconnect\"");
        }

        Left = true;
        _handlers.Clear();
    }

    /// <summary>Raises a server event; <paramref name="json"/> is the argument's JSON, or null for none.</summary>
    public void Raise(string eventName, string? json = null)
    {
        JsonElement? argument = json is null ? null : JsonDocument.Parse(json).RootElement.Clone();
        if (_handlers.TryGetValue(eventName, out var list))
        {
            foreach (var handler in list.ToArray())
            {
                handler(argument);
            }
        }
    }

    /// <summary>The server accepts the namespace with <paramref name="sid"/>.</summary>
    public void Accept(string sid)
    {
        Id = sid;
        IsConnected = true;
        Raise(ISocketIONamespace.ConnectEvent, JsonSerializer.Serialize(new { sid }));
    }
}
