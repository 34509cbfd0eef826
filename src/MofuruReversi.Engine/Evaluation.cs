using System.Numerics;

namespace MofuruReversi.Engine;

/// <summary>
/// Static scores for the computer player: square weights summed over a position, and the openness of
/// a move (empty squares next to the disks it turns over).
/// </summary>
public static class Evaluation
{
    /// <summary>Score lost per empty square next to a turned disk.</summary>
    public const int OpennessWeight = 90;

    // One quadrant per size; the others are its mirror images.
    private static readonly int[,] weight8 =
    {
        { 10000, -3000, 1000, 800 },
        { -3000, -5000, -450, -500 },
        { 1000, -450, 30, 10 },
        { 800, -500, 10, 50 },
    };

    private static readonly int[,] weight6 =
    {
        { 5000, -2000, 800 },
        { -2000, -4000, -500 },
        { 800, -500, 100 },
    };

    private static readonly int[,] weight4 =
    {
        { 1000, -1000 },
        { -1000, 100 },
    };

    // The search scores masks: each size's squares grouped by weight, one mask per distinct weight.
    private static readonly WeightClasses Classes4 = new(4);
    private static readonly WeightClasses Classes6 = new(6);
    private static readonly WeightClasses Classes8 = new(8);

    public static int Weight(int x, int z, int size)
    {
        var (table, half, mirror) = size switch
        {
            8 => (weight8, 4, 7),
            6 => (weight6, 3, 5),
            4 => (weight4, 2, 3),
            _ => throw new ArgumentException($"Unsupported board size {size}; it must be 4, 6 or 8.", nameof(size)),
        };
        if ((uint)x >= (uint)size || (uint)z >= (uint)size)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"{new Position(x, z)} is off the {size} × {size} board.");
        }

        int fx = x < half ? x : mirror - x;
        int fz = z < half ? z : mirror - z;
        return table[fx, fz];
    }

    /// <summary>Weights of <paramref name="player"/>'s disks minus the opponent's; whose turn it is does not matter.</summary>
    public static int Evaluate(Board board, Player player)
    {
        ArgumentNullException.ThrowIfNull(board);
        int balance = ClassesFor(board.size).Score(board.DarkMask, board.LightMask);
        return player switch
        {
            Player.Dark => balance,
            Player.Light => -balance,
            _ => throw new ArgumentOutOfRangeException(nameof(player), player, "Not a disk colour."),
        };
    }

    public static int CalculateOpenness(Board board, int x, int z)
    {
        ArgumentNullException.ThrowIfNull(board);
        return CalculateOpenness(board, x, z, board.turn);
    }

    /// <summary>
    /// Empty squares bordering each disk that <paramref name="player"/> playing (x, z) would turn over,
    /// on the board before the move (so (x, z) itself still counts as empty).
    /// </summary>
    public static int CalculateOpenness(Board board, int x, int z, Player player)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (!board.CanPlace(x, z, player))
        {
            throw new ArgumentException($"{player} cannot play {new Position(x, z)}.", nameof(x));
        }

        var (me, opp) = player == Player.Dark ? (board.DarkMask, board.LightMask) : (board.LightMask, board.DarkMask);
        return Bits.Openness(Bits.Flips(Bits.Index(x, z), me, opp), board.EmptyMask);
    }

    public static int WeightedOpenness(Board board, int x, int z) => CalculateOpenness(board, x, z) * OpennessWeight;

    public static int WeightedOpenness(Board board, int x, int z, Player player) =>
        CalculateOpenness(board, x, z, player) * OpennessWeight;

    internal static WeightClasses ClassesFor(int size) => size switch
    {
        8 => Classes8,
        6 => Classes6,
        4 => Classes4,
        _ => throw new ArgumentException($"Unsupported board size {size}; it must be 4, 6 or 8.", nameof(size)),
    };

    /// <summary>A size's square weights as (mask, weight) pairs, so a score is a few popcounts.</summary>
    internal sealed class WeightClasses
    {
        private readonly ulong[] _masks;
        private readonly int[] _weights;

        public WeightClasses(int size)
        {
            var byWeight = new SortedDictionary<int, ulong>();
            for (int x = 0; x < size; x++)
            {
                for (int z = 0; z < size; z++)
                {
                    int w = Weight(x, z, size);
                    byWeight[w] = byWeight.GetValueOrDefault(w) | Bits.Bit(x, z);
                }
            }

            _weights = [.. byWeight.Keys];
            _masks = [.. byWeight.Values];
        }

        /// <summary>Weights of <paramref name="mine"/> minus weights of <paramref name="theirs"/>.</summary>
        public int Score(ulong mine, ulong theirs)
        {
            int score = 0;
            var masks = _masks;
            var weights = _weights;
            for (int i = 0; i < masks.Length && i < weights.Length; i++)
            {
                score += weights[i] * (BitOperations.PopCount(mine & masks[i]) - BitOperations.PopCount(theirs & masks[i]));
            }

            return score;
        }
    }
}
