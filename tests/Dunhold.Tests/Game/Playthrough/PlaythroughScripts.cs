using System.Diagnostics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>The automation scripts beside this file (copied next to the tests), and a headless run of one.</summary>
internal static class PlaythroughScripts
{
    /// <summary>How long one script may take on the wall clock.</summary>
    public static readonly TimeSpan WallLimit = TimeSpan.FromSeconds(60);

    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Game", "Playthrough", name);

    /// <summary>Loads <paramref name="scene"/> on <paramref name="prefs"/> and runs the script in it, timing both; <paramref name="seed"/> seeds the game's random draws.</summary>
    public static (GameHarness Game, ScriptRunner Run, TimeSpan Elapsed) Play(int scene, string script, MemoryPreferences? prefs = null, int seed = 1)
    {
        var text = File.ReadAllText(PathOf(script));
        var watch = Stopwatch.StartNew();
        var game = new GameHarness(prefs, seed: seed).Load(scene);
        var run = game.RunScript(text);
        return (game, run, watch.Elapsed);
    }

    /// <summary>How long a hunted playthrough, whose wary walks plan anew several times a second, may take on the wall clock.</summary>
    public static readonly TimeSpan HuntedWallLimit = TimeSpan.FromSeconds(300);

    /// <summary>
    /// Plays the script at <paramref name="scriptPath"/> in the game as its own headless process, on a
    /// fresh store of <paramref name="folder"/> (the <paramref name="index"/>-th run's) set to <paramref name="mode"/>.
    /// </summary>
    public static GameProcess.Result PlayAsProcess(TempFolder folder, int index, int scene, string scriptPath, int mode, int seed)
    {
        var prefsPath = folder.Combine($"prefs-{index}.json");
        var prefs = new FilePreferences(prefsPath, new LogBook());
        prefs.SetInt(PrefKeys.GameMode, mode);
        prefs.Save();
        static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return GameProcess.Run(HuntedWallLimit + TimeSpan.FromSeconds(30), "--headless", "--scene", Text(scene), "--script", scriptPath,
            "--prefs", prefsPath, "--log", folder.Combine($"log-{index}.txt"), "--seed", Text(seed));
    }

    /// <summary>How often a hunted run's trace writes a line, game seconds: a chase lasts longer.</summary>
    private const string TraceEvery = "0.1";

    /// <summary>A hunted run played to its end, and what its trace shows the creatures did that they must not.</summary>
    public sealed record HuntedRun(GameProcess.Result Result, HuntedTrace Trace, IReadOnlyList<string> Faults)
    {
        public bool Won => Result.ExitCode == 0;
    }

    /// <summary>
    /// Plays the hunted playthrough <paramref name="script"/> as <see cref="PlayAsProcess"/> does, with a
    /// trace switched on in its first line (a comment, so the failures keep their line numbers), and reads
    /// the trace back.
    /// </summary>
    public static HuntedRun PlayHunted(TempFolder folder, int index, int scene, string script, int mode, int seed)
    {
        var tracePath = folder.Combine($"trace-{index}.txt");
        var lines = File.ReadAllLines(PathOf(script));
        Assert.StartsWith("#", lines[0]);
        lines[0] = $"trace \"{tracePath}\" {TraceEvery}";
        var scriptPath = folder.Combine($"script-{index}.txt");
        File.WriteAllLines(scriptPath, lines);
        var allyLine = 1 + Array.FindIndex(lines, l => l.StartsWith("wait-creature Vorlag held", StringComparison.Ordinal));
        Assert.True(allyLine > 0, $"{script} waits for no hold of the ally");

        var result = PlayAsProcess(folder, index, scene, scriptPath, mode, seed);
        Assert.True(File.Exists(tracePath), $"{script} in game mode {mode} left no trace: {result.Errors.Trim()}");
        var trace = HuntedTrace.Read(tracePath);
        return new HuntedRun(result, trace, trace.Faults(allyLine));
    }

    /// <summary>A store in which every marker named is set, as the steps of a run leave them.</summary>
    public static MemoryPreferences Store(params string[] markers)
    {
        var prefs = new MemoryPreferences();
        foreach (var key in markers) prefs.SetInt(key, 1);
        return prefs;
    }

    /// <summary>The markers of a run that has blasted the inner gate (and done everything before it).</summary>
    public static readonly string[] GateBlasted =
    [
        PrefKeys.OpenedGreenLock, PrefKeys.OpenedGreenDoor, PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor,
        PrefKeys.KitchenScreenBoardRepaired, PrefKeys.TuredOffFireUp, PrefKeys.OpenedBlueLock, PrefKeys.OpenedBlueDoor,
        PrefKeys.OpenedOrangeLock, PrefKeys.OpenedOrangeDoor, PrefKeys.TankDidMove, PrefKeys.TankShooted,
    ];

    /// <summary>The markers of a run that has opened the red door.</summary>
    public static readonly string[] RedDoorOpen = [PrefKeys.OpenedRedLock, PrefKeys.OpenedRedDoor];
}
