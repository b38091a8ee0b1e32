namespace Dunhold.Platform.Time;

/// <summary>
/// Frame time. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/> (0 while paused or held);
/// <see cref="UnscaledDeltaTime"/> is the wall-clock step the host measured (or fixed 1/60 s headless).
/// </summary>
public sealed class GameClock
{
    /// <summary>Longest frame step fed to the game, so a stall does not teleport anything.</summary>
    public const float MaxFrameStep = 0.1f;

    private float _timeScale = 1f;
    private double _fixedAccumulator;

    /// <summary>The physics step, in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>While held, frames pass with no game time, whatever <see cref="TimeScale"/> says (an advert covers the game).</summary>
    public bool Held { get; set; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the clock started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of unscaled time since the clock started.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Starts a frame of <paramref name="unscaledStep"/> seconds; returns the number of fixed steps due.</summary>
    internal int BeginFrame(float unscaledStep)
    {
        UnscaledDeltaTime = Math.Clamp(unscaledStep, 0f, MaxFrameStep);
        DeltaTime = Held ? 0f : UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;

        _fixedAccumulator += DeltaTime;
        // A small tolerance keeps 1/60 s frames at exactly one 1/60 s step despite rounding.
        var steps = (int)Math.Floor(_fixedAccumulator / FixedDeltaTime + 1e-4);
        _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * (double)FixedDeltaTime);
        return Math.Min(steps, 8);
    }
}
