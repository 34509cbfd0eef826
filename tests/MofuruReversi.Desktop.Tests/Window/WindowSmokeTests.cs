/*
 * Plays a whole match against the computer in the real window, once upright and once in the wide
 * layout. A loop reads a fresh layout report each round and acts on it: it stops at a result
 * picture, waits while it is not the player's turn, passes when nothing is highlighted, and
 * otherwise clicks a square and waits for the board to change. After the loop the result, the
 * number of moves, the screenshots and the game's exit are checked.
 */
using System.Diagnostics;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The real built game in a window on a virtual display, played with real mouse clicks from
/// the X server. Screenshots go to artifacts/screenshots/ for a person to look at.
/// </summary>
[Collection("window")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-window").FullName;



    /// <summary>
    /// The suffix goes into the screenshot names, so the second case does not overwrite the
    /// pictures of the first.
    /// </summary>
    [WindowTheory]
    [InlineData(540, 960, "ja", "")]
    [InlineData(1280, 720, "en", "-wide-en")] // the wide layout
    public void A_whole_match_against_the_computer_is_played_with_real_clicks(int width, int height, string language, string suffix)
    {
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--quick-match", "black", "--level", "3", "--window", $"{width}x{height}", "--lang", language, "--data-dir", Path.Combine(_tmp, "save"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var shots = RepoPaths.Screenshots;

        // Black moves first: the player's turn, four disks, legal squares marked.
        var layout = game.WaitFor(_tmp, l => Picture(l, "TurnBadge") == "turn_you_jp" && Highlighted(l).Count > 0, TimeSpan.FromSeconds(60), "the first turn");
        Assert.Equal(4, Disks(layout));
        Assert.Equal(4, Highlighted(layout).Count);
        Assert.Equal(64, Pickables(layout).Count);
        game.Capture(Path.Combine(shots, $"match-start{suffix}.png"));

        int moves = 0, passes = 0;
        var clock = Stopwatch.StartNew();
        string? result = null;
        // The limit is tested between rounds only, so a round that has begun still finishes its
        // own wait of up to 10 seconds.
        while (clock.Elapsed < TimeSpan.FromMinutes(5))
        {
            layout = game.Layout(_tmp);
            // Looked for before the badge, so a finished match ends the loop whatever the badge
            // shows.
            if (PictureStartingWith(layout, "result_") is { } r)
            {
                result = r;
                break;
            }
            if (Picture(layout, "TurnBadge") != "turn_you_jp")
            {
                Thread.Sleep(150);
                continue;
            }
            var targets = Highlighted(layout);
            if (targets.Count == 0)
            {
                // No legal move: the pass button is the only way on.
                if (Button(layout, "PassButton") is { Interactable: true } pass)
                {
                    mouse.Click(pass.X, pass.Y);
                    passes++;
                }
                // Runs whether or not the button could be clicked yet; the next round reads a new
                // report and tries again if the turn has not moved on.
                Thread.Sleep(300);
                continue;
            }
            int before = Disks(layout);
            // Spreads the choice over the board yet stays repeatable for the same positions: with
            // four targets, moves 0, 1, 2 and 3 pick indices 0, 3, 2 and 1.
            var target = targets[(moves * 7) % targets.Count];
            mouse.Click(target.X, target.Y);
            moves++;
            // A result picture also ends the wait, since this move may be the one that finishes
            // the match.
            var after = game.WaitFor(_tmp, l => Disks(l) > before || PictureStartingWith(l, "result_") is not null,
                TimeSpan.FromSeconds(10), $"a disk on {target.Name} after a click at ({target.X}, {target.Y})");
            if (moves == 4)
            {
                Thread.Sleep(600); // let the turn-over finish
                game.Capture(Path.Combine(shots, $"after-moves{suffix}.png"));
                // This report was taken before the pause. Four opening disks and the player's four
                // already make eight, without counting the computer's replies.
                Assert.True(Disks(after) >= 8, "four moves each way put at least eight disks on the board");
            }
        }
        Assert.True(result is not null, $"the match did not end in time after {moves} moves:\n{layout}");
        // Counts the player's moves only. At least five also means that the picture taken at move
        // four was written in this run.
        Assert.True(moves >= 5, $"only {moves} moves were played");
        Thread.Sleep(500);
        game.Capture(Path.Combine(shots, $"result{suffix}.png"));

        foreach (var name in new[] { $"match-start{suffix}.png", $"after-moves{suffix}.png", $"result{suffix}.png" })
        {
            var file = Path.Combine(shots, name);
            Assert.Equal((width, height), PngSize(file));
            Assert.True(new FileInfo(file).Length > 40_000, $"{name} is suspiciously small (blank?)");
        }
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        _ = passes;
    }

    public void Dispose()
    {
        // Leftover files that cannot be deleted must not turn a passed match into a failure.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
