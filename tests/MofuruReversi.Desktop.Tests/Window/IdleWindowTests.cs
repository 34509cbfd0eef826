/*
 * Reads the game's counters of drawn and skipped frames over its control input and compares them
 * across a quiet spell and a pointer move. While the title rests, the drawn count must stay equal
 * and the skipped count must grow, which tells a resting loop from a hung one. Then the pointer
 * goes onto the start button and the drawn count has to rise.
 */
using System.Globalization;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>The window draws only when what it shows changes, and still answers input while it rests.</summary>
[Collection("window")]
public sealed class IdleWindowTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-idle").FullName;

    public void Dispose() => Directory.Delete(_tmp, recursive: true);

    /// <summary>
    /// The answer is split at spaces with "ok" as word 0; words 2 and 3 are the drawn and skipped
    /// counts.
    /// </summary>
    private static (long Drawn, long Skipped) Frames(GameProcess game)
    {
        var parts = game.Command("frames").Split(' ');
        return (long.Parse(parts[2], CultureInfo.InvariantCulture), long.Parse(parts[3], CultureInfo.InvariantCulture));
    }

    [WindowFact]
    public void A_still_title_draws_nothing_until_the_pointer_moves_onto_a_button()
    {
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--still", "--window", "540x960", "--lang", "en", "--data-dir", Path.Combine(_tmp, "save"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var layout = game.WaitFor(_tmp, l => Button(l, "StartButton") is not null, TimeSpan.FromSeconds(60), "the title");
        var start = Button(layout, "StartButton")!.Value;
        // Parks the pointer in the corner, so that the later move onto the button is a real
        // change.
        mouse.MoveTo(5, 5);
        Thread.Sleep(1500); // pictures uploaded ahead of need and the pointer's arrival have settled

        var before = Frames(game);
        Thread.Sleep(1500);
        var rested = Frames(game);
        Assert.Equal(before.Drawn, rested.Drawn);
        // Ten skips in 1.5 seconds is a loose bound, about seven a second, which leaves room for a
        // slow machine.
        Assert.True(rested.Skipped - before.Skipped >= 10, $"the loop stopped looking at input: {before} then {rested}");

        mouse.MoveTo(start.X, start.Y); // the button lights up under the pointer
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        var hovered = Frames(game);
        // Polls because the frame comes some time after the move; after ten seconds the assertion
        // below reports the failure.
        while (hovered.Drawn == rested.Drawn && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            hovered = Frames(game);
        }
        Assert.True(hovered.Drawn > rested.Drawn, "hovering the start button drew no frame");
        game.Capture(Path.Combine(RepoPaths.Screenshots, "title-start-hovered.png"));
    }
}
