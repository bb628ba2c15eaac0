/*
 * Tests RunFiles directly, without starting the game: where the state directory lies, how run logs
 * are started and pruned, and what a crash report contains. The environment is passed in as a
 * lookup and the files go to a temporary directory. Each EngineLog is made with echo off and fed
 * by the test itself.
 */
using Spinshield.Engine;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>The run logs and crash reports in the player's state directory.</summary>
public sealed class RunFilesTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// An absolute XDG_STATE_HOME is used as given; an empty or relative one is ignored in favour
    /// of .local/state under HOME. With neither variable there is no directory, and the result is
    /// null.
    /// </summary>
    [Theory]
    [InlineData("/state", "/home/p", "/state/spinshield")]
    [InlineData("", "/home/p", "/home/p/.local/state/spinshield")]
    [InlineData("relative/state", "/home/p", "/home/p/.local/state/spinshield")]
    [InlineData(null, null, null)]
    public void The_state_directory_follows_the_desktop_rule(string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_STATE_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, RunFiles.StateDirectory(n => env.GetValueOrDefault(n), () => null));
    }

    [Fact]
    public void Each_run_log_holds_the_whole_run_and_only_the_last_five_are_kept()
    {
        var state = Path.Combine(dir.Path, "state");
        var first = new List<string>();
        for (var run = 1; run <= 7; run++)
        {
            // The log is disposed at the end of each pass, before the next run starts its own.
            using var log = new EngineLog(echo: false);
            // Written before the log has a file. The last assertion expects this line first in it,
            // so StartRunLog must carry earlier lines over.
            log.Write($"run {run} before its file");
            var path = RunFiles.StartRunLog(state, log);
            Assert.NotNull(path);
            first.Add(path!);
            log.Detail($"run {run} after");
        }

        var kept = RunFiles.RunLogs(state);
        // Seven runs less the first two leaves runs 3 to 7, listed oldest first, so kept[^1] is
        // run 7.
        Assert.Equal(first.Skip(2), kept);
        Assert.Equal(["run 7 before its file", "run 7 after"], File.ReadAllLines(kept[^1]));
    }

    [Fact]
    public void A_crash_report_holds_the_version_the_system_the_last_lines_and_the_error()
    {
        var lines = Enumerable.Range(1, 250).Select(i => $"line {i}").ToList();
        using var log = new EngineLog(echo: false);
        foreach (var l in lines)
        {
            log.Write(l);
        }

        Exception error;
        try
        {
            // The exception is really thrown, because one that is only constructed has no stack
            // trace.
            throw new InvalidDataException("the shape lost a side");
        }
        catch (InvalidDataException e)
        {
            error = e;
        }

        var path = RunFiles.WriteCrashReport(Path.Combine(dir.Path, "state"), error, log.Last(RunFiles.CrashLogLines))!;
        var text = File.ReadAllLines(path);
        Assert.Contains("Version: " + GameVersion.Line, text);
        Assert.Contains(text, l => l.StartsWith("System: ", StringComparison.Ordinal));
        Assert.Contains("  line 51", text);
        Assert.Contains("  line 250", text);
        // The search compares whole lines of the report, including the two spaces that indent each
        // log line.
        Assert.DoesNotContain("  line 50", text);
        Assert.Contains("System.IO.InvalidDataException: the shape lost a side", text);
    }
}
