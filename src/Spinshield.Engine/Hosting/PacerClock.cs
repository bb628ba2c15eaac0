using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Spinshield.Engine.Hosting;

/// <summary>
/// The clock <see cref="FramePacer"/> reads and sleeps on: the machine's monotonic clock (in
/// <see cref="Stopwatch"/> ticks) for the game, a scripted one in tests.
/// </summary>
internal abstract partial class PacerClock
{
    /// <summary>The system's clock.</summary>
    public static PacerClock System { get; } = new SystemClock();

    /// <summary>Ticks a second.</summary>
    public abstract long Frequency { get; }

    public abstract long Now();

    /// <summary>
    /// Sleeps until <paramref name="deadline"/> (or a little after: waking up takes the system a
    /// while); true at once when the deadline has already passed; false, at once, when the deadline
    /// is still ahead but too near for it to sleep at all (a clock that sleeps in whole milliseconds
    /// cannot sleep for less).
    /// </summary>
    public abstract bool SleepUntil(long deadline);

    /// <summary>A very short pause in the precise wait at the end of a frame's wait.</summary>
    public abstract void Pause();

    private sealed partial class SystemClock : PacerClock
    {
        private const int ClockMonotonic = 1;
        private const int TimerAbsolute = 1;
        private const int Eintr = 4;

        private static readonly bool AbsoluteSleep = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

        public override long Frequency => Stopwatch.Frequency;

        public override long Now() => Stopwatch.GetTimestamp();

        public override void Pause() => Thread.SpinWait(16);

        public override bool SleepUntil(long deadline)
        {
            var now = Stopwatch.GetTimestamp();
            if (deadline <= now)
            {
                // Held up past it before it could sleep (a busy machine): the time has come, which is
                // not a deadline too near to sleep for, so the pacer goes on gathering and sleeping.
                return true;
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

                    return true;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                }
            }

            var ms = (int)((deadline - now) * 1000 / Stopwatch.Frequency);
            if (ms <= 0)
            {
                return false;
            }

            Thread.Sleep(ms);
            return true;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
        private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);
    }
}
