namespace Spinshield.Engine.Hosting;

/// <summary>A rectangle of the desktop in pixels: a monitor, or the part of it windows may use.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    /// <summary>The part of both areas, or null when they do not meet.</summary>
    public ScreenArea? Intersect(ScreenArea other)
    {
        var x = Math.Max(X, other.X);
        var y = Math.Max(Y, other.Y);
        var r = Math.Min(Right, other.Right);
        var b = Math.Min(Bottom, other.Bottom);
        return r > x && b > y ? new ScreenArea(x, y, r - x, b - y) : null;
    }
}

/// <summary>
/// Where the window goes and how large it is, in the pixels of the desktop: the first window is
/// the largest portrait 9:16 that fits the work area with a margin, centred; a remembered size and
/// place are kept inside the work area of the monitor they were on (else the first monitor's).
/// </summary>
public static class WindowFit
{
    /// <summary>The smallest window the game can be drawn in.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>The margin kept clear round a fitted window: a twentieth of the work area's height, at least 16 pixels.</summary>
    public static int Margin(ScreenArea area) => Math.Max(16, area.Height / 20);

    /// <summary>The first window: the largest 9:16 that fits inside the margins, centred.</summary>
    public static WindowPlacement First(ScreenArea area)
    {
        var margin = Margin(area);
        var height = Math.Min(area.Height - (2 * margin), (area.Width - (2 * margin)) * 16 / 9);
        height = Math.Max(MinHeight, height);
        var width = Math.Max(MinWidth, height * 9 / 16);
        return Centred(area, width, height);
    }

    /// <summary>
    /// A remembered window made to fit: on the monitor holding most of it (else the first), no
    /// larger than that monitor's work area less the margins (shrunk to keep its shape), and moved
    /// so all of it shows.
    /// </summary>
    public static WindowPlacement Clamp(WindowPlacement remembered, IReadOnlyList<ScreenArea> workAreas)
    {
        ArgumentNullException.ThrowIfNull(workAreas);
        if (workAreas.Count == 0)
        {
            return remembered;
        }

        var window = new ScreenArea(remembered.X, remembered.Y, Math.Max(1, remembered.Width), Math.Max(1, remembered.Height));
        var area = workAreas[0];
        var best = 0L;
        foreach (var a in workAreas)
        {
            if (a.Intersect(window) is { } part && (long)part.Width * part.Height > best)
            {
                best = (long)part.Width * part.Height;
                area = a;
            }
        }

        var margin = Margin(area);
        var scale = Math.Min(1.0, Math.Min((area.Width - (2.0 * margin)) / window.Width, (area.Height - (2.0 * margin)) / window.Height));
        var width = Math.Max(MinWidth, (int)Math.Floor(window.Width * scale));
        var height = Math.Max(MinHeight, (int)Math.Floor(window.Height * scale));
        if (best == 0)
        {
            // Left on a monitor that is gone: back to the middle of one that is here.
            return Centred(area, width, height);
        }

        var x = Math.Clamp(window.X, area.X, Math.Max(area.X, area.Right - width));
        var y = Math.Clamp(window.Y, area.Y, Math.Max(area.Y, area.Bottom - height));
        return new WindowPlacement(x, y, width, height);
    }

    private static WindowPlacement Centred(ScreenArea area, int width, int height) =>
        new(area.X + ((area.Width - width) / 2), area.Y + ((area.Height - height) / 2), width, height);
}
