namespace Dunhold.Platform.Time;

/// <summary>Something a timed sequence can yield to wait on. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Advances the wait by one frame; true when the sequence may go on.</summary>
    internal abstract bool Tick(GameClock clock);

    /// <summary>Waits <paramref name="seconds"/> of game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    /// <summary>Waits <paramref name="seconds"/> of unscaled time (runs on while paused).</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    /// <summary>Waits until <paramref name="condition"/> is true, checked once per frame.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    /// <summary>Waits until a request (a download, an advert load) has finished.</summary>
    public static Wait For(IPendingOperation operation) => new WaitUntil(() => operation.IsDone);

    private sealed class WaitSeconds(float seconds, bool scaled) : Wait
    {
        private float _left = seconds;

        internal override bool Tick(GameClock clock)
        {
            _left -= scaled ? clock.DeltaTime : clock.UnscaledDeltaTime;
            return _left <= 0;
        }
    }

    private sealed class WaitUntil(Func<bool> condition) : Wait
    {
        internal override bool Tick(GameClock clock) => condition();
    }
}

/// <summary>An operation that finishes later, such as a web request.</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
