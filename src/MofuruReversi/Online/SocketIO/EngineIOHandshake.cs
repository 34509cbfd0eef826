/*
 * Turns an open packet's JSON into the values a session runs on, throwing FormatException when the
 * root is not an object or the sid is missing or not a string, so no session starts without an id.
 */
using System.Text.Json;

namespace MofuruReversi.Online.SocketIO;

/// <summary>The Engine.IO open packet: the session id, offered upgrades and the server's ping timings.</summary>
internal sealed record EngineIOHandshake(string Sid, IReadOnlyList<string> Upgrades, TimeSpan PingInterval, TimeSpan PingTimeout)
{
    /// <summary>Reads the JSON of an open packet (the text after its type "0").</summary>
    public static EngineIOHandshake Parse(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("open packet is not an object");
        }

        var sid = root.TryGetProperty("sid", out var s) && s.ValueKind == JsonValueKind.String
            ? s.GetString()!
            : throw new FormatException("open packet without sid");
        // Upgrades are optional: a missing or non-array value leaves the list empty and non-string
        // entries are skipped, which keeps the session on polling.
        var upgrades = new List<string>();
        if (root.TryGetProperty("upgrades", out var u) && u.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in u.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String)
                {
                    upgrades.Add(item.GetString()!);
                }
            }
        }

        return new EngineIOHandshake(sid, upgrades, Milliseconds(root, "pingInterval"), Milliseconds(root, "pingTimeout"));
    }

    /// <summary>
    /// Zero, negative, fractional and over-large numbers are refused, because both timings add up
    /// to the session's ping deadline; 25000 gives 25 seconds.
    /// </summary>
    private static TimeSpan Milliseconds(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.TryGetInt32(out var ms) && ms > 0
            ? TimeSpan.FromMilliseconds(ms)
            : throw new FormatException("open packet without a positive " + name);
}
