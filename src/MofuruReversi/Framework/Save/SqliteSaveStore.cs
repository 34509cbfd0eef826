using Microsoft.Data.Sqlite;
using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Save;

/// <summary>
/// The save library: one SQLite file, one row per key with its value's type. The file runs in
/// WAL mode with synchronous FULL, so each write is a transaction that is on disk when the call
/// returns, and a crash at any moment leaves the last committed state. Keys and values only
/// ever travel as bound parameters. A file removed or moved while the game runs is noticed at the
/// next write: everything the store holds is written to a fresh file at the same place
/// (<see cref="Recreated"/>), and the write goes there.
/// </summary>
public sealed class SqliteSaveStore : IPreferencesStore
{
    /// <summary>Marks the file as one of ours ("MFRV"), so a foreign database is refused untouched.</summary>
    private const int ApplicationId = 0x4D465256;

    private const int LayoutVersion = 1;

    /// <summary>A second launch on the same file waits this long for the other's write instead of failing.</summary>
    private const int BusyTimeoutMilliseconds = 10_000;

    private const int SqliteNotADatabase = 26;

    private const string CreateLayout =
        "CREATE TABLE entries (" +
        " key TEXT PRIMARY KEY NOT NULL," +
        " type INTEGER NOT NULL," +
        " value ANY," +
        " CHECK ((type IN (1, 4) AND typeof(value) = 'integer')" +
        "     OR (type = 2 AND typeof(value) IN ('real', 'null'))" +
        "     OR (type = 3 AND typeof(value) = 'text'))" +
        ") STRICT, WITHOUT ROWID";

    private const string Upsert =
        "INSERT INTO entries (key, type, value) VALUES ($key, $type, $value) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    private readonly object _gate = new();
    private SqliteConnection _connection;
    private SqliteCommand _select = null!;
    private SqliteCommand _upsert = null!;
    private SqliteCommand _delete = null!;
    private int _atomicDepth;
    private bool _disposed;

    /// <summary>The file was found gone and its contents are held in memory until a fresh file takes them.</summary>
    private bool _homeless;

    private SqliteSaveStore(SqliteConnection connection, string path)
    {
        _connection = connection;
        Path = path;
        PrepareCommands();
    }

    /// <summary>Raised (with the path) when the file was found removed or moved and the store's contents were written to a fresh one there.</summary>
    public event Action<string>? Recreated;

    private void PrepareCommands()
    {
        _select = Prepare("SELECT type, value FROM entries WHERE key = $key", "$key");
        _upsert = Prepare(Upsert, "$key", "$type", "$value");
        _delete = Prepare("DELETE FROM entries WHERE key = $key", "$key");
    }

    private void DisposeCommands()
    {
        _select.Dispose();
        _upsert.Dispose();
        _delete.Dispose();
    }

    private enum StoredType : long
    {
        Int = 1,
        Float = 2,
        String = 3,
        Bool = 4,
    }

    /// <summary>The file behind the store, or ":memory:".</summary>
    public string Path { get; }

    /// <summary>The connection's synchronous level (2 = FULL), for checks that durability was not traded away.</summary>
    internal long SynchronousLevel
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return Convert.ToInt64(Scalar(_connection, "PRAGMA synchronous"), System.Globalization.CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>Opens (or creates) the save file at <paramref name="path"/>, creating its folder.</summary>
    public static SqliteSaveStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        return new SqliteSaveStore(OpenFile(fullPath), fullPath);
    }

    /// <summary>The configured connection to the file at <paramref name="fullPath"/> (made with its folder if need be).</summary>
    private static SqliteConnection OpenFile(string fullPath)
    {
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMilliseconds}");
            // Look before writing anything: a file that is not ours must be left as it was.
            CheckIdentity(connection, fullPath);
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = FULL");
            EnsureLayout(connection, fullPath);
            return connection;
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            if (e.SqliteErrorCode == SqliteNotADatabase)
            {
                throw new SaveStoreException(SaveStoreFault.NotADatabase, $"'{fullPath}' is not a save file of this game (not an SQLite database).", e);
            }

            throw new SaveStoreException(FaultOf(e), $"The save file '{fullPath}' cannot be opened: {e.Message}", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>A store that lives only as long as the object: for tests and tools.</summary>
    public static SqliteSaveStore OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        EnsureLayout(connection, ":memory:");
        return new SqliteSaveStore(connection, ":memory:");
    }

    public bool HasKey(string key) => TryRead(key, out _, out _);

    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!TryRead(key, StoredType.Int, out var stored))
        {
            return false;
        }

        var stored64 = (long)stored!;
        if (stored64 is < int.MinValue or > int.MaxValue)
        {
            throw new SaveStoreException(SaveStoreFault.BadValue, $"The save key '{key}' holds {stored64}, which is out of range for an int.");
        }

        value = (int)stored64;
        return true;
    }

    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        if (!TryRead(key, StoredType.Float, out var stored))
        {
            return false;
        }

        // SQLite keeps NaN as NULL.
        value = stored is double d ? (float)d : float.NaN;
        return true;
    }

    public bool TryGetString(string key, out string value)
    {
        value = "";
        if (!TryRead(key, StoredType.String, out var stored))
        {
            return false;
        }

        value = (string)stored!;
        return true;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!TryRead(key, StoredType.Bool, out var stored))
        {
            return false;
        }

        value = (long)stored! != 0;
        return true;
    }

    public void SetInt(string key, int value) => Write(key, StoredType.Int, (long)value);

    /// <summary>NaN has no SQLite form; it is kept as NULL and read back as NaN.</summary>
    public void SetFloat(string key, float value) => Write(key, StoredType.Float, float.IsNaN(value) ? DBNull.Value : (double)value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredType.String, value);
    }

    public void SetBool(string key, bool value) => Write(key, StoredType.Bool, value ? 1L : 0L);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            BeforeWrite();
            _delete.Parameters[0].Value = key;
            _delete.ExecuteNonQuery();
        }
    }

    public void RunAtomically(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_atomicDepth > 0)
            {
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

            BeforeWrite();
            // IMMEDIATE takes the write lock up front (waiting out another launch's write), so
            // the transaction never has to upgrade a read lock later and fail half-way.
            Execute(_connection, "BEGIN IMMEDIATE");
            _atomicDepth = 1;
            try
            {
                writes();
                Execute(_connection, "COMMIT");
            }
            catch
            {
                TryRollback(_connection);
                throw;
            }
            finally
            {
                _atomicDepth = 0;
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on the file's connection, inside the running transaction if there is one.</summary>
    internal T Use<T>(Func<SqliteConnection, T> work)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return work(_connection);
        }
    }

    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_atomicDepth == 0)
            {
                BeforeWrite();
                Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE)");
            }
        }
    }

    /// <summary>
    /// The storage library opens a file it may not write read-only without a word; a write
    /// that changes nothing finds that out now instead of at the first save.
    /// </summary>
    /// <exception cref="SaveStoreException">the file cannot be written.</exception>
    public void CheckWritable()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            try
            {
                Execute(_connection, $"PRAGMA user_version = {LayoutVersion}");
            }
            catch (SqliteException e)
            {
                throw new SaveStoreException(FaultOf(e), $"The save file '{Path}' cannot be written: {e.Message}", e);
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            DisposeCommands();
            _connection.Dispose();
        }
    }

    private static void CheckIdentity(SqliteConnection connection, string path)
    {
        // One statement reads both from one snapshot: another launch may be creating the
        // layout right now, and a mark read before its commit with a table read after it
        // would look like a foreign file.
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT (SELECT application_id FROM pragma_application_id), (SELECT count(*) FROM sqlite_schema)";
        using var reader = command.ExecuteReader();
        reader.Read();
        var applicationId = reader.GetInt64(0);
        var objects = reader.GetInt64(1);
        if (applicationId != ApplicationId && (applicationId != 0 || objects != 0))
        {
            throw new SaveStoreException(SaveStoreFault.Foreign, $"'{path}' is an SQLite database of another program, not a save file of this game.");
        }
    }

    /// <summary>Creates the table in a fresh file; two launches racing on a new file both end up with one layout.</summary>
    private static void EnsureLayout(SqliteConnection connection, string path)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            var applicationId = Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), System.Globalization.CultureInfo.InvariantCulture);
            if (applicationId == 0)
            {
                CheckIdentity(connection, path);
                Execute(connection, CreateLayout);
                Execute(connection, Records.GameRecordTable.CreateTable);
                Execute(connection, $"PRAGMA application_id = {ApplicationId}");
                Execute(connection, $"PRAGMA user_version = {LayoutVersion}");
            }
            else
            {
                var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
                if (version != LayoutVersion)
                {
                    throw new SaveStoreException(SaveStoreFault.OtherLayout,
                        $"The save file '{path}' has layout version {version}; this build reads version {LayoutVersion}.");
                }

                // The kept games came after the first layout; an older file gains their table (older builds never look at it).
                Execute(connection, Records.GameRecordTable.CreateTable);
            }

            Execute(connection, "COMMIT");
        }
        catch
        {
            TryRollback(connection);
            throw;
        }
    }

    /// <summary>The kind of a storage failure, by the library's primary result code.</summary>
    internal static SaveStoreFault FaultOf(SqliteException e) => (e.SqliteErrorCode & 0xFF) switch
    {
        3 or 8 or 14 => SaveStoreFault.ReadOnly, // permission denied, read-only, cannot open
        13 => SaveStoreFault.DiskFull,
        11 or SqliteNotADatabase => SaveStoreFault.NotADatabase, // corrupt, not a database
        _ => SaveStoreFault.Other,
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string TypeName(StoredType type) => type switch
    {
        StoredType.Int => "an int",
        StoredType.Float => "a float",
        StoredType.String => "a string",
        StoredType.Bool => "a bool",
        _ => $"an unknown type ({(long)type})",
    };

    private SqliteCommand Prepare(string sql, params string[] parameterNames)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameterNames)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name, Value = DBNull.Value });
        }

        command.Prepare();
        return command;
    }

    private bool TryRead(string key, StoredType expected, out object? value)
    {
        if (!TryRead(key, out var type, out value))
        {
            return false;
        }

        if (type != expected)
        {
            throw new SaveStoreException(SaveStoreFault.BadValue, $"The save key '{key}' holds {TypeName(type)}, not {TypeName(expected)}.");
        }

        return true;
    }

    private bool TryRead(string key, out StoredType type, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _select.Parameters[0].Value = key;
            using var reader = _select.ExecuteReader();
            if (!reader.Read())
            {
                type = default;
                value = null;
                return false;
            }

            type = (StoredType)reader.GetInt64(0);
            value = reader.IsDBNull(1) ? null : reader.GetValue(1);
            return true;
        }
    }

    private void Write(string key, StoredType type, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (_atomicDepth == 0) BeforeWrite();
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (long)type;
            _upsert.Parameters[2].Value = value;
            _upsert.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Before a write outside a transaction: the file must still be where it was opened. One that
    /// was removed or moved (the open connection would go on writing into it unseen) is left, its
    /// contents taken into memory, and written to a fresh file at the same place.
    /// </summary>
    /// <exception cref="SaveStoreException">no fresh file can be made; the contents stay in memory and the next write tries again.</exception>
    private void BeforeWrite()
    {
        if (Path == ":memory:" || (!_homeless && File.Exists(Path))) return;
        if (!_homeless)
        {
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            EnsureLayout(memory, ":memory:");
            CopyEntries(_connection, memory);
            // The old file's journal is folded in and closed, so nothing of it is left beside the fresh file.
            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException)
            {
                // Its folder may be gone with it.
            }
            Swap(memory);
            _homeless = true;
        }
        SqliteConnection fresh;
        try
        {
            fresh = OpenFile(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveStoreException(SaveStoreFault.ReadOnly, $"The save file '{Path}' was removed and no new one can be made: {e.Message}", e);
        }
        try
        {
            CopyEntries(_connection, fresh);
        }
        catch (SqliteException e)
        {
            fresh.Dispose();
            throw new SaveStoreException(FaultOf(e), $"The save file '{Path}' was removed and the new one cannot be written: {e.Message}", e);
        }
        Swap(fresh);
        _homeless = false;
        Recreated?.Invoke(Path);
    }

    private void Swap(SqliteConnection connection)
    {
        DisposeCommands();
        _connection.Dispose();
        _connection = connection;
        PrepareCommands();
    }

    /// <summary>Every entry of <paramref name="from"/> into <paramref name="to"/>, in one transaction.</summary>
    private static void CopyEntries(SqliteConnection from, SqliteConnection to)
    {
        var rows = new List<(string Key, long Type, object Value)>();
        using (var read = from.CreateCommand())
        {
            read.CommandText = "SELECT key, type, value FROM entries";
            using var reader = read.ExecuteReader();
            while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.IsDBNull(2) ? DBNull.Value : reader.GetValue(2)));
        }
        Execute(to, "BEGIN IMMEDIATE");
        try
        {
            using var write = to.CreateCommand();
            write.CommandText = Upsert;
            var key = write.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
            var type = write.Parameters.Add(new SqliteParameter { ParameterName = "$type" });
            var value = write.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            foreach (var row in rows)
            {
                key.Value = row.Key;
                type.Value = row.Type;
                value.Value = row.Value;
                write.ExecuteNonQuery();
            }
            Execute(to, "COMMIT");
        }
        catch
        {
            TryRollback(to);
            throw;
        }
    }

    private static void TryRollback(SqliteConnection connection)
    {
        try
        {
            Execute(connection, "ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite already rolled the transaction back itself (a failed COMMIT can do that).
        }
    }
}
