using System.Diagnostics;
using Spinshield.Tests.Harness;
using Spinshield.Tests.Release;

namespace Spinshield.Tests.Saving;

/// <summary>
/// A --log on a file system that fills up while the game runs: the failure is said once on
/// standard error, logging to that file stops, and the game goes on, its later saves landing.
/// </summary>
public sealed class FullLogDiskTests : IDisposable
{
    private readonly TempDirectory dir = new();
    private readonly string small;
    private bool mounted;

    public FullLogDiskTests()
    {
        small = Path.Combine(dir.Path, "small");
        Directory.CreateDirectory(small);
    }

    public void Dispose()
    {
        if (mounted)
        {
            using var umount = Process.Start(new ProcessStartInfo("umount", small) { RedirectStandardError = true })!;
            umount.WaitForExit();
        }

        dir.Dispose();
    }

    private bool Mount()
    {
        try
        {
            using var mount = Process.Start(new ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", small]) { RedirectStandardError = true })!;
            mount.WaitForExit();
            mounted = mount.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            mounted = false;
        }

        return mounted;
    }

    [SkippableFact]
    public async Task The_game_goes_on_and_saves_after_its_log_file_system_fills_up()
    {
        Skip.IfNot(Mount(), "this machine does not allow mounting a small tmpfs (mount -t tmpfs needs root)");
        var data = Path.Combine(dir.Path, "data");
        using (new GameHarness(SavingGame.On(data)))
        {
        }

        // Most of the small file system is taken; the log fills the rest part way through the run.
        File.WriteAllBytes(Path.Combine(small, "filler"), new byte[56 * 1024]);
        var script = Path.Combine(dir.Path, "script.txt");
        var lines = new List<string>();
        for (var i = 0; i < 400; i++)
        {
            lines.Add($"{20 + i} click \"a button that is not there, so the log has a line to write\"");
        }

        lines.Add("500 click \"Music\"");
        lines.Add("530 dump");
        File.WriteAllLines(script, lines);
        var log = Path.Combine(small, "game.log");

        var run = await GameProcess.Game(null, "--headless", "--seed", "3", "--script", script, "--data-dir", data, "--log", log);

        var reports = run.Err.Split('\n').Where(l => l.StartsWith($"The log file {log} cannot be written", StringComparison.Ordinal)).ToList();
        Assert.Single(reports);
        Assert.Contains("logging to it stops, the game goes on", reports[0], StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Err, StringComparison.Ordinal);
        Assert.True(new FileInfo(log).Length > 1024, "the log took lines until its file system was full");

        // The click on Music near the end was saved: the music is off in the stored record.
        Assert.Contains("\"musicMuted\":true", run.Out, StringComparison.Ordinal);
        Assert.EndsWith(",0", ServicesStore.StoredText(data), StringComparison.Ordinal);
    }
}
