/*
 * Turns a kept game into the short strings that the game list shows in its rows. Words are looked
 * up through Localize by their Japanese keys, while dates and numbers use the invariant culture,
 * so their form does not vary with the system's locale. Opponent builds its line from Side and
 * Ratings, which give an empty string when the game lacks that data.
 */
using System.Globalization;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Languages;

namespace MofuruReversi.Records;

/// <summary>How a kept game is named on screen: its date, its opponent and its result.</summary>
public static class RecordLines
{
    /// <summary>
    /// Prints the time in the offset it was kept with, without converting it to the current zone.
    /// </summary>
    public static string Date(GameRecord game) => game.PlayedAt.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Opponent(GameRecord game) => game.Kind switch
    {
        GameKind.Computer when game.Level == Match.ReversiGameSettings.MasterLevel => Localize.Tr("マスター") + Side(game),
        GameKind.Computer => Tr("レベル{0}", game.Level ?? 0) + Side(game),
        GameKind.TwoPlayers => Localize.Tr("ふたりであそぶ"),
        GameKind.Online => Localize.Tr("オンライン") + Side(game) + Ratings(game),
        _ => "",
    };

    /// <summary>The result as the local person sees it (by colour between two players) and the counts.</summary>
    public static string Result(GameRecord game)
    {
        // Unfinished and Draw come first, so the comparison below sees only wins: LightWin for a
        // Light player compares false with false, which is true, a win.
        string outcome = game.Outcome switch
        {
            GameOutcome.Unfinished => Localize.Tr("とちゅう"),
            GameOutcome.Draw => Localize.Tr("ひきわけ"),
            _ when game.PlayerSide is { } side => Localize.Tr((game.Outcome == GameOutcome.DarkWin) == (side == Player.Dark) ? "あなたのかち" : "あなたのまけ"),
            GameOutcome.DarkWin => Localize.Tr("くろのかち"),
            _ => Localize.Tr("しろのかち"),
        };
        return string.Format(CultureInfo.InvariantCulture, "{0}  {1}-{2}", outcome, game.DarkCount, game.LightCount);
    }

    /// <summary>The translation of <paramref name="key"/> with "{0}", "{1}", … filled in.</summary>
    public static string Tr(string key, params object[] values)
    {
        var text = Localize.Tr(key);
        // A placeholder without a matching value stays in the text, where string.Format would
        // throw.
        for (int i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}", Convert.ToString(values[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }

    public static string ColourName(Player p) => Localize.Tr(p == Player.Dark ? "くろ" : "しろ");

    private static string Side(GameRecord game) => game.PlayerSide is { } side ? " (" + ColourName(side) + ")" : "";

    /// <summary>
    /// Needs both ratings; 1500.4 and 1512.6 give " 1500→1513".
    /// </summary>
    private static string Ratings(GameRecord game) => game.RatingBefore is { } before && game.RatingAfter is { } after
        ? string.Format(CultureInfo.InvariantCulture, " {0:0}→{1:0}", before, after)
        : "";
}
