using MofuruReversi.Records;
using MofuruReversi.Tests.Framework;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Tests.Records;

/// <summary>
/// Kills a process that records online results with their games at random moments: each game is
/// kept whole with its result or not at all, and the save passes the integrity check.
/// </summary>
public sealed class GameCrashTests : IDisposable
{
    private const int Rounds = 8;

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_killed_writer_leaves_every_game_whole_and_beside_its_result()
    {
        var savePath = _folder.File("save.db");
        var random = new Random(20270102);
        int acknowledged = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (lines, exitedEarly, errors) = await SaveCrashTests.RunAndKill(savePath, round, TimeSpan.FromMilliseconds(random.Next(20, 300)), "games");
            Assert.False(exitedEarly, "the writer ended before it was killed:\n" + string.Join('\n', lines) + "\n" + errors);
            acknowledged += lines.Count(l => l.StartsWith("ack ", StringComparison.Ordinal));

            Assert.Equal("ok", SaveCrashTests.IntegrityCheck(savePath));
            using var store = SqliteSaveStore.Open(savePath);
            var saveData = new SaveDataManager();
            saveData.Construct(store, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger<SaveDataManager>.Instance);
            var games = new GameRecordTable(store).List().Reverse().ToList();

            // One game per counted result (the newest thousand), each a whole game, the ratings running on from one to the next.
            int battles = saveData.LoadOnlineBattleNum();
            Assert.Equal(Math.Min(battles, GameRecordTable.Capacity), games.Count);
            float rating = battles <= GameRecordTable.Capacity ? SaveDataManager.InitialRating : games[0].RatingBefore!.Value;
            foreach (var game in games)
            {
                Assert.True(GameMoves.Replay(game.Moves).Final.IsEnd(), $"game {game.Id} is not whole");
                Assert.Equal(rating, game.RatingBefore);
                rating = game.RatingAfter!.Value;
            }
            Assert.Equal(saveData.LoadOnlineRating(), rating);
        }
        Assert.True(acknowledged >= Rounds, $"only {acknowledged} results were acknowledged in {Rounds} rounds");
    }
}
