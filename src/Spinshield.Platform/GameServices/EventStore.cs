namespace Spinshield.Platform.GameServices;

/// <summary>Event counts by identifier.</summary>
public sealed class EventStore
{
    private readonly ServicesDatabase db;

    internal EventStore(ServicesDatabase db) => this.db = db;

    /// <summary>Adds to the event's count (saturating at the largest count) and returns the new count.</summary>
    public long Increment(string id, long steps)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        return db.Run(() =>
        {
            // SQLite turns an overflowing integer sum into a float; saturate instead.
            using var upsert = db.Command(
                """
                INSERT INTO event_counts (id, count) VALUES ($id, $steps)
                ON CONFLICT (id) DO UPDATE SET count =
                    CASE WHEN count > 9223372036854775807 - $steps THEN 9223372036854775807 ELSE count + $steps END
                RETURNING count;
                """);
            upsert.Parameters.AddWithValue("$id", id);
            upsert.Parameters.AddWithValue("$steps", steps);
            return (long)upsert.ExecuteScalar()!;
        });
    }

    /// <summary>The event's count; 0 for an event never incremented.</summary>
    public long Count(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        return db.Run(() =>
        {
            using var query = db.Command("SELECT count FROM event_counts WHERE id = $id;");
            query.Parameters.AddWithValue("$id", id);
            return query.ExecuteScalar() is long count ? count : 0L;
        });
    }

    public IReadOnlyList<EventCount> All() => db.Run(() =>
    {
        using var query = db.Command("SELECT id, count FROM event_counts ORDER BY id;");
        using var reader = query.ExecuteReader();
        var list = new List<EventCount>();
        while (reader.Read())
        {
            list.Add(new EventCount(reader.GetString(0), reader.GetInt64(1)));
        }

        return list;
    });
}
