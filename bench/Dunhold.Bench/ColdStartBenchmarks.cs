using System.Diagnostics;
using System.Globalization;
using Dunhold.Game.Common;
using Dunhold.Game.Scenes;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Bench;

/// <summary>
/// The first level load of a fresh process: nothing compiled, no sound made yet. Each run is a
/// new process (this program started again in <see cref="ChildFlag"/> mode), timed whole.
/// </summary>
internal static class ColdStartBenchmarks
{
    /// <summary>The hidden first argument that makes this program one cold run instead of the bench.</summary>
    public const string ChildFlag = "--cold-child";

    private const float Step = 1f / 60f;
    private const int Runs = 5;

    // Frames of the headless check: the script "wait 1".
    private const int OneSecond = 60;

    // How long the menu shows before New game, paced as a window at 60 Hz would be.
    private static readonly TimeSpan MenuTime = TimeSpan.FromSeconds(1.5);

    public static IEnumerable<BenchCase> Cases =>
    [
        new("level-cold", "a fresh process: the menu, then New game to the level's first frame; and the whole process headless in the level against in the menu", ColdCase),
    ];

    private static IEnumerable<Measurement> ColdCase()
    {
        var levelFirstFrame = new double[Runs];
        var longestMenuFrame = new double[Runs];
        var level = new double[Runs];
        var menu = new double[Runs];
        var extra = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            var figures = RunChild("new-game", out _);
            levelFirstFrame[i] = figures["level"];
            longestMenuFrame[i] = figures["menu-frame"];
            RunChild(SceneIndex.LevelFirstPerson.ToString(CultureInfo.InvariantCulture), out level[i]);
            RunChild(SceneIndex.MainMenu.ToString(CultureInfo.InvariantCulture), out menu[i]);
            extra[i] = level[i] - menu[i];
        }
        yield return new Measurement("New game to the level's first frame (after the menu showed 1.5 s)", "ms", levelFirstFrame, Budget: 300);
        yield return new Measurement("longest menu frame meanwhile", "ms", longestMenuFrame, Budget: 1000 / 30.0);
        yield return new Measurement("whole process, level 1 s headless", "ms", level);
        yield return new Measurement("whole process, menu 1 s headless", "ms", menu);
        yield return new Measurement("level's process over the menu's (pair by pair)", "ms", extra, Budget: 100);
    }

    /// <summary>Runs one cold child; returns the figures it printed and its whole wall time in milliseconds.</summary>
    private static Dictionary<string, double> RunChild(string mode, out double wallMilliseconds)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("the bench's own executable is unknown");
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(ColdStartBenchmarks).Assembly.Location);
        start.ArgumentList.Add(ChildFlag);
        start.ArgumentList.Add(mode);

        var watch = Stopwatch.StartNew();
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the cold run could not be started");
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        wallMilliseconds = watch.Elapsed.TotalMilliseconds;
        if (child.ExitCode != 0) throw new InvalidOperationException($"the cold run \"{mode}\" exited with {child.ExitCode}");

        var figures = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (line.Split('=') is [var key, var value]) figures[key] = double.Parse(value, CultureInfo.InvariantCulture);
        return figures;
    }

    /// <summary>
    /// One cold run. "new-game": the main menu for 1.5 s at 60 Hz, then the first-person level is
    /// loaded and its first frame run; prints the time from the load to the end of that frame and the
    /// longest menu frame after the first. A scene number: that scene and one second of frames, as
    /// the game's <c>--headless --scene N</c> with the script <c>wait 1</c> does.
    /// </summary>
    public static int Child(string mode)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        GameScenes.Register(engine);
        if (mode != "new-game")
        {
            engine.Scenes.LoadNow(int.Parse(mode, CultureInfo.InvariantCulture));
            for (var i = 0; i < OneSecond; i++) engine.Frame(Step);
            return 0;
        }

        engine.Scenes.LoadNow(SceneIndex.MainMenu);
        engine.Frame(Step);
        var longest = 0.0;
        var shown = Stopwatch.StartNew();
        var frames = 0;
        while (shown.Elapsed < MenuTime)
        {
            var start = Stopwatch.GetTimestamp();
            engine.Frame(Step);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
            var due = TimeSpan.FromSeconds(frames * Step) - shown.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }

        var load = Stopwatch.StartNew();
        engine.Scenes.LoadNow(SceneIndex.LevelFirstPerson);
        engine.Frame(Step);
        var level = load.Elapsed.TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"level={level}"));
        Console.WriteLine(FormattableString.Invariant($"menu-frame={longest}"));
        return 0;
    }
}
