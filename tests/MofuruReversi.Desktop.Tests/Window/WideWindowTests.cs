/*
 * Checks the wide layout in a 1280 × 720 window and in 1600 × 900 fullscreen by playing real moves
 * in both. The single test starts the game twice on one display with the same folders: the first
 * run is quit while in fullscreen, and the second must open that way and then return to the
 * window. The helpers wait for the player's turn, check the arrangement, and click at positions
 * taken from a layout report. The runs are linked by what the game stores, so the first must have
 * quit before the second starts.
 */
using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The wide layout and fullscreen in the real window: moves and buttons by real clicks at the
/// window-pixel centres the layout report gives, F11 and Alt+Enter by real key presses, and
/// fullscreen remembered across a relaunch.
/// </summary>
[Collection("window")]
public sealed class WideWindowTests : IDisposable
{
    /// <summary>
    /// The size of the virtual screen, which fullscreen has to fill. It must differ from 1280 ×
    /// 720, because the test tells the two states apart by window size alone.
    /// </summary>
    private const int ScreenWidth = 1600, ScreenHeight = 900;
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(15);

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-wide").FullName;

    [WindowFact]
    public void The_wide_layout_and_fullscreen_take_real_clicks_and_fullscreen_is_remembered()
    {
        using var display = XvfbDisplay.Start(ScreenWidth, ScreenHeight);
        var env = GameEnvironment.For(display, _tmp);
        // A player who left the window at 1280 × 720.
        var placement = Path.Combine(_tmp, "config", "MofuruReversi", "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(placement)!);
        // Must be written before the game starts. The arguments below contain no --window, so the
        // 1280 × 720 asserted after the start comes from this file.
        File.WriteAllText(placement, """{"X":0,"Y":0,"Width":1280,"Height":720}""");
        string[] args = ["--quick-match", "black", "--level", "1", "--lang", "en", "--data-dir", Path.Combine(_tmp, "save")];

        using (var game = new GameProcess(env, args))
        {
            var keys = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            var layout = PlayersTurn(game);
            Assert.Equal((1280, 720), WindowSize(layout));
            CheckWideArrangement(layout);
            PlayByClicks(game, keys, 2);
            game.Capture(Path.Combine(RepoPaths.Screenshots, "wide-match-clicks-en.png"));

            // The point is the middle of the 1280 × 720 window; the second run uses 800, 450, the
            // middle of the 1600 × 900 screen.
            keys.Keys(640, 360, "F11");
            layout = game.WaitFor(_tmp, l => WindowSize(l) == (ScreenWidth, ScreenHeight), StepTimeout, "fullscreen after F11");
            CheckWideArrangement(layout);
            PlayByClicks(game, keys, 2);
            ClickButton(game, keys, "Header/MenuButton");
            layout = game.WaitFor(_tmp, l => ButtonAt(l, "Menu/Card/CloseButton") is { Interactable: true }, StepTimeout, "the menu in fullscreen");
            // Half of 1600 is 800, and the last argument is a tolerance, so 799 to 801 passes.
            Assert.Equal(ScreenWidth / 2.0, ButtonAt(layout, "Menu/Card/CloseButton")!.Value.X, 1.0); // dialogs stand in the middle
            Thread.Sleep(300);
            game.Capture(Path.Combine(RepoPaths.Screenshots, "fullscreen-menu-en.png"));
            ClickButton(game, keys, "Menu/Card/CloseButton");
            Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
        }

        // Started again: fullscreen as it was left; Alt+Enter gives back the 1280 × 720 window, where clicks still land.
        using (var game = new GameProcess(env, args))
        {
            var keys = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            var layout = PlayersTurn(game);
            // No key has been pressed in this run, so the full size comes from what the first run
            // left behind.
            Assert.Equal((ScreenWidth, ScreenHeight), WindowSize(layout));
            keys.Keys(800, 450, "alt+Return");
            layout = game.WaitFor(_tmp, l => WindowSize(l) == (1280, 720), StepTimeout, "the window again after Alt+Enter");
            CheckWideArrangement(layout);
            PlayByClicks(game, keys, 1);
            Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
        }
        // Read after the second game has quit, so it shows that the return to the window was
        // stored and not just displayed.
        Assert.Contains("\"Fullscreen\":false", File.ReadAllText(placement));
    }

    /// <summary>
    /// The badge alone is not enough: at least one square must be highlighted, because PlayByClicks
    /// takes the first one without checking.
    /// </summary>
    private JsonElement PlayersTurn(GameProcess game) =>
        game.WaitFor(_tmp, l => Picture(l, "TurnBadge") == "turn_you_jp" && Highlighted(l).Count > 0, TimeSpan.FromSeconds(60), "the player's turn");

    private static (int, int) WindowSize(JsonElement l) => (l.GetProperty("windowWidth").GetInt32(), l.GetProperty("windowHeight").GetInt32());

    /// <summary>The board at the left, the header's buttons at its right, all inside the window.</summary>
    private static void CheckWideArrangement(JsonElement layout)
    {
        var (w, h) = WindowSize(layout);
        var squares = Pickables(layout);
        Assert.Equal(64, squares.Count);
        // The limits are shares of the window. At 1280 × 720 the rightmost square centre must lie
        // left of x = 768 and the centres must span more than 396 pixels; at 1600 × 900 the
        // numbers are 960 and 495.
        double boardRight = squares.Max(s => s.X), boardTop = squares.Min(s => s.Y), boardBottom = squares.Max(s => s.Y);
        Assert.True(boardRight < w * 0.6, $"the board reaches x = {boardRight} of {w}");
        Assert.True(boardBottom - boardTop > h * 0.55, $"the board spans only {boardBottom - boardTop} px of {h}");
        var menu = ButtonAt(layout, "Header/MenuButton")!.Value;
        Assert.True(menu.X > boardRight && menu.X < w && menu.Y < h / 2.0, $"the menu button is at ({menu.X}, {menu.Y})");
    }

    /// <summary>Moves by real clicks on highlighted squares, each answered by the computer.</summary>
    private void PlayByClicks(GameProcess game, Mouse mouse, int moves)
    {
        // Each round waits for the player's turn again, so the computer's reply is over before the
        // next click. After the last move the method returns once the disk count has grown, which
        // can be before the computer has answered.
        for (int i = 0; i < moves; i++)
        {
            var layout = PlayersTurn(game);
            // A move adds a disk and turns others over but removes none, so a higher count proves
            // that the click was taken.
            int before = Disks(layout);
            var target = Highlighted(layout)[0];
            mouse.Click(target.X, target.Y);
            game.WaitFor(_tmp, l => Disks(l) > before, StepTimeout, $"a disk on {target.Name} after a click at ({target.X}, {target.Y})");
        }
    }

    private void ClickButton(GameProcess game, Mouse mouse, string pathEnd)
    {
        // WaitFor returns the report that met the condition, so the lookup on the next line finds
        // the button in it and its position is current.
        var spot = game.WaitFor(_tmp, l => ButtonAt(l, pathEnd) is { Interactable: true }, StepTimeout, pathEnd);
        var b = ButtonAt(spot, pathEnd)!.Value;
        mouse.Click(b.X, b.Y);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
