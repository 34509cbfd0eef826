namespace MofuruReversi.Platform;

/// <summary>
/// The small framework flags (review prompt, house-ad counters and timer, background time),
/// kept apart from the game's save data in a store of the same kind.
/// </summary>
public interface IPreferencesStore : ISaveStore
{
    /// <summary>
    /// Every write is already durable; this only folds the write-ahead log back into the
    /// main file, for callers that "save the store" after a change.
    /// </summary>
    void Save();
}
