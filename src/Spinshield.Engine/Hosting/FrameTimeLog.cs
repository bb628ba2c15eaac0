using System.Diagnostics;
using System.Globalization;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// When each frame of a window began and when its work (input, step, drawing, the buffer swap)
/// was done, on the machine's monotonic clock, with the CPU time the thread running the frames had
/// used at both moments (where the system keeps a clock of it), kept in memory (nothing is written
/// or allocated while the game runs) and written out once at the end. Frames past the capacity are
/// not kept. A frame's CPU time less its work's is what waiting for the next frame cost.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly long[] starts;
    private readonly long[] ends;
    private readonly long[] startCpu;
    private readonly long[] endCpu;
    private readonly Func<long> cpuClock;
    private int count;
    private bool keeping;

    /// <param name="capacity">Frames kept (by default ten minutes at 60 frames a second).</param>
    public FrameTimeLog(int capacity = 36_000)
        : this(capacity, ThreadCpuClock.Now)
    {
    }

    /// <param name="cpuClock">The calling thread's CPU time in nanoseconds, negative where unknown.</param>
    internal FrameTimeLog(int capacity, Func<long> cpuClock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        ArgumentNullException.ThrowIfNull(cpuClock);
        starts = new long[capacity];
        ends = new long[capacity];
        startCpu = new long[capacity];
        endCpu = new long[capacity];
        this.cpuClock = cpuClock;
    }

    public int Count => count;

    /// <summary>A frame begins (a <see cref="Stopwatch"/> timestamp).</summary>
    public void Begin(long timestamp)
    {
        keeping = count < starts.Length;
        if (keeping)
        {
            starts[count] = timestamp;
            ends[count] = timestamp;
            startCpu[count] = cpuClock();
            endCpu[count] = startCpu[count];
            count++;
        }
    }

    /// <summary>The frame begun last has done its work.</summary>
    public void End(long timestamp)
    {
        if (keeping)
        {
            ends[count - 1] = timestamp;
            endCpu[count - 1] = cpuClock();
        }
    }

    /// <summary>Frame <paramref name="index"/>'s length in milliseconds: from its start to the next frame's (the last one to its end of work).</summary>
    public double LengthMs(int index)
    {
        CheckIndex(index);
        var until = index + 1 < count ? starts[index + 1] : ends[index];
        return Ms(until - starts[index]);
    }

    /// <summary>
    /// The CPU time in milliseconds the frames' thread used over frame <paramref name="index"/>'s
    /// length (its work and the wait after it), or null where the system keeps no such clock.
    /// </summary>
    public double? CpuMs(int index)
    {
        CheckIndex(index);
        var until = index + 1 < count ? startCpu[index + 1] : endCpu[index];
        return startCpu[index] < 0 || until < 0 ? null : (until - startCpu[index]) / 1e6;
    }

    /// <summary>The CPU time in milliseconds of frame <paramref name="index"/>'s work alone, or null where unknown.</summary>
    public double? WorkCpuMs(int index)
    {
        CheckIndex(index);
        return startCpu[index] < 0 || endCpu[index] < 0 ? null : (endCpu[index] - startCpu[index]) / 1e6;
    }

    /// <summary>
    /// One line a frame: its number (from 1), its start on the monotonic clock, its work and its
    /// length, then the CPU time of its length and of its work ("-" where unknown), all in
    /// milliseconds; a first line names the columns.
    /// </summary>
    public void WriteTo(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteLine("# frame start_ms work_ms length_ms cpu_ms work_cpu_ms");
        for (var i = 0; i < count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {Ms(starts[i]):F3} {Ms(ends[i] - starts[i]):F3} {LengthMs(i):F3} {Column(CpuMs(i))} {Column(WorkCpuMs(i))}"));
        }
    }

    private void CheckIndex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
    }

    private static string Column(double? ms) => ms is { } v ? v.ToString("F3", CultureInfo.InvariantCulture) : "-";

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
