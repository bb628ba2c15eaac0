using System.Diagnostics;
using System.Globalization;

namespace Spinshield.Benchmarks;

/// <summary>
/// "startup PROGRAM [PROGRAM ...]": the same returning player's wait, measured on game programs
/// as a player starts them (a built binary, a published one, the installed one): from starting the
/// process to its first frame and to the main menu, headless and in a 540 × 960 window. The program
/// runs a script that dumps its state every frame; the first dump is the first frame, the first
/// one on the main menu is the menu, and the process is then stopped. Ten runs each, the
/// programs taking turns; min/median in milliseconds, and each program's median against the first one's.
/// </summary>
internal static class StartUpOfPrograms
{
    private const int Frames = 600;

    // Twice the usual runs: two programs are compared, on a machine that may be busy.
    private const int Runs = 2 * Stats.Runs;

    public static void Run(IReadOnlyList<string> programs)
    {
        var work = Directory.CreateTempSubdirectory("spinshield-bench-programs-").FullName;
        try
        {
            var script = Path.Combine(work, "dump-every-frame.txt");
            File.WriteAllLines(script, Enumerable.Range(1, Frames).Select(f => f.ToString(CultureInfo.InvariantCulture) + " dump"));
            var full = programs.Select(Path.GetFullPath).ToArray();
            var data = full.Select((_, i) => Path.Combine(work, "data-" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
            for (var p = 0; p < full.Length; p++)
            {
                // The first run creates the player; the measured ones are a returning player.
                Once(full[p], "headless", data[p], script);
            }

            foreach (var mode in new[] { "headless", "window" })
            {
                // The programs take turns, run after run, so a machine busy with other work weighs on each alike.
                var first = full.Select(_ => new List<double>()).ToArray();
                var menu = full.Select(_ => new List<double>()).ToArray();
                for (var i = 0; i < Runs; i++)
                {
                    for (var p = 0; p < full.Length; p++)
                    {
                        var (f, m) = Once(full[p], mode, data[p], script);
                        first[p].Add(f);
                        menu[p].Add(m);
                    }
                }

                for (var p = 0; p < full.Length; p++)
                {
                    var against = p == 0 ? string.Empty : string.Create(CultureInfo.InvariantCulture, $", {Stats.Median(menu[p]) / Stats.Median(menu[0]):0.00}x the first program's median");
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"start-up {mode,-8} {full[p]}: first frame {Stats.MinMedian(first[p], 0)} ms, main menu {Stats.MinMedian(menu[p], 0)} ms (min/median of {Runs}{against})"));
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static (double FirstFrame, double MainMenu) Once(string program, string mode, string data, string script) =>
        StartUpMoments.Tried(() => Measure(program, mode, data, script), TimeSpan.FromMilliseconds(500));

    /// <summary>The first dump is the first frame, the first one on the main menu is the menu; the program is stopped there.</summary>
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

        return StartUpMoments.Time(
            start,
            isFirstFrame: static _ => true,
            isMainMenu: static line => line.Contains("\"menuState\":1,", StringComparison.Ordinal),
            stopAtMenu: true,
            $"{program} ({mode})");
    }
}
