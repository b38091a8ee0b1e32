namespace Dunhold.Platform.Hosting;

/// <summary>
/// Tells when a bench's frame times have settled after its start (code compiled, caches and the
/// driver's buffers filled, the crowd's first rush over): the median of the last
/// <see cref="Window"/> frames within <see cref="Tolerance"/> of the median of the window before
/// them. A case warms up until then (at most <see cref="MaxFrames"/>), so that its row measured
/// alone is the row it gets after other cases warmed the process up.
/// </summary>
public sealed class Settling(int window = 30, double tolerance = 0.05, int maxFrames = 1200)
{
    private readonly List<double> _times = [];

    public int Window { get; } = window;
    public double Tolerance { get; } = tolerance;
    public int MaxFrames { get; } = maxFrames;

    /// <summary>Frames seen so far.</summary>
    public int Frames => _times.Count;

    public void Add(double milliseconds) => _times.Add(milliseconds);

    /// <summary>True once the last two windows agree, or <see cref="MaxFrames"/> have passed.</summary>
    public bool Settled
    {
        get
        {
            if (_times.Count >= MaxFrames) return true;
            if (_times.Count < 2 * Window) return false;
            var last = Median(_times.Count - Window);
            var before = Median(_times.Count - 2 * Window);
            return Math.Abs(last - before) <= Tolerance * before;
        }
    }

    private double Median(int from)
    {
        var window = _times.GetRange(from, Window);
        window.Sort();
        return Window % 2 == 1 ? window[Window / 2] : (window[Window / 2 - 1] + window[Window / 2]) / 2;
    }
}
