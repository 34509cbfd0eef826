using Microsoft.Data.Sqlite;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// The store the game writes through. Writes are gathered and reach the disk as one transaction;
/// one that fails (full disk, file made read-only) is reported to <see cref="SaveHealth"/> and
/// then, by the kind of write:
/// <list type="bullet">
/// <item>kept (plain writes and <see cref="RunAtomically"/>): what should have been written is
/// held, read back as if stored, and written with the next write that goes through or by the
/// retry every <see cref="SaveHealth.RetryInterval"/>, so a match's result is never dropped;</item>
/// <item>refused (<see cref="RunOrRefuse"/>): thrown as a <see cref="SaveFailedException"/> and
/// forgotten, for a caller that keeps its state as it is on disk and tries again itself.</item>
/// </list>
/// Saving works again only once everything held has been written.
/// </summary>
public sealed class GuardedSaveStore : IPreferencesStore
{
    private readonly ISaveStore _inner;
    private readonly SaveHealth _health;
    private readonly Lock _gate = new();

    /// <summary>Written but not yet on disk, latest value per key (null: deleted), in the order first written.</summary>
    private readonly Dictionary<string, Entry?> _held = new(StringComparer.Ordinal);
    private readonly List<string> _heldOrder = new();

    /// <summary>Writes to the save file's other tables (the kept games) that wait with the held entries.</summary>
    private readonly List<Action> _heldRows = new();

    /// <summary>The open transaction's writes.</summary>
    private Dictionary<string, Entry?>? _batch;
    private List<string>? _batchOrder;
    private List<Action>? _batchRows;
    private int _atomicDepth;
    private ITimer? _retry;
    private bool _disposed;

    /// <summary>The store written through (the kept games share its file and transactions).</summary>
    internal ISaveStore Inner => _inner;

    public GuardedSaveStore(ISaveStore inner, SaveHealth health)
    {
        _inner = inner;
        _health = health;
        if (inner is SqliteSaveStore sqlite) sqlite.Recreated += health.FileRecreated;
    }

    private enum Kind { Int, Float, String, Bool }

    private sealed record Entry(Kind Kind, object Value);

    /// <summary>Writes that failed and wait for the disk (for tests and the log).</summary>
    public int HeldCount
    {
        get { lock (_gate) return _held.Count; }
    }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            if (Overlay(key, out var entry)) return entry is not null;
            return _inner.HasKey(key);
        }
    }

    public bool TryGetInt(string key, out int value)
    {
        lock (_gate)
        {
            if (!Overlay(key, out var entry)) return _inner.TryGetInt(key, out value);
            value = entry is null ? 0 : (int)Expect(key, entry, Kind.Int);
            return entry is not null;
        }
    }

    public bool TryGetFloat(string key, out float value)
    {
        lock (_gate)
        {
            if (!Overlay(key, out var entry)) return _inner.TryGetFloat(key, out value);
            value = entry is null ? 0f : (float)Expect(key, entry, Kind.Float);
            return entry is not null;
        }
    }

    public bool TryGetString(string key, out string value)
    {
        lock (_gate)
        {
            if (!Overlay(key, out var entry)) return _inner.TryGetString(key, out value);
            value = entry is null ? "" : (string)Expect(key, entry, Kind.String);
            return entry is not null;
        }
    }

    public bool TryGetBool(string key, out bool value)
    {
        lock (_gate)
        {
            if (!Overlay(key, out var entry)) return _inner.TryGetBool(key, out value);
            value = entry is not null && (bool)Expect(key, entry, Kind.Bool);
            return entry is not null;
        }
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.String, value));
    }

    public void SetBool(string key, bool value) => Put(key, new Entry(Kind.Bool, value));

    public void DeleteKey(string key) => Put(key, null);

    /// <summary>
    /// A write to another table of the save file, made on the inner store's connection: inside
    /// <see cref="RunAtomically"/> it runs in the transaction that commits the batch, else in one of
    /// its own; when the disk refuses, it is held and run again with the held entries.
    /// </summary>
    internal void WriteRow(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (_batchRows is not null)
            {
                _batchRows.Add(write);
                return;
            }
            Commit(null, null, keep: true, [write]);
        }
    }

    /// <summary>One transaction; when the disk refuses it, it is held and written later (see the class).</summary>
    public void RunAtomically(Action writes) => Run(writes, keep: true);

    /// <summary>One transaction; when the disk refuses it, a <see cref="SaveFailedException"/> and nothing held.</summary>
    public void RunOrRefuse(Action writes) => Run(writes, keep: false);

    public void Save()
    {
        lock (_gate)
        {
            if (_atomicDepth > 0) return;
            if (!Commit(null, null, keep: true) || _inner is not IPreferencesStore preferences) return;
            try
            {
                preferences.Save();
            }
            catch (Exception e) when (IsDiskFault(e))
            {
                // Everything is committed; only folding the journal back in waits.
                _health.Failed(e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _retry?.Dispose();
            _retry = null;
            if (_held.Count > 0 || _heldRows.Count > 0)
            {
                // The last chance: whatever is still held is tried once more, and said if it is lost.
                try
                {
                    _inner.RunAtomically(() =>
                    {
                        Apply(_held, _heldOrder);
                        foreach (var row in _heldRows) row();
                    });
                    _held.Clear();
                    _heldOrder.Clear();
                    _heldRows.Clear();
                    _health.Succeeded(this);
                }
                catch (Exception e) when (IsDiskFault(e))
                {
                    _health.Lost(_heldOrder, e);
                }
            }
            // A file removed since the last write is written afresh now rather than lost with the run.
            try
            {
                (_inner as IPreferencesStore)?.Save();
            }
            catch (Exception e) when (IsDiskFault(e))
            {
                _health.Failed(e);
            }
        }
        _inner.Dispose();
    }

    private void Run(Action writes, bool keep)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            if (_atomicDepth > 0)
            {
                // Inside a transaction the outermost call decides, once.
                _atomicDepth++;
                try
                {
                    writes();
                }
                finally
                {
                    _atomicDepth--;
                }
                return;
            }
            _batch = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            _batchOrder = new List<string>();
            _batchRows = new List<Action>();
            _atomicDepth = 1;
            Dictionary<string, Entry?> batch;
            List<string> order;
            List<Action> rows;
            try
            {
                writes();
            }
            finally
            {
                _atomicDepth = 0;
                batch = _batch;
                order = _batchOrder;
                rows = _batchRows;
                _batch = null;
                _batchOrder = null;
                _batchRows = null;
            }
            Commit(batch, order, keep, rows);
        }
    }

    private void Put(string key, Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_batch is not null)
            {
                Record(_batch, _batchOrder!, key, entry);
                return;
            }
            var one = new Dictionary<string, Entry?>(StringComparer.Ordinal);
            var order = new List<string>();
            Record(one, order, key, entry);
            Commit(one, order, keep: true);
        }
    }

    /// <summary>
    /// Writes what is held, then <paramref name="batch"/>, in one transaction. True when it went
    /// through; false when it was held instead (<paramref name="keep"/>); throws when refused.
    /// </summary>
    private bool Commit(Dictionary<string, Entry?>? batch, List<string>? order, bool keep, List<Action>? rows = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool nothing = _held.Count == 0 && _heldRows.Count == 0 && (batch is null || batch.Count == 0) && (rows is null || rows.Count == 0);
        if (nothing) return true;
        if (!_health.MayTry())
        {
            if (!keep) throw new SaveFailedException("saving fails; not tried again yet", _health.Trouble!);
            Hold(batch, order, rows);
            return false;
        }
        try
        {
            _inner.RunAtomically(() =>
            {
                Apply(_held, _heldOrder);
                foreach (var row in _heldRows) row();
                if (batch is not null) Apply(batch, order!);
                if (rows is not null) foreach (var row in rows) row();
            });
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _health.Failed(e);
            if (!keep) throw new SaveFailedException("the save did not reach the disk", e);
            Hold(batch, order, rows);
            return false;
        }
        _held.Clear();
        _heldOrder.Clear();
        _heldRows.Clear();
        _retry?.Dispose();
        _retry = null;
        _health.Succeeded(this);
        return true;
    }

    private void Hold(Dictionary<string, Entry?>? batch, List<string>? order, List<Action>? rows = null)
    {
        if (batch is not null)
            foreach (var key in order!) Record(_held, _heldOrder, key, batch[key]);
        if (rows is not null) _heldRows.AddRange(rows);
        _health.Holding(this);
        // Written later even if nothing else is: the retry runs on the game's clock.
        _retry ??= _health.Time.CreateTimer(static s => ((GuardedSaveStore)s!).Retry(), this, SaveHealth.RetryInterval, SaveHealth.RetryInterval);
    }

    private void Retry()
    {
        lock (_gate)
        {
            if (_disposed || _atomicDepth > 0) return;
            Commit(null, null, keep: true);
        }
    }

    private static void Record(Dictionary<string, Entry?> into, List<string> order, string key, Entry? entry)
    {
        if (!into.ContainsKey(key)) order.Add(key);
        into[key] = entry;
    }

    private void Apply(Dictionary<string, Entry?> entries, List<string> order)
    {
        foreach (var key in order)
        {
            switch (entries[key])
            {
                case null: _inner.DeleteKey(key); break;
                case { Kind: Kind.Int, Value: int i }: _inner.SetInt(key, i); break;
                case { Kind: Kind.Float, Value: float f }: _inner.SetFloat(key, f); break;
                case { Kind: Kind.String, Value: string s }: _inner.SetString(key, s); break;
                case { Kind: Kind.Bool, Value: bool b }: _inner.SetBool(key, b); break;
            }
        }
    }

    /// <summary>The open transaction's value, else the held one; false when neither has the key.</summary>
    private bool Overlay(string key, out Entry? entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_batch is not null && _batch.TryGetValue(key, out entry)) return true;
        return _held.TryGetValue(key, out entry);
    }

    private static object Expect(string key, Entry entry, Kind kind) => entry.Kind == kind
        ? entry.Value
        : throw new SaveStoreException(SaveStoreFault.BadValue, $"The save key '{key}' holds a {entry.Kind}, not a {kind}.");

    private static bool IsDiskFault(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException or SaveStoreException;
}
