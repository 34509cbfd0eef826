using System.Text.Json;

namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// A decoded Socket.IO packet. <see cref="EventName"/> is set for events; <see cref="Data"/>
/// is the event's one argument, the accept object, or the refusal value (null when absent).
/// </summary>
internal readonly record struct SocketIOPacket(
    SocketIOPacketType Type,
    string Namespace,
    string? EventName,
    JsonElement? Data);
