using System.Diagnostics;
using System.Globalization;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// When each frame of a window began and when its work (input, step, drawing, the buffer swap)
/// was done, on the machine's monotonic clock, kept in memory (nothing is written or allocated
/// while the game runs) and written out once at the end. Frames past the capacity are not kept.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly long[] starts;
    private readonly long[] ends;
    private int count;
    private bool keeping;

    /// <param name="capacity">Frames kept (by default ten minutes at 60 frames a second).</param>
    public FrameTimeLog(int capacity = 36_000)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        starts = new long[capacity];
        ends = new long[capacity];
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
            count++;
        }
    }

    /// <summary>The frame begun last has done its work.</summary>
    public void End(long timestamp)
    {
        if (keeping)
        {
            ends[count - 1] = timestamp;
        }
    }

    /// <summary>Frame <paramref name="index"/>'s length in milliseconds: from its start to the next frame's (the last one to its end of work).</summary>
    public double LengthMs(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        var until = index + 1 < count ? starts[index + 1] : ends[index];
        return Ms(until - starts[index]);
    }

    /// <summary>
    /// One line a frame: its number (from 1), its start on the monotonic clock, its work and its
    /// length, all in milliseconds; a first line names the columns.
    /// </summary>
    public void WriteTo(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteLine("# frame start_ms work_ms length_ms");
        for (var i = 0; i < count; i++)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1} {Ms(starts[i]):F3} {Ms(ends[i] - starts[i]):F3} {LengthMs(i):F3}"));
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
