using System.Globalization;
using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>
/// The search's view of every position of a game: for position k (after k moves) the predicted
/// final disk difference for the side to move there, whether it was solved exactly, and the best
/// square (none where the side must pass or the game is over).
/// </summary>
public sealed record GameAnalysis(IReadOnlyList<int> Values, IReadOnlyList<bool> Exact, IReadOnlyList<Position?> Best)
{
    /// <summary>The predicted final difference black minus white at position k.</summary>
    public int DarkValue(GameMoves game, int k) => game.Positions[k].turn == Player.Dark ? Values[k] : -Values[k];

    /// <summary>
    /// The discs move k (from 1) lost against the best move: the best value for the mover less what the
    /// played move leads to; a pass, or a move the search rates at least as good, loses nothing.
    /// </summary>
    public int Loss(int k)
    {
        if (k < 1 || k >= Values.Count) return 0;
        return Math.Max(0, Values[k - 1] + Values[k]);
    }

    /// <summary>"v,v,…|1,0,…|c3,--,…": compact enough to keep beside the moves.</summary>
    public string Encode() => string.Join('|',
        string.Join(',', Values.Select(v => v.ToString(CultureInfo.InvariantCulture))),
        string.Concat(Exact.Select(e => e ? '1' : '0')),
        GameRecord.EncodeMoves(Best));

    public static GameAnalysis Decode(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 3) throw new FormatException("a kept analysis has three parts");
        var values = parts[0].Length == 0 ? [] : parts[0].Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var exact = parts[1].Select(c => c == '1').ToArray();
        var best = GameRecord.DecodeMoves(parts[2]);
        if (exact.Length != values.Length || best.Count != values.Length) throw new FormatException("a kept analysis has parts of different lengths");
        return new GameAnalysis(values, exact, best);
    }
}
