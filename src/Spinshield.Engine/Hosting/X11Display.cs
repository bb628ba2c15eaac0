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
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                // Held open until the window library has its own connection (see Release): an X
                // server left with no client resets itself, and refuses connections meanwhile.
                Release();
                held = display;
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = $"Cannot open a window: the X11 client library (libX11.so.6) is not available ({e.Message}).";
            return false;
        }

        problem = string.IsNullOrEmpty(name)
            ? "Cannot open a window: no X display (DISPLAY is not set). Run headless, or under xvfb-run."
            : $"Cannot open a window: the X display '{name}' cannot be opened. Run headless, or under xvfb-run.";
        return false;
    }

    private static IntPtr held;

    /// <summary>Closes the connection <see cref="CanOpen"/> kept; call once the window is open (or could not be).</summary>
    public static void Release()
    {
        var display = Interlocked.Exchange(ref held, IntPtr.Zero);
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// The part of the desktop that windows may use, as the window manager publishes it
    /// (_NET_WORKAREA of the current desktop: the screen less its panels); null without one.
    /// </summary>
    public static unsafe ScreenArea? WorkArea()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                var atom = XInternAtom(display, "_NET_WORKAREA", 1);
                if (atom == 0)
                {
                    return null;
                }

                const nuint Cardinal = 6;
                byte* data = null;
                if (XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, Cardinal, out _, out var format, out var items, out _, &data) != 0 || data == null)
                {
                    return null;
                }

                try
                {
                    // 32-bit items come as C longs, one per item.
                    if (format != 32 || items < 4)
                    {
                        return null;
                    }

                    var v = (nint*)data;
                    return v[2] > 0 && v[3] > 0 ? new ScreenArea((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
                }
                finally
                {
                    _ = XFree(data);
                }
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, byte** data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial int XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
