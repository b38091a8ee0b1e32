using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Automation;

/// <summary>The automation commands of the menus and the promotion: opened addresses, the clipboard, waiting for the server.</summary>
public static class MenuScriptCommands
{
    /// <summary>How long <c>wait-log</c> waits when no time is given, in seconds of wall time.</summary>
    public const double DefaultLogWait = 10;

    public static void Register(ScriptRunner runner)
    {
        runner.Register("expect-url", "expect-url \"TEXT\"", 1, 1, (c, a) =>
        {
            var last = LastOpened(c.Engine.Services.UrlOpener);
            if (last is null) throw new ScriptFailure("no address has been opened");
            if (last != a[0]) throw new ScriptFailure($"the last address opened is \"{last}\", not \"{a[0]}\"");
            return null;
        });
        runner.Register("expect-no-url", "expect-no-url", 0, 0, (c, a) =>
        {
            if (LastOpened(c.Engine.Services.UrlOpener) is { } last) throw new ScriptFailure($"\"{last}\" has been opened");
            return null;
        });
        runner.Register("expect-clipboard", "expect-clipboard \"TEXT\"", 1, 1, (c, a) =>
        {
            var text = c.Engine.Services.Clipboard.GetText();
            if (text is null) throw new ScriptFailure("the clipboard holds no text");
            // A script line cannot hold a line feed: the text writes one as \n.
            if (Escape(text) != a[0]) throw new ScriptFailure($"the clipboard holds \"{Escape(text)}\", not \"{a[0]}\"");
            return null;
        });
        runner.Register("wait-log", "wait-log \"TEXT\" [SECONDS]", 1, 2, (c, a) =>
        {
            var limit = a.Count > 1 ? ScriptContext.ParseFloat(a[1], "SECONDS") : DefaultLogWait;
            return WaitForLog(c, a[0], limit);
        });
    }

    /// <summary>The last address handed to the opener, where the opener tells it.</summary>
    private static string? LastOpened(IUrlOpener opener) => opener switch
    {
        RecordingUrlOpener recording => recording.Opened.Count > 0 ? recording.Opened[^1] : null,
        DesktopUrlOpener desktop => desktop.LastOpened,
        _ => throw new ScriptFailure("this run's address opener does not tell what it opened"),
    };

    /// <summary>Lets frames run until the log has the line (an answer from a real server), failing after <paramref name="seconds"/> of wall time.</summary>
    private static IEnumerator? WaitForLog(ScriptContext c, string line, double seconds)
    {
        if (c.Engine.Log.Count(line) > 0) return null;
        return Frames();

        IEnumerator Frames()
        {
            var clock = Stopwatch.StartNew();
            while (c.Engine.Log.Count(line) == 0)
            {
                if (clock.Elapsed.TotalSeconds > seconds)
                    throw new ScriptFailure($"the log had no line \"{line}\" after {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
                yield return null;
            }
        }
    }

    private static string Escape(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
