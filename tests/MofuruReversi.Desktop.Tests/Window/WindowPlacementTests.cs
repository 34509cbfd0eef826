using System.Globalization;
using Microsoft.Xna.Framework;

namespace MofuruReversi.Desktop.Tests.Window;

[Collection("window")]
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("placement").FullName;

    private string PathIn(string name) => Path.Combine(_dir, "cfg", name);

    [Fact]
    public void A_saved_placement_comes_back_and_nothing_is_left_half_written()
    {
        var path = PathIn("window.json");
        Assert.True(new WindowPlacement(120, 40, 600, 1060).Save(path));
        Assert.Equal(new WindowPlacement(120, 40, 600, 1060), WindowPlacement.Load(path));
        Assert.Equal(["window.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":5,\"Height\":5}")]
    [InlineData("{\"X\":0,\"Y\":0,\"Width\":600,\"Height\":99999}")]
    [InlineData("null")]
    public void A_broken_or_unusable_file_is_ignored(string content)
    {
        var path = PathIn("window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        Assert.Null(WindowPlacement.Load(path));
    }

    [Fact]
    public void The_file_lives_in_the_players_config_folder()
    {
        var path = WindowPlacement.DefaultPath();
        Assert.EndsWith(Path.Combine("MofuruReversi", "window.json"), path);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            var expected = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            Assert.StartsWith(expected, path);
        }
    }

    /// <summary>Screen arrangements by name: one 1280 × 1024 screen, or a 1920 × 1080 primary with a 1280 × 1024 screen at its right or left.</summary>
    private static IReadOnlyList<Rectangle> Screens(string name) => name switch
    {
        "one" => [new(0, 0, 1280, 1024)],
        "right" => [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)],
        "left" => [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)],
        "none" => [],
        _ => throw new ArgumentException(name),
    };

    [Theory]
    // Off every screen: centred on the primary screen, at a size that fits it.
    [InlineData("one", 15000, 15000, 600, 1000, 340, 12, 600, 1000)]
    [InlineData("one", 15000, 15000, 16384, 16384, 0, 0, 1280, 1024)]
    [InlineData("one", -15000, -15000, 540, 960, 370, 32, 540, 960)]
    // Too big but on the screen: only the size shrinks.
    [InlineData("one", 0, 0, 16384, 16384, 0, 0, 1280, 1024)]
    // Below the game's minimum: grown to it where it is.
    [InlineData("one", 50, 60, 200, 300, 50, 60, 360, 640)]
    // A third of the width (200 of 600) or height (320 of 960) still shows: kept; a little less: centred.
    [InlineData("one", 1080, 100, 600, 900, 1080, 100, 600, 900)]
    [InlineData("one", 1081, 100, 600, 900, 340, 62, 600, 900)]
    [InlineData("one", -400, -640, 600, 960, -400, -640, 600, 960)]
    [InlineData("one", -400, -641, 600, 960, 340, 32, 600, 960)]
    // A second screen at the right: a window there stays, sized to that screen rather than the primary.
    [InlineData("right", 2000, 100, 600, 900, 2000, 100, 600, 900)]
    [InlineData("right", 2000, 50, 1600, 1200, 2000, 50, 1280, 1024)]
    [InlineData("right", 3300, 100, 600, 900, 660, 90, 600, 900)]
    // A second screen at the left, at negative x.
    [InlineData("left", -1000, 50, 600, 900, -1000, 50, 600, 900)]
    [InlineData("left", -1700, 50, 600, 900, 660, 90, 600, 900)]
    // Straddling both screens: sized to the one it is mostly on.
    [InlineData("left", -300, 0, 2000, 1200, -300, 0, 1920, 1080)]
    // No screens known: where it was, at a capped size.
    [InlineData("none", 15000, 15000, 16384, 16384, 15000, 15000, WindowPlacement.UnknownScreenSide, WindowPlacement.UnknownScreenSide)]
    [InlineData("none", 10, 20, 800, 100, 10, 20, 800, 640)]
    public void A_remembered_placement_is_brought_onto_the_screens(string screens, int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var fitted = new WindowPlacement(x, y, w, h, Fullscreen: true).FitTo(Screens(screens), MofuruGame.MinWindowWidth, MofuruGame.MinWindowHeight);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, Fullscreen: true), fitted);
    }

    /// <summary>A window left far off the screen at an enormous size opens on the screen at the screen's size, and is remembered so.</summary>
    [WindowFact]
    public void The_real_window_opens_on_the_screen_from_a_placement_far_off_it()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        var env = GameEnvironment.For(display, _dir);
        var path = Path.Combine(_dir, "config", "MofuruReversi", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, """{"X":15000,"Y":15000,"Width":16384,"Height":16384}""");
        using var game = new GameProcess(env, "--lang", "en", "--data-dir", Path.Combine(_dir, "save"));
        Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var layout = game.WaitFor(_dir, l => l.GetProperty("windowWidth").GetInt32() > 0, TimeSpan.FromSeconds(60), "the first frame");
        Assert.Equal((1280, 1024), (layout.GetProperty("windowWidth").GetInt32(), layout.GetProperty("windowHeight").GetInt32()));
        var geometry = SystemTools.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display.Name },
                "search", "--onlyvisible", "--name", MofuruGame.WindowTitle, "getwindowgeometry", "--shell")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('='))
            .ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
        Assert.Equal((0, 0), (geometry["X"], geometry["Y"]));
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
        Assert.Equal(new WindowPlacement(0, 0, 1280, 1024), WindowPlacement.Load(path));
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
