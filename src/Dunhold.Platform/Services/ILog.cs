namespace Dunhold.Platform.Services;

/// <summary>How much a log line matters: the console shows warnings and errors, the log file every line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The developer log: one plain line per message.</summary>
public interface ILog
{
    /// <summary>Writes an <see cref="LogLevel.Info"/> line.</summary>
    void Write(string message);

    void Write(LogLevel level, string message) => Write(message);

    /// <summary>An information message of a noisy <paramref name="source"/>: a log may fold a run of them into one line.</summary>
    void Fold(string source, string message) => Write(message);
}
