/*
 * Checks that FrameTimeLog turns pairs of Begin and End calls into frame lengths and thread CPU
 * times, read through its accessors and from the text it writes. Timestamps are passed in and the
 * CPU clock is a delegate, so the expected numbers are exact; the last test alone runs on the real
 * clocks.
 */
using System.Diagnostics;
using System.Globalization;
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

public sealed class FrameTimeLogTests
{
    /// <summary>
    /// Stopwatch's frequency depends on the machine, so milliseconds are scaled by it; the cast
    /// drops part of a tick, hence the rounded comparisons below.
    /// </summary>
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void A_frame_lasts_from_its_start_to_the_next_and_the_last_to_its_end_of_work()
    {
        // The frames' thread works 3 ms of the first frame's 4 and spends 0.25 ms waiting after it.
        var cpu = new Queue<long>([10_000_000, 13_000_000, 13_250_000, 14_000_000]);
        // One reading in nanoseconds goes to each Begin and End of the two frames kept. A reading
        // for the third frame would find the queue empty and throw.
        var log = new FrameTimeLog(2, () => cpu.Count > 0 ? cpu.Dequeue() : throw new InvalidOperationException("read past the frames kept"));
        log.Begin(Ticks(1000));
        log.End(Ticks(1004));
        log.Begin(Ticks(1016.5));
        log.End(Ticks(1019));

        // Past the capacity nothing is kept, and the frames kept stay as they were.
        log.Begin(Ticks(1040));
        log.End(Ticks(1041));

        Assert.Equal(2, log.Count);
        Assert.Equal(16.5, log.LengthMs(0), 3);
        Assert.Equal(2.5, log.LengthMs(1), 3);
        // From Begin to next Begin is 13.25 - 10 = 3.25 ms; from Begin to End it is 13 - 10 = 3
        // ms.
        Assert.Equal(3.25, log.CpuMs(0)!.Value, 6);
        Assert.Equal(3.0, log.WorkCpuMs(0)!.Value, 6);
        Assert.Equal(0.75, log.CpuMs(1)!.Value, 6);

        using var text = new StringWriter(CultureInfo.InvariantCulture);
        log.WriteTo(text);
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("#", lines[0], StringComparison.Ordinal);
        var first = lines[1].Split(' ');
        Assert.Equal("1", first[0]);
        Assert.Equal(1000.0, double.Parse(first[1], CultureInfo.InvariantCulture), 2);
        Assert.Equal(4.0, double.Parse(first[2], CultureInfo.InvariantCulture), 2);
        Assert.Equal(16.5, double.Parse(first[3], CultureInfo.InvariantCulture), 2);
        Assert.Equal(3.25, double.Parse(first[4], CultureInfo.InvariantCulture), 3);
        Assert.Equal(3.0, double.Parse(first[5], CultureInfo.InvariantCulture), 3);
        // No frame follows the last one, so its length equals its work and both CPU columns agree.
        Assert.Equal("2 1016.500 2.500 2.500 0.750 0.750", lines[2]);
    }

    [Fact]
    public void Where_the_system_keeps_no_clock_of_a_threads_CPU_time_its_columns_say_so()
    {
        // A negative reading stands for no clock: null from the accessors, a dash in the text.
        var log = new FrameTimeLog(4, () => -1);
        log.Begin(Ticks(1000));
        log.End(Ticks(1004));

        Assert.Null(log.CpuMs(0));
        Assert.Null(log.WorkCpuMs(0));
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        log.WriteTo(text);
        Assert.EndsWith("1 1000.000 4.000 4.000 - -", text.ToString().TrimEnd(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_real_clock_of_the_frames_thread_moves_forward_with_its_work_and_never_past_the_wall_clock()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the thread's CPU clock is read on Linux only");
        var log = new FrameTimeLog(1);
        var start = Stopwatch.GetTimestamp();
        log.Begin(start);
        // Spins instead of sleeping, because a sleeping thread gathers almost no CPU time.
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 20)
        {
        }

        var end = Stopwatch.GetTimestamp();
        log.End(end);
        Assert.InRange(log.WorkCpuMs(0)!.Value, 1e-6, Stopwatch.GetElapsedTime(start, end).TotalMilliseconds + 0.001);
    }
}
