using System.Globalization;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// Real pointer input through the X server (xdotool), in window pixels. The window is looked up
/// by its title for every action: the graphics setup may replace the first window it made.
/// </summary>
internal sealed class Mouse
{
    private readonly Dictionary<string, string> _env;
    private readonly string _title;

    private Mouse(XvfbDisplay display, string title)
    {
        _env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        _title = title;
    }

    /// <summary>Waits until a window with the title is shown.</summary>
    public static Mouse ForWindow(XvfbDisplay display, string title, TimeSpan timeout)
    {
        var mouse = new Mouse(display, title);
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (mouse.WindowId() is not null) return mouse;
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window titled '{title}' appeared");
    }

    private string? WindowId()
    {
        try
        {
            var ids = SystemTools.Run("xdotool", _env, "search", "--onlyvisible", "--name", _title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return ids.Length > 0 ? ids[^1].Trim() : null;
        }
        catch (InvalidOperationException)
        {
            return null; // xdotool exits 1 when nothing matches
        }
    }

    public void MoveTo(double x, double y)
    {
        string px = ((int)Math.Round(x)).ToString(CultureInfo.InvariantCulture), py = ((int)Math.Round(y)).ToString(CultureInfo.InvariantCulture);
        for (int attempt = 0; ; attempt++)
        {
            var id = WindowId() ?? throw new InvalidOperationException($"the window '{_title}' is gone");
            try
            {
                SystemTools.Run("xdotool", _env, "mousemove", "--window", id, px, py);
                return;
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                Thread.Sleep(200); // the window was replaced between the lookup and the move
            }
        }
    }

    public void Click(double x, double y)
    {
        MoveTo(x, y);
        SystemTools.Run("xdotool", _env, "click", "1");
    }

    /// <summary>A real key press (X keysym names, e.g. "m", "F11", "alt+Return") into the window, which takes the focus first.</summary>
    public void Key(string keys)
    {
        var id = WindowId() ?? throw new InvalidOperationException($"the window '{_title}' is gone");
        try
        {
            SystemTools.Run("xdotool", _env, "windowfocus", "--sync", id);
        }
        catch (InvalidOperationException)
        {
            // Without a window manager the focus may already follow the pointer; the key still goes to the window under it.
        }
        SystemTools.Run("xdotool", _env, "key", "--clearmodifiers", keys);
    }
}
