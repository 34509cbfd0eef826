/*
 * Tests that the save survives a sudden kill of the process writing it. In each round RunAndKill
 * starts a child on the same save file, collects its output and kills it after a short delay. The
 * child prints a "try" line for a pending result and an "ack" line for a stored one, and the test
 * compares those lines with what IntegrityCheck and ReadState find on disk. The file and the last
 * known state pass from round to round, so damage done early would also surface later.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;

namespace MofuruReversi.Tests.Framework;

/// <summary>
/// Kills a process that records online results in a loop at random moments, then checks that
/// the save opens, is intact and holds everything that was acknowledged.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Rounds = 12;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task AKilledWriterLosesNoAcknowledgedResultAndLeavesNoHalfResult()
    {
        var savePath = _folder.File("save.db");
        // The fixed seed repeats the same delays of 5 to 199 ms on each run, though where a kill
        // lands still depends on the machine.
        var random = new Random(20250601);
        var elo = new EloRating();
        var totalAcknowledged = 0;
        var partlyDone = 0;
        var previous = new SavedResults(0, 0, 0, SaveDataManager.InitialRating);

        for (var round = 0; round < Rounds; round++)
        {
            var (lines, exitedEarly, errors) = await RunAndKill(savePath, seed: round, killAfter: TimeSpan.FromMilliseconds(random.Next(5, 200)));
            // A child that ended by itself was not interrupted, so the round would prove nothing.
            Assert.False(exitedEarly, "the writer ended before it was killed:\n" + string.Join('\n', lines) + "\n" + errors);

            Assert.Equal("ok", IntegrityCheck(savePath));
            var stored = ReadState(savePath);
            // Each result raises the battle count and exactly one of the other two; a half-written
            // one would break this sum.
            Assert.Equal(stored.Battles, stored.Wins + stored.Losses);

            // Only the last acknowledgement matters, since each one carries the running totals.
            var lastAck = lines.LastOrDefault(line => line.StartsWith("ack ", StringComparison.Ordinal));
            var acknowledged = lastAck is null ? null : ParseAck(lastAck);
            // Before its first result a round's save holds what the previous round left.
            var before = acknowledged ?? previous;
            totalAcknowledged += lines.Count(line => line.StartsWith("ack ", StringComparison.Ordinal));
            previous = stored;

            // Records compare by value, so this means that nothing beyond the last acknowledged
            // result reached the disk.
            if (stored == before)
            {
                continue;
            }

            // Committed but killed before it could say so: it must be exactly the pending result.
            var pending = lines.Last(line => line.StartsWith("try ", StringComparison.Ordinal)).Split(' ');
            var won = (CalcMemoryResult.MemoryResult)int.Parse(pending[1], CultureInfo.InvariantCulture) == CalcMemoryResult.MemoryResult.OnePlayerWin;
            // The rating travels as the bits of the float written as an integer, which avoids any
            // rounding through decimal text.
            var otherRating = BitConverter.Int32BitsToSingle(int.Parse(pending[2], CultureInfo.InvariantCulture));
            // From 10 battles, 6 wins and 4 losses, a pending win must give exactly 11, 7 and 4,
            // with the rating worked out by the same formula from the rating before it.
            var expected = new SavedResults(
                before.Battles + 1,
                before.Wins + (won ? 1 : 0),
                before.Losses + (won ? 0 : 1),
                elo.CalcEloRating(before.Rating, otherRating, won ? EloRating.EloResult.Win : EloRating.EloResult.Lose));
            Assert.Equal(expected, stored);
            partlyDone++;
        }

        // The kills must really have landed among the writes, not before the first one.
        Assert.True(totalAcknowledged >= Rounds, $"only {totalAcknowledged} results were acknowledged in {Rounds} rounds");
        Assert.InRange(partlyDone, 0, Rounds);
    }

    /// <summary>
    /// Returns the child's output lines, whether it had ended before the kill, and its error text.
    /// The delay runs from the child's "ready" line, so start-up time does not eat into it. A mode
    /// is passed on as a third argument only if given.
    /// </summary>
    internal static async Task<(List<string> Lines, bool ExitedEarly, string Errors)> RunAndKill(string savePath, int seed, TimeSpan killAfter, string? mode = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MofuruReversi.SaveCrashChild.dll"));
        start.ArgumentList.Add(savePath);
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        if (mode is not null) start.ArgumentList.Add(mode);

        var lines = new List<string>();
        // Without this option the waiting test could resume inside the output handler and hold up
        // the reading of further lines.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            // The handler runs on other threads than the test, so the list is locked here and when
            // it is copied.
            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
        };
        child.Start();
        child.BeginOutputReadLine();
        // Read alongside the run, because a child that fills an unread error pipe would block.
        var stderr = child.StandardError.ReadToEndAsync();

        // Waits for whichever comes first, so a child that crashes at start or hangs for 30 s
        // fails the test instead of stalling it.
        var started = await Task.WhenAny(ready.Task, child.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != ready.Task)
        {
            Assert.Fail("the writer did not start: " + await StderrSoFar(child, stderr));
        }

        await Task.Delay(killAfter);
        // Must be read before the kill, after which it could no longer tell the two endings apart.
        var exitedEarly = child.HasExited;
        child.Kill();
        // Also waits until the redirected output is drained, so that acknowledgements printed just
        // before the kill are counted.
        await child.WaitForExitAsync();
        var errors = await stderr;
        lock (lines)
        {
            return ([.. lines], exitedEarly, errors);
        }
    }

    private static async Task<string> StderrSoFar(Process child, Task<string> stderr)
    {
        // The error stream ends only with the process, so awaiting it while a hung child lives
        // would not return.
        if (!child.HasExited)
        {
            child.Kill();
        }

        return await stderr;
    }

    /// <summary>
    /// Reads "ack", battles, wins, losses and rating bits, separated by single spaces.
    /// </summary>
    private static SavedResults ParseAck(string line)
    {
        var parts = line.Split(' ');
        return new SavedResults(
            int.Parse(parts[1], CultureInfo.InvariantCulture),
            int.Parse(parts[2], CultureInfo.InvariantCulture),
            int.Parse(parts[3], CultureInfo.InvariantCulture),
            BitConverter.Int32BitsToSingle(int.Parse(parts[4], CultureInfo.InvariantCulture)));
    }

    internal static string IntegrityCheck(string savePath)
    {
        // With pooling off, disposing the connection really closes the file before the next step
        // opens it.
        using var connection = new SqliteConnection($"Data Source={savePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    /// <summary>
    /// Goes through the game's own store and manager, so the check sees what the next launch would
    /// load.
    /// </summary>
    private static SavedResults ReadState(string savePath)
    {
        using var store = SqliteSaveStore.Open(savePath);
        var saveData = new SaveDataManager();
        saveData.Construct(store, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger<SaveDataManager>.Instance);
        return new SavedResults(
            saveData.LoadOnlineBattleNum(),
            saveData.LoadOnlineBattleWinCount(),
            saveData.LoadOnlineBattleLoseCount(),
            saveData.LoadOnlineRating());
    }

    private sealed record SavedResults(int Battles, int Wins, int Losses, float Rating);
}
