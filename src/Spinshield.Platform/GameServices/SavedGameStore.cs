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

    /// <summary>
    /// The most bytes a saved game is read with; a longer one is damage, refused after its length
    /// is measured in the database, without loading it.
    /// </summary>
    public const int MaxDataBytes = 4 * 1024 * 1024;

    private readonly ServicesDatabase db;

    /// <summary>
    /// The database builds this store and owns the connection; the store disposes nothing and works
    /// only while that database is open.
    /// </summary>
    internal SavedGameStore(ServicesDatabase db) => this.db = db;

    /// <summary>
    /// The saved game as stored now, or null when there is none of that name. Throws
    /// <see cref="ServicesStoreException"/> for a damaged row: bytes over <see cref="MaxDataBytes"/>,
    /// a time that is not one, or versions with no room for the next.
    /// </summary>
    public SavedGameRecord? Read(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            var record = ReadIn(name, null, strict: true);
            if (record != null)
            {
                NextVersion(name, null);
            }

            return record;
        });
    }

    /// <summary>
    /// Throws <see cref="ServicesStoreException"/> when the saved game's own row or its versions are
    /// damaged (as <see cref="Read"/> would), without reading its bytes.
    /// </summary>
    public void Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        db.Run(() =>
        {
            using (var query = db.Command("SELECT saved_at FROM saved_games WHERE name = $name;"))
            {
                query.Parameters.AddWithValue("$name", name);
                if (query.ExecuteScalar() is { } at and not DBNull)
                {
                    IsoTime.Read(at.ToString() ?? string.Empty);
                }
            }

            return NextVersion(name, null);
        });
    }

    /// <summary>How many bytes the saved game holds, measured in the database; null when there is none of that name.</summary>
    public long? Length(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            using var query = db.Command("SELECT length(data) FROM saved_games WHERE name = $name;");
            query.Parameters.AddWithValue("$name", name);
            return query.ExecuteScalar() is long length ? length : (long?)null;
        });
    }

    /// <summary>The saved game of that name, created empty (zero bytes) when missing.</summary>
    public SavedGameRecord OpenOrCreate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return db.Run(() =>
        {
            // Opening an existing save writes nothing, so a store that can only be read still loads.
            // The open only finds the saved game; its content is judged when it is read.
            var existing = ReadIn(name, null, strict: false);
            if (existing != null)
            {
                return existing;
            }

            using var transaction = db.BeginTransaction();
            using (var insert = db.Command(
                "INSERT INTO saved_games (name, data, saved_at) VALUES ($name, zeroblob(0), $at) ON CONFLICT (name) DO NOTHING;",
                transaction))
            {
                insert.Parameters.AddWithValue("$name", name);
                insert.Parameters.AddWithValue("$at", db.Now());
                insert.ExecuteNonQuery();
            }

            var record = ReadIn(name, transaction, strict: false)!;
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
            using var query = db.Command(
                "SELECT version, saved_at, length(data) FROM saved_game_versions WHERE name = $name ORDER BY version DESC;");
            query.Parameters.AddWithValue("$name", name);
            using var reader = query.ExecuteReader();
            var list = new List<SavedGameVersionInfo>();
            while (reader.Read())
            {
                list.Add(new SavedGameVersionInfo(reader.GetInt32(0), IsoTime.Read(reader.GetString(1)), reader.GetInt32(2)));
                if (list.Count > HistoryLimit * 1000)
                {
                    throw new FormatException("the saved game has far more kept versions than are ever kept");
                }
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
        var now = db.Now();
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
            upsert.Parameters.AddWithValue("$played", change.PlayedTime is { } played ? (long)played.TotalMilliseconds : DBNull.Value);
            upsert.ExecuteNonQuery();
        }

        var version = NextVersion(name, transaction);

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

        using (var trim = db.Command("DELETE FROM saved_game_versions WHERE name = $name AND version <= $oldest;", transaction))
        {
            trim.Parameters.AddWithValue("$name", name);
            trim.Parameters.AddWithValue("$oldest", version - HistoryLimit);
            trim.ExecuteNonQuery();
        }

        return new SavedGameVersionInfo(version, IsoTime.Read(now), data.Length);
    }

    /// <summary>
    /// The number the next kept version takes, checked before it would pass the largest version
    /// number (a damaged row otherwise), so a commit never wraps round or overwrites a version.
    /// </summary>
    private int NextVersion(string name, SqliteTransaction? transaction)
    {
        using var next = db.Command("SELECT coalesce(max(version), 0) FROM saved_game_versions WHERE name = $name;", transaction);
        next.Parameters.AddWithValue("$name", name);
        var newest = next.ExecuteScalar() is long n ? n : throw new FormatException("a kept version's number is not a number");
        if (newest < 0 || newest >= int.MaxValue)
        {
            throw new FormatException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the newest kept version is numbered {newest}, which leaves no number for the next one"));
        }

        return (int)newest + 1;
    }

    /// <param name="strict">
    /// Refuse a damaged row (bytes over the limit, a time that is not one); when false, as an open
    /// does, find the saved game anyway (no bytes for a long one, a damaged time read as the
    /// earliest), leaving the refusal to the read.
    /// </param>
    private SavedGameRecord? ReadIn(string name, SqliteTransaction? transaction, bool strict = true)
    {
        using var query = db.Command(
            "SELECT length(data), saved_at, description, played_time_ms FROM saved_games WHERE name = $name;", transaction);
        query.Parameters.AddWithValue("$name", name);
        long length;
        string savedAt;
        string? description;
        long? played;
        using (var reader = query.ExecuteReader())
        {
            if (!reader.Read())
            {
                return null;
            }

            length = reader.IsDBNull(0) ? 0 : reader.GetInt64(0);
            savedAt = reader.IsDBNull(1) ? string.Empty : reader.GetValue(1).ToString() ?? string.Empty;
            description = reader.IsDBNull(2) ? null : reader.GetValue(2).ToString();
            played = reader.IsDBNull(3) || reader.GetValue(3) is not long ms ? null : ms;
        }

        if (length > MaxDataBytes)
        {
            if (!strict)
            {
                return new SavedGameRecord(name, Array.Empty<byte>(), IsoTime.TryRead(savedAt) ?? DateTimeOffset.MinValue, description, Played(played));
            }

            throw new FormatException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the saved game \"{name}\" holds {length} bytes, more than the {MaxDataBytes} a saved game is read with"));
        }

        using var data = db.Command("SELECT data FROM saved_games WHERE name = $name;", transaction);
        data.Parameters.AddWithValue("$name", name);
        using var blob = data.ExecuteReader();
        blob.Read();
        var at = strict ? IsoTime.Read(savedAt) : IsoTime.TryRead(savedAt) ?? DateTimeOffset.MinValue;
        return new SavedGameRecord(name, ReadBlob(blob, 0), at, description, Played(played));
    }

    private static TimeSpan? Played(long? ms) =>
        ms is { } m && m >= 0 && m <= (long)TimeSpan.MaxValue.TotalMilliseconds / 2 ? TimeSpan.FromMilliseconds(m) : null;

    private byte[]? ReadVersionIn(string name, int version, SqliteTransaction? transaction)
    {
        using (var measure = db.Command("SELECT length(data) FROM saved_game_versions WHERE name = $name AND version = $version;", transaction))
        {
            measure.Parameters.AddWithValue("$name", name);
            measure.Parameters.AddWithValue("$version", version);
            if (measure.ExecuteScalar() is long length && length > MaxDataBytes)
            {
                throw new FormatException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"version {version} of the saved game \"{name}\" holds {length} bytes, more than the {MaxDataBytes} a saved game is read with"));
            }
        }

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
