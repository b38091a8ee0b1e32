/*
 * Covers what a session's log looks like on disk and in memory. FileLogSink rotates the older
 * files when it is opened and puts a time before each line; LogBook keeps the bare texts and
 * passes each line on to the sinks added to it. LogHeader builds the opening lines from values
 * handed in, and LogBook.Fold gathers a run of messages that is written once something ends it.
 */
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Services;

/// <summary>A session's log: its time prefixes, its header, the sessions kept beside it, and the sound library's runs folded.</summary>
public class LogSessionTests
{
    [Fact]
    public void Each_start_rotates_the_log_keeping_the_last_five_sessions()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("state", "dunhold.log");
        // Each pass opens and disposes a sink, as one session does, and opening it shifts the
        // older files up by one. After seven passes the log holds session 7 and ".4" holds session
        // 3; sessions 1 and 2 are gone.
        for (int session = 1; session <= 7; session++)
        {
            using var sink = new FileLogSink(path, new StringWriter());
            Assert.Null(sink.RotationProblem);
            sink.Write($"session {session}");
        }

        string[] kept = [path, path + ".1", path + ".2", path + ".3", path + ".4"];
        // Single also shows that a session starts with an empty file and does not append to the
        // last one.
        Assert.Equal(["session 7", "session 6", "session 5", "session 4", "session 3"],
            kept.Select(file => FileLogSink.TextOf(Assert.Single(File.ReadAllLines(file)))));
        Assert.False(File.Exists(path + ".5"));
    }

    [Fact]
    public void A_log_that_cannot_be_rotated_says_so_and_the_session_logs_on()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("dunhold.log");
        File.WriteAllText(path, "the last session\n");
        // A folder where the first rotated file should go blocks the rotation.
        Directory.CreateDirectory(path + ".1");

        using (var sink = new FileLogSink(path, new StringWriter()))
        {
            Assert.Contains("could not be rotated", sink.RotationProblem);
            Assert.Contains(path + ".1 is a folder", sink.RotationProblem);
            sink.Write("this session");
        }

        // Both sessions share the file, since the new one appends when the old cannot be moved.
        // The old line has no time prefix, and TextOf returns it unchanged.
        Assert.Equal(["the last session", "this session"], File.ReadAllLines(path).Select(FileLogSink.TextOf));
        Assert.True(Directory.Exists(path + ".1"));
    }

    [Fact]
    public void A_line_in_the_file_has_its_time_since_the_start_but_its_text_is_what_scripts_compare()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("dunhold.log");
        var log = new LogBook();
        // The fixed clock makes the prefix predictable: 83,250.4 ms is shown as 83.250 seconds,
        // padded on the left to nine characters.
        using (var sink = new FileLogSink(path, new StringWriter(), clock: () => TimeSpan.FromMilliseconds(83_250.4)))
        {
            log.AddSink(sink.Write);
            log.Write("The game quit: the player quit.");
            log.Write(LogLevel.Warning, "No audio device; the game runs silent.");
        }

        // The book's own lines carry neither time nor level, so a script's comparison does not
        // depend on when a line was written.
        Assert.Equal(["The game quit: the player quit.", "No audio device; the game runs silent."], log.Lines);
        Assert.Equal(1, log.Count("The game quit: the player quit."));
        string[] file = File.ReadAllLines(path);
        Assert.Equal(["[   83.250] The game quit: the player quit.", "[   83.250] warning: No audio device; the game runs silent."], file);
        // TextOf removes the time only; the level is part of the text in the file.
        Assert.Equal(["The game quit: the player quit.", "warning: No audio device; the game runs silent."], file.Select(FileLogSink.TextOf));
    }

    [Theory]
    [InlineData("wayland-0", ":0", "display: Wayland (WAYLAND_DISPLAY=wayland-0)")]
    [InlineData(null, ":99", "display: X11 (DISPLAY=:99)")]
    [InlineData("", "", "display: none")]
    public void The_header_names_the_version_the_time_the_system_and_the_display(string? wayland, string? x11, string display)
    {
        // The variables come through a lookup function, so the cases need not change the real
        // environment of the test process.
        var environment = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = wayland, ["DISPLAY"] = x11 };
        var header = LogHeader.Lines("1.4.2", new DateTimeOffset(2027, 1, 4, 15, 57, 7, TimeSpan.FromHours(2)), name => environment.GetValueOrDefault(name));

        // The start is given as 15:57:07 at two hours ahead of UTC, so the header has to convert
        // it to 13:57:07.
        Assert.Equal("dunhold 1.4.2, a session started 2027-01-04 13:57:07 UTC", header[0]);
        Assert.StartsWith("OS: ", header[1]);
        Assert.Contains(Environment.OSVersion.Platform == PlatformID.Unix ? "Linux" : "", header[1]);
        // Wayland wins when both variables are set, X11 is named when only DISPLAY is, and empty
        // values count as no display.
        Assert.Equal(display, header[2]);
        Assert.Equal(3, header.Count);
    }

    [Fact]
    public void A_run_of_sound_library_messages_is_one_line_with_its_count_written_when_the_run_ends()
    {
        var log = new LogBook();
        var file = new List<string>();
        log.AddSink((_, line) => file.Add(line));

        log.Write("Initializing raylib 5.5");
        for (int i = 0; i < 35; i++) log.Fold("sound library", $"ALSA lib conf.c:{i}:(parse) card '%s'");
        // The 35 folded messages are still held back here; the next ordinary Write ends their run,
        // so their summary lands before that line.
        Assert.Equal(["Initializing raylib 5.5"], log.Lines);
        log.Write("No audio device; the game runs silent.");
        log.Fold("sound library", "ALSA lib pcm.c:1:(open) Unknown PCM default");
        // A run of one is written as the message itself, without a count. The second call finds no
        // open run and must add nothing.
        log.EndFolds();
        log.EndFolds();

        string[] expected =
        [
            "Initializing raylib 5.5",
            "sound library: 35 messages (first: ALSA lib conf.c:0:(parse) card '%s')",
            "No audio device; the game runs silent.",
            "sound library: ALSA lib pcm.c:1:(open) Unknown PCM default",
        ];
        Assert.Equal(expected, log.Lines);
        Assert.Equal(expected, file);
    }
}
