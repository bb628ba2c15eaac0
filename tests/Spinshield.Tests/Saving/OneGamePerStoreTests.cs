/*
 * Each test takes hold of a fresh temporary data directory, through a running GameHarness or a
 * bare DataDirectoryLock, and then sets a rival on it. Rivals run through the command line's Run,
 * through GameSceneBuilder directly, or as child processes. The checks read the exit code, the
 * error lines and the state of the store. Where a test also shows that the directory becomes free,
 * the holder has to be disposed before that last run.
 */
using System.Diagnostics;
using System.Text;
using Spinshield.Data;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;
using Spinshield.SceneSetup;
using Spinshield.Tests.Harness;
using static Spinshield.Tests.Harness.CommandLineRun;

namespace Spinshield.Tests.Saving;

/// <summary>
/// One game at a time on a data directory: a second game (in this process or another) is refused
/// with exit 2, the save commands that change the store refuse while a game runs, and the ones
/// that only look may.
/// </summary>
public sealed class OneGamePerStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline, so Assert.Single on the
    /// result means exactly one message was printed.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_second_game_and_a_changing_save_command_are_refused_while_a_game_runs()
    {
        var importFile = Path.Combine(dir.Path, "import.txt");
        string text;
        using (var game = new GameHarness(SavingGame.On(dir.Path)))
        {
            text = ServicesStore.StoredText(dir.Path)!;
            // Swaps the second field, the coins, for 999. The search starts at index 2, past "5,",
            // so that coins of 0 are not taken for the field after them: "5,0,0,1" gives index 3
            // and becomes "5,999,0,1", while a search from 0 would leave one field too many.
            File.WriteAllText(importFile, "5,999" + text[text.IndexOf(",0,", 2, StringComparison.Ordinal)..]);
            // Taken before the refused commands and compared after them, so that a refusal which
            // still wrote something is caught.
            var versions = ServicesStore.Versions(dir.Path);
            var hash = StoreFiles.Hash(dir.Path);

            var second = Run("--headless", "--frames", "5", "--data-dir", dir.Path);
            Assert.Equal(2, second.Code);
            Assert.Equal($"A game is already running on the data directory {dir.Path}. Only one game at a time can use it.", Assert.Single(Lines(second.Err)));

            foreach (var args in new[] { new[] { "save", "import", importFile }, new[] { "save", "restore", "1" } })
            {
                var refused = Run([.. args, "--data-dir", dir.Path]);
                Assert.Equal(2, refused.Code);
                Assert.Contains("a game is running on it; close the game first (nothing was changed)", Assert.Single(Lines(refused.Err)), StringComparison.Ordinal);
            }

            Assert.Equal(hash, StoreFiles.Hash(dir.Path));
            Assert.Equal(versions, ServicesStore.Versions(dir.Path));

            // Looking is allowed beside the game.
            Assert.Equal(0, Run("save", "show", "--data-dir", dir.Path).Code);
            Assert.Equal(0, Run("save", "history", "--data-dir", dir.Path).Code);
            Assert.Equal(0, Run("save", "export", Path.Combine(dir.Path, "copy.txt"), "--data-dir", dir.Path).Code);
            Assert.Equal(text, File.ReadAllText(Path.Combine(dir.Path, "copy.txt")));

            // The running game's saves still land.
            game.Click("Music");
            // The last field of the record is the sound setting; the click turned it off.
            Assert.EndsWith(",0", ServicesStore.StoredText(dir.Path), StringComparison.Ordinal);
        }

        // Once the game has ended, the directory is free again.
        Assert.Equal(0, Run("save", "import", importFile, "--data-dir", dir.Path).Code);
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", dir.Path).Code);
        // Read after the five-frame game, so the imported coins have to survive a start as well as
        // the import.
        Assert.StartsWith("5,999,", ServicesStore.StoredText(dir.Path), StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_building_on_a_held_directory_stops_before_it_starts()
    {
        using var first = new GameHarness(SavingGame.On(dir.Path));
        var options = new GameOptions { Headless = true, Seed = 1, DataDirectory = dir.Path };
        using var log = new EngineLog(echo: false);
        var e = Assert.Throws<DataDirectoryInUseException>(() => GameSceneBuilder.Build(options, log, TestContent.Shipped));
        Assert.Equal(Path.GetFullPath(dir.Path), e.Directory);
    }

    [Fact]
    public void A_game_in_another_process_is_refused_while_this_one_holds_the_directory()
    {
        // Only the lock is taken, with no game behind it, so no database exists yet and the check
        // below can tell whether the refused process made one.
        using var held = DataDirectoryLock.TryAcquire(dir.Path);
        Assert.NotNull(held);
        var (code, error) = RunGameProcess("--headless", "--frames", "5", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("A game is already running on the data directory", error, StringComparison.Ordinal);
        Assert.False(File.Exists(StoreFiles.DatabasePath(dir.Path)));

        // Released by hand because the next process needs the directory; the using disposes it
        // once more at the end of the test.
        held!.Dispose();
        Assert.Equal(0, RunGameProcess("--headless", "--frames", "5", "--data-dir", dir.Path).Code);
    }

    [XvfbFact]
    public void A_window_game_is_refused_in_one_line_while_the_directory_is_held()
    {
        using var held = DataDirectoryLock.TryAcquire(dir.Path);
        Assert.NotNull(held);
        var game = typeof(GameCommandLine).Assembly.Location;
        // Any start value other than 2 lets the loop run at least once.
        var (code, error) = (0, string.Empty);

        // An X server under load now and then refuses the window's connection, which ends the run
        // another way: only the refusal's own exit code counts as the answer.
        for (var attempt = 0; attempt < 3 && code != 2; attempt++)
        {
            using var server = XServer.Start();
            (code, error) = StartUp.WindowTests.Run(server, Dotnet(), game, "--frames", "5", "--data-dir", dir.Path);
        }

        Assert.Equal(2, code);
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("INFO:", StringComparison.Ordinal) && !l.StartsWith("WARNING:", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, l => l.Contains("A game is already running on the data directory", StringComparison.Ordinal));
        // Stack trace lines begin this way, so the refusal must not surface as an unhandled
        // exception.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the game's assembly under the dotnet host as a separate process and returns its exit
    /// code with everything it wrote to standard error.
    /// </summary>
    private static (int Code, string Error) RunGameProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Dotnet()) { RedirectStandardError = true, RedirectStandardOutput = true, StandardErrorEncoding = Encoding.UTF8 };
        start.ArgumentList.Add(typeof(GameCommandLine).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        // Both pipes are drained at once: if standard error were left unread while standard output
        // is read to its end, a full pipe could block the child and neither side would go on.
        var error = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        var ended = process.WaitForExit(TimeSpan.FromMinutes(5));
        if (!ended)
        {
            // Killed before the assertion fails, so that no child stays behind holding the
            // directory.
            process.Kill(entireProcessTree: true);
        }

        Assert.True(ended, "the game did not end");
        return (process.ExitCode, error.Result);
    }

    /// <summary>
    /// Prefers the host running these tests, so the child gets the same runtime: "/usr/bin/dotnet"
    /// is returned as it is, while another executable or an unknown path falls back to "dotnet"
    /// from the search path.
    /// </summary>
    private static string Dotnet()
    {
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
