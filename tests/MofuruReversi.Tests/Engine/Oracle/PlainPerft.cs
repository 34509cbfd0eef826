namespace MofuruReversi.Tests.Engine.Oracle;

/// <summary>Leaf count of the game tree on a <see cref="PlainBoard"/>; a forced pass counts as a move.</summary>
public static class PlainPerft
{
    public static long Count(PlainBoard board, int depth)
    {
        if (depth == 0)
        {
            return 1;
        }

        var moves = board.GetMoves();
        if (moves.Count == 0)
        {
            return board.IsEnd() ? 1 : Count(board.Pass(), depth - 1);
        }

        long leaves = 0;
        foreach (var m in moves)
        {
            leaves += Count(board.Place(m.x, m.z), depth - 1);
        }

        return leaves;
    }
}
