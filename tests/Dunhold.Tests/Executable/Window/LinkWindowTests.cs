using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>The game's links on a desktop as the executable wires them: the system's opener and clipboard in a real window.</summary>
[Collection(WindowProcessCollection.Name)]
public sealed class LinkWindowTests
{
    /// <summary>
    /// With no opener on the desktop (none on the PATH), Rate us is not lost: its web store page goes to
    /// the system's clipboard and the menu draws the notice over the night view.
    /// </summary>
    [SkippableFact]
    public void Without_an_opener_rate_us_copies_its_web_page_and_the_menu_says_so()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var noPrograms = folder.Combine("bin");
        Directory.CreateDirectory(noPrograms);
        var (before, after) = (folder.Combine("before.png"), folder.Combine("after.png"));
        var script = folder.Combine("rate.txt");
        File.WriteAllText(script, $"""
            wait 1
            screenshot "{before}"
            press RateUs
            frames 2
            expect-text NoticeText "Could not open the browser; the address is copied to the clipboard"
            expect-clipboard "https://morvik-games.example/dunhold"
            screenshot "{after}"
            """);

        var result = GameProcess.RunWith(new Dictionary<string, string> { ["PATH"] = noPrograms }, TimeSpan.FromSeconds(90),
            "--scene", "0", "--script", script, "--settings", folder.Combine("settings.json"), "--prefs", folder.Combine("prefs.json"),
            "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);

        // The notice's two lines of light letters, right of the menu's column (1280×720: the plate spans 567..1140 × 373..453).
        static int Letters(string shot) => Screenshot.Load(shot, 1280, 720).Count(p => p.R > 200 && p.G > 195, 580, 380, 550, 66);
        Assert.True(Letters(after) > Letters(before) + 1500, $"the notice's letters: {Letters(before)} before, {Letters(after)} after");
    }
}
