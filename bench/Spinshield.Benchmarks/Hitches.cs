using System.Diagnostics;
using System.Globalization;
using Spinshield.Story;

namespace Spinshield.Benchmarks;

/// <summary>
/// "hitches": the game's own program in a window, driven by an input script along the ways a player
/// goes in the first seconds (the Shop opened early, the Story screen with every chapter won, a
/// classic match, a match left for its score screen and then the Shop), each a fresh process on a
/// fresh store holding a returning player's save. From the frame times the game notes
/// (<c>--frame-times</c>): the first frame's length and the longest frame after it in the first ten
/// seconds, as min/median over the runs, with the frame the longest one most often was.
/// </summary>
internal static class Hitches
{
    public const int Frames = 600;

    /// <summary>The window's size, the same on every machine (a window left to itself opens as large as the screen allows).</summary>
    public const string Screen = "540x960";

    /// <summary>Frames from the start counted for the worst frame: the first ten seconds at 60 a second.</summary>
    private const int Counted = 600;

    /// <summary>Every shape bought.</summary>
    private const string Unlocks = "0.2|1.0|2.0|3.0|4.0|5.0|6.0";

    /// <summary>From the main menu into a three-sided classic match.</summary>
    public const string ClassicPath = "20 click \"Classic\"\n40 click \"Three sides\"\n";

    /// <summary>The ways a player goes in the first seconds: a name, the returning player's save the path starts from, and its input script.</summary>
    public static List<(string Name, string Save, string Script)> Paths()
    {
        var story = StoryContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var allLevels = string.Join('.', Enumerable.Repeat("1", story.levels.Length));
        var returning = ReturningPlayer();
        var storyDone = Save(500, Unlocks, allLevels);
        var classic = ClassicPath;
        return new List<(string Name, string Save, string Script)>
        {
            ("shop@20", returning, "20 click \"Shop\"\n"),
            ("shop@25", returning, "25 click \"Shop\"\n"),
            ("shop@35", returning, "35 click \"Shop\"\n"),
            ("shop@45", returning, "45 click \"Shop\"\n"),
            ("story-all-won", storyDone, "20 click \"Story\"\n"),
            ("classic", returning, classic),
            ("match-score-shop", returning, classic + "160 key back\n220 click \"Menu\"\n260 click \"Shop\"\n"),
        };
    }

    public static void Run(int runs, IReadOnlyList<string> only)
    {
        var game = GameProgram();
        var paths = Paths();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"hitches: {game}, a {Screen} window, {runs} runs a path, {Frames} frames each; first frame and worst frame after it (first {Counted / 60} s), ms, min/median"));
        Console.WriteLine($"{"path",-18} {"first frame",12} {"worst after",12}  worst at frame (each run)");
        foreach (var (name, save, script) in paths)
        {
            if (only.Count > 0 && !only.Contains(name))
            {
                continue;
            }

            var first = new List<double>();
            var worst = new List<double>();
            var at = new List<int>();
            for (var r = 0; r < runs; r++)
            {
                var (f, w, wAt) = RunOnce(game, save, script);
                first.Add(f);
                worst.Add(w);
                at.Add(wAt);
            }

            Console.WriteLine($"{name,-18} {Stats.MinMedian(first),12} {Stats.MinMedian(worst),12}  {string.Join(' ', at)}");
        }
    }

    private static string Save(int coins, string unlocks, string levels) =>
        string.Create(CultureInfo.InvariantCulture, $"5,{coins},0,{unlocks},{levels},1,0,1");

    /// <summary>The game's program, as built beside this one (the project reference copies it here).</summary>
    public static string GameProgram()
    {
        var path = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Spinshield.exe" : "Spinshield");
        if (!File.Exists(path))
        {
            throw new InvalidOperationException($"The game's program is not at {path}; build the benchmarks first.");
        }

        return path;
    }

    private static (double First, double Worst, int WorstAt) RunOnce(string game, string save, string script)
    {
        var lengths = RunPath(game, save, script, Frames).Select(l => double.Parse(l.Split(' ')[3], CultureInfo.InvariantCulture)).ToList();
        var worst = 0.0;
        var worstAt = 0;
        for (var i = 1; i < Math.Min(Counted, lengths.Count); i++)
        {
            if (lengths[i] > worst)
            {
                worst = lengths[i];
                worstAt = i + 1;
            }
        }

        return (lengths[0], worst, worstAt);
    }

    /// <summary>A returning player's save (500 coins, every shape bought, no chapter won), as the game's <c>save import</c> reads it.</summary>
    public static string ReturningPlayer()
    {
        var story = StoryContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        return Save(500, Unlocks, string.Join('.', Enumerable.Repeat("0", story.levels.Length)));
    }

    /// <summary>
    /// One run of the game's program in a window along <paramref name="script"/>, on a fresh store
    /// holding <paramref name="save"/>: the lines of the frame times it noted, one a frame.
    /// </summary>
    public static List<string> RunPath(string game, string save, string script, int frames, params string[] more)
    {
        var directory = Directory.CreateTempSubdirectory("spinshield-bench-hitches-").FullName;
        try
        {
            var (data, scriptFile) = Store(game, directory, save, script);
            var times = Path.Combine(directory, "frames.txt");

            // An X server under load refuses the odd connection: a window that did not open is tried again.
            for (var attempt = 1; ; attempt++)
            {
                File.Delete(times);
                string[] args = ["--script", scriptFile, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--screen", Screen, "--data-dir", data, "--frame-times", times, .. more];
                var code = Game(game, out var log, args);
                if (code == 0 && File.Exists(times))
                {
                    // A click that found no button would measure a path not taken.
                    if (log.FirstOrDefault(l => l.Contains("no shown, interactable button", StringComparison.Ordinal)) is { } missed)
                    {
                        throw new InvalidOperationException("The path was not taken: " + missed);
                    }

                    break;
                }

                if (attempt == 3)
                {
                    var said = log.LastOrDefault(l => !l.StartsWith("ALSA", StringComparison.Ordinal) && !l.StartsWith("AL lib", StringComparison.Ordinal));
                    throw new InvalidOperationException($"The game did not run its path (exit code {code}): {said}");
                }
            }

            return File.ReadLines(times).Where(l => !l.StartsWith('#')).ToList();
        }
        finally
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>A fresh store in <paramref name="directory"/> holding the save, and the path's script beside it.</summary>
    public static (string Data, string Script) Store(string game, string directory, string save, string script)
    {
        var saveFile = Path.Combine(directory, "save.txt");
        var scriptFile = Path.Combine(directory, "path.script");
        var data = Path.Combine(directory, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(saveFile, save);
        File.WriteAllText(scriptFile, script);
        if (Game(game, out _, "save", "import", saveFile, "--data-dir", data) != 0)
        {
            throw new InvalidOperationException("The game refused the returning player's save.");
        }

        return (data, scriptFile);
    }

    public static int Game(string game, out List<string> log, params string[] args)
    {
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;

        var lines = new List<string>();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        process.WaitForExit();
        log = lines;
        return process.ExitCode;
    }
}
