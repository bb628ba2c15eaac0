using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// Holds the window to a frame rate without spinning: after a frame is on the screen it sleeps
/// until the next frame is due (on Linux to the deadline itself on the monotonic clock, elsewhere
/// in whole milliseconds), then waits the last fraction of a millisecond in a short precise loop.
/// A frame that ends late, or within a hair of its deadline (a display that paces the buffer swap
/// itself does exactly that), starts the next period from now, so the pacer never adds a wait on top
/// of the display's and a slow frame is never followed by a hurried one. Only the moment frames are
/// shown depends on it: the game's clock goes one fixed step a frame whatever it does.
/// </summary>
internal sealed partial class FramePacer
{
    /// <summary>A frame ending this close to its deadline goes on at once.</summary>
    private static readonly long Slack = Stopwatch.Frequency / 4000;

    /// <summary>The last part of a wait is a precise loop rather than a sleep (waking up can run late by about this much).</summary>
    private static readonly long PreciseWait = Stopwatch.Frequency / 5000;

    private static readonly bool AbsoluteSleep = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>While it sleeps, the pacer wakes this often to let the input be gathered.</summary>
    private static readonly long GatherSlice = Stopwatch.Frequency / 250;

    private readonly long period;
    private long next;

    public FramePacer(double framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        period = (long)(Stopwatch.Frequency / framesPerSecond);
    }

    /// <summary>
    /// Called once a frame is shown: returns when the next one is due. While it sleeps it wakes every
    /// few milliseconds to run <paramref name="between"/> (the window gathers its input there, so a
    /// click shorter than a frame is still seen).
    /// </summary>
    public void Wait(Action? between = null)
    {
        var now = Stopwatch.GetTimestamp();
        if (next == 0 || now >= next - Slack)
        {
            next = now + period;
            return;
        }

        var sleepTo = next - PreciseWait;
        if (between == null)
        {
            SleepUntil(sleepTo);
        }
        else
        {
            for (var at = Stopwatch.GetTimestamp(); at < sleepTo; at = Stopwatch.GetTimestamp())
            {
                SleepUntil(Math.Min(sleepTo, at + GatherSlice));
                between();
            }
        }

        while (Stopwatch.GetTimestamp() < next)
        {
            Thread.SpinWait(16);
        }

        next += period;
    }

    private static void SleepUntil(long deadline)
    {
        var now = Stopwatch.GetTimestamp();
        if (deadline <= now)
        {
            return;
        }

        if (AbsoluteSleep)
        {
            var at = new TimeSpec { Seconds = deadline / 1_000_000_000, Nanoseconds = deadline % 1_000_000_000 };
            try
            {
                // Interrupted by a signal (EINTR): sleep again for what is left.
                while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in at, IntPtr.Zero) == Eintr)
                {
                }

                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }

        var ms = (int)((deadline - now) * 1000 / Stopwatch.Frequency);
        if (ms > 0)
        {
            Thread.Sleep(ms);
        }
    }

    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);
}
