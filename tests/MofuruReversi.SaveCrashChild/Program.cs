// Records online results into a save file as fast as it can until it is killed. Before each
// result it prints what it is about to record ("try"), after the commit what the save now
// holds ("ack"), so the test that kills it knows which writes were acknowledged. With "games" as a
// third argument each result also keeps a whole game in the same transaction, written through the
// save guard as the game writes.
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Engine;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Records;

if (args.Length is not (2 or 3) || (args.Length == 3 && args[2] != "games"))
{
    Console.Error.WriteLine("usage: MofuruReversi.SaveCrashChild SAVE_FILE SEED [games]");
    return 2;
}

bool keepGames = args.Length == 3;

var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
using var store = SqliteSaveStore.Open(args[0]);
// With games, through the save guard as the game writes: the game rows ride in its transactions.
ISaveStore port = keepGames ? new GuardedSaveStore(store, new SaveHealth(TimeProvider.System, NullLogger<SaveHealth>.Instance)) : store;
var saveData = new SaveDataManager();
saveData.Construct(port, TimeProvider.System, NullLogger<SaveDataManager>.Instance);
saveData.Initialize();
var life = new Life(() => saveData, TimeProvider.System, NullLogger<Life>.Instance);
life.Initialize();
var executor = new MireloSaveExecutor(() => saveData, life);
var games = GameRecordTable.For(port);
Console.WriteLine("ready");

while (true)
{
    var outcome = random.Next(2) == 0 ? CalcMemoryResult.MemoryResult.OnePlayerWin : CalcMemoryResult.MemoryResult.TwoPlayerWin;
    var otherRating = (float)Math.Round(800 + (random.NextDouble() * 800), 1);
    Console.WriteLine(FormattableString.Invariant($"try {(int)outcome} {BitConverter.SingleToInt32Bits(otherRating)}"));
    // A whole game of its own length each time, so a half-written one would show.
    IReadOnlyList<Position?> moves = keepGames ? GameMoves.Replay(PlayOut(random)).Moves : [];
    executor.SaveOnline(outcome, otherRating, keepGames
        ? ratings => games.Keep(new GameRecord(0, DateTimeOffset.UtcNow, GameKind.Online, Player.Dark, null, moves, 0, 0,
            outcome == CalcMemoryResult.MemoryResult.OnePlayerWin ? GameOutcome.DarkWin : GameOutcome.LightWin,
            ratings.MineBefore, ratings.MineAfter, ratings.TheirsBefore, ratings.TheirsAfter))
        : null);
    Console.WriteLine(FormattableString.Invariant(
        $"ack {saveData.LoadOnlineBattleNum()} {saveData.LoadOnlineBattleWinCount()} {saveData.LoadOnlineBattleLoseCount()} {BitConverter.SingleToInt32Bits(saveData.LoadOnlineRating())}"));
}

static List<Position?> PlayOut(Random random)
{
    var board = new Board();
    var moves = new List<Position?>();
    while (!board.IsEnd())
    {
        var legal = board.GetMoves();
        Position? move = legal.Count == 0 ? null : legal[random.Next(legal.Count)];
        board = move is { } p ? board.Place(p.x, p.z) : board.Pass();
        moves.Add(move);
    }
    return moves;
}
