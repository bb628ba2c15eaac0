/*
 * Probes the X server by opening a connection and closing it again, so a caller can report a
 * readable problem instead of starting window creation. The answer holds only for the moment of
 * the call.
 */
using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Checks that an X display can be opened before the window library tries: it aborts the whole
/// process inside window creation when there is none.
/// </summary>
internal static partial class X11Display
{
    public static bool CanOpen(out string problem)
    {
        problem = string.Empty;
        // Other systems pass without a probe, and the problem text stays empty.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // Used only for the message below; the null name passed to XOpenDisplay makes Xlib read
        // DISPLAY itself.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The native library is loaded at the first call, so its absence surfaces here.
            problem = $"Cannot open a window: the X11 client library (libX11.so.6) is not available ({e.Message}).";
            return false;
        }

        problem = string.IsNullOrEmpty(name)
            ? "Cannot open a window: no X display (DISPLAY is not set). Run headless, or under xvfb-run."
            : $"Cannot open a window: the X display '{name}' cannot be opened. Run headless, or under xvfb-run.";
        return false;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
