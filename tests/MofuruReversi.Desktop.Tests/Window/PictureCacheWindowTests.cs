/*
 * Starts the game twice on one private cache folder and compares the two title screens.
 * TitlePixels runs a whole game, from start to quit, and returns its screenshot as raw pixels. The
 * test calls it first with the cache empty and then with it filled, so the order of the two calls
 * matters: the first must write the picture files, the second must leave them untouched.
 */
using StbImageSharp;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>The first start paints the pictures into the cache folder; the next start reads them and shows the same screen.</summary>
[Collection("window")]
public sealed class PictureCacheWindowTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-picture-cache").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    /// <summary>
    /// The game has to quit before this returns, because the caller lists the cache files straight
    /// afterwards. The result holds four bytes per pixel, row by row from the top.
    /// </summary>
    private byte[] TitlePixels(XvfbDisplay display, string shot)
    {
        var env = GameEnvironment.For(display, _tmp);
        env["XDG_CACHE_HOME"] = Path.Combine(_tmp, "cache"); // a cache of its own, empty at first
        using var game = new GameProcess(env,
            "--still", "--window", "540x960", "--lang", "ja", "--data-dir", Path.Combine(_tmp, "save"));
        game.WaitFor(_tmp, l => Button(l, "StartButton") is not null, TimeSpan.FromSeconds(60), "the title");
        var path = Path.Combine(RepoPaths.Screenshots, shot);
        game.Capture(path);
        Assert.True(game.Quit(TimeSpan.FromSeconds(30)), "the game did not quit");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha).Data;
    }

    [WindowFact]
    public void The_title_from_the_cache_is_the_title_painted_afresh()
    {
        using var display = XvfbDisplay.Start();
        var cache = Path.Combine(_tmp, "cache", "MofuruReversi", "art");
        var cold = TitlePixels(display, "title-cold-cache.png");
        var entries = Directory.GetFiles(cache, "*.mip");
        Assert.Contains(entries, f => Path.GetFileName(f).StartsWith("background.540x960.", StringComparison.Ordinal));
        Assert.Contains(entries, f => Path.GetFileName(f).StartsWith("mofuru.", StringComparison.Ordinal));
        var written = entries.ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var warm = TitlePixels(display, "title-warm-cache.png");
        Assert.All(written, e => Assert.Equal(e.Value, File.GetLastWriteTimeUtc(e.Key))); // read, not painted again
        Assert.Equal(cold.Length, warm.Length);
        // Everything above the advertising strip, whose banner arrives in its own time.
        int rows = 860, differing = 0;
        // The loop covers 860 × 540 × 4 = 1,857,600 of the 2,073,600 bytes in a 540x960 picture. A
        // channel that is off by 1 passes; one that is off by 2 counts.
        for (int i = 0; i < rows * 540 * 4; i++) if (Math.Abs(cold[i] - warm[i]) > 1) differing++;
        Assert.True(differing == 0, $"{differing} channel values differ between the cold and the warm title");
    }
}
