using System.Runtime.InteropServices;
using Dunhold.Devices;
using Dunhold.Game.Automation;
using Dunhold.Game.Common;
using Dunhold.Game.Scenes;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold;

/// <summary>The game executable's entry point.</summary>
internal static class Program
{
    /// <summary>Exit code when the saved game cannot be used (in use by another instance, too new, or its path or folder unusable).</summary>
    public const int StoreUnavailable = 3;

    private static int Main(string[] args)
    {
        Desktop.WindowsConsole.AttachToParent();

        // Hidden mode for the preferences crash test: save in a loop until killed.
        if (args.Length == 2 && args[0] == "--prefs-soak-child")
        {
            return PreferencesSoakChild.Run(args[1]);
        }

        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine($"dunhold: {error}");
            Console.Error.WriteLine("Try 'dunhold --help'.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage(GameFolders.Current));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine($"dunhold {GameVersion.Text}");
            return 0;
        }
        if (options.WriteIcon is not null) return Window.AppIcon.WriteFile(options.WriteIcon);
        if (options.BenchEmptyWindow) return Bench.EmptyWindow.Run();
        return Run(options);
    }

    private static int Run(CommandLine options)
    {
        // The store's lock first: a second copy of the game refused here leaves the running one's log where it is.
        // The gallery plays from saved games of its own making, in memory: the player's is not touched.
        StoreLock? storeLock = null;
        try
        {
            if (options.Gallery is null) storeLock = StoreLock.Acquire(options.Prefs ?? FilePreferences.DefaultPath());
        }
        catch (PreferencesInUseException e) when (options.PlayedByHand)
        {
            return AlreadyRunning(e);
        }
        catch (IOException e)
        {
            return Unavailable(e);
        }

        // The window's OpenGL question and the font's glyphs are made beside the set-up, each on a thread of
        // its own (a second copy of the game, refused above, never asks).
        if (!options.Headless && Window.WindowHost.CanOpen())
        {
            Window.GlContextProbe.BeginEarly();
            Rendering.TextPainter.Prepare();
        }
        var log = new LogBook();
        log.AddSink(new ConsoleLogSink(Console.Out, least: options.Verbose ? LogLevel.Info : LogLevel.Warning).Write);
        using var logFile = new FileLogSink(options.Log ?? FileLogSink.DefaultPath());
        log.AddSink(logFile.Write);
        foreach (var line in LogHeader.Lines(GameVersion.Text, DateTimeOffset.UtcNow, Environment.GetEnvironmentVariable)) log.Write(line);
        if (logFile.RotationProblem is { } problem) log.Write(LogLevel.Warning, problem);

        var settings = GameSettings.Load<BuildSettings>(options.Settings ?? GameSettings.DefaultPath(), log);
        if (options.ConfigServer is not null) BuildSettings.Of(settings).ConfigServer = options.ConfigServer;

        IPreferences prefs;
        try
        {
            prefs = storeLock is null ? new MemoryPreferences() : new FilePreferences(storeLock.StorePath, log);
        }
        catch (Exception e) when (e is IOException or PreferencesFormatException)
        {
            storeLock?.Dispose();
            return Unavailable(e);
        }

        using (storeLock)
        {
            // A second start of the game reaches a game played in its window through the signal (a run driven by a
            // script or the bench is left alone); it closes before the lock goes, so the next game's socket stays.
            using var signal = storeLock is not null && options.PlayedByHand ? InstanceSignal.Listen(storeLock.StorePath, log) : null;
            using var outside = new Desktop.DesktopServices(windowed: !options.Headless, serverGiven: options.ConfigServer is not null, log);
            var services = new EngineServices
            {
                Preferences = prefs,
                Http = outside.Http,
                UrlOpener = outside.UrlOpener,
                Clipboard = outside.Clipboard,
                ShareSheet = outside.ShareSheet,
                Notices = outside.Notices,
                Haptics = options.Headless ? new RecordingHaptics() : new GamepadHaptics(),
                Settings = settings,
                Display = options.Headless ? FixedDisplay.Headless : new Window.RaylibDisplay(),
                Seed = options.Seed,
            };
            if (prefs is FilePreferences file) file.Notices = outside.Notices;
            var engine = new Engine(services, log);
            GameScenes.Register(engine);

            MixRecording? recording;
            try
            {
                recording = options.AudioOut is { } path ? new MixRecording(engine.Audio, File.Create(path)) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"dunhold: --audio-out cannot write \"{options.AudioOut}\": {LogText.OneLine(e.Message)}");
                return 2;
            }

            // The system's request to end (SIGTERM) and the closing of the terminal it ran in (SIGHUP) end
            // the game as its window's close does; on Windows the console's close, logging off and shutting
            // down do (WindowsSessionEnd), where the runtime's signals cannot wait for the last save.
            using var terminate = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            {
                signal.Cancel = true;
                engine.Quit(QuitReasons.Terminated);
            });
            using var hangUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, signal =>
            {
                signal.Cancel = true;
                engine.Quit(QuitReasons.ConsoleClosed);
            });
            Desktop.WindowsSessionEnd.Watch(engine);

            int exitCode;
            using (recording)
            {
                if (options.Headless)
                {
                    log.Write("renderer: none (headless)");
                    log.Write("audio device: none (headless)");
                    var runner = ScriptRunner.FromFile(options.Script!, capture: null);
                    GameScriptCommands.Register(runner);
                    engine.Scenes.LoadNow(options.Scene ?? SceneIndex.MainMenu);
                    var host = new HeadlessHost(engine);
                    // Heard as the window would play it: the engine puts the settings' volumes on the mixer every frame.
                    if (recording is not null) host.RecordMix(recording);
                    exitCode = host.Run(runner);
                }
                else
                {
                    exitCode = WindowMain.Run(engine, settings, options, recording, signal);
                }
            }
            End(engine);
            return exitCode;
        }
    }

    /// <summary>
    /// A start played by hand while the game runs: the running game is asked to bring its window to the front,
    /// or, when it cannot be reached, a small window says it is running. Exits as any start that finds the
    /// saved game in use does (a scripted or headless start only says so on standard error).
    /// </summary>
    private static int AlreadyRunning(PreferencesInUseException e)
    {
        if (InstanceSignal.AskToRaise(e.FilePath))
        {
            Console.Error.WriteLine("dunhold: Dunhold is already running; its window was brought to the front.");
            return StoreUnavailable;
        }
        var code = Unavailable(e);
        Window.AlreadyRunningWindow.Show();
        return code;
    }

    /// <summary>The saved game cannot be used: one line on standard error, and the exit code that says so.</summary>
    private static int Unavailable(Exception e)
    {
        Console.Error.WriteLine($"dunhold: {LogText.OneLine(e.Message)}");
        return StoreUnavailable;
    }

    /// <summary>
    /// The game's last steps, whatever ended it, once: what the store holds unsaved is written, and the log
    /// says why it ended. Also called from the window's end of session, which the process may not outlive.
    /// </summary>
    internal static void End(Engine engine)
    {
        if (Interlocked.Exchange(ref s_ended, 1) == 1) return;
        engine.Log.EndFolds();
        if (engine.Services.Preferences is FilePreferences { HasUnsavedChanges: true } file) file.Save();
        if (engine.QuitReason is { } reason) engine.Log.Write($"The game quit: {reason}.");
        Desktop.WindowsSessionEnd.Ended();
    }

    private static int s_ended;
}
