using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Takes the window library's messages for as long as the window is open, so none reaches standard
/// output (which carries only what a run was asked for): each goes to the log the host was given,
/// else to standard error. While the window opens it also watches for the library losing its
/// display: when its connection to the display or its window is refused after all (an X server
/// under load refuses the odd client, even right after <see cref="X11Display.CanOpen"/> got
/// through), the library goes on regardless and crashes inside its first graphics call; the run
/// ends here instead, with one line and exit status 1.
/// </summary>
internal static unsafe partial class WindowOpening
{
    private const int LogWarning = 4;
    private static readonly string[] Prefixes = ["", "TRACE: ", "DEBUG: ", "INFO: ", "WARNING: ", "ERROR: ", "FATAL: "];
    private static readonly string[] Fatal = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "GLAD: Cannot load OpenGL extensions"];

    private static Action<string>? sink;
    private static volatile bool opening;

    /// <summary>
    /// From here until <see cref="Release"/> the library's messages come through <see cref="OnMessage"/>
    /// (only where the X display is used) and go to <paramref name="log"/>, else standard error.
    /// </summary>
    public static void Watch(Action<string>? log)
    {
        sink = log;
        opening = true;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            SetTraceLogCallback(&OnMessage);
        }
    }

    /// <summary>The window is open: from here a lost display is the library's to report.</summary>
    public static void Stop() => opening = false;

    /// <summary>The window has closed: the library's messages are its own again.</summary>
    public static void Release()
    {
        opening = false;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            SetTraceLogCallback(null);
        }

        sink = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, nint args)
    {
        const int size = 512;
        var buffer = stackalloc byte[size];
        var length = Math.Clamp(Format(buffer, size, format, args), 0, size - 1);
        var text = System.Text.Encoding.UTF8.GetString(buffer, length);
        if (opening && level >= LogWarning && Array.IndexOf(Fatal, text) >= 0)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Error.WriteLine($"Cannot open a window: the graphics library lost its connection to the X display '{display}' ({text[(text.IndexOf(':', StringComparison.Ordinal) + 2)..]}). Run headless, or try again.");
            Environment.Exit(1);
        }

        var line = "raylib " + Prefixes[Math.Clamp(level, 0, Prefixes.Length - 1)] + text;
        if (sink is { } log)
        {
            log(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }

    [LibraryImport("raylib", EntryPoint = "SetTraceLogCallback")]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, sbyte*, nint, void> callback);

    // The library hands its message as a format and the list of its arguments.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, nint args);
}
