using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The CPU time the calling thread has used, in nanoseconds, from its own clock (Linux); -1 where
/// the system gives no such clock.
/// </summary>
internal static partial class ThreadCpuClock
{
    private const int ThreadCpuTime = 3;

    private static bool available = OperatingSystem.IsLinux();

    public static long Now()
    {
        if (!available)
        {
            return -1;
        }

        try
        {
            if (ClockGetTime(ThreadCpuTime, out var t) == 0)
            {
                return (t.Seconds * 1_000_000_000) + t.Nanoseconds;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        available = false;
        return -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
