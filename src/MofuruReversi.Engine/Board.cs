using System.Text;

namespace MofuruReversi.Engine;

/// <summary>
/// One Reversi position: the disks on a square grid and the colour to move. <see cref="Place"/> and
/// <see cref="Pass"/> return new boards; only <see cref="NextTurn"/> changes a board in place.
/// The disks are kept as one bit mask per colour (see <see cref="Bits"/> for the layout).
/// </summary>
public sealed class Board
{
    private readonly int _size;
    private readonly ulong _valid;
    private readonly ulong _dark;
    private readonly ulong _light;
    private Player _turn;

    public Board()
        : this(8)
    {
    }

    public Board(int size)
    {
        if (size is not (4 or 6 or 8))
        {
            throw new ArgumentException($"Unsupported board size {size}; it must be 4, 6 or 8.", nameof(size));
        }

        int h = size / 2;
        _size = size;
        _valid = Bits.ValidMask(size);
        _turn = Player.Dark;
        _dark = Bits.Bit(h - 1, h - 1) | Bits.Bit(h, h);
        _light = Bits.Bit(h, h - 1) | Bits.Bit(h - 1, h);
    }

    public Board(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _size = board._size;
        _valid = board._valid;
        _turn = board._turn;
        _dark = board._dark;
        _light = board._light;
    }

    internal Board(int size, ulong dark, ulong light, Player turn)
    {
        _size = size;
        _valid = Bits.ValidMask(size);
        _dark = dark;
        _light = light;
        _turn = turn;
    }

    /// <summary>Edge length: 4, 6 or 8.</summary>
    public int size => _size;

    /// <summary>The colour to move.</summary>
    public Player turn => _turn;

    internal ulong DarkMask => _dark;

    internal ulong LightMask => _light;

    internal ulong EmptyMask => _valid & ~(_dark | _light);

    internal ulong ValidMask => _valid;

    /// <summary>The disks of the colour to move.</summary>
    internal ulong MoverMask => _turn == Player.Dark ? _dark : _light;

    /// <summary>The disks of the colour not to move.</summary>
    internal ulong WaiterMask => _turn == Player.Dark ? _light : _dark;

    public bool IsEmpty(int x, int z) => ((_dark | _light) & SquareBit(x, z)) == 0;

    public Player? GetDisk(int x, int z)
    {
        ulong bit = SquareBit(x, z);
        if ((_dark & bit) != 0)
        {
            return Player.Dark;
        }

        return (_light & bit) != 0 ? Player.Light : null;
    }

    public IReadOnlyList<Position> GetTurnovers(int x, int z) => GetTurnovers(x, z, _turn);

    /// <summary>
    /// The disks a disk of <paramref name="player"/> on (x, z) would turn over: direction by direction
    /// in <see cref="Bits.Directions"/> order, each run from the square next to (x, z) outwards.
    /// </summary>
    public IReadOnlyList<Position> GetTurnovers(int x, int z, Player player)
    {
        ulong flips = CheckedFlips(x, z, player);
        var result = new List<Position>(Bits.Count(flips));
        if (flips == 0)
        {
            return result.AsReadOnly();
        }

        foreach (var (dx, dz) in Bits.Directions)
        {
            int cx = x + dx;
            int cz = z + dz;
            while (cx >= 0 && cx < _size && cz >= 0 && cz < _size && (flips & Bits.Bit(cx, cz)) != 0)
            {
                result.Add(new Position(cx, cz));
                cx += dx;
                cz += dz;
            }
        }

        return result.AsReadOnly();
    }

    public int CountTurnovers(int x, int z) => CountTurnovers(x, z, _turn);

    public int CountTurnovers(int x, int z, Player player) => Bits.Count(CheckedFlips(x, z, player));

    public bool CanPlace(int x, int z) => CanPlace(x, z, _turn);

    public bool CanPlace(int x, int z, Player player)
    {
        if (!IsEmpty(x, z))
        {
            return false;
        }

        var (me, opp) = MasksOf(player);
        return Bits.Flips(Bits.Index(x, z), me, opp) != 0;
    }

    public IReadOnlyList<Position> GetMoves() => GetMoves(_turn);

    /// <summary>Every square where <paramref name="player"/> may play, in scan order.</summary>
    public IReadOnlyList<Position> GetMoves(Player player) => PositionsOf(MoveMask(player));

    public bool CanMove() => CanMove(_turn);

    public bool CanMove(Player player) => MoveMask(player) != 0;

    public bool IsEnd() => !CanMove(Player.Dark) && !CanMove(Player.Light);

    /// <summary>The position after the side to move plays (x, z); the turn always passes to the opponent.</summary>
    public Board Place(int x, int z)
    {
        if (!CanPlace(x, z, _turn))
        {
            throw new InvalidOperationException($"{_turn} cannot play {new Position(x, z)}.");
        }

        ulong flips = Bits.Flips(Bits.Index(x, z), MoverMask, WaiterMask);
        ulong placed = flips | Bits.Bit(x, z);
        return _turn == Player.Dark
            ? new Board(_size, _dark | placed, _light & ~flips, Player.Light)
            : new Board(_size, _dark & ~flips, _light | placed, Player.Dark);
    }

    public Board Pass()
    {
        if (CanMove())
        {
            throw new InvalidOperationException($"{_turn} has a legal move and cannot pass.");
        }

        return new Board(_size, _dark, _light, Opponent(_turn));
    }

    /// <summary>Switches the turn of <paramref name="board"/> in place; never use it on a board another thread reads.</summary>
    public static void NextTurn(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board._turn = Opponent(board._turn);
    }

    public int Count() => Count(_turn);

    public int Count(Player player) => Bits.Count(MasksOf(player).Me);

    public int CountEmpty() => Bits.Count(EmptyMask);

    public double FillRate() => 1 - (double)CountEmpty() / (_size * _size);

    public int Balance() => Balance(_turn);

    public int Balance(Player player)
    {
        var (me, opp) = MasksOf(player);
        return Bits.Count(me) - Bits.Count(opp);
    }

    public IReadOnlyList<Position> DiskPositions() => DiskPositions(_turn);

    /// <summary>The squares holding <paramref name="player"/>'s disks, in scan order.</summary>
    public IReadOnlyList<Position> DiskPositions(Player player) => PositionsOf(MasksOf(player).Me);

    public Board Copy() => new(this);

    /// <summary>One line per x, z left to right: 'X' dark, 'O' light, '.' empty.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        for (int x = 0; x < _size; x++)
        {
            for (int z = 0; z < _size; z++)
            {
                ulong bit = Bits.Bit(x, z);
                text.Append((_dark & bit) != 0 ? 'X' : (_light & bit) != 0 ? 'O' : '.');
            }

            text.Append('\n');
        }

        return text.Append(_turn).Append(" to move").ToString();
    }

    /// <summary>Reads the <see cref="ToString"/> grid (whitespace ignored) as a board of that size.</summary>
    internal static Board Parse(string grid, Player turn)
    {
        var cells = grid.Where(c => !char.IsWhiteSpace(c)).ToArray();
        int size = (int)Math.Sqrt(cells.Length);
        if (size * size != cells.Length || size is not (4 or 6 or 8))
        {
            throw new ArgumentException($"A grid of {cells.Length} squares is no board.", nameof(grid));
        }

        ulong dark = 0, light = 0;
        for (int i = 0; i < cells.Length; i++)
        {
            ulong bit = Bits.Bit(i / size, i % size);
            switch (cells[i])
            {
                case 'X': dark |= bit; break;
                case 'O': light |= bit; break;
                case '.': break;
                default: throw new ArgumentException($"Unknown square '{cells[i]}'.", nameof(grid));
            }
        }

        return new Board(size, dark, light, turn);
    }

    internal static Player Opponent(Player player) => player == Player.Dark ? Player.Light : Player.Dark;

    internal ulong MoveMask(Player player)
    {
        var (me, opp) = MasksOf(player);
        return Bits.Moves(me, opp, EmptyMask);
    }

    private (ulong Me, ulong Opp) MasksOf(Player player) => player switch
    {
        Player.Dark => (_dark, _light),
        Player.Light => (_light, _dark),
        _ => throw new ArgumentOutOfRangeException(nameof(player), player, "Not a disk colour."),
    };

    private ulong SquareBit(int x, int z)
    {
        if ((uint)x >= (uint)_size || (uint)z >= (uint)_size)
        {
            throw new IndexOutOfRangeException($"{new Position(x, z)} is off the {_size} × {_size} board.");
        }

        return Bits.Bit(x, z);
    }

    private ulong CheckedFlips(int x, int z, Player player)
    {
        if ((uint)x >= (uint)_size || (uint)z >= (uint)_size)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"{new Position(x, z)} is off the {_size} × {_size} board.");
        }

        if (!IsEmpty(x, z))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"{new Position(x, z)} is occupied.");
        }

        var (me, opp) = MasksOf(player);
        return Bits.Flips(Bits.Index(x, z), me, opp);
    }

    private static List<Position> PositionsOf(ulong mask)
    {
        var positions = new List<Position>(Bits.Count(mask));
        while (mask != 0)
        {
            positions.Add(Bits.PositionOf(System.Numerics.BitOperations.TrailingZeroCount(mask)));
            mask &= mask - 1;
        }

        return positions;
    }
}
