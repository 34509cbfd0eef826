using System.Text.Json;
using System.Text.Json.Serialization;

namespace MofuruReversi.Desktop;

/// <summary>Where the window was and how big (as a window, also while fullscreen), remembered between launches.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen = false)
{
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    [JsonIgnore]
    public bool IsSane => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
                          && Math.Abs(X) <= MaxSide && Math.Abs(Y) <= MaxSide;

    /// <summary>The placement file in the player's config folder (XDG_CONFIG_HOME on Linux).</summary>
    public static string DefaultPath()
    {
        string dir;
        if (OperatingSystem.IsWindows()) dir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        else
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(dir, "mofuru-reversi", "window.json");
    }

    /// <summary>The stored placement, or null when there is none or it cannot be used.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path));
            return p is { IsSane: true } ? p : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement (to a temporary file first, so a crash never leaves half a file).</summary>
    public bool Save(string path)
    {
        if (!IsSane) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
