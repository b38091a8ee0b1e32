using System.Globalization;
using System.Numerics;
using Dunhold.Game;
using Dunhold.Game.Automation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold;

/// <summary>Starts the game in its window, optionally driven by a script or as the render bench.</summary>
internal static class WindowMain
{
    public static int Run(Engine engine, GameSettings settings, CommandLine options, MixRecording? recording)
    {
        var host = new WindowHost(engine, settings) { Recording = recording };
        if (options.BenchFrames is { } frames) return RenderBench(engine, host, frames);

        ScriptRunner? runner = null;
        if (options.Script is not null)
        {
            runner = ScriptRunner.FromFile(options.Script, host);
            GameScriptCommands.Register(runner);
        }
        engine.Scenes.LoadNow(options.Scene ?? SceneIndex.MainMenu);
        return host.Run(runner);
    }

    /// <summary>Renders the first-person level along a fixed path and prints the frame times.</summary>
    private static int RenderBench(Engine engine, WindowHost host, int frames)
    {
        engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
        var result = host.RunRenderBench(frames, i =>
        {
            // A slow walk around the courtyard and up to the cell block, looking ahead.
            var t = i / (float)Math.Max(1, frames - 1);
            var angle = t * MathF.Tau;
            var eye = new Vector3(MathF.Sin(angle) * 14, 1.6f, -30 + MathF.Cos(angle) * 8);
            var target = eye + new Vector3(MathF.Cos(angle), -0.05f, -MathF.Sin(angle));
            return (eye, target);
        });
        var sorted = result.FrameMilliseconds.Order().ToArray();
        string Ms(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        Console.WriteLine($"render bench: {frames} frames at {result.Width}x{result.Height}");
        Console.WriteLine($"median {Ms(sorted[sorted.Length / 2])} ms, min {Ms(sorted[0])} ms, max {Ms(sorted[^1])} ms");
        return 0;
    }
}
