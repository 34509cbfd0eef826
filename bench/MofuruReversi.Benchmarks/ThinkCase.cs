using MofuruReversi.Engine;
using MofuruReversi.Tests.Engine.Oracle;

namespace MofuruReversi.Benchmarks;

/// <summary>A position and a level to think at.</summary>
public sealed class ThinkCase(string name, Board board, int level)
{
    public string Name { get; } = name;

    public Board Board { get; } = board;

    public PlainBoard Plain { get; } = PlainBoard.From(board);

    public int Level { get; } = level;

    /// <summary>Every level 1 to 10 on each fixed position, and the 9-empty ending at level 17 as well.</summary>
    public static IEnumerable<ThinkCase> All()
    {
        var positions = new (string Name, Board Board)[]
        {
            ("opening", BenchPositions.Opening),
            ("midgame", BenchPositions.Midgame),
            ("end9", BenchPositions.Endgame9),
            ("end5", BenchPositions.Endgame5),
        };
        foreach (var (name, board) in positions)
        {
            for (int level = 1; level <= 10; level++)
            {
                yield return new ThinkCase(name, board, level);
            }
        }

        yield return new ThinkCase("end9", BenchPositions.Endgame9, 17);
    }

    public override string ToString() => $"{Name} L{Level}";
}
