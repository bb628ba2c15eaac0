/*
 * Checks that reads succeed while another connection is writing to the same database file. One
 * test holds a single exclusive transaction open for a moment; the other keeps a writer committing
 * in a loop on another thread. Both save a first version before the contention starts, because
 * OpenExisting and Read need something to find.
 */
using System.Text;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

/// <summary>A look at the store beside a connection that holds it for a moment waits instead of failing.</summary>
public sealed class BusyStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose()
    {
        // Pooled connections can keep the database file open after they are disposed, so the pools
        // are emptied before the directory is removed.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        dir.Dispose();
    }

    [Fact]
    public async Task A_read_waits_for_a_writer_s_exclusive_lock_and_gets_the_committed_bytes()
    {
        using (var db = ServicesDatabase.Open(dir.Path))
        {
            db.SavedGames.Commit("savefile", Encoding.UTF8.GetBytes("5,1"));
        }

        using var writer = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False");
        writer.Open();
        using (var begin = writer.CreateCommand())
        {
            // The transaction stays open after this command, so the new bytes are uncommitted and
            // the file stays locked until the COMMIT below.
            begin.CommandText = "BEGIN EXCLUSIVE; UPDATE saved_games SET data = CAST('5,2' AS BLOB);";
            begin.ExecuteNonQuery();
        }

        var release = Task.Run(async () =>
        {
            // Holds the lock for 400 ms while the reader opens. Reading "5,2" and not "5,1" shows
            // that the reader got the state after the commit.
            await Task.Delay(400);
            using var commit = writer.CreateCommand();
            commit.CommandText = "COMMIT;";
            commit.ExecuteNonQuery();
        });

        using (var reader = ServicesDatabase.OpenExisting(dir.Path))
        {
            Assert.Equal("5,2", Encoding.UTF8.GetString(reader!.SavedGames.Read("savefile")!.Data));
        }

        await release;
    }

    [Fact]
    public async Task Looks_get_through_beside_a_writer_that_commits_without_pause()
    {
        using (var db = ServicesDatabase.Open(dir.Path))
        {
            db.SavedGames.Commit("savefile", Encoding.UTF8.GetBytes("5,0"));
        }

        using var stop = new CancellationTokenSource();
        var commits = 0;
        var writer = Task.Run(() =>
        {
            using var db = ServicesDatabase.Open(dir.Path);
            while (!stop.IsCancellationRequested)
            {
                // Counted before the commit, so the number can be one ahead of the finished
                // commits. Two more counts therefore prove that at least one whole commit happened
                // in between.
                var n = Interlocked.Increment(ref commits);
                db.SavedGames.Commit("savefile", Encoding.UTF8.GetBytes("5," + n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
        });

        try
        {
            // The writer is under way before the first look.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref commits) >= 5, 10_000), "the writer did not start");
            // At least four looks, and more until the writer is seen committing between them: on a
            // busy machine its thread may not be scheduled during the first few.
            var before = Volatile.Read(ref commits);
            var deadline = Environment.TickCount64 + 10_000;
            for (var i = 0; i < 4 || (Volatile.Read(ref commits) < before + 2 && Environment.TickCount64 < deadline); i++)
            {
                using var reader = ServicesDatabase.OpenExisting(dir.Path);
                Assert.StartsWith("5,", Encoding.UTF8.GetString(reader!.SavedGames.Read("savefile")!.Data), StringComparison.Ordinal);
                Assert.NotEmpty(reader.SavedGames.History("savefile"));
            }

            Assert.True(Volatile.Read(ref commits) >= before + 2, "the writer stood still while the store was looked at");
        }
        finally
        {
            // Runs even when an assertion fails. Awaiting the writer closes its database before
            // Dispose removes the directory, and passes on any exception from its thread.
            await stop.CancelAsync();
            await writer;
        }
    }
}
