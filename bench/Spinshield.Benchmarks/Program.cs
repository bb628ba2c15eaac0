using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Spinshield.Benchmarks;

// "classic-ratio": the share of a classic frame that the physics step takes, measured in one run.
if (args.Length > 0 && args[0] == "classic-ratio")
{
    foreach (var scoring in new[] { false, true })
    {
        foreach (var n in new[] { 50, 200, 1000 })
        {
            using var run = new ClassicMatchRun(n, scoring);
            run.Warm(600);
            const int frames = 3000;
            long physics = 0;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                run.Frame();
                physics += run.Scene.LastPhysicsTicks;
            }

            var total = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var us = total * 1e6 / Stopwatch.Frequency / frames;
            var physicsUs = physics * 1e6 / Stopwatch.Frequency / frames;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"balls {n,5} {(scoring ? "scoring" : "white  ")}: frame {us,8:F1} us, physics {physicsUs,8:F1} us, frame/physics {us / physicsUs:F2}, {bytes / (double)frames:F1} B/frame, score {run.Match.score}, running {run.Match.initialized}, charge {run.Match.charge}, balls {run.Scene.CountWithTag("Ball")}"));
        }
    }

    return;
}

// "story-ratio": a story frame with 12 enemies and 50 or 200 balls in flight against its physics step.
if (args.Length > 0 && args[0] == "story-ratio")
{
    foreach (var n in new[] { 50, 200 })
    {
        using var run = new StoryLevelRun(12, n);
        run.Warm(StoryLevelRun.WarmFrames);
        const int frames = 3000;
        long physics = 0;
        var launched = run.Launched;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            run.Frame();
            physics += run.Scene.LastPhysicsTicks;
        }

        var total = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        launched = run.Launched - launched;
        var us = total * 1e6 / Stopwatch.Frequency / frames;
        var physicsUs = physics * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"enemies 12, balls {n,4}: relaunched {launched}, frame {us,8:F1} us, physics {physicsUs,8:F1} us, frame/physics {us / physicsUs:F2}, {bytes / (double)frames:F1} B/frame, enemies left {run.Controller.enemyCount}, story state {run.Controller.state}, balls {run.BallsInPlay}"));
    }

    return;
}

BenchmarkSwitcher.FromAssembly(typeof(SceneStepBenchmark).Assembly).Run(args);
