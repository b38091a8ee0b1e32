using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using static System.FormattableString;

namespace Dunhold.Tests.Game.Playthrough;

/// <summary>
/// The trace of a hunted run (the script command <c>trace</c>), read back, and what the creatures
/// must have done in it however the random draws fell: the chaser came after the player once out
/// long enough and went for them while it chased; the ally held the chaser when sent; every soldier
/// walked its road way point by way point (or stood at the closed door before one) and went for the
/// player who came into its sight.
/// </summary>
internal sealed partial class HuntedTrace
{
    /// <summary>The chaser must have chased a player it was out with for this long.</summary>
    public const double ChaserOutSeconds = 60;

    /// <summary>The ally holds the chaser within this long of being sent (the scripts wait as long).</summary>
    public const double AllySeconds = 30;

    /// <summary>A soldier moves on from a way point within this distance of it (it counts one as reached within 2).</summary>
    public const float ReachedWithin = 3f;

    /// <summary>The longest a soldier walks toward one way point it can reach: the longest leg takes about 18 s.</summary>
    public const double LongestLeg = 40;

    /// <summary>A soldier seen on patrol for this long must have set out along its road.</summary>
    public const double SetOutWithin = 10;

    /// <summary>
    /// Of the steps a hunter takes while it chases, at least this share goes toward the player: of all the
    /// chaser's (it moves in nearly every one), of those a soldier moves in (it stands through its pauses).
    /// </summary>
    public const double TowardShare = 0.75;

    private readonly record struct Seen(string Name, string State, Vector2 At, int? WayPoint, string? How);

    private sealed record Snapshot(double Time, int Line, Vector2? Player, Seen[] Creatures);

    private sealed record Step(double Time, int Soldier, int Road, Vector2 At, int WayPoint, string How);

    private readonly Dictionary<int, Vector2[]> _roads = new();
    private readonly List<Snapshot> _snapshots = new();
    private readonly List<Step> _steps = new();
    private readonly List<double> _catches = new();

    public static HuntedTrace Read(string path)
    {
        var trace = new HuntedTrace();
        foreach (var line in File.ReadLines(path)) trace.Add(line);
        return trace;
    }

    /// <summary>The chaser chased the player at least once (the player came inside its chase radius).</summary>
    public bool Chased => _snapshots.Any(s => s.Creatures.Any(c => c is { Name: "Vorlag", State: "chasing" }));

    /// <summary>When the run ended: the first catch, or the trace's last line.</summary>
    private double End => _catches.Count > 0 ? _catches[0] : _snapshots.Count > 0 ? _snapshots[^1].Time : 0;

    /// <summary>What the creatures did that they must not, one line each; <paramref name="allyLine"/> is the script line that waits for the ally's hold.</summary>
    public List<string> Faults(int allyLine)
    {
        var faults = new List<string>();
        // A trace whose lines no longer read (its format changed) would hold every rule by saying nothing.
        if (_snapshots.Count == 0) faults.Add("the trace holds no line of the creatures that could be read");
        ChaserFaults(faults);
        AllyFaults(faults, allyLine);
        SoldierFaults(faults);
        return faults;
    }

    private void ChaserFaults(List<string> faults)
    {
        var about = _snapshots.FirstOrDefault(s => s.Time <= End && s.Creatures.Any(c => c.Name == "Vorlag" && c.State != "inactive"));
        if (about is not null && End - about.Time >= ChaserOutSeconds && !Chased)
            faults.Add(Invariant($"the chaser was out for {End - about.Time:0} s and never came after the player"));
        var (toward, steps) = Pursuit(name => name == "Vorlag", countStill: true);
        if (steps >= 20 && toward < TowardShare * steps)
            faults.Add(Invariant($"the chaser went toward the player in {toward} of its {steps} steps while it chased"));
    }

    private void AllyFaults(List<string> faults, int allyLine)
    {
        if (_snapshots.FirstOrDefault(s => s.Line == allyLine) is not { } sent)
        {
            // The wait for the hold lasts seconds: a run that went past it unseen names the wrong line.
            if (_snapshots.Any(s => s.Line > allyLine)) faults.Add(Invariant($"the run went past script line {allyLine}, the wait for the ally's hold, with no trace of it"));
            return;
        }
        var by = sent.Time + AllySeconds;
        var held = _snapshots.Any(s => s.Time >= sent.Time && s.Time <= by + 1 && s.Creatures.Any(c => c is { Name: "Vorlag", State: "held" }));
        if (!held && End >= by) faults.Add(Invariant($"the ally was sent at {sent.Time:0} s and had not held the chaser {AllySeconds:0} s later"));
    }

    private void SoldierFaults(List<string> faults)
    {
        foreach (var life in _steps.GroupBy(s => s.Soldier))
        {
            var steps = life.ToList();
            var road = _roads[steps[0].Road];
            var who = Invariant($"soldier {life.Key} (road {steps[0].Road})");
            if (steps[0].WayPoint != 0) faults.Add(Invariant($"{who} set out for way point {steps[0].WayPoint} of its road, not 0"));
            for (var i = 1; i < steps.Count; i++)
            {
                var (from, to) = (steps[i - 1].WayPoint, steps[i].WayPoint);
                if (to != (from + 1) % road.Length) faults.Add(Invariant($"{who} went from way point {from} to {to} of its road"));
                var off = Vector2.Distance(steps[i].At, road[from]);
                if (steps[i].How == "" && off > ReachedWithin)
                    faults.Add(Invariant($"{who} moved on from way point {from} {road[from]} at {steps[i].Time:0.0} s, {off:0.0} away from it"));
            }
        }

        foreach (var (name, seen) in SoldierSightings())
        {
            double patrol = 0, leg = 0;
            int? bound = null;
            for (var i = 1; i < seen.Count; i++)
            {
                var (time, now) = seen[i - 1];
                var dt = seen[i].Time - time;
                if (now.State == "idle") patrol += dt;
                if (now.WayPoint != bound) (bound, leg) = (now.WayPoint, 0);
                if (now is { State: "idle", WayPoint: { } k, How: null } && seen[i].Seen.WayPoint == k) leg += dt;
                if (leg > LongestLeg)
                {
                    faults.Add(Invariant($"{name} walked {leg:0} s toward way point {bound} of its road without reaching it, until {seen[i].Time:0.0} s"));
                    leg = double.NegativeInfinity;
                }
            }
            // With the player in sight a soldier goes for them: its way point waits (a frame's lag aside).
            var ignored = seen.Zip(seen.Skip(1)).FirstOrDefault(p => p.First.Seen is { State: "chasing", WayPoint: not null }
                && p.Second.Seen is { State: "chasing", WayPoint: not null });
            if (ignored.Second.Seen.Name is not null)
                faults.Add(Invariant($"{name} kept to its road with the player in sight at {ignored.Second.Time:0.0} s"));
            var number = int.Parse(NumberOf().Match(name).Groups[1].Value, CultureInfo.InvariantCulture);
            if (patrol >= SetOutWithin && _steps.All(s => s.Soldier != number))
                faults.Add(Invariant($"{name} was on patrol for {patrol:0} s and never set out along its road"));
        }

        var (toward, chaseSteps) = Pursuit(name => name.StartsWith("soldier ", StringComparison.Ordinal), countStill: false);
        if (chaseSteps >= 20 && toward < TowardShare * chaseSteps)
            faults.Add(Invariant($"the soldiers went toward the player in {toward} of their {chaseSteps} steps while they chased"));
    }

    /// <summary>Each soldier's sightings in the snapshots, in time order.</summary>
    private Dictionary<string, List<(double Time, Seen Seen)>> SoldierSightings()
    {
        var lives = new Dictionary<string, List<(double, Seen)>>();
        foreach (var s in _snapshots)
            foreach (var c in s.Creatures)
                if (c.Name.StartsWith("soldier ", StringComparison.Ordinal))
                    (lives.TryGetValue(c.Name, out var list) ? list : lives[c.Name] = new()).Add((s.Time, c));
        return lives;
    }

    /// <summary>
    /// Of the steps the creatures named take from one snapshot to the next while they chase (with
    /// <paramref name="countStill"/>, also those in which they stand), how many go toward where the player stood.
    /// </summary>
    private (int Toward, int Steps) Pursuit(Func<string, bool> named, bool countStill)
    {
        int toward = 0, steps = 0;
        for (var i = 1; i < _snapshots.Count; i++)
        {
            var (before, after) = (_snapshots[i - 1], _snapshots[i]);
            if (after.Time - before.Time > 0.25 || before.Player is not { } player) continue;
            foreach (var c in before.Creatures)
            {
                if (c.State != "chasing" || !named(c.Name)) continue;
                var next = Array.Find(after.Creatures, a => a.Name == c.Name);
                if (next.Name is null) continue;
                var moved = next.At - c.At;
                var still = moved.Length() <= 0.05f;
                if (still && !countStill) continue;
                steps++;
                if (!still && Vector2.Dot(moved, player - c.At) > 0) toward++;
            }
        }
        return (toward, steps);
    }

    // ---- reading -----------------------------------------------------------------------------

    private void Add(string line)
    {
        var m = LineOf().Match(line);
        if (!m.Success) return;
        var time = Number(m.Groups["time"].Value);
        var text = m.Groups["text"].Value;
        if (RoadOf().Match(text) is { Success: true } road)
        {
            _roads[int.Parse(road.Groups[1].Value, CultureInfo.InvariantCulture)] = PlaceOf().Matches(road.Groups[2].Value).Select(Place).ToArray();
        }
        else if (StepOf().Match(text) is { Success: true } step)
        {
            _steps.Add(new Step(time, Int(step.Groups["soldier"]), Int(step.Groups["road"]), Place(PlaceOf().Match(step.Groups["at"].Value)),
                Int(step.Groups["k"]), step.Groups["how"].Value));
        }
        else if (text.StartsWith("caught by ", StringComparison.Ordinal))
        {
            _catches.Add(time);
        }
        else if (text.StartsWith("left ", StringComparison.Ordinal))
        {
            var parts = text.Split(" | ");
            var player = PlaceOf().Match(parts[0]) is { Success: true } p ? Place(p) : (Vector2?)null;
            var creatures = parts.Skip(1).Select(part => SeenOf().Match(part)).Where(c => c.Success).Select(c => new Seen(
                c.Groups["name"].Value, c.Groups["state"].Value, Place(PlaceOf().Match(c.Groups["at"].Value)),
                c.Groups["k"].Success ? Int(c.Groups["k"]) : null, c.Groups["how"].Success ? c.Groups["how"].Value : null)).ToArray();
            _snapshots.Add(new Snapshot(time, int.Parse(m.Groups["line"].Value, CultureInfo.InvariantCulture), player, creatures));
        }
    }

    private static int Int(Group g) => int.Parse(g.Value, CultureInfo.InvariantCulture);

    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

    private static Vector2 Place(Match m) => new(Number(m.Groups[1].Value), Number(m.Groups[2].Value));

    [GeneratedRegex(@"^\s*(?<time>[\d.]+) line\s+(?<line>\d+): (?<text>.*)$")]
    private static partial Regex LineOf();

    [GeneratedRegex(@"^road (\d+): (.*)$")]
    private static partial Regex RoadOf();

    [GeneratedRegex(@"\((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex PlaceOf();

    [GeneratedRegex(@"^soldier (?<soldier>\d+) \(road (?<road>\d+)\) at (?<at>\([^)]*\)) heads for (?<k>\d+)(?<how> past a closed door| back from a chase)?$")]
    private static partial Regex StepOf();

    [GeneratedRegex(@"^(?<name>soldier \d+ \(road \d+\)|\S+) (?<state>\w+) (?<at>\([^)]*\)) d [\d.]+(?: to (?<k>\d+)(?: (?<how>paused|shut))?)?\s*$")]
    private static partial Regex SeenOf();

    [GeneratedRegex(@"^soldier (\d+) ")]
    private static partial Regex NumberOf();
}
