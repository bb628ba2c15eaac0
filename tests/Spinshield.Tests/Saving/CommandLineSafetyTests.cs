/*
 * Runs the game's command line against a throwaway directory and checks the exit code, the error
 * text and what is left on disk. xUnit builds a new instance of the class for each test case, so a
 * case has its own TempDirectory and begins without a store. Tests that need a store call
 * MakeStore first, take a hash, a text or a version count as the baseline, run the commands and
 * then take the same reading again. The baseline has to come before the commands, or a change they
 * made would go unnoticed.
 */
using Spinshield.Tests.Harness;
using static Spinshield.Tests.Harness.CommandLineRun;

namespace Spinshield.Tests.Saving;

/// <summary>
/// The command line with bad arguments and dangerous paths: one line naming the argument and the
/// problem, exit 2; outputs onto the store refused with the store unchanged; save texts over 64 KiB
/// refused on import and on read; looking at a missing store creates nothing.
/// </summary>
public sealed class CommandLineSafetyTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A child of the temporary directory that nothing creates up front, so a test can tell from
    /// its absence that a command made no store.
    /// </summary>
    private string Data => Path.Combine(dir.Path, "data");

    /// <summary>A store with a new player's record, made by the real game.</summary>
    private string MakeStore()
    {
        // The empty body is enough: starting the game and disposing it leaves a stored text
        // behind, which the null-forgiving return below relies on.
        using (new GameHarness(SavingGame.On(Data)))
        {
        }

        return ServicesStore.StoredText(Data)!;
    }

    /// <summary>
    /// The table is static and is built without a test instance, so it cannot know the temporary
    /// path; {tmp} stands in for it in arguments and messages alike. The messages are fragments,
    /// several of which stop before the end of the printed line.
    /// </summary>
    public static TheoryData<string[], string> BadArguments() => new()
    {
        { ["save", "import", ""], "save import FILE: the file name is empty" },
        { ["save", "import", "  "], "save import FILE: the file name is empty" },
        { ["save", "import", "{tmp}/missing.txt"], "save import FILE \"{tmp}/missing.txt\": there is no such file." },
        { ["save", "import", "{tmp}"], "save import FILE \"{tmp}\": is a directory, not a file." },
        { ["save", "export", ""], "save export FILE: the file name is empty" },
        { ["save", "export", "{tmp}"], "save export FILE \"{tmp}\": is a directory, not a file." },
        { ["save", "export", "{tmp}/nowhere/out.txt"], "save export FILE \"{tmp}/nowhere/out.txt\": the directory {tmp}/nowhere does not exist." },
        { ["save", "restore", "7"], "save restore N 7: there are no saved versions to restore." },
        { ["save", "restore", "seven"], "Cannot parse argument 'seven' for command 'restore'" },
        { ["save", "import"], "Required argument missing for command: 'import'." },
        { ["--headless", "--script", ""], "--script: the file name is empty" },
        { ["--headless", "--script", "{tmp}/missing.txt"], "--script \"{tmp}/missing.txt\": there is no such file." },
        { ["--headless", "--log", ""], "--log: the file name is empty" },
        { ["--headless", "--log", "{tmp}/nowhere/game.log"], "--log \"{tmp}/nowhere/game.log\": the directory {tmp}/nowhere does not exist." },
        { ["--headless", "--log", "{tmp}"], "--log \"{tmp}\": is a directory, not a file." },
        { ["--headless", "--screenshot", ""], "--screenshot: the file name is empty" },
        { ["--headless", "--frames", "-1"], "--frames -1: must be 0 (until the end) or more." },
        { ["--headless", "--frames", "many"], "Cannot parse argument 'many' for option '--frames'" },
        { ["--headless", "--screen", "wide"], "--screen \"wide\": must be WIDTHxHEIGHT" },
        { ["--headless", "--fail", "reed"], "unknown step \"reed\"" },
        { ["--headless", "--fail", "commit@3..2"], "after .. comes the last call of commit that fails" },
        { ["--no-such-option"], "Unrecognized command or argument '--no-such-option'." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Each_bad_argument_is_one_line_naming_it_and_exits_2_changing_nothing(string[] args, string message)
    {
        var tmp = dir.Path;
        // The --data-dir option goes last so that the bad argument stays where the row put it, and
        // any store made by mistake would land in Data.
        var run = Run([.. args.Select(a => a.Replace("{tmp}", tmp, StringComparison.Ordinal)), "--data-dir", Data]);

        Assert.Equal(2, run.Code);
        // Dropping empty entries removes the piece after the final newline. Single then fails on
        // no output as well as on two lines.
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message.Replace("{tmp}", tmp, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.DoesNotContain("exception", line, StringComparison.OrdinalIgnoreCase);
        // Data did not exist when the case began, so this shows that the refusal came before any
        // store was created.
        Assert.False(Directory.Exists(Data), "a refused command must not make a store");
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_data_directory_is_refused_rather_than_taken_for_the_player_s_own(string blank)
    {
        // Covers a start of the game and two reading commands, since a blank directory must be
        // refused on both routes before a default can be chosen.
        foreach (var args in new[] { new[] { "--headless", "--frames", "3" }, new[] { "save", "show" }, new[] { "save", "history" } })
        {
            var run = Run([.. args, "--data-dir", blank]);
            Assert.Equal(2, run.Code);
            Assert.Equal("--data-dir: the directory name is empty; give a directory (leave the option out for the player's usual one).", run.Err.Trim());
        }
    }

    [Fact]
    public void A_data_directory_that_is_a_file_is_refused()
    {
        var file = Path.Combine(dir.Path, "plain.txt");
        File.WriteAllText(file, "not a directory");
        var run = Run("--headless", "--frames", "3", "--data-dir", file);
        Assert.Equal(2, run.Code);
        Assert.Equal($"--data-dir \"{file}\": is a file, not a directory.", run.Err.Trim());
        // The content is compared as well, because a refusal that had already overwritten the file
        // would still print the right line.
        Assert.Equal("not a directory", File.ReadAllText(file));
    }

    [Fact]
    public void Export_and_log_onto_the_store_or_its_journal_are_refused_and_the_store_is_unchanged()
    {
        MakeStore();
        // Taken once the game has been disposed, so later hashes differ only if a refused command
        // touched the store.
        var hash = StoreFiles.Hash(Data);
        var db = StoreFiles.DatabasePath(Data);
        var link = Path.Combine(dir.Path, "link-to-store");
        File.CreateSymbolicLink(link, db);
        var linkedDirectory = Path.Combine(dir.Path, "linked-data");
        Directory.CreateSymbolicLink(linkedDirectory, Data);
        // Seven spellings that must all be recognised: the database, its two side files by suffix,
        // a path through "..", a relative path, a link to the file and a path through a linked
        // directory. Comparing the argument's text with the store's path would miss the last four.
        var targets = new[]
        {
            db,
            db + "-journal",
            db + "-wal",
            Path.Combine(Data, "..", "data", "services.db"),
            Path.GetRelativePath(Environment.CurrentDirectory, db),
            link,
            Path.Combine(linkedDirectory, "services.db"),
        };

        foreach (var target in targets)
        {
            // With seven targets this makes 21 runs. A headless screenshot is normally refused
            // because nothing is drawn, yet the store message is expected here, so the check of
            // the target has to come before that one.
            foreach (var args in new[] { new[] { "save", "export", target }, new[] { "--headless", "--frames", "3", "--log", target }, new[] { "--headless", "--screenshot", target } })
            {
                var run = Run([.. args, "--data-dir", Data]);
                Assert.Equal(2, run.Code);
                Assert.Contains("is the game's services store (or its journal)", Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            }
        }

        Assert.Equal(hash, StoreFiles.Hash(Data));
        // The side file was itself a target, so its absence shows that the refused output was not
        // created beside the store.
        Assert.False(File.Exists(db + "-journal"));

        // Through the linked directory as --data-dir too.
        Assert.Equal(2, Run("save", "export", db, "--data-dir", linkedDirectory).Code);
        Assert.Equal(hash, StoreFiles.Hash(Data));
        // A last read through the real command confirms that the store is still usable, not just
        // unchanged.
        Assert.Equal(0, Run("save", "show", "--data-dir", Data).Code);
    }

    [Fact]
    public void Show_and_history_on_a_directory_without_a_store_say_so_and_create_nothing()
    {
        var show = Run("save", "show", "--data-dir", Data);
        // Having nothing stored is a valid answer for show and history, hence exit 0. Export below
        // exits 1, because it has no text to put in the file it was asked for.
        Assert.Equal(0, show.Code);
        Assert.Equal($"No saved game yet in {Data}: the next start there begins a new player.", show.Out.Trim());

        var history = Run("save", "history", "--data-dir", Data);
        Assert.Equal(0, history.Code);
        Assert.Equal("No saved versions yet.", history.Out.Trim());

        var export = Run("save", "export", Path.Combine(dir.Path, "out.txt"), "--data-dir", Data);
        Assert.Equal(1, export.Code);
        Assert.False(File.Exists(Path.Combine(dir.Path, "out.txt")));
        // Checked after all three commands, so it covers each of them.
        Assert.False(Directory.Exists(Data));
    }

    [Fact]
    public void Help_names_the_exit_codes()
    {
        var help = Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("Exit codes:", help.Out, StringComparison.Ordinal);
        Assert.Contains("0  success", help.Out, StringComparison.Ordinal);
        Assert.Contains("1  refused or failed: content the game cannot use", help.Out, StringComparison.Ordinal);
        Assert.Contains("2  a bad argument", help.Out, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows sit on either side of the limit: 65536 bytes is accepted and 65537 is
    /// refused. The last two, 66560 and 10485760 bytes, are well past it.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024, 0)]
    [InlineData((64 * 1024) + 1, 1)]
    [InlineData(65 * 1024, 1)]
    [InlineData(10 * 1024 * 1024, 1)]
    public void An_imported_save_text_over_64_KiB_is_refused_whole(int length, int code)
    {
        var text = MakeStore();
        var versions = ServicesStore.Versions(Data);

        // Fields past the layout's eight are ignored: the padding keeps the text decodable.
        var padded = text + "," + new string('9', length - text.Length - 1);
        var file = Path.Combine(dir.Path, "big.txt");
        // The file is exactly length bytes: the text, one comma and length - text.Length - 1
        // digits. WriteAllText uses UTF-8 without a byte order mark, in which each of these
        // characters takes one byte.
        File.WriteAllText(file, padded);
        var run = Run("save", "import", file, "--data-dir", Data);

        Assert.Equal(code, run.Code);
        if (code == 0)
        {
            // An accepted import adds one kept version; the checks after this block are for
            // refusals, so the case ends here.
            Assert.Equal(versions + 1, ServicesStore.Versions(Data));
            return;
        }

        Assert.Equal($"Refused: {file} is {length} bytes, more than the 65536 a save may hold; nothing was changed.", run.Err.Trim());
        Assert.Equal(versions, ServicesStore.Versions(Data));
        Assert.Equal(text, ServicesStore.StoredText(Data));
    }

    /// <summary>
    /// The rows hold a line feed, a carriage return with a line feed, the Unicode line separator
    /// U+2028, and a bell with a NUL. An error that quoted them raw could break or garble its line.
    /// </summary>
    [Theory]
    [InlineData("5,1\n2,0")]
    [InlineData("5,12,0,0.2\r\n|1.0")]
    [InlineData("5,\u2028,0")]
    [InlineData("5,\u0007\u0000,0")]
    public void A_refused_text_with_line_breaks_in_it_is_still_reported_on_one_line(string damaged)
    {
        var text = MakeStore();
        var file = Path.Combine(dir.Path, "damaged.txt");
        File.WriteAllText(file, damaged);
        var run = Run("save", "import", file, "--data-dir", Data);
        Assert.Equal(1, run.Code);
        Assert.Contains("does not decode", Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        Assert.Equal(text, ServicesStore.StoredText(Data));
    }

    [Fact]
    public void A_stored_save_text_over_64_KiB_is_refused_on_read_and_left_as_it_is()
    {
        var text = MakeStore();
        var big = text + "," + new string('9', (65 * 1024) - text.Length - 1);
        // Seeding puts the text into the store without going through import, which would refuse
        // it. The version count is taken afterwards, so whatever seeding does to it is already in
        // the baseline.
        ServicesStore.Seed(Data, big);
        var versions = ServicesStore.Versions(Data);

        using (var rig = new GameHarness(SavingGame.On(Data)))
        {
            Assert.Equal("Savefile corrupted", rig.LoadingText);
            // 65 * 1024 is 66560, the length big was padded to.
            Assert.Contains("Savefile corrupted: the save text is 66560 bytes, more than the 65536 a save may hold", rig.Log.Lines);
            // A "read " line on the console would mean that the oversized text had been handed on
            // to the game.
            Assert.DoesNotContain(rig.ConsoleLines, l => l.StartsWith("read ", StringComparison.Ordinal));
        }

        // The start-up error is counted (an event); the saved game is left exactly as it was.
        Assert.Equal(versions, ServicesStore.Versions(Data));
        Assert.Equal(big, ServicesStore.StoredText(Data));
        var show = Run("save", "show", "--data-dir", Data);
        Assert.Equal(1, show.Code);
        Assert.Equal("The saved text is 66560 bytes, more than the 65536 a save may hold; it is not shown.", show.Err.Trim());
        // Printing the stored text would take 66560 characters, so this bound shows that it did
        // not reach standard output either.
        Assert.True(show.Out.Length < 1000);
        // History reports the oversized text within its ordinary output, where show treats it as
        // an error.
        Assert.Contains("does not decode: it is 66560 bytes", Run("save", "history", "--data-dir", Data).Out, StringComparison.Ordinal);
    }
}
