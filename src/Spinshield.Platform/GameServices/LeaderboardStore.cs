/*
 * Keeps leaderboard scores as rows of one database table, a row per post, and works out bests and
 * rankings by query instead of storing them. Each public method passes its SQL to the shared
 * ServicesDatabase through Run. LocalGameServicesClient posts scores from its completion queue and
 * reads Boards and Top for its screens.
 */
namespace Spinshield.Platform.GameServices;

/// <summary>Leaderboard scores: every post is kept; higher is better.</summary>
public sealed class LeaderboardStore
{
    private readonly ServicesDatabase db;

    internal LeaderboardStore(ServicesDatabase db) => this.db = db;

    /// <summary>Keeps the score; true when it is the board's new best.</summary>
    public bool Post(string board, long score)
    {
        ArgumentNullException.ThrowIfNull(board);
        return db.Run(() =>
        {
            // The old best and the new row belong to one transaction; an exception before Commit
            // disposes it, which rolls the insert back.
            using var transaction = db.BeginTransaction();
            long? best;
            using (var query = db.Command("SELECT max(score) FROM leaderboard_scores WHERE board = $board;", transaction))
            {
                query.Parameters.AddWithValue("$board", board);
                // With no rows, max gives a database null, which is not a long, so best stays
                // null.
                best = query.ExecuteScalar() is long b ? b : null;
            }

            using (var insert = db.Command(
                "INSERT INTO leaderboard_scores (board, score, posted_at) VALUES ($board, $score, $at);", transaction))
            {
                insert.Parameters.AddWithValue("$board", board);
                insert.Parameters.AddWithValue("$score", score);
                insert.Parameters.AddWithValue("$at", db.Now());
                insert.ExecuteNonQuery();
            }

            transaction.Commit();
            // Compares with the best read before the insert: after 500, another 500 gives false
            // and 501 true. A board's first post gives true, even for a negative score.
            return best is not { } previous || score > previous;
        });
    }

    /// <summary>The best score posted to the board, or null when none was.</summary>
    public long? Best(string board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return db.Run(() =>
        {
            using var query = db.Command("SELECT max(score) FROM leaderboard_scores WHERE board = $board;");
            query.Parameters.AddWithValue("$board", board);
            // Null keeps an empty board distinct from one whose best is 0.
            return query.ExecuteScalar() is long best ? best : (long?)null;
        });
    }

    /// <summary>The board's highest scores, best first; of equal scores the earlier post comes first.</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string board, int limit = 10)
    {
        ArgumentNullException.ThrowIfNull(board);
        // SQLite takes a negative LIMIT as no limit, so it is refused here; 0 gives an empty list.
        ArgumentOutOfRangeException.ThrowIfNegative(limit);
        return db.Run(() =>
        {
            using var query = db.Command(
                "SELECT score, posted_at FROM leaderboard_scores WHERE board = $board ORDER BY score DESC, rowid LIMIT $limit;");
            query.Parameters.AddWithValue("$board", board);
            query.Parameters.AddWithValue("$limit", limit);
            using var reader = query.ExecuteReader();
            var list = new List<LeaderboardEntry>();
            while (reader.Read())
            {
                list.Add(new LeaderboardEntry(reader.GetInt64(0), IsoTime.Read(reader.GetString(1))));
            }

            return list;
        });
    }

    /// <summary>Every board that has scores, by name.</summary>
    public IReadOnlyList<LeaderboardSummary> Boards() => db.Run(() =>
    {
        // Grouping yields no row for a board without posts; GetLeaderboards in the client adds
        // declared ones with zeros.
        using var query = db.Command("SELECT board, max(score), count(*) FROM leaderboard_scores GROUP BY board ORDER BY board;");
        using var reader = query.ExecuteReader();
        var list = new List<LeaderboardSummary>();
        while (reader.Read())
        {
            list.Add(new LeaderboardSummary(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2)));
        }

        return list;
    });
}
