using System.Runtime.InteropServices;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// The console of a window's start. Its window takes the focus when it opens, which would pause a
/// level in another test's window, so it runs alone, in the window tests' collection.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowConsoleTests
{
    /// <summary>
    /// A window on a machine without a sound card: one line says so, where the sound library and
    /// raylib used to print some forty; their lines are in the log file, and with --verbose on the console.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_without_a_sound_device_says_so_in_one_line(bool verbose)
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "needs a display");
        Skip.If(HasSoundCard(), "this machine has a sound card");
        using var folder = new TempFolder();
        var script = Write(folder, "wait.txt", "wait 1\n");
        string[] args = ["--scene", "4", "--script", script, "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt")];
        var result = GameProcess.Run(TimeSpan.FromSeconds(90), verbose ? [.. args, "--verbose"] : args);

        Assert.True(result.ExitCode == 0, result.Failure);
        var log = File.ReadAllText(folder.Combine("log.txt"));
        var alsa = NativeLibrary.TryLoad("libasound.so.2", out _);
        Assert.Contains("Initializing raylib", log);
        if (alsa) Assert.Contains("ALSA lib ", log);
        // The sound library's run of messages is one line, and the session's renderer and audio device are named.
        var texts = File.ReadAllLines(folder.Combine("log.txt")).Select(FileLogSink.TextOf).ToArray();
        if (alsa) Assert.Matches(@"^sound library: \d+ messages \(first: ALSA lib ", Assert.Single(texts, text => text.Contains("ALSA lib ")));
        Assert.Matches(@"^renderer: \S", Assert.Single(texts, text => text.StartsWith("renderer: ", StringComparison.Ordinal)));
        Assert.Equal("audio device: none", Assert.Single(texts, text => text.StartsWith("audio device: ", StringComparison.Ordinal)));
        Assert.DoesNotContain("ALSA", result.Errors);
        if (verbose)
        {
            Assert.Contains("Initializing raylib", result.Output);
            if (alsa) Assert.Contains("ALSA lib ", result.Output);
        }
        else
        {
            var said = (result.Output + result.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["warning: No audio device; the game runs silent."], said.Where(l => !l.Contains("Short mouse clicks")));
        }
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
