using System.Diagnostics;
using System.Globalization;
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

public sealed class FrameTimeLogTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void A_frame_lasts_from_its_start_to_the_next_and_the_last_to_its_end_of_work()
    {
        var log = new FrameTimeLog(capacity: 2);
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
        Assert.Equal("2 1016.500 2.500 2.500", lines[2]);
    }
}
