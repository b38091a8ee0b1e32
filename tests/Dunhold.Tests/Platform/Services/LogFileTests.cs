/*
 * Checks that the log sinks survive a destination that refuses every write, and that the file sink
 * keeps each message to one line. Failures are reported to a StringWriter, where the tests can
 * read them.
 */
using Dunhold.Platform.Services;
using Xunit;

namespace Dunhold.Tests.Platform.Services;

public class LogFileTests
{
    [SkippableTheory]
    [InlineData("the log file /dev/full")]
    [InlineData("the console output")]
    public void AFullDiskDropsLinesAndSaysSoOnce(string destination)
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a file every write to fails with 'no space left'");
        var console = new StringWriter();
        // Without a file buffer and with AutoFlush, each write reaches the device at once, so the
        // error arises inside the sink's Write and not at a later flush.
        using var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { AutoFlush = true };
        using var file = new FileLogSink("/dev/full", console);
        // The theory's text picks the sink and is also the name expected in the report.
        Action<string> write = destination.Contains("log file") ? file.Write : new ConsoleLogSink(full, console).Write;

        write("Could not save preferences to /x/prefs.json: No space left on device");
        write("a second line");
        write("a third line");

        // Three failed writes must give exactly one report. The system's reason in the parentheses
        // is not compared.
        string said = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"dunhold: {destination} is failing (", said);
        Assert.EndsWith("); log lines that cannot be written are dropped.", said);
    }

    [Fact]
    public void EachMessageIsOnePlainLineWithControlCharactersEscaped()
    {
        using var folder = new TempFolder();
        string path = folder.Combine("state", "dunhold.log");
        using (var sink = new FileLogSink(path, new StringWriter()))
        {
            sink.Write("the picture cannot be decoded (bad\0\0 data)");
            sink.Write("Found ... ==>1\r\nNight Shift\t\u001b[31m\u0085\u2028<==");
            sink.Write("näh \\ plain");
            sink.Write("Night \u202eShift\u202c \u2066\u2067\u2068\u2069 \u200e\u200f\u061c \u202a\u202b\u202d");
        }

        // Control characters, line separators and direction marks come out as visible escapes,
        // while the umlaut and a lone backslash pass unchanged. TextOf takes off the time prefix
        // first.
        Assert.Equal(
            [
                @"the picture cannot be decoded (bad\x00\x00 data)",
                @"Found ... ==>1\r\nNight Shift\t\x1b[31m\u0085\u2028<==",
                @"näh \ plain",
                @"Night \u202eShift\u202c \u2066\u2067\u2068\u2069 \u200e\u200f\u061c \u202a\u202b\u202d",
            ],
            File.ReadAllLines(path).Select(FileLogSink.TextOf));
    }
}
