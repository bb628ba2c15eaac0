using System.Diagnostics;
using System.Globalization;

namespace Spinshield.Benchmarks;

/// <summary>
/// "startup PROGRAM [PROGRAM ...]": the same returning player's wait, measured on game programs
/// as a player starts them (a built binary, a published one, the installed one): from starting the
/// process to its first frame and to the main menu, headless and in a 540 × 960 window. The program
/// runs a script that dumps its state every frame; the first dump is the first frame, the first
/// one on the main menu is the menu, and the process is then stopped. Five runs each; min/median
/// in milliseconds, and each program's median against the first one's.
/// </summary>
internal static class StartUpOfPrograms
{
    private const int Frames = 600;

    public static void Run(IReadOnlyList<string> programs)
    {
        var work = Directory.CreateTempSubdirectory("spinshield-bench-programs-").FullName;
        try
        {
            var script = Path.Combine(work, "dump-every-frame.txt");
            File.WriteAllLines(script, Enumerable.Range(1, Frames).Select(f => f.ToString(CultureInfo.InvariantCulture) + " dump"));
            var baseline = new Dictionary<string, double>();
            foreach (var program in programs)
            {
                var full = Path.GetFullPath(program);
                var data = Path.Combine(work, "data-" + Path.GetFileName(Path.GetDirectoryName(full)) + "-" + baseline.Count.ToString(CultureInfo.InvariantCulture) + Guid.NewGuid().ToString("N")[..4]);

                // The first run creates the player; the measured ones are a returning player.
                Once(full, "headless", data, script);
                foreach (var mode in new[] { "headless", "window" })
                {
                    var first = new List<double>();
                    var menu = new List<double>();
                    for (var i = 0; i < Stats.Runs; i++)
                    {
                        var (f, m) = Once(full, mode, data, script);
                        first.Add(f);
                        menu.Add(m);
                    }

                    var median = Stats.Median(menu);
                    var against = baseline.TryGetValue(mode, out var b) ? string.Create(CultureInfo.InvariantCulture, $", {median / b:0.00}x the first program's") : string.Empty;
                    baseline.TryAdd(mode, median);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up {mode,-8} {full}: first frame {Stats.MinMedian(first, 0)} ms, main menu {Stats.MinMedian(menu, 0)} ms (min/median of {Stats.Runs}{against})"));
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static (double FirstFrame, double MainMenu) Once(string program, string mode, string data, string script)
    {
        // An X server under load refuses the odd connection: a window that did not open is tried again.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return Measure(program, mode, data, script);
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                Thread.Sleep(500);
            }
        }
    }

    private static (double FirstFrame, double MainMenu) Measure(string program, string mode, string data, string script)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in new[] { "--seed", "1", "--data-dir", data, "--script", script, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screen", mode == "headless" ? "1080x1920" : "540x960" })
        {
            start.ArgumentList.Add(a);
        }

        if (mode == "headless")
        {
            start.ArgumentList.Add("--headless");
        }

        var began = Stopwatch.GetTimestamp();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double first = double.NaN;
        double menu = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var at = Stopwatch.GetElapsedTime(began).TotalMilliseconds;
            if (double.IsNaN(first))
            {
                first = at;
            }

            if (line.Contains("\"menuState\":1,", StringComparison.Ordinal))
            {
                menu = at;
                break;
            }
        }

        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It had already ended.
        }

        process.WaitForExit();
        if (double.IsNaN(first) || double.IsNaN(menu))
        {
            throw new InvalidOperationException($"{program} ({mode}) did not reach the main menu (exit code {process.ExitCode}).");
        }

        return (first, menu);
    }
}
