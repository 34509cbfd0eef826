using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine;

/// <summary>Boards for tests: written as grids ('X' dark, 'O' light, '.' empty; one row per x) or reached by random play.</summary>
public static class TestBoards
{
    public static Board Parse(string grid, Player turn) => Board.Parse(grid, turn);

    /// <summary>Plays random legal moves (passing when forced) until <paramref name="empties"/> squares are left or the game ends.</summary>
    public static Board Play(int size, Random random, int empties)
    {
        var board = new Board(size);
        while (!board.IsEnd() && board.CountEmpty() > empties)
        {
            board = Step(board, random);
        }

        return board;
    }

    /// <summary>One random move, or the forced pass.</summary>
    public static Board Step(Board board, Random random)
    {
        var moves = board.GetMoves();
        if (moves.Count == 0)
        {
            return board.Pass();
        }

        var move = moves[random.Next(moves.Count)];
        return board.Place(move.x, move.z);
    }

    /// <summary>Random positions where the side to move has a legal move, with empties in the given range.</summary>
    public static IEnumerable<Board> Movable(int size, int seed, int count, int minEmpties, int maxEmpties)
    {
        var random = new Random(seed);
        int found = 0;
        while (found < count)
        {
            var board = Play(size, random, random.Next(minEmpties, maxEmpties + 1));
            if (board.CanMove() && board.CountEmpty() >= minEmpties)
            {
                found++;
                yield return board;
            }
        }
    }
}
