using Dunhold.Game.Common;
using Dunhold.Platform.Services;
using Dunhold.Window;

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

        Assert.True(result.ExitCode == 0, result.Failure);
        Assert.Contains("**** type 1 road: ", File.ReadAllText(folder.Combine("log.txt")));
        Assert.Equal(verbose, result.Output.Contains("**** type"));
        Assert.DoesNotContain("ALSA", result.Output + result.Errors);
        if (!verbose) Assert.Equal("", result.Output + result.Errors);
    }

    /// <summary>
    /// Every start of the main menu fetches the configuration; when it cannot be fetched (here: no network
    /// in a headless run) that is information, its text as it is, in the log file and not on the console.
    /// </summary>
    [Fact]
    public void A_configuration_that_cannot_be_fetched_is_a_line_of_information_in_the_log()
    {
        using var folder = new TempFolder();
        const string line = "Error .. network access is off in this run";
        var script = Write(folder, "menu.txt", $"wait 1\nexpect-log \"{line}\"\n");
        var log = folder.Combine("log.txt");
        var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", log);

        Assert.True(result.ExitCode == 0, result.Failure);
        Assert.Equal("", result.Output + result.Errors);
        Assert.Contains(line, File.ReadAllLines(log).Select(FileLogSink.TextOf));
    }

    /// <summary>On Linux without a display the window cannot open: one line says so, and the game ends with 1 (raylib would crash).</summary>
    [SkippableFact]
    public void A_window_start_without_a_display_says_so_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a display server is a Linux desktop's");
        using var folder = new TempFolder();
        var script = Write(folder, "wait.txt", "wait 1\n");
        var result = GameProcess.RunWithoutDisplay(TimeSpan.FromSeconds(60), "--scene", "4", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.Equal(1, result.ExitCode);
        Assert.Equal("error: The window could not be opened (no display or no OpenGL 3.3).", result.Output.Trim());
        Assert.Equal("", result.Errors);
    }

    /// <summary>
    /// A display whose OpenGL gives no 3.3 context (Mesa held to 2.1): the game finds out before raylib
    /// would crash opening the window, says so in the same one line and ends with 1, not a crash.
    /// </summary>
    [SkippableFact]
    public void A_display_without_opengl_3_3_is_told_in_one_line_and_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && WindowHost.DisplayAvailable(), "needs an X display with Mesa");
        using var folder = new TempFolder();
        var script = Write(folder, "wait.txt", "wait 1\n");
        var result = GameProcess.RunWith(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" }, TimeSpan.FromSeconds(60),
            "--scene", "0", "--script", script, "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.Equal(1, result.ExitCode);
        Assert.Equal($"error: {WindowHost.OpenFailure}", result.Output.Trim());
        Assert.Contains("OpenGL: the OpenGL driver gives no 3.3 core context.", File.ReadAllText(folder.Combine("log.txt")));
    }

    private static string Write(TempFolder folder, string name, string text)
    {
        var path = folder.Combine(name);
        File.WriteAllText(path, text);
        return path;
    }
}
