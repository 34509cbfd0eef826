using System.Numerics;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Match;

public sealed class EarlyInputTests
{
    /// <summary>A point inside the level button that also lies over a square where black may open.</summary>
    private static Vector2 LevelButtonPointOverALegalSquare(MatchRig rig, int level)
    {
        var rect = rig.Find(LevelButton(level)).RectTransform!.WorldRect;
        var camera = rig.Find(MatchScenePart.RootName + "/BoardCamera").GetRequiredComponent<Camera>();
        var start = new Board();
        foreach (var square in rig.Scene.FindComponents<Square>())
        {
            if (!start.CanPlace(square.x, square.z)) continue;
            var p = camera.WorldToCanvas(square.Position())!.Value;
            if (rect.Contains(p)) return p;
        }
        throw new InvalidOperationException($"no legal opening square lies under LEVEL {level}");
    }

    [Fact]
    public void A_double_click_on_the_level_button_opens_the_match_and_its_second_click_changes_nothing()
    {
        using var rig = MatchRig.Start(QuickMatchKind.None);
        rig.Click(StartButton);
        rig.Click(OffilineButton);
        rig.Click(FirstButton);
        var point = LevelButtonPointOverALegalSquare(rig, 3);

        // Both clicks arrive in one frame, as they do when the machine hitches between them.
        rig.Host.Input.Tap(point);
        rig.Host.Input.Tap(point);
        rig.Tick();

        Assert.True(rig.IsShown(MatchRoot));
        Assert.Equal(new Board().ToString(), rig.Board.ToString());
        Assert.Equal(4, rig.Manager.disks.Count);

        // The board takes the same click once the match is on screen, and its views follow.
        rig.Tap(point);
        Assert.Equal(Player.Light, rig.Board.turn);
        Assert.Equal(5, rig.Manager.disks.Count);
        foreach (var p in rig.Board.DiskPositions(Player.Dark))
            Assert.Equal(0f, rig.Manager.disks[p].destination);
    }
}
