/*
 * Each test opens the main menu in a real window inside the test process and hands it a driver,
 * whose steps run between the window's frames and use xdotool to move, resize or click. A driver
 * reports trouble through Failure, which the test shows when the host's exit code is not 0. The
 * drag test goes on to start the game as a second process on the same settings file, so that file
 * alone carries the size across. The grow test ends inside its driver, with a check of where the
 * window stands.
 */
using System.Diagnostics;
using System.Text.Json;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// A size the window manager gives the window (xdotool resizes it as a dragged edge does): the settings
/// show it, the file keeps it, and the next start opens at it. Skips without an X display or without xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSizeDragTests
{
    private const string Title = "Dunhold window size";
    /// <summary>
    /// The one size the drag test uses throughout: xdotool sets it, and the settings, the file, the
    /// label and the next start are all compared with it.
    /// </summary>
    private const int Width = 1104, Height = 652;

    [SkippableFact]
    public void A_size_dragged_by_the_window_manager_is_shown_saved_and_opened_at_next_time()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");

        using var folder = new TempFolder();
        var file = folder.Combine("settings.json");
        // The settings are tied to a path in the temporary folder because the driver later waits
        // for the new size to appear in that file.
        var settings = GameSettings.Load(file, new ListLog());
        var game = new GameHarness(settings: settings);
        var host = new WindowHost(game.Engine, settings, Title);
        using var xdotool = new Xdotool();
        var driver = new DragDriver(settings, file, xdotool);
        // The menu is loaded before the host runs, since the driver's first step waits for its
        // Settings button.
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);

        // A code other than 0 with no Failure set means the run ended before the driver could name
        // a problem, hence the fallback text.
        var code = WindowThread.Run(() => host.Run(driver));
        Assert.True(code == 0, driver.Failure ?? "the window closed before the resize was done");

        // The next start, a process of its own, opens at the dragged size and shows it.
        var shot = folder.Combine("next.png");
        var script = folder.Combine("next.txt");
        File.WriteAllText(script, $"""
            press Settings
            expect-text WindowSize "{Width} × {Height}"
            screenshot "{shot}"
            """);
        // This process gets the same settings file but fresh preferences.
        var next = GameProcess.Run(TimeSpan.FromSeconds(120), "--script", script, "--settings", file,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(next.ExitCode == 0, next.Errors);
        Screenshot.Load(shot, Width, Height);
    }

    [SkippableFact]
    public void A_larger_size_chosen_in_the_settings_keeps_the_window_on_its_display()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");

        var settings = new GameSettings();
        // The driver's final check repeats this 1920 × 1080, so the two must change together.
        var game = new GameHarness(settings: settings, display: new FixedDisplay(1920, 1080));
        var host = new WindowHost(game.Engine, settings, Title);
        using var xdotool = new Xdotool();
        var driver = new GrowDriver(settings, xdotool);
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);

        var code = WindowThread.Run(() => host.Run(driver));
        Assert.True(code == 0, driver.Failure ?? "the window closed before the sizes were chosen");
    }

    /// <summary>Moves the window to the lower right, then grows it from the settings past the display's edges.</summary>
    private sealed class GrowDriver(GameSettings settings, Xdotool xdotool) : XdotoolDriver(xdotool, Title)
    {
        /// <summary>
        /// Every helper returns a sequence of frames, and each loop passes them on one at a time,
        /// so the window keeps running while a step waits.
        /// </summary>
        protected override IEnumerable<object?> Steps(Engine engine)
        {
            foreach (var frame in Until(() => Clickable(engine, "Settings"), "the main menu to take clicks")) yield return frame;
            // From 560, 330 even the first size would overrun the display if the window stayed
            // put: 560 + 1366 = 1926 and 330 + 768 = 1098.
            foreach (var frame in Run(X.Start("windowmove", "--sync", Window, "560", "330"))) yield return frame;
            foreach (var frame in Run(X.Click(Window, Centre(engine, "Settings")))) yield return frame;
            foreach (var frame in Until(() => Clickable(engine, "WindowSize"), "the settings to open")) yield return frame;
            // The sizes must be listed in the order in which clicks on WindowSize reach them from
            // the default settings.
            foreach (var (width, height) in new[] { (1366, 768), (1600, 900) })
            {
                foreach (var frame in Run(X.Click(Window, Centre(engine, "WindowSize")))) yield return frame;
                // Waiting for the question as well as the size matters, because the next click
                // goes to the question's KeepDisplay button.
                foreach (var frame in Until(() => Clickable(engine, "KeepDisplay") && engine.Input.ScreenSize == new System.Numerics.Vector2(width, height),
                    $"the window to take {width} × {height}")) yield return frame;
                foreach (var frame in Run(X.Click(Window, Centre(engine, "KeepDisplay")))) yield return frame;
                // WindowSize has to be clickable again before the next round can press it.
                foreach (var frame in Until(() => Clickable(engine, "WindowSize"), "the question to close")) yield return frame;
            }
            var geometry = X.Start("getwindowgeometry", "--shell", Window);
            // The command is run to its end before its output is read.
            foreach (var frame in Run(geometry)) yield return frame;
            // The output is read as KEY=value lines, so X=320 becomes the entry X with 320. Lines
            // without exactly one equals sign are dropped.
            var values = geometry.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split('=')).Where(pair => pair.Length == 2).ToDictionary(pair => pair[0], pair => int.Parse(pair[1]));
            var (x, y) = (values["X"], values["Y"]);
            // A window of 1600 × 900 fits only with x from 0 to 320 and y from 0 to 180; at x =
            // 321 its right edge would be at 1921.
            if (x < 0 || y < 0 || x + 1600 > 1920 || y + 900 > 1080)
                Failure = $"the window of 1600 × 900 stands at {x}, {y}: past the display's 1920 × 1080";
            else if ((settings.WindowWidth, settings.WindowHeight) != (1600, 900))
                Failure = $"the settings hold {settings.WindowWidth} × {settings.WindowHeight}";
        }
    }

    /// <summary>Resizes the window from outside once it has settled, then opens the settings.</summary>
    private sealed class DragDriver(GameSettings settings, string file, Xdotool xdotool) : XdotoolDriver(xdotool, Title)
    {
        protected override IEnumerable<object?> Steps(Engine engine)
        {
            // The clock starts when the first step runs, not when the driver is created, because
            // the body of an iterator is deferred.
            var opened = Stopwatch.StartNew();
            foreach (var frame in Until(() => Clickable(engine, "Settings") && opened.Elapsed > TimeSpan.FromSeconds(1), "the main menu to settle")) yield return frame;
            foreach (var frame in Run(X.Start("windowsize", "--sync", Window, Width.ToString(), Height.ToString()))) yield return frame;
            // The settings in memory and the file are awaited separately, so a failure tells which
            // of them missed the size. The file must be written before the test goes on to start
            // the next process from it.
            foreach (var frame in Until(() => (settings.WindowWidth, settings.WindowHeight) == (Width, Height), "the settings to take the new size")) yield return frame;
            foreach (var frame in Until(() => Saved() == (Width, Height), "the file to keep the new size")) yield return frame;
            // The button's centre is worked out only now, after the resize, so the click follows
            // the layout at the new size.
            foreach (var frame in Run(X.Click(Window, Centre(engine, "Settings")))) yield return frame;
            foreach (var frame in Until(() => Label(engine) == $"{Width} × {Height}", $"the settings to show {Width} × {Height}")) yield return frame;
        }

        /// <summary>
        /// Any missing link in the chain gives null, which equals no expected text, so the caller
        /// simply goes on waiting.
        /// </summary>
        private static string? Label(Engine engine) =>
            engine.Find("WindowSize")?.Transform.Find("Label")?.Object.GetComponent<UIText>()?.Text;

        /// <summary>
        /// Null stands for a file that is absent or lacks either side of the size. It never equals
        /// the wanted pair, so the wait continues until both are there.
        /// </summary>
        private (int, int)? Saved()
        {
            if (!File.Exists(file)) return null;
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            return root.TryGetProperty("windowWidth", out var w) && root.TryGetProperty("windowHeight", out var h) ? (w.GetInt32(), h.GetInt32()) : null;
        }
    }
}
