using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>The brightness setting in a real frame: the display curve the scene is drawn with follows it at once.</summary>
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
        Assert.True(result.ExitCode == 0, result.Errors);

        var (dark, bright) = (Screenshot.Load(before).MeanBrightness(), Screenshot.Load(after).MeanBrightness());
        Assert.True(bright > dark * 1.2, $"the level's mean brightness went from {dark:0.0} to {bright:0.0} only");
    }
}
