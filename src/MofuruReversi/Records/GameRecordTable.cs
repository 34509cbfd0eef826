using System.Globalization;
using Microsoft.Data.Sqlite;
using MofuruReversi.Engine;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Save;

namespace MofuruReversi.Records;

/// <summary>
/// The kept games: a table of their own in the save file, beside the key-value entries and on the
/// same connection, so a game written inside the save's transaction (<see cref="ISaveStore.RunAtomically"/>)
/// is kept together with the result's other saves or not at all. Only the newest
/// <see cref="Capacity"/> games stay. Every value travels as a bound parameter.
/// </summary>
public sealed class GameRecordTable
{
    public const int Capacity = 1000;

    internal const string CreateTable =
        "CREATE TABLE IF NOT EXISTS games (" +
        " id INTEGER PRIMARY KEY AUTOINCREMENT," +
        " played_at TEXT NOT NULL," +
        " kind INTEGER NOT NULL," +
        " player_side INTEGER," +
        " level INTEGER," +
        " moves TEXT NOT NULL," +
        " dark_count INTEGER NOT NULL," +
        " light_count INTEGER NOT NULL," +
        " outcome INTEGER NOT NULL," +
        " rating_before REAL," +
        " rating_after REAL," +
        " opponent_rating_before REAL," +
        " opponent_rating_after REAL," +
        " analysis TEXT" +
        ") STRICT";

    private const string Columns =
        "id, played_at, kind, player_side, level, moves, dark_count, light_count, outcome, " +
        "rating_before, rating_after, opponent_rating_before, opponent_rating_after, analysis";

    private readonly SqliteSaveStore _store;
    private readonly GuardedSaveStore? _guard;

    public GameRecordTable(SqliteSaveStore store)
        : this(store, null)
    {
    }

    internal GameRecordTable(SqliteSaveStore store, GuardedSaveStore? guard)
    {
        _store = store;
        _guard = guard;
    }

    /// <summary>
    /// The table of the store the game saves through (its writes then go through the save guard,
    /// inside its transactions); a store that is not a save file (a test's own) gets a table in
    /// memory of its own.
    /// </summary>
    public static GameRecordTable For(ISaveStore store) => store switch
    {
        SqliteSaveStore sqlite => new(sqlite),
        GuardedSaveStore { Inner: SqliteSaveStore sqlite } guard => new(sqlite, guard),
        _ => new(SqliteSaveStore.OpenInMemory()),
    };

    /// <summary>
    /// Keeps a game. Through the save guard it is written in the transaction of the
    /// <see cref="ISaveStore.RunAtomically"/> it is called in (or held with it when the disk
    /// refuses); on a bare store at once, inside its open transaction if there is one.
    /// </summary>
    public void Keep(GameRecord game)
    {
        if (_guard is not null) _guard.WriteRow(() => Add(game));
        else Add(game);
    }

    /// <summary>Writes a game at once on the file's connection (joining its open transaction, if any) and lets the oldest beyond the capacity go; returns its id.</summary>
    public long Add(GameRecord game) => _store.Use(connection =>
    {
        using var insert = connection.CreateCommand();
        insert.CommandText =
            "INSERT INTO games (played_at, kind, player_side, level, moves, dark_count, light_count, outcome, " +
            "rating_before, rating_after, opponent_rating_before, opponent_rating_after, analysis) VALUES " +
            "($at, $kind, $side, $level, $moves, $dark, $light, $outcome, $rb, $ra, $orb, $ora, $analysis) RETURNING id";
        insert.Parameters.AddWithValue("$at", game.PlayedAt.ToString("o", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$kind", (long)game.Kind);
        insert.Parameters.AddWithValue("$side", game.PlayerSide is { } side ? (long)side : DBNull.Value);
        insert.Parameters.AddWithValue("$level", game.Level is { } level ? (long)level : DBNull.Value);
        insert.Parameters.AddWithValue("$moves", GameRecord.EncodeMoves(game.Moves));
        insert.Parameters.AddWithValue("$dark", (long)game.DarkCount);
        insert.Parameters.AddWithValue("$light", (long)game.LightCount);
        insert.Parameters.AddWithValue("$outcome", (long)game.Outcome);
        insert.Parameters.AddWithValue("$rb", Real(game.RatingBefore));
        insert.Parameters.AddWithValue("$ra", Real(game.RatingAfter));
        insert.Parameters.AddWithValue("$orb", Real(game.OpponentRatingBefore));
        insert.Parameters.AddWithValue("$ora", Real(game.OpponentRatingAfter));
        insert.Parameters.AddWithValue("$analysis", game.Analysis?.Encode() is { } a ? a : DBNull.Value);
        long id = (long)insert.ExecuteScalar()!;
        using var prune = connection.CreateCommand();
        prune.CommandText = "DELETE FROM games WHERE id <= (SELECT id FROM games ORDER BY id DESC LIMIT 1 OFFSET $keep)";
        prune.Parameters.AddWithValue("$keep", (long)Capacity);
        prune.ExecuteNonQuery();
        return id;
    });

    /// <summary>Every kept game, newest first.</summary>
    public IReadOnlyList<GameRecord> List() => _store.Use(connection =>
    {
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT {Columns} FROM games ORDER BY id DESC";
        return ReadAll(select);
    });

    public GameRecord? Find(long id) => _store.Use(connection =>
    {
        using var select = connection.CreateCommand();
        select.CommandText = $"SELECT {Columns} FROM games WHERE id = $id";
        select.Parameters.AddWithValue("$id", id);
        return ReadAll(select).FirstOrDefault();
    });

    public int Count() => _store.Use(connection =>
    {
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM games";
        return (int)(long)count.ExecuteScalar()!;
    });

    /// <summary>Keeps the analysis with its game (nothing happens if the game has gone meanwhile), through the save guard as <see cref="Keep"/>.</summary>
    public void SaveAnalysis(long id, GameAnalysis analysis)
    {
        if (_guard is not null) _guard.WriteRow(() => WriteAnalysis(id, analysis));
        else WriteAnalysis(id, analysis);
    }

    private int WriteAnalysis(long id, GameAnalysis analysis) => _store.Use(connection =>
    {
        using var update = connection.CreateCommand();
        update.CommandText = "UPDATE games SET analysis = $analysis WHERE id = $id";
        update.Parameters.AddWithValue("$analysis", analysis.Encode());
        update.Parameters.AddWithValue("$id", id);
        return update.ExecuteNonQuery();
    });

    private static object Real(float? value) => value is { } v ? (double)v : DBNull.Value;

    private static List<GameRecord> ReadAll(SqliteCommand select)
    {
        var games = new List<GameRecord>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            float? Rating(int i) => reader.IsDBNull(i) ? null : (float)reader.GetDouble(i);
            games.Add(new GameRecord(
                reader.GetInt64(0),
                DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                (GameKind)reader.GetInt64(2),
                reader.IsDBNull(3) ? null : (Player)reader.GetInt64(3),
                reader.IsDBNull(4) ? null : (int)reader.GetInt64(4),
                GameRecord.DecodeMoves(reader.GetString(5)),
                (int)reader.GetInt64(6),
                (int)reader.GetInt64(7),
                (GameOutcome)reader.GetInt64(8),
                Rating(9), Rating(10), Rating(11), Rating(12),
                reader.IsDBNull(13) ? null : GameAnalysis.Decode(reader.GetString(13))));
        }
        return games;
    }
}
