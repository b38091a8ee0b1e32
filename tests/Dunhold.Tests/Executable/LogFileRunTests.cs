/*
 * Runs the game headless twice on one log path, then reads the current log and the one kept beside
 * it to check the header and the rotation.
 */
using Dunhold.Game.Common;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Executable;

/// <summary>The log file a run of the game writes: a session's header first, the session before kept beside it.</summary>
public sealed class LogFileRunTests
{
    [Fact]
    public void A_session_starts_with_its_header_and_the_one_before_is_kept_as_log_1()
    {
        using var folder = new TempFolder();
        var script = folder.Combine("quit.txt");
        File.WriteAllText(script, "quit\n");
        var log = folder.Combine("log.txt");
        // The first pass creates the log; the second must move it to ".1" before writing its own.
        for (int session = 0; session < 2; session++)
        {
            var result = GameProcess.Run(TimeSpan.FromSeconds(60), "--headless", "--scene", "0", "--script", script,
                "--prefs", folder.PrefsPath, "--log", log);
            Assert.True(result.ExitCode == 0, result.Failure);
            Assert.Equal("", result.Output + result.Errors);
        }

        foreach (var file in new[] { log, log + ".1" })
        {
            var lines = File.ReadAllLines(file);
            Assert.All(lines, line => Assert.Matches(@"^\[ *\d+\.\d{3}\] ", line));
            var texts = lines.Select(FileLogSink.TextOf).ToArray();
            // The version is escaped because its dots would otherwise match any character.
            Assert.Matches($@"^dunhold {System.Text.RegularExpressions.Regex.Escape(GameVersion.Text)}, a session started \d{{4}}-\d\d-\d\d \d\d:\d\d:\d\d UTC$", texts[0]);
            Assert.StartsWith("OS: ", texts[1]);
            Assert.StartsWith("display: ", texts[2]);
            Assert.Contains("renderer: none (headless)", texts);
            Assert.Contains("audio device: none (headless)", texts);
            // Exactly one header per file shows that the second session did not append to the
            // first one's log.
            Assert.Single(texts, text => text.StartsWith("dunhold ", StringComparison.Ordinal));
        }
        // Two sessions leave one older log, so a ".2" would mean a run rotated twice.
        Assert.False(File.Exists(log + ".2"));
    }
}
