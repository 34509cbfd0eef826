using Microsoft.Data.Sqlite;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// The store the game writes through: a write that fails (full disk, file made read-only or
/// removed) is reported to <see cref="SaveHealth"/> and thrown as a
/// <see cref="SaveFailedException"/>, so the caller keeps its state as it is on disk.
/// </summary>
public sealed class GuardedSaveStore(ISaveStore inner, SaveHealth health) : IPreferencesStore
{
    private int _atomicDepth;

    /// <summary>The store written through (the kept games share its file and transactions).</summary>
    internal ISaveStore Inner => inner;

    public bool HasKey(string key) => inner.HasKey(key);

    public bool TryGetInt(string key, out int value) => inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, out string value) => inner.TryGetString(key, out value);

    public bool TryGetBool(string key, out bool value) => inner.TryGetBool(key, out value);

    public void SetInt(string key, int value) => Write(() => inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Write(() => inner.SetFloat(key, value));

    public void SetString(string key, string value) => Write(() => inner.SetString(key, value));

    public void SetBool(string key, bool value) => Write(() => inner.SetBool(key, value));

    public void DeleteKey(string key) => Write(() => inner.DeleteKey(key));

    public void RunAtomically(Action writes) => Write(() =>
    {
        _atomicDepth++;
        try
        {
            inner.RunAtomically(writes);
        }
        finally
        {
            _atomicDepth--;
        }
    });

    public void Save() => Write(() => (inner as IPreferencesStore)?.Save());

    public void Dispose() => inner.Dispose();

    private void Write(Action write)
    {
        // Inside a transaction the outermost call decides and reports, once.
        if (_atomicDepth > 0)
        {
            write();
            return;
        }
        if (!health.MayTry()) throw new SaveFailedException("saving fails; not tried again yet", health.Trouble!);
        try
        {
            write();
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or SaveStoreException)
        {
            health.Failed(e);
            throw new SaveFailedException("the save did not reach the disk", e);
        }
        health.Succeeded();
    }
}
