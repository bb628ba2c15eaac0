using System.Globalization;
using Spinshield.Tests.Harness;

namespace Spinshield.Tests.StartUp;

/// <summary>The frame times a window run notes (<c>--frame-times</c>), held to 60 a second by the game's pacer or by the drawing library's own cap.</summary>
public sealed class FrameTimesWindowTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose() => dir.Dispose();

    [XvfbFact]
    public void Each_frame_of_a_window_run_is_noted_with_its_length_and_the_CPU_its_thread_spent_whichever_holds_the_rate()
    {
        foreach (var cap in new[] { "pacer", "library" })
        {
            var times = Path.Combine(dir.Path, cap + ".txt");
            string[] args = ["--screen", "540x960", "--seed", "1", "--data-dir", Path.Combine(dir.Path, "data-" + cap), "--frames", "90", "--frame-times", times];
            var (code, error) = WindowTests.RunGame(times, cap == "library" ? [.. args, "--library-frame-cap"] : args);
            Assert.True(code == 0, $"{cap}: exit {code}: {error}");

            var lines = File.ReadAllLines(times);
            Assert.Equal("# frame start_ms work_ms length_ms cpu_ms work_cpu_ms", lines[0]);
            Assert.Equal(90, lines.Length - 1);
            if (cap == "library")
            {
                // The library's cap waits inside the call that swaps the buffers, so a frame's work
                // runs to the next frame's start (as typically nothing else does: no pacer waits after it).
                var gaps = lines.Skip(1).Select(l => l.Split(' ')).Select(f => Number(f[3]) - Number(f[2])).Order().ToList();
                Assert.True(gaps[gaps.Count / 2] < 1.0, $"the median frame waited {gaps[gaps.Count / 2]:F2} ms after its work: the game's pacer, not the library's cap");
            }

            for (var i = 1; i < lines.Length; i++)
            {
                var f = lines[i].Split(' ');
                Assert.Equal(6, f.Length);
                Assert.Equal(i.ToString(CultureInfo.InvariantCulture), f[0]);
                var (work, length) = (Number(f[2]), Number(f[3]));
                Assert.InRange(work, 0, length);
                if (!OperatingSystem.IsLinux())
                {
                    Assert.Equal(["-", "-"], f[4..]);
                    continue;
                }

                // One thread spends no more CPU than the time that passes, and its work is part of its frame.
                var (cpu, workCpu) = (Number(f[4]), Number(f[5]));
                Assert.InRange(workCpu, 0, cpu + 0.001);
                Assert.InRange(cpu, 0, length + 0.05);
            }
        }
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);
}
