/*
 * Exercises the SQLite save store on real files: exact values after a reopen, strict types,
 * refusal of foreign files, atomic groups and several launches at once. Each test works in its own
 * temporary folder and mostly closes the store and opens it again, so that what it reads has come
 * from the file. Some tests also open the file through a plain SqliteConnection to see it as
 * another program would. Reads with defaults belong to the ISaveStore interface, hence the casts
 * and the port variables.
 */
using Microsoft.Data.Sqlite;
using MofuruReversi.Framework.Save;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class SqliteSaveStoreTests : IDisposable
{
    /// <summary>
    /// The quote and bracket would end a statement if the key were pasted into SQL text; bound as a
    /// parameter, it is just an odd key.
    /// </summary>
    private const string InjectionKey = "k'); DROP TABLE entries; --";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with an
    /// empty folder and no save.db.
    /// </summary>
    private readonly TempFolder _folder = new();

    private string SavePath => _folder.File("save.db");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Chosen for the edges where a conversion would lose something: the integer limits, negative
    /// zero, the smallest and largest floats, infinity, NaN, empty and non-ASCII text, and text
    /// that looks like SQL.
    /// </summary>
    public static TheoryData<string, object> TypedValues => new()
    {
        { "int", 0 },
        { "int-min", int.MinValue },
        { "int-max", int.MaxValue },
        { "float", 1016f },
        { "float-fraction", 31.899002f },
        { "float-negative-zero", -0f },
        { "float-max", float.MaxValue },
        { "float-epsilon", float.Epsilon },
        { "float-infinity", float.NegativeInfinity },
        { "float-nan", float.NaN },
        { "string-empty", "" },
        { "string-japanese", "ライフが回復しました" },
        { "string-sql", "'); DELETE FROM entries; --" },
        { InjectionKey, "value under a hostile key" },
        { "bool-true", true },
        { "bool-false", false },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void EveryTypedValueSurvivesAReopenExactly(string key, object value)
    {
        // The first store is disposed before the file is opened again, so the value cannot come
        // from its memory.
        using (var store = SqliteSaveStore.Open(SavePath))
        {
            Set(store, key, value);
        }

        using var reopened = SqliteSaveStore.Open(SavePath);
        Assert.True(reopened.HasKey(key));
        switch (value)
        {
            case int i:
                Assert.True(reopened.TryGetInt(key, out var readInt));
                Assert.Equal(i, readInt);
                break;
            case float f:
                Assert.True(reopened.TryGetFloat(key, out var readFloat));
                // Compares bits, not values: -0f equals 0f, yet only -0f has the sign bit set, so
                // a lost sign would otherwise go unnoticed. NaN is expected with the bits of
                // float.NaN.
                Assert.Equal(BitConverter.SingleToInt32Bits(float.IsNaN(f) ? float.NaN : f), BitConverter.SingleToInt32Bits(readFloat));
                break;
            case string s:
                Assert.True(reopened.TryGetString(key, out var readString));
                Assert.Equal(s, readString);
                break;
            case bool b:
                Assert.True(reopened.TryGetBool(key, out var readBool));
                Assert.Equal(b, readBool);
                break;
        }

        // The hostile texts were data, not SQL: the table and its other rows are still there.
        Assert.False(reopened.HasKey("entries"));
        // A write and a read after the hostile row show that the table still works.
        Set(reopened, "after", 1);
        Assert.Equal(1, ((ISaveStore)reopened).GetInt("after"));
    }

    /// <summary>
    /// A missing key is not an error: TryGet returns false, and Get returns the caller's default,
    /// or zero, false when none is given. A deleted key must behave just like one that was never
    /// written.
    /// </summary>
    [Fact]
    public void MissingKeysGiveTheDefaultAndDeletedKeysAreGone()
    {
        using var store = SqliteSaveStore.Open(SavePath);
        ISaveStore port = store;
        Assert.False(port.HasKey("Life"));
        Assert.False(port.TryGetInt("Life", out _));
        Assert.Equal(-1, port.GetInt("Life", -1));
        Assert.Equal(0f, port.GetFloat("key_OnlineRating"));
        Assert.Equal("1999/01/01 12:34:56", port.GetString("HouseAd_BeforeDisplayTimerKey", "1999/01/01 12:34:56"));
        Assert.False(port.GetBool("flag"));

        port.SetInt("Life", 3);
        port.DeleteKey("Life");
        Assert.False(port.HasKey("Life"));
        Assert.Equal(5, port.GetInt("Life", 5));
    }

    /// <summary>
    /// Returning a default here would hide a mix-up of types, and the caller might then write that
    /// default over the real value. The store throws instead and names the key.
    /// </summary>
    [Fact]
    public void AValueOfAnotherTypeIsAnErrorNotADefault()
    {
        using var store = SqliteSaveStore.Open(SavePath);
        store.SetFloat("key_OnlineRating", 1000f);

        var error = Assert.Throws<SaveStoreException>(() => store.TryGetInt("key_OnlineRating", out _));
        Assert.Contains("key_OnlineRating", error.Message, StringComparison.Ordinal);
        Assert.Throws<SaveStoreException>(() => store.TryGetString("key_OnlineRating", out _));
        Assert.Throws<SaveStoreException>(() => store.TryGetBool("key_OnlineRating", out _));

        // Writing another type replaces the value and its type.
        store.SetInt("key_OnlineRating", 7);
        Assert.True(store.TryGetInt("key_OnlineRating", out var now));
        Assert.Equal(7, now);
    }

    [Fact]
    public void TheFileIsInWalModeDurableAndMarkedAsOurs()
    {
        using var store = SqliteSaveStore.Open(SavePath);
        store.SetInt("Life", 5);
        // Level 2 is FULL, where SQLite syncs to the disk at each commit. The setting belongs to a
        // connection, not to the file, so it is asked of the store itself and not of the outside
        // connection below.
        Assert.Equal(2, store.SynchronousLevel);

        // Without pooling, disposing the connection really closes the file, so the folder can be
        // cleaned up afterwards.
        using var outside = new SqliteConnection($"Data Source={SavePath};Pooling=False");
        outside.Open();
        Assert.Equal("wal", Scalar(outside, "PRAGMA journal_mode"));
        // The store writes this number into the file's header. SQLite returns integers as long,
        // hence the L suffixes.
        Assert.Equal(0x4D465256L, Scalar(outside, "PRAGMA application_id"));
        // Committed writes are visible to another connection at once.
        Assert.Equal(5L, Scalar(outside, "SELECT value FROM entries WHERE key = 'Life'"));
    }

    /// <summary>
    /// The last case has the right 16-byte signature followed by 4080 random bytes, 4096 in all, so
    /// a check of the signature alone would let it through.
    /// </summary>
    public static TheoryData<string, byte[]> ForeignFiles => new()
    {
        { "text", "Life=5\nRating=1000\n"u8.ToArray() },
        { "random", RandomBytes(8192) },
        { "almost-sqlite", [.. "SQLite format 3\0"u8.ToArray(), .. RandomBytes(4080)] },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void AFileThatIsNoDatabaseIsRefusedUntouched(string name, byte[] content)
    {
        var path = _folder.File(name);
        File.WriteAllBytes(path, content);

        var error = Assert.Throws<SaveStoreException>(() => SqliteSaveStore.Open(path));

        Assert.Contains("not a save file", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        // Opening must not write before it has recognised the file, or a wrong path could ruin
        // someone's document.
        Assert.Equal(content, File.ReadAllBytes(path));
    }

    /// <summary>
    /// This is a valid database, so it opens without an error; it must be turned away because it
    /// does not carry the store's mark.
    /// </summary>
    [Fact]
    public void AnotherProgramsDatabaseIsRefusedUntouched()
    {
        var path = _folder.File("other.db");
        using (var other = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            other.Open();
            using var create = other.CreateCommand();
            create.CommandText = "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');";
            create.ExecuteNonQuery();
        }

        // Read only after the other connection is closed, so the bytes are final and comparable.
        var before = File.ReadAllBytes(path);

        var error = Assert.Throws<SaveStoreException>(() => SqliteSaveStore.Open(path));

        Assert.Contains("another program", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(path));
        // A leftover -wal file would mean that the store had begun to work in the foreign database
        // before refusing it.
        Assert.False(File.Exists(path + "-wal"));
    }

    /// <summary>
    /// A file of zero bytes holds nothing to protect, so unlike the foreign files it is taken as a
    /// new save. Missing parent folders are created, here two levels deep.
    /// </summary>
    [Fact]
    public void AnEmptyFileAndAMissingFolderBecomeAFreshSave()
    {
        File.WriteAllBytes(SavePath, []);
        using (var store = SqliteSaveStore.Open(SavePath))
        {
            store.SetInt("Life", 5);
        }

        var nested = Path.Combine(_folder.Path, "a", "b", "save.db");
        using var inNewFolder = SqliteSaveStore.Open(nested);
        inNewFolder.SetInt("Life", 4);
        Assert.True(File.Exists(nested));
    }

    [Fact]
    public void AnAtomicGroupIsStoredWholeOrNotAtAll()
    {
        using (var store = SqliteSaveStore.Open(SavePath))
        {
            store.SetInt("key_OnlineBattleNum", 1);
            // The inner group finishes without error, but it belongs to the outer one, so its
            // rating is undone too. The counter returns to 1 although it was first set to 2 and
            // then deleted, and the exception reaches the caller.
            Assert.Throws<InvalidOperationException>(() => store.RunAtomically(() =>
            {
                store.SetInt("key_OnlineBattleNum", 2);
                store.RunAtomically(() => store.SetFloat("key_OnlineRating", 1016f));
                store.DeleteKey("key_OnlineBattleNum");
                throw new InvalidOperationException("fails half-way");
            }));

            Assert.Equal(1, ((ISaveStore)store).GetInt("key_OnlineBattleNum"));
            Assert.False(store.HasKey("key_OnlineRating"));

            // The same writes without the failure show that the store is usable after a rollback;
            // the reopen below shows that the group reached the file.
            store.RunAtomically(() =>
            {
                store.SetInt("key_OnlineBattleNum", 2);
                store.RunAtomically(() => store.SetFloat("key_OnlineRating", 1016f));
            });
        }

        using var reopened = SqliteSaveStore.Open(SavePath);
        Assert.Equal(2, ((ISaveStore)reopened).GetInt("key_OnlineBattleNum"));
        Assert.Equal(1016f, ((ISaveStore)reopened).GetFloat("key_OnlineRating"));
    }

    [Fact]
    public async Task ConcurrentLaunchesOnOneFileLoseNoWrite()
    {
        const int launches = 4;
        const int rounds = 50;
        // Every launch opens the brand-new file at the same moment, then all of them
        // read-modify-write one shared counter and write keys of their own.
        using var start = new Barrier(launches);
        var tasks = Enumerable.Range(0, launches).Select(launch => Task.Run(() =>
        {
            start.SignalAndWait();
            using var store = SqliteSaveStore.Open(SavePath);
            ISaveStore port = store;
            for (var i = 0; i < rounds; i++)
            {
                // The read and the write must share one group. Apart, two launches could both read
                // 7 and both write 8, losing a count.
                store.RunAtomically(() => port.SetInt("counter", port.GetInt("counter") + 1));
                port.SetInt($"launch{launch}-{i}", i);
            }
        })).ToArray();
        await Task.WhenAll(tasks);

        using var check = SqliteSaveStore.Open(SavePath);
        ISaveStore result = check;
        // 4 launches of 50 rounds must give exactly 200; a smaller number means a lost update.
        Assert.Equal(launches * rounds, result.GetInt("counter"));
        for (var launch = 0; launch < launches; launch++)
        {
            Assert.Equal(rounds - 1, result.GetInt($"launch{launch}-{rounds - 1}", -1));
        }
    }

    /// <summary>
    /// A second Dispose does nothing, so overlapping owners may both call it. Afterwards reads and
    /// writes throw alike, rather than returning a default that looks like an empty save.
    /// </summary>
    [Fact]
    public void ADisposedStoreRefusesToWork()
    {
        var store = SqliteSaveStore.Open(SavePath);
        store.Dispose();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("Life", 1));
        Assert.Throws<ObjectDisposedException>(() => store.HasKey("Life"));
    }

    /// <summary>
    /// Picks the setter by the runtime type of the boxed value. An unsupported type throws, so a
    /// new row in TypedValues cannot pass without being stored.
    /// </summary>
    private static void Set(ISaveStore store, string key, object value)
    {
        switch (value)
        {
            case int i:
                store.SetInt(key, i);
                break;
            case float f:
                store.SetFloat(key, f);
                break;
            case string s:
                store.SetString(key, s);
                break;
            case bool b:
                store.SetBool(key, b);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(value));
        }
    }

    /// <summary>
    /// Returns the first column of the first row, or null when the query gives no row.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// The count is also the seed, so a given size yields the same bytes on each run and a failure
    /// can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        new Random(count).NextBytes(bytes);
        return bytes;
    }
}
