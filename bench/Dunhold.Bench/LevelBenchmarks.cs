/*
 * Times three jobs on a headless engine: loading the first-person level, bringing up the main
 * menu, and playing a full countdown. The case methods are iterators, so their work starts only
 * when the caller enumerates the returned measurements. Each makes one untimed pass first, then
 * takes every sample on a fresh engine from NewEngine. Frames advance the game by a fixed Step
 * with no waiting between them, so the stopwatch shows computing cost, not game time.
 */
using System.Diagnostics;
using Dunhold.Game.Common;
using Dunhold.Game.Scenes;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Bench;

/// <summary>Loading the scenes, and a whole run of the countdown at headless speed.</summary>
internal static class LevelBenchmarks
{
    private const float Step = 1f / 60f;

    public static IEnumerable<BenchCase> Cases =>
    [
        new("level-load", "build the first-person level and bake its navigation grid", LoadCase),
        new("menu-start", "build the main menu and run its first frame (music, backdrop, configuration request)", MenuCase),
        new("whole-run", "a whole 599-second run in game mode 1, headless, creatures on", WholeRunCase),
    ];

    private static Engine NewEngine(int mode = 0)
    {
        var prefs = new MemoryPreferences();
        // Mode 0 leaves the key unset, so the game falls back on its own default.
        if (mode != 0) prefs.SetInt(PrefKeys.GameMode, mode);
        var engine = new Engine(new EngineServices { Preferences = prefs });
        GameScenes.Register(engine);
        return engine;
    }

    private static IEnumerable<Measurement> LoadCase()
    {
        var samples = new double[7];
        var bake = new double[samples.Length];
        NewEngine().Scenes.LoadNow(SceneIndex.LevelFirstPerson); // warm-up: code and shared meshes
        for (var i = 0; i < samples.Length; i++)
        {
            var engine = NewEngine();
            // The watch starts after the engine is built and its scenes registered, so neither
            // counts towards the sample.
            var watch = Stopwatch.StartNew();
            engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
            samples[i] = watch.Elapsed.TotalMilliseconds;
            // The engine's own figure for the bake inside the load just timed, so it pairs with
            // samples[i].
            bake[i] = engine.Navigation.LastBakeMilliseconds;
        }
        yield return new Measurement("level scene build + bake", "ms", samples, Budget: 300);
        yield return new Measurement("of which the navigation bake", "ms", bake, Budget: 150);
    }

    private static IEnumerable<Measurement> MenuCase()
    {
        var samples = new double[5];
        var warmUp = NewEngine(); // the menu's code and shared meshes, as the level's case warms up
        warmUp.Scenes.LoadNow(SceneIndex.MainMenu);
        warmUp.Frame(Step);
        for (var i = 0; i < samples.Length; i++)
        {
            var engine = NewEngine();
            var watch = Stopwatch.StartNew();
            engine.Scenes.LoadNow(SceneIndex.MainMenu);
            engine.Frame(Step);
            samples[i] = watch.Elapsed.TotalMilliseconds;
        }
        yield return new Measurement("main menu build + first frame", "ms", samples, Budget: 2000);
    }

    private static IEnumerable<Measurement> WholeRunCase()
    {
        var samples = new double[3];
        for (var i = -1; i < samples.Length; i++)
        {
            // The first run, untimed, compiles the code, so that the rows do not depend on the cases before.
            var engine = NewEngine(mode: 1);
            var watch = Stopwatch.StartNew();
            engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
            // Runs 120 frames, two seconds, past the countdown's end: for 599 s, 35,940 + 120 =
            // 36,060 frames.
            var frames = (int)(Dunhold.Game.Level.Timer.RunSeconds * 60) + 120;
            for (var f = 0; f < frames; f++) engine.Frame(Step);
            // Skips the warm-up pass, where i is -1 and has no slot; the sample includes the scene
            // load.
            if (i >= 0) samples[i] = watch.Elapsed.TotalSeconds;
        }
        yield return new Measurement("599 s of game time", "s", samples, Budget: 10);
    }
}
