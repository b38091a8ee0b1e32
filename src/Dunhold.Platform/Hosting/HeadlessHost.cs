namespace Dunhold.Platform.Hosting;

/// <summary>
/// Runs the frame loop with no window, GPU or audio device, at fixed 1/60 s frames, as fast
/// as the machine allows. Tests and the automation runner use it.
/// </summary>
public sealed class HeadlessHost(Engine engine)
{
    public const float FrameStep = 1f / 60f;

    public Engine Engine { get; } = engine;

    private Audio.MixRecording? _recording;

    /// <summary>
    /// From now on the mix of every frame's 1/60 s goes to <paramref name="recording"/>: the voices
    /// then advance as they are mixed, as they do when a device pulls them.
    /// </summary>
    public void RecordMix(Audio.MixRecording recording)
    {
        _recording = recording;
        Engine.Audio.HasDevice = true;
    }

    /// <summary>
    /// Runs until the driver is finished, or for at most <paramref name="maxFrames"/> frames. When the
    /// game quits, the driver sees one more turn (a script ends there) and the run stops; a driver
    /// that is not finished by then gets exit code 1.
    /// </summary>
    public int Run(IFrameDriver driver, long maxFrames = long.MaxValue)
    {
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        for (long i = 0; i < maxFrames; i++)
        {
            driver.BeforeFrame(Engine);
            if (driver.IsFinished) return driver.ExitCode;
            if (Engine.HasQuit) return 1;
            Step();
        }
        return driver.IsFinished ? driver.ExitCode : 1;
    }

    /// <summary>Advances <paramref name="frames"/> frames.</summary>
    public void Frames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    private void Step()
    {
        Engine.Frame(FrameStep);
        // A frame's 1/60 s exactly (735 samples at 44.1 kHz), so a long run's recording never drifts from its frames.
        _recording?.Advance(1d / 60);
    }

    /// <summary>Advances frames for <paramref name="seconds"/> of frame time.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-9));
}
