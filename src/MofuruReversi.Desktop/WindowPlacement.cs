using System.Text.Json;
using System.Text.Json.Serialization;
using Microsoft.Xna.Framework;

namespace MofuruReversi.Desktop;

/// <summary>Where the window was and how big (as a window, also while fullscreen), remembered between launches.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen = false)
{
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    /// <summary>The largest side a window gets when the screens cannot be read: room for any monitor, and still quick to draw.</summary>
    public const int UnknownScreenSide = 4096;

    [JsonIgnore]
    public bool IsSane => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
                          && Math.Abs(X) <= MaxSide && Math.Abs(Y) <= MaxSide;

    /// <summary>
    /// This placement made usable on <paramref name="screens"/> (the primary first): no larger than
    /// the screen it is mostly on (nor smaller than the minimum), and kept where it was while a
    /// third of its width and height shows on some screen, else centred on the primary screen.
    /// With no screens known it stays where it was, at a size capped to <see cref="UnknownScreenSide"/>.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<Rectangle> screens, int minWidth, int minHeight)
    {
        if (screens.Count == 0)
            return this with { Width = Side(Width, minWidth, UnknownScreenSide), Height = Side(Height, minHeight, UnknownScreenSide) };
        var home = screens.MaxBy(s => Overlap(s, new Rectangle(X, Y, Width, Height))); // the primary when it is on none
        int w = Side(Width, minWidth, home.Width), h = Side(Height, minHeight, home.Height);
        var fitted = new Rectangle(X, Y, w, h);
        if (screens.Any(s => ShowsAThird(s, fitted))) return this with { Width = w, Height = h };
        var primary = screens[0];
        w = Side(Width, minWidth, primary.Width);
        h = Side(Height, minHeight, primary.Height);
        return this with { X = primary.X + (primary.Width - w) / 2, Y = primary.Y + (primary.Height - h) / 2, Width = w, Height = h };
    }

    /// <summary>
    /// The largest window there may be: as wide as the widest display and as tall as the tallest
    /// (a window cannot show more), or <see cref="UnknownScreenSide"/> a side when no display is known.
    /// </summary>
    public static (int Width, int Height) Largest(IReadOnlyList<Rectangle> displays) =>
        displays.Count == 0 ? (UnknownScreenSide, UnknownScreenSide)
            : (Math.Min(displays.Max(static d => d.Width), MaxSide), Math.Min(displays.Max(static d => d.Height), MaxSide));

    /// <summary>A window size within <paramref name="largest"/> and no smaller than the minimum.</summary>
    public static (int Width, int Height) Capped(int width, int height, (int Width, int Height) largest, int minWidth, int minHeight) =>
        (Side(width, minWidth, largest.Width), Side(height, minHeight, largest.Height));

    private static int Side(int side, int min, int room) => Math.Clamp(side, min, Math.Max(min, room));

    private static long Overlap(Rectangle screen, Rectangle window)
    {
        var seen = Rectangle.Intersect(screen, window);
        return (long)seen.Width * seen.Height;
    }

    private static bool ShowsAThird(Rectangle screen, Rectangle window)
    {
        var seen = Rectangle.Intersect(screen, window);
        return seen.Width * 3 >= window.Width && seen.Height * 3 >= window.Height;
    }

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
        return Path.Combine(dir, Framework.Save.SaveDataLocation.FolderName, "window.json");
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
