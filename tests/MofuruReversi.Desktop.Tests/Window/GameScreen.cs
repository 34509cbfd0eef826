/*
 * Turns the JSON layout report of a running game into values that window tests can compare and
 * click on. The methods keep no state: each takes a report, searches one of its arrays and returns
 * the first match or a list. A missing element gives null, which lets a test poll until something
 * appears or disappears, while a report without the expected property throws. PngSize stands apart
 * and reads the size of a saved screenshot.
 */
using System.Text.Json;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>Reads the game's layout report: what is on screen and where, in window pixels.</summary>
internal static class GameScreen
{
    /// <summary>
    /// X and Y are where a test clicks. Material is filled in for board squares and null for
    /// buttons; Interactable comes from the report for buttons and is set to true for squares.
    /// </summary>
    public readonly record struct Spot(string Name, double X, double Y, string? Material, bool Interactable);

    /// <summary>
    /// Matches the end of the path, so the caller must give enough of it to be unique; otherwise
    /// the first match in report order wins.
    /// </summary>
    public static string? Picture(JsonElement layout, string pathEnd)
    {
        foreach (var p in layout.GetProperty("pictures").EnumerateArray())
            if (p.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal)) return p.GetProperty("value").GetString();
        return null;
    }

    /// <summary>
    /// Searches by value instead of path and returns the whole value, not just the prefix. Entries
    /// whose value is null are skipped.
    /// </summary>
    public static string? PictureStartingWith(JsonElement layout, string prefix)
    {
        foreach (var p in layout.GetProperty("pictures").EnumerateArray())
            if (p.GetProperty("value").GetString() is { } v && v.StartsWith(prefix, StringComparison.Ordinal)) return v;
        return null;
    }

    /// <summary>
    /// Null can mean that no path matched or that the matching entry has a null value.
    /// </summary>
    public static string? Text(JsonElement layout, string pathEnd)
    {
        foreach (var p in layout.GetProperty("texts").EnumerateArray())
            if (p.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal)) return p.GetProperty("value").GetString();
        return null;
    }

    public static int Disks(JsonElement layout) => layout.GetProperty("disks").GetInt32();

    /// <summary>
    /// Lists every pickable square, legal or not; the two methods below narrow the list by material
    /// or by the report's own flag.
    /// </summary>
    public static List<Spot> Pickables(JsonElement layout) =>
        layout.GetProperty("pickables").EnumerateArray().Select(p => new Spot(
            p.GetProperty("name").GetString()!, p.GetProperty("x").GetDouble(), p.GetProperty("y").GetDouble(),
            p.GetProperty("material").GetString(), true)).ToList();

    /// <summary>Squares marked as legal moves (their material is the highlight).</summary>
    public static List<Spot> Highlighted(JsonElement layout) =>
        Pickables(layout).Where(s => s.Material?.Contains("highlight", StringComparison.OrdinalIgnoreCase) == true).ToList();

    /// <summary>Squares where a disk may go now, as the report says (whether pointed at, under the cursor or highlighted).</summary>
    public static List<Spot> Legal(JsonElement layout) =>
        layout.GetProperty("pickables").EnumerateArray()
            .Where(p => p.TryGetProperty("legal", out var legal) && legal.GetBoolean())
            .Select(p => new Spot(p.GetProperty("name").GetString()!, p.GetProperty("x").GetDouble(), p.GetProperty("y").GetDouble(),
                p.GetProperty("material").GetString(), true)).ToList();

    /// <summary>
    /// Needs the exact name, unlike ButtonAt. When several buttons share a name, the first is
    /// returned, so use ButtonAt to choose by path.
    /// </summary>
    public static Spot? Button(JsonElement layout, string name)
    {
        foreach (var b in layout.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("name").GetString() == name)
                return new Spot(name, b.GetProperty("x").GetDouble(), b.GetProperty("y").GetDouble(), null, b.GetProperty("interactable").GetBoolean());
        return null;
    }

    /// <summary>The active button whose path ends with <paramref name="pathEnd"/>, or null.</summary>
    public static Spot? ButtonAt(JsonElement layout, string pathEnd)
    {
        foreach (var b in layout.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
                return new Spot(b.GetProperty("name").GetString()!, b.GetProperty("x").GetDouble(), b.GetProperty("y").GetDouble(), null,
                    b.GetProperty("interactable").GetBoolean());
        return null;
    }

    /// <summary>Width and height from a PNG file's header.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        // A PNG starts with an 8-byte signature, then the header chunk's 4-byte length and 4-byte
        // type. The width therefore starts at byte 16 and the height at byte 20.
        var b = File.ReadAllBytes(path);
        // The length is checked first, so that a short or empty file fails with this message
        // instead of an index error.
        Assert.True(b.Length > 24 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G', $"{path} is not a PNG");
        // PNG stores numbers with the high byte first: a width of 540 is the bytes 00 00 02 1C.
        return (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(20)));
    }
}
