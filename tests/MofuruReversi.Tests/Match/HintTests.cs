using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Engine;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Match;

/// <summary>The player's hint against the computer, by the menu and by H, as the screen shows it.</summary>
public sealed class HintTests
{
    private const string HintButton = Menus.Menu + "/Card/HintButton";
    private const string UndoButton = Menus.Menu + "/Card/UndoButton";
    private const string Count = MatchScenePart.RootName + "/MatchCanvas/HintCount/Pill";
    private const string Mark = MatchScenePart.RootName + "/HintMark";
    private const string HintsUsed = MatchScenePart.RootName + "/ResultCanvas/ResultScreen/ResultWindow/HintsUsed/Pill/HintsUsedText";
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    private static HintPresenter Hint(MatchRig rig) => rig.Component<HintPresenter>();

    /// <summary>Frames until the hint's search has come back (waited for in real time, like the computer's).</summary>
    private static void AwaitHint(MatchRig rig)
    {
        if (Hint(rig).PendingSearch is { } search) Assert.True(search.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(rig.WaitFor(() => !Hint(rig).Searching));
        rig.Tick();
    }

    /// <summary>The squares that show the hint's material, as "xz".</summary>
    private static List<string> HintedSquares(MatchRig rig) =>
        rig.Manager.squares.Where(s => ReferenceEquals(s.meshRenderer?.Material, s.hintMaterial)).Select(s => $"{s.x}{s.z}").ToList();

    /// <summary>Where the ghost disk stands, as "xz", or null when it is not shown.</summary>
    private static string? MarkAt(MatchRig rig)
    {
        var mark = rig.Find(Mark);
        if (!mark.ActiveInHierarchy) return null;
        var s = rig.Manager.squares.Single(q => MathF.Abs(q.Position().X - mark.Transform.Position.X) < 0.01f
                                                && MathF.Abs(q.Position().Z - mark.Transform.Position.Z) < 0.01f);
        return $"{s.x}{s.z}";
    }

    private static Board Endgame(int seed)
    {
        var random = new Random(seed);
        Board board;
        do board = TestBoards.Play(8, random, 12);
        while (board.turn != Player.Dark || !board.CanMove() || board.CountEmpty() != 12);
        return board;
    }

    [Fact]
    public void A_hint_marks_a_best_move_counts_and_is_gone_after_the_move_and_the_result_shows_the_count()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 3);
        using (rig.Host.Enter()) Hint(rig).Budget = TimeSpan.FromMilliseconds(200);
        var start = Endgame(5);
        rig.Load(start);
        rig.Tick();
        Assert.True(rig.IsShown(Count));
        Assert.Equal("ヒント 0かい", rig.TextAt(Count + "/HintCountText"));
        Assert.Null(MarkAt(rig));

        // The menu's Hint, beside the take-back in its row; the menu closes to show the board.
        rig.Click(Menus.HeaderMenuButton);
        var undo = rig.Find(UndoButton).RectTransform!.WorldRect;
        var hint = rig.Find(HintButton).RectTransform!.WorldRect;
        Assert.True(undo.Right <= hint.X && MathF.Abs(undo.Center.Y - hint.Center.Y) < 1, $"{undo} and {hint} are not one row");
        var undoLabel = rig.Find(UndoButton + "/Label").RectTransform!.WorldRect;
        Assert.True(undoLabel.X >= undo.X && undoLabel.Right <= undo.Right, $"the take-back's label {undoLabel} leaves its pill {undo}");
        rig.Click(HintButton);
        Assert.False(rig.IsShown(Menus.Menu));
        AwaitHint(rig);

        var shown = Hint(rig).Shown!.Value;
        Assert.Equal(MasterLevelTests.Best(start), MasterLevelTests.ExactAfter(start, shown));
        Assert.Equal([$"{shown.x}{shown.z}"], HintedSquares(rig));
        Assert.Equal($"{shown.x}{shown.z}", MarkAt(rig));
        Assert.Equal("ヒント 1かい", rig.TextAt(Count + "/HintCountText"));
        // One hint per position: asking again now does nothing.
        rig.Click(Menus.HeaderMenuButton);
        Assert.False(rig.ButtonAt(HintButton).Interactable);
        rig.Click(Menus.MenuClose);

        // The player's move takes the marker away; the count stays.
        var other = start.GetMoves().First(m => m != shown);
        rig.TapSquare(other.x, other.z);
        Assert.Null(MarkAt(rig));
        Assert.Empty(HintedSquares(rig));
        Assert.Equal("ヒント 1かい", rig.TextAt(Count + "/HintCountText"));

        // Play on to the end, with a hint by H on every turn of the player's.
        int asked = 1;
        while (!rig.Board.IsEnd())
        {
            Assert.True(rig.RunUntil(() => !rig.Manager.isAITurn || rig.Board.IsEnd(), 5 * Second));
            if (rig.Board.IsEnd()) break;
            if (!rig.Board.CanMove())
            {
                using (rig.Host.Enter()) rig.Manager.PlayerPass();
                rig.Tick();
                continue;
            }
            rig.Key(GameKey.H);
            AwaitHint(rig);
            asked++;
            Assert.Equal($"ヒント {asked}かい", rig.TextAt(Count + "/HintCountText"));
            var p = Hint(rig).Shown!.Value;
            Assert.Equal($"{p.x}{p.z}", MarkAt(rig));
            rig.TapSquare(p.x, p.z);
        }
        rig.Run(3 * Second);
        Assert.Equal($"ヒントをつかったかず {asked}かい", rig.TextAt(HintsUsed));
    }

    [Fact]
    public void A_take_back_while_the_hint_is_searched_drops_its_answer()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 3);
        var move = rig.Board.GetMoves()[0];
        rig.TapSquare(move.x, move.z);
        Assert.True(rig.RunUntil(() => !rig.Manager.isAITurn, 3 * Second));
        using (rig.Host.Enter()) Hint(rig).Budget = TimeSpan.FromMilliseconds(300);
        rig.Key(GameKey.H);
        Assert.True(Hint(rig).Searching);
        Assert.Equal("さがしてるよ…", rig.TextAt(Count + "/HintCountText"));
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.Z, Control: true));
        rig.Tick();
        AwaitHint(rig);
        Assert.Null(Hint(rig).Shown);
        Assert.Null(MarkAt(rig));
        Assert.Equal("ヒント 0かい", rig.TextAt(Count + "/HintCountText"));
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void The_hint_lines_fit_their_pills_with_two_digits(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, language: language);
        var views = rig.Scene.FindComponents<HintCountView>().ToList();
        Assert.Equal(2, views.Count); // the header's and the result's
        foreach (var view in views)
        {
            var lines = new List<string>();
            using (rig.Host.Enter())
            {
                lines.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, MofuruReversi.Framework.Languages.Localize.Tr(view.Format), 99));
                if (view.SearchingLine is { } searching) lines.Add(MofuruReversi.Framework.Languages.Localize.Tr(searching));
            }
            Assert.Contains("99", lines[0]);
            var box = view.Label.RectTransform.LayoutRect;
            foreach (var text in lines)
                Assert.True(TextFit.Fits(text, view.Label.FontSize, view.Label.Bold, box.Width, box.Height, view.Label.MaxLines),
                    $"'{text}' does not fit {box.Width}×{box.Height} ({view.Label.GameObject.Path})");
        }
    }

    [Fact]
    public void Two_players_on_one_device_get_no_hint()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        rig.Click(Menus.HeaderMenuButton);
        Assert.True(rig.IsShown(UndoButton));
        Assert.False(rig.IsShown(HintButton));
        rig.Click(Menus.MenuClose);
        rig.Key(GameKey.H);
        Assert.False(Hint(rig).Searching);
        rig.Run(Second);
        Assert.Null(MarkAt(rig));
        Assert.False(rig.IsShown(Count));
    }

    [Fact]
    public void An_online_match_gets_no_hint()
    {
        var online = new FakeOnline();
        using var rig = OnlineMatch.Start(online);
        OnlineMatch.Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":1,\"turn\":0}"));
        Assert.Equal(Player.Dark, rig.Board.turn);
        rig.Click(Menus.HeaderMenuButton);
        Assert.False(rig.IsShown(HintButton));
        rig.Click(Menus.MenuClose);
        rig.Key(GameKey.H);
        Assert.False(Hint(rig).Searching);
        Assert.Null(MarkAt(rig));
        Assert.False(rig.IsShown(Count));
    }
}
