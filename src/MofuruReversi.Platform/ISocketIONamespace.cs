using System.Text.Json;
using System.Text.Json.Nodes;

namespace MofuruReversi.Platform;

/// <summary>
/// The socket of one namespace on an <see cref="ISocketIOConnection"/>. Events carry no
/// argument or exactly one JSON value.
/// </summary>
public interface ISocketIONamespace
{
    /// <summary>Raised when the server accepts the namespace; the argument is the accept object, e.g. {"sid":"…"}.</summary>
    const string ConnectEvent = "connect";

    /// <summary>Raised when the namespace is disconnected; the argument is the reason as a JSON string.</summary>
    const string DisconnectEvent = "disconnect";

    /// <summary>Raised when the server refuses the namespace; the argument is the server's error value.</summary>
    const string ConnectErrorEvent = "connect_error";

    /// <summary>The namespace name, e.g. "/".</summary>
    string Namespace { get; }

    /// <summary>The namespace "sid" the server gave at its last accept; null before the first.</summary>
    string? Id { get; }

    /// <summary>True between the server's accept and the next disconnect.</summary>
    bool IsConnected { get; }

    /// <summary>
    /// Adds a handler for <paramref name="eventName"/>; handlers of one event run in the order
    /// they were added, on the main thread. The argument is null when the event carried none.
    /// </summary>
    void On(string eventName, Action<JsonElement?> handler);

    /// <summary>Sends an event without argument (kept until the namespace is connected).</summary>
    void Emit(string eventName);

    /// <summary>Sends an event with one argument (kept until the namespace is connected).</summary>
    void Emit(string eventName, JsonNode argument);

    /// <summary>
    /// Leaves the namespace: tells the server, raises <see cref="DisconnectEvent"/> once if it
    /// was connected, then drops every handler. The socket is not used again.
    /// </summary>
    void Disconnect();
}
