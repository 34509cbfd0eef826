using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine;

namespace MofuruReversi.Tests.Match;

/// <summary>Positions for match tests, one row per x ('X' dark, 'O' light).</summary>
public static class Fixtures
{
    /// <summary>Dark to move; after Dark plays (1, 2), Light has no move and Dark has.</summary>
    public static Board LightMustPassAfter12 => TestBoards.Parse("""
        XXXXXXXX
        ...XXXXX
        ..OOXXXX
        .OOXXXXX
        ...OXXXX
        OOOOOOXO
        .OOOOOOO
        ..OOOOOO
        """, Player.Dark);

    /// <summary>Dark to move without a legal move; Light has moves.</summary>
    public static Board DarkMustPass => TestBoards.Parse("""
        .OOOOOOO
        .XXXXXOO
        OXXOOOXO
        OXXXOXOO
        OXXXXOOO
        OXX.XXOO
        .O..XXXO
        OOOX....
        """, Player.Dark);

    /// <summary>One empty square left, (0, 7): Dark fills it and the board is full with the given margin.</summary>
    public static Board LastMove(int finalDark)
    {
        // Row 0 before the move: six dark, one light at (0,6) flanked by the move.
        var rows = new List<string> { "XXXXXXO." };
        int dark = 6 + 2; // the move and the disk it turns
        for (int x = 1; x < 8; x++)
        {
            var row = new char[8];
            for (int z = 0; z < 8; z++)
            {
                bool isDark = dark < finalDark;
                row[z] = isDark ? 'X' : 'O';
                if (isDark) dark++;
            }
            rows.Add(new string(row));
        }
        return TestBoards.Parse(string.Join("\n", rows), Player.Dark);
    }

    /// <summary>A full board with <paramref name="dark"/> dark disks (the game is over).</summary>
    public static Board Full(int dark)
    {
        var cells = Enumerable.Range(0, 64).Select(i => i < dark ? 'X' : 'O').ToArray();
        return TestBoards.Parse(new string(cells), Player.Dark);
    }

    /// <summary>Neither side can move with squares still empty: only dark disks are left.</summary>
    public static Board OnlyDarkLeft => TestBoards.Parse("""
        XX......
        ........
        ........
        ........
        ........
        ........
        ........
        ........
        """, Player.Light);
}
