using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Online.Fakes;
using static MofuruReversi.Tests.Online.TestClientTests;

namespace MofuruReversi.Tests.Match;

public sealed class UndoTests
{
    private const string Header = MatchScenePart.RootName + "/MatchCanvas/Header";
    private const string UndoButton = Menus.Menu + "/Card/UndoButton";
    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>Everything a player sees of a position: disks as drawn, counts, badge, whose turn, the last-move mark.</summary>
    private sealed record Seen(string Board, Player Turn, string Counts, string? Badge, string Disks, string? Mark);

    private static Seen Look(MatchRig rig)
    {
        var manager = rig.Manager;
        // Every disk view on the board, resting, in square order: 'X' dark face up, 'O' light.
        var views = rig.Find(MatchScenePart.RootName + "/Board/Disks").Children
            .Where(d => !d.IsDestroyed)
            .Select(d => d.GetRequiredComponent<Disk>())
            .Select(d => (d.square!.x, d.square.z, d.destination, d.animDarkToLight))
            .OrderBy(d => d.x * 8 + d.z)
            .Select(d => $"{d.x}{d.z}{(d.destination == 1 && d.animDarkToLight == 1 ? 'O' : d.destination == 0 && d.animDarkToLight == 0 ? 'X' : '?')}");
        var mark = rig.Find(MatchScenePart.RootName + "/LastMoveMark");
        string? markAt = null;
        if (mark.ActiveSelf && manager.lastMove is { } p)
        {
            // On the square, just over the top of the resting disk.
            var d = mark.Transform.Position - manager.squares.Single(s => s.x == p.x && s.z == p.z).Position();
            bool onDisk = MathF.Abs(d.X) < 0.01f && MathF.Abs(d.Z) < 0.01f && d.Y > 0.12f && d.Y < 0.2f;
            markAt = onDisk ? $"{p.x}{p.z}" : $"{p.x}{p.z} off the disk";
        }
        return new Seen(manager.board.ToString(), manager.board.turn,
            rig.TextAt(Header + "/BlackCount") + ":" + rig.TextAt(Header + "/WhiteCount"),
            rig.Find(Header + "/TurnBadge").GetRequiredComponent<Image>().Sprite,
            string.Join(" ", views), markAt);
    }

    /// <summary>A fixture position, with the badge brought up to date as a move would.</summary>
    private static void Load(MatchRig rig, Board board)
    {
        rig.Load(board);
        using (rig.Host.Enter()) rig.Component<TurnUIPresenter>().UpdateView();
    }

    /// <summary>Frames until the disks have landed and the screen has caught up.</summary>
    private static void Settle(MatchRig rig) => rig.Run(TimeSpan.FromSeconds(0.6));

    private static void UndoByMenu(MatchRig rig)
    {
        rig.Click(Menus.HeaderMenuButton);
        rig.Click(UndoButton);
        Assert.False(rig.IsShown(Menus.Menu));
    }

    private static void UndoByKey(MatchRig rig)
    {
        rig.Host.Input.EnqueueKey(new KeyPress(GameKey.Z, Control: true));
        rig.Tick();
    }

    /// <summary>The person plays the first legal move and the computer replies.</summary>
    private static void PlayRound(MatchRig rig)
    {
        var move = rig.Board.GetMoves()[0];
        rig.TapSquare(move.x, move.z);
        Assert.True(rig.RunUntil(() => !rig.Manager.isAITurn || rig.Board.IsEnd(), 3 * Second));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Against_the_computer_each_take_back_restores_the_position_before_the_persons_move(int rounds)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 2);
        var before = new Stack<Seen>();
        for (int i = 0; i < rounds; i++)
        {
            Settle(rig);
            before.Push(Look(rig));
            PlayRound(rig);
        }
        Settle(rig);
        var end = Look(rig);
        Assert.Equal(4 + 2 * rounds, end.Disks.Split(' ').Length);

        // Alternate the menu's button and Ctrl+Z; each goes back one round, person's move and reply.
        for (int i = 0; before.Count > 0; i++)
        {
            if (i % 2 == 0) UndoByMenu(rig); else UndoByKey(rig);
            Settle(rig);
            Assert.Equal(before.Pop(), Look(rig));
        }
        // Back at the start: nothing left to take back, and the button shows it.
        Assert.Null(Look(rig).Mark);
        rig.Click(Menus.HeaderMenuButton);
        Assert.True(rig.IsShown(UndoButton));
        Assert.False(rig.ButtonAt(UndoButton).Interactable);
        UndoByKey(rig);
        Assert.Equal(new Board().ToString(), rig.Board.ToString());
    }

    [Fact]
    public void A_take_back_goes_past_the_computers_pass_to_the_persons_last_move()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 1);
        Load(rig, Fixtures.LightMustPassAfter12);
        Settle(rig);
        var beforeFirst = Look(rig);
        rig.TapSquare(1, 2);
        // The computer has no move: it passes after its wait and the turn comes back.
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, 2 * Second));
        Settle(rig);
        var beforeSecond = Look(rig);
        Assert.Equal("12", beforeSecond.Mark);
        PlayRound(rig);
        Settle(rig);

        UndoByKey(rig);
        Settle(rig);
        Assert.Equal(beforeSecond, Look(rig));
        UndoByMenu(rig);
        Settle(rig);
        Assert.Equal(beforeFirst, Look(rig));
        Assert.False(rig.Manager.CanUndo);
    }

    [Fact]
    public void With_two_people_a_take_back_is_one_move_and_a_forced_pass_goes_with_the_move_before_it()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var seen = new List<Seen>();
        foreach (var (x, z) in new[] { (2, 4), (2, 3), (2, 2) })
        {
            Settle(rig);
            seen.Add(Look(rig));
            rig.TapSquare(x, z);
        }
        UndoByKey(rig);
        Settle(rig);
        Assert.Equal(seen[2], Look(rig));
        Assert.Equal(Player.Dark, rig.Board.turn);
        UndoByMenu(rig);
        Settle(rig);
        Assert.Equal(seen[1], Look(rig));

        // Light has no move after Dark's (1, 2): Light passes, then a take-back returns to
        // Dark's turn before (1, 2), not to Light's forced pass.
        Load(rig, Fixtures.LightMustPassAfter12);
        Settle(rig);
        var beforeMove = Look(rig);
        rig.TapSquare(1, 2);
        rig.Click(Header + "/PassButton");
        Assert.Equal(Player.Dark, rig.Board.turn);
        UndoByKey(rig);
        Settle(rig);
        Assert.Equal(beforeMove, Look(rig));
    }

    [Fact]
    public void No_take_back_while_the_computer_thinks_nor_before_the_first_move()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayWhite, level: 1);
        // The computer moves first: nothing of the person's to take back yet, even while it thinks.
        rig.Click(Menus.HeaderMenuButton);
        Assert.False(rig.ButtonAt(UndoButton).Interactable);
        UndoByKey(rig);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, 2 * Second));
        Assert.False(rig.ButtonAt(UndoButton).Interactable);
        rig.Click(Menus.MenuClose);

        var move = rig.Board.GetMoves()[0];
        rig.TapSquare(move.x, move.z);
        var thinking = rig.Board;
        rig.Tick();
        Assert.True(rig.Manager.thinking);
        rig.Click(Menus.HeaderMenuButton);
        Assert.False(rig.ButtonAt(UndoButton).Interactable);
        UndoByKey(rig);
        Assert.Same(thinking, rig.Board);
        Assert.True(rig.IsShown(Menus.Menu));

        // Once the reply is in, the button comes alive in the open menu.
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, 2 * Second));
        rig.Tick();
        Assert.True(rig.ButtonAt(UndoButton).Interactable);
    }

    [Fact]
    public void Online_there_is_no_take_back()
    {
        var online = new FakeOnline();
        using var rig = OnlineMatch.Start(online);
        OnlineMatch.Server(rig, online, MemoryClient.ProtocolName_ResponseMemoryGameStart, Text("{\"seed\":1,\"turn\":0}"));
        OnlineMatch.Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":4,\"rating\":1500,\"turn\":0}"));
        OnlineMatch.Server(rig, online, ReversiClient.ProtocolName_NotifyReversiCommand, Text("{\"x\":2,\"z\":3,\"rating\":1500,\"turn\":1}"));
        var board = rig.Board;
        Assert.Equal(Player.Dark, board.turn);

        rig.Click(Menus.HeaderMenuButton);
        Assert.False(rig.IsShown(UndoButton));
        // The rows below close up: the sound button takes the take-back's place.
        Assert.Equal(rig.Find(UndoButton).RectTransform!.WorldRect.Center.Y,
            rig.Find(Menus.Menu + "/Card/SoundSettingsButton").RectTransform!.WorldRect.Center.Y, 1);
        UndoByKey(rig);
        Assert.Same(board, rig.Board);
        Assert.False(rig.Manager.CanUndo);
        Assert.DoesNotContain(online.Socket.Emitted, e => e.Event.Contains("Undo", StringComparison.OrdinalIgnoreCase));
    }
}
