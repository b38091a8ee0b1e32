using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// Sends raylib's own messages into the game's log at their levels (raylib's information lines reach
/// only the log file), instead of raylib printing them on the console itself. The renderer it names
/// when OpenGL starts is logged once more as "renderer: ...", the session's own line for it, and the
/// audio backend it names is kept for the audio device's line.
/// </summary>
internal static unsafe class RaylibLog
{
    private static ILog? s_log;
    private static bool s_attached;
    private static int s_demoted;

    /// <summary>The audio backend raylib last named ("miniaudio | ALSA"), or null.</summary>
    public static string? AudioBackend { get; private set; }

    /// <summary>From now on raylib's messages go to <paramref name="log"/>.</summary>
    public static void SendTo(ILog log)
    {
        s_log = log;
        if (s_attached) return;
        Raylib.SetTraceLogCallback(&Receive);
        s_attached = true;
    }

    /// <summary>
    /// Runs <paramref name="action"/> with raylib's warnings logged as information: for calls whose
    /// failure the game reports itself in its own words (opening the sound device).
    /// </summary>
    public static void Demoted(Action action)
    {
        s_demoted++;
        try
        {
            action();
        }
        finally
        {
            s_demoted--;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Receive(int level, sbyte* text, sbyte* args)
    {
        var log = s_log;
        if (log is null) return;
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        log.Write(Level((TraceLogLevel)level), message);
        if (Value(message, "> Renderer:") is { } renderer) log.Write($"renderer: {renderer}");
        if (Value(message, "> Backend:") is { } backend) AudioBackend = backend;
    }

    /// <summary>What follows <paramref name="label"/> in one of raylib's indented detail lines, or null.</summary>
    private static string? Value(string message, string label)
    {
        var line = message.TrimStart();
        return line.StartsWith(label, StringComparison.Ordinal) ? line[label.Length..].Trim() : null;
    }

    private static LogLevel Level(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning when s_demoted > 0 => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
