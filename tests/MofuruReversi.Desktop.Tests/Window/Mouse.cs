namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>Real pointer input through the X server (xdotool), in window pixels.</summary>
internal sealed class Mouse(XvfbDisplay display, string windowId)
{
    private readonly Dictionary<string, string> _env = new() { ["DISPLAY"] = display.Name };

    public static Mouse ForWindow(XvfbDisplay display, string title, TimeSpan timeout)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                var ids = SystemTools.Run("xdotool", env, "search", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return new Mouse(display, ids[^1].Trim());
            }
            catch (InvalidOperationException)
            {
                // Not there yet: xdotool exits 1 when nothing matches.
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException($"no window titled '{title}' appeared");
    }

    public void MoveTo(double x, double y) =>
        SystemTools.Run("xdotool", _env, "mousemove", "--window", windowId, ((int)Math.Round(x)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)Math.Round(y)).ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Click(double x, double y)
    {
        MoveTo(x, y);
        SystemTools.Run("xdotool", _env, "click", "1");
    }
}
