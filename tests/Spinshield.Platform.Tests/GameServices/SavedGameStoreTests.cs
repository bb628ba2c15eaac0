/*
 * Checks committing, history, restoring and open-or-create on a store opened afresh for each test,
 * in its own directory and on a clock that moves only when told to. The constructor opens the
 * database and the tests reach it through Store; some also use a raw SQLite connection to plant a
 * trigger or to read columns as they were written. Tests that look at the closed file dispose db
 * themselves and Dispose does so again, so disposing it twice has to stay harmless.
 */
using Microsoft.Data.Sqlite;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class SavedGameStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly FixedTime time = new();
    private readonly ServicesDatabase db;

    /// <summary>
    /// Opened here because a field initializer cannot refer to the other instance fields, dir and
    /// time.
    /// </summary>
    public SavedGameStoreTests() => db = ServicesDatabase.Open(dir.Path, time);

    private SavedGameStore Store => db.SavedGames;

    public void Dispose()
    {
        // The database is closed before its directory goes, since Windows refuses to delete an
        // open file.
        db.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void History_keeps_exactly_the_last_ten_versions_newest_first()
    {
        for (var i = 1; i <= 13; i++)
        {
            time.Now = time.Now.AddMinutes(1);
            // Version i holds i bytes and is saved a minute after the one before, so length and
            // time both identify a version.
            Assert.Equal(i, Store.Commit("savefile", new byte[i]).Version);
        }

        var history = Store.History("savefile");
        // Of 13 commits the last ten are versions 4 to 13, listed here from 13 down to 4.
        Assert.Equal(Enumerable.Range(4, 10).Reverse(), history.Select(v => v.Version));
        Assert.Equal(13, history[0].Length);
        Assert.Equal(time.Now, history[0].SavedAt);
        // The two sides of the limit: 3 is the newest version dropped and 4 the oldest one kept.
        Assert.Null(Store.ReadVersion("savefile", 3));
        Assert.Equal(new byte[4], Store.ReadVersion("savefile", 4));
    }

    [Fact]
    public void Histories_of_different_names_are_apart()
    {
        Store.Commit("a", new byte[] { 1 });
        Store.Commit("b", new byte[] { 2 });
        Store.Commit("b", new byte[] { 3 });
        Assert.Single(Store.History("a"));
        // Versions are numbered per name: b starts at 1 although a was committed before it.
        Assert.Equal(new[] { 2, 1 }, Store.History("b").Select(v => v.Version));
    }

    [Fact]
    public void Restore_commits_the_old_bytes_as_a_new_version()
    {
        Store.Commit("savefile", "first"u8.ToArray());
        Store.Commit("savefile", "second"u8.ToArray());

        var restored = Store.Restore("savefile", 1);

        // A restore adds version 3 with the bytes of version 1 and removes nothing, so version 2
        // can still be brought back.
        Assert.Equal(3, restored.Version);
        Assert.Equal("first"u8.ToArray(), Store.Read("savefile")!.Data);
        Assert.Equal(new[] { 3, 2, 1 }, Store.History("savefile").Select(v => v.Version));
        Assert.Equal("second"u8.ToArray(), Store.ReadVersion("savefile", 2));
    }

    [Fact]
    public void Restoring_a_version_not_kept_is_refused_and_changes_nothing()
    {
        Store.Commit("savefile", "only"u8.ToArray());
        var e = Assert.Throws<ServicesStoreException>(() => Store.Restore("savefile", 7));
        Assert.Contains("no version 7; the kept versions are 1 to 1", e.Message, StringComparison.Ordinal);
        Assert.Single(Store.History("savefile"));

        Assert.Throws<ServicesStoreException>(() => Store.Restore("missing", 1));
    }

    [Fact]
    public void A_commit_whose_version_cannot_be_kept_changes_nothing()
    {
        Store.Commit("savefile", "before"u8.ToArray());
        using (var raw = new SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            // The trigger fails only the insert into the versions table. A current save written on
            // its own, outside a shared transaction, would then already hold the new bytes.
            command.CommandText = "CREATE TRIGGER refuse BEFORE INSERT ON saved_game_versions BEGIN SELECT RAISE(ABORT, 'disk full'); END;";
            command.ExecuteNonQuery();
        }

        var e = Assert.Throws<ServicesStoreException>(() => Store.Commit("savefile", "after"u8.ToArray()));
        Assert.Contains("disk full", e.Message, StringComparison.Ordinal);
        Assert.Equal("before"u8.ToArray(), Store.Read("savefile")!.Data);
        Assert.Single(Store.History("savefile"));
    }

    [Fact]
    public void An_empty_commit_stores_zero_bytes_not_nothing()
    {
        Store.Commit("savefile", "x"u8.ToArray());
        Store.Commit("savefile", Array.Empty<byte>());
        Assert.Empty(Store.Read("savefile")!.Data);
        // ReadVersion gives null for a version not kept, so an empty save must come back as an
        // empty array to be told apart.
        Assert.Empty(Store.ReadVersion("savefile", 2)!);
    }

    [Fact]
    public void A_missing_saved_game_reads_as_absent_and_open_creates_it_once()
    {
        Assert.Null(Store.Read("savefile"));
        var created = Store.OpenOrCreate("savefile");
        Store.Commit("savefile", new byte[] { 5 });
        var again = Store.OpenOrCreate("savefile");
        Assert.Empty(created.Data);
        // The second call returns the committed byte: an existing save is not reset to empty.
        Assert.Equal(new byte[] { 5 }, again.Data);
    }

    [Fact]
    public void The_file_carries_its_schema_version_and_iso_utc_times()
    {
        Store.Commit("savefile", new byte[] { 1 });
        db.Dispose();

        using var raw = new SqliteConnection($"Data Source={dir.DatabasePath};Pooling=False");
        raw.Open();
        using var command = raw.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        Assert.Equal(2L, command.ExecuteScalar());
        command.CommandText = "SELECT saved_at FROM saved_games;";
        // The starting moment of FixedTime, with its milliseconds and a Z for UTC.
        Assert.Equal("2030-05-06T07:08:09.123Z", command.ExecuteScalar());
    }

    [Fact]
    public void Opening_an_up_to_date_file_again_keeps_its_content()
    {
        Store.Commit("savefile", new byte[] { 9 });
        db.Dispose();
        using var reopened = ServicesDatabase.Open(dir.Path);
        Assert.Equal(new byte[] { 9 }, reopened.SavedGames.Read("savefile")!.Data);
    }
}
