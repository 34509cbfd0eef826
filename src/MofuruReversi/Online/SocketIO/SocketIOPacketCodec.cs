/*
 * Turns outgoing connects, disconnects and events into packet text, and reads server text back
 * into SocketIOPacket values. The encoders join a type digit, a namespace prefix and, for events,
 * a JSON array. TryDecode moves one index from left to right over the digit, namespace and
 * acknowledgement id, parses the rest as JSON, then checks that payload against the packet type,
 * leaving events to TryDecodeEvent. A refused packet yields false and a reason for the caller. The
 * only shared state is the set of reserved names, which is only read once built.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using MofuruReversi.Platform;

namespace MofuruReversi.Online.SocketIO;

/// <summary>
/// Text form of Socket.IO 5 packets: type digit, then "nsp," unless the namespace is "/",
/// then an optional acknowledgement id, then the JSON payload.
/// </summary>
internal static class SocketIOPacketCodec
{
    /// <summary>
    /// Incoming events with these names are refused, so a server packet cannot pass for a lifecycle
    /// event such as a connect; the comparison is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> ReservedEvents = new(StringComparer.Ordinal)
    {
        ISocketIONamespace.ConnectEvent,
        ISocketIONamespace.DisconnectEvent,
        ISocketIONamespace.ConnectErrorEvent,
        "disconnecting",
        "newListener",
        "removeListener",
    };

    public static string EncodeConnect(string nsp) => Digit(SocketIOPacketType.Connect) + Prefix(nsp);

    public static string EncodeDisconnect(string nsp) => Digit(SocketIOPacketType.Disconnect) + Prefix(nsp);

    /// <summary>
    /// Event "x" with argument 5 becomes 2["x",5] in namespace "/" and 2/a,["x",5] in "/a"; a null
    /// argument leaves the name alone in the array.
    /// </summary>
    public static string EncodeEvent(string nsp, string eventName, JsonNode? argument)
    {
        var array = new JsonArray { JsonValue.Create(eventName) };
        if (argument is not null)
        {
            // The caller keeps its node; the packet gets its own copy.
            array.Add(argument.DeepClone());
        }

        return Digit(SocketIOPacketType.Event) + Prefix(nsp) + array.ToJsonString();
    }

    /// <summary>Decodes a packet from the server; false with a reason when it is malformed or of a kind this client does not take.</summary>
    public static bool TryDecode(string text, out SocketIOPacket packet, out string error)
    {
        packet = default;
        // Checking the range first means the cast below yields a named packet type.
        if (text.Length == 0 || text[0] is < '0' or > '6')
        {
            error = "unknown packet type";
            return false;
        }

        var type = (SocketIOPacketType)(text[0] - '0');
        if (type is SocketIOPacketType.BinaryEvent or SocketIOPacketType.BinaryAck)
        {
            error = "binary packets are not used";
            return false;
        }

        // From here i is the next unread character. For 2/a,17["x",5] the comma is at 3, so the
        // namespace is "/a" and i becomes 4; the id digits move it to 6, where the JSON starts.
        var i = 1;
        var nsp = "/";
        if (i < text.Length && text[i] == '/')
        {
            var comma = text.IndexOf(',', i);
            // A namespace with no comma runs to the end of the text, so 1/a is a disconnect from
            // "/a" without a payload.
            var end = comma < 0 ? text.Length : comma;
            nsp = text[i..end];
            i = comma < 0 ? text.Length : comma + 1;
        }

        var idStart = i;
        while (i < text.Length && char.IsAsciiDigit(text[i]))
        {
            i++;
        }

        // The id is only checked to fit an int, then dropped, as SocketIOPacket has no place for
        // it; with no digits the check is skipped.
        if (i > idStart && !int.TryParse(text.AsSpan(idStart, i - idStart), NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            error = "acknowledgement id out of range";
            return false;
        }

        // Null means that no text was left; a literal JSON null is a payload of kind Null, so
        // 1null is refused as a disconnect with a payload.
        JsonElement? payload = null;
        if (i < text.Length)
        {
            try
            {
                using var document = JsonDocument.Parse(text.AsMemory(i));
                // The clone outlives the document, which is disposed on leaving this block.
                payload = document.RootElement.Clone();
            }
            catch (JsonException e)
            {
                error = "payload is not JSON: " + e.Message;
                return false;
            }
        }

        switch (type)
        {
            case SocketIOPacketType.Connect:
                // Handlers of the accept, such as TestClient's, read "sid" without checking for
                // it, so its presence is settled here.
                if (payload is not { ValueKind: JsonValueKind.Object } accept
                    || !accept.TryGetProperty("sid", out var sid)
                    || sid.ValueKind != JsonValueKind.String)
                {
                    error = "accept without a string \"sid\"";
                    return false;
                }

                packet = new SocketIOPacket(type, nsp, null, accept);
                break;

            case SocketIOPacketType.Disconnect:
                if (payload is not null)
                {
                    error = "disconnect with a payload";
                    return false;
                }

                packet = new SocketIOPacket(type, nsp, null, null);
                break;

            case SocketIOPacketType.ConnectError:
                if (payload is not { ValueKind: JsonValueKind.Object or JsonValueKind.String })
                {
                    error = "refusal without an object or string";
                    return false;
                }

                packet = new SocketIOPacket(type, nsp, null, payload);
                break;

            case SocketIOPacketType.Event:
                if (!TryDecodeEvent(payload, out var name, out var argument, out error))
                {
                    return false;
                }

                packet = new SocketIOPacket(type, nsp, name, argument);
                break;

            // Only Ack gets here, since the binary types were turned away above.
            default:
                error = "acknowledgements are not used";
                return false;
        }

        error = "";
        return true;
    }

    /// <summary>
    /// Takes ["x"] as an event with a null argument and ["x",5] as one with argument 5; an empty
    /// array, a name that is not a string or a third element is refused.
    /// </summary>
    private static bool TryDecodeEvent(JsonElement? payload, out string name, out JsonElement? argument, out string error)
    {
        name = "";
        argument = null;
        if (payload is not { ValueKind: JsonValueKind.Array } array || array.GetArrayLength() == 0)
        {
            error = "event without a [name, …] array";
            return false;
        }

        var first = array[0];
        if (first.ValueKind != JsonValueKind.String || ReservedEvents.Contains(first.GetString()!))
        {
            error = "event name missing or reserved";
            return false;
        }

        var length = array.GetArrayLength();
        if (length > 2)
        {
            error = "event with more than one argument";
            return false;
        }

        name = first.GetString()!;
        argument = length == 2 ? array[1] : null;
        error = "";
        return true;
    }

    private static string Digit(SocketIOPacketType type) => ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Leaving out "/" matches TryDecode, which assumes "/" when no namespace is written.
    /// </summary>
    private static string Prefix(string nsp) => nsp == "/" ? "" : nsp + ",";

    /// <summary>For log lines: the packet text, shortened.</summary>
    public static string Excerpt(string text)
    {
        const int Max = 120;
        // The extra place is for the ellipsis: a text of 130 characters gives 120 and the mark,
        // 121 in all.
        var builder = new StringBuilder(Math.Min(text.Length, Max + 1));
        foreach (var c in text.Length > Max ? text[..Max] : text)
        {
            // Replacing control characters, line breaks among them, keeps the excerpt on one log
            // line.
            builder.Append(char.IsControl(c) ? '?' : c);
        }

        if (text.Length > Max)
        {
            builder.Append('…');
        }

        return builder.ToString();
    }
}
