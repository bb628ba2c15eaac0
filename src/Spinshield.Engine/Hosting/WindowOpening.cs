using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Watches the window library's messages while the window opens. When its connection to the display
/// or its window is refused after all (an X server under load refuses the odd client, even right
/// after <see cref="X11Display.CanOpen"/> got through), the library goes on regardless and crashes
/// inside its first graphics call; the run ends here instead, with one line and exit status 1.
/// Every other message is printed as the library prints it.
/// </summary>
internal static unsafe partial class WindowOpening
{
    private const int LogWarning = 4;
    private static readonly string[] Prefixes = ["", "TRACE: ", "DEBUG: ", "INFO: ", "WARNING: ", "ERROR: ", "FATAL: "];
    private static readonly string[] Fatal = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "GLAD: Cannot load OpenGL extensions"];

    /// <summary>From here until <see cref="Stop"/> the library's messages come through <see cref="OnMessage"/> (only where the X display is used).</summary>
    public static void Watch()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            SetTraceLogCallback(&OnMessage);
        }
    }

    public static void Stop()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            SetTraceLogCallback(null);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, nint args)
    {
        const int size = 512;
        var buffer = stackalloc byte[size];
        var length = Math.Clamp(Format(buffer, size, format, args), 0, size - 1);
        var text = System.Text.Encoding.UTF8.GetString(buffer, length);
        if (level >= LogWarning && Array.IndexOf(Fatal, text) >= 0)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Error.WriteLine($"Cannot open a window: the graphics library lost its connection to the X display '{display}' ({text[(text.IndexOf(':', StringComparison.Ordinal) + 2)..]}). Run headless, or try again.");
            Environment.Exit(1);
        }

        Console.WriteLine(Prefixes[Math.Clamp(level, 0, Prefixes.Length - 1)] + text);
    }

    [LibraryImport("raylib", EntryPoint = "SetTraceLogCallback")]
    private static partial void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, sbyte*, nint, void> callback);

    // The library hands its message as a format and the list of its arguments.
    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int Format(byte* buffer, nuint size, sbyte* format, nint args);
}
