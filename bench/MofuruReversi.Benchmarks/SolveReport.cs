using System.Diagnostics;
using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// <c>--solve FILE</c>: solves every position of a file exactly, single-threaded, and prints
/// <c>index score move nodes milliseconds</c> per position, then <c>total milliseconds</c>.
/// A position is 64 squares a1…h8 row by row (X black, O white, - empty), a space and the side to move;
/// anything after ';' is a comment.
/// </summary>
public static class SolveReport
{
    public static int Run(TextWriter output, string path)
    {
        var solver = new EndgameSolver(22);
        long total = 0;
        int index = 0;
        foreach (string raw in File.ReadLines(path))
        {
            string line = raw.Split(';')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            index++;
            var board = ParsePosition(line);
            long start = Stopwatch.GetTimestamp();
            var result = solver.Solve(board);
            long ms = (long)Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            output.WriteLine($"{index} {Signed(result.Score)} {(result.IsPass ? "ps" : SquareName(result.Square))} {result.Nodes} {ms}");
        }

        output.WriteLine($"total {total}");
        return 0;
    }

    /// <summary>Reads <c>64 squares, a space, X or O</c> into a board.</summary>
    public static Board ParsePosition(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || parts[0].Length != 64 || parts[1] is not ("X" or "O" or "x" or "o"))
        {
            throw new FormatException($"Not a position: \"{line}\" (64 squares of X, O or -, a space, X or O to move).");
        }

        ulong dark = 0, light = 0;
        for (int i = 0; i < 64; i++)
        {
            switch (parts[0][i])
            {
                case 'X' or 'x' or '*': dark |= 1UL << i; break;
                case 'O' or 'o': light |= 1UL << i; break;
                case '-' or '.': break;
                default: throw new FormatException($"Unknown square '{parts[0][i]}' in \"{line}\".");
            }
        }

        return new Board(8, dark, light, parts[1] is "X" or "x" ? Player.Dark : Player.Light);
    }

    /// <summary>The position line of <paramref name="board"/> (8 × 8), as <see cref="ParsePosition"/> reads it.</summary>
    public static string FormatPosition(Board board)
    {
        var squares = new char[64];
        for (int i = 0; i < 64; i++)
        {
            ulong bit = 1UL << i;
            squares[i] = (board.DarkMask & bit) != 0 ? 'X' : (board.LightMask & bit) != 0 ? 'O' : '-';
        }

        return $"{new string(squares)} {(board.turn == Player.Dark ? 'X' : 'O')}";
    }

    /// <summary>a1…h8: the column letter, then the row, rows counted from the top of the file's grid.</summary>
    public static string SquareName(int square) => $"{(char)('a' + (square & 7))}{(square >> 3) + 1}";

    /// <summary>Positions with exactly <paramref name="empties"/> empty squares and a move for the side to move, by seeded random play.</summary>
    public static IEnumerable<string> RandomPositions(int count, int empties, int seed)
    {
        var random = new Random(seed);
        for (int found = 0; found < count;)
        {
            var board = new Board();
            while (!board.IsEnd() && board.CountEmpty() > empties)
            {
                if (!board.CanMove())
                {
                    board = board.Pass();
                    continue;
                }

                var moves = board.GetMoves();
                var m = moves[random.Next(moves.Count)];
                board = board.Place(m.x, m.z);
            }

            if (board.CountEmpty() == empties && board.CanMove())
            {
                found++;
                yield return $"{FormatPosition(board)}; random play, seed {seed}";
            }
        }
    }

    private static string Signed(int score) => score > 0 ? $"+{score}" : score.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
