using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// A whole two-player game in the real window by real clicks, in each language: the match
/// screen with its last-move mark, the menu's take-back, the result with its confetti and the
/// mascot's face, the final board with its hint, and Play again. Each screen is checked through
/// the layout report and saved to artifacts/screenshots/ as match-NAME-LANG.png.
/// </summary>
[Collection("window")]
public sealed class MatchScreenWindowTests : IDisposable
{
    /// <summary>
    /// Endings of the layout paths; a button's name is added to them.
    /// </summary>
    private const string Menu = "MatchMenuCanvas/Menu/Card/";
    private const string Result = "ResultCanvas/ResultScreen/ResultWindow/";
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-matchscreen").FullName;

    [WindowFact]
    public void In_Japanese_a_whole_game_by_clicks_shows_every_match_screen() => PlayThrough("ja", "クリックでもどる", "もういちどあそぶ");

    [WindowFact]
    public void In_English_a_whole_game_by_clicks_shows_every_match_screen() => PlayThrough("en", "Click to go back", "Play again");

    private void PlayThrough(string language, string hint, string playAgain)
    {
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "540x960", "--lang", language, "--quick-match", "pvp", "--data-dir", Path.Combine(_tmp, "save"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var shots = new List<string>();
        void Shot(string name)
        {
            var path = Path.Combine(RepoPaths.Screenshots, $"match-{name}-{language}.png");
            game.Capture(path);
            shots.Add(path);
        }
        JsonElement WaitFor(string what, Func<JsonElement, bool> condition) => game.WaitFor(_tmp, condition, StepTimeout, what);
        void Click(JsonElement layout, string pathEnd)
        {
            var spot = ButtonAt(layout, pathEnd) ?? throw new InvalidOperationException($"{pathEnd} is not on screen:\n{layout}");
            Assert.True(spot.Interactable, $"{pathEnd} cannot be pressed");
            mouse.Click(spot.X, spot.Y);
        }

        var layout = game.WaitFor(_tmp, l => Highlighted(l).Count == 4 && Disks(l) == 4, TimeSpan.FromSeconds(40), "the opening board");
        Assert.Equal("turn_black_jp", Picture(layout, "TurnBadge"));
        Assert.False(ButtonAt(layout, "Header/PassButton")!.Value.Interactable);
        Shot("start");

        // Black's first move: White to move, on the light badge, the mark on the new disk.
        var first = Highlighted(layout)[0];
        mouse.Click(first.X, first.Y);
        layout = WaitFor("White's first turn", l => Disks(l) == 5 && Picture(l, "TurnBadge") == "turn_white_jp");
        Thread.Sleep(700); // the turned disk lands
        Shot("move");

        // The menu's take-back puts the opening back.
        Click(layout, "Header/MenuButton");
        layout = WaitFor("the menu with the take-back", l => ButtonAt(l, Menu + "UndoButton") is { Interactable: true });
        Thread.Sleep(350);
        Shot("menu");
        Click(layout, Menu + "UndoButton");
        layout = WaitFor("the opening again", l => Disks(l) == 4 && ButtonAt(l, Menu + "UndoButton") is null);
        Assert.Equal("turn_black_jp", Picture(layout, "TurnBadge"));
        Assert.Equal(4, Highlighted(layout).Count);

        // Ctrl+Z from the real keyboard does the same.
        first = Highlighted(layout)[0];
        mouse.Click(first.X, first.Y);
        WaitFor("the move again", l => Disks(l) == 5);
        PressCtrlZ(display);
        // (The pointer rests on the square just freed, so it shows the pointer, not the highlight.)
        layout = WaitFor("the opening after Ctrl+Z", l => Disks(l) == 4 && Picture(l, "TurnBadge") == "turn_black_jp");
        // The report says which squares are legal whatever they look like: the pointed one is among them.
        layout = WaitFor("the pointer on a legal square", l => Pickables(l).Any(s => s.Name == first.Name && s.Material == "square_pointed"));
        Assert.Equal(4, Legal(layout).Count);
        Assert.Contains(first.Name, Legal(layout).Select(s => s.Name));
        Assert.Equal(3, Highlighted(layout).Count);
        mouse.MoveTo(10, 900);
        layout = WaitFor("the opening's four legal squares", l => Highlighted(l).Count == 4);

        // Play on to the end: the first legal square, or the pass when there is none.
        bool passShot = false;
        for (int moves = 0; ButtonAt(layout, Result + "OkButton") is null; moves++)
        {
            Assert.True(moves < 70, "the game did not end");
            int disks = Disks(layout);
            var legal = Highlighted(layout);
            if (legal.Count > 0)
            {
                mouse.Click(legal[0].X, legal[0].Y);
                layout = WaitFor("the move to land", l => Disks(l) == disks + 1);
            }
            else if (ButtonAt(layout, "Header/PassButton") is { Interactable: true })
            {
                Assert.Contains(layout.GetProperty("texts").EnumerateArray(), t => t.GetProperty("path").GetString()!.EndsWith("PassNotice/Plate/MessageText"));
                if (!passShot) Shot("must-pass");
                passShot = true;
                var badge = Picture(layout, "TurnBadge");
                Click(layout, "Header/PassButton");
                layout = WaitFor("the pass", l => Picture(l, "TurnBadge") != badge);
            }
            else layout = WaitFor("the result or a move", l => Highlighted(l).Count > 0 || ButtonAt(l, Result + "OkButton") is not null || Picture(l, "TurnBadge") is null);
            if (Picture(layout, "TurnBadge") is null)
                layout = WaitFor("the result window", l => ButtonAt(l, Result + "OkButton") is not null);
        }

        Assert.Equal(playAgain, Text(layout, Result + "PlayAgainButton/Label"));
        Assert.Equal("mofuru_happy", Picture(layout, "Mascot/Mofuru")); // two players: somebody won
        Thread.Sleep(1200); // the confetti has fallen into view
        Shot("result");

        Click(layout, Result + "BoardButton");
        layout = WaitFor("the final board with its hint", l => Text(l, "ResultBoard/Hint/HintText") == hint && ButtonAt(l, Result + "OkButton") is null);
        Shot("final-board");
        mouse.Click(270, 480);
        layout = WaitFor("the result again", l => ButtonAt(l, Result + "PlayAgainButton") is { Interactable: true });

        Thread.Sleep(200);
        Click(layout, Result + "PlayAgainButton");
        layout = WaitFor("a new game without the menus", l => Disks(l) == 4 && Highlighted(l).Count == 4 && ButtonAt(l, Result + "OkButton") is null);
        Assert.Null(ButtonAt(layout, "TitleCanvas/Title/StartButton"));
        Assert.Equal("turn_black_jp", Picture(layout, "TurnBadge"));
        Shot("again");

        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        foreach (var name in shots)
        {
            Assert.Equal((540, 960), PngSize(name));
            Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
        }
    }

    /// <summary>
    /// Sends the key through the display to the game's window, so the shortcut takes the same way
    /// as a player's key press.
    /// </summary>
    private static void PressCtrlZ(XvfbDisplay display)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = display.Name };
        // The search prints one window id a line; the last one is used.
        var id = SystemTools.Run("xdotool", env, "search", "--onlyvisible", "--name", MofuruGame.WindowTitle)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].Trim();
        // Waits until the window has the focus, or the key could go elsewhere.
        SystemTools.Run("xdotool", env, "windowfocus", "--sync", id);
        SystemTools.Run("xdotool", env, "key", "--clearmodifiers", "ctrl+z");
    }

    /// <summary>The active button whose path ends with <paramref name="pathEnd"/>, or null.</summary>
    private static Spot? ButtonAt(JsonElement layout, string pathEnd)
    {
        // Calls in this class bind to this method and not to the one of the same name in
        // GameScreen, so a change to the lookup there has no effect here.
        foreach (var b in layout.GetProperty("buttons").EnumerateArray())
            if (b.GetProperty("path").GetString()!.EndsWith(pathEnd, StringComparison.Ordinal))
                return new Spot(b.GetProperty("name").GetString()!, b.GetProperty("x").GetDouble(), b.GetProperty("y").GetDouble(), null,
                    b.GetProperty("interactable").GetBoolean());
        return null;
    }

    public void Dispose()
    {
        // Runs after the test, when the game and the display have been disposed; a folder that
        // can't be removed yet doesn't fail the test.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
