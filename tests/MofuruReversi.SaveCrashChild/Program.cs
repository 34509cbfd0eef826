// Records online results into a save file as fast as it can until it is killed. Before each
// result it prints what it is about to record ("try"), after the commit what the save now
// holds ("ack"), so the test that kills it knows which writes were acknowledged.
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Online;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: MofuruReversi.SaveCrashChild SAVE_FILE SEED");
    return 2;
}

var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
using var store = SqliteSaveStore.Open(args[0]);
var saveData = new SaveDataManager();
saveData.Construct(store, TimeProvider.System, NullLogger<SaveDataManager>.Instance);
saveData.Initialize();
var life = new Life(() => saveData, TimeProvider.System, NullLogger<Life>.Instance);
life.Initialize();
var executor = new MireloSaveExecutor(() => saveData, life);
Console.WriteLine("ready");

while (true)
{
    var outcome = random.Next(2) == 0 ? CalcMemoryResult.MemoryResult.OnePlayerWin : CalcMemoryResult.MemoryResult.TwoPlayerWin;
    var otherRating = (float)Math.Round(800 + (random.NextDouble() * 800), 1);
    Console.WriteLine(FormattableString.Invariant($"try {(int)outcome} {BitConverter.SingleToInt32Bits(otherRating)}"));
    executor.SaveOnline(outcome, otherRating);
    Console.WriteLine(FormattableString.Invariant(
        $"ack {saveData.LoadOnlineBattleNum()} {saveData.LoadOnlineBattleWinCount()} {saveData.LoadOnlineBattleLoseCount()} {BitConverter.SingleToInt32Bits(saveData.LoadOnlineRating())}"));
}
