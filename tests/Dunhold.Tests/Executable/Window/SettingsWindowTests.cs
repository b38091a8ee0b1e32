/*
 * Both tests start the game as a separate process, drive it with a script file and judge it by
 * what it leaves behind: its exit code, its screenshots and its log. One compares two pictures of
 * the level, taken before and after the brightness is raised through the pause menu by keyboard
 * alone. The other asks for a huge window in the settings file and checks the size it really got.
 * Each test has its own temporary folder for settings and preferences, so neither depends on the
 * other.
 */
using System.Text.RegularExpressions;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The settings in a real window: the display curve the scene is drawn with follows the brightness at once,
/// and a window size larger than the display opens at the display's size.
/// </summary>
[Collection(WindowProcessCollection.Name)]
public sealed class SettingsWindowTests
{
    [SkippableFact]
    public void Raising_the_brightness_in_the_pause_menus_settings_lifts_the_drawn_level()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var before = folder.Combine("before.png");
        var after = folder.Combine("after.png");
        var script = folder.Combine("brightness.txt");
        // Both pictures are taken with the pause menu closed, so that only the level's own
        // brightness differs. The key presses depend on the order of the menu's controls: two
        // Downs and Enter must lead to MasterVolume, and eight Tabs from there to Brightness. The
        // expect-focus lines catch a changed order before the Right keys alter another setting.
        File.WriteAllText(script, $"""
            frames 30
            screenshot "{before}"
            key Escape
            key Down
            key Down
            key Enter
            expect-focus MasterVolume
            key Tab
            key Tab
            key Tab
            key Tab
            key Tab
            key Tab
            key Tab
            key Tab
            expect-focus Brightness
            {string.Concat(Enumerable.Repeat("key Right\n", 10))}
            expect-text BrightnessValue "2.6"
            key Escape
            key Escape
            expect-inactive PausePanel
            frames 2
            screenshot "{after}"
            """);

        var result = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "4", "--script", script, "--settings", folder.Combine("settings.json"),
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);

        // The rise must exceed a fifth: a mean of 20 before needs more than 24 after.
        var (dark, bright) = (Screenshot.Load(before).MeanBrightness(), Screenshot.Load(after).MeanBrightness());
        Assert.True(bright > dark * 1.2, $"the level's mean brightness went from {dark:0.0} to {bright:0.0} only");
    }

    [SkippableFact]
    public void A_window_larger_than_its_display_opens_at_the_displays_size()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var shot = folder.Combine("menu.png");
        var script = folder.Combine("menu.txt");
        File.WriteAllText(script, $"frames 2\nscreenshot \"{shot}\"\n");
        var settings = folder.Combine("settings.json");
        File.WriteAllText(settings, """{ "windowWidth": 7680, "windowHeight": 4320 }""");

        var result = GameProcess.Run(TimeSpan.FromSeconds(120), "--script", script, "--settings", settings,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);

        // Groups 1 and 2 hold the display's size, groups 3 and 4 the size the game says it opened
        // at.
        var said = Regex.Match(File.ReadAllText(folder.Combine("log.txt")),
            @"The window of 7680×4320 is larger than the display \((\d+)×(\d+)\); it opens at (\d+)×(\d+)\.");
        Assert.True(said.Success, "the log does not say the window was made smaller");
        var (displayWidth, displayHeight) = (int.Parse(said.Groups[1].Value), int.Parse(said.Groups[2].Value));
        var picture = Screenshot.Load(shot);
        // The limit applies to each side alone: a 1920×1080 display must give a 1920×1080 picture.
        Assert.Equal((Math.Min(7680, displayWidth), Math.Min(4320, displayHeight)), (picture.Width, picture.Height));
        Assert.Equal($"{picture.Width}×{picture.Height}", $"{said.Groups[3].Value}×{said.Groups[4].Value}");
    }
}
