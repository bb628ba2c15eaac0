using System.Diagnostics;
using System.Globalization;
using Spinshield.Engine.Rendering;

namespace Spinshield.Benchmarks;

/// <summary>
/// "classic-ratio": the whole CPU frame of a classic match against its physics step, in one run.
/// A frame is what the window pays on the CPU before drawing: the scene step and the draw list
/// built from the scene. The physics step is the world brought in line with the scene, stepped and
/// its poses written back; the rest of the step (updates, starts, contact handlers, spawning and
/// destroying) is printed on its own. Each ball count is measured in five rounds; min/median are printed.
/// Every case is run once unmeasured before any is measured, so the first one printed meets code the
/// runtime has finished compiling, as the later ones do.
/// </summary>
internal static class ClassicRatio
{
    public static void Run(int frames)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"classic frame = scene step + draw list, {frames} frames a round, min/median of {Stats.Runs} rounds (us per frame), every case warmed first"));
        foreach (var scoring in new[] { true, false })
        {
            foreach (var n in new[] { 50, 200, 1000 })
            {
                Measure(n, scoring, Math.Max(1, frames / 4), print: false);
            }
        }

        foreach (var scoring in new[] { true, false })
        {
            var medians = new Dictionary<int, double>();
            foreach (var n in new[] { 50, 200, 1000 })
            {
                medians[n] = Measure(n, scoring, frames);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics growth 200 -> 1000 balls ({(scoring ? "scoring" : "white")}): x{medians[1000] / medians[200]:F2}"));
        }
    }

    private static double Measure(int balls, bool scoring, int frames, bool print = true)
    {
        using var run = new ClassicMatchRun(balls, scoring);
        var drawer = new SceneDrawer();
        for (var i = 0; i < 600; i++)
        {
            run.Frame();
            drawer.Build(run.Scene);
        }

        var frame = new List<double>();
        var physics = new List<double>();
        var draw = new List<double>();
        var rest = new List<double>();
        var ratio = new List<double>();
        var bytesPerFrame = new List<double>();
        for (var round = 0; round < Stats.Runs; round++)
        {
            long physicsTicks = 0;
            long drawTicks = 0;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < frames; i++)
            {
                run.Frame();
                physicsTicks += run.Scene.LastPhysicsTicks;
                var d = Stopwatch.GetTimestamp();
                drawer.Build(run.Scene);
                drawTicks += Stopwatch.GetTimestamp() - d;
            }

            var total = Stopwatch.GetTimestamp() - start;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var us = 1e6 / Stopwatch.Frequency / frames;
            frame.Add(total * us);
            physics.Add(physicsTicks * us);
            draw.Add(drawTicks * us);
            rest.Add((total - physicsTicks - drawTicks) * us);
            ratio.Add(total / (double)physicsTicks);
            bytesPerFrame.Add(bytes / (double)frames);
        }

        var p = Stats.Median(physics);
        if (!print)
        {
            return p;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"balls {balls,5} {(scoring ? "scoring" : "white  ")}: frame {Stats.MinMedian(frame),13} | physics {Stats.MinMedian(physics),13} | draw list {Stats.MinMedian(draw),11} | rest of step {Stats.MinMedian(rest),11} | frame/physics {Stats.MinMedian(ratio, 2)} | draw/physics {Stats.Median(draw) / p:F2} | {Stats.MinMedian(bytesPerFrame)} B/frame | score {run.Match.score}, balls {run.Scene.CountWithTag("Ball")}"));
        return p;
    }
}
