/*
 * Builds the object trees for the test network's ads from the game's own widgets. Both entry
 * points start from a root with its own canvas and place children by centre and size, with y
 * growing downward from the parent's top-left corner. A banner needs nothing further once built,
 * whereas a full-screen ad comes back with an unstarted TestAdScreen: the caller sets its duration
 * and handlers, then calls Begin. Roots survive scene loads, so whoever requested one must destroy
 * it.
 */
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Platform;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Framework.Ads;

/// <summary>The test network's pictures: built from the game's widgets, each marked as a test ad.</summary>
internal static class TestAdViews
{
    private const float W = Canvas.ReferenceWidth;
    private const float H = Canvas.ReferenceHeight;
    private static readonly Rgba Badge = Rgba.Hex("#FFC94A");
    private static readonly Rgba Night = Rgba.Hex("#22304A");

    /// <summary>A banner at the bottom (or top) edge, on a canvas of its own that outlives scene loads.</summary>
    public static GameObject Banner(AdSize size, AdPosition position)
    {
        var root = Root(TestAdNetwork.BannerObjectName, TestAdNetwork.BannerSortOrder);
        // The box is placed by its centre, so half the height keeps the strip flush with its edge:
        // a height of 100 gives 50 at the top or H - 50 at the bottom.
        float cy = position == AdPosition.Top ? size.Height / 2 : H - size.Height / 2;
        var strip = Box(root, "Banner", W / 2, cy, size.Width, size.Height);
        var back = strip.AddComponent<Image>();
        back.Color = Rgba.White;
        back.OutlineColor = Badge;
        back.OutlineWidth = 4;
        back.RaycastTarget = false;
        float mid = size.Height / 2;
        Picture(strip, "Mofuru", SpriteNames.Mofuru, 90, mid, size.Height - 24, size.Height - 24);
        Label(strip, "Headline", Localize.Tr("もふるリバーシ"), 500, mid - 28, 560, 60, size: 46, bold: true, align: TextAlign.MiddleLeft);
        Label(strip, "Line", Localize.Tr("これはテスト広告です"), 500, mid + 32, 560, 50, size: 36, align: TextAlign.MiddleLeft);
        TestBadge(strip, size.Width - 150, mid, 0.8f);
        return root;
    }

    /// <summary>A full-screen ad; a rewarded one has a progress bar and a countdown to its reward.</summary>
    public static TestAdScreen FullScreen(string name, bool rewarded)
    {
        var root = Root(name, TestAdNetwork.FullScreenSortOrder);
        // The backdrop takes every touch: nothing under a full-screen ad can be pressed.
        Stretch(root, "Backdrop").AddComponent<Image>().Color = Night;
        TestBadge(root, 190, 110, 1f);

        // The rewarded card is 200 taller to hold the progress bar and countdown. Adding half the
        // height to 320 fixes the top edge there for both kinds, so the bottom falls at 1440 or
        // 1240.
        float cardHeight = rewarded ? 1120 : 920;
        var card = Box(root, "Card", W / 2, 320 + cardHeight / 2, 900, cardHeight);
        var cardImage = card.AddComponent<Image>();
        cardImage.Color = Rgba.White;
        cardImage.CornerRadius = 40;
        cardImage.RaycastTarget = false;
        var panel = Box(card, "Panel", 450, 300, 900, 600).AddComponent<Image>();
        panel.Color = rewarded ? Rgba.Hex("#7CC4A4") : Primary;
        panel.CornerRadius = 40;
        panel.RaycastTarget = false;
        var mascot = Picture(card, "Mofuru", rewarded ? SpriteNames.MofuruHappy : SpriteNames.Mofuru, 450, 300, 460, 460);
        Label(card, "Headline", Localize.Tr("もふるリバーシ"), 450, 700, 800, 100, size: 72, bold: true);
        Label(card, "Line", Localize.Tr(rewarded ? "最後まで見ると報酬がもらえます" : "これはテスト広告です"), 450, 810, 800, 70, size: 44);

        var screen = root.AddComponent<TestAdScreen>();
        screen.Rewarded = rewarded;
        screen.Mascot = mascot.RectTransform;
        if (rewarded)
        {
            var track = Box(card, "ProgressTrack", 450, 940, 760, 36).AddComponent<Image>();
            track.Color = Rgba.Hex("#E6E0D8");
            track.CornerRadius = 18;
            track.RaycastTarget = false;
            // Starts empty at the track's left end (450 - 760 / 2 = 70). TestAdScreen widens it
            // and moves its centre to keep that end still: halfway through, the width is 380 and
            // the centre 260. The values handed over below must therefore match the track's box.
            var fill = Box(card, "ProgressFill", 70, 940, 0, 36).AddComponent<Image>();
            fill.Color = Rgba.Hex("#3FA37A");
            fill.CornerRadius = 18;
            fill.RaycastTarget = false;
            screen.ProgressFill = fill.RectTransform;
            screen.ProgressLeft = 70;
            screen.ProgressWidth = 760;
            screen.ProgressY = 940;
            screen.CountdownText = Label(card, "Countdown", "", 450, 1030, 800, 70, size: 44, bold: true);
        }
        else
        {
            // Sits on the backdrop below the shorter card, hence the white text.
            screen.CountdownText = Label(root, "Countdown", "", W / 2, 1360, 900, 70, size: 40, color: Rgba.White);
        }
        // Visible as built; for an interstitial, the screen's first refresh in Begin hides it
        // while any wait remains.
        screen.CloseButton = GlyphButton(root, "CloseButton", "×", W - 100, 110, 120, primary: false);
        return screen;
    }

    private static GameObject Root(string name, int sortOrder)
    {
        var root = new GameObject(name, ui: true);
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.DontDestroyOnLoad();
        return root;
    }

    /// <summary>
    /// The corner radius is half the height, giving round ends at any scale. Text does not shrink
    /// below 36: at scale 0.8 it would be 32, so 36 is used.
    /// </summary>
    private static void TestBadge(GameObject parent, float cx, float cy, float scale)
    {
        var badge = Box(parent, "TestAdBadge", cx, cy, 280 * scale, 76 * scale);
        var image = badge.AddComponent<Image>();
        image.Color = Badge;
        image.CornerRadius = 38 * scale;
        image.RaycastTarget = false;
        Label(badge, "Label", Localize.Tr("テスト広告"), 140 * scale, 38 * scale, 250 * scale, 60 * scale, size: MathF.Max(40 * scale, 36), bold: true);
    }
}
