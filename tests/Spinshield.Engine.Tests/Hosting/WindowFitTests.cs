/*
 * Checks the two ways a window gets its place: WindowFit.First derives one from a monitor's work
 * area, and WindowFit.Clamp brings a remembered one back onto the monitors given. Both are called
 * with plain numbers, so no real screen is needed.
 */
using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

/// <summary>The window's first size and a remembered one kept on the monitors present.</summary>
public sealed class WindowFitTests
{
    /// <summary>
    /// The clamp test repeats this size as literals in its ranges, so change them together.
    /// </summary>
    private static readonly ScreenArea Laptop = new(0, 0, 1366, 768);

    [Theory]
    [InlineData(0, 0, 1366, 768, 389, 692)]
    [InlineData(0, 0, 1920, 1080, 546, 972)]
    [InlineData(0, 28, 1920, 1052, 533, 948)]
    [InlineData(0, 0, 1080, 1920, 887, 1578)]
    [InlineData(0, 0, 640, 480, 243, 432)]
    public void The_first_window_is_the_largest_portrait_that_fits_the_work_area_with_a_margin(int x, int y, int w, int h, int width, int height)
    {
        var area = new ScreenArea(x, y, w, h);
        var first = WindowFit.First(area);
        Assert.Equal((width, height), (first.Width, first.Height));
        // Whole pixels cannot hold 9:16 exactly: a height of 692 asks for 389.25 and gets 389.
        Assert.InRange(first.Width / (double)first.Height, 9.0 / 16 - 0.01, 9.0 / 16 + 0.01);
        var margin = WindowFit.Margin(area);
        // Positions count from the area's own origin, which matters where the work area starts at
        // y = 28.
        Assert.InRange(first.X, x + margin, x + w - margin - first.Width);
        Assert.InRange(first.Y, y + margin, y + h - margin - first.Height);
    }

    [Theory]
    [InlineData(100, 50, 5000, 9000)]
    [InlineData(-3000, -200, 5000, 9000)]
    [InlineData(1300, 700, 540, 960)]
    [InlineData(5000, 5000, 540, 960)]
    [InlineData(100, 50, 9000, 500)]
    public void A_remembered_window_too_large_or_off_the_monitors_is_brought_inside_one(int x, int y, int w, int h)
    {
        var kept = WindowFit.Clamp(new WindowPlacement(x, y, w, h), [Laptop]);
        Assert.InRange(kept.X, 0, 1366 - kept.Width);
        Assert.InRange(kept.Y, 0, 768 - kept.Height);
        Assert.True(kept.Width <= 1366 && kept.Height <= 768, $"{kept}");
        Assert.True(kept.Width >= WindowFit.MinWidth && kept.Height >= WindowFit.MinHeight, $"{kept}");

        // Its shape is kept while it shrinks (unless the smallest window is reached).
        if (kept.Width > WindowFit.MinWidth && kept.Height > WindowFit.MinHeight)
        {
            // Rounding to whole pixels shifts the ratio a little, hence two percent either way. A
            // side held at its minimum would shift it far more.
            Assert.InRange(kept.Width / (double)kept.Height, (w / (double)h) * 0.98, (w / (double)h) * 1.02);
        }
    }

    [Fact]
    public void A_remembered_window_that_fits_stays_where_it_was_on_the_monitor_holding_most_of_it()
    {
        var left = new ScreenArea(0, 0, 1920, 1080);
        var right = new ScreenArea(1920, 0, 1366, 768);
        // Spans x 2000 to 2300 and y 40 to 580, wholly inside the right monitor.
        Assert.Equal(new WindowPlacement(2000, 40, 300, 540), WindowFit.Clamp(new WindowPlacement(2000, 40, 300, 540), [left, right]));
        Assert.Equal(new WindowPlacement(100, 80, 540, 960), WindowFit.Clamp(new WindowPlacement(100, 80, 540, 960), [left, right]));

        // Mostly on the smaller monitor: shrunk to its height, still on it.
        var kept = WindowFit.Clamp(new WindowPlacement(1900, 0, 540, 960), [left, right]);
        // Of its 540 columns 20 lie on the left monitor and 520 on the right, so the right one is
        // chosen although the window would fit the left one's height.
        Assert.True(kept.X >= 1920 && kept.Height <= 768 - (2 * WindowFit.Margin(right)), $"{kept}");
    }
}
