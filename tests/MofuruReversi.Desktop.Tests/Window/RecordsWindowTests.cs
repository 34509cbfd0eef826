/*
 * Runs the built game on a virtual X display, works it with mouse and keys, and judges it by
 * polling the layout report until the expected texts, buttons or pictures appear. The facts share
 * one long scenario, Flow, and differ only in language and window size. Its steps form a chain:
 * each starts from the screen the one before left open, and the transcript copied from the result
 * is the reference for the list, the viewer and the second copy. The theory writes its games
 * straight into a save database before the game starts, because it needs more of them than one
 * page of the list shows.
 */
using System.Diagnostics;
using System.Text.Json;
using MofuruReversi.Records;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The kept games in the real window: a two-player game played to the end by clicks, its
/// transcript copied with Ctrl+C (read back from the X clipboard), the game list, the viewer
/// stepped by keys and analysed, pasted transcripts (a good one opens, an illegal one says at
/// which move), and a match continued from a shown position. Screenshots in each language and layout.
/// </summary>
[Collection("window")]
public sealed class RecordsWindowTests : IDisposable
{
    /// <summary>
    /// Texts expected on screen for one language. Copied, Illegal and Start must match exactly,
    /// Pasted only has to begin the viewer's title, and Move3 is compared without its last word.
    /// </summary>
    public sealed record Words(string Code, string Copied, string Pasted, string Illegal, string Start, string Move3);

    private static readonly Words Japanese = new("ja", "きふをコピーしました", "はりつけたきふ", "2手目がおけません（f5）", "さいしょ", "3手目 くろ c3");
    private static readonly Words English = new("en", "Transcript copied", "Pasted transcript", "Move 2 is not legal (f5)", "Start", "Move 3: Black c3");

    /// <summary>
    /// Result, List and Viewer are prefixes that end in a slash and take a button or text name
    /// after them; Notice is already a complete path.
    /// </summary>
    private const string Result = "ResultCanvas/ResultScreen/ResultWindow/";
    private const string List = "RecordsCanvas/GameList/";
    private const string Viewer = "RecordsCanvas/GameViewer/";
    private const string Notice = "RecordsCanvas/RecordNotice/Plate/MessageText";

    /// <summary>
    /// xUnit creates a new instance for each test, so each run has its own save folder, layout
    /// reports and clipboard file; Dispose removes them.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-records").FullName;

    [WindowFact]
    public void In_Japanese_a_game_played_by_clicks_is_kept_replayed_analysed_and_shared() => Flow(Japanese);

    [WindowFact]
    public void In_English_a_game_played_by_clicks_is_kept_replayed_analysed_and_shared() => Flow(English);

    [WindowFact]
    public void In_a_wide_window_in_Japanese_the_same_works() => Flow(Japanese, 1280, 720);

    [WindowFact]
    public void In_a_wide_window_in_English_the_same_works() => Flow(English, 1280, 720);

    [WindowTheory]
    [InlineData("ja", 540, 960)]
    [InlineData("en", 540, 960)]
    [InlineData("ja", 1280, 720)]
    [InlineData("en", 1280, 720)]
    public void The_titles_Games_button_opens_the_kept_games_newest_first(string language, int width, int height)
    {
        var save = Path.Combine(_tmp, "save");
        Directory.CreateDirectory(save);
        // The block closes the store before the game process starts and opens the same save.
        using (var store = Framework.Save.SqliteSaveStore.Open(Framework.Save.SaveDataLocation.SaveFilePath(save)))
        {
            var table = new GameRecordTable(store);
            // Twelve moves, shared by all the records. The scores given below are not derived from
            // them; they only add up to 64.
            var moves = Transcript.Read("f5d6c3d3c4f4f6f3e6e7d7c6").Game!.Moves;
            var at = new DateTimeOffset(2027, 1, 2, 9, 0, 0, TimeSpan.FromHours(9));
            for (int i = 0; i < 12; i++)
            {
                // Cycles through the kinds with values 1, 2 and 3. The outcome further down uses
                // the same i % 3, but i = 3, 7 and 11 are Unfinished instead, which gives each
                // kind one unfinished game.
                var kind = (GameKind)(1 + i % 3);
                table.Add(new GameRecord(0, at.AddMinutes(17 * i), kind, kind == GameKind.TwoPlayers ? null : (Engine.Player)(i % 2),
                    kind == GameKind.Computer ? 1 + i % 10 : null, moves, 30 + i, 34 - i, i % 4 == 3 ? GameOutcome.Unfinished : (GameOutcome)(1 + i % 3),
                    kind == GameKind.Online ? 1500 : null, kind == GameKind.Online ? 1516 : null, kind == GameKind.Online ? 1480 : null, kind == GameKind.Online ? 1464 : null));
            }
        }
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp), "--window", $"{width}x{height}", "--lang", language, "--data-dir", save, "--still");
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        // The language argument only ends the screenshot names, so a wide run writes for example
        // records-title-wide-ja.png and does not overwrite the upright one.
        var flow = new ScreenFlow(game, mouse, _tmp, (width > height ? "wide-" : "") + language);
        var layout = flow.Reach("the title", TimeSpan.FromSeconds(40), "TitleCanvas/Title/StartButton", "TitleCanvas/Title/GamesButton");
        Assert.Equal(language == "ja" ? "きろく" : "Games", Text(layout, "TitleCanvas/Title/GamesButton/Label"));
        flow.Shot("records-title");
        layout = flow.ClickAndReach("TitleCanvas/Title/GamesButton", "the list", List + "Rows/Row8", List + "PasteButton");
        // A page holds nine rows, Row0 to Row8, so a tenth must not exist although twelve games
        // are kept.
        Assert.Null(ButtonAt(layout, List + "Rows/Row9"));
        // The newest record is i = 11: 17 * 11 = 187 minutes after 09:00 is 12:07, on the clock of
        // the record's own +9 offset.
        Assert.Equal("2027-01-02 12:07", Text(layout, List + "Rows/Row0/DateText"));
        Assert.Equal("1-9 / 12", Text(layout, List + "PageText"));
        flow.Shot("records-list-many");
        var row = ButtonAt(layout, List + "Rows/Row4")!.Value;
        mouse.Keys(row.X, row.Y, "End");
        // The last page stays full: with 12 games and 9 rows it begins at game 4, not at game 10.
        flow.WaitFor("the end of the list", l => Text(l, List + "PageText") == "4-12 / 12", TimeSpan.FromSeconds(5));
        // Button 4 is the wheel turned up in X. The command gives no position, so it acts wherever
        // the pointer already is; the two notches together must cover the three rows back to the
        // top.
        SystemTools.Run("xdotool", new Dictionary<string, string> { ["DISPLAY"] = display.Name }, "click", "4", "click", "4");
        flow.WaitFor("the wheel back up", l => Text(l, List + "PageText") == "1-9 / 12", TimeSpan.FromSeconds(5));
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
    }

    /// <summary>
    /// Plays, copies, replays, pastes and continues in a single game process. The display is
    /// declared before the game, so it is disposed after it.
    /// </summary>
    private void Flow(Words w, int width = 540, int height = 960)
    {
        // Checked first, so a machine without the tool fails at once with a hint and not after a
        // whole game has been played.
        Assert.True(SystemTools.Has("xclip"), "xclip reads the X clipboard for this test (scripts/setup-system.sh installs it)");
        using var display = XvfbDisplay.Start();
        var env = GameEnvironment.For(display, _tmp);
        using var game = new GameProcess(env, "--window", $"{width}x{height}", "--lang", w.Code, "--data-dir", Path.Combine(_tmp, "save"),
            "--quick-match", "pvp", "--still");
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        bool wide = width > height;
        var flow = new ScreenFlow(game, mouse, _tmp, (wide ? "wide-" : "") + w.Code);

        // Both sides by clicks on marked squares (or Pass) until the result comes up.
        var layout = flow.WaitFor("the match", l => Highlighted(l).Count == 4, TimeSpan.FromSeconds(40));
        // A game has at most 60 moves; the other rounds leave room for passes and for the 100 ms
        // waits when nothing can be pressed. If the guard runs out, the wait for the result below
        // fails.
        for (int guard = 0; guard < 200; guard++)
        {
            layout = game.Layout(_tmp);
            if (ButtonAt(layout, Result + "OkButton") is { Interactable: true }) break;
            int disks = Disks(layout);
            if (Highlighted(layout) is [var square, ..])
            {
                mouse.Click(square.X, square.Y);
                // A move adds exactly one disk, since flipped disks only change colour, so a count
                // one higher means the click was taken. Without this wait the next round could
                // click a square from an outdated report. The result may come up with the last
                // move, hence the second condition.
                flow.WaitFor("the move", l => Disks(l) == disks + 1 || ButtonAt(l, Result + "OkButton") is not null, TimeSpan.FromSeconds(10));
            }
            else if (ButtonAt(layout, "Header/PassButton") is { Interactable: true } pass)
            {
                // A pass leaves the disk count as it was, so there is no count to wait for and a
                // fixed pause follows.
                mouse.Click(pass.X, pass.Y);
                Thread.Sleep(400);
            }
            else Thread.Sleep(100);
        }
        layout = flow.Reach("the result", TimeSpan.FromSeconds(10), Result + "OkButton", Result + "GamesButton", Result + "CopyButton");
        flow.Shot("records-result");

        // Ctrl+C on the result: the real clipboard holds the game's transcript.
        var ok = ButtonAt(layout, Result + "OkButton")!.Value;
        mouse.Keys(ok.X, ok.Y - 200, "ctrl+c");
        flow.WaitFor("the copied notice", l => Text(l, Notice) == w.Copied, TimeSpan.FromSeconds(5));
        // Read only once the notice is up; earlier the clipboard might not hold the transcript
        // yet.
        var copied = ReadClipboard(env);
        var reading = Transcript.Read(copied);
        Assert.True(reading.Ok, $"the clipboard holds no game: '{copied}'");
        Assert.Equal(copied, copied.ToLowerInvariant());
        Assert.True(reading.Game!.Final.IsEnd());

        // The game list from the result screen: the game just played on top.
        layout = flow.ClickAndReach(Result + "GamesButton", "the game list", List + "Rows/Row0", List + "BackButton", List + "PasteButton");
        var final = reading.Game.Final;
        // The expected score comes from replaying the copied transcript, so the kept record and
        // the clipboard must agree on the same game.
        Assert.EndsWith($"{final.Count(Engine.Player.Dark)}-{final.Count(Engine.Player.Light)}", Text(layout, List + "Rows/Row0/ResultText"));
        flow.Shot("records-list");

        // The viewer opens at the last move; the keys step back and forth.
        layout = flow.ClickAndReach(List + "Rows/Row0", "the viewer", Viewer + "SidePanel/CloseButton", Viewer + "SidePanel/ContinueButton");
        int moves = reading.Game.Count;
        // This position is reused for the key presses below while the viewer stays open.
        var close = ButtonAt(layout, Viewer + "SidePanel/CloseButton")!.Value;
        mouse.Keys(close.X, close.Y - 300, "Home");
        layout = flow.WaitFor("the opening", l => Text(l, Viewer + "BoardPanel/MoveText") == w.Start, TimeSpan.FromSeconds(5));
        // The viewer's board reports its disks as pictures: the standard opening, black on d5 and e4.
        Assert.Equal(("disk_black", "disk_black"), (Picture(layout, "Felt/d5/Disk"), Picture(layout, "Felt/e4/Disk")));
        Assert.Equal(("disk_white", "disk_white"), (Picture(layout, "Felt/d4/Disk"), Picture(layout, "Felt/e5/Disk")));
        Assert.Null(Picture(layout, "Felt/f5/Disk"));
        mouse.Keys(close.X, close.Y - 300, "Right", "Right", "Right");
        // Cuts the expected text at its last space, "Move 3: Black c3" to "Move 3: Black", because
        // the square depends on which marked squares were clicked. The colour is certain: nobody
        // can have passed by move 3.
        layout = flow.WaitFor("move 3", l => Text(l, Viewer + "BoardPanel/MoveText")!.StartsWith(w.Move3[..w.Move3.LastIndexOf(' ')], StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        mouse.Keys(close.X, close.Y - 300, "End", "Left");
        // End goes to the last move and Left one back, so a 60-move game must show 59 here.
        flow.WaitFor($"move {moves - 1}", l => Text(l, Viewer + "BoardPanel/MoveText")!.Contains((moves - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal), TimeSpan.FromSeconds(5));
        flow.Shot("records-viewer");

        // The analysis runs in the background; its graph and scale come up when it is done.
        var sw = Stopwatch.StartNew();
        // The pattern rejects a missing text as well as an empty one, so the wait lasts until the
        // scale has really been filled in.
        layout = flow.WaitFor("the analysis", l => Text(l, Viewer + "SidePanel/Graph/ScaleText") is { Length: > 0 }, TimeSpan.FromSeconds(240));
        Console.WriteLine($"analysis of a {moves}-move game in the window: about {sw.Elapsed.TotalSeconds:F0} s after the viewer opened");
        Assert.Null(Text(layout, Viewer + "SidePanel/Graph/Progress/ProgressText"));
        flow.Settle();
        flow.Shot("records-analysed");

        // Copy for the mouse gives the same transcript.
        SetClipboard(env, "");
        flow.Click(Viewer + "SidePanel/CopyButton");
        flow.WaitFor("the copied notice again", l => Text(l, Notice) == w.Copied, TimeSpan.FromSeconds(5));
        // The clipboard was overwritten before the click, so equality shows that the button copied
        // the transcript anew.
        Assert.Equal(copied, ReadClipboard(env));

        // Back in the list: Ctrl+V opens a pasted transcript (upper case, spaces, line breaks).
        flow.Click(Viewer + "SidePanel/CloseButton");
        layout = flow.Reach("the list again", TimeSpan.FromSeconds(5), List + "PasteButton");
        var paste = ButtonAt(layout, List + "PasteButton")!.Value;
        SetClipboard(env, "F5 d6\nC3  D3");
        mouse.Keys(paste.X, paste.Y - 400, "ctrl+v");
        layout = flow.Reach("the pasted game", TimeSpan.FromSeconds(10), Viewer + "SidePanel/ContinueButton");
        Assert.StartsWith(w.Pasted, Text(layout, Viewer + "BoardPanel/TitleText"));
        // The viewer opens at the last move, and the pasted text holds four.
        Assert.Contains("4", Text(layout, Viewer + "BoardPanel/MoveText"));
        flow.Shot("records-pasted");

        // An illegal transcript opens nothing and says at which move.
        flow.Click(Viewer + "SidePanel/CloseButton");
        layout = flow.Reach("the list once more", TimeSpan.FromSeconds(5), List + "PasteButton");
        // The first f5 is a legal opening; the second names a square already taken, so the refusal
        // must point at move 2.
        SetClipboard(env, "f5f5");
        flow.Click(List + "PasteButton");
        layout = flow.WaitFor("the refusal", l => Text(l, Notice) == w.Illegal, TimeSpan.FromSeconds(5));
        Assert.Null(ButtonAt(layout, Viewer + "SidePanel/CloseButton"));
        flow.Shot("records-refused");

        // Continue from here: after four moves black is to move, so the player takes black against level 1.
        SetClipboard(env, "f5d6c3d3");
        flow.Click(List + "PasteButton");
        flow.Reach("the pasted game again", TimeSpan.FromSeconds(10), Viewer + "SidePanel/ContinueButton");
        flow.ClickAndReach(Viewer + "SidePanel/ContinueButton", "the level choice", Viewer + "ContinueDialog/Card/LevelButton1");
        flow.Shot("records-continue");
        flow.Click(Viewer + "ContinueDialog/Card/LevelButton1");
        // Four starting disks and four pasted moves make 8. Marked squares as well mean the match
        // waits for the player and the computer has not moved first.
        layout = flow.WaitFor("the continued match", l => Disks(l) == 8 && Highlighted(l).Count > 0 && Picture(l, "TurnBadge") is not null, TimeSpan.FromSeconds(20));
        Assert.Null(ButtonAt(layout, Viewer + "SidePanel/CloseButton"));
        flow.Shot("records-continued");

        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        // Each picture must have exactly the requested size, which also shows that the window was
        // opened with it.
        foreach (var name in flow.Shots) Assert.Equal((width, height), PngSize(name));
    }

    /// <summary>
    /// The environment leads xclip to the test's own display, the one whose clipboard the game
    /// uses.
    /// </summary>
    private string ReadClipboard(IReadOnlyDictionary<string, string> env) => SystemTools.Run("xclip", env, "-selection", "clipboard", "-o");

    /// <summary>
    /// The text goes through a file, so its line breaks and spaces need no shell quoting. Only the
    /// path is put in single quotes, so it must not contain one itself.
    /// </summary>
    private void SetClipboard(IReadOnlyDictionary<string, string> env, string text)
    {
        var file = Path.Combine(_tmp, "clip.txt");
        File.WriteAllText(file, text);
        // xclip stays behind to hold the selection; its output goes nowhere so this call returns.
        SystemTools.Run("sh", env, "-c", $"xclip -selection clipboard -i '{file}' >/dev/null 2>&1");
    }

    /// <summary>
    /// Runs after the test method, whose using declarations have by then disposed the game and the
    /// display. A folder that cannot be deleted because of an IOException is left behind and does
    /// not fail the test.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
