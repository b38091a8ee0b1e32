using System.Diagnostics;
using System.Numerics;
using Dunhold.Bench;
using Dunhold.Devices;
using Dunhold.Game.Controls;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Input;
using Dunhold.Platform.Services;
using Dunhold.Platform.Time;
using Dunhold.Rendering;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// Runs the game in a native window: reads the devices into the engine's input, lets an
/// optional driver (the automation runner) act, runs the engine's frame, draws the scene and
/// the interface, and feeds the sound card. <c>F11</c> (or the key bound to
/// <see cref="GameAction.Fullscreen"/>) toggles a borderless full screen, <c>F3</c> (or the key bound
/// to <see cref="GameAction.FrameTimes"/>) the frame times in the bottom left corner.
/// </summary>
/// <remarks>
/// The settings' graphics quality (<see cref="GraphicsQuality"/>) draws the scene: below a render
/// scale of 100 % the 3D frame is drawn into a texture of that size and drawn up to the window with
/// filtering, and the interface over it at the window's own size. Played by hand, the settings'
/// frame cap holds the frames back (<see cref="FramePacer"/>).
/// </remarks>
/// <remarks>
/// raylib has one window per process. It is opened by the first host that runs and, when a
/// host is done, hidden rather than closed; the next host shows it again with its own
/// settings. Opening and closing the window repeatedly in one process makes GLFW's X11
/// connection fail now and then, and raylib does not survive a failed open.
/// <see cref="Shutdown"/> closes it for good. The window's OpenGL context is current on the
/// thread that opened it, so every host of a process runs on that one thread; another
/// thread is refused rather than left drawing blank frames.
/// </remarks>
public sealed class WindowHost : IScreenCapture
{
    /// <summary>The longest frame step handed to the engine; a stall (a dragged window) is not replayed as a leap.</summary>
    public const float MaxFrameStep = 0.1f;

    /// <summary>How long a window shown again waits for the size it asked for (a window manager may refuse it).</summary>
    private static readonly TimeSpan ResizeWait = TimeSpan.FromSeconds(2);

    /// <summary>A driven run draws one frame in this many (four a second of game time), besides those a screenshot asks for.</summary>
    public const int DrivenDrawEvery = 15;

    // Long enough for still geometry to be merged before the timing starts.
    private const int BenchWarmUpFrames = StaticBatcher.StillFramesToBatch + 10;

    private static readonly Lock s_gate = new();
    private static bool s_windowCreated;
    private static bool s_windowInUse;
    private static int s_windowThread;

    private readonly Engine _engine;
    private readonly GameSettings _settings;
    private readonly string _title;

    private TextPainter? _text;
    private SceneRenderer? _scene;
    private UIRenderer? _ui;
    private AudioOutput? _audio;
    private QuickClicks? _clicks;
    private string? _capturePath;
    private bool _cursorLocked;
    private bool _wasFocused;

    /// <summary>Whether the window opened has not been given its icon yet (<see cref="ShowIcon"/>).</summary>
    private static bool s_iconPending;
    private bool _closeHeld;
    private bool _leftWasDown;
    private Key _fullscreenKey = Key.F11;
    private Key _frameTimesKey = Key.F3;
    private readonly FramePacer _pacer = new(TimeProvider.System);
    private readonly FrameTimeMeter _frameTimes = new();
    private long _frameBegan;
    private RenderTexture2D _sceneTarget;
    private int _settingsRevision = -1;
    private (int Width, int Height) _appliedSize;
    private bool _vsyncFollowsSettings;
    private bool _vsync;
    /// <summary>The window's size in screen pixels when last looked at, to tell a size the window manager gave it.</summary>
    private (int Width, int Height) _seenSize;
    /// <summary>Since the host last changed the window itself: a size that arrives soon after is the host's own.</summary>
    private readonly Stopwatch _sinceOwnChange = new();
    /// <summary>When a size dragged by the window manager is written to the file (the end of a drag), in unscaled game time.</summary>
    private double _draggedSaveAt = double.NaN;

    /// <summary>How long after the host's own change of the window a new size is taken as the answer to it.</summary>
    private static readonly TimeSpan OwnChangeGrace = TimeSpan.FromSeconds(0.5);

    /// <summary>Seconds a dragged size has to stay before it is saved (a drag brings many sizes).</summary>
    private const double DraggedSaveDelay = 0.5;

    /// <summary>Multiplies the distances at which characters are drawn coarser (see <see cref="SceneRenderer.DetailScale"/>).</summary>
    internal float DetailScale { get; set; } = 1f;

    /// <summary>The graphics quality drawn with instead of the settings' (the render bench's presets); null for the settings'.</summary>
    internal GraphicsQuality? Quality { get; set; }

    /// <summary>Whether pixels visit only the lights that can reach them (see <see cref="SceneRenderer.CullLights"/>).</summary>
    internal bool CullLights { get; set; } = true;

    /// <summary>Whether characters send only the triangles that face the camera (see <see cref="SceneRenderer.CullBackFaces"/>).</summary>
    internal bool CullBackFaces { get; set; } = true;

    public WindowHost(Engine engine, GameSettings settings, string title = "Morvik Chapter 11: Dunhold")
    {
        _engine = engine;
        _settings = settings;
        _title = title;
    }

    /// <summary>Whether a display server is there to open a window on (X11 or Wayland).</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Where the mix is written besides the speakers (<c>--audio-out</c>); none by default.</summary>
    public MixRecording? Recording { get; init; }

    /// <summary>A second start of the game asking this one to come to the front; null: none listens.</summary>
    public InstanceSignal? Signal { get; init; }

    /// <summary>
    /// Whether a window may be tried: on Linux only with a display server to open it on, since raylib
    /// does not survive a window it cannot open there (it crashes on the missing OpenGL context).
    /// </summary>
    public static bool CanOpen() => !OperatingSystem.IsLinux() || DisplayAvailable();

    /// <summary>The line that says the window could not be opened.</summary>
    public const string OpenFailure = "The window could not be opened (no display or no OpenGL 3.3).";

    /// <summary>Whether the last try to open the window failed (no display, no OpenGL 3.3 context).</summary>
    public bool OpenFailed { get; private set; }

    /// <summary>The last screenshot written, for the caller to report.</summary>
    public string? LastCapture { get; private set; }

    /// <summary>
    /// The render bench warms each path up until its frame time settles (<see cref="Settling"/>), not
    /// only for the frames the still world takes to batch: its rows then do not depend on what ran before.
    /// </summary>
    public bool SettleBenchFrames { get; init; }

    /// <summary>Quits once the first frame is drawn: the start's bench, timed as a whole process.</summary>
    public bool QuitAfterFirstFrame { get; init; }

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG (the folder is made if needed).</summary>
    public void Capture(string path) => _capturePath = Path.GetFullPath(path);

    /// <summary>
    /// Runs the game until it quits (its Quit buttons, the window's close, <see cref="Engine.Quit"/>)
    /// or <paramref name="driver"/> is finished. Returns the driver's exit code, 0 without a driver,
    /// or 1 when the game quit before the driver was done or the window could not be opened.
    /// </summary>
    /// <remarks>
    /// Played by hand, each frame steps the game by the wall time the last one took (at most
    /// <see cref="MaxFrameStep"/>) and every frame is drawn, in step with the display. Driven
    /// (a script), the game runs on the headless host's clock: every frame steps
    /// <see cref="HeadlessHost.FrameStep"/> of game time, as fast as the machine allows, so a
    /// 30-second wait takes what the frames cost rather than 30 seconds, and a busy machine
    /// changes nothing the script sees. The window then draws the run's first frame, one in
    /// <see cref="DrivenDrawEvery"/> after it, and each frame a screenshot asks for, enough to
    /// watch the run go by; the frames in between are played but not drawn. Which frames are
    /// drawn depends on the frames alone, so what the renderer has seen (and merged) by a
    /// screenshot is the same on any machine.
    /// </remarks>
    public int Run(IFrameDriver? driver)
    {
        var driven = driver is not null;
        // Played by hand the sound device opens once the first frame is shown (the menu's music waits for
        // its clip a moment longer anyway); a driven run has it from its first frame, as its mix expects.
        _audioAfterFirstFrame = !driven && Recording is null;
        if (!Open(vsync: !driven && _settings.VSync)) return 1;
        _vsyncFollowsSettings = !driven;
        // Played by hand a sound not made yet starts once it is, rather than stopping the frame.
        _engine.Audio.WaitsForClips = !driven;
        var undrawn = DrivenDrawEvery - 1;
        try
        {
            while (true)
            {
                // The close button, Alt+F4 and the window manager's close end the game as its Quit buttons do.
                if (Raylib.WindowShouldClose()) _engine.Quit(QuitReasons.WindowClosed);
                if (_engine.HasQuit)
                {
                    // A script sees the quit once more and ends there.
                    driver?.BeforeFrame(_engine);
                    break;
                }
                if (driver is { IsFinished: true }) break;
                CountFrameTime();
                ReadInput();
                driver?.BeforeFrame(_engine);
                if (driver is { IsFinished: true }) break;
                ApplyWindowKeys();
                ApplyWindowSettings();
                RememberDraggedSize();
                if (Signal?.TakeRaiseRequest() == true) Raise();

                var step = driven ? HeadlessHost.FrameStep : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameStep);
                _engine.Frame(step);
                ApplyPointerLock();
                if (!driven || _capturePath is not null || ++undrawn >= DrivenDrawEvery)
                {
                    DrawFrame();
                    undrawn = 0;
                    if (QuitAfterFirstFrame) _engine.Quit(QuitReasons.FirstFrameShown);
                    else
                    {
                        ShowIcon();
                        _audio ??= OpenAudio();
                    }
                    if (!driven)
                    {
                        _pacer.Cap = _settings.FrameCap;
                        _pacer.Pace();
                    }
                }
                else
                {
                    // An undrawn frame still takes the window's events, as drawing one would.
                    Raylib.PollInputEvents();
                }
                _audio?.Pump();
                // Without a device the recording pulls the mix itself, as the frames' time passes.
                if (_audio is { IsOpen: false }) Recording?.Advance(step);
            }
            // A screenshot asked for by the driver's last step still gets its frame.
            if (_capturePath is not null) DrawFrame();
            return driver is null ? 0 : driver.IsFinished ? driver.ExitCode : 1;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Draws <paramref name="frames"/> frames (after a short warm-up) with the main camera moved
    /// along <paramref name="cameraPath"/> (frame index to eye and target), vsync off, the engine
    /// stepping 1/60 s a frame, and returns how long each whole frame took; with
    /// <paramref name="lastFrameShot"/> the last frame is drawn once more, untimed, into that PNG.
    /// </summary>
    public BenchResult RunRenderBench(int frames, Func<int, (Vector3 pos, Vector3 target)> cameraPath, string? lastFrameShot = null, bool constantShading = false) =>
        RunRenderBench(frames, cameraPath, [Quality], lastFrameShot, constantShading)[0];

    /// <summary>
    /// <see cref="RunRenderBench(int, Func{int, ValueTuple{Vector3, Vector3}}, string?, bool)"/> with each of
    /// <paramref name="qualities"/> in turn, frame by frame (each at the same places of the path), so
    /// each sees the machine as busy as the others: returns each one's <paramref name="frames"/> frame
    /// times. The shot is of the last quality's last frame.
    /// </summary>
    public BenchResult[] RunRenderBench(int frames, Func<int, (Vector3 pos, Vector3 target)> cameraPath, IReadOnlyList<GraphicsQuality?> qualities,
        string? lastFrameShot = null, bool constantShading = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        ArgumentNullException.ThrowIfNull(cameraPath);
        ArgumentOutOfRangeException.ThrowIfZero(qualities.Count);
        _vsyncFollowsSettings = false;
        if (!Open(vsync: false)) throw new InvalidOperationException("The window could not be opened for the render bench.");
        ShowIcon();
        var kept = Quality;
        try
        {
            _scene!.ConstantShading = constantShading;
            var renderer = OpenGl.Renderer();
            var n = qualities.Count;

            // One frame of quality q at the path's place; its time in milliseconds.
            double Frame(int q, int place)
            {
                Quality = qualities[q];
                var start = Stopwatch.GetTimestamp();
                _engine.Input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                _engine.Frame(1f / 60f);
                if (_engine.MainCamera is { } camera)
                {
                    var (pos, target) = cameraPath(place);
                    camera.Transform.Position = pos;
                    camera.Transform.LookAt(target);
                }
                DrawFrame();
                return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            // Warmed up at the path's start for the frames the still world takes to batch, then
            // (SettleBenchFrames) until the time of a round of every quality settles.
            var settling = new Settling();
            var warmUp = 0;
            while (!Raylib.WindowShouldClose() && (warmUp < BenchWarmUpFrames || SettleBenchFrames && !settling.Settled))
            {
                var round = 0.0;
                for (var q = 0; q < n; q++) round += Frame(q, 0);
                settling.Add(round);
                warmUp++;
            }

            var times = new double[n][];
            for (var q = 0; q < n; q++) times[q] = new double[frames];
            var allocated = new long[n];
            var drawn = 0;
            var (drawCalls, triangles) = (new int[n], new int[n]);
            for (; drawn < frames && !Raylib.WindowShouldClose(); drawn++)
            {
                for (var q = 0; q < n; q++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    times[q][drawn] = Frame(q, drawn);
                    allocated[q] += GC.GetAllocatedBytesForCurrentThread() - before;
                    (drawCalls[q], triangles[q]) = (_scene!.DrawCallsLastFrame, _scene.TrianglesLastFrame);
                }
            }
            if (lastFrameShot is not null)
            {
                // The last frame once more, untimed, with the screenshot.
                Capture(lastFrameShot);
                DrawFrame();
            }
            var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return Enumerable.Range(0, n)
                .Select(q => new BenchResult(times[q][..drawn], allocated[q], width, height, renderer, drawCalls[q], triangles[q]) { WarmUpFrames = warmUp * n })
                .ToArray();
        }
        finally
        {
            Quality = kept;
            Close();
        }
    }

    // ---- the window ----------------------------------------------------------------------

    /// <summary>Closes the process's window for good (a later host opens a new one).</summary>
    public static void Shutdown()
    {
        lock (s_gate)
        {
            if (!s_windowCreated || s_windowInUse || Environment.CurrentManagedThreadId != s_windowThread) return;
            Raylib.CloseWindow();
            s_windowCreated = false;
        }
    }

    private bool Open(bool vsync)
    {
        lock (s_gate)
        {
            if (s_windowInUse) throw new InvalidOperationException("The window is already in use by another host in this process.");
            if (s_windowCreated && Environment.CurrentManagedThreadId != s_windowThread)
                throw new InvalidOperationException(
                    $"The window was opened on thread {s_windowThread} and its OpenGL context lives there; run every window host of this process on that thread.");
            s_windowInUse = true;
        }

        // A window closed by its user cannot be told to stay; it is made anew.
        if (s_windowCreated && Raylib.WindowShouldClose())
        {
            Raylib.CloseWindow();
            s_windowCreated = false;
        }

        (int Width, int Height) size;
        if (!s_windowCreated)
        {
            // Opened hidden and at the least size, the window takes its own size once the display it
            // opens on is known: a size larger than the display would cost its drawing buffers in full.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
            if (vsync) flags |= ConfigFlags.VSyncHint;
            RaylibLog.SendTo(_engine.Log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetConfigFlags(flags);
            // Without the OpenGL 3.3 context the renderer needs, raylib would crash opening the window.
            var noContext = CanOpen() ? GlContextProbe.WhyNoContext() : null;
            // The surfaces' pictures are made on the side while raylib opens the window, ready for the first frame.
            if (noContext is null && CanOpen()) Rendering.SurfaceAtlas.Prepare();
            if (noContext is not null) _engine.Log.Write($"OpenGL: {noContext}.");
            else if (CanOpen()) Raylib.InitWindow(MinWidth, MinHeight, _title);
            if (noContext is not null || !Raylib.IsWindowReady())
            {
                OpenFailed = true;
                _engine.Log.Write(LogLevel.Error, OpenFailure);
                lock (s_gate) s_windowInUse = false;
                return false;
            }
            s_windowCreated = true;
            s_windowThread = Environment.CurrentManagedThreadId;

            unsafe { Desktop.WindowsSessionEnd.WatchWindow((IntPtr)Raylib.GetWindowHandle()); }

            // Escape pauses the game; it must not close the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            // The icon is drawn and read back from the GPU, which waits for the driver: it is given after the
            // first frame (ShowIcon), which it would otherwise hold up.
            s_iconPending = true;
            // Before it is first shown, so docks group it with the launcher (dunhold.desktop's StartupWMClass).
            X11Window.SetClass(Environment.ProcessId, WindowClass, _engine.Log);
            size = FittedSize(logged: true);
            Raylib.SetWindowSize(size.Width, size.Height);
            CentreOnMonitor(size);
        }
        else
        {
            RaylibLog.SendTo(_engine.Log);
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetWindowTitle(_title);
            size = FittedSize(logged: true);
            Raylib.SetWindowSize(size.Width, size.Height);
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        AwaitSize(size.Width, size.Height);

        if (_settings.Fullscreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();

        _appliedSize = (_settings.WindowWidth, _settings.WindowHeight);
        _seenSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _sinceOwnChange.Restart();
        _draggedSaveAt = double.NaN;
        _vsync = vsync;
        _settingsRevision = -1;

        _text = new TextPainter();
        _scene = new SceneRenderer(_engine.Log);
        _ui = new UIRenderer(_text);
        _audio = _audioAfterFirstFrame ? null : OpenAudio();
        _audioAfterFirstFrame = false;
        _clicks = QuickClicks.Open(_engine.Log);
        _engine.Input.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _wasFocused = Raylib.IsWindowFocused();
        _cursorLocked = false;
        _closeHeld = false;
        _leftWasDown = false;

        // Opening problems are reported above; from here on raylib's warnings would only
        // repeat per call (a rumble on a platform without one, for instance).
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return true;
    }

    /// <summary>The sound device, or the recording pulling the mix in its place.</summary>
    private AudioOutput OpenAudio()
    {
        var audio = new AudioOutput(_engine.Audio, _engine.Log, Recording);
        if (!audio.IsOpen && Recording is not null) _engine.Audio.HasDevice = true;
        return audio;
    }

    /// <summary>Whether the next <see cref="Open"/> leaves the sound device to the first frame shown (<see cref="Run"/>).</summary>
    private bool _audioAfterFirstFrame;

    /// <summary>Gives the window its icon, once it has shown a frame.</summary>
    private static void ShowIcon()
    {
        if (!s_iconPending) return;
        s_iconPending = false;
        var icon = AppIcon.Render();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The least window size, which the settings never go below.</summary>
    private const int MinWidth = WindowSizes.MinWidth, MinHeight = WindowSizes.MinHeight;

    /// <summary>The window's X11 class (res_name and res_class), which the desktop entry names as StartupWMClass.</summary>
    public const string WindowClass = "dunhold";

    /// <summary>
    /// The settings' window size, made no larger than the monitor the window is on (the settings know no
    /// display); said once in the log when it is made smaller.
    /// </summary>
    private (int Width, int Height) FittedSize(bool logged)
    {
        var (width, height) = (_settings.WindowWidth, _settings.WindowHeight);
        var monitor = Raylib.GetCurrentMonitor();
        var (displayWidth, displayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (displayWidth <= 0 || displayHeight <= 0 || (width <= displayWidth && height <= displayHeight)) return (width, height);
        var fitted = (Math.Min(width, displayWidth), Math.Min(height, displayHeight));
        if (logged)
            _engine.Log.Write(LogLevel.Warning, $"The window of {width}×{height} is larger than the display ({displayWidth}×{displayHeight}); it opens at {fitted.Item1}×{fitted.Item2}.");
        return fitted;
    }

    /// <summary>Puts the window in the middle of its monitor, as it opens.</summary>
    private static void CentreOnMonitor((int Width, int Height) size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var (displayWidth, displayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition((int)corner.X + Math.Max(0, (displayWidth - size.Width) / 2), (int)corner.Y + Math.Max(0, (displayHeight - size.Height) / 2));
    }

    /// <summary>
    /// Takes the window's events until the system has given it the size asked for (its answer comes
    /// with the events, a frame or more later), for at most <see cref="ResizeWait"/>: a script's
    /// first screenshot is then taken at that size whatever the display server's pace.
    /// </summary>
    private static void AwaitSize(int width, int height)
    {
        var waited = Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth() != width || Raylib.GetRenderHeight() != height) && waited.Elapsed < ResizeWait)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }

    /// <summary>Frees this host's fonts, meshes, textures, sound stream and display connection and hides the window for the next host.</summary>
    private void Close()
    {
        if (_scene is null) return;
        if (!double.IsNaN(_draggedSaveAt)) SaveDraggedSize();
        _clicks?.Dispose();
        _clicks = null;
        _audio?.Dispose();
        _ui?.Dispose();
        _scene?.Dispose();
        _text?.Dispose();
        if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
        _audio = null;
        _ui = null;
        _scene = null;
        _text = null;
        if (_cursorLocked) Raylib.EnableCursor();
        _cursorLocked = false;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        lock (s_gate) s_windowInUse = false;
    }

    // ---- input ---------------------------------------------------------------------------

    private void ReadInput()
    {
        var input = _engine.Input;
        DeviceInput.Read(input, _clicks!);
        HandleAdvertClose(input.MousePosition, input.ScreenSize, input.MouseLeftDown);

        // Only a change of the window's focus is reported: a script's focus-lost stays until its focus-gained.
        var focused = Raylib.IsWindowFocused();
        if (focused != _wasFocused) _engine.SetFocus(focused);
        _wasFocused = focused;
    }

    /// <summary>
    /// The fullscreen key and the frame times' key, read from the engine's input as every key is (so a
    /// tap shorter than a frame counts, and a script's key too), switch the window mode and the frame
    /// times and save them as the settings screen would. While a binding waits for a key, the key is the binding's.
    /// </summary>
    private void ApplyWindowKeys()
    {
        if (_settingsRevision != _settings.Revision)
        {
            _settingsRevision = _settings.Revision;
            _fullscreenKey = KeyBindings.Of(_settings, GameAction.Fullscreen);
            _frameTimesKey = KeyBindings.Of(_settings, GameAction.FrameTimes);
        }
        if (_engine.UI.Focus.IsCapturing) return;
        var fullscreen = _engine.Input.WasPressed(_fullscreenKey);
        var frameTimes = _engine.Input.WasPressed(_frameTimesKey);
        if (!fullscreen && !frameTimes) return;
        if (fullscreen) _settings.Fullscreen = !_settings.Fullscreen;
        if (frameTimes) _settings.ShowFrameTimes = !_settings.ShowFrameTimes;
        _settings.NotifyChanged();
        _settings.Save(_engine.Log);
    }

    /// <summary>Counts the time since the last frame began for the frame times' overlay.</summary>
    private void CountFrameTime()
    {
        var now = Stopwatch.GetTimestamp();
        if (_frameBegan != 0) _frameTimes.Add(Stopwatch.GetElapsedTime(_frameBegan, now).TotalSeconds);
        _frameBegan = now;
    }

    /// <summary>The settings' window mode, size and vsync, applied as soon as they change (the settings screen, or the fullscreen key).</summary>
    private void ApplyWindowSettings()
    {
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (_settings.Fullscreen != borderless)
        {
            Raylib.ToggleBorderlessWindowed();
            _sinceOwnChange.Restart();
        }
        var size = (_settings.WindowWidth, _settings.WindowHeight);
        if (size != _appliedSize && !_settings.Fullscreen)
        {
            var fitted = FittedSize(logged: false);
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            KeepOnMonitor(fitted);
            _appliedSize = size;
            _sinceOwnChange.Restart();
        }
        if (_vsyncFollowsSettings && _settings.VSync != _vsync)
        {
            if (_settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = _settings.VSync;
        }
    }

    /// <summary>
    /// A size the window got from outside (the player dragged its edge, the window manager tiled it) goes into
    /// the settings, which the settings screen then shows, and is saved once the drag is over. Sizes that come
    /// while the game is full screen, minimised or maximised, or soon after the host changed the window itself,
    /// are not the player's window size.
    /// </summary>
    private void RememberDraggedSize()
    {
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (size != _seenSize)
        {
            _seenSize = size;
            var outside = _sinceOwnChange.Elapsed >= OwnChangeGrace && !_settings.Fullscreen &&
                !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowMinimized() && !Raylib.IsWindowMaximized();
            if (outside && size.Item1 >= MinWidth && size.Item2 >= MinHeight && size != (_settings.WindowWidth, _settings.WindowHeight))
            {
                (_settings.WindowWidth, _settings.WindowHeight) = size;
                _appliedSize = size;
                _settings.NotifyChanged();
                _draggedSaveAt = _engine.Clock.UnscaledTime + DraggedSaveDelay;
            }
        }
        if (!double.IsNaN(_draggedSaveAt) && _engine.Clock.UnscaledTime >= _draggedSaveAt) SaveDraggedSize();
    }

    private void SaveDraggedSize()
    {
        _draggedSaveAt = double.NaN;
        _settings.Save(_engine.Log);
    }

    /// <summary>Moves the window back inside its monitor after the host resized it, so a larger size does not carry it off the display.</summary>
    private static void KeepOnMonitor((int Width, int Height) size)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var corner = Raylib.GetMonitorPosition(monitor);
        var (left, top) = ((int)corner.X, (int)corner.Y);
        var (displayWidth, displayHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (displayWidth <= 0 || displayHeight <= 0) return;
        var at = Raylib.GetWindowPosition();
        var x = Math.Clamp((int)at.X, left, Math.Max(left, left + displayWidth - size.Width));
        var y = Math.Clamp((int)at.Y, top, Math.Max(top, top + displayHeight - size.Height));
        if (x != (int)at.X || y != (int)at.Y) Raylib.SetWindowPosition(x, y);
    }

    /// <summary>A second start of the game asked for this window: restored when minimised, raised and given the focus.</summary>
    private void Raise()
    {
        if (Raylib.IsWindowMinimized()) Raylib.RestoreWindow();
        Raylib.SetWindowFocused();
        _engine.Log.Write("The game was started again; its window was brought to the front.");
    }

    /// <summary>The advert card's close button works like a button: down on it, up on it.</summary>
    private void HandleAdvertClose(Vector2 mouse, Vector2 screen, bool leftDown)
    {
        var pressed = leftDown && !_leftWasDown;
        var released = !leftDown && _leftWasDown;
        _leftWasDown = leftDown;
        var adverts = _engine.Services.Adverts;
        if (!adverts.IsShowing)
        {
            _closeHeld = false;
            return;
        }
        var over = Contains(UIRenderer.AdvertCloseButton(screen), mouse);
        if (pressed && over) _closeHeld = true;
        if (released)
        {
            if (_closeHeld && over) adverts.Close();
            _closeHeld = false;
        }
    }

    /// <summary>Locks the pointer while the game asks for it, except while an advert card needs clicking.</summary>
    private void ApplyPointerLock()
    {
        var wanted = _engine.Input.PointerLocked && !_engine.Services.Adverts.IsShowing;
        if (wanted == _cursorLocked) return;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        _cursorLocked = wanted;
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---- drawing -------------------------------------------------------------------------

    private void DrawFrame()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var screen = new Vector2(width, height);
        var mouse = Raylib.GetMousePosition();
        Colors.DisplayGamma = Math.Clamp(_settings.Gamma, GameSettings.MinGamma, GameSettings.MaxGamma);

        var quality = Quality ?? GraphicsQuality.Of(_settings);
        _scene!.DetailScale = DetailScale * quality.DetailScale;
        _scene.MaxLights = quality.MaxLights;
        _scene.SurfaceGrain = quality.SurfaceGrain;
        _scene.FogCutoff = quality.FogCutoff;
        _scene.CullLights = CullLights;
        _scene.CullBackFaces = CullBackFaces;
        Raylib.BeginDrawing();
        DrawScene(width, height, quality.RenderScale);
        _ui!.Draw(_engine, mouse, mouseFree: !_cursorLocked);

        var adverts = _engine.Services.Adverts;
        if (adverts.IsShowing)
        {
            var over = Contains(UIRenderer.AdvertCloseButton(screen), mouse);
            _ui.DrawAdvert(adverts.Showing, screen, (float)_engine.Clock.UnscaledTime, over, _closeHeld && over, _engine.UI.Focus);
        }

        if (_settings.ShowFrameTimes) DrawFrameTimes(screen);
        Rlgl.DrawRenderBatchActive();
        if (_capturePath is { } path)
        {
            _capturePath = null;
            WriteCapture(path);
        }
        Raylib.EndDrawing();
    }

    /// <summary>The scene's picture at the window's size, or at <paramref name="scale"/> percent of it drawn up to the window with filtering.</summary>
    private void DrawScene(int width, int height, int scale)
    {
        var sky = Colors.ToScreen(_engine.RenderSettings.SkyColor);
        var (sceneWidth, sceneHeight) = SceneSize(width, height, scale);
        if (sceneWidth == width && sceneHeight == height)
        {
            Raylib.ClearBackground(sky);
            _scene!.Draw(_engine, width, height);
            return;
        }
        if (_sceneTarget.Texture.Width != sceneWidth || _sceneTarget.Texture.Height != sceneHeight)
        {
            if (_sceneTarget.Id != 0) Raylib.UnloadRenderTexture(_sceneTarget);
            _sceneTarget = Raylib.LoadRenderTexture(sceneWidth, sceneHeight);
            Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_sceneTarget);
        Raylib.ClearBackground(sky);
        _scene!.Draw(_engine, sceneWidth, sceneHeight);
        Raylib.EndTextureMode();

        // Copied as it is, blending off: the picture's alpha is what its blended surfaces left, not a cover.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_sceneTarget.Texture, new Rectangle(0, 0, sceneWidth, -sceneHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The 3D frame's size for a window of <paramref name="width"/> × <paramref name="height"/> at <paramref name="scale"/> percent.</summary>
    internal static (int Width, int Height) SceneSize(int width, int height, int scale)
    {
        scale = Math.Clamp(scale, GraphicsQuality.MinRenderScale, 100);
        return (Math.Max(1, (int)MathF.Round(width * scale / 100f)), Math.Max(1, (int)MathF.Round(height * scale / 100f)));
    }

    /// <summary>The frame times' overlay: the mean frame time and the frames a second, small, in the bottom left corner (clear of the level's lives and timer).</summary>
    private void DrawFrameTimes(Vector2 screen)
    {
        var scale = Dunhold.Platform.UI.Canvas.ScaleFor(screen);
        var pixels = MathF.Max(14f, 22f * scale);
        var text = _frameTimes.Text;
        var size = _text!.Measure(text, pixels);
        var pad = MathF.Round(6f * scale);
        var box = new Rectangle(pad, screen.Y - pad - (size.Y + pad), size.X + 2 * pad, size.Y + pad);
        Raylib.DrawRectangleRec(box, new Color(0, 0, 0, 170));
        _text.Draw(text, new Rectangle(box.X + pad, box.Y + pad / 2, size.X + 1, size.Y), pixels, Dunhold.Platform.UI.TextAlign.Left, new Color(170, 255, 170, 255), shadow: false);
    }

    /// <summary>Reads back the finished frame before it is shown and writes it as PNG.</summary>
    private void WriteCapture(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Write(LogLevel.Error, $"Screenshot {path} could not be written ({e.Message}).");
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, path)) LastCapture = path;
            else _engine.Log.Write(LogLevel.Error, $"Screenshot {path} could not be written.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
