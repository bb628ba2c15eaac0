namespace Spinshield.Engine.Hosting;

/// <summary>
/// Holds the window to a frame rate without spinning: after a frame is on the screen it sleeps
/// until just before the next frame is due (on Linux to that moment itself on the monotonic clock,
/// elsewhere in whole milliseconds), then waits the rest in a short precise loop. How early the
/// sleep ends follows how late waking up has been: a running estimate of it (about the 95th
/// percentile of the last few seconds' wake-ups, the last input gathering included), kept between
/// 10 µs and half a millisecond, so the precise loop costs tens of microseconds a frame on a quiet
/// machine and no more than half a millisecond on a busy one.
/// A frame that ends late, or within a hair of its deadline (a display that paces the buffer swap
/// itself does exactly that), starts the next period from now, so the pacer never adds a wait on top
/// of the display's and a slow frame is never followed by a hurried one. Only the moment frames are
/// shown depends on it: the game's clock goes one fixed step a frame whatever it does.
/// </summary>
/// <remarks>
/// Measured and left out: asking Linux for a smaller timer slack (the 50 µs a sleep may overrun
/// moves every wake-up by about the same, which the estimate takes in; the precise loop's length
/// follows how much wake-ups vary, not how late they are, and the CPU a frame stayed the same);
/// <c>sched_yield</c> in the precise loop (on cores shared with busy programs it gives the core away
/// for a whole time slice: a fifth of the frames came 3 ms late); raising the estimate at once to a
/// very late wake-up (the odd wake-up several milliseconds late, which no precise loop can cover,
/// kept the estimate at its ceiling and the loop spinning for seconds after it); asking the
/// scheduler for short time slices for the frames' thread (Linux 6.12's <c>sched_runtime</c>: on
/// cores crowded with busy programs its wake-ups then came on time, but its frames' work was cut
/// into slices with the others' whole slices between them, and the frames came no evener).
/// </remarks>
internal sealed class FramePacer
{
    private readonly PacerClock clock;
    private readonly long period;

    /// <summary>A frame ending this close to its deadline goes on at once.</summary>
    private readonly long slack;

    /// <summary>While it sleeps, the pacer wakes this often to let the input be gathered.</summary>
    private readonly long gatherSlice;

    private readonly long minLead;
    private readonly long maxLead;

    /// <summary>How much the lead falls after a wake-up in time for its frame.</summary>
    private readonly long leadDown;

    /// <summary>
    /// How much the lead rises after a wake-up too late for its frame: nineteen times the fall, so
    /// the lead settles where about one wake-up in twenty is late (and late by a few microseconds).
    /// </summary>
    private readonly long leadUp;

    private long next;
    private long lead;

    public FramePacer(double framesPerSecond)
        : this(framesPerSecond, PacerClock.System)
    {
    }

    internal FramePacer(double framesPerSecond, PacerClock clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        ArgumentNullException.ThrowIfNull(clock);
        this.clock = clock;
        var f = clock.Frequency;
        period = (long)(f / framesPerSecond);
        slack = f / 4000;
        gatherSlice = f / 250;
        minLead = f / 100_000;
        maxLead = f / 2000;
        leadDown = Math.Max(1, f / 1_000_000);
        leadUp = 19 * leadDown;

        // A fifth of a millisecond to begin with: about what waking up takes on a quiet machine.
        lead = f / 5000;
    }

    /// <summary>How long before a frame is due the sleep ends and the precise wait begins, in clock ticks.</summary>
    internal long Lead => lead;

    /// <summary>The shortest the lead becomes.</summary>
    internal long MinLead => minLead;

    /// <summary>The longest the lead grows: the most one frame's precise wait can cost.</summary>
    internal long MaxLead => maxLead;

    /// <summary>
    /// Called once a frame is shown: returns when the next one is due. While it sleeps it wakes every
    /// few milliseconds to run <paramref name="between"/> (the window gathers its input there, so a
    /// click shorter than a frame is still seen).
    /// </summary>
    public void Wait(Action? between = null)
    {
        var now = clock.Now();
        if (next == 0 || now >= next - slack)
        {
            next = now + period;
            return;
        }

        var sleepTo = next - lead;
        var slept = false;
        for (var at = now; at < sleepTo; at = clock.Now())
        {
            var until = between == null ? sleepTo : Math.Min(sleepTo, at + gatherSlice);
            if (!clock.SleepUntil(until))
            {
                // Too near to sleep for (a clock of whole milliseconds): the precise wait takes the rest.
                break;
            }

            between?.Invoke();
            slept = until == sleepTo;
        }

        if (slept)
        {
            Learn(clock.Now() - sleepTo);
        }

        while (clock.Now() < next)
        {
            clock.Pause();
        }

        next += period;
    }

    /// <summary>
    /// Takes in how late the precise wait began after a sleep to its start (the wake-up and the last
    /// gathering): a step up when it began too late to finish in time, a small step down otherwise.
    /// </summary>
    private void Learn(long late)
    {
        lead = Math.Clamp(late > lead ? lead + leadUp : lead - leadDown, minLead, maxLead);
    }
}
