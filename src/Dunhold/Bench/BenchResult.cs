namespace Dunhold.Bench;

/// <summary>Frame times of a render bench run, in milliseconds, in the order they were drawn.</summary>
public sealed class BenchResult
{
    private readonly double[] _sorted;

    public BenchResult(double[] frameMilliseconds, long allocatedBytes, int width, int height, string renderer, int drawCalls = 0, int triangles = 0)
    {
        DrawCalls = drawCalls;
        Triangles = triangles;
        FrameMilliseconds = frameMilliseconds;
        AllocatedBytes = allocatedBytes;
        Width = width;
        Height = height;
        Renderer = renderer;
        _sorted = (double[])frameMilliseconds.Clone();
        Array.Sort(_sorted);
    }

    public double[] FrameMilliseconds { get; }

    /// <summary>Frames drawn before the timed ones, until the frame time settled.</summary>
    public int WarmUpFrames { get; init; }

    /// <summary>Bytes the main thread allocated over the timed frames (zero when the frame loop is allocation-free).</summary>
    public long AllocatedBytes { get; }

    /// <summary>Draw calls of the scene in the last frame.</summary>
    public int DrawCalls { get; }

    /// <summary>Triangles of the scene drawn in the last frame.</summary>
    public int Triangles { get; }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The OpenGL renderer that drew the frames (e.g. "llvmpipe").</summary>
    public string Renderer { get; }

    public double Median => Percentile(50);
    public double Max => _sorted.Length == 0 ? 0 : _sorted[^1];

    /// <summary>The frame time that <paramref name="percent"/> of the frames stayed within.</summary>
    public double Percentile(double percent)
    {
        if (_sorted.Length == 0) return 0;
        var rank = Math.Clamp(percent / 100.0, 0, 1) * (_sorted.Length - 1);
        var low = (int)Math.Floor(rank);
        var high = (int)Math.Ceiling(rank);
        return _sorted[low] + (_sorted[high] - _sorted[low]) * (rank - low);
    }

    public override string ToString() =>
        $"{FrameMilliseconds.Length} frames at {Width}x{Height} ({Renderer}): median {Median:0.00} ms, p95 {Percentile(95):0.00} ms, max {Max:0.00} ms, {DrawCalls} draw calls, {Triangles} triangles, {AllocatedBytes} bytes allocated";
}
