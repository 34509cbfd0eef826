/*
 * Plays whole matches on a manual clock and checks what a player would see: whose turn it is, the
 * counts, the badge, the sounds, the square materials and the turning disks. A test starts a
 * MatchRig, taps a square or a button, which runs one frame, then advances time and reads the
 * screen or the board. The timing checks rest on the rig's 16 ms frame. Where the computer has to
 * move, time runs through RunUntil or RunAwaitingSearch, which wait for its search before a frame;
 * plain Run does not.
 */
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

public sealed class MatchFlowTests
{
    private const string Root = MatchScenePart.RootName;
    private const string Header = Root + "/MatchCanvas/Header";
    private const string PassButton = Header + "/PassButton";

    private static readonly TimeSpan Second = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Find throws for a missing object, so the first check also shows that the match root exists
    /// in the scene and is merely switched off. With it off, the manager's static instance is null.
    /// </summary>
    [Fact]
    public void Without_a_quick_match_the_match_stays_off()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        rig.Run(Second);
        Assert.False(rig.Find(Root).ActiveSelf);
        using (rig.Host.Enter()) Assert.Null(ReversiGameManager.instance);
    }

    /// <summary>
    /// In the two-player row the marker is null, so both comparisons below expect false and neither
    /// colour is marked as the person's. Level 7 differs from the rig's default of 3, so a level
    /// lost on the way would show.
    /// </summary>
    [Theory]
    [InlineData(QuickMatchKind.PlayBlack, ReversiGameSettings.GamePlayMode.PlayerVSAI, GameMod.Single, "BlackYou", SpriteNames.TurnYouJp)]
    [InlineData(QuickMatchKind.PlayWhite, ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite, GameMod.Double, "WhiteYou", SpriteNames.TurnCpuJp)]
    [InlineData(QuickMatchKind.TwoPlayers, ReversiGameSettings.GamePlayMode.PlayerVSPLayer, GameMod.Single, null, SpriteNames.TurnBlackJp)]
    public void A_quick_match_starts_with_the_menus_settings_markers_and_badge(
        QuickMatchKind kind, ReversiGameSettings.GamePlayMode mode, GameMod mod, string? marker, string badge)
    {
        using var rig = MatchRig.Start(kind, level: 7);
        using (rig.Host.Enter())
        {
            var settings = ReversiGameSettings.Instance!;
            Assert.Equal(mode, settings.GameMode);
            Assert.Equal(mod, settings.GameMod);
            Assert.Equal(7, settings.Level);
            Assert.False(settings.IsOnline);
        }
        Assert.Equal(marker == "BlackYou", rig.IsShown(Header + "/BlackYou"));
        Assert.Equal(marker == "WhiteYou", rig.IsShown(Header + "/WhiteYou"));
        Assert.Equal(badge, rig.Find(Header + "/TurnBadge").GetRequiredComponent<Image>().Sprite);
        Assert.Equal(("2", "2"), (rig.TextAt(Header + "/BlackCount"), rig.TextAt(Header + "/WhiteCount")));

        // The start disks stand without animation: (3,3) and (4,4) dark, (4,3) and (3,4) light.
        var disks = rig.Manager.disks;
        Assert.Equal(4, disks.Count);
        foreach (var (x, z, light) in new[] { (3, 3, false), (4, 4, false), (4, 3, true), (3, 4, true) })
            Assert.Equal(light ? 1f : 0f, disks[new Position(x, z)].animDarkToLight);
    }

    [Fact]
    public void The_computer_replies_no_sooner_than_a_second_and_a_tap_in_its_turn_changes_nothing()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack, level: 3);
        rig.TapSquare(2, 4);
        var turnBegan = rig.Now;
        // The disk on (2,4) turns (3,4): Dark goes from 2 to 2 + 1 + 1 = 4 and Light from 2 to 1.
        Assert.Equal(("4", "1"), Counts(rig));
        Assert.Single(rig.Sounds, SoundConstants.SE_PutStone);
        Assert.Equal(SpriteNames.TurnCpuWhiteJp, Badge(rig)); // the computer's turn, drawn in its colour

        // A square Light could take, tapped during the computer's turn: nothing happens.
        var lightMove = rig.Board.GetMoves()[0];
        rig.TapSquare(lightMove.x, lightMove.z);
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.Equal(("4", "1"), Counts(rig));
        // With no clip named, Single looks at the whole list: the ignored tap added no sound of
        // any kind.
        Assert.Single(rig.Sounds);

        // The search is over long before the wait (the rig waits for it in real time); the move
        // comes in the frame whose clock passes one second, not one frame before.
        rig.RunUntil(() => rig.Now - turnBegan >= TimeSpan.FromMilliseconds(990), Second);
        // Frames are 16 ms: 62 of them make 992 ms, the first total past 990, and the computer has
        // still not moved. The 63rd makes 1008 ms, inside the range checked below.
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, Second));
        var waited = rig.Now - turnBegan;
        Assert.InRange(waited.TotalMilliseconds, 1000, 1000 + MatchRig.Frame.TotalMilliseconds);
        Assert.Equal(2, rig.Sounds.Count(s => s == SoundConstants.SE_PutStone));
        Assert.Equal(SpriteNames.TurnYouJp, Badge(rig));
        // Five disks plus the computer's one make six. Turning disks moves them between the
        // colours without changing the sum, so this holds whichever move the search picks.
        Assert.Equal(6, rig.Board.Count(Player.Dark) + rig.Board.Count(Player.Light));
    }

    [Fact]
    public void The_computer_moving_first_ignores_taps_until_it_has_played()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayWhite, level: 1);
        // This is a legal opening for Dark, so what refuses the tap is that Dark is the computer
        // here.
        rig.TapSquare(2, 4);
        Assert.Equal(("2", "2"), Counts(rig));
        Assert.Empty(rig.Sounds);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Light, 2 * Second));
        // Whichever of the four openings the computer picks, it places one disk and turns one, so
        // the counts are 4 and 1.
        Assert.Equal(("4", "1"), Counts(rig));
        // The person plays White: the badge of their turn is the light one.
        Assert.Equal(SpriteNames.TurnYouWhiteJp, Badge(rig));
    }

    [Fact]
    public void The_computer_passes_after_the_wait_when_it_has_no_move()
    {
        using var rig = MatchRig.Start(QuickMatchKind.PlayBlack);
        rig.Load(Fixtures.LightMustPassAfter12);
        // Dark's move to (1,2) leaves Light, the computer, without a legal move.
        rig.TapSquare(1, 2);
        var turnBegan = rig.Now;
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.False(rig.Board.CanMove());
        // The computer has no move, yet the pass button is not the person's to press.
        rig.RunAwaitingSearch(TimeSpan.FromMilliseconds(900));
        // The 900 ms take 57 frames, 912 ms in all, so the computer's one second is still running
        // here.
        Assert.False(rig.ButtonAt(PassButton).Interactable);
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, Second));
        Assert.InRange((rig.Now - turnBegan).TotalMilliseconds, 1000, 1000 + MatchRig.Frame.TotalMilliseconds);
        Assert.Equal(SpriteNames.TurnYouJp, Badge(rig));
    }

    [Theory]
    [InlineData(QuickMatchKind.PlayBlack)]
    [InlineData(QuickMatchKind.TwoPlayers)]
    public void A_person_without_a_move_can_only_pass_and_only_then(QuickMatchKind kind)
    {
        using var rig = MatchRig.Start(kind);
        Assert.False(rig.ButtonAt(PassButton).Interactable); // a legal move exists at the start
        rig.ButtonAt(PassButton).Click();
        Assert.Equal(Player.Dark, rig.Board.turn);

        rig.Load(Fixtures.DarkMustPass);
        rig.Tick();
        Assert.True(rig.ButtonAt(PassButton).Interactable);
        // Assert.Same compares references, so even an equal board put in its place by one of the
        // two taps would fail the test.
        var before = rig.Board;
        rig.TapSquare(0, 0);
        rig.TapSquare(5, 3);
        Assert.Same(before, rig.Board);

        rig.TapObject(PassButton);
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.Equal(SoundConstants.SE_TapButton, rig.Sounds[^1]);
        rig.Tick();
        Assert.False(rig.ButtonAt(PassButton).Interactable);
        // Against the computer the pass hands it the turn and it must answer by itself; with two
        // people the turn waits for White.
        if (kind == QuickMatchKind.PlayBlack)
            Assert.True(rig.RunUntil(() => rig.Board.turn == Player.Dark, 2 * Second));
        else
            Assert.Equal(SpriteNames.TurnWhiteJp, Badge(rig));
    }

    [Fact]
    public void Two_people_take_turns_on_one_device()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        rig.TapSquare(2, 4);
        Assert.Equal(SpriteNames.TurnWhiteJp, Badge(rig));
        // White on (2,3) turns (3,3), enclosed by (4,3): from 4 and 1 the counts become 3 and 3.
        rig.TapSquare(2, 3);
        Assert.Equal(SpriteNames.TurnBlackJp, Badge(rig));
        rig.Run(2 * Second); // nobody plays for anyone
        Assert.Equal(Player.Dark, rig.Board.turn);
        Assert.Equal(("3", "3"), Counts(rig));
    }

    [Fact]
    public void Squares_show_the_pointer_over_the_highlight_and_nothing_once_the_game_is_over()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var legal = rig.Manager.squares.Single(s => s.x == 2 && s.z == 4);
        var other = rig.Manager.squares.Single(s => s.x == 0 && s.z == 0);
        rig.Tick();
        Assert.Same(legal.highlightedMaterial, legal.meshRenderer!.Material);
        Assert.Same(other.defaultMaterial, other.meshRenderer!.Material);

        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Move, rig.SquarePoint(2, 4)));
        rig.Tick();
        Assert.Same(legal.pointedMaterial, legal.meshRenderer.Material);
        // No move is legal on (0,0), yet it takes the pointed material too: pointing does not
        // depend on legality.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Move, rig.SquarePoint(0, 0)));
        rig.Tick();
        Assert.Same(legal.highlightedMaterial, legal.meshRenderer.Material);
        Assert.Same(other.pointedMaterial, other.meshRenderer.Material);

        rig.Load(Fixtures.OnlyDarkLeft);
        // The pointer was last over (0,0) and could be another reason for that square to differ
        // from its default, so it leaves first.
        rig.Host.Input.Enqueue(new PointerEvent(PointerKind.Leave, default));
        rig.Tick();
        Assert.All(rig.Manager.squares, s => Assert.Same(s.defaultMaterial, s.meshRenderer!.Material));
    }

    [Fact]
    public void A_move_flips_its_disks_over_half_a_second_rising_one_unit_at_the_middle()
    {
        var frame = TimeSpan.FromSeconds(1.0 / 32); // exact in binary, so the steps add up exactly
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var flipped = rig.Manager.disks[new Position(3, 4)];
        float rest = flipped.square!.Position().Y + flipped.thickness / 2;
        Assert.Equal(rest, flipped.Body.Position.Y, 4);

        rig.Host.Input.Tap(rig.SquarePoint(2, 4));
        rig.Tick(frame); // the tap is handled and the turn-over starts in this frame
        var placed = rig.Manager.disks[new Position(2, 4)];
        // The turn-over takes 16 frames of 1/32 s. The tap's frame counts as the first, so 1 + 7 =
        // 8 is the middle; seven more make 15, and the last tick completes it.
        rig.Run(7 * frame, frame);
        Assert.Equal(0.5f, 1 - flipped.animDarkToLight); // light to dark: halfway
        Assert.Equal(rest + 1, flipped.Body.Position.Y, 4);

        rig.Run(7 * frame, frame);
        Assert.NotEqual(0f, flipped.animDarkToLight); // 15/16 of the way
        rig.Tick(frame);
        Assert.Equal(0f, flipped.animDarkToLight);
        Assert.Equal(rest, flipped.Body.Position.Y, 4);
        // A quaternion and its negative are the same rotation, so W may be 1 or -1 for an unturned
        // disk; the absolute value accepts both.
        Assert.True(MathF.Abs(MathF.Abs(flipped.Body.Rotation.W) - 1) < 1e-5f, "lands dark face up");

        // The placed disk was shown at once and never moved.
        Assert.Equal(0f, placed.animDarkToLight);
        Assert.Equal(rest, placed.Body.Position.Y, 4);
    }

    /// <summary>
    /// Reads the header's texts, not the board, so a test also fails when the screen lags behind
    /// the position.
    /// </summary>
    private static (string, string) Counts(MatchRig rig) =>
        (rig.TextAt(Header + "/BlackCount"), rig.TextAt(Header + "/WhiteCount"));

    private static string? Badge(MatchRig rig) => rig.Find(Header + "/TurnBadge").GetRequiredComponent<Image>().Sprite;
}
