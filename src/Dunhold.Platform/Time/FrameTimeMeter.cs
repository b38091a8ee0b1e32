using System.Globalization;

namespace Dunhold.Platform.Time;

/// <summary>
/// The frame times the overlay shows: the mean time from one frame to the next and the frames a second,
/// over the last <see cref="Window"/> of time (or <see cref="MostFrames"/> frames, when they come faster),
/// so the figures stay readable while frames vary.
/// </summary>
public sealed class FrameTimeMeter
{
    /// <summary>The stretch of time the figures are taken over, in seconds.</summary>
    public const double Window = 0.5;

    /// <summary>The most frames a stretch takes in.</summary>
    public const int MostFrames = 60;

    private double _sum;
    private int _count;

    /// <summary>The mean frame time over the last finished stretch, in milliseconds (0 before the first).</summary>
    public double Milliseconds { get; private set; }

    /// <summary>Frames a second over the last finished stretch.</summary>
    public double FramesPerSecond => Milliseconds > 0 ? 1000.0 / Milliseconds : 0;

    /// <summary>The figures as the overlay writes them, e.g. "16.7 ms  60 fps".</summary>
    public string Text { get; private set; } = "-- ms  -- fps";

    /// <summary>Counts a frame that took <paramref name="seconds"/> from the one before.</summary>
    public void Add(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0) return;
        _sum += seconds;
        _count++;
        if (_sum < Window - 1e-9 && _count < MostFrames) return;
        Milliseconds = _sum / _count * 1000.0;
        Text = string.Create(CultureInfo.InvariantCulture, $"{Milliseconds:0.0} ms  {FramesPerSecond:0} fps");
        _sum = 0;
        _count = 0;
    }
}
