using Microsoft.Data.Sqlite;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>
/// The store keeps what the game shows and no more: each board its best scores and the count of
/// every post, the saved game its last versions, so the file stays within a fixed size however
/// many matches are played.
/// </summary>
public sealed class StoreSizeTests : IDisposable
{
    // In memory where the system offers it: thousands of commits, each one synced, would take minutes on a disk.
    private readonly TempDirectory dir = new(Directory.Exists("/dev/shm") ? "/dev/shm" : null);

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Many_thousand_matches_leave_each_board_its_best_scores_and_every_post_counted()
    {
        var random = new Random(24);
        var all = new Dictionary<string, List<long>> { ["twin"] = [], ["tris"] = [], ["quad"] = [] };
        using (var db = ServicesDatabase.Open(dir.Path))
        {
            for (var i = 0; i < 6000; i++)
            {
                var board = all.Keys.ElementAt(i % 3);
                var score = (long)random.Next(0, 400);
                all[board].Add(score);
                db.Leaderboards.Post(board, score);
            }

            foreach (var (board, scores) in all)
            {
                var best = scores.OrderDescending().Take(LeaderboardStore.KeptPerBoard).ToList();
                Assert.Equal(best.Take(10), db.Leaderboards.Top(board).Select(e => e.Score));
                Assert.Equal(best, db.Leaderboards.Top(board, 1000).Select(e => e.Score));
                Assert.Equal(scores.Max(), db.Leaderboards.Best(board));
            }

            Assert.Equal(
                all.Keys.Order(StringComparer.Ordinal).Select(b => new LeaderboardSummary(b, all[b].Max(), 2000)),
                db.Leaderboards.Boards());
        }

        Assert.Equal(3 * LeaderboardStore.KeptPerBoard, Rows("SELECT count(*) FROM leaderboard_scores;"));
    }

    [Fact]
    public void The_file_stays_under_its_bound_after_many_thousand_matches_and_saves()
    {
        using (var db = ServicesDatabase.Open(dir.Path))
        {
            // A match: its score, an event, an achievement step, and the record saved.
            var record = new byte[120];
            for (var i = 0; i < 5000; i++)
            {
                db.Leaderboards.Post(i % 3 == 0 ? "twin" : i % 3 == 1 ? "tris" : "quad", i % 997);
                db.Events.Increment("games", 1);
                db.Achievements.AddSteps("frenzy", 1, 5000);
                record[i % record.Length]++;
                db.SavedGames.Commit("savefile", record);
            }
        }

        var size = new FileInfo(dir.DatabasePath).Length;
        Assert.True(size < 128 * 1024, $"the store grew to {size} bytes");
        Assert.Equal(SavedGameStore.HistoryLimit, Rows("SELECT count(*) FROM saved_game_versions;"));
    }

    [Fact]
    public void A_store_from_before_the_post_count_keeps_its_scores_and_counts_them()
    {
        using (var db = ServicesDatabase.Open(dir.Path))
        {
            db.Leaderboards.Post("tris", 5);
        }

        // As the first version of the schema left it: the scores alone.
        Execute("DROP TABLE leaderboard_posts; INSERT INTO leaderboard_scores (board, score, posted_at) VALUES ('tris', 9, '2030-01-01T00:00:00.000Z'); PRAGMA user_version = 1;");
        using var again = ServicesDatabase.Open(dir.Path);
        Assert.Equal(new LeaderboardSummary("tris", 9, 2), Assert.Single(again.Leaderboards.Boards()));
        again.Leaderboards.Post("tris", 1);
        Assert.Equal(3, again.Leaderboards.Boards()[0].Posts);
    }

    private long Rows(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return (long)command.ExecuteScalar()!;
    }

    private void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
