/*
 * Checks the frame statistics kept over the last second. Each test records frame lengths in
 * seconds in a new FrameStats, then reads the count, mean and worst, the last two in milliseconds.
 * The cases cover empty and invalid input, the edge of the one-second window and the limit on
 * stored frames.
 */
namespace Spinshield.Engine.Tests.Diagnostics;

public sealed class FrameStatsTests
{
    /// <summary>
    /// In the four-frame case the 0.9 s frame ended 0.13 s ago and counts in full, so the mean is
    /// 1.03 s / 3, or 343.33 ms.
    /// </summary>
    [Theory]
    [InlineData(new float[] { }, 0, 0f, 0f)]
    [InlineData(new[] { 0.010f }, 1, 10f, 10f)]
    [InlineData(new[] { 0.010f, 0.030f }, 2, 20f, 30f)]
    [InlineData(new[] { 0.5f, 0.9f, 0.05f, 0.08f }, 3, 343.33f, 900f)] // the 0.5 s frame ended over a second ago
    [InlineData(new[] { 2.5f }, 1, 2500f, 2500f)] // a long frame is still the newest one
    [InlineData(new[] { 0.01f, -1f, float.NaN }, 1, 10f, 10f)] // nonsense is not recorded
    public void The_last_second_gives_the_count_the_mean_and_the_worst(float[] frames, int fps, float mean, float worst)
    {
        var stats = new FrameStats();
        foreach (var f in frames)
        {
            stats.Record(f);
        }

        Assert.Equal(fps, stats.FramesPerSecond);
        Assert.Equal(mean, stats.MeanMilliseconds, 2);
        Assert.Equal(worst, stats.WorstMilliseconds, 2);
    }

    [Fact]
    public void A_steady_60_a_second_counts_60_and_forgets_an_old_spike()
    {
        var stats = new FrameStats();
        stats.Record(0.2f);
        // 600 frames last 10 s, which puts the 200 ms spike far outside the last second.
        for (var i = 0; i < 600; i++)
        {
            stats.Record(1f / 60f);
        }

        Assert.Equal(60, stats.FramesPerSecond);
        Assert.Equal(1000f / 60f, stats.MeanMilliseconds, 2);
        Assert.Equal(1000f / 60f, stats.WorstMilliseconds, 2);
    }

    [Fact]
    public void Very_short_frames_keep_the_newest_ones_that_fit_the_store()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 5000; i++)
        {
            stats.Record(0.0001f);
        }

        // 5000 frames of 0.1 ms span only 0.5 s, so the store's capacity sets this count, not the
        // one-second window.
        Assert.Equal(1024, stats.FramesPerSecond);
        Assert.Equal(0.1f, stats.MeanMilliseconds, 3);
    }
}
