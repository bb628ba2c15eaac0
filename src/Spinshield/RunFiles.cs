using System.Globalization;
using System.Runtime.InteropServices;
using Spinshield.Engine;
using Spinshield.Platform.GameServices;

namespace Spinshield;

/// <summary>
/// The files a run of the game leaves for its player to look at: the log of each run (the last
/// <see cref="KeptLogs"/> kept) and, when the game stops on an unexpected error, a crash report. They
/// live in the player's state directory, <c>$XDG_STATE_HOME/spinshield</c>, else
/// <c>~/.local/state/spinshield</c>. Every file is created through <see cref="Create"/>.
/// </summary>
public static class RunFiles
{
    public const int KeptLogs = 5;

    /// <summary>How many of the log's newest lines a crash report holds.</summary>
    public const int CrashLogLines = 200;

    private const string LogPrefix = "run-";
    private const string LogSuffix = ".log";

    /// <summary>The state directory under the real environment; null when no home is known.</summary>
    public static string? StateDirectory() =>
        StateDirectory(Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule over a given environment.</summary>
    public static string? StateDirectory(Func<string, string?> environment, Func<string?> homeFallback)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(homeFallback);

        // A relative XDG_STATE_HOME is invalid and must be ignored.
        var xdg = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, PlayerDataDirectory.AppFolder);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = homeFallback();
        }

        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "state", PlayerDataDirectory.AppFolder);
    }

    /// <summary>
    /// Starts this run's log file in <paramref name="directory"/> (holding the log's lines so far)
    /// and removes the oldest run logs beyond <see cref="KeptLogs"/>. A directory that cannot be
    /// written costs the run its log file, said once in the log, never the run itself.
    /// </summary>
    /// <returns>The file's path, or null when none could be made.</returns>
    public static string? StartRunLog(string? directory, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (directory == null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(directory);
            var path = UniquePath(directory, LogPrefix, LogSuffix);
            log.AddFile(new StreamWriter(Create(path)) { AutoFlush = true }, path);
            TrimRunLogs(directory);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(CommandLineChecks.OneLine($"No log file for this run in '{directory}': {e.Message}"));
            return null;
        }
    }

    /// <summary>The run logs in <paramref name="directory"/>, oldest first.</summary>
    public static IReadOnlyList<string> RunLogs(string directory) =>
        Directory.Exists(directory)
            ? Directory.GetFiles(directory, LogPrefix + "*" + LogSuffix).Order(StringComparer.Ordinal).ToArray()
            : Array.Empty<string>();

    /// <summary>
    /// Writes a crash report: the game's version, the system, the log's last lines and the exception.
    /// </summary>
    /// <returns>The report's path, or null when it could not be written.</returns>
    public static string? WriteCrashReport(string? directory, Exception exception, IReadOnlyList<string> lastLines)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(lastLines);
        directory ??= Path.GetTempPath();
        try
        {
            Directory.CreateDirectory(directory);
            var path = UniquePath(directory, "crash-", ".txt");
            using var w = new StreamWriter(Create(path));
            w.WriteLine("Spinshield crash report");
            w.WriteLine($"Version: {GameVersion.Line}");
            w.WriteLine($"When: {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
            w.WriteLine($"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
            w.WriteLine($"Display: {Environment.GetEnvironmentVariable("XDG_SESSION_TYPE") ?? "unknown session"}, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)"}");
            w.WriteLine($"Command line: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
            w.WriteLine();
            w.WriteLine($"The last {lastLines.Count} log lines:");
            foreach (var line in lastLines)
            {
                w.WriteLine("  " + line);
            }

            w.WriteLine();
            w.WriteLine("The error:");
            w.WriteLine(exception.ToString());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Creates a new file (never one that is there already) for this run's writing.</summary>
    public static FileStream Create(string path) =>
        new(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.Read });

    // Names sort in the order the files were made: the time, then a count for files made in the same tick.
    private static string UniquePath(string directory, string prefix, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fffffff", CultureInfo.InvariantCulture);
        for (var n = 1; ; n++)
        {
            var path = Path.Combine(directory, $"{prefix}{stamp}-{n:D2}-{Environment.ProcessId}{suffix}");
            if (!File.Exists(path))
            {
                return path;
            }
        }
    }

    private static void TrimRunLogs(string directory)
    {
        var logs = RunLogs(directory);
        for (var i = 0; i < logs.Count - KeptLogs; i++)
        {
            try
            {
                File.Delete(logs[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next run to remove.
            }
        }
    }
}
