using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Spinshield.Platform.GameServices.Online;

/// <summary>A change waiting to be sent: the request's path and JSON body.</summary>
public sealed record OutboxItem(long Id, string Path, string Body);

/// <summary>
/// Where a saved game stands against the server: the server's version this computer last saw (what
/// a commit is based on), the server's version the local copy is equal to (-1 when it is equal to
/// none), and the local copy still to be sent, if any.
/// </summary>
public sealed record SaveSyncState(string Name, int BaseVersion, int SyncedVersion, byte[]? PendingData, long PendingSavedAtMs, string? PendingCommitId);

/// <summary>
/// online.db in the player's data directory: what the game still has to send to the online services
/// (scores, achievements, events, in order) and where each saved game stands against the server,
/// kept on disk so that a game closed while offline sends it all the next time it is online. One
/// connection, used under a lock, from the main thread and the sending thread alike.
/// </summary>
public sealed class OnlineOutbox : IDisposable
{
    public const string FileName = "online.db";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS save_sync (
            server TEXT NOT NULL,
            name TEXT NOT NULL,
            base_version INTEGER NOT NULL,
            synced_version INTEGER NOT NULL,
            pending_data BLOB,
            pending_saved_at INTEGER NOT NULL DEFAULT 0,
            pending_commit TEXT,
            PRIMARY KEY (server, name)
        );
        CREATE TABLE IF NOT EXISTS new_player_saves (
            server TEXT NOT NULL,
            name TEXT NOT NULL,
            data BLOB NOT NULL,
            PRIMARY KEY (server, name)
        );
        CREATE TABLE IF NOT EXISTS outbox (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            server TEXT NOT NULL,
            path TEXT NOT NULL,
            body TEXT NOT NULL,
            created_at INTEGER NOT NULL
        );
        """;

    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly string server;

    public OnlineOutbox(string dataDirectory, string server)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentException.ThrowIfNullOrWhiteSpace(server);
        this.server = server;
        var directory = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(directory);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(directory, FileName), Pooling = false }.ToString());
        connection.Open();
        Execute("PRAGMA busy_timeout = 5000; PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
        Execute(Schema);
    }

    /// <summary>Keeps a change to send after those already waiting.</summary>
    public void Add(string path, string body) => Locked(() =>
    {
        using var insert = Command("INSERT INTO outbox (server, path, body, created_at) VALUES ($s, $p, $b, $at);", ("$s", server), ("$p", path), ("$b", body), ("$at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return insert.ExecuteNonQuery();
    });

    /// <summary>The oldest changes waiting, oldest first.</summary>
    public IReadOnlyList<OutboxItem> Next(int count) => Locked(() =>
    {
        using var query = Command("SELECT id, path, body FROM outbox WHERE server = $s ORDER BY id LIMIT $n;", ("$s", server), ("$n", count));
        using var reader = query.ExecuteReader();
        var list = new List<OutboxItem>();
        while (reader.Read())
        {
            list.Add(new OutboxItem(reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        }

        return (IReadOnlyList<OutboxItem>)list;
    });

    public void Remove(long id) => Locked(() =>
    {
        using var delete = Command("DELETE FROM outbox WHERE id = $id;", ("$id", id));
        return delete.ExecuteNonQuery();
    });

    /// <summary>How many changes (a saved game to send counts as one) wait to be sent.</summary>
    public int PendingCount => Locked(() =>
    {
        using var query = Command(
            "SELECT (SELECT count(*) FROM outbox WHERE server = $s) + (SELECT count(*) FROM save_sync WHERE server = $s AND pending_commit IS NOT NULL);", ("$s", server));
        return Convert.ToInt32(query.ExecuteScalar(), CultureInfo.InvariantCulture);
    });

    public SaveSyncState? Save(string name) => Locked(() =>
    {
        using var query = Command(
            "SELECT base_version, synced_version, pending_data, pending_saved_at, pending_commit FROM save_sync WHERE server = $s AND name = $n;", ("$s", server), ("$n", name));
        using var reader = query.ExecuteReader();
        return reader.Read()
            ? new SaveSyncState(name, reader.GetInt32(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetFieldValue<byte[]>(2), reader.GetInt64(3), reader.IsDBNull(4) ? null : reader.GetString(4))
            : null;
    });

    /// <summary>The names of the saved games with a local copy still to send.</summary>
    public IReadOnlyList<string> PendingSaves() => Locked(() =>
    {
        using var query = Command("SELECT name FROM save_sync WHERE server = $s AND pending_commit IS NOT NULL ORDER BY name;", ("$s", server));
        using var reader = query.ExecuteReader();
        var list = new List<string>();
        while (reader.Read())
        {
            list.Add(reader.GetString(0));
        }

        return (IReadOnlyList<string>)list;
    });

    /// <summary>Marks the local copy as the one to send (the newest local copy replaces an older one not yet sent).</summary>
    public void SetPendingSave(string name, byte[] data, long savedAtMs) => Locked(() =>
    {
        using var upsert = Command(
            """
            INSERT INTO save_sync (server, name, base_version, synced_version, pending_data, pending_saved_at, pending_commit)
            VALUES ($s, $n, 0, -1, $d, $at, $c)
            ON CONFLICT (server, name) DO UPDATE SET pending_data = excluded.pending_data, pending_saved_at = excluded.pending_saved_at,
                pending_commit = excluded.pending_commit, synced_version = -1;
            """,
            ("$s", server), ("$n", name), ("$d", data), ("$at", savedAtMs), ("$c", Guid.NewGuid().ToString("N")));
        return upsert.ExecuteNonQuery();
    });

    /// <summary>
    /// Records the server's answer about a saved game. The local copy sent (named by its commit) is
    /// no longer pending, unless a newer local copy replaced it meanwhile.
    /// </summary>
    public void Settle(string name, int baseVersion, int syncedVersion, string? sentCommitId) => Locked(() =>
    {
        using var upsert = Command(
            """
            INSERT INTO save_sync (server, name, base_version, synced_version) VALUES ($s, $n, $b, $v)
            ON CONFLICT (server, name) DO UPDATE SET
                base_version = excluded.base_version,
                synced_version = CASE WHEN save_sync.pending_commit IS NULL OR save_sync.pending_commit = $c THEN excluded.synced_version ELSE -1 END,
                pending_data = CASE WHEN save_sync.pending_commit = $c THEN NULL ELSE save_sync.pending_data END,
                pending_commit = CASE WHEN save_sync.pending_commit = $c THEN NULL ELSE save_sync.pending_commit END;
            """,
            ("$s", server), ("$n", name), ("$b", baseVersion), ("$v", syncedVersion), ("$c", (object?)sentCommitId ?? DBNull.Value));
        return upsert.ExecuteNonQuery();
    });

    /// <summary>
    /// The new player's record this computer wrote for a saved game when it held none and had read
    /// none from the server; null once the saved game holds anything else.
    /// </summary>
    public byte[]? NewPlayerCopy(string name) => Locked(() =>
    {
        using var query = Command("SELECT data FROM new_player_saves WHERE server = $s AND name = $n;", ("$s", server), ("$n", name));
        using var reader = query.ExecuteReader();
        return reader.Read() ? reader.GetFieldValue<byte[]>(0) : null;
    });

    public void SetNewPlayerCopy(string name, byte[] data) => Locked(() =>
    {
        using var upsert = Command(
            "INSERT INTO new_player_saves (server, name, data) VALUES ($s, $n, $d) ON CONFLICT (server, name) DO UPDATE SET data = excluded.data;",
            ("$s", server), ("$n", name), ("$d", data));
        return upsert.ExecuteNonQuery();
    });

    public void ForgetNewPlayerCopy(string name) => Locked(() =>
    {
        using var delete = Command("DELETE FROM new_player_saves WHERE server = $s AND name = $n;", ("$s", server), ("$n", name));
        return delete.ExecuteNonQuery();
    });

    public void Dispose()
    {
        lock (gate)
        {
            connection.Dispose();
        }
    }

    private T Locked<T>(Func<T> work)
    {
        lock (gate)
        {
            return work();
        }
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteCommand Command(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            if (value is byte[] bytes)
            {
                command.Parameters.Add(name, SqliteType.Blob).Value = bytes;
            }
            else
            {
                command.Parameters.AddWithValue(name, value);
            }
        }

        return command;
    }
}
