using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;

namespace Dunhold.Platform.Hosting;

/// <summary>A script command failed; the run ends with exit code 1.</summary>
public sealed class ScriptFailure(string reason) : Exception(reason);

/// <summary>What a command sees: the engine, the screen capture if there is a window, its arguments.</summary>
public sealed class ScriptContext(Engine engine, IScreenCapture? capture, string folder)
{
    public Engine Engine { get; } = engine;
    public IScreenCapture? Capture { get; } = capture;

    /// <summary>The script's folder; relative paths in commands are taken from here.</summary>
    public string Folder { get; } = folder;

    /// <summary>Set by <c>quit</c>: the script ends at once.</summary>
    public bool QuitRequested { get; set; }

    /// <summary>The script line whose command is running.</summary>
    public int Line { get; internal set; }

    /// <summary>Run before every frame while the script runs (a trace, for example), before the command's step.</summary>
    public List<Action> EachFrame { get; } = new();

    /// <summary>What the script's commands opened (a trace's file), closed when the script ends.</summary>
    public List<IDisposable> Owned { get; } = new();

    /// <summary>The script's fingers, keys and pad buttons, written into the engine's input before every frame.</summary>
    public ScriptDevices Devices { get; } = new();

    internal void Close()
    {
        EachFrame.Clear();
        foreach (var owned in Owned) owned.Dispose();
        Owned.Clear();
        Devices.LiftAll();
        Devices.Apply(Engine.Input);
    }

    /// <summary>Frames per second of script time (headless frames are 1/60 s).</summary>
    public const int FramesPerSecond = 60;

    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * FramesPerSecond - 1e-9);

    /// <summary>The active object of that name (the one nearest to the player when there are several).</summary>
    public SceneObject ActiveNamed(string name)
    {
        var shown = ByDistanceToPlayer(Engine.FindAnyNamed(name).Where(o => o.ActiveInHierarchy));
        if (shown.Count > 0) return shown[0];
        throw new ScriptFailure(AnyNamed(name).Count == 0 ? $"no object named \"{name}\"" : $"\"{name}\" is not active");
    }

    /// <summary>The objects nearest to the player first (in creation order where the distances are equal).</summary>
    public List<SceneObject> ByDistanceToPlayer(IEnumerable<SceneObject> objects)
    {
        var player = Engine.FindWithTag("Player");
        if (player is null) return objects.ToList();
        var feet = player.Transform.Position;
        return objects.OrderBy(o => (o.Transform.Position - feet).LengthSquared()).ToList();
    }

    /// <summary>Every object of that name, active or not.</summary>
    public List<SceneObject> AnyNamed(string name) => Engine.FindAnyNamed(name).ToList();

    public static int ParseInt(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptFailure($"{what} must be a whole number, not \"{text}\"");

    public static float ParseFloat(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new ScriptFailure($"{what} must be a number, not \"{text}\"");
}

/// <summary>
/// A script command: runs at once (returns null) or over frames (returns an iterator that
/// yields once per frame). It fails by throwing <see cref="ScriptFailure"/>.
/// </summary>
public delegate IEnumerator? ScriptCommand(ScriptContext context, IReadOnlyList<string> args);

/// <summary>
/// Runs an automation script, one command after another, between the frames of a host.
/// The command set only grows: a command keeps its meaning once it exists.
/// </summary>
public sealed class ScriptRunner : IFrameDriver
{
    private readonly Dictionary<string, (ScriptCommand Run, string Usage, int MinArgs, int MaxArgs)> _commands = new();
    private readonly List<(int Line, string Name, string[] Args)> _lines = new();
    private readonly TextWriter _errors;
    private ScriptContext? _context;
    private IEnumerator? _running;
    private int _next;

    public ScriptRunner(string scriptText, string scriptName, string folder, IScreenCapture? capture, TextWriter? errors = null)
    {
        ScriptName = scriptName;
        Folder = folder;
        Capture = capture;
        _errors = errors ?? Console.Error;
        BuiltInCommands.Register(this);
        Register("try", "try COMMAND …", 1, int.MaxValue, Try);
        Parse(scriptText);
    }

    public string ScriptName { get; }
    public string Folder { get; }
    public IScreenCapture? Capture { get; }
    public bool IsFinished { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>The failure message ("script:LINE: reason"), if the script failed.</summary>
    public string? Failure { get; private set; }

    public static ScriptRunner FromFile(string path, IScreenCapture? capture, TextWriter? errors = null)
    {
        var full = Path.GetFullPath(path);
        return new ScriptRunner(File.ReadAllText(full), Path.GetFileName(full), Path.GetDirectoryName(full) ?? ".", capture, errors);
    }

    /// <summary>Adds a command. <paramref name="usage"/> is shown when its arguments are wrong.</summary>
    public void Register(string name, string usage, int minArgs, int maxArgs, ScriptCommand run) =>
        _commands[name] = (run, usage, minArgs, maxArgs);

    public bool Knows(string name) => _commands.ContainsKey(name);

    /// <summary>
    /// Starts a command as its own script line would (for commands made of other commands): null when
    /// it ran at once, else its steps. An unknown command or a wrong count of arguments fails.
    /// </summary>
    public IEnumerator? Start(ScriptContext context, string name, params string[] args) => Command(name, args.Length)(context, args);

    private string? _parseError;

    private void Parse(string text)
    {
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] words;
            try { words = Tokenize(line); }
            catch (FormatException e) { _parseError ??= $"script:{number}: {e.Message}"; continue; }
            _lines.Add((number, words[0], words[1..]));
        }
    }

    /// <summary>Splits a line into words; double quotes group words, \" and \\ escape inside them.</summary>
    public static string[] Tokenize(string line)
    {
        var words = new List<string>();
        var current = new StringBuilder();
        var inQuotes = false;
        var hasWord = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (inQuotes)
            {
                if (c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') { current.Append(line[++i]); continue; }
                if (c == '"') { inQuotes = false; continue; }
                current.Append(c);
            }
            else if (c == '"') { inQuotes = true; hasWord = true; }
            else if (char.IsWhiteSpace(c))
            {
                if (hasWord) { words.Add(current.ToString()); current.Clear(); hasWord = false; }
            }
            else { current.Append(c); hasWord = true; }
        }
        if (inQuotes) throw new FormatException("a quoted argument is not closed");
        if (hasWord) words.Add(current.ToString());
        return words.ToArray();
    }

    public void BeforeFrame(Engine engine)
    {
        // The script begins once the first scene has run a frame (its start steps have run).
        if (IsFinished || engine.Clock.FrameCount == 0) return;
        _context ??= new ScriptContext(engine, Capture, Folder);
        if (_parseError is not null) { Fail(_parseError); return; }

        RunEachFrame();
        RunCommands(_context);
        if (!IsFinished) _context.Devices.Apply(engine.Input);
    }

    private void RunCommands(ScriptContext context)
    {
        while (!IsFinished)
        {
            if (_running is not null)
            {
                var line = _lines[_next - 1].Line;
                try
                {
                    if (_running.MoveNext())
                    {
                        // Still going: next frame, unless the game has ended under it.
                        if (context.Engine.HasQuit) Fail($"script:{line}: the game quit ({context.Engine.QuitReason}) before this command was done");
                        return;
                    }
                }
                catch (ScriptFailure f) { Fail($"script:{line}: {f.Message}"); return; }
                _running = null;
                continue;
            }
            if (context.Engine.HasQuit && _next < _lines.Count)
            {
                Fail($"script:{_lines[_next].Line}: the game quit ({context.Engine.QuitReason}) before this line ran");
                return;
            }
            if (context.QuitRequested || context.Engine.HasQuit || _next >= _lines.Count)
            {
                IsFinished = true;
                ExitCode = 0;
                context.Close();
                return;
            }
            var (number, name, args) = _lines[_next++];
            context.Line = number;
            try { _running = Command(name, args.Length)(context, args); }
            catch (ScriptFailure f) { Fail($"script:{number}: {f.Message}"); return; }
            if (_running is not null) return; // began this frame; it goes on next frame
        }
    }

    /// <summary>The command of that name, its arguments counted; an unknown one or a wrong count fails.</summary>
    private ScriptCommand Command(string name, int argumentCount)
    {
        if (!_commands.TryGetValue(name, out var command)) throw new ScriptFailure($"unknown command \"{name}\"");
        if (argumentCount < command.MinArgs || argumentCount > command.MaxArgs) throw new ScriptFailure($"usage: {command.Usage}");
        return command.Run;
    }

    /// <summary>
    /// <c>try COMMAND …</c>: runs the command; when it fails, the failure goes to the log and the
    /// script goes on. A command that does not exist or is written wrongly still ends the script.
    /// </summary>
    private IEnumerator? Try(ScriptContext context, IReadOnlyList<string> words)
    {
        var args = words.Skip(1).ToArray();
        var command = Command(words[0], args.Length);
        IEnumerator? steps;
        try { steps = command(context, args); }
        catch (ScriptFailure f)
        {
            NoteTried(context, f);
            return null;
        }
        return steps is null ? null : Tolerant(context, steps);
    }

    private static IEnumerator Tolerant(ScriptContext context, IEnumerator steps)
    {
        while (true)
        {
            bool more;
            try { more = steps.MoveNext(); }
            catch (ScriptFailure f)
            {
                NoteTried(context, f);
                yield break;
            }
            if (!more) yield break;
            yield return steps.Current;
        }
    }

    private static void NoteTried(ScriptContext context, ScriptFailure failure) =>
        context.Engine.Log.Write($"script:{context.Line}: tried: {failure.Message}");

    private void RunEachFrame()
    {
        foreach (var hook in _context!.EachFrame) hook();
    }

    private void Fail(string message)
    {
        Failure = message;
        _errors.WriteLine(message);
        IsFinished = true;
        ExitCode = 1;
        _context?.Close();
    }
}

/// <summary>The commands every script has; games add their own with <see cref="ScriptRunner.Register"/>.</summary>
internal static class BuiltInCommands
{
    public static void Register(ScriptRunner r)
    {
        r.Register("wait", "wait SECONDS", 1, 1, (c, a) => ScriptSteps.Frames(ScriptContext.FramesFor(ScriptContext.ParseFloat(a[0], "SECONDS"))));
        r.Register("frames", "frames N", 1, 1, (c, a) => ScriptSteps.Frames(ScriptContext.ParseInt(a[0], "N")));
        InputCommands.Register(r);
        r.Register("close-advert", "close-advert", 0, 0, (c, a) =>
        {
            var screen = c.Engine.Services.Adverts;
            if (!screen.IsShowing) throw new ScriptFailure("no advert is showing");
            screen.Close();
            return null;
        });
        r.Register("set-pref", "set-pref KEY INT", 2, 2, (c, a) =>
        {
            var prefs = c.Engine.Services.Preferences;
            prefs.SetInt(a[0], ScriptContext.ParseInt(a[1], "INT"));
            prefs.Save();
            return null;
        });
        r.Register("set-pref-float", "set-pref-float KEY FLOAT", 2, 2, (c, a) =>
        {
            var prefs = c.Engine.Services.Preferences;
            prefs.SetFloat(a[0], ScriptContext.ParseFloat(a[1], "FLOAT"));
            prefs.Save();
            return null;
        });
        r.Register("expect-active", "expect-active NAME", 1, 1, (c, a) =>
        {
            var all = c.AnyNamed(a[0]);
            if (all.Count == 0) throw new ScriptFailure($"no object named \"{a[0]}\"");
            if (!all.Any(o => o.ActiveInHierarchy)) throw new ScriptFailure($"\"{a[0]}\" is not active");
            return null;
        });
        r.Register("expect-focus", "expect-focus NAME|none", 1, 1, (c, a) =>
        {
            var focus = c.Engine.UI.Focus;
            var shown = focus.Visible ? focus.Focused?.Name : null;
            if (a[0] == "none" ? shown is not null : shown != a[0])
                throw new ScriptFailure($"the focus is on {(shown is null ? "nothing shown" : $"\"{shown}\"")}, not {(a[0] == "none" ? "nothing" : $"\"{a[0]}\"")}");
            return null;
        });
        r.Register("expect-inactive", "expect-inactive NAME", 1, 1, (c, a) =>
        {
            var all = c.AnyNamed(a[0]);
            if (all.Count == 0) throw new ScriptFailure($"no object named \"{a[0]}\"");
            if (all.Any(o => o.ActiveInHierarchy)) throw new ScriptFailure($"\"{a[0]}\" is active");
            return null;
        });
        r.Register("expect-shown", "expect-shown NAME", 1, 1, (c, a) =>
        {
            var shown = c.AnyNamed(a[0]).Where(o => o.ActiveInHierarchy).ToList();
            if (shown.Count == 0) throw new ScriptFailure(c.AnyNamed(a[0]).Count == 0 ? $"no object named \"{a[0]}\"" : $"\"{a[0]}\" is not active");
            if (!shown.Any(Drawn)) throw new ScriptFailure($"\"{a[0]}\" is faded out");
            return null;
        });
        r.Register("expect-faded", "expect-faded NAME", 1, 1, (c, a) =>
        {
            var all = c.AnyNamed(a[0]);
            if (all.Count == 0) throw new ScriptFailure($"no object named \"{a[0]}\"");
            if (all.Any(o => o.ActiveInHierarchy && Drawn(o))) throw new ScriptFailure($"\"{a[0]}\" is shown");
            return null;
        });
        r.Register("expect-text", "expect-text NAME \"TEXT\"", 2, 2, (c, a) =>
        {
            if (TextMismatch(c, a[0], a[1]) is { } mismatch) throw new ScriptFailure(mismatch);
            return null;
        });
        r.Register("wait-text", "wait-text NAME \"TEXT\" [SECONDS]", 2, 3, (c, a) =>
        {
            var limit = a.Count > 2 ? ScriptContext.ParseFloat(a[2], "SECONDS") : DefaultTextWait;
            return TextMismatch(c, a[0], a[1]) is null ? null : WaitForText(c, a[0], a[1], limit);
        });
        r.Register("expect-pref", "expect-pref KEY VALUE", 2, 2, (c, a) =>
        {
            var prefs = c.Engine.Services.Preferences;
            if (!prefs.HasKey(a[0])) throw new ScriptFailure($"the store has no \"{a[0]}\"");
            var asInt = prefs.GetInt(a[0]).ToString(CultureInfo.InvariantCulture);
            var asFloat = prefs.GetFloat(a[0]);
            var ok = asInt == a[1] && !a[1].Contains('.') ||
                     float.TryParse(a[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var want) && MathF.Abs(asFloat - want) <= 1e-4f * MathF.Max(1, MathF.Abs(want));
            if (!ok) throw new ScriptFailure($"\"{a[0]}\" is {(asInt != "0" ? asInt : asFloat.ToString(CultureInfo.InvariantCulture))}, not {a[1]}");
            return null;
        });
        r.Register("expect-no-pref", "expect-no-pref KEY", 1, 1, (c, a) =>
        {
            if (c.Engine.Services.Preferences.HasKey(a[0])) throw new ScriptFailure($"the store still has \"{a[0]}\"");
            return null;
        });
        r.Register("expect-scene", "expect-scene N", 1, 1, (c, a) =>
        {
            var want = ScriptContext.ParseInt(a[0], "N");
            var now = c.Engine.Scenes.ActiveIndex;
            if (now != want) throw new ScriptFailure($"scene {now} is running, not {want}");
            return null;
        });
        r.Register("expect-scene-loads", "expect-scene-loads N", 1, 1, (c, a) =>
        {
            var want = ScriptContext.ParseInt(a[0], "N");
            var loads = c.Engine.Scenes.LoadCount;
            if (loads != want) throw new ScriptFailure($"scene loads: {loads}, not {want}");
            return null;
        });
        r.Register("expect-log", "expect-log \"TEXT\"", 1, 1, (c, a) =>
        {
            if (c.Engine.Log.Count(a[0]) == 0) throw new ScriptFailure($"the log has no line \"{a[0]}\"");
            return null;
        });
        r.Register("expect-log-count", "expect-log-count \"TEXT\" N", 2, 2, (c, a) =>
        {
            var want = ScriptContext.ParseInt(a[1], "N");
            var n = c.Engine.Log.Count(a[0]);
            if (n != want) throw new ScriptFailure($"the log has \"{a[0]}\" {n} times, not {want}");
            return null;
        });
        r.Register("expect-log-match", "expect-log-match \"REGEX\"", 1, 1, (c, a) =>
        {
            Regex regex;
            try { regex = new Regex(a[0], RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1)); }
            catch (ArgumentException e) { throw new ScriptFailure($"bad pattern: {e.Message}"); }
            if (!c.Engine.Log.Lines.Any(l => regex.IsMatch(l))) throw new ScriptFailure($"no log line matches \"{a[0]}\"");
            return null;
        });
        r.Register("expect-advert", "expect-advert interstitial|network|none", 1, 1, (c, a) =>
        {
            var want = a[0] switch
            {
                "interstitial" => AdvertKind.Interstitial,
                "network" => AdvertKind.Network,
                "none" => AdvertKind.None,
                _ => throw new ScriptFailure("expect-advert takes interstitial, network or none"),
            };
            var last = c.Engine.Services.Adverts.LastCheckpoint;
            if (last != want) throw new ScriptFailure($"the last checkpoint showed {Describe(last)}, not {Describe(want)}");
            return null;
        });
        r.Register("screenshot", "screenshot FILE", 1, 1, (c, a) =>
        {
            if (c.Capture is null) throw new ScriptFailure("screenshot needs the window (run without --headless)");
            c.Capture.Capture(Path.GetFullPath(Path.Combine(c.Folder, a[0])));
            return ScriptSteps.Frames(2);
        });
        r.Register("quit", "quit", 0, 0, (c, a) => { c.QuitRequested = true; return null; });
        r.Register("close-window", "close-window", 0, 0, (c, a) =>
        {
            c.Engine.Quit(QuitReasons.WindowClosed);
            return null;
        });
    }

    /// <summary>Whether an active element is drawn: no fading group on it or above it stands at 0.</summary>
    private static bool Drawn(SceneObject element)
    {
        for (var t = element.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<UIGroup>() is { Alpha: <= 0 }) return false;
        return true;
    }

    /// <summary>How long <c>wait-text</c> waits when no time is given, in seconds of wall time.</summary>
    public const double DefaultTextWait = 10;

    /// <summary>Why no text on <paramref name="name"/> (or on a child of it) reads <paramref name="text"/>; null when one does.</summary>
    private static string? TextMismatch(ScriptContext c, string name, string text)
    {
        var texts = c.AnyNamed(name).Select(o => o.GetComponentInChildren<UIText>()).OfType<UIText>().ToList();
        if (texts.Count == 0) return $"no text named \"{name}\"";
        return texts.Any(t => t.Text == text) ? null : $"\"{name}\" reads \"{texts[0].Text}\", not \"{text}\"";
    }

    /// <summary>Lets frames run until the text reads <paramref name="text"/> (a name from a server), failing after <paramref name="seconds"/> of wall time.</summary>
    private static IEnumerator WaitForText(ScriptContext c, string name, string text, double seconds) =>
        ScriptSteps.UntilAnswered(() => TextMismatch(c, name, text) is null, seconds,
            () => $"{TextMismatch(c, name, text)} after {seconds.ToString("0.###", CultureInfo.InvariantCulture)} s");

    private static string Describe(AdvertKind kind) => kind switch
    {
        AdvertKind.Interstitial => "an interstitial",
        AdvertKind.Network => "the network's advert",
        _ => "nothing",
    };
}

/// <summary>Building blocks for commands that take frames.</summary>
public static class ScriptSteps
{
    /// <summary>
    /// Lets frames run until <paramref name="done"/>, an answer from outside the game (a server, a
    /// download), failing with <paramref name="failure"/> after <paramref name="seconds"/> of wall
    /// time. A headless frame can take microseconds, so each waiting frame also waits a millisecond:
    /// the game does not race through hours of game time, nor through a script's frame limit, while
    /// the answer is on its way.
    /// </summary>
    public static IEnumerator UntilAnswered(Func<bool> done, double seconds, Func<string> failure)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new ScriptFailure(failure());
            Thread.Sleep(1);
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="n"/> frames.</summary>
    public static IEnumerator? Frames(int n)
    {
        if (n <= 0) return null;
        return Count(n);
        static IEnumerator Count(int n)
        {
            for (var i = 1; i < n; i++) yield return null;
        }
    }
}
