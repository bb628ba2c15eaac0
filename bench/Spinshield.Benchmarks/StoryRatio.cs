/*
 * Warms a StoryLevelRun for each ball count, then times 3000 frames in one block and sums the
 * physics ticks each step reports. One line per count gives both averages, their ratio and the
 * bytes allocated.
 */
using System.Diagnostics;
using System.Globalization;

namespace Spinshield.Benchmarks;

/// <summary>"story-ratio": a story frame with 12 enemies and 50 or 200 balls in flight against its physics step.</summary>
internal static class StoryRatio
{
    public static void Run()
    {
        foreach (var n in new[] { 50, 200 })
        {
            using var run = new StoryLevelRun(12, n);
            run.Warm(StoryLevelRun.WarmFrames);
            const int frames = 3000;
            long physics = 0;
            // Launched counts from the start of the run, so the value before the loop is
            // subtracted to leave only relaunches during measurement.
            var launched = run.Launched;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                run.Frame();
                // Read after every frame, since it covers just the last step.
                physics += run.Scene.LastPhysicsTicks;
            }

            var total = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            launched = run.Launched - launched;
            // Ticks to microseconds per frame: 6e9 ticks at 1e9 a second over 3000 frames give
            // 2000.
            var us = total * 1e6 / Stopwatch.Frequency / frames;
            var physicsUs = physics * 1e6 / Stopwatch.Frequency / frames;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"enemies 12, balls {n,4}: relaunched {launched}, frame {us,8:F1} us, physics {physicsUs,8:F1} us, frame/physics {us / physicsUs:F2}, {bytes / (double)frames:F1} B/frame, enemies left {run.Controller.enemyCount}, story state {run.Controller.state}, balls {run.BallsInPlay}"));
        }
    }
}
