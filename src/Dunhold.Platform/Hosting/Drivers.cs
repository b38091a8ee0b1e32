namespace Dunhold.Platform.Hosting;

/// <summary>
/// Drives a running game from outside, frame by frame: the automation script runner is one.
/// A host calls <see cref="BeforeFrame"/> before each engine frame and stops when <see cref="IsFinished"/>.
/// </summary>
public interface IFrameDriver
{
    void BeforeFrame(Engine engine);
    bool IsFinished { get; }
    int ExitCode { get; }
}

/// <summary>Takes a picture of the window; only a window host can.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG.</summary>
    void Capture(string path);
}
