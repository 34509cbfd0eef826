/*
 * Maps sprite names to painting functions through ordinal, case-sensitive tables, so one lookup
 * tells which painter runs, whether it needs fonts and whether its size follows the window.
 * ArtStudio walks Names to plan its work, asks UsesText to pick the text painter and cache key,
 * then calls TryPaint, or PaintSized for a picture that follows the window. TryPaint reports an
 * unknown name by returning false, while PaintSized throws for a name without a sized painter, so
 * check FollowsWindow first. Nothing is kept here between calls: storing and sharing finished
 * pictures is ArtStudio's job.
 */
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Desktop.Art;

/// <summary>Every picture the scenes ask for by name, and the code that paints it.</summary>
public static class Artwork
{
    /// <summary>
    /// The keys double as Names, so an entry added here is also picked up by ArtStudio's background
    /// preparation. Background has to be here as well as in SizedPainters: ArtStudio finds the
    /// window-sized pictures by filtering Names, and painted through this table it comes out at
    /// Paper's default 1080 × 1920. A repeated key would silently replace the earlier painter, as
    /// the indexer form does not throw.
    /// </summary>
    private static readonly Dictionary<string, Func<TextPainter, Raster>> Painters = new(StringComparer.Ordinal)
    {
        [SpriteNames.Background] = _ => BackgroundArt.Paper(),
        [SpriteNames.TurnBlackJp] = tp => BadgeArt.Turn(tp, "くろのばん", "BLACK'S TURN", dark: true, yours: false),
        [SpriteNames.TurnWhiteJp] = tp => BadgeArt.Turn(tp, "しろのばん", "WHITE'S TURN", dark: false, yours: false),
        [SpriteNames.TurnYouJp] = tp => BadgeArt.Turn(tp, "あなたのばん", "YOUR TURN", dark: true, yours: true),
        [SpriteNames.TurnYouWhiteJp] = tp => BadgeArt.Turn(tp, "あなたのばん", "YOUR TURN", dark: false, yours: true),
        [SpriteNames.TurnCpuJp] = tp => BadgeArt.Turn(tp, "コンピュータのばん", "CPU'S TURN", dark: true, yours: false),
        [SpriteNames.TurnCpuWhiteJp] = tp => BadgeArt.Turn(tp, "コンピュータのばん", "CPU'S TURN", dark: false, yours: false),
        [SpriteNames.ResultBlackWinJp] = tp => RibbonArt.Result(tp, "くろのかち", "BLACK WINS", RibbonMood.Win),
        [SpriteNames.ResultWhiteWinJp] = tp => RibbonArt.Result(tp, "しろのかち", "WHITE WINS", RibbonMood.Win),
        [SpriteNames.ResultYouWinJp] = tp => RibbonArt.Result(tp, "あなたのかち", "YOU WIN", RibbonMood.Win),
        [SpriteNames.ResultCpuWinJp] = tp => RibbonArt.Result(tp, "コンピュータのかち", "CPU WINS", RibbonMood.Lose),
        [SpriteNames.ResultDrawJp] = tp => RibbonArt.Result(tp, "ひきわけ", "DRAW", RibbonMood.Draw),
        [SpriteNames.ResultBlackWinEn] = tp => RibbonArt.Result(tp, "BLACK WINS", null, RibbonMood.Win),
        [SpriteNames.ResultWhiteWinEn] = tp => RibbonArt.Result(tp, "WHITE WINS", null, RibbonMood.Win),
        [SpriteNames.ResultYouWinEn] = tp => RibbonArt.Result(tp, "YOU WIN", null, RibbonMood.Win),
        [SpriteNames.ResultCpuWinEn] = tp => RibbonArt.Result(tp, "CPU WINS", null, RibbonMood.Lose),
        [SpriteNames.ResultDrawEn] = tp => RibbonArt.Result(tp, "DRAW", null, RibbonMood.Draw),
        [SpriteNames.DiskBlack] = _ => DiskArt.Disk(dark: true),
        [SpriteNames.DiskWhite] = _ => DiskArt.Disk(dark: false),
        [SpriteNames.MarkerYou] = DiskArt.MarkerYou,
        [SpriteNames.Mofuru] = _ => MascotArt.Paint(MascotMood.Calm),
        [SpriteNames.MofuruHappy] = _ => MascotArt.Paint(MascotMood.Happy),
        [SpriteNames.MofuruSad] = _ => MascotArt.Paint(MascotMood.Sad),
        [SpriteNames.SpeechBubble] = _ => BubbleArt.Bubble(),
        [SpriteNames.LogoJp] = LogoArt.LogoJp,
        [SpriteNames.LogoEn] = LogoArt.LogoEn,
        [SpriteNames.IconMenu] = tp => IconArt.Icon("menu", tp),
        [SpriteNames.IconBoard] = tp => IconArt.Icon("board", tp),
        [SpriteNames.IconBack] = tp => IconArt.Icon("back", tp),
        [SpriteNames.IconClose] = tp => IconArt.Icon("close", tp),
        [SpriteNames.IconCopy] = tp => IconArt.Icon("copy", tp),
        [SpriteNames.IconStats] = tp => IconArt.Icon("stats", tp),
        [SpriteNames.IconSupport] = tp => IconArt.Icon("support", tp),
        [SpriteNames.IconCrown] = tp => IconArt.Icon("crown", tp),
        [SpriteNames.CaptionTitleBackJp] = tp => LogoArt.Caption(tp, "タイトルにもどりますか？", "Back to the title?"),
        [SpriteNames.CaptionTitleBackEn] = tp => LogoArt.Caption(tp, "Back to the title?", null),
        [SpriteNames.HeartFull] = _ => HeartArt.Heart(full: true),
        [SpriteNames.HeartEmpty] = _ => HeartArt.Heart(full: false),
        [SpriteNames.Loading0] = _ => LogoArt.Loading(0),
        [SpriteNames.Loading1] = _ => LogoArt.Loading(1),
    };

    // Pictures painted at the size they are shown (they cover the window), at any size asked for.
    private static readonly Dictionary<string, Func<int, int, Raster>> SizedPainters = new(StringComparer.Ordinal)
    {
        [SpriteNames.Background] = BackgroundArt.Paper,
    };

    /// <summary>
    /// Must agree with what the painters draw. ArtStudio gives a name listed here the loaded fonts
    /// and a cache key from their fingerprint; any other name gets TextPainter.None and an empty
    /// key. A worded picture left out would thus be painted without the fonts and cached that way.
    /// The icon painters all accept a text painter, yet IconSupport alone is listed, so the other
    /// icons do not wait for fonts.
    /// </summary>
    private static readonly HashSet<string> WithText = new(StringComparer.Ordinal)
    {
        SpriteNames.TurnBlackJp, SpriteNames.TurnWhiteJp, SpriteNames.TurnYouJp, SpriteNames.TurnCpuJp,
        SpriteNames.TurnYouWhiteJp, SpriteNames.TurnCpuWhiteJp,
        SpriteNames.ResultBlackWinJp, SpriteNames.ResultWhiteWinJp, SpriteNames.ResultYouWinJp, SpriteNames.ResultCpuWinJp, SpriteNames.ResultDrawJp,
        SpriteNames.ResultBlackWinEn, SpriteNames.ResultWhiteWinEn, SpriteNames.ResultYouWinEn, SpriteNames.ResultCpuWinEn, SpriteNames.ResultDrawEn,
        SpriteNames.MarkerYou, SpriteNames.LogoJp, SpriteNames.LogoEn, SpriteNames.IconSupport,
        SpriteNames.CaptionTitleBackJp, SpriteNames.CaptionTitleBackEn,
    };

    /// <summary>Whether the picture carries words (and so needs the fonts).</summary>
    public static bool UsesText(string name) => WithText.Contains(name);

    /// <summary>Every name that has a painter.</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    /// <summary>Whether the picture is painted at the size it is drawn (see <see cref="PaintSized"/>).</summary>
    public static bool FollowsWindow(string name) => SizedPainters.ContainsKey(name);

    /// <summary>A picture that follows the window, painted at <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Raster PaintSized(string name, int width, int height) => SizedPainters[name](width, height);

    /// <summary>
    /// Several ArtStudio workers can be in here at once, so painters must not share changeable
    /// state. An exception from a painter passes straight to the caller; false means just that the
    /// name is unknown.
    /// </summary>
    public static bool TryPaint(string name, TextPainter text, out Raster raster)
    {
        if (Painters.TryGetValue(name, out var paint))
        {
            raster = paint(text);
            return true;
        }
        // The null is hidden from the compiler's null checks, so callers must test the result
        // before using the raster.
        raster = null!;
        return false;
    }

    /// <summary>A neutral stand-in for a picture nobody painted: a pale card with a dashed frame.</summary>
    public static Raster Placeholder()
    {
        var r = new Raster(128, 128);
        // Filled first because later shapes go on top. 116 is 128 − 2 × 6, which leaves an even
        // margin of 6 pixels around the card.
        r.Fill(Raster.RoundRect(6, 6, 116, 116, 18), Col.Hex("#EFE6DA"));
        for (int i = 0; i < 8; i++)
        {
            // Dashes are 5 long and start 12.5 apart: the first runs from 18 to 23, the last (i =
            // 7) from 105.5 to 110.5, so the row sits nearly centred and stays clear of the
            // rounded corners.
            float t = 18 + i * 12.5f;
            // One offset serves the four sides: top and bottom here, left and right below with the
            // coordinates swapped. 10 and 118 both lie 4 pixels inside the card's edge.
            r.Fill(Raster.Capsule(t, 10, t + 5, 10, 2), Palette.CocoaSoft);
            r.Fill(Raster.Capsule(t, 118, t + 5, 118, 2), Palette.CocoaSoft);
            r.Fill(Raster.Capsule(10, t, 10, t + 5, 2), Palette.CocoaSoft);
            r.Fill(Raster.Capsule(118, t, 118, t + 5, 2), Palette.CocoaSoft);
        }
        r.Fill(Raster.Circle(64, 64, 16), Palette.CocoaSoft.WithAlpha(0.5f));
        return r;
    }
}
