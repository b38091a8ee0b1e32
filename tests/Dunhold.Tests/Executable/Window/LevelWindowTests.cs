using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The real game in its window, as a player starts it: the level at night with its interface, and
/// the pause menu over it, opened by a tap, Escape and leaving the window, each fed in after the
/// window has read the real devices. The game runs as its own process so its window is its own, and
/// this runs beside the other tests.
/// </summary>
[Collection(WindowProcessCollection.Name)]
public sealed class LevelWindowTests
{
    [SkippableFact]
    public void The_level_and_its_pause_menu_draw_a_real_frame_and_the_window_takes_taps_keys_and_the_focus_loss()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var level = folder.Combine("level.png");
        var pause = folder.Combine("pause.png");
        var script = folder.Combine("shots.txt");
        File.WriteAllText(script, $"""
            frames 30
            screenshot "{level}"
            press PauseGame
            frames 5
            screenshot "{pause}"
            press Resume
            expect-inactive PausePanel
            key Escape
            expect-active PausePanel
            key Escape
            expect-inactive PausePanel
            focus-lost
            expect-active PausePanel
            """);

        var result = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "4", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);

        var levelColours = Screenshot.Load(level).DistinctColours();
        Assert.True(levelColours > 500, $"the level shows only {levelColours} colours");
        var pauseColours = Screenshot.Load(pause).DistinctColours();
        Assert.True(pauseColours > 20, $"the pause menu shows only {pauseColours} colours");
        Assert.NotEqual(File.ReadAllBytes(level), File.ReadAllBytes(pause));
    }
}
