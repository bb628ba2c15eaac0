using System.Diagnostics;
using Spinshield.Platform.GameServices;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Release;
using static Spinshield.Tests.Harness.CommandLineRun;

namespace Spinshield.Tests.Saving;

/// <summary>
/// Nothing the game or its commands write lands on the services store: every output (--log,
/// --screenshot, a script's screenshot line, save export, settings.json) aimed at a hard link or
/// a symbolic link of the store, of its journals or of the lock file is refused with exit 2 and
/// the store unchanged, also while a game runs on it; and a second game refused on a held store
/// opens none of its outputs, so the first game's store and log stay as they are.
/// </summary>
public sealed class OutputsNeverOnTheStoreTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private string Data => Path.Combine(dir.Path, "data");

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private void MakeStore()
    {
        using (new GameHarness(SavingGame.On(Data)))
        {
        }
    }

    /// <summary>
    /// Links onto the store's files: a hard link and a symbolic link of the database, of a journal
    /// and of the lock file (made here, as a system without directory locks keeps it), and a
    /// symbolic link to the write-ahead log, which is not there yet.
    /// </summary>
    private List<string> LinksOntoTheStore()
    {
        var db = StoreFiles.DatabasePath(Data);
        File.WriteAllBytes(db + "-journal", []);
        File.WriteAllBytes(Path.Combine(Data, DataDirectoryLock.LockFileName), []);
        var links = new List<string>();
        foreach (var (target, name) in new[] { (db, "db"), (db + "-journal", "journal"), (Path.Combine(Data, DataDirectoryLock.LockFileName), "lock") })
        {
            var hard = Path.Combine(dir.Path, "hard-" + name);
            HardLink(target, hard);
            var soft = Path.Combine(dir.Path, "soft-" + name);
            File.CreateSymbolicLink(soft, target);
            links.Add(hard);
            links.Add(soft);
        }

        var wal = Path.Combine(dir.Path, "soft-wal");
        File.CreateSymbolicLink(wal, db + "-wal");
        links.Add(wal);
        return links;
    }

    private static string ScriptShooting(string directory, string target)
    {
        var script = Path.Combine(directory, "shoot-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, $"# a picture along the way\n3 screenshot {target}\n");
        return script;
    }

    /// <summary>Every way of writing a file, aimed at <paramref name="target"/>.</summary>
    private IEnumerable<string[]> OutputsOnto(string target)
    {
        yield return ["--headless", "--frames", "3", "--log", target];
        yield return ["--frames", "3", "--screenshot", target];
        yield return ["--headless", "--script", ScriptShooting(dir.Path, target)];
        yield return ["save", "export", target];
        yield return ["replay", "export", "1", target];
    }

    private Dictionary<string, string> Contents() =>
        Directory.GetFiles(Data).ToDictionary(f => Path.GetFileName(f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    [Fact]
    public void Each_output_onto_a_link_of_the_store_its_journal_or_its_lock_is_refused_and_changes_nothing()
    {
        MakeStore();
        var links = LinksOntoTheStore();
        var before = Contents();
        foreach (var link in links)
        {
            foreach (var args in OutputsOnto(link))
            {
                var run = Run([.. args, "--data-dir", Data]);
                Assert.True(run.Code == 2, $"{string.Join(' ', args)}: exit {run.Code}, {run.Err}");
                var line = Assert.Single(Lines(run.Err));
                Assert.Contains("is the game's services store (or its journal)", line, StringComparison.Ordinal);
                Assert.Contains(link, line, StringComparison.Ordinal);
            }
        }

        Assert.Equal(before, Contents());
        Assert.False(File.Exists(StoreFiles.DatabasePath(Data) + "-wal"));
        Assert.Equal(0, Run("save", "show", "--data-dir", Data).Code);
    }

    [Fact]
    public void While_a_game_runs_on_the_store_every_output_onto_it_is_refused_and_the_game_saves_on()
    {
        MakeStore();
        var links = LinksOntoTheStore();
        using var game = new GameHarness(SavingGame.On(Data));
        var before = StoreFiles.Hash(Data);

        // The game's commits replace the journal, so a hard link of the old one is just a file by now.
        foreach (var link in links.Where(l => !l.EndsWith("hard-journal", StringComparison.Ordinal)))
        {
            foreach (var args in OutputsOnto(link))
            {
                var run = Run([.. args, "--data-dir", Data]);
                Assert.True(run.Code == 2, $"{string.Join(' ', args)}: exit {run.Code}, {run.Err}");
                Assert.Single(Lines(run.Err));
            }
        }

        Assert.Equal(before, StoreFiles.Hash(Data));
        game.Click("Music");
        Assert.EndsWith(",0", ServicesStore.StoredText(Data), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_game_process_refuses_outputs_onto_the_store_of_another_running_game_process()
    {
        MakeStore();
        var links = LinksOntoTheStore();

        // The first game runs in its own process far longer than the checks take, even on a loaded machine; it is killed at the end.
        var first = Path.Combine(dir.Path, "first.log");
        using var running = StartGame("--headless", "--frames", "100000000", "--data-dir", Data, "--log", first, "--fail", "signin");
        try
        {
            await WaitFor(() => File.Exists(first) && new FileInfo(first).Length > 0);
            var hash = StoreFiles.Hash(Data);
            foreach (var link in new[] { links[0], links[1] })
            {
                foreach (var args in OutputsOnto(link))
                {
                    var run = await GameProcess.Game(null, [.. args, "--data-dir", Data]);
                    Assert.Equal(2, run.Code);
                    Assert.Contains("is the game's services store", run.Err, StringComparison.Ordinal);
                    Assert.DoesNotContain("   at ", run.Err, StringComparison.Ordinal);
                }
            }

            Assert.Equal(hash, StoreFiles.Hash(Data));
            Assert.False(running.HasExited, "the first game ended early");
        }
        finally
        {
            running.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public async Task A_second_game_refused_on_a_held_store_leaves_the_first_game_s_store_and_log_untouched()
    {
        MakeStore();
        var log = Path.Combine(dir.Path, "game.log");
        using var running = StartGame("--headless", "--frames", "100000000", "--data-dir", Data, "--log", log, "--fail", "signin");
        try
        {
            await WaitFor(() => File.Exists(log) && new FileInfo(log).Length > 0);
            var storeBefore = StoreFiles.Hash(Data);
            var logBefore = File.ReadAllBytes(log);

            // The second game names the same log.
            var second = await GameProcess.Game(null, "--headless", "--frames", "5", "--data-dir", Data, "--log", log);
            Assert.Equal(2, second.Code);
            Assert.Contains("A game is already running on the data directory", Assert.Single(Lines(second.Err)), StringComparison.Ordinal);
            Assert.Equal(logBefore, File.ReadAllBytes(log)[..logBefore.Length]);
            Assert.Equal(storeBefore, StoreFiles.Hash(Data));
            Assert.False(running.HasExited);
        }
        finally
        {
            running.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Settings_are_never_written_over_the_store_even_when_their_file_is_a_link_of_it()
    {
        MakeStore();
        var settings = Path.Combine(Data, Spinshield.Presentation.SettingsStore.FileName);
        HardLink(StoreFiles.DatabasePath(Data), settings);
        using (var game = new GameHarness(SavingGame.On(Data)))
        {
            game.Game.Core.settings.ToggleReduceFlashes();
            Assert.Equal("the file is the game's services store", game.Game.Core.settings.NotSaved);
            game.Click("Music");
        }

        // The store is whole: it still opens and holds the game's last save.
        Assert.EndsWith(",0", ServicesStore.StoredText(Data), StringComparison.Ordinal);
        Assert.Equal(0, Run("save", "show", "--data-dir", Data).Code);
        Assert.True(FileFactsOf(settings).SameFileAs(FileFactsOf(StoreFiles.DatabasePath(Data))), "the link was left as it was");
    }

    private static Engine.Files.FileFacts FileFactsOf(string path) => Engine.Files.FileFacts.Of(path);

    internal static Process StartGame(params string[] args)
    {
        var start = new ProcessStartInfo(StartUp.WindowTests.Dotnet()) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(typeof(GameCommandLine).Assembly.Location);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return process;
    }

    internal static async Task WaitFor(Func<bool> condition)
    {
        // A game process starting on a loaded machine can take a long while to reach its first frames.
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (!condition() && DateTime.UtcNow < deadline)
        {
            await Task.Delay(50);
        }

        Assert.True(condition(), "the first game did not start");
    }

    internal static void HardLink(string target, string link)
    {
        using var ln = Process.Start(new ProcessStartInfo("ln", [target, link]) { RedirectStandardError = true })!;
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
