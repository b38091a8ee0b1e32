using Dunhold.Game.Automation;
using Dunhold.Game.Common;
using Dunhold.Game.Promotion;
using Dunhold.Game.Scenes;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Support;

/// <summary>
/// A fresh game process for one test: an engine with an in-memory store (or the store given, such
/// as a file one), the five scenes registered, and the process-wide game state as at process start.
/// Frames are advanced by hand.
/// </summary>
public sealed class GameHarness
{
    public GameHarness(IPreferences? prefs = null, GameSettings? settings = null, int seed = 1, IHttp? http = null,
        DevicePlatform platform = DevicePlatform.Desktop, IUrlOpener? urlOpener = null, IDisplay? display = null)
    {
        RunFlags.ResetProcessFlags();
        Show.ResetProcessValues();
        InterstitialAdScript.ResetProcessValues();
        Dunhold.Game.Menus.MusicManager.ResetProcessValues();
        Store = prefs ?? new MemoryPreferences();
        Haptics = new RecordingHaptics();
        _urlOpener = urlOpener ?? new RecordingUrlOpener();
        ShareSheet = new RecordingShareSheet();
        Engine = new Engine(new EngineServices
        {
            Preferences = Store,
            Haptics = Haptics,
            UrlOpener = _urlOpener,
            ShareSheet = ShareSheet,
            Http = http ?? new OfflineHttp(),
            Settings = settings ?? new GameSettings(),
            Seed = seed,
            Platform = platform,
            Display = display ?? FixedDisplay.Headless,
        });
        Engine.Input.ScreenSize = new System.Numerics.Vector2(1280, 720);
        GameScenes.Register(Engine);
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    /// <summary>The game's store.</summary>
    public IPreferences Store { get; }

    /// <summary>The game's store when it is the in-memory one (the usual case).</summary>
    public MemoryPreferences Prefs => Store as MemoryPreferences
        ?? throw new InvalidOperationException("this game keeps its store elsewhere: read Store");
    public RecordingHaptics Haptics { get; }
    private readonly IUrlOpener _urlOpener;

    /// <summary>The addresses opened, when the opener is the recording one (the usual case).</summary>
    public RecordingUrlOpener UrlOpener => _urlOpener as RecordingUrlOpener
        ?? throw new InvalidOperationException("this game opens addresses with another opener");
    public RecordingShareSheet ShareSheet { get; }

    /// <summary>Loads a scene and runs its first frame (the start steps).</summary>
    public GameHarness Load(int scene)
    {
        Engine.Scenes.LoadNow(scene);
        Frames(1);
        return this;
    }

    public void Frames(int n) => Host.Frames(n);

    public void Seconds(double seconds) => Host.Seconds(seconds);

    /// <summary>The one object of that name, active or not.</summary>
    public Dunhold.Platform.Scenes.SceneObject Object(string name) =>
        Engine.FindAnyNamed(name).FirstOrDefault() ?? throw new InvalidOperationException($"no object named {name}");

    public T Component<T>(string name) where T : class =>
        Object(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    /// <summary>Taps the active button of that name as a finger would, through the hit test (the script's <c>press</c>).</summary>
    public void Press(string name)
    {
        var runner = RunScript($"press \"{name}\"");
        if (runner.ExitCode != 0) throw new InvalidOperationException(runner.Failure);
    }

    /// <summary>
    /// Runs an automation script against this harness to its end; returns the runner (exit code, failure).
    /// The frames run until the script is done, however many that takes: a command that waits on wall
    /// time (a server's answer) gets its full time on a machine of any speed. A script still running
    /// after <see cref="ScriptWallLimit"/> fails the test.
    /// </summary>
    public ScriptRunner RunScript(string script)
    {
        var errors = new StringWriter();
        var runner = new ScriptRunner(script, "test", Path.GetTempPath(), capture: null, errors);
        GameScriptCommands.Register(runner);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!runner.IsFinished)
        {
            Assert.True(clock.Elapsed < ScriptWallLimit, $"the script did not finish within {ScriptWallLimit.TotalSeconds} s");
            Host.Run(runner, maxFrames: 600);
        }
        return runner;
    }

    /// <summary>How long <see cref="RunScript"/> lets a script run before the test fails.</summary>
    public static readonly TimeSpan ScriptWallLimit = TimeSpan.FromSeconds(60);
}

/// <summary>Tests that touch the game's process-wide state run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game";
}
