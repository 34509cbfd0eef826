/*
 * Checks the real Board against the plain one and against known move-tree counts. The random-game
 * test plays the same moves on both boards and, at each position, compares the disks, the turn and
 * the rule queries. AssertSameRules also compares the bit-mask kernels with one another on that
 * position. The perft tests then compare leaf counts, first with fixed numbers and then with
 * PlainPerft.
 */
using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Tests.Engine;

/// <summary>Random games played on the real board and on the plain grid side by side must never differ.</summary>
public class PlainBoardAgreementTests
{
    /// <summary>
    /// The arguments are board size, random seed and number of games; the fixed seed lets a failing
    /// run be repeated.
    /// </summary>
    [Theory]
    [InlineData(4, 101, 300)]
    [InlineData(6, 102, 100)]
    [InlineData(8, 103, 60)]
    public void RandomGamesAgreeOnEveryRuleQuery(int size, int seed, int games)
    {
        var random = new Random(seed);
        int passes = 0;
        for (int game = 0; game < games; game++)
        {
            var board = new Board(size);
            var plain = new PlainBoard(size);
            while (true)
            {
                // The checks run before the loop can end, so the final position of a game is
                // compared as well.
                AssertSamePosition(plain, board);
                AssertSameRules(plain, board);
                Assert.Equal(plain.IsEnd(), board.IsEnd());
                if (board.IsEnd())
                {
                    break;
                }

                // A pass moves no disk, yet the text must differ afterwards, so ToString has to
                // show whose turn it is.
                string before = board.ToString();
                var moves = board.GetMoves();
                if (moves.Count == 0)
                {
                    passes++;
                    board = board.Pass();
                    plain = plain.Pass();
                }
                else
                {
                    // The move lists were found equal above, so a move taken from the real board
                    // is legal on the plain one too.
                    var m = moves[random.Next(moves.Count)];
                    board = board.Place(m.x, m.z);
                    plain = plain.Place(m.x, m.z);
                }

                Assert.NotEqual(before, board.ToString());
            }
        }

        // Passes are rare; the seeds are chosen so that each size meets some.
        Assert.True(passes > 0, $"no pass in {games} games on {size} × {size}");
    }

    private static void AssertSamePosition(PlainBoard plain, Board board)
    {
        Assert.Equal(plain.Turn, board.turn);
        for (int x = 0; x < plain.Size; x++)
        {
            for (int z = 0; z < plain.Size; z++)
            {
                Assert.Equal(plain.GetDisk(x, z), board.GetDisk(x, z));
                Assert.Equal(plain.IsEmpty(x, z), board.IsEmpty(x, z));
            }
        }
    }

    private static void AssertSameRules(PlainBoard plain, Board board)
    {
        AssertKernelsAgree(board);
        foreach (var player in new[] { Player.Dark, Player.Light })
        {
            // List equality includes order, so both boards must list moves by ascending x, then z.
            Assert.Equal(plain.GetMoves(player), board.GetMoves(player));
            Assert.Equal(plain.CanMove(player), board.CanMove(player));
            Assert.Equal(plain.Count(player), board.Count(player));
            Assert.Equal(plain.Balance(player), board.Balance(player));
            Assert.Equal(plain.DiskPositions(player), board.DiskPositions(player));
            for (int x = 0; x < plain.Size; x++)
            {
                for (int z = 0; z < plain.Size; z++)
                {
                    Assert.Equal(plain.CanPlace(x, z, player), board.CanPlace(x, z, player));
                    // The plain GetTurnovers throws on an occupied square, so flips are compared
                    // on empty squares.
                    if (plain.IsEmpty(x, z))
                    {
                        Assert.Equal(plain.GetTurnovers(x, z, player), board.GetTurnovers(x, z, player));
                        Assert.Equal(plain.GetTurnovers(x, z, player).Count, board.CountTurnovers(x, z, player));
                    }
                }
            }
        }

        Assert.Equal(plain.CanMove(), board.CanMove());
        Assert.Equal(plain.CountEmpty(), board.CountEmpty());
        // No tolerance is given, so both sides must arrive at exactly the same double.
        Assert.Equal(plain.FillRate(), board.FillRate());
    }

    // The board answers through the vector kernels where the processor has them; the portable ones
    // must give the same masks, so machines without them play the same game.
    private static void AssertKernelsAgree(Board board)
    {
        // Both colours are tried as the mover, whoever has the turn.
        foreach (var (me, opp) in new[] { (board.DarkMask, board.LightMask), (board.LightMask, board.DarkMask) })
        {
            ulong moves = Bits.Moves(me, opp, board.EmptyMask);
            Assert.Equal(moves, Bits.MovesPortable(me, opp, board.EmptyMask));
            // Clearing the lowest set bit visits every empty square once: 1100 in binary becomes
            // 1000, then 0.
            for (ulong empty = board.EmptyMask; empty != 0; empty &= empty - 1)
            {
                int square = System.Numerics.BitOperations.TrailingZeroCount(empty);
                ulong flips = Bits.Flips(square, me, opp);
                Assert.Equal(flips, Bits.FlipsPortable(square, me, opp));
                // The shift binds tighter than the &, so this reads the square's own bit. A square
                // belongs in the move mask exactly when playing there flips something.
                Assert.Equal(flips != 0, (moves >> square & 1) != 0);
                // The vector kernels are called by name just where AVX2 is present; elsewhere this
                // part is skipped and the comparisons above still run.
                if (System.Runtime.Intrinsics.X86.Avx2.IsSupported)
                {
                    Assert.Equal(moves, Bits.MovesVector(me, opp, board.EmptyMask));
                    Assert.Equal(flips, Bits.FlipsVector(square, me, opp));
                }
            }
        }
    }

    /// <summary>
    /// Depth is in plies from the 8 × 8 opening: 4 first moves with 3 replies each give 12 at depth
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 12)]
    [InlineData(3, 56)]
    [InlineData(4, 244)]
    [InlineData(5, 1396)]
    [InlineData(6, 8200)]
    [InlineData(7, 55092)]
    [InlineData(8, 390216)]
    [InlineData(9, 3005288)]
    [InlineData(10, 24571284)]
    public void PerftFromTheStartMatchesTheKnownCounts(int depth, long leaves)
    {
        Assert.Equal(leaves, Perft.Count(new Board(), depth));
    }

    /// <summary>
    /// The arguments are size and depth. In PlainPerft a pass uses up a ply, and a game that ends
    /// early still counts as one leaf, so Perft must do the same to agree.
    /// </summary>
    [Theory]
    [InlineData(4, 12)]
    [InlineData(6, 7)]
    [InlineData(8, 5)]
    public void PerftAgreesWithThePlainBoard(int size, int depth)
    {
        // 4 × 4 to the end of every game, so finished games and passes are counted too.
        Assert.Equal(PlainPerft.Count(new PlainBoard(size), depth), Perft.Count(new Board(size), depth));
    }
}
