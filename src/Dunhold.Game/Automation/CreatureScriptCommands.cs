using System.Collections;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Automation;

/// <summary>
/// Automation commands about the creatures and the lives:
/// <c>expect-lives N</c>, <c>expect-creature NAME STATE</c>, <c>wait-creature NAME STATE SECONDS</c>
/// <c>expect-soldiers N</c> and <c>trace FILE [SECONDS]</c>.
/// </summary>
/// <remarks>
/// A creature's state is one of: <c>inactive</c> (its object is not active), <c>frozen</c> (the run has
/// ended and it stands still), <c>caught</c> (it caught the player), <c>held</c> (the chaser held by
/// the ally, or the ally holding it), <c>chasing</c> (running at its target: the player for the chaser
/// and the soldiers, a soldier for the hunter, the chaser for the ally) or <c>idle</c>. A creature is
/// named by its object ("Vorlag", "Tavri", "Quenby_AI"); "Soldier" takes the soldier nearest the player.
/// </remarks>
public static class CreatureScriptCommands
{
    /// <summary>
    /// The words a script may use. Describe returns its states as literals and the usage texts
    /// repeat them, so a new state has to be added in all three places.
    /// </summary>
    public static readonly string[] States = ["inactive", "idle", "chasing", "held", "frozen", "caught"];

    public static void Register(ScriptRunner runner)
    {
        // The two numbers are the fewest and most arguments, matching the usage text; the handlers
        // index a[0] on the strength of them.
        runner.Register("expect-lives", "expect-lives N", 1, 1, (c, a) =>
        {
            var want = ScriptContext.ParseInt(a[0], "N");
            var lives = c.Engine.Services.Preferences.GetInt(PrefKeys.Lifes);
            if (lives != want) throw new ScriptFailure($"\"Lifes\" is {lives}, not {want}");
            return null;
        });
        runner.Register("expect-creature", "expect-creature NAME inactive|idle|chasing|held|frozen|caught", 2, 2, (c, a) =>
        {
            // Parsed before the look-up, so that a misspelt state is reported as such and not as a
            // mismatch.
            var want = ParseState(a[1]);
            var now = StateOf(c, a[0]);
            if (now != want) throw new ScriptFailure($"\"{a[0]}\" is {now}, not {want}");
            return null;
        });
        runner.Register("wait-creature", "wait-creature NAME inactive|idle|chasing|held|frozen|caught SECONDS", 3, 3, (c, a) =>
        {
            var want = ParseState(a[1]);
            var frames = ScriptContext.FramesFor(ScriptContext.ParseFloat(a[2], "SECONDS"));
            return WaitFor(c, a[0], want, frames);
        });
        runner.Register("walk-wary", "walk-wary NAME [DISTANCE]", 1, 2, (c, a) =>
            WaryWalk.Walk(c, a[0], a.Count > 1 ? ScriptContext.ParseFloat(a[1], "DISTANCE") : null));
        runner.Register("wait-wary", "wait-wary SECONDS", 1, 1, (c, a) => WaryWalk.Wait(c, ScriptContext.ParseFloat(a[0], "SECONDS")));
        runner.Register("trace", "trace FILE [SECONDS]", 1, 2, StartTrace);
        runner.Register("expect-soldiers", "expect-soldiers N", 1, 1, (c, a) =>
        {
            var want = ScriptContext.ParseInt(a[0], "N");
            var now = CountSoldiers(c.Engine);
            if (now != want) throw new ScriptFailure($"{now} soldiers are in the level, not {want}");
            return null;
        });
    }

    private static IEnumerator? StartTrace(ScriptContext c, IReadOnlyList<string> a)
    {
        // The interval in frames; without SECONDS it is one second's worth.
        var every = a.Count > 1 ? ScriptContext.FramesFor(ScriptContext.ParseFloat(a[1], "SECONDS")) : ScriptContext.FramesPerSecond;
        if (every < 1) throw new ScriptFailure("SECONDS must be above 0");
        var path = Path.IsPathRooted(a[0]) ? a[0] : Path.Combine(c.Folder, a[0]);
        StreamWriter writer;
        // Replaces an existing file, and flushes after each write so that what was traced so far
        // can be read if the run breaks off.
        try { writer = new StreamWriter(path, append: false) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptFailure($"cannot write the trace \"{path}\": {e.Message}");
        }
        var trace = new CreatureTrace(c, writer, every);
        c.EachFrame.Add(trace.Step);
        // The trace goes on after this command returns, so the writer cannot be closed here and is
        // handed to the context.
        c.Owned.Add(writer);
        return null;
    }

    private static IEnumerator WaitFor(ScriptContext c, string name, string want, int frames)
    {
        // The state is checked before each wait: a creature already there costs no frame, 0 frames
        // mean a single check, and 60 frames mean 61 checks. The name is looked up anew each time,
        // so "Soldier" may pass to another soldier, and a creature no longer found fails at once.
        for (var i = 0; ; i++)
        {
            var now = StateOf(c, name);
            if (now == want) yield break;
            if (i >= frames) throw new ScriptFailure($"\"{name}\" is still {now}, not {want}");
            yield return null;
        }
    }

    /// <summary>
    /// An exact, case-sensitive match, so that the result can be compared directly with Describe's
    /// words.
    /// </summary>
    private static string ParseState(string text) =>
        Array.IndexOf(States, text) >= 0 ? text : throw new ScriptFailure($"a creature's state is one of {string.Join(", ", States)}, not \"{text}\"");

    /// <summary>Soldiers in the level, struck ones included until they are removed.</summary>
    public static int CountSoldiers(Engine engine)
    {
        var n = 0;
        foreach (var o in engine.Objects)
            if (o.ActiveInHierarchy && o.GetComponent<SoldierAI>() is not null) n++;
        return n;
    }

    private static string StateOf(ScriptContext c, string name)
    {
        // "Soldier" is searched among active soldiers only; when there is none, the command fails
        // as if the name were unknown.
        var obj = name == "Soldier" ? NearestSoldier(c.Engine) : c.AnyNamed(name).FirstOrDefault();
        if (obj is null) throw new ScriptFailure($"no creature named \"{name}\"");
        return Describe(obj) ?? throw new ScriptFailure($"\"{name}\" is not a creature");
    }

    private static SceneObject? NearestSoldier(Engine engine)
    {
        // Without a player the distances are taken from the world's origin.
        var player = engine.FindWithTag("Player")?.Transform.Position ?? Vector3.Zero;
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var o in engine.Objects)
        {
            if (!o.ActiveInHierarchy || o.GetComponent<SoldierAI>() is null) continue;
            var d = Vector3.DistanceSquared(o.Transform.Position, player);
            if (d < bestDistance) { best = o; bestDistance = d; }
        }
        return best;
    }

    /// <summary>The state of the creature on <paramref name="obj"/>, or null when it carries none.</summary>
    public static string? Describe(SceneObject obj)
    {
        var ended = RunFlags.gameover;
        if (obj.GetComponent<Brumble>() is { } chaser)
        {
            if (!obj.ActiveInHierarchy) return "inactive";
            if (chaser.HasCaught) return "caught";
            if (ended) return "frozen";
            if (chaser.Morvik_being_stopped_by_NPC) return "held";
            return InRange(obj, chaser.Player, chaser.MobDistanceRun) ? "chasing" : "idle";
        }
        if (obj.GetComponent<SoldierAI>() is { } soldier)
        {
            if (!obj.ActiveInHierarchy) return "inactive";
            if (soldier.HasCaught) return "caught";
            return InRange(obj, soldier.Player, soldier.MobDistanceRun) ? "chasing" : "idle";
        }
        if (obj.GetComponent<TavriAI>() is { } hunter)
        {
            if (!obj.ActiveInHierarchy) return "inactive";
            if (ended) return "frozen";
            return hunter.Tavri_Target is { } target && InRange(obj, target.Object, hunter.MobDistanceRun) ? "chasing" : "idle";
        }
        if (obj.GetComponent<SnarrowOfficer>() is { } officer)
        {
            if (!obj.ActiveInHierarchy) return "inactive";
            if (officer.Snarrow_Working && !officer.SnarrowGo) return "held";
            return officer.Snarrow_Working ? "chasing" : "idle";
        }
        return null;
    }

    /// <summary>
    /// No target counts as out of range, and so does one exactly at the radius: with a radius of
    /// 10, 9.9 is in and 10 is out.
    /// </summary>
    private static bool InRange(SceneObject self, SceneObject? target, float radius) =>
        target is not null && Vector3.Distance(self.Transform.Position, target.Transform.Position) < radius;
}
