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
/// With <c>--library-cap</c> every run is followed by one held to 60 a second by the drawing
/// library's own frame cap instead (it waits inside the buffer swap's call, so there its wait counts
/// as work and only the whole CPU a frame compares, and the swap's end is not noted).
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
    /// <param name="libraryCap">Also run each time with the drawing library's frame cap, for comparison.</param>
    /// <param name="keep">A directory to write each run's frame times to (<c>pacer1.txt</c> ...), or null.</param>
    public static void Run(int runs, string? game, bool libraryCap, string? keep)
    {
        game ??= Hitches.GameProgram();
        var save = Hitches.ReturningPlayer();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"pacing: {game}, a three-sided classic match in a window, frames {FirstCounted} to {LastCounted}, {runs} runs, min/median; load average {Load()}"));
        if (keep != null)
        {
            Directory.CreateDirectory(keep);
        }

        var series = new List<Series> { new("the game's pacer", "pacer", [], SwapNoted: true) };
        if (libraryCap)
        {
            series.Add(new Series("the drawing library's frame cap", "library", ["--library-frame-cap"], SwapNoted: false));
        }

        for (var r = 0; r < runs; r++)
        {
            foreach (var s in series)
            {
                var log = Hitches.RunPath(game, save, Hitches.ClassicPath, Frames, s.Arguments);
                if (keep != null)
                {
                    File.WriteAllLines(Path.Combine(keep, string.Create(CultureInfo.InvariantCulture, $"{s.File}{r + 1}.txt")), log);
                }

                s.Add(log, r + 1);
            }
        }

        foreach (var s in series)
        {
            s.Print();
        }

        Console.WriteLine($"load average after: {Load()}");
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static double P99(List<double> sorted) => sorted[(int)Math.Ceiling(sorted.Count * 0.99) - 1];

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

    /// <summary>The runs made one way, and what they measured.</summary>
    /// <param name="SwapNoted">The end of a frame's work in the log is the end of its buffer swap (not so where the library waits after the swap, in the same call).</param>
    private sealed class Series(string name, string file, string[] arguments, bool SwapNoted)
    {
        private readonly List<double> p99 = [];
        private readonly List<double> shownP99 = [];
        private readonly List<double> longest = [];
        private readonly List<double> late = [];
        private readonly List<double> cpu = [];
        private readonly List<double> work = [];
        private readonly List<double> waiting = [];

        public string File => file;

        public string[] Arguments => arguments;

        public void Add(List<string> log, int run)
        {
            var frames = log
                .Select(l => l.Split(' '))
                .Skip(FirstCounted - 1)
                .Take(LastCounted - FirstCounted + 1)
                .ToList();
            if (frames.Count < LastCounted - FirstCounted + 1)
            {
                throw new InvalidOperationException($"The game noted {log.Count} frames, fewer than the {LastCounted} measured.");
            }

            var lengths = frames.Select(f => Number(f[3])).Order().ToList();
            p99.Add(P99(lengths));
            longest.Add(lengths[^1]);
            late.Add(lengths.Count(l => l > Late));

            // The frame is on the screen once its work (the buffer swap last) is done: the time
            // from one frame shown to the next also holds how the work's length varies.
            var line = string.Create(CultureInfo.InvariantCulture, $"  {name}, run {run}: p99 {p99[^1]:F2} ms");
            if (SwapNoted)
            {
                shownP99.Add(P99(frames.Zip(frames.Skip(1), (a, b) => Number(b[1]) + Number(b[2]) - Number(a[1]) - Number(a[2])).Order().ToList()));
                line += string.Create(CultureInfo.InvariantCulture, $" (shown {shownP99[^1]:F2})");
            }

            line += string.Create(CultureInfo.InvariantCulture, $", longest {longest[^1]:F2} ms, {late[^1]} over {Late} ms");
            if (frames.All(f => f.Length >= 6 && f[4] != "-"))
            {
                var all = frames.Average(f => Number(f[4]));
                var own = frames.Average(f => Number(f[5]));
                cpu.Add(all);
                work.Add(own);
                waiting.Add(all - own);
                line += string.Create(CultureInfo.InvariantCulture, $"; main thread {all:F3} CPU ms/frame, work {own:F3}, waiting {all - own:F3}");
            }

            Console.WriteLine(line);
        }

        public void Print()
        {
            Console.WriteLine($"{name}:");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame length p99 {Stats.MinMedian(p99, 2)} ms{(SwapNoted ? $" (from one frame shown to the next {Stats.MinMedian(shownP99, 2)})" : string.Empty)}, longest {Stats.MinMedian(longest, 2)} ms, frames over {Late} ms {Stats.MinMedian(late, 0)} (of {LastCounted - FirstCounted + 1})"));
            Console.WriteLine(cpu.Count > 0
                ? string.Create(CultureInfo.InvariantCulture, $"  main thread CPU ms/frame {Stats.MinMedian(cpu, 3)}: its work {Stats.MinMedian(work, 3)}, waiting for the next frame {Stats.MinMedian(waiting, 3)}")
                : "  main thread CPU: not known here (the system keeps no clock of a thread's CPU time)");
        }
    }
}
