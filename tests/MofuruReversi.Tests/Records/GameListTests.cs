/*
 * Drives the game list and the replay viewer on a headless title scene, sending input events and
 * reading back texts, visibility and component state. Most tests start through TitleWithGames,
 * which fills the game table first and then opens the list. Events put straight into the input
 * queue are followed by a Tick before anything is asserted. Paste and copy go through
 * FakeClipboard, registered as the clipboard service, and the analysis test polls in real time
 * because that work runs in the background.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Engine;
using MofuruReversi.Platform;
using MofuruReversi.Records;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Records;

/// <summary>The game list and the viewer on the headless title: scrolling by wheel, drag and keys, opening, stepping, pasting.</summary>
public sealed class GameListTests
{
    /// <summary>
    /// Scene paths grow from the canvas name downwards, so an object renamed in the scene is
    /// corrected here once.
    /// </summary>
    private const string List = RecordsScenePart.CanvasName + "/GameList";
    private const string Rows = List + "/Rows";
    private const string Viewer = RecordsScenePart.CanvasName + "/GameViewer";
    private const string Notice = RecordsScenePart.CanvasName + "/RecordNotice/Plate/MessageText";

    /// <summary>
    /// Adds copies of one playout an hour apart and opens the list. Game i is played at 09:00 plus
    /// i hours at level 1 + i % 10, so with 20 games the newest (i = 19) is at 04:00 the next day,
    /// level 10.
    /// </summary>
    private static MatchRig TitleWithGames(int count, FakeClipboard? clipboard = null)
    {
        // The language is pinned because the tests compare English texts.
        var rig = MatchRig.Start(QuickMatchKind.None, language: "en",
            appServices: clipboard is null ? null : s => s.AddSingleton<IClipboard>(clipboard));
        // The games go in before the button is clicked, so the list finds them when it opens.
        using (rig.Host.Enter())
        {
            var table = rig.Host.AppServices.GetRequiredService<GameRecordTable>();
            // A "full" playout has no passes and no empty squares, so it has exactly 60 moves. The
            // 40-24 below is a fixed count, not taken from these moves.
            var moves = TranscriptTests.FindGame("full", 0).Moves;
            for (int i = 0; i < count; i++)
                table.Add(new GameRecord(0, new DateTimeOffset(2027, 1, 1, 9, 0, 0, TimeSpan.Zero).AddHours(i), GameKind.Computer, Player.Dark, 1 + i % 10,
                    moves, 40, 24, GameOutcome.DarkWin));
        }
        rig.Click(Menus.Title + "/GamesButton");
        rig.Tick();
        return rig;
    }

    /// <summary>
    /// Index of the game in the topmost visible row; 0 is the newest.
    /// </summary>
    private static int Top(MatchRig rig) => rig.Component<GameListScreen>().Top;

    [Fact]
    public void The_list_shows_the_newest_first_and_scrolls_by_wheel_drag_and_keys()
    {
        // Nine rows show at once, so with 20 games the furthest Top is 20 - 9 = 11.
        using var rig = TitleWithGames(20);
        Assert.True(rig.IsShown(List));
        // The newest (the 20th, 19 hours after the first) on top.
        Assert.Equal("2027-01-02 04:00", rig.TextAt(Rows + "/Row0/DateText"));
        // Row 8 holds the twelfth game added (i = 11): 09:00 plus 11 hours is 20:00.
        Assert.Equal("2027-01-01 20:00", rig.TextAt(Rows + "/Row8/DateText"));
        Assert.Equal("Level 10 (Black)", rig.TextAt(Rows + "/Row0/OpponentText"));
        Assert.Equal("You won  40-24", rig.TextAt(Rows + "/Row0/ResultText"));
        Assert.Equal("1-9 / 20", rig.TextAt(List + "/PageText"));

        var over = rig.Find(Rows).RectTransform!.WorldRect.Center;
        // One wheel notch of -1 moves the list on by two rows, from 0 to 2.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Wheel, over, -1));
        rig.Tick();
        Assert.Equal(2, Top(rig));
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Wheel, new Vector2(540, 1850), -1)); // not over the rows
        rig.Tick();
        Assert.Equal(2, Top(rig));

        // A drag up by three rows scrolls three rows on and opens nothing.
        var row = rig.Find(Rows + "/Row4").RectTransform!.WorldRect.Center;
        // The pointer is moved onto the row before it is pressed, and each later step gets its own
        // tick, as a real drag spreads over frames. Nine steps of a third of a row make three
        // rows, so Top goes from 2 to 5.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Move, row));
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Down, row));
        rig.Tick();
        for (int step = 1; step <= 9; step++)
        {
            rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Move, row - new Vector2(0, step * GameListScreen.RowPitch / 3)));
            rig.Tick();
        }
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Up, row - new Vector2(0, 3 * GameListScreen.RowPitch)));
        rig.Tick();
        Assert.Equal(5, Top(rig));
        // The drag began and ended over the rows, yet its release must not count as a click on
        // one.
        Assert.False(rig.IsShown(Viewer));

        rig.Key(GameKey.Home);
        Assert.Equal(0, Top(rig));
        // End selects the last game, index 19, and scrolls only as far as 11 so that the bottom
        // row stays filled.
        rig.Key(GameKey.End);
        Assert.Equal(11, Top(rig));
        Assert.Equal(19, rig.Component<GameListScreen>().Selected);
        // Ten steps up take the selection from 19 to 9. The window starts at 11, so it has to
        // follow once the selection passes its top row, which leaves Top at 9 as well.
        for (int i = 0; i < 10; i++) rig.Key(GameKey.Up);
        Assert.Equal(9, Top(rig));
        Assert.Equal(9, rig.Component<GameListScreen>().Selected);
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(Viewer));
        Assert.StartsWith(RecordLines.Date(rig.Component<GameListScreen>().Games[9]), rig.TextAt(Viewer + "/BoardPanel/TitleText"));
        // Escape closes one layer at a time: first the viewer, then the list beneath it.
        rig.Key(GameKey.Escape);
        Assert.False(rig.IsShown(Viewer));
        rig.Key(GameKey.Escape);
        Assert.False(rig.IsShown(List));
    }

    [Fact]
    public void The_viewer_steps_by_keys_and_buttons_and_marks_the_last_move()
    {
        using var rig = TitleWithGames(1);
        rig.Click(Rows + "/Row0");
        var viewer = rig.Component<ReplayViewer>();
        // Step counts the moves already played, from 0 to Count, and a kept game opens at its
        // final position.
        Assert.Equal(viewer.Game!.Count, viewer.Step);
        rig.Key(GameKey.Home);
        // At step 0 no move has been played, so there is nothing to mark and nothing to step back
        // to.
        Assert.Equal(("Start", false), (rig.TextAt(Viewer + "/BoardPanel/MoveText"), rig.IsShown(Viewer + "/BoardPanel/Board/Felt/LastMoveMark")));
        Assert.False(rig.ButtonAt(Viewer + "/BoardPanel/BackButton").Interactable);
        // One step by key and one by button must add up to step 2.
        rig.Key(GameKey.Right);
        rig.Click(Viewer + "/BoardPanel/ForwardButton");
        // Step n shows the position after Moves[n - 1], while Positions[n] has the same index as
        // the step because Positions[0] is the opening.
        var second = viewer.Game.Moves[1]!.Value;
        Assert.Equal($"Move 2: White {Notation.Name(second)}", rig.TextAt(Viewer + "/BoardPanel/MoveText"));
        Assert.True(rig.IsShown(Viewer + "/BoardPanel/Board/Felt/LastMoveMark"));
        // The squares are named by their notation, so the mark can be compared with the square of
        // the move itself.
        Assert.Equal(rig.Find(Viewer + "/BoardPanel/Board/Felt/" + Notation.Name(second)).RectTransform!.WorldRect.Center,
            rig.Find(Viewer + "/BoardPanel/Board/Felt/LastMoveMark").RectTransform!.WorldRect.Center);
        var after2 = viewer.Game.Positions[2];
        Assert.Equal($"● {after2.Count(Player.Dark)}   ○ {after2.Count(Player.Light)}", rig.TextAt(Viewer + "/BoardPanel/CountsText"));
        rig.Key(GameKey.Left);
        Assert.Equal(1, viewer.Step);
        // Clicking a move in the side list jumps straight to its step, here from 1 to 30.
        rig.Click(Viewer + "/SidePanel/Moves/Move30");
        Assert.Equal(30, viewer.Step);
        rig.Key(GameKey.End);
        Assert.Equal(viewer.Game.Count, viewer.Step);
    }

    [Fact]
    public void Paste_opens_a_transcript_and_refuses_an_illegal_one_with_the_move_number()
    {
        var clipboard = new FakeClipboard();
        using var rig = TitleWithGames(0, clipboard);
        Assert.True(rig.IsShown(List + "/EmptyText"));
        // Mixed case, spaces and a line break in one text; the five moves are all legal, so the
        // viewer opens at step 5.
        clipboard.Text = "f5 D6\nc3 d3 C4";
        rig.Click(List + "/PasteButton");
        Assert.True(rig.IsShown(Viewer));
        Assert.Equal(5, rig.Component<ReplayViewer>().Step);
        rig.Key(GameKey.Escape);

        // The first five moves are legal and h8 is a readable square, so the refusal comes from
        // the rules at move 6, counted from one.
        clipboard.Text = "f5d6c3d3c4h8";
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.V, Control: true));
        rig.Tick();
        Assert.False(rig.IsShown(Viewer));
        Assert.Equal("Move 6 is not legal (h8)", rig.TextAt(Notice));

        // Ctrl+C in the viewer puts the transcript back without passes, in lower case.
        clipboard.Text = "F5D6";
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.V, Control: true));
        rig.Tick();
        // Emptied first, so the text found afterwards can only come from the copy and not from the
        // paste before it.
        clipboard.Text = "";
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.C, Control: true));
        rig.Tick();
        Assert.Equal("f5d6", clipboard.Text);
        Assert.Equal("Transcript copied", rig.TextAt(Notice));
    }

    [Fact]
    public void Ctrl_V_on_the_title_opens_a_transcript_in_the_viewer()
    {
        // No list is opened here: the shortcut must work from the bare title and bring up the
        // viewer alone.
        var clipboard = new FakeClipboard { Text = "F5D6C3" };
        using var rig = MatchRig.Start(QuickMatchKind.None, language: "en", appServices: s => s.AddSingleton<IClipboard>(clipboard));
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.V, Control: true));
        rig.Tick();
        Assert.True(rig.IsShown(Viewer));
        Assert.False(rig.IsShown(List));
        Assert.Equal(3, rig.Component<ReplayViewer>().Step);
    }

    [Fact]
    public void A_kept_game_is_analysed_in_the_background_and_keeps_its_analysis()
    {
        using var rig = TitleWithGames(1);
        rig.Click(Rows + "/Row0");
        var viewer = rig.Component<ReplayViewer>();
        Assert.True(viewer.Analysing);
        Assert.True(rig.IsShown(Viewer + "/SidePanel/Graph/Progress"));
        // The wait uses the real clock because the analysis does. The limit turns a hang into a
        // failed test.
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (viewer.Analysis is null && DateTime.UtcNow < deadline)
        {
            // The sleep leaves time to the background work, and the tick lets the viewer take up a
            // finished result.
            Thread.Sleep(50);
            rig.Tick();
        }
        var analysis = viewer.Analysis ?? throw new TimeoutException("no analysis after three minutes");
        var game = viewer.Game!;
        Assert.False(rig.IsShown(Viewer + "/SidePanel/Graph/Progress"));
        Assert.True(rig.IsShown(Viewer + "/SidePanel/Graph/Bar0"));
        // The last position needs no search: its value is the final disc balance, seen from the
        // side to move.
        Assert.Equal(game.Final.Balance(game.Final.turn), analysis.Values[^1]);
        // Values are seen from the side to move, so the sign turns over with each move. If the
        // mover could reach +6 and the opponent then stands at -4, the sum of 2 is what the move
        // lost. A negative sum would mean a move better than the best one, which two exact values
        // rule out.
        for (int k = 1; k < game.Positions.Count; k++)
            if (analysis.Exact[k - 1] && analysis.Exact[k])
                Assert.True(analysis.Values[k - 1] + analysis.Values[k] >= 0, $"move {k} gains on a solved best move");
        // Read from the table and not from the viewer, to show that the analysis was saved with
        // the game.
        GameAnalysis? kept;
        using (rig.Host.Enter())
            kept = rig.Host.AppServices.GetRequiredService<GameRecordTable>().List()[0].Analysis;
        Assert.Equal(analysis.Encode(), kept?.Encode());

        // Opened again, from the same list or a new one, the kept analysis shows at once.
        rig.Key(GameKey.Escape);
        rig.Click(Rows + "/Row0");
        // Checked without waiting, so an analysis started afresh would be caught here.
        Assert.False(viewer.Analysing);
        Assert.NotNull(viewer.Analysis);
        rig.Key(GameKey.Escape);
        rig.Key(GameKey.Escape);
        rig.Click(Menus.Title + "/GamesButton");
        rig.Click(Rows + "/Row0");
        Assert.False(viewer.Analysing);
        Assert.NotNull(viewer.Analysis);
    }

    /// <summary>
    /// A clipboard in memory. Text starts as null and is shared by the test and the running game.
    /// </summary>
    public sealed class FakeClipboard : IClipboard
    {
        public string? Text { get; set; }

        public string? GetText() => Text;

        public void SetText(string text) => Text = text;
    }
}
