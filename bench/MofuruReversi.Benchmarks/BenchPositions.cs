using MofuruReversi.Engine;

namespace MofuruReversi.Benchmarks;

/// <summary>Fixed positions reached by seeded random play ('X' dark, 'O' light, one row per x).</summary>
public static class BenchPositions
{
    public static Board Opening { get; } = new();

    /// <summary>28 disks, 36 empty squares, 11 moves for Dark.</summary>
    public static Board Midgame { get; } = Board.Parse(
        """
        OOO.....
        ..O.OX.X
        ..OOXXXO
        XXXXOXX.
        O..XXOX.
        ...X.XO.
        ........
        ........
        """,
        Player.Dark);

    /// <summary>9 empty squares, 6 moves for Light.</summary>
    public static Board Endgame9 { get; } = Board.Parse(
        """
        XXXOOXX.
        XXO.OOXO
        XXOOOXO.
        XXXXOOX.
        .XXXOOXX
        OOXXXXO.
        .OOXXOOO
        OOOXX..O
        """,
        Player.Light);

    /// <summary>5 empty squares, 3 moves for Light.</summary>
    public static Board Endgame5 { get; } = Board.Parse(
        """
        OOOOO.OO
        OOXX.OOO
        OXOOOO.O
        XXXXOOOO
        .OXOXOXO
        OXOXOOXO
        .OOOXXXO
        OOOOOOOO
        """,
        Player.Light);
}
