/*
 * Starts the game the way a player or a tool would and checks what is left over: the exit code,
 * the text on each output stream, and the files in the home, temporary and data folders. Three of
 * the tests run it as a separate process through GameProcess, while the failing-script test calls
 * GameCommandLine.Run in this process and reads string writers. Sub and Script put folders and
 * script files under one temporary directory, and PlayerEnvironment points HOME and the XDG
 * folders there, so the assertions can look at folders that belong to the test alone.
 */
using System.Text.Json;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.Release;

/// <summary>
/// What a run leaves on the terminal and on the disk: dumps alone on standard output, a crash
/// report when the game fails, nothing of the player's touched by a headless tool run, and a
/// script step that cannot be carried out failing the run with its line.
/// </summary>
public sealed class CleanRunTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    private string Sub(string name)
    {
        var path = Path.Combine(dir.Path, name);
        Directory.CreateDirectory(path);
        return path;
    }

    private string Script(params string[] lines)
    {
        // Six random hex digits in the name keep scripts written by the same test from overwriting
        // each other.
        var path = Path.Combine(dir.Path, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>HOME and every XDG folder inside <paramref name="home"/>, and temporary files in <paramref name="temp"/>.</summary>
    private static Dictionary<string, string?> PlayerEnvironment(string home, string? temp = null) => new()
    {
        ["HOME"] = home,
        ["XDG_DATA_HOME"] = Path.Combine(home, ".local", "share"),
        ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
        ["XDG_STATE_HOME"] = Path.Combine(home, ".local", "state"),
        ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
        ["TMPDIR"] = temp,
        ["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1",
    };

    /// <summary>
    /// The count is exact, so a stray log line on standard output fails either by number or by not
    /// parsing as JSON. Empty lines are dropped before counting.
    /// </summary>
    private static void AssertJsonLines(string stdout, int expected)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            Assert.True(doc.RootElement.TryGetProperty("frame", out _), line);
        }
    }

    [Fact]
    public async Task A_headless_run_without_a_data_directory_leaves_the_players_folders_empty_and_its_own_removed()
    {
        var home = Sub("home");
        var temp = Sub("tmp");
        var script = Script("# a short look at the menu", "60 dump", "90 click \"Classic\"", "120 dump");
        // No --data-dir is passed, which makes the run choose its own folder. The script's two
        // dump steps give the two JSON lines expected below.
        var run = await GameProcess.Game(PlayerEnvironment(home, temp), "--headless", "--seed", "4", "--script", script);

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Err}");
        AssertJsonLines(run.Out, 2);
        // Exactly one line may mention the option, and it must hold the temporary path, so the
        // user learns where the run kept its data.
        var said = run.Err.Split('\n').Where(l => l.Contains("--data-dir", StringComparison.Ordinal)).ToList();
        Assert.Single(said);
        Assert.Contains(temp, said[0], StringComparison.Ordinal);
        // The folder must have no entries at all; even an empty .local created in passing fails
        // here.
        Assert.Empty(Directory.GetFileSystemEntries(home));
        // Only names starting with "spinshield" count, since other entries in TMPDIR need not come
        // from the game's own code.
        Assert.DoesNotContain(Directory.GetFileSystemEntries(temp), e => Path.GetFileName(e).StartsWith("spinshield", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_crash_writes_a_report_names_it_in_one_line_exits_1_and_leaves_the_saved_game()
    {
        var home = Sub("home");
        var data = Sub("data");
        ServicesStore.Seed(data, PlayerSave.Text(321, "0.2|1.1", "1,0"));

        // What a run that ends well leaves in the store; a crash must leave the same.
        var clean = await GameProcess.Game(PlayerEnvironment(home), "--headless", "--data-dir", data, "--frames", "200");
        Assert.Equal(0, clean.Code);
        var before = ServicesStore.StoredText(data);
        // Guards the comparison at the end of the test: if the seeded 321 had been lost already,
        // two equally reset stores would still compare equal.
        Assert.Contains(",321,", before, StringComparison.Ordinal);

        // Frame 150 falls inside the 200 frames, so the failure comes while the game is running.
        // The data folder is the one the run before it has just used.
        var run = await GameProcess.Game(PlayerEnvironment(home), "--headless", "--data-dir", data, "--frames", "200", "--crash-at-frame", "150");

        Assert.Equal(1, run.Code);
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var named = Assert.Single(lines, l => l.Contains("crash report", StringComparison.Ordinal));
        // .NET stack trace lines start with three spaces and "at". The trace belongs in the
        // report, not on the terminal.
        Assert.DoesNotContain("   at ", run.Err, StringComparison.Ordinal);
        var reports = Directory.GetFiles(Path.Combine(home, ".local", "state", "spinshield"), "crash-*.txt");
        var report = Assert.Single(reports);
        // The line has to end with the full path of the file found on disk, with nothing after it.
        Assert.EndsWith(report, named, StringComparison.Ordinal);

        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + GameVersion.Line, text, StringComparison.Ordinal);
        Assert.Contains("System: ", text, StringComparison.Ordinal);
        Assert.Contains("log lines:", text, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: A crash asked for", text, StringComparison.Ordinal);
        Assert.Contains("at Spinshield.CrashAtFrame.Update", text, StringComparison.Ordinal);
        Assert.Equal(before, ServicesStore.StoredText(data));
        Assert.Equal(string.Empty, run.Out);
    }

    [Fact]
    public void A_script_step_that_cannot_be_carried_out_is_named_by_its_line_and_fails_the_run_after_the_rest()
    {
        var script = Script(
            "# the steps a tester meant",
            "30 dump",
            "40 click \"Nope\"",
            "45 down 2000 100",
            "46 move 10 -3",
            "47 up",
            "80 dump");
        var output = new StringWriter();
        var error = new StringWriter();
        var code = GameCommandLine.Run(["--headless", "--seed", "2", "--data-dir", Sub("data"), "--script", script], output, error);

        Assert.Equal(ExitCodes.RefusedContent, code);
        // One dump comes before the failing steps and one after them; two lines prove that the run
        // carried on to the end.
        AssertJsonLines(output.ToString(), 2);
        var err = error.ToString();
        Assert.Contains("script line 3: no shown, interactable button \"Nope\"", err, StringComparison.Ordinal);
        Assert.Contains("script line 4: the position (2000, 100) is off the 1080 x 1920 screen", err, StringComparison.Ordinal);
        Assert.Contains("script line 5: the position (10, -3) is off", err, StringComparison.Ordinal);
        Assert.Contains("3 script steps could not be carried out", err, StringComparison.Ordinal);
        Assert.DoesNotContain("script line 2", err, StringComparison.Ordinal);
    }

    [XvfbFact]
    public async Task A_window_run_with_a_script_prints_only_its_dumps_and_logs_to_its_run_log()
    {
        var home = Sub("home");
        var script = Script("20 dump", "60 dump", "61 click \"Classic\"", "100 dump");
        // This value only satisfies the compiler's assignment check; the loop runs at least once
        // and replaces it.
        GameProcess.Result run = new(0, string.Empty, string.Empty);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            // Each try gets a new X server, disposed before the wait, so a failed start does not
            // carry over into the next try.
            using (var server = XServer.Start())
            {
                run = await GameProcess.Game(server.With(PlayerEnvironment(home)), "--seed", "1", "--data-dir", Sub("data"), "--script", script, "--frames", "110");
            }

            if (run.Code == 0)
            {
                break;
            }

            // The pause grows from 500 ms to 1000 ms and then 1500 ms.
            await Task.Delay(500 * (attempt + 1));
        }

        Assert.True(run.Code == 0, $"exit {run.Code}: {run.Err}");
        AssertJsonLines(run.Out, 3);
        var log = Assert.Single(RunFiles.RunLogs(Path.Combine(home, ".local", "state", "spinshield")));
        var lines = File.ReadAllLines(log);
        // Which line appears depends on the fonts of the machine, so either one is accepted as
        // proof that the log was written.
        Assert.Contains(lines, l => l.StartsWith("Text font: ", StringComparison.Ordinal) || l.StartsWith("No TrueType font", StringComparison.Ordinal));

        // The game's routine notes stay in the log file, off the terminal.
        Assert.Contains("Open choice", lines);
        Assert.DoesNotContain("Open choice", run.Err, StringComparison.Ordinal);
    }
}
