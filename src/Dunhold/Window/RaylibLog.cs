using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunhold.Platform.Services;
using Raylib_cs;

namespace Dunhold.Window;

/// <summary>
/// Sends raylib's own messages into the game's log at their levels (raylib's information lines reach
/// only the log file), instead of raylib printing them on the console itself.
/// </summary>
internal static unsafe class RaylibLog
{
    private static ILog? s_log;
    private static bool s_attached;
    private static int s_demoted;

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
    }

    private static LogLevel Level(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning when s_demoted > 0 => LogLevel.Info,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
