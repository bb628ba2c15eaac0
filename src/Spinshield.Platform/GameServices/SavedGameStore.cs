/*
 * Keeps saved games in two SQLite tables: one row per name with the current bytes and metadata,
 * and numbered copies of the bytes from each commit. Public methods check their arguments, then do
 * their work inside db.Run, which turns a SqliteException into a ServicesStoreException naming the
 * file. The private helpers work on the transaction handed to them and leave committing to the
 * caller. Commit and Restore both write through CommitIn, so numbering and trimming follow one
 * rule.
 */
using Microsoft.Data.Sqlite;

namespace Spinshield.Platform.GameServices;

/// <summary>
/// Saved games by name. A commit replaces the bytes whole and appends them as a new version in the
/// same transaction; the last <see cref="HistoryLimit"/> versions of each name are kept.
/// </summary>
public sealed class SavedGameStore
{
    /// <summary>
    /// Applied per name when that name is next committed, so lowering it deletes the surplus
    /// versions only then.
    /// </summary>
    public const int HistoryLimit = 10;

    private readonly ServicesDatabase db;

    /// <summary>
    /// The database builds this store and owns the connection; the store disposes nothing and works
    /// only while that database is open.
    /// </summary>
    internal SavedGameStore(ServicesDatabase db) => this.db = db;

    /// <summary>The saved game as stored now, or null when there is none of that name.</summary>
    public SavedGameRecord? Read(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() => ReadIn(name, null));
    }

    /// <summary>The saved game of that name, created empty (zero bytes) when missing.</summary>
    public SavedGameRecord OpenOrCreate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            // Opening an existing save writes nothing, so a store that can only be read still loads.
            var existing = ReadIn(name, null);
            if (existing != null)
            {
                return existing;
            }

            // Insert and reread share this transaction, so the returned record is the row as it
            // stands at commit. No version is added: the history of a new name stays empty until
            // its first commit, which becomes version 1.
            using var transaction = db.BeginTransaction();
            // Another connection may have created the name since the read above; the insert then
            // does nothing and the reread returns that row instead of failing on the key.
            using (var insert = db.Command(
                "INSERT INTO saved_games (name, data, saved_at) VALUES ($name, zeroblob(0), $at) ON CONFLICT (name) DO NOTHING;",
                transaction))
            {
                insert.Parameters.AddWithValue("$name", name);
                insert.Parameters.AddWithValue("$at", db.Now());
                insert.ExecuteNonQuery();
            }

            // The row exists by now, inserted here or by someone else, so the result is not null.
            // The transaction must be passed on, because Microsoft.Data.Sqlite refuses a command
            // without it while one is pending.
            var record = ReadIn(name, transaction)!;
            transaction.Commit();
            return record;
        });
    }

    /// <summary>Replaces the bytes whole and keeps them as a new version; returns that version.</summary>
    public SavedGameVersionInfo Commit(string name, byte[] data, SavedGameMetadataChange? change = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        return db.Run(() =>
        {
            // Disposing without Commit rolls back, so a failure at any step leaves the current row
            // and the versions as they were.
            using var transaction = db.BeginTransaction();
            var info = CommitIn(name, data, change ?? SavedGameMetadataChange.None, transaction);
            transaction.Commit();
            return info;
        });
    }

    /// <summary>The kept versions, newest first.</summary>
    public IReadOnlyList<SavedGameVersionInfo> History(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            // The length is computed in SQL, so the bytes of the versions are not handed over just
            // to be listed. An unknown name gives an empty list.
            using var query = db.Command(
                "SELECT version, saved_at, length(data) FROM saved_game_versions WHERE name = $name ORDER BY version DESC;");
            query.Parameters.AddWithValue("$name", name);
            using var reader = query.ExecuteReader();
            var list = new List<SavedGameVersionInfo>();
            while (reader.Read())
            {
                list.Add(new SavedGameVersionInfo(reader.GetInt32(0), IsoTime.Read(reader.GetString(1)), reader.GetInt32(2)));
            }

            return list;
        });
    }

    /// <summary>The bytes of a kept version, or null when that version is not (or no longer) kept.</summary>
    public byte[]? ReadVersion(string name, int version)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() => ReadVersionIn(name, version, null));
    }

    /// <summary>
    /// Makes a kept version current again by committing its bytes as a new version. Throws
    /// <see cref="ServicesStoreException"/> when the version is not kept.
    /// </summary>
    public SavedGameVersionInfo Restore(string name, int version)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            using var transaction = db.BeginTransaction();
            // The bytes must be read before committing, since the commit may trim this very
            // version: with 3 to 12 kept, restoring 3 writes 13 and deletes 3.
            var data = ReadVersionIn(name, version, transaction) ?? throw new ServicesStoreException(NotKept(name, version, transaction));
            // Versions hold no description or played time, so a restore leaves the current ones in
            // place.
            var info = CommitIn(name, data, SavedGameMetadataChange.None, transaction);
            transaction.Commit();
            return info;
        });
    }

    private SavedGameVersionInfo CommitIn(string name, byte[] data, SavedGameMetadataChange change, SqliteTransaction transaction)
    {
        // Taken once, so the current row and its version carry the same time.
        var now = db.Now();
        // A null description or played time falls back to the stored value through coalesce, so a
        // commit can replace either but not clear it back to null. An empty description is not
        // null and does overwrite.
        using (var upsert = db.Command(
            """
            INSERT INTO saved_games (name, data, saved_at, description, played_time_ms)
            VALUES ($name, $data, $at, $description, $played)
            ON CONFLICT (name) DO UPDATE SET
                data = excluded.data,
                saved_at = excluded.saved_at,
                description = coalesce($description, description),
                played_time_ms = coalesce($played, played_time_ms);
            """,
            transaction))
        {
            upsert.Parameters.AddWithValue("$name", name);
            AddBlob(upsert, "$data", data);
            upsert.Parameters.AddWithValue("$at", now);
            upsert.Parameters.AddWithValue("$description", (object?)change.Description ?? DBNull.Value);
            // The cast drops fractions of a millisecond: 1500.7 ms is stored as 1500.
            upsert.Parameters.AddWithValue("$played", change.PlayedTime is { } played ? (long)played.TotalMilliseconds : DBNull.Value);
            upsert.ExecuteNonQuery();
        }

        int version;
        // With no versions max is NULL, so numbering starts at 1. Trimming removes only the lowest
        // numbers, so the highest survives and numbers keep rising.
        using (var next = db.Command("SELECT coalesce(max(version), 0) + 1 FROM saved_game_versions WHERE name = $name;", transaction))
        {
            next.Parameters.AddWithValue("$name", name);
            version = Convert.ToInt32(next.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        using (var append = db.Command(
            "INSERT INTO saved_game_versions (name, version, data, saved_at) VALUES ($name, $version, $data, $at);",
            transaction))
        {
            append.Parameters.AddWithValue("$name", name);
            append.Parameters.AddWithValue("$version", version);
            AddBlob(append, "$data", data);
            append.Parameters.AddWithValue("$at", now);
            append.ExecuteNonQuery();
        }

        // After version 12 this deletes 2 and below, leaving 3 to 12; up to version 10 the bound
        // is zero or less and nothing matches.
        using (var trim = db.Command("DELETE FROM saved_game_versions WHERE name = $name AND version <= $oldest;", transaction))
        {
            trim.Parameters.AddWithValue("$name", name);
            trim.Parameters.AddWithValue("$oldest", version - HistoryLimit);
            trim.ExecuteNonQuery();
        }

        return new SavedGameVersionInfo(version, IsoTime.Read(now), data.Length);
    }

    private SavedGameRecord? ReadIn(string name, SqliteTransaction? transaction)
    {
        using var query = db.Command(
            "SELECT data, saved_at, description, played_time_ms FROM saved_games WHERE name = $name;", transaction);
        query.Parameters.AddWithValue("$name", name);
        using var reader = query.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new SavedGameRecord(
            name,
            ReadBlob(reader, 0),
            IsoTime.Read(reader.GetString(1)),
            reader.IsDBNull(2) ? null : reader.GetString(2),
            reader.IsDBNull(3) ? null : TimeSpan.FromMilliseconds(reader.GetInt64(3)));
    }

    private byte[]? ReadVersionIn(string name, int version, SqliteTransaction? transaction)
    {
        using var query = db.Command("SELECT data FROM saved_game_versions WHERE name = $name AND version = $version;", transaction);
        query.Parameters.AddWithValue("$name", name);
        query.Parameters.AddWithValue("$version", version);
        using var reader = query.ExecuteReader();
        return reader.Read() ? ReadBlob(reader, 0) : null;
    }

    /// <summary>
    /// Builds the message inside the caller's transaction, so the range it names matches the failed
    /// lookup.
    /// </summary>
    private string NotKept(string name, int version, SqliteTransaction transaction)
    {
        using var query = db.Command("SELECT min(version), max(version) FROM saved_game_versions WHERE name = $name;", transaction);
        query.Parameters.AddWithValue("$name", name);
        using var reader = query.ExecuteReader();
        // An aggregate without GROUP BY returns one row even when nothing matches; min is then
        // NULL, which picks the first message.
        reader.Read();
        return reader.IsDBNull(0)
            ? $"The saved game \"{name}\" has no kept versions."
            : $"The saved game \"{name}\" has no version {version}; the kept versions are {reader.GetInt32(0)} to {reader.GetInt32(1)}.";
    }

    // A zero-length blob must stay a blob, not turn into NULL.
    private static void AddBlob(SqliteCommand command, string name, byte[] data) =>
        command.Parameters.Add(name, SqliteType.Blob).Value = data;

    /// <summary>
    /// Gives an array in either case, so a null from ReadVersionIn means that the row is missing,
    /// not that the save is empty.
    /// </summary>
    private static byte[] ReadBlob(SqliteDataReader reader, int ordinal) =>
        reader.IsDBNull(ordinal) ? Array.Empty<byte>() : reader.GetFieldValue<byte[]>(ordinal);
}
