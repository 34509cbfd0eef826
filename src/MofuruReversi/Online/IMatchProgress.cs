namespace MofuruReversi.Online;

/// <summary>
/// What the main-scene component asks the match before it reports a lost connection (the match
/// controller, bound by the match scene part).
/// </summary>
public interface IMatchProgress
{
    /// <summary>The board shows a finished game.</summary>
    bool IsBoardFinished { get; }

    /// <summary>The match is running and is not an online one.</summary>
    bool IsOfflineMatchInPlay { get; }
}
