/*
 * Spoils a store file in a temporary directory in several ways and checks that opening it fails
 * with a ServicesStoreException that names the problem and leaves the bytes alone. MakeDamaged
 * writes each kind of damage, with Execute running raw SQL for the kinds that are still valid
 * SQLite files. The tests open the result directly through ServicesDatabase and also through a
 * ClientHarness, where the same failure has to come back as a status and a log line instead of an
 * exception. The other tests cover recovery by moving the file aside, and the file of zero bytes.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Spinshield.Platform.GameServices;

namespace Spinshield.Platform.Tests.GameServices;

public sealed class DamagedDatabaseTests
{
    /// <summary>
    /// Each row pairs a damage name with a fragment of the expected message. A new name also needs
    /// a case in MakeDamaged, whose default branch throws.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "text", "damaged or not a database" },
        { "header-then-garbage", "damaged or not a database" },
        { "foreign-database", "database of something else" },
        { "newer-schema", "newer version of the game" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_file_the_store_cannot_use_is_reported_and_left_untouched(string damage, string expected)
    {
        using var dir = new TempDirectory();
        MakeDamaged(dir.DatabasePath, damage);
        // Taken after the damage and before the first open, so a change made by any later open
        // shows up. The file count beside it catches a backup or journal left in the directory.
        var before = SHA256.HashData(File.ReadAllBytes(dir.DatabasePath));
        var filesBefore = Directory.GetFiles(dir.Path).Length;

        var e = Assert.Throws<ServicesStoreException>(() => ServicesDatabase.Open(dir.Path));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.Contains(dir.DatabasePath, e.Message, StringComparison.Ordinal);

        // The harness is closed before the final hash, so a write made while closing would be
        // caught as well.
        using (var h = new ClientHarness(directory: dir.Path))
        {
            h.SignIn();
            var (status, game) = h.Open();
            Assert.Equal(RequestStatus.InternalError, status);
            Assert.Null(game);
            Assert.Contains(h.Log.Lines, l => l.Contains(expected, StringComparison.Ordinal));

            // The calls that take no completion report in the log too, and nothing throws.
            h.Client.IncrementEvent("event_savefile_error", 1);
            h.Client.ReportLeaderboardScore(10, "board");
            h.Step();
            Assert.Empty(h.Client.GetAchievements());
            Assert.Empty(h.Client.GetLeaderboard("board"));
        }

        Assert.Equal(before, SHA256.HashData(File.ReadAllBytes(dir.DatabasePath)));
        Assert.Equal(filesBefore, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void Once_the_damaged_file_is_moved_aside_the_next_open_works()
    {
        using var dir = new TempDirectory();
        MakeDamaged(dir.DatabasePath, "text");
        using var h = new ClientHarness(directory: dir.Path);
        h.SignIn();
        Assert.Equal(RequestStatus.InternalError, h.Open().Status);

        // The same signed-in harness opens again, so an earlier failure must not be remembered for
        // the session.
        File.Move(dir.DatabasePath, dir.DatabasePath + ".broken");
        Assert.Equal(RequestStatus.Success, h.Open().Status);
    }

    [Fact]
    public void An_empty_file_is_not_taken_for_a_new_player_and_is_kept()
    {
        // A store cut to nothing (a full disk, a bad copy) would otherwise start the player afresh.
        using var dir = new TempDirectory();
        // SQLite itself accepts a zero-byte file as a valid empty database, so the refusal has to
        // come from a check of the store's own.
        File.WriteAllBytes(dir.DatabasePath, Array.Empty<byte>());
        var e = Assert.Throws<ServicesStoreException>(() => ServicesDatabase.Open(dir.Path));
        Assert.Contains("is empty (0 bytes), so it cannot be read; it is not taken for a new player", e.Message, StringComparison.Ordinal);
        Assert.Throws<ServicesStoreException>(() => ServicesDatabase.OpenExisting(dir.Path));
        // Still zero bytes: neither way of opening wrote a schema into it.
        Assert.Empty(File.ReadAllBytes(dir.DatabasePath));
    }

    private static void MakeDamaged(string path, string damage)
    {
        switch (damage)
        {
            case "text":
                File.WriteAllText(path, "coins=40\nthis is the player's note, not a database\n");
                break;
            case "header-then-garbage":
                // A real services file whose pages were overwritten after the header.
                using (var db = ServicesDatabase.Open(Path.GetDirectoryName(path)!))
                {
                    db.SavedGames.Commit("savefile", new byte[3000]);
                }

                var bytes = File.ReadAllBytes(path);
                // The first 100 bytes are SQLite's file header and stay valid, so the file passes
                // for a database until its pages are read. The fixed seed gives the same garbage
                // on each run.
                new Random(7).NextBytes(bytes.AsSpan(100));
                File.WriteAllBytes(path, bytes);
                break;
            case "foreign-database":
                Execute(path, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me');");
                break;
            case "newer-schema":
                // The table has a name the store uses itself, so it is the version, far above the
                // 2 the store writes, that gives the file away.
                Execute(path, "CREATE TABLE saved_games (name TEXT); PRAGMA user_version = 99;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    private static void Execute(string path, string sql)
    {
        // Without pooling the file is released on dispose; a pooled connection could keep it open
        // while the test reads or deletes it.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
