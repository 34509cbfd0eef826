/*
 * Plays a full game against the Master in a real window, then restarts the game to see that it was
 * counted. PlayMaster does the work for both languages, with a Words record supplying the texts
 * expected on screen. Each step acts through ScreenFlow or Mouse, waits for a layout report that
 * meets a condition, and uses that layout for the next assertion or click. Both launches share one
 * save directory, so the first must quit before the second reads the statistics. Screenshot paths
 * from both are gathered and checked at the end.
 */
using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The Master level and the hint in the real window by real clicks and keys, in each language: the
/// level window's Master choice, the match with its tag, the menu's Hint and H with the marker on
/// the board and the count, the bubble while the Master reads to the end, the result with the hints
/// used, and the Master's statistics on the next start. Saved to artifacts/screenshots/ as master-NAME-LANG.png.
/// </summary>
[Collection("window")]
public sealed class MasterWindowTests : IDisposable
{
    /// <summary>
    /// Texts are compared exactly with the layout report, except UsedPrefix, which has the number
    /// of hints appended.
    /// </summary>
    public sealed record Words(string Code, string Master, string Hint, string HintsOne, string Reading, string UsedPrefix, string StatsTitle);

    private static readonly Words Japanese = new("ja", "マスター", "ヒント", "ヒント 1かい", "さいごまで よみきるよ…", "ヒントをつかったかず ", "マスターとのせいせき");
    private static readonly Words English = new("en", "Master", "Hint", "Hints: 1", "Reading to the end…", "Hints used: ", "Against Master");

    /// <summary>
    /// These path beginnings end in a slash so that a control's name can be appended; HintCount and
    /// Bubble are complete as they stand.
    /// </summary>
    private const string Title = "TitleCanvas/Title/";
    private const string ModeDialog = "DialogCanvas/ModeDialog/Card/";
    private const string MoveDialog = "DialogCanvas/MoveDialog/Card/";
    private const string LevelWindow = "DialogCanvas/LevelWindow/Card/";
    private const string Menu = "MatchMenuCanvas/Menu/Card/";
    private const string Result = "ResultCanvas/ResultScreen/ResultWindow/";
    private const string HintCount = "MatchCanvas/HintCount/Pill/HintCountText";
    private const string Bubble = "Mascot/Bubble/MessageText";
    private static readonly TimeSpan Turn = TimeSpan.FromSeconds(20);

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-master").FullName;

    [WindowFact]
    public void In_Japanese_a_master_game_with_hints_by_clicks_and_keys() => PlayMaster(Japanese);

    [WindowFact]
    public void In_English_a_master_game_with_hints_by_clicks_and_keys() => PlayMaster(English);

    /// <summary>
    /// A square without a material compares as null == true, which is false, so it is left out.
    /// </summary>
    private static List<Spot> HintSquares(JsonElement layout) =>
        Pickables(layout).Where(s => s.Material?.Contains("hint", StringComparison.Ordinal) == true).ToList();

    /// <summary>
    /// False too when no badge is shown, so waits that must also end at the result test for its
    /// button separately.
    /// </summary>
    private static bool MyTurn(JsonElement layout) => Picture(layout, "TurnBadge")?.StartsWith("turn_you", StringComparison.Ordinal) == true;

    private void PlayMaster(Words w)
    {
        using var display = XvfbDisplay.Start();
        string save = Path.Combine(_tmp, "save");
        var shots = new List<string>();
        // The block ends the first process before another one opens the same save directory.
        using (var game = new GameProcess(GameEnvironment.For(display, _tmp), "--window", "540x960", "--lang", w.Code, "--data-dir", save))
        {
            var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            var flow = new ScreenFlow(game, mouse, _tmp, w.Code);
            void Shot(string name)
            {
                flow.Shot("master-" + name);
                shots.Add(flow.Shots[^1]);
            }

            flow.Reach("the title", TimeSpan.FromSeconds(40), Title + "StartButton");
            flow.ClickAndReach(Title + "StartButton", "the mode dialog", ModeDialog + "OffilineButton");
            flow.ClickAndReach(ModeDialog + "OffilineButton", "the move dialog", MoveDialog + "FirstButton");
            var layout = flow.ClickAndReach(MoveDialog + "FirstButton", "the level window", LevelWindow + "MasterButton", LevelWindow + "Content/LevelButton10");
            Assert.Equal(w.Master, Text(layout, LevelWindow + "MasterButton/Label"));
            Assert.Equal("icon_crown", Picture(layout, "MasterButton/CrownLeft"));
            Shot("level");

            flow.Click(LevelWindow + "MasterButton");
            // The opening is ready when the player is to move with four disks and four legal
            // squares; clicking earlier could miss the board.
            layout = flow.WaitFor("the Master match", l => MyTurn(l) && Highlighted(l).Count == 4 && Disks(l) == 4, Turn);
            Assert.Equal(w.Master, Text(layout, "MasterTag/TagText"));
            Assert.NotEqual(w.HintsOne, Text(layout, HintCount));
            Shot("match");

            // The menu's Hint, beside the take-back.
            layout = flow.ClickAndReach("Header/MenuButton", "the menu with the hint", Menu + "HintButton");
            Assert.Equal(w.Hint, Text(layout, Menu + "HintButton/Label"));
            // Nothing has been played yet, so there is no move to take back.
            Assert.False(ButtonAt(layout, Menu + "UndoButton")!.Value.Interactable);
            Shot("menu");
            flow.Click(Menu + "HintButton");
            layout = flow.WaitFor("the hint on the board", l => HintSquares(l).Count == 1 && Text(l, HintCount) == w.HintsOne, Turn);
            // The pointer still rests where the menu's button was, and a square under it takes the
            // pointer's look; the lower left corner keeps it out of the picture.
            mouse.MoveTo(10, 900);
            Thread.Sleep(400);
            Shot("hint");

            // The hinted move: the marker leaves with it.
            var hinted = HintSquares(layout)[0];
            mouse.Click(hinted.X, hinted.Y);
            // The four opening disks plus the new one make 5; flipped disks change colour, not the
            // count.
            layout = flow.WaitFor("the move, without the marker", l => Disks(l) == 5 && HintSquares(l).Count == 0, Turn);
            Assert.Equal(w.HintsOne, Text(layout, HintCount));

            // Play on: H on the next turn of the player's, then the first legal square (or the pass).
            bool pressedH = false, readingShot = false;
            // Each pass handles one turn of the player's: a move, a pass or the result. The limit
            // of 200 stops a stuck game from looping on.
            for (int turns = 0; ButtonAt(layout, Result + "OkButton") is null; turns++)
            {
                Assert.True(turns < 200, "the game did not end");
                layout = flow.WaitFor("the player's turn or the result", l =>
                {
                    // The bubble is temporary, so it is looked for while polling for the next
                    // turn; the flag keeps the picture to one.
                    if (!readingShot && Text(l, Bubble) == w.Reading)
                    {
                        readingShot = true;
                        Shot("reading");
                    }
                    // The badge alone is not enough: there must also be a square to click or a
                    // pass to press.
                    return (MyTurn(l) && (Highlighted(l).Count > 0 || ButtonAt(l, "Header/PassButton") is { Interactable: true }))
                           || ButtonAt(l, Result + "OkButton") is not null;
                }, Turn);
                // The loop's own test runs after the body, so without this the code below would
                // look for a square on a finished game.
                if (ButtonAt(layout, Result + "OkButton") is not null) break;
                if (Highlighted(layout).Count == 0)
                {
                    flow.Click("Header/PassButton");
                    layout = flow.WaitFor("the pass", l => !MyTurn(l) || ButtonAt(l, Result + "OkButton") is not null, Turn);
                    continue;
                }
                // H is pressed once, on the first later turn with a legal move, which brings the
                // hints to two: one from the menu, one by key.
                if (!pressedH)
                {
                    pressedH = true;
                    // With no window manager the test must give the window keyboard focus itself
                    // before the key is sent.
                    mouse.FocusWindow();
                    mouse.Keys(10, 480, "h");
                    layout = flow.WaitFor("the hint by H", l => HintSquares(l).Count == 1 && Text(l, HintCount) != w.HintsOne, Turn);
                    Shot("hint-key");
                }
                // Counted before the click, so the wait has a fixed target: with 6 disks on the
                // board it ends at 7.
                int disks = Disks(layout);
                var square = Highlighted(layout)[0];
                mouse.Click(square.X, square.Y);
                layout = flow.WaitFor("the move to land", l => Disks(l) == disks + 1, Turn);
            }
            Assert.True(readingShot, "the bubble never said the Master reads to the end");
            layout = flow.WaitFor("the result window", l => Text(l, Result + "HintsUsed/Pill/HintsUsedText") is not null, Turn);
            // Two hints were taken, so English reads "Hints used: 2", while Japanese also puts a
            // counter word after the number.
            Assert.Equal(w.UsedPrefix + (w.Code == "ja" ? "2かい" : "2"), Text(layout, Result + "HintsUsed/Pill/HintsUsedText"));
            Thread.Sleep(1200);
            Shot("result");
            Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        }

        // The next start: the statistics count the Master game apart from the online ones.
        using (var game = new GameProcess(GameEnvironment.For(display, _tmp), "--window", "540x960", "--lang", w.Code, "--data-dir", save))
        {
            var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            var flow = new ScreenFlow(game, mouse, _tmp, w.Code);
            flow.Reach("the title", TimeSpan.FromSeconds(40), Title + "StartButton");
            flow.ClickAndReach(Title + "StartButton", "the mode dialog", ModeDialog + "StatsButton");
            var layout = flow.ClickAndReach(ModeDialog + "StatsButton", "the statistics", "StatsDialog/Card/CloseButton");
            Assert.Equal(w.StatsTitle, Text(layout, "StatsDialog/Card/MasterHeading/MasterTitle"));
            // Who wins is left open, so the expected 1 has to hold for a win or a loss; the other
            // value stays 0 because no online game was played.
            Assert.Equal("1", Text(layout, "StatsDialog/Card/MasterValue0"));
            Assert.Equal("0", Text(layout, "StatsDialog/Card/Value0"));
            flow.Shot("master-stats");
            shots.Add(flow.Shots[^1]);
            Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        }
        // Covers pictures from both launches: each must have the window's exact size, and a blank
        // one would compress to far fewer bytes than the limit.
        foreach (var name in shots)
        {
            Assert.Equal((540, 960), PngSize(name));
            Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
        }
    }

    public void Dispose()
    {
        // A directory that cannot be deleted is left behind, so cleanup does not fail a test that
        // passed.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
