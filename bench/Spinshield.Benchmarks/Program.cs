using System.Globalization;
using BenchmarkDotNet.Running;
using Spinshield.Benchmarks;

switch (args.Length > 0 ? args[0] : string.Empty)
{
    // The whole CPU frame of a classic match (step and draw list) against its physics step.
    case "classic-ratio":
        ClassicRatio.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 2000);
        return 0;

    // A classic match in a real window beside a bare Raylib loop: frames per second and CPU per frame.
    case "window":
        var balls = new List<int>();
        var seconds = 4.0;
        var msaa = false;
        var piles = false;
        string? shot = null;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--msaa":
                    msaa = true;
                    break;
                case "--piles":
                    piles = true;
                    break;
                case "--shot":
                    shot = args[++i];
                    break;
                case "--seconds":
                    seconds = double.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                default:
                    balls.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
                    break;
            }
        }

        if (shot != null)
        {
            // Only a picture of the game's field: one short run.
            return WindowBenchmark.RunChild(piles ? "game-piles" : "game", balls.Count > 0 ? balls[0] : 200, 2.0, msaa, 0f, uncapped: false, shot);
        }

        WindowBenchmark.Run(balls.Count > 0 ? balls : [200, 1000], seconds, msaa, piles);
        return 0;

    // Process start to the first frame and to the main menu, headless and in a window.
    case "startup":
        if (args.Length > 1 && args[1] == "--in-process")
        {
            // The game started by this program as a child, as it was measured before.
            StartUpTimes.Run();
            return 0;
        }

        // Game programs as a player starts them: a built binary, a published one, ...; by default
        // the game's own program, built beside this one.
        StartUpOfPrograms.Run(args.Length > 1 ? args[1..] : [Hitches.GameProgram()]);
        return 0;

    // The game's own program along a player's first ways through it: the first frame and the worst one after it.
    case "hitches":
        var (runs, only) = Stats.RunsAndNames(args.AsSpan(1));
        Hitches.Run(runs, only);
        return 0;

    // The game's own program along a player's path, its peak resident memory against the bare loop's.
    case "memory":
        var (memoryRuns, memoryPaths) = Stats.RunsAndNames(args.AsSpan(1));
        MemoryBenchmark.Run(memoryRuns, memoryPaths);
        return 0;

    case "memory-child":
        return MemoryBenchmark.RunChild(args[1], args[2..]);

    // A real match in the game's own program: how even its frames are and what waiting for them costs.
    case "pacing":
        var pacingRuns = Stats.Runs;
        string? keep = null;
        string? pacedGame = null;
        var libraryCap = false;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs":
                    pacingRuns = int.Parse(args[++i], CultureInfo.InvariantCulture);
                    break;
                case "--keep":
                    keep = args[++i];
                    break;
                case "--library-cap":
                    libraryCap = true;
                    break;
                case "--game":
                    pacedGame = Path.GetFullPath(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"pacing: unknown argument '{args[i]}' (--runs N, --library-cap, --game PROGRAM, --keep DIR).");
                    return 2;
            }
        }

        Pacing.Run(pacingRuns, pacedGame, libraryCap, keep);
        return 0;

    case "window-run":
        return WindowBenchmark.RunChild(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), double.Parse(args[3], CultureInfo.InvariantCulture), args[4] == "msaa", float.Parse(args[5], CultureInfo.InvariantCulture), args[6] == "uncapped");

    // A story frame with 12 enemies and 50 or 200 balls in flight against its physics step.
    case "story-ratio":
        StoryRatio.Run();
        return 0;

    case "startup-child":
        return StartUpTimes.RunChild(args[1], args[2]);

    default:
        BenchmarkSwitcher.FromAssembly(typeof(SceneStepBenchmark).Assembly).Run(args);
        return 0;
}
