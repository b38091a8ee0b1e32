using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Dunhold.Platform.Services;

/// <summary>
/// The engine's debug log: keeps every line of the run (the automation runner checks them) and
/// forwards each, with its level, to its sinks (the console and the log file in a real run).
/// Lines may come from any thread (a native library's callback on the sound device's thread); they
/// are taken one at a time. A run of a noisy source's messages (the sound library's) is folded into one
/// line with its count, written when another line comes or at <see cref="EndFolds"/>.
/// </summary>
public sealed class LogBook : ILog
{
    private readonly Lock _gate = new();
    private readonly List<string> _lines = new();
    private readonly List<Action<LogLevel, string>> _sinks = new();
    private string? _foldSource;
    private string _foldFirst = "";
    private int _folded;

    /// <summary>The lines so far, as a copy (a line may arrive from another thread meanwhile).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _lines.ToArray();
        }
    }

    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    public void Write(string message) => Write(LogLevel.Info, message);

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            WriteFold();
            Add(level, message);
        }
    }

    /// <summary>
    /// Takes an information message of <paramref name="source"/> into its run: consecutive ones become one line,
    /// "source: N messages (first: ...)", or "source: message" for a run of one.
    /// </summary>
    public void Fold(string source, string message)
    {
        lock (_gate)
        {
            if (_foldSource != source)
            {
                WriteFold();
                _foldSource = source;
                _foldFirst = message;
            }
            _folded++;
        }
    }

    /// <summary>Writes the run being folded, if any: at the end of the session.</summary>
    public void EndFolds()
    {
        lock (_gate) WriteFold();
    }

    private void WriteFold()
    {
        if (_foldSource is null) return;
        var line = _folded == 1 ? $"{_foldSource}: {_foldFirst}" : $"{_foldSource}: {_folded} messages (first: {_foldFirst})";
        _foldSource = null;
        _folded = 0;
        Add(LogLevel.Info, line);
    }

    private void Add(LogLevel level, string message)
    {
        _lines.Add(message);
        foreach (var sink in _sinks) sink(level, message);
    }

    public int Count(string message)
    {
        lock (_gate)
        {
            var n = 0;
            foreach (var line in _lines) if (line == message) n++;
            return n;
        }
    }
}

/// <summary>How a sink prints a line of a level: warnings and errors say so, information is plain.</summary>
public static class LogLines
{
    public static string Labelled(LogLevel level, string message) => level switch
    {
        LogLevel.Warning => "warning: " + message,
        LogLevel.Error => "error: " + message,
        _ => message,
    };
}

/// <summary>
/// Writes a session's log lines to a file, one plain line per message (see <see cref="LogText.OneLine"/>),
/// each after its time since the session's start (<c>[   12.345] </c>: the file's, not the line's text).
/// At the start the sessions before are moved aside (see <see cref="LogRotation"/>). Writing never throws:
/// a line that cannot be written (a full disk, a failing device) is dropped, and the console is told once
/// that the log file is failing.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    private static readonly Regex s_time = new(@"^\[ *\d+\.\d{3}\] ", RegexOptions.CultureInvariant);

    private readonly FileStream? _file;
    private readonly FailureNotice _failure;
    private readonly Func<TimeSpan> _clock;

    /// <param name="path">The log file; it and its folder are created when missing.</param>
    /// <param name="console">Where a log file that cannot be opened or written is reported; standard error when null.</param>
    /// <param name="clock">The time since the session's start; a clock started now when null.</param>
    public FileLogSink(string path, TextWriter? console = null, Func<TimeSpan>? clock = null)
    {
        console ??= Console.Error;
        _failure = new FailureNotice($"the log file {path}", console);
        if (clock is null)
        {
            var started = Stopwatch.StartNew();
            clock = () => started.Elapsed;
        }
        _clock = clock;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            RotationProblem = LogRotation.Rotate(path, Sessions);
            // Unbuffered: each line goes to the file in one write, so a failed one leaves nothing queued.
            _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            console.WriteLine($"Cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>The sessions kept: the current one and the four before, in FILE.1 to FILE.4.</summary>
    public const int Sessions = 5;

    /// <summary>Why the sessions before could not be moved aside (this one is then appended), or null.</summary>
    public string? RotationProblem { get; }

    /// <summary>The text of a line of the file: without its time prefix.</summary>
    public static string TextOf(string fileLine) => s_time.Replace(fileLine, "", 1);

    /// <summary>The default log path (<see cref="GameFolders"/>).</summary>
    public static string DefaultPath() => GameFolders.Current.Log;

    public void Write(LogLevel level, string line) => Write(LogLines.Labelled(level, line));

    public void Write(string line)
    {
        if (_file is null) return;
        try
        {
            var time = _clock().TotalSeconds.ToString("0.000", CultureInfo.InvariantCulture);
            _file.Write(Encoding.UTF8.GetBytes($"[{time,9}] {LogText.OneLine(line)}{Environment.NewLine}"));
        }
        catch (IOException e)
        {
            _failure.Report(e);
        }
    }

    public void Dispose() => _file?.Dispose();
}

/// <summary>
/// Writes log lines to the console, one plain line per message (see <see cref="LogText.OneLine"/>).
/// Writing never throws: when the output fails (redirected to a full disk, say) the line is dropped
/// and <paramref name="errors"/> is told once.
/// </summary>
/// <param name="output">Standard output, usually.</param>
/// <param name="errors">Where the failure is reported; standard error when null.</param>
/// <param name="least">The least level shown; lines below it are left to the log file.</param>
public sealed class ConsoleLogSink(TextWriter output, TextWriter? errors = null, LogLevel least = LogLevel.Info)
{
    private readonly FailureNotice _failure = new("the console output", errors ?? Console.Error);

    public void Write(LogLevel level, string line)
    {
        if (level >= least) Write(LogLines.Labelled(level, line));
    }

    public void Write(string line)
    {
        try
        {
            output.WriteLine(LogText.OneLine(line));
        }
        catch (IOException e)
        {
            _failure.Report(e);
        }
    }
}

/// <summary>Says once that a log destination is failing.</summary>
internal sealed class FailureNotice(string destination, TextWriter console)
{
    private bool _reported;

    public void Report(IOException failure)
    {
        if (_reported) return;
        _reported = true;
        try
        {
            console.WriteLine($"dunhold: {destination} is failing ({failure.Message}); log lines that cannot be written are dropped.");
        }
        catch (IOException)
        {
            // The console fails too: nothing is left to say it on.
        }
    }
}

/// <summary>Log text made safe to print: outside text (a server's answer, a decoder's message) may hold anything.</summary>
public static class LogText
{
    /// <summary>
    /// <paramref name="message"/> as one printable line: control characters, line and paragraph
    /// separators included, are written as escapes (<c>\n</c>, <c>\x00</c>, <c>\u0085</c>), and so are the
    /// bidirectional controls (<c>\u202e</c>), which would make a terminal show the line's text in
    /// another order than it has.
    /// </summary>
    public static string OneLine(string message)
    {
        if (!HasAnyToEscape(message)) return message;
        var line = new StringBuilder(message.Length + 16);
        foreach (char c in message)
        {
            if (!NeedsEscape(c)) line.Append(c);
            else if (c == '\n') line.Append(@"\n");
            else if (c == '\r') line.Append(@"\r");
            else if (c == '\t') line.Append(@"\t");
            else if (c < 0x80) line.Append(CultureInfo.InvariantCulture, $@"\x{(int)c:x2}");
            else line.Append(CultureInfo.InvariantCulture, $@"\u{(int)c:x4}");
        }
        return line.ToString();
    }

    private static bool HasAnyToEscape(string message)
    {
        foreach (char c in message)
        {
            if (NeedsEscape(c)) return true;
        }
        return false;
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' or '\u061c' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');
}

/// <summary>
/// Moves a log's sessions aside at the start: FILE to FILE.1, FILE.1 to FILE.2, and so on, the oldest
/// dropped. Only regular files are moved or dropped: a log that is a device (<c>/dev/null</c>), a named pipe
/// or missing is left as it is, and a folder or such in the way stops the rotation, which is then reported.
/// </summary>
public static class LogRotation
{
    /// <summary>Rotates <paramref name="path"/> keeping <paramref name="sessions"/> files in all (it included, once reopened).</summary>
    /// <returns>Why it could not be done, as a log line, or null.</returns>
    public static string? Rotate(string path, int sessions)
    {
        try
        {
            if (RegularFile.KindOf(path) != FileKind.Regular) return null;
            string Aside(int n) => $"{path}.{n}";
            for (int n = sessions - 1; n >= 1; n--)
            {
                var target = Aside(n);
                var kind = RegularFile.KindOf(target);
                if (kind is not (FileKind.Regular or FileKind.Missing)) return Problem(path, $"{target} is {RegularFile.Describe(kind)}");
            }
            if (RegularFile.KindOf(Aside(sessions - 1)) == FileKind.Regular) File.Delete(Aside(sessions - 1));
            for (int n = sessions - 2; n >= 1; n--)
            {
                if (RegularFile.KindOf(Aside(n)) == FileKind.Regular) File.Move(Aside(n), Aside(n + 1), overwrite: true);
            }
            File.Move(path, Aside(1), overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Problem(path, LogText.OneLine(e.Message));
        }
    }

    private static string Problem(string path, string why) => $"The log's sessions before could not be rotated ({why}); this one is appended to {path}.";
}

/// <summary>The first lines of a session's log: the game's version and the time, the system, the display.</summary>
public static class LogHeader
{
    /// <param name="version">The game's version.</param>
    /// <param name="now">The session's start.</param>
    /// <param name="environment">The environment's variables (for the display server).</param>
    public static IReadOnlyList<string> Lines(string version, DateTimeOffset now, Func<string, string?> environment) =>
    [
        $"dunhold {version}, a session started {now.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC",
        $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}",
        $"display: {Display(environment)}",
    ];

    private static string Display(Func<string, string?> environment)
    {
        if (environment("WAYLAND_DISPLAY") is { Length: > 0 } wayland) return $"Wayland (WAYLAND_DISPLAY={wayland})";
        if (environment("DISPLAY") is { Length: > 0 } x11) return $"X11 (DISPLAY={x11})";
        return "none";
    }
}
