namespace Spinshield.Platform.GameServices;

/// <summary>One story chapter won: its best time, how often it was won and when it was first won.</summary>
public readonly record struct StoryChapterBest(int Level, long BestTimeMs, int Wins, DateTimeOffset FirstWonAt);

/// <summary>
/// The best time of each story chapter a player has won, kept beside the saved game (not in its
/// text): one row a chapter. The table is made the first time it is used, so stores written before
/// it existed take it on without a schema step.
/// </summary>
public sealed class StoryBestTimeStore
{
    private const string Table = """
        CREATE TABLE IF NOT EXISTS story_best_times (
            level INTEGER PRIMARY KEY NOT NULL,
            best_time_ms INTEGER NOT NULL,
            wins INTEGER NOT NULL,
            first_won_at TEXT NOT NULL
        );
        """;

    private readonly ServicesDatabase db;
    private readonly TableOnFirstUse table;

    internal StoryBestTimeStore(ServicesDatabase db)
    {
        this.db = db;
        table = new TableOnFirstUse(db, "story_best_times", Table);
    }

    /// <summary>Records a win of the chapter in the given time: the best time stays the shortest. Returns the chapter's row as it is now.</summary>
    public StoryChapterBest Record(int level, long timeMs)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfNegative(timeMs);
        return db.Run(() =>
        {
            table.Ready();
            using var upsert = db.Command(
                """
                INSERT INTO story_best_times (level, best_time_ms, wins, first_won_at) VALUES ($level, $time, 1, $now)
                ON CONFLICT (level) DO UPDATE SET
                    best_time_ms = min(best_time_ms, excluded.best_time_ms),
                    wins = CASE WHEN wins >= 2147483647 THEN wins ELSE wins + 1 END
                RETURNING best_time_ms, wins, first_won_at;
                """);
            upsert.Parameters.AddWithValue("$level", level);
            upsert.Parameters.AddWithValue("$time", timeMs);
            upsert.Parameters.AddWithValue("$now", db.Now());
            using var reader = upsert.ExecuteReader();
            reader.Read();
            return new StoryChapterBest(level, reader.GetInt64(0), reader.GetInt32(1), IsoTime.Read(reader.GetString(2)));
        });
    }

    /// <summary>Every chapter won, by chapter.</summary>
    public IReadOnlyList<StoryChapterBest> All() => db.Run(() =>
    {
        table.Ready();
        using var query = db.Command("SELECT level, best_time_ms, wins, first_won_at FROM story_best_times ORDER BY level;");
        using var reader = query.ExecuteReader();
        var list = new List<StoryChapterBest>();
        while (reader.Read())
        {
            list.Add(new StoryChapterBest(reader.GetInt32(0), reader.GetInt64(1), reader.GetInt32(2), IsoTime.Read(reader.GetString(3))));
        }

        return list;
    });
}
