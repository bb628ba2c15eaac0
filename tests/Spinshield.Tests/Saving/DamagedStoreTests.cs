/*
 * Tests here follow one path: Damage lets the real game write a store, alters it with raw SQL or
 * empties the file, and returns the snapshot that Saved takes. The test then starts the game or
 * runs save commands and, where the store must be kept, compares a second snapshot with the first.
 * Table feeds the same damages to the game test and the command test, so both must report the same
 * message. A snapshot holds the saved game and its kept versions but not the whole file, because a
 * start of the game may record an event elsewhere in it.
 */
using Microsoft.Data.Sqlite;
using Spinshield.Tests.Harness;
using static Spinshield.Tests.Harness.CommandLineRun;

namespace Spinshield.Tests.Saving;

/// <summary>
/// A store that SQLite finds sound but whose rows do not read as the game wrote them, an empty
/// store file, and a data directory that cannot be looked into: the game shows the loading
/// screen's error and keeps the file; every save command says so on one line with exit 1 and
/// changes nothing; none of it is taken for a new player.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private string Data => Path.Combine(dir.Path, "data");

    /// <summary>A returning player's store, then the damage.</summary>
    private string Damage(string damage)
    {
        // The game has to be disposed before the SQL below runs, so that the damage goes into a
        // finished store and is not written over by a running game.
        using (var game = new GameHarness(SavingGame.On(Data)))
        {
            game.Click("Music");
        }

        var db = StoreFiles.DatabasePath(Data);
        // A name without a case, such as "none", leaves the store undamaged; the
        // unreadable-directory test uses that to get a sound one.
        switch (damage)
        {
            case "saved_at not a time":
                Execute(db, "UPDATE saved_games SET saved_at = 'the day after tomorrow';");
                break;
            case "version at the integer limit":
                // Renumbers the newest version to the largest 32-bit signed integer, so adding one
                // for the next version has no room.
                Execute(db, "UPDATE saved_game_versions SET version = 2147483647 WHERE version = (SELECT max(version) FROM saved_game_versions);");
                break;
            case "version past the integer limit":
                // Too large for a 32-bit integer, so the number itself cannot be read as one,
                // whereas the case above can be read but not followed.
                Execute(db, "UPDATE saved_game_versions SET version = 9000000000 WHERE version = (SELECT max(version) FROM saved_game_versions);");
                break;
            case "a kept version's time not a time":
                // There is no WHERE clause, so all kept versions get this two-byte blob as their
                // time, while the saved game's own row stays intact.
                Execute(db, "UPDATE saved_game_versions SET saved_at = x'00ff';");
                break;
            case "a blob of 8 MiB":
                // 8388608 is 8 * 1024 * 1024, twice the 4194304 bytes the game reads a saved game
                // with.
                Execute(db, "UPDATE saved_games SET data = zeroblob(8388608);");
                break;
            case "zero bytes":
                // SQLite opens a file of zero bytes as a new database without tables, so the game
                // has to notice the size itself or it would see a fresh store.
                File.WriteAllBytes(db, []);
                break;
        }

        return Saved();
    }

    /// <summary>The saved game as the store holds it (its row and its kept versions), or the file's bytes when it is no database.</summary>
    private string Saved()
    {
        var db = StoreFiles.DatabasePath(Data);
        // Checked before connecting: SQLite would open the empty file, and the query would then
        // fail on the missing tables.
        if (new FileInfo(db).Length == 0)
        {
            return "empty";
        }

        // Read-only, so taking a snapshot cannot alter what it measures. Without pooling the file
        // is closed on disposal and not held open for the next command.
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // The hex form lets text, blobs and bytes that are not valid text be compared in the same
        // way. Each statement folds its rows into one string, such as version/data/time joined by
        // semicolons, so the snapshot has one part for each table.
        command.CommandText = "SELECT group_concat(hex(data) || '/' || hex(saved_at), ';') FROM saved_games; SELECT group_concat(version || '/' || hex(data) || '/' || hex(saved_at), ';') FROM saved_game_versions;";
        using var reader = command.ExecuteReader();
        var parts = new List<string>();
        // The reader already stands on the first result set, so the body has to run before
        // NextResult moves to the second.
        do
        {
            while (reader.Read())
            {
                // group_concat over no rows still returns one row, holding NULL; it becomes an
                // empty part so that the two tables keep their places.
                parts.Add(reader.IsDBNull(0) ? string.Empty : reader.GetString(0));
            }
        }
        while (reader.NextResult());
        return string.Join('|', parts);
    }

    private static void Execute(string path, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public static TheoryData<string, string, string> Table()
    {
        var table = new TheoryData<string, string, string>();
        // The third value is the loading screen's text: damaged rows count as a corrupted save,
        // while a file of zero bytes counts as one that cannot be opened.
        foreach (var (damage, message, loading) in new[]
        {
            ("saved_at not a time", "holds a damaged row (the stored time \"the day after tomorrow\" is not a time)", "Savefile corrupted"),
            ("version at the integer limit", "holds a damaged row (the newest kept version is numbered 2147483647, which leaves no number for the next one)", "Savefile corrupted"),
            ("version past the integer limit", "holds a damaged row (", "Savefile corrupted"),
            ("zero bytes", "is empty (0 bytes), so it cannot be read; it is not taken for a new player", "Cannot open savefile"),
        })
        {
            table.Add(damage, message, loading);
        }

        return table;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_game_shows_the_loading_screen_s_error_and_keeps_the_store(string damage, string message, string loading)
    {
        var hash = Damage(damage);
        using (var game = new GameHarness(SavingGame.On(Data)))
        {
            Assert.Equal(loading, game.LoadingText);
            Assert.Contains(game.Log.Lines, l => l.Contains(message, StringComparison.Ordinal));
            // The console must not show a missing save being read, which is how the damage could
            // pass for a new player.
            Assert.DoesNotContain(game.ConsoleLines, l => l == "read null");
        }

        // The start-up error is counted (an event); the saved game itself is kept exactly.
        Assert.Equal(hash, Saved());
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_save_command_that_reads_the_damage_says_so_on_one_line_with_exit_1(string damage, string message, string loading)
    {
        // The theory must accept all three columns of the shared table; the loading text has no
        // meaning for a command, so it is discarded.
        _ = loading;
        var hash = Damage(damage);
        var export = Path.Combine(dir.Path, "out.txt");
        var commands = new List<string[]> { new[] { "save", "show" }, new[] { "save", "history" }, new[] { "save", "export", export } };
        if (damage != "saved_at not a time")
        {
            // The row's own time is what import and restore write afresh: they mend that damage (below).
            var import = Path.Combine(dir.Path, "import.txt");
            // A text with all eight fields, so a failed import comes from the store's damage and
            // not from the text.
            File.WriteAllText(import, "5,10,0,0.2,0,0,0,1");
            commands.Add(new[] { "save", "import", import });
            commands.Add(new[] { "save", "restore", "1" });
        }

        foreach (var args in commands)
        {
            var run = Run([.. args, "--data-dir", Data]);
            // The message names the command and prints its error, because a bare failure inside
            // the loop would not tell which one went wrong.
            Assert.True(run.Code == 1, $"{string.Join(' ', args)}: exit {run.Code}: {run.Err}");
            var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(message, line, StringComparison.Ordinal);
            Assert.DoesNotContain("No saved game yet", run.Out, StringComparison.Ordinal);
        }

        // Export runs in every case, and a failed one must not leave a file that could be mistaken
        // for a saved game.
        Assert.False(File.Exists(export));
        Assert.Equal(hash, Saved());
    }

    [Fact]
    public void A_damaged_time_on_the_saved_game_is_mended_by_restoring_a_kept_version()
    {
        Damage("saved_at not a time");
        // Shows that the damage takes effect first; without this, the later exit 0 would prove
        // nothing about the restore.
        Assert.Equal(1, Run("save", "show", "--data-dir", Data).Code);
        var restore = Run("save", "restore", "1", "--data-dir", Data);
        Assert.Equal(0, restore.Code);
        Assert.Equal(0, Run("save", "show", "--data-dir", Data).Code);
        using var game = new GameHarness(SavingGame.On(Data));
        // The command's success is not enough: the game itself must get past the loading screen
        // with the restored row.
        Assert.False(game.LoadingButtonsShown);
        Assert.True(game.CanClick("Music"), "the main menu is shown");
    }

    [Fact]
    public void A_huge_saved_blob_is_measured_in_the_database_and_refused_without_being_read()
    {
        var hash = Damage("a blob of 8 MiB");
        using (var game = new GameHarness(SavingGame.On(Data)))
        {
            Assert.Equal("Savefile corrupted", game.LoadingText);
            Assert.Contains(game.Log.Lines, l => l.Contains("holds 8388608 bytes, more than the 4194304 a saved game is read with", StringComparison.Ordinal));
        }

        // Commands apply the lower limit of 65536 bytes, while the game's log above names the
        // 4194304 limit. Both state the full size of 8388608, although that is more than either
        // would read.
        foreach (var (args, line) in new[]
        {
            (new[] { "save", "show" }, "The saved text is 8388608 bytes, more than the 65536 a save may hold; it is not shown."),
            (new[] { "save", "export", Path.Combine(dir.Path, "out.bin") }, "The saved text is 8388608 bytes, more than the 65536 a save may hold; it is not exported."),
        })
        {
            var run = Run([.. args, "--data-dir", Data]);
            Assert.Equal(1, run.Code);
            Assert.Equal(line, run.Err.Trim());
        }

        Assert.Equal(hash, Saved());
    }

    [Fact]
    public void A_kept_version_with_a_damaged_time_stops_history_on_one_line()
    {
        // History reads the time of the kept versions, so the damage stops it even though the
        // saved game's row is sound.
        Damage("a kept version's time not a time");
        var history = Run("save", "history", "--data-dir", Data);
        Assert.Equal(1, history.Code);
        Assert.Contains("holds a damaged row", Assert.Single(history.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_directory_that_cannot_be_looked_into_is_not_an_empty_one()
    {
        // A path through a plain file cannot be looked into by anyone, root included.
        var file = Path.Combine(dir.Path, "plain");
        File.WriteAllText(file, "not a directory");
        var inside = Path.Combine(file, "data");
        foreach (var args in new[] { new[] { "save", "show" }, ["save", "history"], ["save", "export", Path.Combine(dir.Path, "out.txt")] })
        {
            var run = Run([.. args, "--data-dir", inside]);
            Assert.Equal(1, run.Code);
            // 20 is the Unix error for a path component that is not a directory, which is distinct
            // from a path that does not exist.
            Assert.Equal($"Cannot read the data directory {inside} (error 20: Not a directory); nothing there was changed.", run.Err.Trim());
            Assert.DoesNotContain("No saved game yet", run.Out, StringComparison.Ordinal);
        }

        // The game cannot make its store there: its own line, exit 1.
        var game = Run("--headless", "--frames", "3", "--data-dir", inside);
        // A start of the game tries to create the directory where the save commands only look into
        // it, so it fails with a different line.
        Assert.Equal(1, game.Code);
        Assert.Contains("Cannot create the data directory", Assert.Single(game.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_data_directory_the_player_may_not_read_is_said_to_be_unreadable()
    {
        Damage("none");
        // Without any permission bits an ordinary user can no longer list the directory, whereas
        // root still can.
        File.SetUnixFileMode(Data, UnixFileMode.None);
        try
        {
            // If the listing works, the user is not bound by the mode and the test would prove
            // nothing, so it is skipped. The access error caught below is the outcome the test
            // needs.
            Skip.If(Directory.GetFiles(Data).Length > 0, "this user reads every directory whatever its mode (root)");
        }
        catch (UnauthorizedAccessException)
        {
        }

        try
        {
            var show = Run("save", "show", "--data-dir", Data);
            Assert.Equal(1, show.Code);
            Assert.StartsWith($"Cannot read the data directory {Data} (error 13", show.Err.Trim(), StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails, because a directory without permissions could not
            // be listed or emptied during clean-up.
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
