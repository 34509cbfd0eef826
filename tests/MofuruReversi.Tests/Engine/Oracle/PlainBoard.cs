/*
 * Models a Reversi position as an array of nullable colours and answers rule questions by walking
 * it square by square. GetTurnovers finds the disks a move would flip; CanPlace and GetMoves build
 * on it, and IsEnd and Pass build on those. Place and Pass leave the board they are called on
 * unchanged and return an altered copy, so a caller must keep the returned board to go on. From
 * copies a real Board's position, so that both can be asked the same questions.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine.Oracle;

/// <summary>
/// A deliberately plain board: a grid of optional colours and square-by-square walks, written to be
/// obviously right rather than fast. The real <see cref="Board"/> is checked against it.
/// </summary>
public sealed class PlainBoard
{
    /// <summary>
    /// A null cell is an empty square; the first index is x, the second z. After construction the
    /// cells change just in Place, and there on a fresh copy.
    /// </summary>
    private readonly Player?[,] _disks;

    public PlainBoard(int size = 8)
    {
        if (size != 4 && size != 6 && size != 8)
        {
            throw new ArgumentException("size", nameof(size));
        }

        Size = size;
        Turn = Player.Dark;
        _disks = new Player?[size, size];
        // With size 8, h is 4: dark gets (3, 3) and (4, 4), light gets (4, 3) and (3, 4).
        int h = size / 2;
        _disks[h - 1, h - 1] = Player.Dark;
        _disks[h, h] = Player.Dark;
        _disks[h, h - 1] = Player.Light;
        _disks[h - 1, h] = Player.Light;
    }

    public PlainBoard(PlainBoard other)
    {
        Size = other.Size;
        Turn = other.Turn;
        // The cells are values, so cloning the array is enough to keep later writes on one board
        // from showing on the other.
        _disks = (Player?[,])other._disks.Clone();
    }

    public PlainBoard(Player?[,] disks, Player turn)
    {
        // The first dimension sets Size for both axes, so the array has to be square.
        Size = disks.GetLength(0);
        Turn = turn;
        _disks = (Player?[,])disks.Clone();
    }

    public int Size { get; }

    public Player Turn { get; private set; }

    /// <summary>The same position as a real board, read square by square through its public API.</summary>
    public static PlainBoard From(Board board)
    {
        var disks = new Player?[board.size, board.size];
        for (int x = 0; x < board.size; x++)
        {
            for (int z = 0; z < board.size; z++)
            {
                disks[x, z] = board.GetDisk(x, z);
            }
        }

        return new PlainBoard(disks, board.turn);
    }

    public static Player Other(Player player) => player == Player.Dark ? Player.Light : Player.Dark;

    public bool IsEmpty(int x, int z) => _disks[x, z] == null;

    public Player? GetDisk(int x, int z) => _disks[x, z];

    public List<Position> GetTurnovers(int x, int z, Player player)
    {
        // The bounds are tested before IsEmpty, which indexes the array and would throw a
        // different exception for a square off the board.
        if (x < 0 || x >= Size || z < 0 || z >= Size || !IsEmpty(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x));
        }

        // Flips are listed by direction from (-1, -1) to (1, 1), nearest disk first. The agreement
        // tests compare this order with the real board's.
        var result = new List<Position>();
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dz = -1; dz <= 1; dz++)
            {
                if (dx == 0 && dz == 0)
                {
                    continue;
                }

                // Opposing disks passed in this direction. They flip if the walk reaches a disk of
                // player; at the edge or an empty square the run is dropped. Dark at (2, 4) in the
                // 8 × 8 opening passes light (3, 4), meets dark (4, 4), and so flips one disk.
                var run = new List<Position>();
                int cx = x + dx, cz = z + dz;
                while (cx >= 0 && cx < Size && cz >= 0 && cz < Size && _disks[cx, cz] != null)
                {
                    if (_disks[cx, cz] == player)
                    {
                        result.AddRange(run);
                        break;
                    }

                    run.Add(new Position(cx, cz));
                    cx += dx;
                    cz += dz;
                }
            }
        }

        return result;
    }

    /// <summary>
    /// IsEmpty must come first, because GetTurnovers throws on an occupied square. The coordinates
    /// must lie on the board.
    /// </summary>
    public bool CanPlace(int x, int z, Player player) => IsEmpty(x, z) && GetTurnovers(x, z, player).Count > 0;

    public List<Position> GetMoves(Player player)
    {
        var moves = new List<Position>();
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                if (CanPlace(x, z, player))
                {
                    moves.Add(new Position(x, z));
                }
            }
        }

        return moves;
    }

    public List<Position> GetMoves() => GetMoves(Turn);

    public bool CanMove(Player player) => GetMoves(player).Count > 0;

    public bool CanMove() => CanMove(Turn);

    public bool IsEnd() => !CanMove(Player.Dark) && !CanMove(Player.Light);

    public PlainBoard Place(int x, int z)
    {
        if (!CanPlace(x, z, Turn))
        {
            throw new InvalidOperationException();
        }

        var copy = new PlainBoard(this);
        // The flips are worked out on this board, for the side to move here. In the 8 × 8 opening,
        // dark at (2, 4) leaves 4 dark disks and 1 light.
        foreach (var p in GetTurnovers(x, z, Turn))
        {
            copy._disks[p.x, p.z] = Other(copy._disks[p.x, p.z]!.Value);
        }

        copy._disks[x, z] = Turn;
        copy.Turn = Other(Turn);
        return copy;
    }

    public PlainBoard Pass()
    {
        // Passing is refused while the side to move has a legal move.
        if (CanMove())
        {
            throw new InvalidOperationException();
        }

        var copy = new PlainBoard(this);
        copy.Turn = Other(Turn);
        return copy;
    }

    public int Count(Player player) => DiskPositions(player).Count;

    public int CountEmpty()
    {
        int empty = 0;
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                if (_disks[x, z] == null)
                {
                    empty++;
                }
            }
        }

        return empty;
    }

    /// <summary>
    /// The cast keeps the division from truncating to an integer: 60 empties on 8 × 8 give 1 - 60 /
    /// 64 = 0.0625.
    /// </summary>
    public double FillRate() => 1 - (double)CountEmpty() / (Size * Size);

    public int Balance(Player player) => Count(player) - Count(Other(player));

    public List<Position> DiskPositions(Player player)
    {
        var positions = new List<Position>();
        for (int x = 0; x < Size; x++)
        {
            for (int z = 0; z < Size; z++)
            {
                // An empty cell is null and equals neither colour, so it is left out.
                if (_disks[x, z] == player)
                {
                    positions.Add(new Position(x, z));
                }
            }
        }

        return positions;
    }
}
