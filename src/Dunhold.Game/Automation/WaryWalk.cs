using System.Collections;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Automation;

/// <summary>
/// How a careful player moves while the level is hunted: <c>walk-wary NAME [DISTANCE]</c> walks
/// to an object as <c>walk-to</c> does, and <c>wait-wary SECONDS</c> lets time pass, but both keep
/// away from the chaser and the soldiers. The way is planned over the navigation grid with a cost
/// that grows near each of them (by the way each would walk, and within a soldier's sight), planned
/// again three times a second as they move. When the way still leads close to one, or passes by a
/// soldier a little farther on, a more cautious way is tried; failing that the player waits or backs
/// off to the safest place in reach and tries again. The player may drop off a ledge where nothing
/// that hunts it can follow. It still steers with the joystick only.
/// </summary>
internal static class WaryWalk
{
    /// <summary>Game seconds a wary walk may take (it waits for patrols, so longer than a plain walk).</summary>
    public const float Timeout = 150f;

    /// <summary>How far around a soldier the way costs more: its sight, plus a margin.</summary>
    private const float SoldierSight = 14f;

    /// <summary>How far (walking) around a creature the way costs more.</summary>
    private const float CatchReach = 8f;

    /// <summary>How far the creatures' walking distances are worked out.</summary>
    private const float FloodReach = 30f;

    /// <summary>A held chaser is only kept at arm's length.</summary>
    private const float HeldReach = 3f;

    /// <summary>A way that leads closer than this to a creature is not taken.</summary>
    private const float TooClose = 4.5f;

    /// <summary>How far along the way the player looks out for soldiers it would pass, and how near it lets them.</summary>
    private const float PassBy = 12f, SoldierKeepOff = 6f;

    /// <summary>How far ahead on the way the player checks that nothing stands on it.</summary>
    private const float LookAhead = 5f;

    /// <summary>The player may step off a ledge this high (the walkway's open end), where nothing that hunts it follows.</summary>
    private const float PlayerDrop = 3.5f;

    /// <summary>What a railing check hits: everything but the player.</summary>
    private const int Solid = Layers.DefaultRaycastLayers & ~(1 << GameLayers.Player);

    /// <summary>What a step costs, at most, for each creature it is taken near (times the step's length).</summary>
    private const float Weight = 12f;

    /// <summary>How much more the danger weighs on each try for a way to the goal.</summary>
    private static readonly float[] Caution = [1f, 4f];

    /// <summary>Frames between plans (a third of a second).</summary>
    private const int ReplanFrames = 20;

    /// <summary>How far (in way costs) a backing-off player looks for a safer place.</summary>
    private const float FleeCost = 24f;

    /// <summary>What a unit of the way costs a flight against what it gains (the chaser walks at well under half the player's speed).</summary>
    private const float FleeEffort = 0.25f;

    /// <param name="Sight">How far the creature sees the player through walls (0: it senses no farther than it walks).</param>
    /// <param name="Held">The chaser held by the ally: it cannot catch, only block the way.</param>
    private readonly record struct Threat(Vector3 Position, float Sight, bool Held);

    /// <summary>Walks to the object until it has arrived as <c>walk-to</c> would (<see cref="Arrival"/>).</summary>
    public static IEnumerator Walk(ScriptContext c, string name, float? distance) =>
        Run(c, new ScriptTarget(c.ActiveNamed(name), name), distance, Timeout);

    public static IEnumerator Wait(ScriptContext c, float seconds) =>
        Run(c, null, null, seconds);

    private static IEnumerator Run(ScriptContext c, ScriptTarget? target, float? distance, float seconds)
    {
        var player = WorldScriptCommands.Player(c);
        var stick = WorldScriptCommands.Joystick(c);
        var rig = WorldScriptCommands.Rig(c);
        var navigation = c.Engine.Navigation;
        var search = navigation.CreateWeightedSearch() ?? throw new ScriptFailure("the level has no navigation grid");
        search.MaxDrop = PlayerDrop;
        var physics = c.Engine.Physics;
        search.DropClear = (from, to) =>
        {
            // At knee and chest height, out over the edge: a railing stops the step.
            var over = new Vector3(to.X, from.Y, to.Z);
            return !physics.Linecast(from + Vector3.UnitY * 0.5f, over + Vector3.UnitY * 0.5f, Solid, out _)
                && !physics.Linecast(from + Vector3.UnitY * 1.2f, over + Vector3.UnitY * 1.2f, Solid, out _);
        };
        var reach = navigation.CreateWeightedSearch()!;
        var threats = new List<Threat>();
        var way = new List<Vector3>();
        var frames = ScriptContext.FramesFor(seconds);
        var fleeing = false;
        var wariness = 1f;
        Func<Vector3, float> cost = p => wariness * Danger(threats, reach, p);
        var arrival = target is null ? null : Arrival.Plan(target, distance, Sight.Of(c), search, player.Transform.Position, way);
        try
        {
            for (var frame = 0; ; frame++)
            {
                if (RunFlags.gameover) throw new ScriptFailure(EndedWhy(c));
                var here = player.Transform.Position;
                WorldScriptCommands.DropPassed(way, here);
                if (arrival is not null && arrival.Arrived(here, fleeing ? [] : way)) yield break;
                if (arrival is not null && !fleeing && arrival.DeadEnd(here, way) is { } why) throw new ScriptFailure(why);
                if (frame >= frames)
                {
                    if (arrival is null) yield break;
                    throw new ScriptFailure($"could not reach \"{target!.Name}\" in {seconds:0} s (stopped {arrival.Left(here, fleeing ? [] : way):0.0} away)");
                }

                if (frame % ReplanFrames == 0 || way.Count == 0)
                {
                    Gather(c.Engine, threats);
                    reach.Flood(Hunters(threats), FloodReach);
                    // The way to the goal, around the creatures; if one still stands on it, a way
                    // that keeps much farther from them; if none will do, back off to safety.
                    var near = Closeness(threats, reach, here);
                    fleeing = true;
                    if (arrival is not null)
                    {
                        foreach (var weight in Caution)
                        {
                            wariness = weight;
                            search.FindPath(here, arrival.Place, cost, way);
                            if (!Blocked(threats, reach, way, near)) { fleeing = false; break; }
                        }
                    }
                    if (fleeing)
                    {
                        wariness = 1;
                        search.FindBest(here, FleeCost, cost, (p, spent) => Math.Min(Closeness(threats, reach, p), FloodReach) - FleeEffort * spent, way);
                    }
                }

                // Steer at a way point a little ahead.
                WorldScriptCommands.DropPassed(way, here);
                if (way.Count == 0 && arrival is not null && !fleeing)
                    WorldScriptCommands.Steer(stick, rig, WorldScriptCommands.Flat(arrival.Place - here)); // the last stretch
                else if (way.Count == 0) stick.SetTouchAxes(Vector2.Zero);
                else WorldScriptCommands.Steer(stick, rig, WorldScriptCommands.Flat(WorldScriptCommands.SteerPoint(navigation, here, way) - here));
                yield return null;
            }
        }
        finally
        {
            stick.SetTouchAxes(Vector2.Zero);
        }
    }

    /// <summary>Every creature that could catch the player, with how far around it to keep away.</summary>
    private static void Gather(Engine engine, List<Threat> threats)
    {
        threats.Clear();
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<SoldierAI>() is { IsDying: false })
                threats.Add(new Threat(o.Transform.Position, SoldierSight, Held: false));
            else if (o.GetComponent<Brumble>() is { } chaser)
                threats.Add(new Threat(o.Transform.Position, 0, chaser.Morvik_being_stopped_by_NPC));
        }
    }

    private static IEnumerable<Vector3> Hunters(List<Threat> threats)
    {
        foreach (var t in threats)
            if (!t.Held) yield return t.Position;
    }

    /// <summary>
    /// What a place costs to cross: near a creature by the way it would walk to it (walls between
    /// count), and near a soldier also within its sight, through walls as it sees.
    /// </summary>
    private static float Danger(List<Threat> threats, WeightedSearch reach, Vector3 p)
    {
        var danger = Ramp(reach.DistanceAt(p), CatchReach);
        foreach (var t in threats)
        {
            var d = WorldScriptCommands.Flat(t.Position - p).Length();
            danger += t.Held ? Ramp(d, HeldReach) : t.Sight > 0 ? Ramp(d, t.Sight) : 0;
        }
        return danger;
    }

    private static float Ramp(float d, float reach)
    {
        if (d >= reach) return 0;
        var share = 1 - d / reach;
        return Weight * share * share;
    }

    /// <summary>How near the nearest creature is to the place, by its way there (a held chaser only when touching).</summary>
    private static float Closeness(List<Threat> threats, WeightedSearch reach, Vector3 p)
    {
        var nearest = reach.DistanceAt(p);
        foreach (var t in threats)
            if (t.Held) nearest = Math.Min(nearest, WorldScriptCommands.Flat(t.Position - p).Length() + TooClose - HeldReach + 0.5f);
        return nearest;
    }

    /// <summary>
    /// True when the next stretch of the way leads close to a creature, and closer than the player
    /// stands now; or when a little farther on it passes by a soldier, who would see the player come
    /// (better to wait until it has walked on).
    /// </summary>
    private static bool Blocked(List<Threat> threats, WeightedSearch reach, List<Vector3> way, float nearNow)
    {
        var walked = 0f;
        for (var i = 0; i < way.Count && walked < PassBy; i++)
        {
            if (i > 0) walked += WorldScriptCommands.Flat(way[i] - way[i - 1]).Length();
            if (walked < LookAhead)
            {
                var near = Closeness(threats, reach, way[i]);
                if (near < TooClose && near < nearNow - 0.2f) return true;
            }
            foreach (var t in threats)
                if (t.Sight > 0 && WorldScriptCommands.Flat(t.Position - way[i]).Length() < SoldierKeepOff
                    && WorldScriptCommands.Flat(t.Position - way[0]).Length() > SoldierKeepOff)
                    return true;
        }
        return false;
    }

    private static string EndedWhy(ScriptContext c)
    {
        foreach (var o in c.Engine.Objects)
            if (!o.IsDestroyed && CreatureScriptCommands.Describe(o) == "caught")
                return $"the player was caught by {(o.GetComponent<SoldierAI>() is not null ? "a soldier" : o.Name)}";
        return "the run has ended";
    }
}
