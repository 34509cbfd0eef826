/*
 * Checks the parsing of the desktop game's command line without starting the game. Parse returns
 * the options and passes out an error that is null on success, so the tests for good input check
 * the error before the values. Settings for the game itself are read from App, and those for the
 * window, captures and reports from the options object.
 */
using MofuruReversi.Scenes;

namespace MofuruReversi.Desktop.Tests.Window;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // Mixes options that take a value with --control-stdin, which takes none, so a parser that
        // swallowed the next argument would lose --window.
        var o = DesktopOptions.Parse(
        [
            "--quick-match", "white", "--level", "7", "--lang", "en", "--data-dir", "d", "--capture", "c.png", "--capture-after", "2.5",
            "--exit-after", "9", "--stats", "s.json", "--layout", "l.json", "--control-stdin", "--window", "600x1000", "--set", "Server:Url=http://127.0.0.1:1",
        ], out var error);
        Assert.Null(error);
        Assert.Equal(QuickMatchKind.PlayWhite, o.App.QuickMatch);
        Assert.Equal(7, o.App.Level);
        Assert.Equal("en", o.App.Language);
        // Relative paths must come back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("d"), o.App.DataDirectory);
        Assert.Equal(Path.GetFullPath("c.png"), o.CapturePath);
        Assert.Equal(2.5, o.CaptureAfterSeconds);
        Assert.Equal(9, o.ExitAfterSeconds);
        Assert.Equal(Path.GetFullPath("s.json"), o.StatsPath);
        Assert.Equal(Path.GetFullPath("l.json"), o.LayoutPath);
        Assert.True(o.ControlStdin);
        Assert.Equal((600, 1000), o.WindowSize);
        Assert.Equal(["Server:Url=http://127.0.0.1:1"], o.App.ConfigurationArgs);
    }

    [Fact]
    public void Level_eleven_is_the_master_level()
    {
        // Eleven is the highest level accepted; 0 and 12 are among the bad values below.
        var o = DesktopOptions.Parse(["--quick-match", "black", "--level", "11"], out var error);
        Assert.Null(error);
        Assert.Equal(Match.ReversiGameSettings.MasterLevel, o.App.Level);
    }

    [Fact]
    public void Without_options_the_game_opens_on_its_main_scene()
    {
        var o = DesktopOptions.Parse([], out var error);
        Assert.Null(error);
        Assert.Equal(QuickMatchKind.None, o.App.QuickMatch);
        Assert.Null(o.Demo);
        // Null means no exit time was asked for, which differs from a time of zero.
        Assert.Null(o.ExitAfterSeconds);
    }

    /// <summary>
    /// Covers unknown options, a missing value, values out of range or not a number, blank paths
    /// and a path with a NUL character.
    /// </summary>
    [Theory]
    [InlineData("--quick-match", "cpu")]
    [InlineData("--level", "0")]
    [InlineData("--level", "12")]
    [InlineData("--lang", "fr")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--capture-after", "soon")]
    [InlineData("--window", "10x10")]
    [InlineData("--set", "novalue")]
    [InlineData("--level")]
    [InlineData("--kiosk")]
    [InlineData("--data-dir", "")]
    [InlineData("--capture", " ")]
    [InlineData("--layout", "")]
    [InlineData("--stats", "")]
    [InlineData("--data-dir", "a\0b")]
    public void A_bad_option_is_named_in_the_error(params string[] args)
    {
        DesktopOptions.Parse(args, out var error);
        Assert.NotNull(error);
        // The option comes first in each case, so args[0] is the name the message must contain.
        Assert.Contains(args[0], error);
    }
}
