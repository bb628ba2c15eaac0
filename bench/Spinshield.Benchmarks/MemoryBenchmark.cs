using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Spinshield.Benchmarks;

/// <summary>
/// "memory": the peak resident memory of the game's own program in a window along a player's path
/// (the three-sided classic match of <see cref="Hitches"/> by default, the same script, store and
/// returning player's save), against the bare Raylib loop of <see cref="WindowBenchmark"/> drawing
/// 200 discs for as long, each run a fresh process; min/median of the runs and the game's peak over
/// the bare loop's. The peak is the kernel's own count for the process (its maximum resident set,
/// as <c>/usr/bin/time -f %M</c> gives it), read by a small process of this program that starts the
/// measured one and waits for it, so that nothing else counts.
/// </summary>
internal static partial class MemoryBenchmark
{
    private const int RusageChildren = -1;

    /// <summary>Seconds the bare loop runs after its warm-up: as long as the game's path.</summary>
    private static readonly double BareSeconds = Hitches.Frames / 60.0;

    public static void Run(int runs, IReadOnlyList<string> only)
    {
        var game = Hitches.GameProgram();
        var names = only.Count > 0 ? only : ["classic"];
        var paths = Hitches.Paths();
        foreach (var name in names.Where(n => paths.All(p => p.Name != n)))
        {
            throw new ArgumentException($"No path named {name}; the paths are {string.Join(", ", paths.Select(p => p.Name))}.");
        }

        var ballPixels = WindowBenchmark.BallPixels().ToString("R", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"memory: peak resident memory (the kernel's maximum resident set), MB, min/median of {runs} runs; {game} in a {Hitches.Screen} window for {Hitches.Frames} frames against the bare loop of window (200 discs, {BareSeconds:F0} s)"));
        var bare = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            bare.Add(Peak(Environment.ProcessPath!, ChildArguments("window-run", "bare", "200", BareSeconds.ToString("R", CultureInfo.InvariantCulture), "none", ballPixels, "capped")));
        }

        Console.WriteLine($"{"bare loop",-18} {Stats.MinMedian(bare),12}");
        foreach (var (name, save, script) in paths.Where(p => names.Contains(p.Name)))
        {
            var peaks = new List<double>();
            for (var r = 0; r < runs; r++)
            {
                var directory = Directory.CreateTempSubdirectory("spinshield-bench-memory-").FullName;
                try
                {
                    var (data, scriptFile) = Hitches.Store(game, directory, save, script);
                    peaks.Add(Peak(game, ["--script", scriptFile, "--frames", Hitches.Frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--screen", Hitches.Screen, "--data-dir", data]));
                }
                finally
                {
                    Directory.Delete(directory, recursive: true);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-18} {Stats.MinMedian(peaks),12}  game/bare {Stats.Min(peaks) / Stats.Min(bare):F2} (min) {Stats.Median(peaks) / Stats.Median(bare):F2} (median)"));
        }
    }

    /// <summary>
    /// The measuring process: runs the program with its arguments to the end and prints the peak
    /// resident memory of its children (only that program) in kilobytes and the program's exit
    /// code; a click of its script that found no button is printed too.
    /// </summary>
    public static unsafe int RunChild(string program, IReadOnlyList<string> args)
    {
        var code = Hitches.Game(program, out var log, [.. args]);
        var usage = stackalloc long[32];
        if (GetRusage(RusageChildren, usage) != 0)
        {
            Console.WriteLine("the kernel gave no resource use");
            return 1;
        }

        if (log.FirstOrDefault(l => l.Contains("no shown, interactable button", StringComparison.Ordinal)) is { } missed)
        {
            Console.WriteLine("missed: " + missed);
        }

        // struct rusage: two timevals (user and system time), then the maximum resident set in kilobytes.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{usage[4]} {code}"));
        return 0;
    }

    /// <summary>The arguments that run this program again (through the host when it runs as a library).</summary>
    private static string[] ChildArguments(params string[] args)
    {
        var start = ChildProcess.StartInfo(args);
        return [.. start.ArgumentList];
    }

    /// <summary>One run's peak in MB; an X server under load refuses the odd connection, so a run that failed is tried again.</summary>
    private static double Peak(string program, string[] args)
    {
        for (var attempt = 1; ; attempt++)
        {
            var output = ChildProcess.Run(["memory-child", program, .. args]);
            if (output.FirstOrDefault(l => l.StartsWith("missed: ", StringComparison.Ordinal)) is { } missed)
            {
                throw new InvalidOperationException("The path was not taken: " + missed["missed: ".Length..]);
            }

            var line = output.FirstOrDefault(l => l.Length > 0 && char.IsDigit(l[0]))?.Split(' ');
            if (line is [var kb, "0"])
            {
                return long.Parse(kb, CultureInfo.InvariantCulture) / 1024.0;
            }

            if (attempt == 3)
            {
                throw new InvalidOperationException($"{Path.GetFileName(program)} did not run to its end: " + string.Join(" / ", output.TakeLast(3)));
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetRusage(int who, long* usage);
}
