using MofuruReversi.Engine;

namespace MofuruReversi.Records;

/// <summary>
/// A game as the moves from the opening position, passes included (null = a pass), with every
/// position along the way. Built only from legal moves, so any list it holds replays.
/// </summary>
public sealed class GameMoves
{
    private readonly List<Position?> _moves;
    private readonly List<Board> _positions;

    private GameMoves(List<Position?> moves, List<Board> positions)
    {
        _moves = moves;
        _positions = positions;
    }

    /// <summary>The moves in order; null is a pass.</summary>
    public IReadOnlyList<Position?> Moves => _moves;

    /// <summary>Positions[k] is the board after k moves (Positions[0] the opening).</summary>
    public IReadOnlyList<Board> Positions => _positions;

    public Board Final => _positions[^1];

    public int Count => _moves.Count;

    /// <summary>Replays <paramref name="moves"/> (null = pass) from the opening.</summary>
    /// <exception cref="IllegalMoveException">a move or pass is not legal where it stands.</exception>
    public static GameMoves Replay(IEnumerable<Position?> moves)
    {
        var list = new List<Position?>();
        var positions = new List<Board> { new() };
        foreach (var move in moves)
        {
            var board = positions[^1];
            Board next;
            if (move is { } p)
            {
                if ((uint)p.x >= Notation.Size || (uint)p.z >= Notation.Size || !board.CanPlace(p.x, p.z))
                    throw new IllegalMoveException(list.Count + 1, p);
                next = board.Place(p.x, p.z);
            }
            else
            {
                if (board.CanMove() || board.IsEnd()) throw new IllegalMoveException(list.Count + 1, null);
                next = board.Pass();
            }
            list.Add(move);
            positions.Add(next);
        }
        return new GameMoves(list, positions);
    }

    /// <summary>
    /// Replays squares only, putting in each pass where the side to move has none; the form of a
    /// transcript. A pass is never needed at the end: a finished game just stops.
    /// </summary>
    /// <exception cref="IllegalMoveException">a square is not legal for the side to move (numbered among the squares).</exception>
    public static GameMoves FromSquares(IEnumerable<Position> squares)
    {
        var list = new List<Position?>();
        var positions = new List<Board> { new() };
        int number = 0;
        foreach (var p in squares)
        {
            number++;
            var board = positions[^1];
            if (!board.CanMove() && !board.IsEnd())
            {
                board = board.Pass();
                list.Add(null);
                positions.Add(board);
            }
            if (!board.CanPlace(p.x, p.z)) throw new IllegalMoveException(number, p);
            list.Add(p);
            positions.Add(board.Place(p.x, p.z));
        }
        return new GameMoves(list, positions);
    }

    /// <summary>The first <paramref name="count"/> moves.</summary>
    public IReadOnlyList<Position?> Take(int count) => _moves.GetRange(0, count);
}

/// <summary>A move that is not legal where it stands; <see cref="MoveNumber"/> counts from 1.</summary>
public sealed class IllegalMoveException(int moveNumber, Position? square)
    : Exception(square is { } p ? $"move {moveNumber} ({Describe(p)}) is not legal" : $"move {moveNumber} (a pass) is not legal")
{
    public int MoveNumber { get; } = moveNumber;

    public Position? Square { get; } = square;

    private static string Describe(Position p) =>
        (uint)p.x < Notation.Size && (uint)p.z < Notation.Size ? Notation.Name(p) : p.ToString();
}
