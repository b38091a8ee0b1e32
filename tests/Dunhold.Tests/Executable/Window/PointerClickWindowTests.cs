using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Rendering;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The main menu in a real window, clicked with the system's pointer through xdotool as a player
/// clicks: a click whose press and release fall between two frames still works, once, on the scene's
/// buttons and on the advert card's, and a click held over several frames works once too. Skips without an X display or without xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PointerClickWindowTests
{
    private const string Title = "Dunhold pointer clicks";

    [SkippableFact]
    public void Short_and_held_clicks_on_the_main_menu_each_count_once()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");

        var settings = new GameSettings { WindowWidth = 1280, WindowHeight = 720 };
        var game = new GameHarness(settings: settings);
        var host = new WindowHost(game.Engine, settings, Title);
        using var xdotool = new Xdotool();
        var driver = new ClickDriver(game.UrlOpener, xdotool);
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);

        var code = WindowThread.Run(() => host.Run(driver));

        Assert.True(code == 0, driver.Failure ?? "the window closed before the clicks were done");
    }

    /// <summary>
    /// Clicks the privacy button quickly and then slowly (each must open the page once), the close
    /// button of an advert card quickly (the card must go), then the About button quickly (its
    /// panel must open). Every wait is for a state, bounded by wall time
    /// and by a least number of frames, so a slow machine only makes it take longer.
    /// </summary>
    private sealed class ClickDriver : IFrameDriver
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
        private const int LeastFrames = 30;
        private const int SettleFrames = 10;

        private readonly RecordingUrlOpener _opener;
        private readonly Xdotool _xdotool;
        private IEnumerator<object?>? _steps;

        public ClickDriver(RecordingUrlOpener opener, Xdotool xdotool)
        {
            _opener = opener;
            _xdotool = xdotool;
        }

        public string? Failure { get; private set; }
        public bool IsFinished { get; private set; }
        public int ExitCode => Failure is null ? 0 : 1;

        public void BeforeFrame(Engine engine)
        {
            _steps ??= Steps(engine).GetEnumerator();
            if (Failure is null && _steps.MoveNext()) return;
            IsFinished = true;
        }

        private IEnumerable<object?> Steps(Engine engine)
        {
            foreach (var frame in Until(() => Clickable(engine, "About") && Clickable(engine, "PP"), "the main menu to take clicks")) yield return frame;
            var window = _xdotool.Start("search", "--sync", "--onlyvisible", "--name", $"^{Title}$");
            foreach (var frame in Until(() => window.HasExited, "xdotool to find the window")) yield return frame;
            var id = Xdotool.Output(window);
            if (id is null)
            {
                Failure = "xdotool did not find the game's window";
                yield break;
            }

            foreach (var frame in Run(_xdotool.Click(id, Centre(engine, "PP")))) yield return frame;
            foreach (var frame in Until(() => _opener.Opened.Count > 0, "a short click to open the privacy page")) yield return frame;

            foreach (var frame in Run(_xdotool.Start("mousedown", "1"))) yield return frame;
            for (var i = 0; i < SettleFrames; i++) yield return null;
            foreach (var frame in Run(_xdotool.Start("mouseup", "1"))) yield return frame;
            foreach (var frame in Until(() => _opener.Opened.Count > 1, "a held click to open the privacy page")) yield return frame;
            for (var i = 0; i < SettleFrames; i++) yield return null;
            if (_opener.Opened.Count != 2)
            {
                Failure = $"two clicks on the privacy button opened the page {_opener.Opened.Count} times";
                yield break;
            }

            // The advert card's close button is the window host's own, not the scene's.
            engine.AdNetwork.Show();
            var close = UIRenderer.AdvertCloseButton(engine.Input.ScreenSize);
            foreach (var frame in Run(_xdotool.Click(id, new Vector2(close.X + close.Width / 2, close.Y + close.Height / 2)))) yield return frame;
            foreach (var frame in Until(() => !engine.Services.Adverts.IsShowing, "a short click to close the advert")) yield return frame;

            foreach (var frame in Run(_xdotool.Click(id, Centre(engine, "About")))) yield return frame;
            foreach (var frame in Until(() => engine.Find("AboutPanel") is not null, "a short click to open the About panel")) yield return frame;
        }

        /// <summary>Frames until xdotool is done; a failing xdotool fails the test.</summary>
        private IEnumerable<object?> Run(Process xdotool)
        {
            foreach (var frame in Until(() => xdotool.HasExited, "xdotool to finish")) yield return frame;
            if (Failure is null && xdotool.ExitCode != 0) Failure = $"xdotool failed: {xdotool.StandardError.ReadToEnd()}";
        }

        /// <summary>Frames until <paramref name="done"/> holds; fails naming <paramref name="what"/> once both the wall time and the frames are spent.</summary>
        private IEnumerable<object?> Until(Func<bool> done, string what)
        {
            var watch = Stopwatch.StartNew();
            for (var frames = 0; !done(); frames++)
            {
                if (watch.Elapsed > Patience && frames >= LeastFrames)
                {
                    Failure = $"waited {watch.Elapsed.TotalSeconds:0} s and {frames} frames for {what}";
                    yield break;
                }
                yield return null;
            }
        }

        /// <summary>The button's centre in window pixels: its place in the 1920×1080 layout, scaled as the canvas scales it.</summary>
        private static Vector2 Centre(Engine engine, string name)
        {
            var button = engine.Find(name) ?? throw new InvalidOperationException($"no active {name}");
            var centre = button.GetComponent<RectTransform>()!.Rect.Center * Canvas.Find(button)!.Scale;
            return new Vector2(MathF.Floor(centre.X), MathF.Floor(centre.Y));
        }

        /// <summary>Whether a pointer at the button's centre reaches the button (nothing covers it).</summary>
        private static bool Clickable(Engine engine, string name)
        {
            if (engine.Find(name) is not { } button) return false;
            for (var hit = engine.UI.HitTest(Centre(engine, name))?.Transform; hit is not null; hit = hit.Parent)
                if (hit.Object == button) return true;
            return false;
        }
    }

    /// <summary>The xdotool command, which moves and clicks the X server's own pointer; ends what it started when disposed.</summary>
    private sealed class Xdotool : IDisposable
    {
        private readonly List<Process> _started = new();

        public static bool Installed()
        {
            var path = Environment.GetEnvironmentVariable("PATH") ?? "";
            return path.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "xdotool")));
        }

        public Process Start(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) start.ArgumentList.Add(a);
            var process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
            _started.Add(process);
            return process;
        }

        /// <summary>Moves the pointer to <paramref name="pixel"/> of the window and clicks the left button, press and release a few milliseconds apart.</summary>
        public Process Click(string window, Vector2 pixel) =>
            Start("mousemove", "--window", window, ((int)pixel.X).ToString(CultureInfo.InvariantCulture), ((int)pixel.Y).ToString(CultureInfo.InvariantCulture), "click", "1");

        /// <summary>The first line xdotool printed, or null when it printed nothing or failed.</summary>
        public static string? Output(Process done)
        {
            var line = done.StandardOutput.ReadLine();
            return done.ExitCode == 0 && !string.IsNullOrWhiteSpace(line) ? line.Trim() : null;
        }

        public void Dispose()
        {
            foreach (var process in _started)
            {
                if (!process.HasExited) process.Kill();
                process.Dispose();
            }
        }
    }
}
