/*
 * Checks where the match screen puts things on a canvas 1920 units high, in portrait and in wide
 * windows, with Japanese and English texts. Boxes are read from the laid-out scene and compared
 * with fixed numbers, with one another, or with TextFit's answer for a text. Board positions go
 * through the board camera's WorldToCanvas, so a change to the camera's angle or viewport affects
 * both the fit checks and where taps land. The portrait board rectangle is repeated in two tests
 * and must change in both.
 */
using MofuruReversi.Engine;
using System.Numerics;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Tests.Match;

public sealed class MatchLayoutTests
{
    [Fact]
    public void The_board_has_one_square_per_coordinate_and_fits_the_board_region()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var squares = rig.Manager.squares;
        Assert.Equal(64, squares.Length);
        // The length alone would accept a square made twice in place of another; distinct pairs
        // rule that out.
        Assert.Equal(64, squares.Select(s => (s.x, s.z)).Distinct().Count());
        Assert.All(squares, s => Assert.NotNull(s.GameObject.GetComponent<BoxCollider>()));

        var camera = rig.Find(MatchScenePart.RootName + "/BoardCamera").GetRequiredComponent<Camera>();
        Assert.Equal(new UiRect(60, 220, 960, 1080), camera.Viewport);
        foreach (var s in squares)
            Assert.True(camera.Viewport.Contains(rig.SquarePoint(s.x, s.z)));
        // The frame's outer corners, top and bottom, stay inside the board region too.
        foreach (var x in new[] { -4.7f, 4.7f })
            foreach (var z in new[] { -4.7f, 4.7f })
                foreach (var y in new[] { -0.2f, 0.17f })
                    Assert.True(camera.Viewport.Contains(camera.WorldToCanvas(new Vector3(x, y, z))!.Value), $"frame corner {x},{y},{z}");
        // Seen at a slight tilt: the near edge looks wider than the far one.
        float far = camera.WorldToCanvas(new Vector3(4, 0, -4))!.Value.X - camera.WorldToCanvas(new Vector3(-4, 0, -4))!.Value.X;
        float near = camera.WorldToCanvas(new Vector3(4, 0, 4))!.Value.X - camera.WorldToCanvas(new Vector3(-4, 0, 4))!.Value.X;
        // Both edges are 8 units long in the world, so a camera looking straight down would give a
        // ratio of 1; the upper bound keeps the tilt slight.
        Assert.InRange(near / far, 1.05, 1.3);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_label_fits_its_box_and_every_button_is_a_full_pill(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, language: language);
        var texts = rig.Scene.FindComponents<Text>().ToList();
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            var box = t.RectTransform.LayoutRect;
            Assert.True(TextFit.Fits(t.Value, t.FontSize, t.Bold, box.Width, box.Height, t.MaxLines),
                $"'{t.Value}' at {t.FontSize} does not fit {box.Width}×{box.Height} ({t.GameObject.Path})");
        }
        // The header counts at their widest.
        var count = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Header/BlackCount").GetRequiredComponent<Text>();
        // The counts start at one digit, so the loop above has not tried two. 64 is the most a
        // side can hold, and the size and weight are pinned here because the next call passes them
        // as literals.
        Assert.Equal(96, count.FontSize);
        Assert.True(count.Bold);
        Assert.True(TextFit.Fits("64", 96, true, count.RectTransform.LayoutRect.Width, count.RectTransform.LayoutRect.Height, 1));

        // Picked by name: a Button on an object whose name ends otherwise is not held to these
        // sizes.
        foreach (var b in rig.Scene.FindComponents<Button>().Where(b => b.GameObject.Name.EndsWith("Button")))
        {
            Assert.Equal(120, b.RectTransform.LayoutRect.Height);
            // A corner radius of half the height, 120 / 2 = 60, makes the ends full half circles.
            Assert.Equal(60, b.GameObject.GetRequiredComponent<Image>().CornerRadius);
            // A one-symbol round button (the ad's ×) draws its symbol to fill the circle; words stay at 48.
            if (b.GameObject.Find("Label")?.GetComponent<Text>() is { } label)
                Assert.Equal(label.Value is "+" or "−" or "×" ? 120 * MofuruReversi.Framework.Ui.UiFactory.GlyphShare : 48, label.FontSize);
        }
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Every_trivia_line_fits_the_bubble_in_two_lines(string language)
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, language: language);
        var text = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Mascot/Bubble/MessageText").GetRequiredComponent<Text>();
        var box = text.RectTransform.LayoutRect;
        // Pinned because the loop passes 2 to Fits itself instead of reading the label's limit.
        Assert.Equal(2, text.MaxLines);
        // Measures the table's lines directly against the box, without waiting for the bubble to
        // show them.
        foreach (var line in TalkUI.random_talks)
        {
            var value = language == "en" ? line.En : line.Ja;
            Assert.True(TextFit.Fits(value, text.FontSize, text.Bold, box.Width, box.Height, 2), $"'{value}' overflows the bubble");
        }
    }

    [Fact]
    public void The_regions_follow_the_layout_table()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var header = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Header").RectTransform!.LayoutRect;
        var mascot = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Mascot").RectTransform!.LayoutRect;
        var banner = rig.Find("BannerCanvas/Banner").RectTransform!.LayoutRect;
        // With the board's region from 220 to 1300, the gaps are 40 units above and below the
        // board, and 60 between mascot and banner (1700 to 1760).
        Assert.Equal((0f, 180f), (header.Y, header.Bottom));
        Assert.Equal((1340f, 1700f), (mascot.Y, mascot.Bottom));
        Assert.Equal((1760f, 1920f), (banner.Y, banner.Bottom));
        var mofuru = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Mascot/Mofuru").RectTransform!.LayoutRect;
        var bubble = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Mascot/Bubble").RectTransform!.LayoutRect;
        Assert.True(mofuru.Right <= bubble.X, "the bubble sits right of Mofuru");
        Assert.Equal(300, mofuru.Height);
        // No two header items overlap.
        var items = rig.Find(MatchScenePart.RootName + "/MatchCanvas/Header").Children
            .Where(c => !c.Name.EndsWith("You")).Select(c => (c.Name, Rect: c.RectTransform!.LayoutRect)).ToList();
        // Compared by horizontal extent alone: a pair passes when one item ends at or before the
        // other's left edge. The markers whose names end in You were filtered out above.
        foreach (var a in items)
            foreach (var b in items.Where(b => b.Name != a.Name))
                Assert.True(a.Rect.Right <= b.Rect.X || b.Rect.Right <= a.Rect.X, $"{a.Name} overlaps {b.Name}");
    }

    /// <summary>
    /// One match takes taps in portrait, then wide, then portrait again, with the turns going Dark,
    /// Light, Dark. A tap that missed would leave its square empty and fail at the GetDisk check
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(2880f)] // the narrowest wide canvas (a 1000 × 700 window)
    [InlineData(3413f)] // 16:9
    public void In_a_wide_window_the_board_stands_at_the_left_and_clicks_land_across_layout_changes(float width)
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers);
        var camera = rig.Find(MatchScenePart.RootName + "/BoardCamera").GetRequiredComponent<Camera>();
        const string canvas = MatchScenePart.RootName + "/MatchCanvas/";
        var first = rig.Board.GetMoves()[0];
        rig.TapSquare(first.x, first.z); // portrait first
        Assert.Equal(Player.Dark, rig.Board.GetDisk(first.x, first.z));

        rig.Host.Screen.SetWidth(width); // mid-match, before the next frame's input
        var reply = rig.Board.GetMoves()[0];
        // No frame has run since the width changed, so the point worked out here and the hit test
        // in the next frame must agree on the layout.
        rig.TapSquare(reply.x, reply.z);
        Assert.Equal(Player.Light, rig.Board.GetDisk(reply.x, reply.z));
        var view = camera.Viewport;
        // Portrait gives the board's region 1080 units of height; the wide layout has to use
        // nearly the full height instead.
        Assert.True(view.Height >= 1700, $"the board's region is {view.Height} units tall of 1920");
        foreach (var x in new[] { -4.7f, 4.7f })
            foreach (var z in new[] { -4.7f, 4.7f })
                Assert.True(view.Contains(camera.WorldToCanvas(new Vector3(x, 0.17f, z))!.Value), $"frame corner {x},{z} is cut off");
        // Header, mascot and bubble in the column right of the board, inside the canvas, top to bottom.
        var header = rig.Find(canvas + "Header").RectTransform!.WorldRect;
        var mascot = rig.Find(canvas + "Mascot/Mofuru").RectTransform!.WorldRect;
        var bubble = rig.Find(canvas + "Mascot/Bubble").RectTransform!.WorldRect;
        foreach (var r in new[] { header, mascot, bubble })
        {
            Assert.True(r.X >= view.Right && r.Right <= width, $"{r} is not in the column right of the board ({view.Right}–{width})");
            Assert.True(r.Y >= 0 && r.Bottom <= 1920);
        }
        Assert.True(header.Bottom <= mascot.Y);

        // The menu's dialog is centred on the wide screen, and a tap on its button opens it.
        rig.TapObject(canvas + "Header/MenuButton");
        var card = rig.Find("MatchMenuCanvas/Menu/Card").RectTransform!.LayoutRect;
        // For a width of 2880 the centre is 1440, so the card must follow the width instead of
        // staying at the portrait 540.
        Assert.Equal(width / 2, card.Center.X, 1);
        rig.TapObject("MatchMenuCanvas/Menu/Card/CloseButton");
        Assert.False(rig.IsShown("MatchMenuCanvas/Menu"));

        rig.Host.Screen.SetWidth(Canvas.ReferenceWidth); // and back to portrait mid-match
        var next = rig.Board.GetMoves()[^1];
        rig.TapSquare(next.x, next.z);
        Assert.Equal(Player.Dark, rig.Board.GetDisk(next.x, next.z));
        // The viewport must return to exactly the portrait rectangle, with nothing left over from
        // the wide layout.
        Assert.Equal(new UiRect(60, 220, 960, 1080), camera.Viewport);
        Assert.Equal(540, rig.Find(canvas + "Header").RectTransform!.WorldRect.Center.X, 1);
    }
}
