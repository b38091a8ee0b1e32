using System.Collections;
using System.Globalization;
using Dunhold.Game.Promotion;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Automation;

/// <summary>The automation commands of the menus and the promotion: opened addresses, the clipboard, waiting for the server's answers.</summary>
public static class MenuScriptCommands
{
    /// <summary>How long <c>wait-log</c> and <c>wait-icons</c> wait when no time is given, in seconds of wall time.</summary>
    public const float DefaultServerWait = 10;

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
            var limit = a.Count > 1 ? ScriptContext.ParseFloat(a[1], "SECONDS") : DefaultServerWait;
            var line = a[0];
            return WaitForServer(() => c.Engine.Log.Count(line) > 0, limit, $"the log had no line \"{line}\" after {Seconds(limit)} s");
        });
        runner.Register("wait-icons", "wait-icons [SECONDS]", 0, 1, (c, a) =>
        {
            var limit = a.Count > 0 ? ScriptContext.ParseFloat(a[0], "SECONDS") : DefaultServerWait;
            var apps = c.Engine.Objects.Select(o => o.GetComponent<Apps_Images>()).FirstOrDefault(x => x is not null)
                ?? throw new ScriptFailure("this scene has no more-games panel");
            return WaitForServer(() => apps is { app1_texture: not null, app2_texture: not null, app3_texture: not null }, limit,
                $"the more-games icons had not all arrived after {Seconds(limit)} s");
        });
    }

    /// <summary>The last address handed to the opener, where the opener tells it.</summary>
    private static string? LastOpened(IUrlOpener opener) => opener switch
    {
        RecordingUrlOpener recording => recording.Opened.Count > 0 ? recording.Opened[^1] : null,
        DesktopUrlOpener desktop => desktop.LastOpened,
        _ => throw new ScriptFailure("this run's address opener does not tell what it opened"),
    };

    /// <summary>Lets frames run until <paramref name="done"/> (an answer from a real server), failing after <paramref name="seconds"/> of wall time.</summary>
    private static IEnumerator? WaitForServer(Func<bool> done, double seconds, string failure) =>
        done() ? null : ScriptSteps.UntilAnswered(done, seconds, () => failure);

    private static string Seconds(float seconds) => seconds.ToString(CultureInfo.InvariantCulture);

    private static string Escape(string text) => text.Replace("\n", "\\n", StringComparison.Ordinal);
}
