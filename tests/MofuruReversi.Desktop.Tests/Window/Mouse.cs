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
    private readonly int? _pid;

    private Mouse(XvfbDisplay display, string title, int? pid)
    {
        _env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        _title = title;
        _pid = pid;
    }

    /// <summary>Waits until a window with the title is shown; with <paramref name="pid"/>, that process's window only.</summary>
    public static Mouse ForWindow(XvfbDisplay display, string title, TimeSpan timeout, int? pid = null)
    {
        var mouse = new Mouse(display, title, pid);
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
            string[] args = _pid is { } pid
                ? ["search", "--all", "--onlyvisible", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", _title]
                : ["search", "--onlyvisible", "--name", _title];
            var ids = SystemTools.Run("xdotool", _env, args).Split('\n', StringSplitOptions.RemoveEmptyEntries);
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

    /// <summary>Gives the window the keyboard focus, as a click on another window would take it away.</summary>
    public void FocusWindow()
    {
        var id = WindowId() ?? throw new InvalidOperationException($"the window '{_title}' is gone");
        SystemTools.Run("xdotool", _env, "windowfocus", "--sync", id);
    }

    /// <summary>
    /// Real key strokes ("ctrl+v", "Return") through the X server. With no window manager the
    /// keyboard follows the pointer, so the pointer is put over (<paramref name="x"/>, <paramref name="y"/>) first.
    /// </summary>
    public void Keys(double x, double y, params string[] keys)
    {
        MoveTo(x, y);
        SystemTools.Run("xdotool", _env, ["key", "--delay", "60", .. keys]);
    }

    /// <summary>Types <paramref name="text"/> as key strokes, with the pointer over (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Type(double x, double y, string text)
    {
        MoveTo(x, y);
        SystemTools.Run("xdotool", _env, "type", "--delay", "60", text);
    }

    /// <summary>Turns the wheel over (<paramref name="x"/>, <paramref name="y"/>): positive notches away from the player (X buttons 4), negative toward (5).</summary>
    public void Wheel(double x, double y, int notches)
    {
        MoveTo(x, y);
        SystemTools.Run("xdotool", _env, "click", "--repeat", Math.Abs(notches).ToString(CultureInfo.InvariantCulture), "--delay", "40", notches > 0 ? "4" : "5");
    }

    /// <summary>Presses at one point, moves to another in steps, and lets go there.</summary>
    public void Drag(double x0, double y0, double x1, double y1)
    {
        MoveTo(x0, y0);
        SystemTools.Run("xdotool", _env, "mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            Thread.Sleep(40);
            MoveTo(x0 + (x1 - x0) * i / 8, y0 + (y1 - y0) * i / 8);
        }
        Thread.Sleep(80);
        SystemTools.Run("xdotool", _env, "mouseup", "1");
    }
}
