namespace Spinshield.Platform.GameServices;

/// <summary>One cleared puzzle board: its best stars, its best time and when it was first cleared.</summary>
public readonly record struct PuzzleBoardProgress(string Board, int Stars, long BestTimeMs, DateTimeOffset ClearedAt);

/// <summary>
/// The puzzle boards a player has cleared, kept beside the saved game (not in its text): one row a
/// board with the best stars and the best time reached on it. The table is made the first time it
/// is used, so stores written before it existed take it on without a schema step.
/// </summary>
public sealed class PuzzleProgressStore
{
    private const string Table = """
        CREATE TABLE IF NOT EXISTS puzzle_progress (
            board TEXT PRIMARY KEY NOT NULL,
            stars INTEGER NOT NULL,
            best_time_ms INTEGER NOT NULL,
            cleared_at TEXT NOT NULL
        );
        """;

    private readonly ServicesDatabase db;
    private readonly TableOnFirstUse table;

    internal PuzzleProgressStore(ServicesDatabase db)
    {
        this.db = db;
        table = new TableOnFirstUse(db, "puzzle_progress", Table);
    }

    /// <summary>
    /// Records a clear of the board: the stars and the time are kept where they beat what was
    /// there (more stars, a shorter time), each on its own. Returns the board's row as it is now.
    /// </summary>
    public PuzzleBoardProgress Record(string board, int stars, long timeMs)
    {
        ArgumentException.ThrowIfNullOrEmpty(board);
        ArgumentOutOfRangeException.ThrowIfNegative(stars);
        ArgumentOutOfRangeException.ThrowIfNegative(timeMs);
        return db.Run(() =>
        {
            table.Ready();
            using var upsert = db.Command(
                """
                INSERT INTO puzzle_progress (board, stars, best_time_ms, cleared_at) VALUES ($board, $stars, $time, $now)
                ON CONFLICT (board) DO UPDATE SET
                    stars = max(stars, excluded.stars),
                    best_time_ms = min(best_time_ms, excluded.best_time_ms)
                RETURNING stars, best_time_ms, cleared_at;
                """);
            upsert.Parameters.AddWithValue("$board", board);
            upsert.Parameters.AddWithValue("$stars", stars);
            upsert.Parameters.AddWithValue("$time", timeMs);
            upsert.Parameters.AddWithValue("$now", db.Now());
            using var reader = upsert.ExecuteReader();
            reader.Read();
            return new PuzzleBoardProgress(board, reader.GetInt32(0), reader.GetInt64(1), IsoTime.Read(reader.GetString(2)));
        });
    }

    /// <summary>Every cleared board, by board name; reading makes nothing (a store without the table has none).</summary>
    public IReadOnlyList<PuzzleBoardProgress> All() => db.Run<IReadOnlyList<PuzzleBoardProgress>>(() =>
    {
        if (!table.Exists())
        {
            return Array.Empty<PuzzleBoardProgress>();
        }

        using var query = db.Command("SELECT board, stars, best_time_ms, cleared_at FROM puzzle_progress ORDER BY board;");
        using var reader = query.ExecuteReader();
        var list = new List<PuzzleBoardProgress>();
        while (reader.Read())
        {
            // A damaged row (a value of the wrong kind, a time that is not one) is passed over:
            // that board reads as not cleared, and the others are kept.
            try
            {
                var row = new PuzzleBoardProgress(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2), IsoTime.Read(reader.GetString(3)));
                if (row.Stars >= 0 && row.BestTimeMs >= 0)
                {
                    list.Add(row);
                }
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
            }
        }

        return list;
    });
}
