/*
 * Plays a script chosen through environment variables and prints what became of the game,
 * asserting nothing: a script failure is only written to the output. Without SCRATCH_SCRIPT the
 * test is skipped. The optional probes for the grid column, the agent and the trace run after the
 * script, in that order and on the same game, so each sees the state the one before left.
 */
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
        var prefs = new Dunhold.Platform.Services.MemoryPreferences();
        // Takes comma-separated key=integer pairs, so "A=1,B=0" sets two keys before the scene
        // loads; an entry without "=" throws.
        foreach (var kv in (Environment.GetEnvironmentVariable("SCRATCH_PREFS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            prefs.SetInt(kv.Split('=')[0], int.Parse(kv.Split('=')[1]));
        var g = new GameHarness(prefs).Load(scene);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var run = g.RunScript(File.ReadAllText(path!));
        var p = g.Engine.FindWithTag("Player")!;
        var column = Environment.GetEnvironmentVariable("SCRATCH_COLUMN");
        if (column is not null)
        {
            // Three numbers: a fixed x, then the first and last z, stepped by one grid cell.
            var c = column.Split(',').Select(float.Parse).ToArray();
            var grid = g.Engine.Navigation.Grid!;
            for (var z = c[1]; z <= c[2]; z += grid.CellSize)
            {
                var cell = grid.CellZ(z) * grid.Width + grid.CellX(c[0]);
                var line = $"z {z:0.00}:";
                // A cell's nodes lie between its own CellStart and the next cell's, so a cell
                // without nodes prints only its z.
                for (var n = grid.CellStart[cell]; n < grid.CellStart[cell + 1]; n++)
                {
                    var links = "";
                    // One digit per direction, 0 to 7 from left to right, 1 where a step is
                    // possible.
                    for (var d = 0; d < 8; d++) links += grid.CanStep(n, d, out _) ? "1" : "0";
                    line += $" h{grid.Height[n]:0.00} c{grid.Ceiling[n]:0.00} open{grid.IsOpen(n)} {links}";
                }
                output.WriteLine(line);
            }
        }
        var agentAt = Environment.GetEnvironmentVariable("SCRATCH_AGENT");
        if (agentAt is not null)
        {
            // Start and destination as "x,y,z;x,y,z".
            var a = agentAt.Split(';');
            System.Numerics.Vector3 V(string t) { var f = t.Split(',').Select(float.Parse).ToArray(); return new(f[0], f[1], f[2]); }
            var o = g.Engine.Create("ProbeAgent");
            o.Transform.Position = V(a[0]);
            var agent = o.AddComponent(new Dunhold.Platform.Navigation.NavAgent { speed = 6, acceleration = 40, radius = 0.3f });
            g.Frames(1);
            agent.Warp(V(a[0]));
            output.WriteLine($"set {agent.SetDestination(V(a[1]))} onmesh {agent.isOnNavMesh}");
            // Reports every 15 frames, 600 frames in all.
            for (var i = 0; i < 40; i++) { g.Frames(15); output.WriteLine($"agent {o.Transform.Position} pending {agent.pathPending} rem {agent.remainingDistance} has {agent.hasPath}"); }
        }
        var trace = Environment.GetEnvironmentVariable("SCRATCH_TRACE");
        if (trace is not null)
            for (var i = 0; i < 100; i++)
            {
                // Repeats the same script text up to 100 times, until one run finishes without
                // failure and with exit code 0.
                var r = g.RunScript(trace, 30);
                output.WriteLine($"trace {i}: {p.Transform.Position} {r.Failure} exit {r.ExitCode}");
                if (r.ExitCode == 0 && r.Failure is null && r.IsFinished) break;
            }
        output.WriteLine($"failure: {run.Failure}");
        // The watch and frame counter are read here, so both include the probes above.
        output.WriteLine($"player at {p.Transform.Position}, wall {watch.Elapsed}, frames {g.Engine.Clock.FrameCount}");
        var cam = g.Engine.MainCamera!;
        output.WriteLine($"camera at {cam.Transform.Position} fwd {cam.Transform.Forward}");
        foreach (var n in (Environment.GetEnvironmentVariable("SCRATCH_SHOW") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            foreach (var o in g.Engine.FindAnyNamed(n))
            {
                var ok = g.Engine.Navigation.SamplePosition(o.Transform.Position, 3, out var near);
                output.WriteLine($"{n}: {o.Transform.Position} active {o.ActiveInHierarchy} nav {ok} {near}");
            }
    }
}
