using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Dialogs;

/// <summary>The game played from the keyboard alone: dialogs by their focus ring, the board by its cursor.</summary>
public sealed class KeyboardPlayTests
{
    private const string ResultWindow = MatchRoot + "/ResultCanvas/ResultScreen/ResultWindow";
    private const string SoundSettings = SoundSettingsScenePart.DialogPath;

    /// <summary>The square the board shows the keyboard cursor on, as the screen draws it.</summary>
    private static (int X, int Z)? Cursor(MatchRig rig)
    {
        (int, int)? found = null;
        foreach (var s in rig.Manager.squares)
        {
            if (s.meshRenderer?.Material?.Name != "square_cursor") continue;
            Assert.Null(found); // never two
            found = (s.x, s.z);
        }
        return found;
    }

    private static string? FocusedButton(MatchRig rig)
    {
        string? found = null;
        foreach (var b in rig.Host.SceneManager.ActiveComponents<Button>())
        {
            if (!b.IsFocused) continue;
            Assert.Null(found);
            found = b.GameObject.Path;
        }
        return found;
    }

    private static bool PlayersTurn(MatchRig rig)
    {
        using (rig.Host.Enter()) return BoardCursor.IsLocalTurn(rig.Manager);
    }

    /// <summary>Arrows towards the target, checking that each step moves the cursor that way on screen.</summary>
    private static void Steer(MatchRig rig, int x, int z)
    {
        for (int guard = 0; guard < 16 && Cursor(rig) is { } at && at != (x, z); guard++)
        {
            var key = at.X < x ? GameKey.Right : at.X > x ? GameKey.Left : at.Z < z ? GameKey.Down : GameKey.Up;
            var before = rig.SquarePoint(at.X, at.Z);
            rig.Key(key);
            var now = Cursor(rig)!.Value;
            var after = rig.SquarePoint(now.X, now.Z);
            switch (key)
            {
                case GameKey.Right: Assert.True(after.X > before.X, "Right moved the cursor left"); break;
                case GameKey.Left: Assert.True(after.X < before.X, "Left moved the cursor right"); break;
                case GameKey.Down: Assert.True(after.Y > before.Y, "Down moved the cursor up"); break;
                case GameKey.Up: Assert.True(after.Y < before.Y, "Up moved the cursor down"); break;
            }
        }
        Assert.Equal((x, z), Cursor(rig));
    }

    [Fact]
    public void A_whole_game_against_the_computer_is_played_from_the_title_by_keys_alone()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        Assert.Equal(rig.Find(StartButton).Path, FocusedButton(rig));
        rig.Key(GameKey.Enter);                    // START
        Assert.EndsWith("OffilineButton", FocusedButton(rig));
        rig.Key(GameKey.Enter);                    // against the computer
        rig.Key(GameKey.Enter);                    // moving first, as black
        Assert.True(rig.IsShown(LevelWindow));
        Assert.Null(FocusedButton(rig));           // no level is chosen for the player
        rig.Key(GameKey.Tab);
        Assert.EndsWith("LevelButton1", FocusedButton(rig));
        rig.Key(GameKey.Enter);
        Assert.True(rig.IsShown(MatchRoot));
        Assert.Equal(1, rig.Settings().Level);

        Assert.Null(Cursor(rig));                  // no cursor until the keyboard is used
        rig.Key(GameKey.Down);
        Assert.True(Cursor(rig) is { } first && rig.Board.CanPlace(first.X, first.Z), "the cursor starts on a legal square");

        int placedByKeys = 0, passes = 0;
        var random = new Random(11);
        while (!rig.Board.IsEnd())
        {
            Assert.True(rig.WaitFor(() => rig.Board.IsEnd() || PlayersTurn(rig)), "the computer did not hand the turn back");
            if (rig.Board.IsEnd()) break;
            var board = rig.Board;
            if (!board.CanMove())
            {
                rig.Key(GameKey.P);
                Assert.NotSame(board, rig.Board);
                passes++;
                continue;
            }
            Assert.True(Cursor(rig) is { } seat && board.CanPlace(seat.X, seat.Z), "the cursor is not on a legal square at the start of the turn");
            var moves = board.GetMoves();
            var target = moves[random.Next(moves.Count)];
            Steer(rig, target.x, target.z);
            int disks = board.Count(Player.Dark);
            rig.Key(placedByKeys % 2 == 0 ? GameKey.Enter : GameKey.Space);
            Assert.Equal(Player.Dark, rig.Board.GetDisk(target.x, target.z));
            Assert.True(rig.Board.Count(Player.Dark) > disks + 1);
            placedByKeys++;
        }
        Assert.True(placedByKeys >= 10, $"only {placedByKeys} moves were played");
        Assert.Equal(rig.Board.Count(Player.Dark) + rig.Board.Count(Player.Light), rig.Manager.disks.Count);

        Assert.True(rig.WaitFor(() => rig.IsShown(ResultWindow)), "no result");
        Assert.Null(Cursor(rig));
        Assert.EndsWith("ResultWindow/OkButton", FocusedButton(rig));
        rig.Key(GameKey.Enter);
        Assert.False(rig.IsShown(ResultWindow));
    }

    public static TheoryData<string, string[], string[]> Dialogs => new()
    {
        // How to open it from a match (keys), then its buttons in Tab order.
        { "menu", ["Escape"], [MenuTitleBack, Menu + "/Card/SoundSettingsButton", MenuClose] },
        { "title back", ["Escape", "Enter"], [Yes, No] },
        { "sound settings", ["Escape", "Down", "Enter"],
            [.. new[] { "MusicDown", "MusicUp", "EffectsDown", "EffectsUp", "MuteButton", "CloseButton" }.Select(n => SoundSettings + "/Card/" + n)] },
    };

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Tab_and_Shift_Tab_go_round_a_dialogs_buttons_in_order_and_Enter_presses_the_ringed_one(string dialog, string[] open, string[] order)
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack);
        foreach (var k in open) rig.Key(Enum.Parse<GameKey>(k));
        var path = (string b) => rig.Find(b).Path;
        var start = FocusedButton(rig);
        Assert.True(start is not null, $"the {dialog} shows no focus ring");
        int i = Array.FindIndex(order, b => path(b) == start);
        Assert.True(i >= 0, $"the {dialog} starts its ring on {start}");
        for (int step = 1; step <= order.Length; step++)
        {
            rig.Key(GameKey.Tab);
            Assert.Equal(path(order[(i + step) % order.Length]), FocusedButton(rig));
        }
        for (int step = 1; step <= order.Length; step++)
        {
            rig.Host.Input.EnqueueKey(new KeyPress(GameKey.Tab, Shift: true));
            rig.Tick();
            Assert.Equal(path(order[((i - step) % order.Length + order.Length) % order.Length]), FocusedButton(rig));
        }
    }

    [Fact]
    public void Arrows_move_the_ring_to_the_nearest_button_that_way_and_a_click_takes_it_along()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.Enter); // the level window: two columns of five
        rig.Key(GameKey.Right);
        Assert.EndsWith("LevelButton1", FocusedButton(rig));
        var steps = new (GameKey Key, string Expected)[]
        {
            (GameKey.Right, "LevelButton2"), (GameKey.Down, "LevelButton4"), (GameKey.Left, "LevelButton3"),
            (GameKey.Down, "LevelButton5"), (GameKey.Up, "LevelButton3"), (GameKey.Left, "LevelButton3"),
        };
        foreach (var (key, expected) in steps)
        {
            rig.Key(key);
            Assert.EndsWith(expected, FocusedButton(rig));
        }
        // The mouse presses a button: the ring goes with it, and Escape still means Back.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Down, rig.Find(LevelButton(8)).RectTransform!.WorldRect.Center));
        rig.Tick();
        Assert.EndsWith("LevelButton8", FocusedButton(rig));
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Up, new System.Numerics.Vector2(-1, -1)));
        rig.Key(GameKey.Escape);
        Assert.True(rig.IsShown(MoveDialog));
    }

    [Fact]
    public void On_the_computers_turn_no_key_moves_the_cursor_places_or_passes()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayWhite, level: 1);
        var opening = rig.Board;
        Assert.True(rig.Manager.isAITurn);
        foreach (var key in new[] { GameKey.Down, GameKey.Right, GameKey.Enter, GameKey.Space, GameKey.P })
        {
            rig.Key(key);
            Assert.Null(Cursor(rig));
            Assert.Same(opening, rig.Board);
        }
        Assert.True(rig.WaitFor(() => PlayersTurn(rig)));
        Assert.Equal(4, rig.Board.Count(Player.Dark)); // only the computer's move was played
        rig.Key(GameKey.Down);
        var c = Cursor(rig) ?? throw new InvalidOperationException("no cursor on the player's turn");
        Assert.True(rig.Board.CanPlace(c.X, c.Z));
        rig.Key(GameKey.Enter);
        Assert.Equal(Player.Light, rig.Board.GetDisk(c.X, c.Z));
        // The computer's turn again: the cursor is gone and the keys do nothing until it moved.
        Assert.Null(Cursor(rig));
        var afterMine = rig.Board;
        rig.Key(GameKey.Enter);
        rig.Key(GameKey.P);
        Assert.Same(afterMine, rig.Board);
    }

    [Fact]
    public void P_passes_only_when_the_pass_button_is_available()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var opening = rig.Board;
        rig.Key(GameKey.P);
        Assert.Same(opening, rig.Board);
        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Assert.Equal(Player.Dark, rig.Board.turn);
        rig.Key(GameKey.P);
        Assert.Equal(Player.Light, rig.Board.turn);
    }
}
