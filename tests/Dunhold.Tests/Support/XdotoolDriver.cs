using System.Diagnostics;
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.UI;

namespace Dunhold.Tests.Support;

/// <summary>
/// Drives a window host as a player does, through xdotool: the steps run between frames, and every
/// wait is for a state, bounded by wall time and by a least number of frames, so a slow machine only
/// makes it take longer. The first step finds the window by its title.
/// </summary>
internal abstract class XdotoolDriver(Xdotool xdotool, string title) : IFrameDriver
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private const int LeastFrames = 30;

    private IEnumerator<object?>? _steps;

    protected Xdotool X { get; } = xdotool;

    /// <summary>The window's X id, once found.</summary>
    protected string Window { get; private set; } = "";

    public string? Failure { get; protected set; }
    public bool IsFinished { get; private set; }
    public int ExitCode => Failure is null ? 0 : 1;

    public void BeforeFrame(Engine engine)
    {
        _steps ??= All(engine).GetEnumerator();
        if (Failure is null && _steps.MoveNext()) return;
        IsFinished = true;
    }

    /// <summary>What the player does, a frame at a time (null: the next frame).</summary>
    protected abstract IEnumerable<object?> Steps(Engine engine);

    private IEnumerable<object?> All(Engine engine)
    {
        var search = X.Start("search", "--sync", "--onlyvisible", "--name", $"^{title}$");
        foreach (var frame in Until(() => search.HasExited, "xdotool to find the window")) yield return frame;
        if (Xdotool.Output(search) is not { } id)
        {
            Failure ??= "xdotool did not find the game's window";
            yield break;
        }
        Window = id;
        foreach (var frame in Steps(engine))
        {
            if (Failure is not null) yield break;
            yield return frame;
        }
    }

    /// <summary>Frames until xdotool is done; a failing xdotool fails the test.</summary>
    protected IEnumerable<object?> Run(Process xdotool)
    {
        foreach (var frame in Until(() => xdotool.HasExited, "xdotool to finish")) yield return frame;
        if (Failure is null && xdotool.ExitCode != 0) Failure = $"xdotool failed: {xdotool.StandardError.ReadToEnd()}";
    }

    /// <summary>Frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> once both the wall time and the frames are spent.</summary>
    protected IEnumerable<object?> Until(Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        for (var frames = 0; !done(); frames++)
        {
            if (watch.Elapsed > Patience && frames >= LeastFrames)
            {
                Failure ??= $"waited {watch.Elapsed.TotalSeconds:0} s and {frames} frames for {what}";
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Lets <paramref name="count"/> frames pass (for what must not happen).</summary>
    protected static IEnumerable<object?> Frames(int count)
    {
        for (var i = 0; i < count; i++) yield return null;
    }

    /// <summary>The control's centre in window pixels: its place in the 1920×1080 layout, scaled as the canvas scales it.</summary>
    protected static Vector2 Centre(Engine engine, string name)
    {
        var control = engine.Find(name) ?? throw new InvalidOperationException($"no active {name}");
        var centre = control.GetComponent<RectTransform>()!.Rect.Center * Canvas.Find(control)!.Scale;
        return new Vector2(MathF.Floor(centre.X), MathF.Floor(centre.Y));
    }

    /// <summary>Whether a pointer at the control's centre reaches it (nothing covers it).</summary>
    protected static bool Clickable(Engine engine, string name)
    {
        if (engine.Find(name) is not { } control) return false;
        for (var hit = engine.UI.HitTest(Centre(engine, name))?.Transform; hit is not null; hit = hit.Parent)
            if (hit.Object == control) return true;
        return false;
    }
}
