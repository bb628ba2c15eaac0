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
        var pixels = icon.Pixels;
        for (var y = 0; y < icon.Height; y++)
        {
            for (var x = 0; x < icon.Width; x++)
            {
                var c = pixels[((icon.Height - 1 - y) * icon.Width) + x];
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

    /// <summary>Moves the window to a remembered position, if that still lies on a monitor.</summary>
    public static void Place(WindowPlacement? placement)
    {
        if (placement is not { } p)
        {
            return;
        }

        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var w = Raylib.GetMonitorWidth(m);
            var h = Raylib.GetMonitorHeight(m);
            if (p.X >= origin.X && p.Y >= origin.Y && p.X < origin.X + w - 40 && p.Y < origin.Y + h - 40)
            {
                Raylib.SetWindowPosition(p.X, p.Y);
                return;
            }
        }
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
