using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>
/// Square names of the usual Reversi notation. Columns a–h run left to right as the board is drawn
/// (x); rows are numbered from the bottom (row 1 is z = 7), which puts the game's opening position
/// exactly where the standard one has it: black on d5 and e4, black's first moves c4, d3, e6, f5.
/// So transcripts from anywhere else replay here unchanged.
/// </summary>
public static class Notation
{
    public const int Size = 8;

    /// <summary>"f5" for Position(5, 3).</summary>
    public static string Name(Position p)
    {
        if ((uint)p.x >= Size || (uint)p.z >= Size) throw new ArgumentOutOfRangeException(nameof(p), p, "off the board");
        return string.Create(2, p, static (span, q) =>
        {
            span[0] = (char)('a' + q.x);
            span[1] = (char)('0' + (Size - q.z));
        });
    }

    /// <summary>Reads "f5" or "F5".</summary>
    public static bool TryParse(char column, char row, out Position p)
    {
        int x = char.ToLowerInvariant(column) - 'a';
        int rank = row - '0';
        p = default;
        if ((uint)x >= Size || rank is < 1 or > Size) return false;
        p = new Position(x, Size - rank);
        return true;
    }

    /// <summary>The column letter of a drawn column x.</summary>
    public static char ColumnLabel(int x) => (char)('a' + x);

    /// <summary>The row number of a drawn row z (8 at the top).</summary>
    public static char RowLabel(int z) => (char)('0' + (Size - z));
}
