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
    public static int Run(Engine engine, GameSettings settings, CommandLine options, MixRecording? recording)
    {
        var host = new WindowHost(engine, settings) { Recording = recording };
        if (options.BenchFrames is { } frames)
        {
            var quality = options.BenchPreset is { } preset ? GraphicsQuality.Of(preset) : GraphicsQuality.Of(settings);
            host.Quality = quality;
            Console.WriteLine($"render bench graphics: {options.BenchPreset?.ToString() ?? GraphicsQuality.Label(settings)}, the scene at {quality.RenderScale} %, " +
                $"{quality.MaxLights} lights, surface grain {(quality.SurfaceGrain ? "on" : "off")}");
            return RenderBench(engine, host, frames, options.BenchShots);
        }
        if (options.Gallery is { } folder) return Gallery.Run(engine, settings, host, folder);

        ScriptRunner? runner = null;
        if (options.Script is not null)
        {
            runner = ScriptRunner.FromFile(options.Script, host);
            GameScriptCommands.Register(runner);
        }
        engine.Scenes.LoadNow(options.Scene ?? SceneIndex.MainMenu);
        return host.Run(runner);
    }

    /// <summary>
    /// Renders the first-person level along a fixed path, then the crowd in view, and prints each
    /// path's frame times, draw calls, triangles and allocation; with <paramref name="shots"/> the
    /// last frame of each goes there as PNG. Exits 1 when the crowd's run did not show what it claims.
    /// </summary>
    private static int RenderBench(Engine engine, WindowHost host, int frames, string? shots)
    {
        string? Shot(string name) => shots is null ? null : Path.Combine(shots, name);
        engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
        var level = host.RunRenderBench(frames, i =>
        {
            // A slow walk around the courtyard and up to the cell block, looking ahead.
            var t = i / (float)Math.Max(1, frames - 1);
            var angle = t * MathF.Tau;
            var eye = new Vector3(MathF.Sin(angle) * 14, 1.6f, -30 + MathF.Cos(angle) * 8);
            var target = eye + new Vector3(MathF.Cos(angle), -0.05f, -MathF.Sin(angle));
            return (eye, target);
        }, Shot("level-walk.png"));
        Print("level walk", level);

        var crowd = CrowdInView.Build(engine);
        var result = host.RunRenderBench(frames, CrowdInView.CameraPath, Shot("crowd-in-view.png"));
        Print($"crowd in view ({CrowdInView.Soldiers} soldiers)", result);
        if (crowd.Check(engine, result.Width / (float)result.Height) is { } failure)
        {
            Console.Error.WriteLine($"render bench: the crowd's run is not what it says: {failure}");
            return 1;
        }
        return 0;
    }

    private static void Print(string path, BenchResult result)
    {
        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        var frames = result.FrameMilliseconds.Length;
        Console.WriteLine($"render bench, {path}: {frames} frames at {result.Width}x{result.Height} ({result.Renderer})");
        Console.WriteLine($"  median {Ms(result.Median)} ms, p95 {Ms(result.Percentile(95))} ms, max {Ms(result.Max)} ms; " +
            $"{result.DrawCalls} draw calls, {result.Triangles} triangles; {result.AllocatedBytes / Math.Max(1, frames)} bytes allocated a frame");
    }
}
