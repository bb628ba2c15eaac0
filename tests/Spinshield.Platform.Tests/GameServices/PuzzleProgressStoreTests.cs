/*
 * Records cleared boards through ServicesDatabase, reopens the store and checks what comes back.
 * One test follows how repeated clears merge; the other goes around the store with raw SQLite
 * connections to look at the schema and to spoil a row. Store and raw connection take turns on the
 * file, each closed before the next opens, in a directory that Dispose deletes.
 */
using Microsoft.Data.Sqlite;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>The puzzle boards cleared, kept beside the saved game: the better stars and the better time win, each on its own.</summary>
public sealed class PuzzleProgressStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("spinshield-puzzle-store-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_clear_keeps_the_most_stars_and_the_shortest_time_and_survives_reopening()
    {
        using (var db = ServicesDatabase.Open(dir))
        {
            Assert.Empty(db.PuzzleProgress.All());
            Assert.Equal((2, 90_000L), Pick(db.PuzzleProgress.Record("b1", 2, 90_000)));
            // More stars but slower: the stars rise from 2 to 3 and the time stays at 90,000.
            Assert.Equal((3, 90_000L), Pick(db.PuzzleProgress.Record("b1", 3, 120_000)));
            // Fewer stars but faster: the time drops to 60,000 and the stars stay at 3, a pair
            // that no single clear achieved.
            Assert.Equal((3, 60_000L), Pick(db.PuzzleProgress.Record("b1", 1, 60_000)));
            db.PuzzleProgress.Record("b2", 1, 5_000);
        }

        using var again = ServicesDatabase.Open(dir);
        var rows = again.PuzzleProgress.All();
        Assert.Equal(["b1", "b2"], rows.Select(r => r.Board));
        Assert.Equal((3, 60_000L), Pick(rows[0]));
    }

    [Fact]
    public void Reading_a_store_without_the_table_makes_nothing_and_a_damaged_row_is_passed_over()
    {
        using (var db = ServicesDatabase.Open(dir))
        {
            Assert.Empty(db.PuzzleProgress.All());
        }

        using (var raw = new SqliteConnection($"Data Source={Path.Combine(dir, ServicesDatabase.FileName)};Pooling=False"))
        {
            raw.Open();
            using var look = raw.CreateCommand();
            look.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'puzzle_progress';";
            // Neither opening nor reading has made the table; it is there only after the first
            // Record below.
            Assert.Equal(0L, (long)look.ExecuteScalar()!);
        }

        using (var db = ServicesDatabase.Open(dir))
        {
            db.PuzzleProgress.Record("good", 2, 1_000);
            db.PuzzleProgress.Record("bad", 2, 1_000);
        }

        using (var raw = new SqliteConnection($"Data Source={Path.Combine(dir, ServicesDatabase.FileName)};Pooling=False"))
        {
            raw.Open();
            using var spoil = raw.CreateCommand();
            // SQLite lets this text into the columns, so the row exists but its date and stars
            // cannot be read as such.
            spoil.CommandText = "UPDATE puzzle_progress SET cleared_at = 'yesterday', stars = 'many' WHERE board = 'bad';";
            spoil.ExecuteNonQuery();
        }

        using var reopened = ServicesDatabase.Open(dir);
        // The spoiled row is left out without an exception, and the good one beside it still comes
        // back.
        Assert.Equal(["good"], reopened.PuzzleProgress.All().Select(r => r.Board));
    }

    private static (int Stars, long Ms) Pick(PuzzleBoardProgress row) => (row.Stars, row.BestTimeMs);
}
