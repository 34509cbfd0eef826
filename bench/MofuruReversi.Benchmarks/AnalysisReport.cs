using System.Diagnostics;
using System.Globalization;
using MofuruReversi.Engine;
using MofuruReversi.Records;

namespace MofuruReversi.Benchmarks;

/// <summary>
/// <c>--analyse [TRANSCRIPT]</c>: times the replay viewer's analysis of a whole game (a 60-move
/// game of the computer's level 6 against itself unless a transcript is given), three runs, and
/// prints <c>run seconds positions exact</c> per run, then the workers used.
/// </summary>
public static class AnalysisReport
{
    public static int Run(TextWriter output, string? transcript)
    {
        var game = transcript is null ? SelfPlay() : Transcript.Read(transcript).Game;
        if (game is null)
        {
            output.WriteLine("not a game: " + transcript);
            return 2;
        }

        output.WriteLine(FormattableString.Invariant($"game: {Transcript.Write(game.Moves)} ({game.Moves.Count(m => m is not null)} moves, {game.Positions.Count} positions)"));
        for (int run = 1; run <= 3; run++)
        {
            var analyzer = new GameAnalyzer();
            long start = Stopwatch.GetTimestamp();
            var analysis = analyzer.Run(game).GetAwaiter().GetResult();
            var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run} {seconds:F2} s {analysis.Values.Count} positions {analysis.Exact.Count(e => e)} exact"));
        }

        output.WriteLine(FormattableString.Invariant($"workers {GameAnalyzer.Workers}"));
        return 0;
    }

    private static GameMoves SelfPlay()
    {
        var board = new Board();
        var moves = new List<Position?>();
        while (!board.IsEnd())
        {
            if (!board.CanMove())
            {
                moves.Add(null);
                board = board.Pass();
                continue;
            }

            var p = AI.Think(board, 6);
            moves.Add(p);
            board = board.Place(p.x, p.z);
        }

        return GameMoves.Replay(moves);
    }
}
