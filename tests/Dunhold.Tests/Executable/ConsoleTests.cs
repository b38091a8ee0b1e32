using Dunhold.Game;
using Dunhold.Tests.Services;

namespace Dunhold.Tests.Executable;

/// <summary>What the game prints on its console: its version, and otherwise only what needs a look.</summary>
public sealed class ConsoleTests
{
    [Fact]
    public void Version_prints_the_builds_version()
    {
        var result = GameProcess.Run(TimeSpan.FromSeconds(30), "--version");
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Text);
        Assert.Equal($"dunhold {GameVersion.Text}", result.Output.Trim());
    }

    /// <summary>
    /// Half a minute of the level in mode 1 brings a soldier wave, whose line is information: it is in
    /// the log file, and on the console only with --verbose.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_run_shows_information_on_the_console_only_when_verbose(bool verbose)
    {
        using var folder = new TempFolder();
        var prefs = folder.Combine("prefs.json");
        var setup = Write(folder, "setup.txt", "set-pref GameMode 1\nquit\n");
        Assert.Equal(0, GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", setup, "--prefs", prefs).ExitCode);

        var script = Write(folder, "level.txt", "wait 30\nexpect-log-match \"^\\*\\*\\*\\* type 1 road: \"\n");
        string[] args = ["--headless", "--scene", "4", "--script", script, "--prefs", prefs, "--log", folder.Combine("log.txt")];
        var result = GameProcess.Run(TimeSpan.FromSeconds(90), verbose ? [.. args, "--verbose"] : args);

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("**** type 1 road: ", File.ReadAllText(folder.Combine("log.txt")));
        Assert.Equal(verbose, result.Output.Contains("**** type"));
        Assert.DoesNotContain("ALSA", result.Output + result.Errors);
        if (!verbose) Assert.Equal("", result.Output + result.Errors);
    }

    private static string Write(TempFolder folder, string name, string text)
    {
        var path = folder.Combine(name);
        File.WriteAllText(path, text);
        return path;
    }
}
