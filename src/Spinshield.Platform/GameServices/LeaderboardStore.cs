namespace Spinshield.Platform.GameServices;

/// <summary>
/// Leaderboard scores, higher is better. Each board keeps its <see cref="KeptPerBoard"/> best
/// scores (the one local player's best among them) and a count of every post; the rest is trimmed
/// in the commit that posts, so the store stays the same size however long the game is played.
/// </summary>
public sealed class LeaderboardStore
{
    /// <summary>How many of a board's best scores are kept: more than any screen shows.</summary>
    public const int KeptPerBoard = 100;

    /// <summary>The schema step that counts posts apart from the kept scores (existing posts counted in).</summary>
    internal const string CountPostsStep = """
        CREATE TABLE leaderboard_posts (
            board TEXT PRIMARY KEY NOT NULL,
            posts INTEGER NOT NULL
        );
        INSERT INTO leaderboard_posts (board, posts) SELECT board, count(*) FROM leaderboard_scores GROUP BY board;
        """;

    private readonly ServicesDatabase db;

    internal LeaderboardStore(ServicesDatabase db) => this.db = db;

    /// <summary>Keeps the score; true when it is the board's new best.</summary>
    public bool Post(string board, long score)
    {
        ArgumentNullException.ThrowIfNull(board);
        return db.Run(() =>
        {
            using var transaction = db.BeginTransaction();
            long? best;
            using (var query = db.Command("SELECT max(score) FROM leaderboard_scores WHERE board = $board;", transaction))
            {
                query.Parameters.AddWithValue("$board", board);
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

            using (var count = db.Command(
                "INSERT INTO leaderboard_posts (board, posts) VALUES ($board, 1) ON CONFLICT (board) DO UPDATE SET posts = posts + 1;", transaction))
            {
                count.Parameters.AddWithValue("$board", board);
                count.ExecuteNonQuery();
            }

            // Only what a board can show stays: its best scores, earlier posts first among equals.
            using (var trim = db.Command(
                """
                DELETE FROM leaderboard_scores WHERE board = $board AND rowid NOT IN (
                    SELECT rowid FROM leaderboard_scores WHERE board = $board ORDER BY score DESC, rowid LIMIT $kept);
                """,
                transaction))
            {
                trim.Parameters.AddWithValue("$board", board);
                trim.Parameters.AddWithValue("$kept", KeptPerBoard);
                trim.ExecuteNonQuery();
            }

            transaction.Commit();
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

    /// <summary>Every board that has scores, by name, with its best and how many scores were ever posted to it.</summary>
    public IReadOnlyList<LeaderboardSummary> Boards() => db.Run(() =>
    {
        using var query = db.Command(
            """
            SELECT s.board, max(s.score), coalesce((SELECT p.posts FROM leaderboard_posts p WHERE p.board = s.board), count(*))
            FROM leaderboard_scores s GROUP BY s.board ORDER BY s.board;
            """);
        using var reader = query.ExecuteReader();
        var list = new List<LeaderboardSummary>();
        while (reader.Read())
        {
            list.Add(new LeaderboardSummary(reader.GetString(0), reader.GetInt64(1), reader.GetInt32(2)));
        }

        return list;
    });
}
