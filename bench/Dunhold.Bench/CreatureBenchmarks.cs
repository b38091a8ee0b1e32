using System.Diagnostics;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Scenes;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Bench;

/// <summary>The level with its creatures at full strength.</summary>
internal static class CreatureBenchmarks
{
    private const float Step = 1f / 60f;

    public static IEnumerable<BenchCase> Cases =>
    [
        new("level-crowd", "mode-1 level, 100 soldiers chasing the player, with the chaser, the hunter and the ally", CrowdCase),
    ];

    /// <summary>
    /// The third-person level in game mode 1. The player has fled into the workshop and stands just
    /// behind the closed green door; a hundred soldiers crowd the courtyard before it, every one of
    /// them chasing the player, with the chaser among them, the ally sent after the chaser and the
    /// hunter picking soldiers off (the spawner's waves refill the crowd up to its bound). The door
    /// holds them all, so no catch ends the run. One frame is the whole engine frame at 1/60 s.
    /// </summary>
    private static IEnumerable<Measurement> CrowdCase()
    {
        var engine = CrowdBeforeTheGreenDoor(out var player, out var spawner);
        const int warmUp = 300, frames = 1800;
        NavCrowdBenchmarks.WarmUp(() => engine.Frame(Step), warmUp, untilSettled: true);
        var chasing = CountChasing(engine, player.Transform.Position);
        if (chasing < 90) throw new InvalidOperationException($"only {chasing} soldiers are within their chase radius of the player");
        if (engine.Objects.Any(o => o.GetComponent<SoldierAI>() is not null && engine.Navigation.CanReach(o.Transform.Position, player.Transform.Position)))
            throw new InvalidOperationException("a soldier can reach the player: the green door does not hold the crowd");

        // The samples are made before the count begins: the frames' allocation alone is measured.
        var samples = new double[frames];
        GC.Collect();
        var collections = GC.CollectionCount(0);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var allocatingFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Step);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (used > 0) allocatingFrames++;
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)frames;
        collections = GC.CollectionCount(0) - collections;

        if (RunFlags.gameover) throw new InvalidOperationException("the run ended during the measurement: a creature reached the player");
        var alive = spawner.AliveCount;
        var sorted = samples.Order().ToArray();
        var over = samples.Count(s => s > 2);
        yield return new Measurement($"frame, {alive} soldiers ({chasing} chasing), chaser, hunter, ally", "ms", samples, Budget: 2);
        yield return new Measurement($"frame, 99th percentile ({over} frames over 2 ms)", "ms", [sorted[(int)(0.99 * (sorted.Length - 1))]], Budget: 1);
        yield return new Measurement($"allocated per frame ({allocatingFrames} frames allocating, {collections} gen-0 collections)", "bytes", [perFrame], Budget: 0);
    }

    /// <summary>The crowd's scene: the level in mode 1, the player behind the closed green door, the soldiers before it, the chaser out and the ally sent.</summary>
    internal static Engine CrowdBeforeTheGreenDoor(out SceneObject player, out SoldiersSpawner spawner)
    {
        var engine = LevelInModeOne();
        player = engine.FindWithTag("Player")!;
        player.Transform.Position = new Vector3(38, 0, -16.5f);
        spawner = engine.Find(SoldiersSpawner.ObjectName)!.GetComponent<SoldiersSpawner>()!;
        for (var i = 0; i < SoldiersSpawner.MaxAlive; i++)
            spawner.SpawnAt(i % 3, new Vector3(33.5f + i % 20 * 0.5f, 0, -19.8f - i / 20 * 0.6f));

        var chaser = engine.FindAnyNamed("Vorlag").First();
        chaser.SetActive(true);
        chaser.GetComponent<NavAgent>()!.Warp(new Vector3(24, 0, -28));
        engine.Find("Quenby_AI")!.GetComponent<SnarrowOfficer>()!.Snarrow_GO();
        return engine;
    }

    /// <summary>The third-person level in game mode 1 after its first frame.</summary>
    internal static Engine LevelInModeOne()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.GameMode, 1);
        var engine = new Engine(new EngineServices { Preferences = prefs });
        GameScenes.Register(engine);
        engine.Scenes.LoadNow(SceneIndex.LevelThirdPerson);
        engine.Frame(Step);
        return engine;
    }

    private static int CountChasing(Engine engine, Vector3 player)
    {
        var n = 0;
        foreach (var o in engine.Objects)
            if (o.GetComponent<SoldierAI>() is { } s && Vector3.Distance(o.Transform.Position, player) < s.MobDistanceRun) n++;
        return n;
    }
}
