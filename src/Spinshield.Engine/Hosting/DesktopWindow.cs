using System.Numerics;
using Raylib_cs;
using EngineTexture = Spinshield.Engine.Rendering.Texture;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The window's side of <see cref="HostWindow"/>: the icon and the first placement when it opens,
/// then every frame fullscreen as the game asks (borderless, over the whole monitor) and the
/// windowed placement reported back.
/// </summary>
internal static class DesktopWindow
{
    public static unsafe void SetIcon(EngineTexture? icon)
    {
        if (icon == null)
        {
            return;
        }

        // Raylib wants rows from the top, 8 bits a channel.
        var image = Raylib.GenImageColor(icon.Width, icon.Height, Color.Blank);
        var bytes = (byte*)image.Data;
        var row = new Rendering.Color[icon.Width];
        for (var y = 0; y < icon.Height; y++)
        {
            icon.ReadRow(icon.Height - 1 - y, row);
            for (var x = 0; x < icon.Width; x++)
            {
                var c = row[x];
                var at = ((y * icon.Width) + x) * 4;
                bytes[at] = Channel(c.R);
                bytes[at + 1] = Channel(c.G);
                bytes[at + 2] = Channel(c.B);
                bytes[at + 3] = Channel(c.A);
            }
        }

        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Sizes and places the window while it is still hidden: the first window fills the work
    /// area's height less a margin at 9:16 (<see cref="WindowFit.First"/>); a remembered one is
    /// kept on the monitors present (<see cref="WindowFit.Clamp"/>); with <paramref name="fit"/>
    /// off the size stays as asked and only a remembered place is kept on screen. Sizes are in the
    /// monitor's own pixels, whatever the desktop's scale (which the log line names).
    /// </summary>
    /// <returns>One line for the log: the size, the work area and the scale.</returns>
    public static string Fit(bool fit, WindowPlacement? remembered)
    {
        var scale = Raylib.GetWindowScaleDPI();
        var areas = WorkAreas();
        var current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, Math.Max(0, areas.Count - 1));
        var size = (W: Raylib.GetRenderWidth(), H: Raylib.GetRenderHeight());
        WindowPlacement? target = null;
        if (areas.Count > 0)
        {
            if (remembered is { } r)
            {
                var asked = fit ? new WindowPlacement(r.X, r.Y, size.W, size.H) : r with { Width = size.W, Height = size.H };
                target = WindowFit.Clamp(asked, areas);
                if (!fit)
                {
                    target = target.Value with { Width = size.W, Height = size.H };
                }
            }
            else if (fit)
            {
                target = WindowFit.First(areas[current]);
            }
        }

        if (target is { } t)
        {
            if (t.Width != size.W || t.Height != size.H)
            {
                Raylib.SetWindowSize(t.Width, t.Height);
            }

            Raylib.SetWindowPosition(t.X, t.Y);
        }

        var area = areas.Count > 0 ? areas[current] : default;
        var shown = target ?? new WindowPlacement(0, 0, size.W, size.H);
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"Window: {shown.Width} x {shown.Height} pixels at ({shown.X}, {shown.Y}) on a {area.Width} x {area.Height} work area of monitor {current + 1} of {areas.Count}, desktop scale {scale.X:0.##}.");
    }

    /// <summary>Each monitor's part of the work area the window manager publishes (the whole monitor without one).</summary>
    private static List<ScreenArea> WorkAreas()
    {
        var work = X11Display.WorkArea();
        var areas = new List<ScreenArea>();
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var monitor = new ScreenArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (monitor.Width <= 0 || monitor.Height <= 0)
            {
                continue;
            }

            areas.Add(work is { } w && w.Intersect(monitor) is { } part ? part : monitor);
        }

        return areas;
    }

    /// <summary>Follows the game's fullscreen wish and reports the windowed placement.</summary>
    public static void Sync(HostWindow window)
    {
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (window.Fullscreen != borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        if (!borderless && !Raylib.IsWindowMinimized())
        {
            Vector2 at = Raylib.GetWindowPosition();
            window.Placement = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    private static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
