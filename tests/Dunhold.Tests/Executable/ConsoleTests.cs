using Dunhold.Game;
using Dunhold.Tests.Services;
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

        Assert.True(result.ExitCode == 0, result.Errors);
        Assert.Contains("**** type 1 road: ", File.ReadAllText(folder.Combine("log.txt")));
        Assert.Equal(verbose, result.Output.Contains("**** type"));
        Assert.DoesNotContain("ALSA", result.Output + result.Errors);
        if (!verbose) Assert.Equal("", result.Output + result.Errors);
    }

    /// <summary>
    /// A window on a machine without a sound card: one line says so, where the sound library and
    /// raylib used to print some forty; their lines are in the log file.
    /// </summary>
    [SkippableFact]
    public void A_window_without_a_sound_device_says_so_in_one_line()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "needs a display");
        Skip.If(HasSoundCard(), "this machine has a sound card");
        using var folder = new TempFolder();
        var script = Write(folder, "wait.txt", "wait 1\n");
        var result = GameProcess.Run(TimeSpan.FromSeconds(90), "--scene", "4", "--script", script,
            "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));

        Assert.True(result.ExitCode == 0, result.Errors);
        var said = (result.Output + result.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["warning: No audio device; the game runs silent."], said.Where(l => !l.Contains("Short mouse clicks")));
        var log = File.ReadAllText(folder.Combine("log.txt"));
        Assert.Contains("Initializing raylib", log);
        if (File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2")) Assert.Contains("ALSA lib ", log);
    }

    private static bool HasSoundCard() =>
        File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards");

    private static string Write(TempFolder folder, string name, string text)
    {
        var path = folder.Combine(name);
        File.WriteAllText(path, text);
        return path;
    }
}
