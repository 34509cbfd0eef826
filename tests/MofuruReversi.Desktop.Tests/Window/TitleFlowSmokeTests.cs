/*
 * Drives the built game from the title through the mode, move and level dialogs into a match, then
 * through the in-match menu back to the title. The two facts share one private walk and differ in
 * the Words record they pass, which holds the texts and picture names to expect. A step clicks
 * through ScreenFlow, waits for a layout report that meets a condition, and asserts on that same
 * report. The order is fixed, because a click needs the screen that the step before it opened. The
 * screenshots are checked last, after the game has quit.
 */
using System.Text.Json;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// The way from the title into a match against the computer and back, in the real window with
/// real mouse clicks, in each language. Every screen on the way is checked by what the layout
/// report shows (the next dialog's buttons, its texts in the language asked for) and saved to
/// artifacts/screenshots/ as NAME-LANG.png.
/// </summary>
[Collection("window")]
public sealed class TitleFlowSmokeTests : IDisposable
{
    /// <summary>The texts and pictures each screen shows in one language.</summary>
    public sealed record Words(
        string Code, string Logo, string Start, string ModeTitle, string VsComputer, string MoveTitle, string First,
        string LevelTitle, string MenuTitle, string TitleBack, string Caption, string Yes, string No);

    /// <summary>
    /// The arguments are positional, so they must keep the order of Words; a swapped pair would be
    /// compared with the wrong label. The comparison is exact, down to the full-width brackets in
    /// the move button's text.
    /// </summary>
    private static readonly Words Japanese = new("ja", "logo_jp", "スタート", "あそびかたをえらんでね", "コンピュータとたいせん",
        "先手か後手をえらんでね", "先手（くろ）", "レベルをえらんでね", "メニュー", "タイトルにもどる", "caption_titleback_jp", "はい", "いいえ");

    /// <summary>
    /// Logo and Caption are compared with picture names and the other entries with label texts,
    /// while Code also goes to the game as --lang and to ScreenFlow.
    /// </summary>
    private static readonly Words English = new("en", "logo_en", "START", "How do you want to play?", "vs Computer",
        "Move first or second?", "First (Black)", "Choose a level", "Menu", "Back to title", "caption_titleback_en", "Yes", "No");

    /// <summary>
    /// Path prefixes into the layout report. The trailing slash matters because names are appended
    /// directly: Title + "StartButton/Label" gives "TitleCanvas/Title/StartButton/Label".
    /// </summary>
    private const string Title = "TitleCanvas/Title/";
    private const string ModeDialog = "DialogCanvas/ModeDialog/Card/";
    private const string MoveDialog = "DialogCanvas/MoveDialog/Card/";
    private const string LevelWindow = "DialogCanvas/LevelWindow/Card/";
    private const string MatchMenu = "MatchMenuCanvas/Menu/Card/";
    private const string TitleBackDialog = "MatchMenuCanvas/TitleBack/Card/";

    private static readonly TimeSpan StepTimeout = ScreenFlow.StepTimeout;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the two languages never share
    /// this folder or the save folder below it.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-titleflow").FullName;

    [WindowFact]
    public void In_Japanese_the_title_leads_by_clicks_to_a_match_and_back() => TitleToMatchAndBack(Japanese);

    [WindowFact]
    public void In_English_the_title_leads_by_clicks_to_a_match_and_back() => TitleToMatchAndBack(English);

    private void TitleToMatchAndBack(Words w)
    {
        // Declared before the game on purpose: using declarations are disposed in reverse order,
        // so the game ends while its display still exists.
        using var display = XvfbDisplay.Start();
        using var game = new GameProcess(GameEnvironment.For(display, _tmp),
            "--window", "540x960", "--lang", w.Code, "--data-dir", Path.Combine(_tmp, "save"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var flow = new ScreenFlow(game, mouse, _tmp, w.Code);

        var layout = flow.Reach("the title", TimeSpan.FromSeconds(40), Title + "StartButton");
        Assert.Equal(w.Logo, Picture(layout, "Title/Logo"));
        Assert.Equal(w.Start, Text(layout, Title + "StartButton/Label"));
        // No pickable squares means that no board is up behind the title; the match further down
        // must report 64.
        Assert.Empty(Pickables(layout));
        flow.Shot("title");

        layout = flow.ClickAndReach(Title + "StartButton", "the mode dialog", ModeDialog + "OffilineButton", ModeDialog + "BackButton");
        Assert.Equal(w.ModeTitle, Text(layout, ModeDialog + "TitleText"));
        Assert.Equal(w.VsComputer, Text(layout, ModeDialog + "OffilineButton/Label"));
        // The title's button must have left the report, which shows that the dialog took over from
        // it instead of merely appearing beside it. The next two dialogs are checked the same way.
        Assert.Null(ButtonAt(layout, Title + "StartButton"));
        flow.Shot("mode");

        layout = flow.ClickAndReach(ModeDialog + "OffilineButton", "the move dialog", MoveDialog + "FirstButton", MoveDialog + "SecondButton");
        Assert.Equal(w.MoveTitle, Text(layout, MoveDialog + "TitleText"));
        Assert.Equal(w.First, Text(layout, MoveDialog + "FirstButton/Label"));
        Assert.Null(ButtonAt(layout, ModeDialog + "OffilineButton"));
        flow.Shot("move");

        // The range expands to LevelButton1 up to LevelButton10, so the step asks for all ten
        // levels and the back button, though only level 3 is clicked.
        layout = flow.ClickAndReach(MoveDialog + "FirstButton", "the level window",
            [.. Enumerable.Range(1, 10).Select(n => LevelWindow + "Content/LevelButton" + n), LevelWindow + "BackButton"]);
        Assert.Equal(w.LevelTitle, Text(layout, LevelWindow + "TitleText"));
        Assert.Equal("LEVEL 3", Text(layout, LevelWindow + "Content/LevelButton3/Label"));
        Assert.Null(ButtonAt(layout, MoveDialog + "FirstButton"));
        flow.Shot("level");

        // Moving first: the player's turn on the opening board, the title scene gone.
        flow.Click(LevelWindow + "Content/LevelButton3");
        // Black has four legal squares on the opening board of four disks, so both counts must be
        // 4 before the wait ends. The menu button has to be interactable too, because it is the
        // next thing clicked.
        layout = flow.WaitFor("the match at the player's first turn",
            l => Highlighted(l).Count == 4 && Disks(l) == 4 && ButtonAt(l, "Header/MenuButton") is { Interactable: true }, StepTimeout);
        // This picture name is the same in both languages, so it is written out here and is not
        // part of Words.
        Assert.Equal("turn_you_jp", Picture(layout, "TurnBadge"));
        Assert.Equal(64, Pickables(layout).Count);
        Assert.Null(ButtonAt(layout, LevelWindow + "Content/LevelButton3"));
        Assert.Null(Picture(layout, "Title/Logo"));
        flow.Shot("match");

        layout = flow.ClickAndReach("Header/MenuButton", "the in-match menu", MatchMenu + "TitleBackButton", MatchMenu + "CloseButton");
        Assert.Equal(w.MenuTitle, Text(layout, MatchMenu + "TitleText"));
        Assert.Equal(w.TitleBack, Text(layout, MatchMenu + "TitleBackButton/Label"));
        flow.Shot("menu");

        layout = flow.ClickAndReach(MatchMenu + "TitleBackButton", "the title-back confirmation", TitleBackDialog + "YesButton", TitleBackDialog + "NoButton");
        Assert.Equal(w.Caption, PictureStartingWith(layout, "caption_titleback_"));
        Assert.Equal(w.Yes, Text(layout, TitleBackDialog + "YesButton/Label"));
        Assert.Equal(w.No, Text(layout, TitleBackDialog + "NoButton/Label"));
        flow.Shot("titleback");

        // No: the confirmation closes, the menu stays open over the same match.
        flow.Click(TitleBackDialog + "NoButton");
        // The first half shows that the confirmation has closed, the second that the menu beneath
        // it takes clicks again.
        layout = flow.WaitFor("the menu again after No",
            l => ButtonAt(l, TitleBackDialog + "NoButton") is null && ButtonAt(l, MatchMenu + "TitleBackButton") is { Interactable: true }, StepTimeout);
        // The player has not moved, so the match must still hold its four opening disks.
        Assert.Equal(4, Disks(layout));
        Assert.Equal(64, Pickables(layout).Count);

        // Yes: the match is left and the title comes back.
        flow.Settle();
        flow.ClickAndReach(MatchMenu + "TitleBackButton", "the title-back confirmation again", TitleBackDialog + "YesButton");
        flow.Click(TitleBackDialog + "YesButton");
        // The test network's interstitial (loaded seconds after the match began) comes first; its
        // close button shows after a short wait.
        layout = flow.WaitFor("the interstitial's close button or the title",
            l => ButtonAt(l, "TestAdInterstitial/CloseButton") is not null || ButtonAt(l, Title + "StartButton") is not null, StepTimeout);
        // Either button ends the wait above, so the report has to be asked which one it was. If
        // the title came straight back there is nothing to close.
        if (ButtonAt(layout, "TestAdInterstitial/CloseButton") is not null)
        {
            flow.Shot("interstitial");
            flow.Click("TestAdInterstitial/CloseButton");
        }
        // The match's menu button must be gone as well, so a report that still contains the match
        // does not pass for the title.
        layout = flow.WaitFor("the title after Yes",
            l => ButtonAt(l, Title + "StartButton") is { Interactable: true } && ButtonAt(l, "Header/MenuButton") is null, StepTimeout);
        Assert.Empty(Pickables(layout));
        Assert.Equal(0, Disks(layout));
        Assert.Equal(w.Start, Text(layout, Title + "StartButton/Label"));
        flow.Settle();
        flow.Shot("title-again");

        // The title works again after the reload.
        flow.ClickAndReach(Title + "StartButton", "the mode dialog after the reload", ModeDialog + "OffilineButton");

        // Quit comes before the exit code is read, and a game that does not end within 20 seconds
        // fails here with its own message.
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        foreach (var name in flow.Shots)
        {
            // The picture must have the size given to --window above. The 20,000 byte floor below
            // catches an empty picture, which compresses to far less than a drawn screen.
            Assert.Equal((540, 960), PngSize(name));
            Assert.True(new FileInfo(name).Length > 20_000, $"{name} is suspiciously small (blank?)");
        }
    }

    public void Dispose()
    {
        // An IOException, for example from a file still held open, must not fail a test that has
        // passed; other exceptions still surface.
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
