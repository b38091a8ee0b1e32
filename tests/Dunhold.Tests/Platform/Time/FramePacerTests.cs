using Dunhold.Platform.Time;

namespace Dunhold.Tests.Platform.Time;

/// <summary>The frame cap on a clock that moves only when a frame works or the pacer sleeps.</summary>
public sealed class FramePacerTests
{
    /// <summary>A clock in ticks of a microsecond, moved by hand.</summary>
    private sealed class HandClock : TimeProvider
    {
        public long Ticks;
        public override long TimestampFrequency => 1_000_000;
        public override long GetTimestamp() => Ticks;
        public void Advance(double milliseconds) => Ticks += (long)Math.Round(milliseconds * 1000);
    }

    /// <summary>Runs frames that each work <paramref name="work"/> ms, then pace; returns the gaps between frame starts, in ms.</summary>
    private static double[] Run(FramePacer pacer, HandClock clock, params double[] work)
    {
        var starts = new List<long>();
        foreach (var ms in work)
        {
            starts.Add(clock.Ticks);
            clock.Advance(ms);
            pacer.Pace();
        }
        starts.Add(clock.Ticks);
        return starts.Zip(starts.Skip(1), (a, b) => (b - a) / 1000.0).ToArray();
    }

    [Theory]
    [InlineData(30, 33.333)]
    [InlineData(60, 16.667)]
    [InlineData(120, 8.333)]
    public void Quick_frames_are_held_to_the_cap(int cap, double period)
    {
        var clock = new HandClock();
        var pacer = new FramePacer(clock, wait => clock.Advance(wait.TotalMilliseconds)) { Cap = cap };
        var gaps = Run(pacer, clock, Enumerable.Repeat(4.0, 12).ToArray());
        // The first frame sets the rhythm; every one after starts a period after the one before.
        Assert.All(gaps[1..], gap => Assert.Equal(period, gap, 0.01));
    }

    [Fact]
    public void Without_a_cap_nothing_waits()
    {
        var clock = new HandClock();
        var slept = 0;
        var pacer = new FramePacer(clock, _ => slept++) { Cap = 0 };
        var gaps = Run(pacer, clock, 4, 4, 4, 4);
        Assert.All(gaps, gap => Assert.Equal(4.0, gap, 0.001));
        Assert.Equal(0, slept);
    }

    [Fact]
    public void A_late_frame_is_not_made_up_by_a_burst_and_a_slightly_late_one_keeps_the_rhythm()
    {
        var clock = new HandClock();
        var pacer = new FramePacer(clock, wait => clock.Advance(wait.TotalMilliseconds)) { Cap = 50 };
        // 20 ms a frame: a frame of 25 ms leaves the next 15; one of 80 ms starts the rhythm afresh.
        var gaps = Run(pacer, clock, 5, 5, 25, 5, 80, 5, 5);
        Assert.Equal([5, 20, 25, 15, 80, 20, 20], gaps.Select(g => Math.Round(g, 2)).ToArray());
    }

    [Fact]
    public void A_cap_changed_between_frames_holds_from_the_next_frame()
    {
        var clock = new HandClock();
        var pacer = new FramePacer(clock, wait => clock.Advance(wait.TotalMilliseconds)) { Cap = 30 };
        var slow = Run(pacer, clock, 2, 2, 2);
        pacer.Cap = 120;
        var quick = Run(pacer, clock, 2, 2, 2);
        Assert.Equal(33.333, slow[^1], 0.01);
        Assert.All(quick, gap => Assert.Equal(8.333, gap, 0.01));
    }

    [Fact]
    public void The_overlay_figures_are_the_mean_over_half_a_second()
    {
        var meter = new FrameTimeMeter();
        for (var i = 0; i < 14; i++) meter.Add(1 / 30.0);
        Assert.Equal("-- ms  -- fps", meter.Text);
        meter.Add(1 / 30.0);
        Assert.Equal("33.3 ms  30 fps", meter.Text);
        for (var i = 0; i < FrameTimeMeter.MostFrames; i++) meter.Add(0.002);
        Assert.Equal("2.0 ms  500 fps", meter.Text);
    }
}
