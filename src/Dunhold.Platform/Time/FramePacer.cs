namespace Dunhold.Platform.Time;

/// <summary>
/// Holds frames to a cap of frames a second: called once a frame is shown, it waits until a period
/// (one over the cap) has passed since the last frame began. A frame late by less than a period leaves
/// the next one that much less time, so the rate holds on average; a frame later than that starts the
/// count afresh, with no burst of frames to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly TimeProvider _clock;
    private readonly Action<TimeSpan> _sleep;
    private long? _frameStart;

    /// <param name="clock">The clock the frames are timed by.</param>
    /// <param name="sleep">Waits at most the time given (the clock is read again after it); by default the thread sleeps, the last millisecond spun.</param>
    public FramePacer(TimeProvider clock, Action<TimeSpan>? sleep = null)
    {
        _clock = clock;
        _sleep = sleep ?? SleepBriefly;
    }

    /// <summary>The most frames a second; 0 or less for no cap.</summary>
    public int Cap { get; set; }

    /// <summary>Waits as the cap asks, after a frame is shown; returns how long it waited.</summary>
    public TimeSpan Pace()
    {
        var now = _clock.GetTimestamp();
        if (Cap <= 0 || _frameStart is not { } start)
        {
            _frameStart = now;
            return TimeSpan.Zero;
        }
        var period = _clock.TimestampFrequency / Cap;
        var next = start + period;
        if (now >= next)
        {
            // Late: within a period the next frame keeps its place in the rhythm, beyond it the rhythm starts again.
            _frameStart = now - next < period ? next : now;
            return TimeSpan.Zero;
        }
        var began = now;
        while (now < next)
        {
            _sleep(_clock.GetElapsedTime(now, next));
            now = _clock.GetTimestamp();
        }
        _frameStart = next;
        return _clock.GetElapsedTime(began, now);
    }

    private static void SleepBriefly(TimeSpan left)
    {
        // The system's sleep may overshoot by a millisecond; the last of the wait is spun.
        if (left > TimeSpan.FromMilliseconds(1.5)) Thread.Sleep(left - TimeSpan.FromMilliseconds(1));
        else Thread.SpinWait(200);
    }
}
