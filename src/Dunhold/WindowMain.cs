using System.Globalization;
using System.Numerics;
using Dunhold.Bench;
using Dunhold.Game.Automation;
using Dunhold.Game.Common;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold;

/// <summary>Starts the game in its window, optionally driven by a script, as the render bench or as the gallery.</summary>
internal static class WindowMain
{
    public static int Run(Engine engine, GameSettings settings, CommandLine options, MixRecording? recording, InstanceSignal? signal)
    {
        var host = new WindowHost(engine, settings)
        {
            Recording = recording,
            Signal = signal,
            QuitAfterFirstFrame = options.BenchFirstFrame,
            SettleBenchFrames = options.BenchFrames is not null,
        };
        if (options.BenchFrames is { } frames) return RenderBench(engine, host, frames, options.BenchShots, Graphics(settings, options.BenchPresets));
        if (options.Gallery is { } folder) return Gallery.Run(engine, settings, host, folder);

        ScriptRunner? runner = null;
        if (options.Script is not null)
        {
            runner = ScriptRunner.FromFile(options.Script, host);
            GameScriptCommands.Register(runner);
        }
        engine.Scenes.LoadNow(options.Scene ?? SceneIndex.MainMenu);
        var exitCode = host.Run(runner);
        // A player who started the game from the desktop has no console to read the line in.
        if (host.OpenFailed && runner is null) Desktop.WindowsDialogs.ShowError(WindowHost.OpenFailure);
        return exitCode;
    }

    /// <summary>The graphics the bench draws with: the presets named, or the settings' own; each with its name.</summary>
    private static (string Name, GraphicsQuality Quality)[] Graphics(GameSettings settings, IReadOnlyList<GraphicsPreset>? presets) =>
        presets is null
            ? [(GraphicsQuality.Label(settings), GraphicsQuality.Of(settings))]
            : presets.Select(p => (p.ToString(), GraphicsQuality.Of(p))).ToArray();

    /// <summary>
    /// Renders the first-person level along a fixed path, then the crowd in view, and prints each
    /// path's frame times, draw calls, triangles and allocation, for each of <paramref name="graphics"/>
    /// (drawn in turn, frame by frame); with <paramref name="shots"/> the last frame of each path goes
    /// there as PNG. Exits 1 when the crowd's run did not show what it claims.
    /// </summary>
    private static int RenderBench(Engine engine, WindowHost host, int frames, string? shots, (string Name, GraphicsQuality Quality)[] graphics)
    {
        string? Shot(string name) => shots is null ? null : Path.Combine(shots, name);
        foreach (var (name, q) in graphics)
            Console.WriteLine($"render bench graphics: {name}, the scene at {q.RenderScale} %, {q.MaxLights} lights, surface grain {(q.SurfaceGrain ? "on" : "off")}");
        var qualities = graphics.Select(g => (GraphicsQuality?)g.Quality).ToArray();
        engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
        var level = host.RunRenderBench(frames, i =>
        {
            // A slow walk around the courtyard and up to the cell block, looking ahead.
            var t = i / (float)Math.Max(1, frames - 1);
            var angle = t * MathF.Tau;
            var eye = new Vector3(MathF.Sin(angle) * 14, 1.6f, -30 + MathF.Cos(angle) * 8);
            var target = eye + new Vector3(MathF.Cos(angle), -0.05f, -MathF.Sin(angle));
            return (eye, target);
        }, qualities, Shot("level-walk.png"));
        Print("level walk", graphics, level);

        var crowd = CrowdInView.Build(engine);
        var result = host.RunRenderBench(frames, CrowdInView.CameraPath, qualities, Shot("crowd-in-view.png"));
        Print($"crowd in view ({CrowdInView.Soldiers} soldiers)", graphics, result);
        if (crowd.Check(engine, result[0].Width / (float)result[0].Height) is { } failure)
        {
            Console.Error.WriteLine($"render bench: the crowd's run is not what it says: {failure}");
            return 1;
        }

        // The floor: the same crowd, meshes and draw calls, every surface shaded with one constant
        // colour, in the same window straight after; the crowd's frame over it is what its shading costs.
        var floor = host.RunRenderBench(frames, CrowdInView.CameraPath, qualities, Shot("crowd-floor.png"), constantShading: true);
        Print("crowd's floor (flat colours, unlit)", graphics, floor);
        if (crowd.Check(engine, floor[0].Width / (float)floor[0].Height) is { } floorFailure)
        {
            Console.Error.WriteLine($"render bench: the floor's run is not what it says: {floorFailure}");
            return 1;
        }
        for (var q = 0; q < graphics.Length; q++)
            Console.WriteLine(FormattableString.Invariant(
                $"  crowd over its floor{(graphics.Length > 1 ? $", {graphics[q].Name}" : "")}: median {result[q].Median / floor[q].Median:0.00}×, p95 {result[q].Percentile(95) / floor[q].Percentile(95):0.00}×"));
        return 0;
    }

    private static void Print(string path, (string Name, GraphicsQuality Quality)[] graphics, BenchResult[] results)
    {
        for (var i = 0; i < results.Length; i++)
            Print(graphics.Length > 1 ? $"{path}, {graphics[i].Name}" : path, results[i]);
        if (results.Length > 1)
        {
            var ratio = results[0].Median / Math.Max(1e-9, results[^1].Median);
            Console.WriteLine($"  {graphics[0].Name} / {graphics[^1].Name}: {ratio.ToString("0.00", CultureInfo.InvariantCulture)} of the median");
        }
    }

    private static void Print(string path, BenchResult result)
    {
        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var frames = result.FrameMilliseconds.Length;
        Console.WriteLine($"render bench, {path}: {frames} frames at {result.Width}x{result.Height} ({result.Renderer})");
        Console.WriteLine($"  median {Ms(result.Median)} ms, p95 {Ms(result.Percentile(95))} ms, max {Ms(result.Max)} ms; " +
            $"{result.DrawCalls} draw calls, {result.Triangles} triangles; {result.AllocatedBytes / Math.Max(1, frames)} bytes allocated a frame; " +
            $"{result.WarmUpFrames} frames of warm-up");
    }
}
