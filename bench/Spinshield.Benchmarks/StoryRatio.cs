using System.Diagnostics;
using System.Globalization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Benchmarks;

/// <summary>
/// "story-ratio": a story frame with 12 enemies and 50 or 200 balls in flight against its physics
/// step. A frame is what a window pays on the CPU before drawing: the scene step and the draw list
/// built from the scene (printed on its own too), each case measured after a long warm-up.
/// </summary>
internal static class StoryRatio
{
    public static void Run()
    {
        var drawer = new SceneDrawer();
        foreach (var n in new[] { 50, 200 })
        {
            using var run = new StoryLevelRun(12, n);
            for (var i = 0; i < StoryLevelRun.WarmFrames; i++)
            {
                run.Frame();
                if (i % 10 == 0)
                {
                    drawer.Build(run.Scene);
                }
            }

            Measure(n, run, drawer);
        }
    }

    private static void Measure(int n, StoryLevelRun run, SceneDrawer drawer)
    {
        const int frames = 3000;
        long physics = 0;
        long draw = 0;
        var launched = run.Launched;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            run.Frame();
            physics += run.Scene.LastPhysicsTicks;
            var d = Stopwatch.GetTimestamp();
            drawer.Build(run.Scene);
            draw += Stopwatch.GetTimestamp() - d;
        }

        var total = Stopwatch.GetTimestamp() - start;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        launched = run.Launched - launched;
        var us = total * 1e6 / Stopwatch.Frequency / frames;
        var physicsUs = physics * 1e6 / Stopwatch.Frequency / frames;
        var drawUs = draw * 1e6 / Stopwatch.Frequency / frames;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"enemies 12, balls {n,4}: relaunched {launched}, frame {us,8:F1} us (draw list {drawUs:F1}), physics {physicsUs,8:F1} us, frame/physics {us / physicsUs:F2}, {bytes / (double)frames:F1} B/frame, enemies left {run.Controller.enemyCount}, story state {run.Controller.state}, balls {run.BallsInPlay}"));
    }
}
