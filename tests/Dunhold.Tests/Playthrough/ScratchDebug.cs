using Xunit.Abstractions;

namespace Dunhold.Tests.Playthrough;

[Collection(GameCollection.Name)]
public sealed class ScratchDebug(ITestOutputHelper output)
{
    [SkippableFact]
    public void Run()
    {
        var path = Environment.GetEnvironmentVariable("SCRATCH_SCRIPT");
        Skip.If(path is null);
        var scene = int.Parse(Environment.GetEnvironmentVariable("SCRATCH_SCENE") ?? "4");
        var g = new GameHarness().Load(scene);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var run = g.RunScript(File.ReadAllText(path!));
        var p = g.Engine.FindWithTag("Player")!;
        output.WriteLine($"failure: {run.Failure}");
        output.WriteLine($"player at {p.Transform.Position}, wall {watch.Elapsed}, frames {g.Engine.Clock.FrameCount}");
        var cam = g.Engine.MainCamera!;
        output.WriteLine($"camera at {cam.Transform.Position} fwd {cam.Transform.Forward}");
        foreach (var n in (Environment.GetEnvironmentVariable("SCRATCH_SHOW") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var o in g.Engine.FindAnyNamed(n)) output.WriteLine($"{n}: {o.Transform.Position} active {o.ActiveInHierarchy}");
    }
}
