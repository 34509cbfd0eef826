namespace MofuruReversi.Desktop.Tests.Window;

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

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
