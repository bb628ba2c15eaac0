using System.Globalization;

namespace Spinshield.Platform.GameServices;

/// <summary>What the store knows of a kept run without reading its whole text.</summary>
/// <param name="Id">The run's number in the store, counting up.</param>
/// <param name="Mode">The mode it was played in ("classic", "daily", "story").</param>
/// <param name="Group">Runs of one group compete for its best place (a side count, a chapter).</param>
/// <param name="Rank">Higher is better within the group.</param>
/// <param name="Summary">A short description of the run for lists (sides or chapter, result).</param>
/// <param name="Frames">How many frames the run lasted.</param>
/// <param name="Pinned">Kept whatever comes after it (the day's counted daily run).</param>
public sealed record ReplayInfo(long Id, string Mode, string Group, long Rank, string Summary, int Frames, DateTimeOffset RecordedAt, bool Pinned);

/// <summary>A day's counted daily result.</summary>
public sealed record DailyResult(string Day, int Sides, long Score, long Coins, long? ReplayId, DateTimeOffset PlayedAt);

/// <summary>
/// The kept runs and the daily results, in tables of their own beside the saved games (the save
/// text never holds a run). Kept: the newest <see cref="KeepLatest"/> runs, the best of every
/// group, and every pinned run; anything else goes when a new run is kept.
/// </summary>
public sealed class ReplayStore
{
    /// <summary>How many of the newest runs are always kept.</summary>
    public const int KeepLatest = 20;

    private const string Tables = """
        CREATE TABLE IF NOT EXISTS replays (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            mode TEXT NOT NULL,
            run_group TEXT NOT NULL,
            rank INTEGER NOT NULL,
            summary TEXT NOT NULL,
            frames INTEGER NOT NULL,
            recorded_at TEXT NOT NULL,
            pinned INTEGER NOT NULL DEFAULT 0,
            text TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS replays_by_group ON replays (run_group, rank DESC, id);
        CREATE TABLE IF NOT EXISTS daily_results (
            day TEXT PRIMARY KEY NOT NULL,
            sides INTEGER NOT NULL,
            score INTEGER NOT NULL,
            coins INTEGER NOT NULL,
            replay_id INTEGER,
            played_at TEXT NOT NULL
        );
        """;

    private readonly ServicesDatabase db;
    private readonly TableOnFirstUse table;

    internal ReplayStore(ServicesDatabase db)
    {
        this.db = db;
        table = new TableOnFirstUse(db, "replays", Tables);
    }

    /// <summary>Keeps a run, then lets go of the runs no rule keeps any more; returns the new run's id.</summary>
    public long Keep(string mode, string group, long rank, string summary, int frames, string text, bool pinned = false)
    {
        ArgumentNullException.ThrowIfNull(mode);
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(text);
        return db.Run(() =>
        {
            table.Ready();
            using var transaction = db.BeginTransaction();
            long id;
            using (var insert = db.Command(
                "INSERT INTO replays (mode, run_group, rank, summary, frames, recorded_at, pinned, text) VALUES ($mode, $group, $rank, $summary, $frames, $at, $pinned, $text); SELECT last_insert_rowid();",
                transaction))
            {
                insert.Parameters.AddWithValue("$mode", mode);
                insert.Parameters.AddWithValue("$group", group);
                insert.Parameters.AddWithValue("$rank", rank);
                insert.Parameters.AddWithValue("$summary", summary);
                insert.Parameters.AddWithValue("$frames", frames);
                insert.Parameters.AddWithValue("$at", db.Now());
                insert.Parameters.AddWithValue("$pinned", pinned ? 1 : 0);
                insert.Parameters.AddWithValue("$text", text);
                id = Convert.ToInt64(insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            }

            Prune(transaction);
            transaction.Commit();
            return id;
        });
    }

    /// <summary>Pins a kept run, so no later run pushes it out.</summary>
    public void Pin(long id) => db.Run(() =>
    {
        table.Ready();
        using var update = db.Command("UPDATE replays SET pinned = 1 WHERE id = $id;");
        update.Parameters.AddWithValue("$id", id);
        update.ExecuteNonQuery();
        return 0;
    });

    /// <summary>Every kept run, newest first.</summary>
    public IReadOnlyList<ReplayInfo> List() => db.Run(() =>
    {
        table.Ready();
        using var query = db.Command("SELECT id, mode, run_group, rank, summary, frames, recorded_at, pinned FROM replays ORDER BY id DESC;");
        using var reader = query.ExecuteReader();
        var list = new List<ReplayInfo>();
        while (reader.Read())
        {
            list.Add(new ReplayInfo(
                reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetString(4),
                reader.GetInt32(5), IsoTime.Read(reader.GetString(6)), reader.GetInt64(7) != 0));
        }

        return (IReadOnlyList<ReplayInfo>)list;
    });

    /// <summary>A kept run's text, or null when no run has that id.</summary>
    public string? Text(long id) => db.Run(() =>
    {
        table.Ready();
        using var query = db.Command("SELECT text FROM replays WHERE id = $id;");
        query.Parameters.AddWithValue("$id", id);
        return query.ExecuteScalar() as string;
    });

    /// <summary>Keeps a day's counted result; false (and nothing changed) when the day already has one.</summary>
    public bool KeepDaily(string day, int sides, long score, long coins, long? replayId)
    {
        ArgumentNullException.ThrowIfNull(day);
        return db.Run(() =>
        {
            table.Ready();
            using var insert = db.Command(
                "INSERT OR IGNORE INTO daily_results (day, sides, score, coins, replay_id, played_at) VALUES ($day, $sides, $score, $coins, $replay, $at);");
            insert.Parameters.AddWithValue("$day", day);
            insert.Parameters.AddWithValue("$sides", sides);
            insert.Parameters.AddWithValue("$score", score);
            insert.Parameters.AddWithValue("$coins", coins);
            insert.Parameters.AddWithValue("$replay", replayId is { } r ? r : DBNull.Value);
            insert.Parameters.AddWithValue("$at", db.Now());
            return insert.ExecuteNonQuery() == 1;
        });
    }

    /// <summary>Every counted daily result, the newest day first.</summary>
    public IReadOnlyList<DailyResult> Dailies() => db.Run(() =>
    {
        table.Ready();
        using var query = db.Command("SELECT day, sides, score, coins, replay_id, played_at FROM daily_results ORDER BY day DESC;");
        using var reader = query.ExecuteReader();
        var list = new List<DailyResult>();
        while (reader.Read())
        {
            list.Add(new DailyResult(
                reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2), reader.GetInt64(3),
                reader.IsDBNull(4) ? null : reader.GetInt64(4), IsoTime.Read(reader.GetString(5))));
        }

        return (IReadOnlyList<DailyResult>)list;
    });

    /// <summary>Lets go of every run that is not among the newest, not its group's best and not pinned.</summary>
    private void Prune(Microsoft.Data.Sqlite.SqliteTransaction transaction)
    {
        using var delete = db.Command(
            """
            DELETE FROM replays
            WHERE pinned = 0
              AND id NOT IN (SELECT id FROM replays ORDER BY id DESC LIMIT $latest)
              AND id NOT IN (
                  SELECT (SELECT b.id FROM replays b WHERE b.run_group = g.run_group ORDER BY b.rank DESC, b.id LIMIT 1)
                  FROM (SELECT DISTINCT run_group FROM replays) g);
            """,
            transaction);
        delete.Parameters.AddWithValue("$latest", KeepLatest);
        delete.ExecuteNonQuery();
    }
}
