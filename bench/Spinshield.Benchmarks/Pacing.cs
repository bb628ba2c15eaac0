using System.Globalization;

namespace Spinshield.Benchmarks;

/// <summary>
/// "pacing": the game's own program in a window playing a three-sided classic match (the
/// <c>classic</c> path of <see cref="Hitches"/>), several fresh runs. From the frame times the game
/// notes (<c>--frame-times</c>, which also holds the CPU time of the thread running the frames) over
/// frames 100 to 400, well into the match: the 99th percentile and the longest of the frame lengths,
/// how many frames ran over 17.5 ms, and that thread's CPU time a frame, all of it and the frame's
/// work alone (input, step, drawing, the buffer swap); the difference is what waiting for the next
/// frame costs. Each as min/median over the runs, with the load average before and after. The frame
/// length runs from one frame's start to the next (the pacer sets those moments); a frame is on the
/// screen once its buffer swap is done, so the p99 from one swap's end to the next is given too.
/// </summary>
internal static class Pacing
{
    private const int Frames = 420;

    /// <summary>The frames counted (numbered from 1): the match has been on for about a second at the first.</summary>
    private const int FirstCounted = 100;

    private const int LastCounted = 400;

    /// <summary>A frame longer than this is one a 60 Hz display shows late.</summary>
    private const double Late = 17.5;

    /// <param name="game">The game's program to run (another build of it, say), or null for the one built beside this one.</param>
    /// <param name="keep">A directory to write each run's frame times to (<c>run1.txt</c> ...), or null.</param>
    public static void Run(int runs, string? game, string? keep)
    {
        game ??= Hitches.GameProgram();
        var save = Hitches.ReturningPlayer();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pacing: {game}, a three-sided classic match in a window, frames {FirstCounted} to {LastCounted}, {runs} runs, min/median; load average {Load()}"));
        if (keep != null)
        {
            Directory.CreateDirectory(keep);
        }

        var p99 = new List<double>();
        var shownP99 = new List<double>();
        var longest = new List<double>();
        var late = new List<double>();
        var cpu = new List<double>();
        var work = new List<double>();
        var waiting = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            var log = Hitches.RunPath(game, save, Hitches.ClassicPath, Frames);
            if (keep != null)
            {
                File.WriteAllLines(Path.Combine(keep, string.Create(CultureInfo.InvariantCulture, $"run{r + 1}.txt")), log);
            }

            var frames = log
                .Select(l => l.Split(' '))
                .Skip(FirstCounted - 1)
                .Take(LastCounted - FirstCounted + 1)
                .ToList();
            var lengths = frames.Select(f => Number(f[3])).Order().ToList();
            p99.Add(lengths[(int)Math.Ceiling(lengths.Count * 0.99) - 1]);
            longest.Add(lengths[^1]);
            late.Add(lengths.Count(l => l > Late));

            // The frame is on the screen once its work (the buffer swap last) is done: the time
            // from one frame shown to the next also holds how the work's length varies.
            var shown = frames.Zip(frames.Skip(1), (a, b) => Number(b[1]) + Number(b[2]) - Number(a[1]) - Number(a[2])).Order().ToList();
            shownP99.Add(shown[(int)Math.Ceiling(shown.Count * 0.99) - 1]);
            if (frames.Any(f => f.Length < 6 || f[4] == "-"))
            {
                continue;
            }

            var all = frames.Average(f => Number(f[4]));
            var own = frames.Average(f => Number(f[5]));
            cpu.Add(all);
            work.Add(own);
            waiting.Add(all - own);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  run {r + 1}: p99 {p99[^1]:F2} ms (shown {shownP99[^1]:F2}), longest {longest[^1]:F2} ms, {late[^1]} over {Late} ms; main thread {all:F3} CPU ms/frame, work {own:F3}, waiting {all - own:F3}"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame length p99 {Stats.MinMedian(p99, 2)} ms (from one frame shown to the next {Stats.MinMedian(shownP99, 2)}), longest {Stats.MinMedian(longest, 2)} ms, frames over {Late} ms {Stats.MinMedian(late, 0)} (of {LastCounted - FirstCounted + 1})"));
        if (cpu.Count > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"main thread CPU ms/frame {Stats.MinMedian(cpu, 3)}: its work {Stats.MinMedian(work, 3)}, waiting for the next frame {Stats.MinMedian(waiting, 3)}"));
        }
        else
        {
            Console.WriteLine("main thread CPU: not known here (the system keeps no clock of a thread's CPU time)");
        }

        Console.WriteLine($"load average after: {Load()}");
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>The system's load averages (1, 5, 15 minutes), where it tells them.</summary>
    private static string Load()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "unknown";
        }
    }
}
