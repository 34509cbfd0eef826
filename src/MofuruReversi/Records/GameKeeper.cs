using Microsoft.Extensions.Logging;
using MofuruReversi.Engine;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Records;

/// <summary>
/// Keeps the match that has just ended (or been left) in the game table: who played whom, the
/// moves with passes, the counts and the result. Each game is written in a save transaction, so
/// a crash keeps it whole or not at all.
/// </summary>
public sealed class GameKeeper(GameRecordTable table, Func<SaveDataManager> saveData, TimeProvider time, ILogger<GameKeeper> logger)
{
    public GameRecordTable Table => table;

    /// <summary>A finished offline match, in a transaction of its own (nothing else is saved at its end).</summary>
    public void KeepFinished(ReversiGameManager match) =>
        Guarded(() => Keep(Describe(match, GameRecord.OutcomeOf(match.board), null)));

    /// <summary>A finished online match; call inside the transaction that saves its result.</summary>
    public void KeepOnline(ReversiGameManager match, OnlineRatings ratings) =>
        Keep(Describe(match, GameRecord.OutcomeOf(match.board), ratings));

    /// <summary>A match left before its end through the way back to the title; a match with no move yet is not worth keeping.</summary>
    public void KeepUnfinished(ReversiGameManager match)
    {
        if (match.moves.Count == 0 || match.board.IsEnd()) return;
        Guarded(() => Keep(Describe(match, GameOutcome.Unfinished, null)));
    }

    /// <summary>A save that fails has already been reported by the save guard; the screen goes on without the kept game.</summary>
    private void Guarded(Action keep)
    {
        try
        {
            saveData().RunAtomically(keep);
        }
        catch (SaveFailedException e)
        {
            logger.LogWarning(e, "the game could not be kept");
        }
    }

    private void Keep(GameRecord game)
    {
        table.Keep(game);
        logger.LogInformation("keeping the game: {Kind} {Outcome} {Dark}-{Light}, {Moves} moves", game.Kind, game.Outcome,
            game.DarkCount, game.LightCount, game.Moves.Count);
    }

    public GameRecord Describe(ReversiGameManager match, GameOutcome outcome, OnlineRatings? ratings)
    {
        var board = match.board;
        var settings = match.Session.Setup;
        GameKind kind = settings.IsOnline ? GameKind.Online
            : settings.Mode == ReversiGameSettings.GamePlayMode.PlayerVSPLayer ? GameKind.TwoPlayers
            : GameKind.Computer;
        Player? side = kind switch
        {
            GameKind.Online => settings.LocalColour == GameMod.Double ? Player.Light : Player.Dark,
            GameKind.Computer => settings.Mode == ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite ? Player.Light : Player.Dark,
            _ => null,
        };
        return new GameRecord(0, time.GetLocalNow(), kind, side, kind == GameKind.Computer ? settings.Level : null,
            [.. match.moves], board.Count(Player.Dark), board.Count(Player.Light), outcome,
            ratings?.MineBefore, ratings?.MineAfter, ratings?.TheirsBefore, ratings?.TheirsAfter);
    }
}
