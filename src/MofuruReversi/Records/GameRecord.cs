using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>Who the match was against.</summary>
public enum GameKind
{
    /// <summary>Against the computer, at <see cref="GameRecord.Level"/>.</summary>
    Computer = 1,

    /// <summary>Two people at one computer.</summary>
    TwoPlayers = 2,

    /// <summary>Against a remote player through the match server.</summary>
    Online = 3,
}

/// <summary>How the match ended, by colour.</summary>
public enum GameOutcome
{
    DarkWin = 1,
    LightWin = 2,
    Draw = 3,

    /// <summary>Left through the way back to the title before the end.</summary>
    Unfinished = 4,
}

/// <summary>
/// One kept match. <see cref="PlayerSide"/> is the local person's colour (none for two players);
/// the ratings are the online ones, before and after this match (the opponent's as relayed,
/// and as its own save will have moved it).
/// </summary>
public sealed record GameRecord(
    long Id,
    DateTimeOffset PlayedAt,
    GameKind Kind,
    Player? PlayerSide,
    int? Level,
    IReadOnlyList<Position?> Moves,
    int DarkCount,
    int LightCount,
    GameOutcome Outcome,
    float? RatingBefore = null,
    float? RatingAfter = null,
    float? OpponentRatingBefore = null,
    float? OpponentRatingAfter = null,
    GameAnalysis? Analysis = null)
{
    /// <summary>The outcome of a final position (disks only, as the result screen counts them).</summary>
    public static GameOutcome OutcomeOf(Board final) => final.Balance(Player.Dark) switch
    {
        > 0 => GameOutcome.DarkWin,
        < 0 => GameOutcome.LightWin,
        _ => GameOutcome.Draw,
    };

    /// <summary>Moves kept as squares with "--" for each pass.</summary>
    public static string EncodeMoves(IEnumerable<Position?> moves) =>
        string.Concat(moves.Select(m => m is { } p ? Notation.Name(p) : PassMark));

    public static IReadOnlyList<Position?> DecodeMoves(string text)
    {
        if (text.Length % 2 != 0) throw new FormatException($"the kept moves '{text}' have an odd length");
        var moves = new List<Position?>(text.Length / 2);
        for (int i = 0; i < text.Length; i += 2)
        {
            if (text[i] == '-' && text[i + 1] == '-') moves.Add(null);
            else if (Notation.TryParse(text[i], text[i + 1], out var p)) moves.Add(p);
            else throw new FormatException($"'{text.Substring(i, 2)}' in the kept moves is no square");
        }
        return moves;
    }

    internal const string PassMark = "--";
}
