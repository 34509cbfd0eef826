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
        Assert.Equal(96, count.FontSize);
        Assert.True(count.Bold);
        Assert.True(TextFit.Fits("64", 96, true, count.RectTransform.LayoutRect.Width, count.RectTransform.LayoutRect.Height, 1));

        foreach (var b in rig.Scene.FindComponents<Button>().Where(b => b.GameObject.Name.EndsWith("Button")))
        {
            Assert.Equal(120, b.RectTransform.LayoutRect.Height);
            Assert.Equal(60, b.GameObject.GetRequiredComponent<Image>().CornerRadius);
            if (b.GameObject.Find("Label")?.GetComponent<Text>() is { } label) Assert.Equal(48, label.FontSize);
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
        Assert.Equal(2, text.MaxLines);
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
        foreach (var a in items)
            foreach (var b in items.Where(b => b.Name != a.Name))
                Assert.True(a.Rect.Right <= b.Rect.X || b.Rect.Right <= a.Rect.X, $"{a.Name} overlaps {b.Name}");
    }
}
