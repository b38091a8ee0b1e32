namespace Dunhold.Platform.Services;

/// <summary>
/// The engine's debug log: keeps every line of the run (the automation runner checks them) and
/// forwards each to its sinks (the console and the log file in a real run).
/// </summary>
public sealed class LogBook : ILog
{
    private readonly List<string> _lines = new();
    private readonly List<Action<string>> _sinks = new();

    public IReadOnlyList<string> Lines => _lines;

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void Write(string message)
    {
        _lines.Add(message);
        foreach (var sink in _sinks) sink(message);
    }

    public int Count(string message)
    {
        var n = 0;
        foreach (var line in _lines) if (line == message) n++;
        return n;
    }
}

/// <summary>Appends log lines to a file, one plain line per message.</summary>
public sealed class FileLogSink : IDisposable
{
    private readonly StreamWriter? _writer;

    public FileLogSink(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot open the log file {path}: {e.Message}");
        }
    }

    /// <summary>The default log path: $XDG_STATE_HOME/dunhold/dunhold.log (~/.local/state when unset).</summary>
    public static string DefaultPath() =>
        Path.Combine(XdgFolders.State, "dunhold", "dunhold.log");

    public void Write(string line) => _writer?.WriteLine(line);

    public void Dispose() => _writer?.Dispose();
}

/// <summary>The XDG base folders, with their standard fallbacks.</summary>
public static class XdgFolders
{
    public static string Data => From("XDG_DATA_HOME", ".local/share");
    public static string Config => From("XDG_CONFIG_HOME", ".config");
    public static string State => From("XDG_STATE_HOME", ".local/state");

    private static string From(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
