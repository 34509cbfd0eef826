/*
 * Runs the real game on a virtual X display and judges it from outside, by its layout report, its
 * log and its exit code. Both tests start a display, build an environment for it, launch the game
 * and wait for a layout with buttons before acting. They end with Quit and then read ExitCode,
 * which has a value to check once the process has ended. xUnit makes a new instance per test, so
 * each test has its own temp directory for save data and reports, removed in Dispose.
 */
using System.Globalization;
using System.Text.Json;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// Windows asked for larger than any display, and automation asked to write where it cannot:
/// the window is held to the display (at the start and on a resize), a path that cannot be
/// written is one line on stderr and exit code 1.
/// </summary>
[Collection("window")]
public sealed class HugeWindowTests : IDisposable
{
    /// <summary>
    /// Used both to create the display and as the limit in the assertions; the 16384 and 9000 asked
    /// for below exceed both sides.
    /// </summary>
    private const int ScreenWidth = 1280, ScreenHeight = 1024;

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-huge").FullName;

    private static (int, int) WindowSize(JsonElement l) => (l.GetProperty("windowWidth").GetInt32(), l.GetProperty("windowHeight").GetInt32());

    [WindowFact]
    public void A_window_larger_than_the_display_is_held_to_it_at_the_start_and_on_a_resize()
    {
        using var display = XvfbDisplay.Start(ScreenWidth, ScreenHeight);
        var env = GameEnvironment.For(display, _tmp);
        using var game = new GameProcess(env, "--window", "16384x16384", "--lang", "en", "--data-dir", Path.Combine(_tmp, "save"));
        // Called for its wait alone: it throws TimeoutException if this process shows no window
        // within 60 seconds.
        Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60), game.Pid);
        var layout = game.WaitFor(_tmp, l => l.GetProperty("buttons").GetArrayLength() > 0, TimeSpan.FromSeconds(60), "the title");
        var (w, h) = WindowSize(layout);
        Assert.True(w <= ScreenWidth && h <= ScreenHeight, $"the window opened at {w}x{h} on a {ScreenWidth}x{ScreenHeight} display");

        // Resized past the display by the X server itself (no window manager to refuse it).
        var x = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        // The search can print several ids, one per line; the last is used, as Mouse does, and an
        // empty result fails on the index.
        var id = SystemTools.Run("xdotool", x, "search", "--onlyvisible", "--pid",
            game.Pid.ToString(CultureInfo.InvariantCulture), "--name", MofuruGame.WindowTitle).Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
        SystemTools.Run("xdotool", x, "windowsize", id, "9000", "9000");
        // The resize reaches the game asynchronously and the layout is then read once, without
        // polling, so it needs time to settle first.
        Thread.Sleep(1500);
        layout = game.Layout(_tmp);
        (w, h) = WindowSize(layout);
        Assert.True(w <= ScreenWidth && h <= ScreenHeight, $"resized to {w}x{h} on a {ScreenWidth}x{ScreenHeight} display");
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
        Assert.Equal(0, game.ExitCode);
    }

    [WindowFact]
    public void A_control_command_that_cannot_write_its_file_is_answered_error_said_once_on_stderr_and_the_exit_code_is_1()
    {
        using var display = XvfbDisplay.Start();
        var env = GameEnvironment.For(display, _tmp);
        // A plain file used as a parent directory makes afile/out impossible to create, whatever
        // permissions the test runs with.
        File.WriteAllText(Path.Combine(_tmp, "afile"), "x");
        using var game = new GameProcess(env, "--window", "360x640", "--lang", "en", "--data-dir", Path.Combine(_tmp, "save"));
        game.WaitFor(_tmp, l => l.GetProperty("buttons").GetArrayLength() > 0, TimeSpan.FromSeconds(60), "the title");
        foreach (var command in new[] { "layout", "capture" })
        {
            // An error answer surfaces as an exception whose message quotes the command and then
            // the answer, so the prefix checks both.
            var e = Assert.Throws<InvalidOperationException>(() => game.Command($"{command} {_tmp}/afile/out"));
            Assert.StartsWith($"'{command} {_tmp}/afile/out' failed: error {command}", e.Message);
        }
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
        // The game still quits normally after the failures; they show in the exit code, which is 0
        // in the other test.
        Assert.Equal(1, game.ExitCode);
        // Two failed commands must give two matching lines: one more means a repeated message, one
        // fewer a silent failure.
        var said = game.Log.Split('\n').Where(l => l.Contains("could not be written", StringComparison.Ordinal) && l.Contains("afile/out", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, said.Count);
    }

    public void Dispose()
    {
        try
        {
            // The test's using declarations have already disposed the game and the display when
            // this runs.
            Directory.Delete(_tmp, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }
}
