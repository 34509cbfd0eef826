using System.Text;
using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>
/// The usual written form of a game: its squares one after another in lower case, passes left
/// out (<c>f5d6c3d3c4…</c>). Reading accepts upper case and any spaces or line breaks between
/// and around the squares.
/// </summary>
public static class Transcript
{
    public static string Write(IEnumerable<Position?> moves)
    {
        var text = new StringBuilder(128);
        foreach (var move in moves)
            if (move is { } p) text.Append(Notation.Name(p));
        return text.ToString();
    }

    /// <summary>Reads and replays a transcript; a text that is no game says at which move it fails.</summary>
    public static TranscriptReading Read(string? text)
    {
        var squares = new List<Position>();
        int i = 0;
        text ??= "";
        while (true)
        {
            while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
            if (i >= text.Length) break;
            int number = squares.Count + 1;
            if (i + 1 >= text.Length || !Notation.TryParse(text[i], text[i + 1], out var p))
                return TranscriptReading.Failed(number, TranscriptFault.Unreadable, Fragment(text, i));
            squares.Add(p);
            i += 2;
        }
        if (squares.Count == 0) return TranscriptReading.Failed(1, TranscriptFault.Empty, "");
        try
        {
            return TranscriptReading.Read(GameMoves.FromSquares(squares));
        }
        catch (IllegalMoveException e)
        {
            return TranscriptReading.Failed(e.MoveNumber, TranscriptFault.Illegal, Notation.Name(e.Square!.Value));
        }
    }

    /// <summary>What stands where reading stopped, for the message (two characters, or what is left).</summary>
    private static string Fragment(string text, int at) => text.Substring(at, Math.Min(2, text.Length - at));
}

public enum TranscriptFault
{
    None = 0,

    /// <summary>Nothing but spaces.</summary>
    Empty = 1,

    /// <summary>Something that is not a square a1–h8.</summary>
    Unreadable = 2,

    /// <summary>A square the side to move may not play.</summary>
    Illegal = 3,
}

/// <summary>A transcript read: the game, or at which move (from 1) and why it is none.</summary>
public sealed record TranscriptReading(GameMoves? Game, TranscriptFault Fault, int MoveNumber, string Found)
{
    public bool Ok => Game is not null;

    internal static TranscriptReading Read(GameMoves game) => new(game, TranscriptFault.None, 0, "");

    internal static TranscriptReading Failed(int moveNumber, TranscriptFault fault, string found) => new(null, fault, moveNumber, found);
}
