/*
 * Opens the game's window inside the test process and sends it real X input through xdotool. The
 * test loads the main menu and hands a driver to the window host, whose run lasts until the driver
 * is done or the window closes. The driver's steps are an iterator that yields while it waits, so
 * the window goes on handling frames between inputs. Host and driver share one settings object,
 * which is how the driver sees a key take effect; problems come back through its Failure text.
 */
using System.Text.Json;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The keyboard in a real window, typed through xdotool as a player types: a tap whose press and
/// release fall between two frames counts as every key's does. Skips without an X display or without xdotool.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    /// <summary>
    /// Given to both the host and the driver, so that the driver looks for the window this test
    /// opened.
    /// </summary>
    private const string Title = "Dunhold keyboard";

    [SkippableFact]
    public void Every_quick_tap_of_F11_switches_the_window_mode_the_settings_show_it_and_the_file_keeps_it()
    {
        // Asks for DISPLAY itself, since xdotool works only through X.
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no X display");
        Skip.IfNot(Xdotool.Installed(), "no xdotool");

        using var folder = new TempFolder();
        var file = folder.Combine("settings.json");
        var settings = GameSettings.Load(file, new ListLog());
        (settings.WindowWidth, settings.WindowHeight) = (1280, 720);
        var game = new GameHarness(settings: settings);
        var host = new WindowHost(game.Engine, settings, Title);
        using var xdotool = new Xdotool();
        var driver = new FullscreenDriver(settings, file, xdotool);
        // Loaded before the window runs, because the driver's first step waits for the menu's
        // Settings button.
        game.Engine.Scenes.LoadNow(SceneIndex.MainMenu);

        var code = WindowThread.Run(() => host.Run(driver));

        // A failing code without a Failure text means that the window closed before the steps
        // ended.
        Assert.True(code == 0, driver.Failure ?? "the window closed before the taps were done");
    }

    /// <summary>Opens the settings with a click, then taps F11 five times: each tap switches the mode, the screen's label and the file follow.</summary>
    private sealed class FullscreenDriver(GameSettings settings, string file, Xdotool xdotool) : XdotoolDriver(xdotool, Title)
    {
        private const int Taps = 5;

        protected override IEnumerable<object?> Steps(Engine engine)
        {
            foreach (var frame in Until(() => Clickable(engine, "Settings"), "the main menu to take clicks")) yield return frame;
            foreach (var frame in Run(X.Click(Window, Centre(engine, "Settings")))) yield return frame;
            foreach (var frame in Until(() => Clickable(engine, "WindowMode"), "the settings to open")) yield return frame;

            for (var tap = 1; tap <= Taps; tap++)
            {
                // Counting from a windowed start, odd taps lead to fullscreen and even ones back:
                // tap 1 gives true, tap 2 false, tap 5 true.
                var fullscreen = tap % 2 == 1;
                foreach (var frame in Run(X.Key(Window, "F11"))) yield return frame;
                // The next tap is sent only after this one has taken effect, so a lost tap is
                // reported by its number and cannot be hidden by a later one.
                foreach (var frame in Until(() => settings.Fullscreen == fullscreen, $"tap {tap} of F11 to switch the window mode")) yield return frame;
                if (Failure is not null) yield break;

                // Read without a further wait: label and file must already agree when the setting
                // has changed.
                var label = engine.Find("WindowMode")!.Transform.Find("Label")!.Object.GetComponent<UIText>()!.Text;
                var expected = fullscreen ? "Fullscreen" : "Window";
                if (label != expected) Failure = $"after tap {tap} of F11 the settings show \"{label}\", not \"{expected}\"";
                else if (Saved() != fullscreen) Failure = $"after tap {tap} of F11 the settings file says fullscreen {Saved()?.ToString() ?? "nothing"}";
            }
        }

        /// <summary>
        /// Null stands for a missing file or a missing entry. It differs from both true and false,
        /// so the caller reports it as a failure even when windowed mode is expected.
        /// </summary>
        private bool? Saved()
        {
            if (!File.Exists(file)) return null;
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            return document.RootElement.TryGetProperty("fullscreen", out var value) ? value.GetBoolean() : null;
        }
    }
}
