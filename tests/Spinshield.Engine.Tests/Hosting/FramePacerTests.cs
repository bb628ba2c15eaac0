using Spinshield.Engine.Hosting;

namespace Spinshield.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>1 tick = 1 µs, so a 60 Hz period is 16 666 ticks.</summary>
    private const long Us = 1;

    private const long Period = 1_000_000 / 60;

    [Fact]
    public void Frames_that_end_in_time_are_let_go_exactly_one_period_apart()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, clock);
        var shown = new List<long>();
        for (var frame = 0; frame < 200; frame++)
        {
            clock.Work(3_000 + (frame % 7 * 1_000));
            pacer.Wait();
            shown.Add(clock.Time);
        }

        Assert.All(shown.Zip(shown.Skip(1), (a, b) => b - a), gap => Assert.Equal(Period, gap));
    }

    [Theory]
    [InlineData(25_000)]  // a frame half again as long as its period
    [InlineData(40_000)]  // more than two periods
    [InlineData(16_600)]  // a hair short of its deadline (a display that waits in the buffer swap)
    public void A_frame_that_ends_late_starts_the_next_period_from_its_end_and_the_next_frame_is_not_hurried(long slowWork)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, clock);
        clock.Work(2_000);
        pacer.Wait();
        var start = clock.Time;
        clock.Work(slowWork);
        pacer.Wait();

        // The slow frame goes on the moment it ends: no wait is added to it.
        Assert.Equal(start + slowWork, clock.Time);
        Assert.Equal(0, clock.Sleeps);

        // The frame after it still gets its whole period, and the one after that one more.
        var slowEnd = clock.Time;
        clock.Work(2_000);
        pacer.Wait();
        Assert.Equal(slowEnd + Period, clock.Time);
        clock.Work(2_000);
        pacer.Wait();
        Assert.Equal(slowEnd + (2 * Period), clock.Time);
    }

    [Theory]
    [InlineData(0, 10)]        // a machine that wakes on the dot: the lead falls to its floor
    [InlineData(300, 300)]     // steady lateness under the ceiling: the lead follows it
    [InlineData(3_000, 500)]   // late past any precise wait worth spinning: the lead stops at its ceiling
    public void The_sleep_ends_as_early_as_wake_ups_have_been_running_late_within_its_bounds(long lateUs, long expectedLeadUs)
    {
        var clock = new FakeClock { Lateness = _ => lateUs * Us };
        var pacer = new FramePacer(60, clock);
        Assert.Equal(200, pacer.Lead);
        for (var frame = 0; frame < 1200; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
        }

        Assert.Equal(10, pacer.MinLead);
        Assert.Equal(500, pacer.MaxLead);
        Assert.InRange(pacer.Lead, expectedLeadUs - 20, expectedLeadUs + 20);
        Assert.InRange(pacer.Lead, pacer.MinLead, pacer.MaxLead);

        // The frames stay one period apart. While the lead covers the lateness each is let go on
        // its deadline after a precise wait of about the difference (a step's worth of margin), not
        // a fixed fraction of a millisecond; past the ceiling each wakes after its deadline and
        // goes on at once, spinning nothing.
        var before = clock.Time;
        clock.Pauses = 0;
        clock.Work(4_000);
        pacer.Wait();
        Assert.InRange(clock.Time, before + Period - 20, before + Period + 20);
        Assert.InRange(clock.Pauses, 0, lateUs <= 300 ? 25 : 0);
    }

    [Fact]
    public void A_burst_of_late_wake_ups_raises_the_lead_and_quiet_brings_it_back_down()
    {
        var late = false;
        var clock = new FakeClock { Lateness = _ => late ? 400 : 20 };
        var pacer = new FramePacer(60, clock);
        for (var frame = 0; frame < 600; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
        }

        var quiet = pacer.Lead;
        Assert.InRange(quiet, 10, 45);
        late = true;
        for (var frame = 0; frame < 60; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
        }

        Assert.True(pacer.Lead > 350, $"after a second of late wake-ups the lead is {pacer.Lead} µs");
        late = false;
        for (var frame = 0; frame < 600; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
        }

        Assert.InRange(pacer.Lead, quiet - 5, quiet + 5);
    }

    [Fact]
    public void Only_one_wake_up_in_about_twenty_is_left_late_by_wake_ups_that_vary()
    {
        // Wake-ups 20 to 119 µs late, evenly spread (a fixed sequence, so the test never varies).
        var n = 0;
        var clock = new FakeClock { Lateness = _ => 20 + (n++ * 37 % 100) };
        var pacer = new FramePacer(60, clock);
        for (var frame = 0; frame < 600; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
        }

        var lateFrames = 0;
        long last = clock.Time;
        for (var frame = 0; frame < 2000; frame++)
        {
            clock.Work(4_000);
            pacer.Wait();
            if (clock.Time - last > Period)
            {
                lateFrames++;
            }

            last = clock.Time;
        }

        Assert.InRange(lateFrames, 2000 / 40, 2000 / 10);
        Assert.InRange(pacer.Lead, 100, 125);
    }

    [Fact]
    public void A_frame_that_needs_no_sleep_teaches_the_lead_nothing()
    {
        var clock = new FakeClock { Lateness = _ => 5_000 };
        var pacer = new FramePacer(60, clock);
        for (var frame = 0; frame < 100; frame++)
        {
            // Ends after its sleep would have ended but before its deadline: only the precise wait.
            clock.Work(Period - 100);
            pacer.Wait();
        }

        Assert.Equal(0, clock.Sleeps);
        Assert.Equal(200, pacer.Lead);
    }

    [Fact]
    public void While_it_sleeps_it_wakes_every_four_milliseconds_to_gather_and_takes_the_gathering_into_its_lead()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, clock);
        var gathered = 0;
        void Gather()
        {
            gathered++;
            clock.Work(50);
        }

        clock.Work(1_000);
        pacer.Wait(Gather);
        Assert.Equal(0, gathered);
        var start = clock.Time;
        clock.Work(1_000);
        pacer.Wait(Gather);

        // 15.5 ms of sleep: four slices of 4 ms and what is left.
        Assert.Equal(4, gathered);
        Assert.Equal(start + Period, clock.Time);
        for (var frame = 0; frame < 600; frame++)
        {
            clock.Work(1_000);
            pacer.Wait(Gather);
        }

        // Each wait's last gathering takes 50 µs, so the sleep ends that much earlier.
        Assert.InRange(pacer.Lead, 50, 70);
    }

    [Fact]
    public void A_clock_that_sleeps_in_whole_milliseconds_leaves_the_last_one_to_the_precise_wait_without_gathering_in_a_loop()
    {
        var clock = new FakeClock { Granularity = 1_000 };
        var pacer = new FramePacer(60, clock);
        var gathered = 0;
        clock.Work(1_000);
        pacer.Wait(() => gathered++);
        for (var frame = 0; frame < 100; frame++)
        {
            var start = clock.Time;
            gathered = 0;
            clock.Work(1_300);
            pacer.Wait(() => gathered++);
            Assert.Equal(start + Period, clock.Time);

            // 15.4 ms to sleep in slices of 4 ms, whole milliseconds each: four gatherings and one for the 3 ms left at most.
            Assert.InRange(gathered, 4, 5);
        }
    }

    [Fact]
    public void A_thread_held_up_past_a_slice_before_it_sleeps_goes_on_gathering_and_sleeping_instead_of_spinning()
    {
        // On a busy machine the thread can lose the processor between reading the clock and asking
        // to sleep, so that the slice it meant to sleep has gone by: the rest of the wait must still
        // be slept in slices, with the input gathered, not spun away in the precise loop.
        var clock = new FakeClock { Stalls = new Queue<long>([5_000, 0, 6_000]) };
        var pacer = new FramePacer(60, clock);
        var gathered = 0;
        clock.Work(1_000);
        pacer.Wait(() => gathered++);
        var start = clock.Time;
        clock.Work(1_000);
        pacer.Wait(() => gathered++);

        Assert.Equal(start + Period, clock.Time);
        Assert.InRange(gathered, 3, 5);
        Assert.True(clock.Pauses < 1_000, $"spun {clock.Pauses} µs of a 15.7 ms wait");
    }

    [Fact]
    public void The_system_clock_takes_a_deadline_gone_by_as_come_not_as_too_near_to_sleep_for()
    {
        var clock = PacerClock.System;
        Assert.True(clock.SleepUntil(clock.Now() - clock.Frequency));
    }

    /// <summary>A clock in microseconds that moves only when told to or when slept on; each sleep wakes <see cref="Lateness"/> late.</summary>
    private sealed class FakeClock : PacerClock
    {
        public long Time { get; private set; } = 1_000_000;

        public Func<long, long> Lateness { get; init; } = _ => 0;

        public int Sleeps { get; private set; }

        public int Pauses { get; set; }

        public override long Frequency => 1_000_000;

        public void Work(long us) => Time += us;

        public override long Now() => Time;

        public override void Pause()
        {
            Pauses++;
            Time++;
        }

        /// <summary>The shortest sleep it can take (a system that sleeps in whole milliseconds has 1000).</summary>
        public long Granularity { get; init; } = 1;

        /// <summary>How long the thread is held up before each sleep in turn (past the deadline, the sleep finds its time come).</summary>
        public Queue<long> Stalls { get; init; } = new();

        public override bool SleepUntil(long deadline)
        {
            if (Stalls.TryDequeue(out var stall))
            {
                Time += stall;
            }

            if (deadline <= Time)
            {
                return true;
            }

            if (deadline - Time < Granularity)
            {
                // Even a call that cannot sleep takes a moment.
                Time++;
                return false;
            }

            Sleeps++;
            Time = Math.Max(Time, deadline - ((deadline - Time) % Granularity)) + Lateness(deadline);
            return true;
        }
    }
}
