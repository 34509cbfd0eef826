/*
 * Specifies the rules engine: the starting layout, which squares may be played, which disks turn,
 * when a side passes and when the game is over. Boards come from the constructors, from TestBoards
 * diagrams or from random play, and the expected squares are written out by hand. Place and Pass
 * hand back a new board, so the tests check the result and also that the receiver kept its disks
 * and turn. NextTurn is the exception, as it changes the board it is given. Lists are compared in
 * order, because move and turnover order is part of what is promised here.
 */
using MofuruReversi.Engine;

namespace MofuruReversi.Tests.Engine;

public class BoardTests
{
    [Fact]
    public void NewBoardHasFourDisksAndDarkOpensWithFourMovesInScanOrder()
    {
        var board = new Board();

        Assert.Equal(8, board.size);
        Assert.Equal(Player.Dark, board.turn);
        Assert.Equal(2, board.Count(Player.Dark));
        Assert.Equal(2, board.Count(Player.Light));
        Assert.Equal(60, board.CountEmpty());
        Assert.Equal(4.0 / 64, board.FillRate());
        Assert.Equal(Player.Dark, board.GetDisk(3, 3));
        Assert.Equal(Player.Dark, board.GetDisk(4, 4));
        Assert.Equal(Player.Light, board.GetDisk(4, 3));
        Assert.Equal(Player.Light, board.GetDisk(3, 4));
        Assert.Null(board.GetDisk(0, 0));
        // Scan order rises by x and then by z. The search breaks ties by this order, so changing
        // it would change which of several equal moves is played.
        Assert.Equal([new(2, 4), new(3, 5), new(4, 2), new(5, 3)], board.GetMoves());
        Assert.Equal([new(3, 3), new(4, 4)], board.DiskPositions(Player.Dark));
    }

    /// <summary>
    /// The two centre indices are size / 2 - 1 and size / 2, for example 2 and 3 on a 6 × 6 board.
    /// Dark holds the diagonal where x equals z.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 2)]
    [InlineData(6, 2, 3)]
    [InlineData(8, 3, 4)]
    public void EverySizeStartsWithTheCentreCross(int size, int low, int high)
    {
        var board = new Board(size);

        Assert.Equal(size, board.size);
        Assert.Equal([new(low, low), new(high, high)], board.DiskPositions(Player.Dark));
        Assert.Equal([new(low, high), new(high, low)], board.DiskPositions(Player.Light));
        Assert.Equal(size * size - 4, board.CountEmpty());
    }

    /// <summary>
    /// Being even is not enough, as 10 is refused too. Assert.Throws wants the exact type, so a
    /// subclass such as ArgumentOutOfRangeException would fail this test.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(10)]
    [InlineData(0)]
    [InlineData(-8)]
    public void UnsupportedSizeIsRejected(int size)
    {
        Assert.Throws<ArgumentException>(() => new Board(size));
    }

    [Fact]
    public void PlaceReturnsTheNextPositionAndLeavesTheReceiverAlone()
    {
        var board = new Board();

        var next = board.Place(2, 4);

        Assert.Equal(Player.Dark, next.GetDisk(3, 4));
        Assert.Equal(Player.Dark, next.GetDisk(2, 4));
        // Dark gains the placed disk and the turned one, 2 + 1 + 1 = 4, and Light drops from 2 to
        // 1.
        Assert.Equal(4, next.Count(Player.Dark));
        Assert.Equal(1, next.Count(Player.Light));
        Assert.Equal(Player.Light, next.turn);
        // The search places several moves from the same board, so a receiver altered by Place
        // would spoil the later candidates.
        Assert.Equal(2, board.Count(Player.Dark));
        Assert.Equal(2, board.Count(Player.Light));
        Assert.Equal(Player.Dark, board.turn);
        Assert.True(board.IsEmpty(2, 4));
    }

    [Fact]
    public void TurnoversListEveryFlankedRunInDirectionOrderNearestFirst()
    {
        // Dark on (3,3) flanks in five directions; the run towards the lower-right has no dark end.
        var board = TestBoards.Parse(
            """
            X..X..X.
            .O.O.O..
            ..OOO...
            XOO.OOOX
            ..OOO...
            .X.O.O..
            ...X..O.
            ........
            """,
            Player.Dark);

        // Order is checked at two levels: directions go from (-1,-1) to (+1,+1) by x step and then
        // z step, and inside a run the disk nearest to the played square comes first.
        var turnovers = board.GetTurnovers(3, 3);

        Assert.Equal(
            [
                new(2, 2), new(1, 1),   // (-1,-1)
                new(2, 3), new(1, 3),   // (-1, 0)
                new(2, 4), new(1, 5),   // (-1,+1)
                new(3, 2), new(3, 1),   // ( 0,-1)
                new(3, 4), new(3, 5), new(3, 6), // ( 0,+1)
                new(4, 2),              // (+1,-1)
                new(4, 3), new(5, 3),   // (+1, 0)
            ],
            turnovers);
        // The runs add up to 2 + 2 + 2 + 2 + 3 + 1 + 2 = 14, so the count must agree with the
        // list.
        Assert.Equal(14, board.CountTurnovers(3, 3));
        var next = board.Place(3, 3);
        Assert.All(turnovers, p => Assert.Equal(Player.Dark, next.GetDisk(p.x, p.z)));
        // The run from (4,4) to (6,6) meets the empty corner (7,7), so it stays light.
        Assert.Equal(Player.Light, next.GetDisk(4, 4));
    }

    [Fact]
    public void RunsThatReachTheEdgeOrAnEmptySquareTurnNothing()
    {
        // From (1,0): the light row runs to the edge, the light column stops at the empty (4,0).
        var board = TestBoards.Parse(
            """
            ........
            .OOOOOOO
            O.......
            O.......
            ........
            X.......
            ........
            ........
            """,
            Player.Dark);

        Assert.False(board.CanPlace(1, 0));
        Assert.Empty(board.GetTurnovers(1, 0));
        // A run met from its other end fails as well: going up from (4,0) the light disks lead to
        // the empty (1,0). An empty square that turns nothing counts as 0 and raises no error.
        Assert.Equal(0, board.CountTurnovers(4, 0));
        Assert.Empty(board.GetMoves(Player.Dark));

        // With a dark disk closing the column the same run is turned.
        var closed = TestBoards.Parse(
            """
            ........
            .OOOOOOO
            O.......
            O.......
            X.......
            ........
            ........
            ........
            """,
            Player.Dark);
        // Just the column turns. The row of seven light disks still runs into the edge, so one
        // closed run makes the move legal without affecting the open one.
        Assert.Equal([new(2, 0), new(3, 0)], closed.GetTurnovers(1, 0));
        Assert.Equal([new(1, 0)], closed.GetMoves());
    }

    [Fact]
    public void SideWithoutMovesPassesAndTheGameEndsOnlyWhenNeitherCanMove()
    {
        // After Dark takes (0,2) Light has no disk left to play from.
        var board = TestBoards.Parse(
            """
            XO......
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """,
            Player.Dark);

        var next = board.Place(0, 2);

        Assert.Equal(Player.Light, next.turn);
        Assert.False(next.CanMove());
        Assert.True(next.IsEnd());

        // Here Light is stuck but Dark can still play on.
        var stuck = TestBoards.Parse(
            """
            XOO.....
            ........
            ........
            ........
            ........
            ........
            ........
            ........
            """,
            Player.Light);
        // The single dark disk is in the corner, so no light disk could ever stand on its far
        // side. That leaves Light without a move although the game goes on.
        Assert.False(stuck.CanMove());
        Assert.False(stuck.IsEnd());
        var passed = stuck.Pass();
        Assert.Equal(Player.Dark, passed.turn);
        // Pass switches the turn on the board it returns and leaves the receiver with Light to
        // move.
        Assert.Equal(Player.Light, stuck.turn);
        Assert.True(passed.CanMove());
        Assert.Equal([new(0, 3)], passed.GetMoves());
    }

    [Fact]
    public void IllegalMovesAndPassesAreRefusedWithoutChangingTheBoard()
    {
        var board = new Board();
        string before = board.ToString();

        // Dark has four moves at the start, and passing is refused while a move exists.
        Assert.Throws<InvalidOperationException>(() => board.Pass());
        Assert.Throws<InvalidOperationException>(() => board.Place(3, 3)); // occupied
        Assert.Throws<InvalidOperationException>(() => board.Place(0, 0)); // flanks nothing
        Assert.Throws<InvalidOperationException>(() => board.Place(2, 3)); // next to own disk only
        Assert.Equal(before, board.ToString());
    }

    /// <summary>
    /// Two families of errors are fixed here: asking about a square raises
    /// IndexOutOfRangeException, while asking for its turnovers raises ArgumentOutOfRangeException.
    /// Since Assert.Throws matches the exact type, unifying them would break this test.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(8, 0)]
    [InlineData(0, 8)]
    public void SquaresOffTheBoardRaiseTheSquareQueriesErrors(int x, int z)
    {
        var board = new Board();

        Assert.Throws<IndexOutOfRangeException>(() => board.IsEmpty(x, z));
        Assert.Throws<IndexOutOfRangeException>(() => board.GetDisk(x, z));
        Assert.Throws<IndexOutOfRangeException>(() => board.CanPlace(x, z));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetTurnovers(x, z));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.CountTurnovers(x, z, Player.Light));
    }

    [Fact]
    public void SmallBoardsTreatTheirOwnEdgeAsTheEdge()
    {
        // On 6 × 6 nothing lies beyond x = 5 or z = 5, even though the 8 × 8 layout has room:
        // the dark runs on row 4 and column 1 must not be closed by (4,6) or (6,1).
        var board = TestBoards.Parse(
            """
            ......
            ......
            ..XO..
            .OOX..
            .X.OXX
            .X....
            """,
            Player.Light);

        Assert.Throws<IndexOutOfRangeException>(() => board.IsEmpty(6, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetTurnovers(0, 6));
        // With only the 8 × 8 edges respected, squares with an index of 6 or 7 could show up as
        // moves.
        Assert.DoesNotContain(board.GetMoves(), p => p.x > 5 || p.z > 5);
        Assert.Equal(36 - 10, board.CountEmpty());
        Assert.Equal([new(1, 2), new(1, 3), new(2, 1), new(3, 4), new(5, 0)], board.GetMoves());
    }

    /// <summary>
    /// The two queries treat an occupied square differently, so code that asks for turnovers must
    /// already know that the square is empty, whereas CanPlace can be asked about any square on the
    /// board.
    /// </summary>
    [Fact]
    public void CanPlaceOnAnOccupiedSquareIsFalseButTurnoversThereAreAnError()
    {
        var board = new Board();

        Assert.False(board.CanPlace(3, 3));
        Assert.False(board.CanPlace(4, 3, Player.Dark));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetTurnovers(3, 3));
    }

    [Fact]
    public void ColoursOutsideTheEnumerationAreRejected()
    {
        var board = new Board();
        // C# lets any integer be cast to an enum, so such a value compiles and has to be caught at
        // run time.
        var bogus = (Player)2;

        Assert.Throws<ArgumentOutOfRangeException>(() => board.Count(bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetMoves(bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.CanPlace(2, 4, bogus));
        Assert.Throws<ArgumentOutOfRangeException>(() => Evaluation.Evaluate(board, bogus));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(8)]
    public void AFullBoardIsAlwaysAtItsEnd(int size)
    {
        var random = new Random(size);
        Board board;
        // A random game may end with empty squares left, when neither side can move, so games are
        // replayed until one fills the board. The fixed seed makes the number of attempts
        // repeatable.
        do
        {
            board = TestBoards.Play(size, random, 0);
        }
        while (board.CountEmpty() != 0);

        Assert.True(board.IsEnd());
        Assert.False(board.CanMove(Player.Dark));
        Assert.False(board.CanMove(Player.Light));
        Assert.Equal(size * size, board.Count(Player.Dark) + board.Count(Player.Light));
        Assert.Equal(1.0, board.FillRate());
    }

    [Fact]
    public void CopiesAreIndependentAndNextTurnChangesOnlyItsBoard()
    {
        var board = new Board().Place(2, 4);
        var copy = board.Copy();
        var constructed = new Board(board);

        // Light has three legal moves here, so Pass would refuse; NextTurn switches the turn
        // regardless and does it in place.
        Board.NextTurn(copy);

        Assert.Equal(Player.Dark, copy.turn);
        Assert.Equal(Player.Light, board.turn);
        // Both ways of copying must be unaffected by the change, and the disks must stay equal,
        // which leaves the turn as the one difference.
        Assert.Equal(Player.Light, constructed.turn);
        Assert.Equal(board.DiskPositions(Player.Dark), copy.DiskPositions(Player.Dark));
        Assert.Equal([new(4, 2), new(5, 2), new(5, 3)], copy.GetMoves());
        Assert.Equal([new(2, 3), new(2, 5), new(4, 5)], board.GetMoves());
    }

    [Fact]
    public void BalanceIsTheDiskDifference()
    {
        var board = new Board().Place(2, 4);

        Assert.Equal(3, board.Balance(Player.Dark));
        Assert.Equal(-3, board.Balance(Player.Light));
        // Without an argument the balance is seen by the side to move, which is Light after Dark's
        // opening: 1 - 4 = -3.
        Assert.Equal(-3, board.Balance());
    }

    [Fact]
    public void PositionsCompareByBothCoordinates()
    {
        var a = new Position(1, 2);
        var b = new Position(2, 1);

        // Swapped coordinates share a hash code, so telling them apart depends on equality alone.
        // The dictionary lookup at the end shows that both keys survive the collision.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, b);
        Assert.False(a == b);
        Assert.True(a != b);
        Assert.True(a == new Position(1, 2));
        Assert.True(a.Equals((object)new Position(1, 2)));
        Assert.False(a.Equals((object)"(1, 2)"));
        Assert.False(a.Equals(null));
        var squares = new Dictionary<Position, int> { [a] = 1, [b] = 2 };
        Assert.Equal(2, squares[new Position(2, 1)]);
    }
}
