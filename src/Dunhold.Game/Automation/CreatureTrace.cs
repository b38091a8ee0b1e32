using System.Globalization;
using System.Numerics;
using System.Text;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Game.Automation;

/// <summary>
/// The <c>trace</c> command's writer: every so many frames a line with the script line, the
/// countdown, the lives, where the player stands and every creature's place and state, and a line
/// at once whenever a creature catches the player or a level starts again. It shows why a
/// playthrough with creatures went wrong.
/// </summary>
/// <remarks>
/// When a level with soldiers starts, a line per patrol road lists its way points. Each soldier is
/// numbered from its spawn ("soldier 4 (road 6)"); one the spawner brings back after the hunter took it
/// out gets a new number, so a soldier's lines are one life on one road. A line is written at once
/// whenever a soldier heads for the next way point of its road ("soldier 4 (road 6) at (x, z) heads for
/// 2"), saying "past a closed door" when a closed door stood between it and the way point it leaves at
/// any moment since it set out for that one, and "back from a chase" when it ran after the player since.
/// </remarks>
internal sealed class CreatureTrace(ScriptContext context, TextWriter writer, int everyFrames)
{
    private long _frames;
    private readonly HashSet<SceneObject> _caught = new();
    private SceneObject? _player;

    /// <summary>The roads of the level now, road 1 first.</summary>
    private Transform[][] _roads = [];

    /// <summary>How far a soldier moves from the closed door it stood at before it has left it.</summary>
    private const float DoorStir = 0.5f;

    /// <summary>
    /// A soldier's life as the trace follows it: its number, whether it was dying a frame ago, the way
    /// point it last headed for, whether it has run after the player since, whether a closed door stood
    /// between it and that way point at any frame since (the door may open in the very frame it walks
    /// on from its near side), and the closed door it stands at, if any.
    /// </summary>
    private readonly record struct SoldierLife(int Number, bool Dying, int WayPoint, bool Chased, bool Shut, Vector3? Door);

    private readonly Dictionary<SoldierAI, SoldierLife> _soldiers = new();
    private readonly List<SoldierAI> _gone = new();
    private int _soldiersSeen;

    public void Step()
    {
        var engine = context.Engine;
        var player = engine.FindWithTag("Player");
        if (player is not null && player != _player)
        {
            if (_player is not null) Write("level started again");
            _player = player;
            _caught.Clear();
            WriteRoads(engine);
        }
        FollowSoldiers(engine);
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || _caught.Contains(o)) continue;
            if (CreatureScriptCommands.Describe(o) != "caught") continue;
            _caught.Add(o);
            Write($"caught by {Name(o)} at {Place(o)}");
        }
        if (_frames++ % everyFrames == 0) Write(Snapshot(engine, player));
    }

    /// <summary>
    /// Numbers the soldiers (one that appears, or that stands up again after dying, starts a life with
    /// a new number) and writes each one's step on to the next way point of its road.
    /// </summary>
    private void FollowSoldiers(Engine engine)
    {
        foreach (var soldier in _soldiers.Keys)
            if (soldier.Object.IsDestroyed || !soldier.Object.ActiveInHierarchy) _gone.Add(soldier);
        foreach (var soldier in _gone) _soldiers.Remove(soldier);
        _gone.Clear();
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.GetComponent<SoldierAI>() is not { } soldier) continue;
            if (!_soldiers.TryGetValue(soldier, out var known) || (known.Dying && !soldier.IsDying))
                known = new SoldierLife(++_soldiersSeen, false, -1, false, false, null);
            var wayPoint = WayPoint(soldier, out var elsewhere);
            var chased = known.Chased || (elsewhere && known.WayPoint >= 0);
            if (wayPoint < 0 || wayPoint == known.WayPoint)
            {
                var shut = known.Shut || (known.WayPoint >= 0 && !chased && Shut(engine, soldier, Road(soldier)![known.WayPoint].Position));
                _soldiers[soldier] = known with { Dying = soldier.IsDying, Chased = chased, Shut = shut };
                continue;
            }
            // At a closed door the soldier counts the way points beyond it as reached, and the next ones
            // too while its walk still ends at the door: it moves on from each without stirring.
            var atDoor = !chased && known.WayPoint >= 0 && (known.Shut || Shut(engine, soldier, Road(soldier)![known.WayPoint].Position)
                || known.Door is { } door && Vector3.Distance(door, o.Transform.Position) < DoorStir);
            _soldiers[soldier] = new SoldierLife(known.Number, soldier.IsDying, wayPoint, false, false, atDoor ? known.Door ?? o.Transform.Position : null);
            var how = chased ? " back from a chase" : atDoor ? " past a closed door" : "";
            Write(string.Create(CultureInfo.InvariantCulture, $"{Name(o)} at {Place(o)} heads for {wayPoint}{how}"));
        }
    }

    /// <summary>The spawner's patrol roads: "road 1: (x, z) (x, z) …", one line each.</summary>
    private void WriteRoads(Engine engine)
    {
        if (engine.Find(SoldiersSpawner.ObjectName)?.GetComponent<SoldiersSpawner>() is not { } spawner)
        {
            _roads = [];
            return;
        }
        _roads = [spawner.points, spawner.points2, spawner.points3, spawner.points4, spawner.points5, spawner.points6, spawner.points7];
        for (var r = 0; r < _roads.Length; r++)
        {
            if (_roads[r].Length == 0) continue;
            Write(string.Create(CultureInfo.InvariantCulture, $"road {r + 1}: ") + string.Join(" ", _roads[r].Select(p => Place(p.Position))));
        }
    }

    private Transform[]? Road(SoldierAI soldier) =>
        soldier.which_road >= 1 && soldier.which_road <= _roads.Length ? _roads[soldier.which_road - 1] : null;

    /// <summary>
    /// The way point of its road the soldier walks to on its patrol (the one before its next), or -1: not
    /// started, chasing, or on its way back from a chase.
    /// </summary>
    private int WayPoint(SoldierAI soldier) => WayPoint(soldier, out _);

    /// <summary>The same, and whether the soldier walks somewhere off its road (after the player).</summary>
    private int WayPoint(SoldierAI soldier, out bool elsewhere)
    {
        elsewhere = false;
        // A soldier brought back keeps its last life's destination until its first patrol step sets one.
        if (!soldier.start_now || soldier.IsDying || soldier.Mob is not { } agent || !(agent.hasPath || agent.pathPending)
            || Road(soldier) is not { Length: > 0 } road) return -1;
        var k = (soldier.NextWayPoint + road.Length - 1) % road.Length;
        if (Vector3.DistanceSquared(road[k].Position, agent.destination) < 1e-4f) return k;
        elsewhere = true;
        return -1;
    }

    /// <summary>A closed door stands between the soldier and <paramref name="place"/> (an open place the grid cannot link to where the soldier stands).</summary>
    private static bool Shut(Engine engine, SoldierAI soldier, Vector3 place)
    {
        var navigation = engine.Navigation;
        return navigation.SamplePosition(place, 1f, out var open) && !navigation.CanReach(soldier.Transform.Position, open);
    }

    /// <summary>
    /// Where a soldier is bound: " to K" while it walks to way point K of its road, then " paused" while
    /// it stands for a pause and " shut" while a closed door stands between it and that way point.
    /// </summary>
    private string Bound(Engine engine, SoldierAI soldier)
    {
        var k = WayPoint(soldier);
        if (k < 0) return "";
        var bound = string.Create(CultureInfo.InvariantCulture, $" to {k}");
        if (soldier.Mob!.isStopped) return bound + " paused";
        return Shut(engine, soldier, Road(soldier)![k].Position) ? bound + " shut" : bound;
    }

    private string Snapshot(Engine engine, SceneObject? player)
    {
        var line = new StringBuilder();
        var timer = engine.FindAnyNamed("Timer").Select(o => o.GetComponent<Timer>()).FirstOrDefault(t => t is not null);
        line.Append(CultureInfo.InvariantCulture, $"left {timer?.timeRemaining ?? 0:0.0} lives {engine.Services.Preferences.GetInt(PrefKeys.Lifes)}");
        if (player is not null) line.Append(" player ").Append(Place(player));
        foreach (var o in engine.Objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy || o.Transform.Parent is not null) continue;
            var state = CreatureScriptCommands.Describe(o);
            if (state is null) continue;
            line.Append(" | ").Append(Name(o)).Append(' ').Append(state).Append(' ').Append(Place(o));
            if (player is not null)
                line.Append(CultureInfo.InvariantCulture, $" d {Vector3.Distance(o.Transform.Position, player.Transform.Position):0.0}");
            if (o.GetComponent<SoldierAI>() is { } soldier) line.Append(Bound(engine, soldier));
        }
        return line.ToString();
    }

    private string Name(SceneObject o) =>
        o.GetComponent<SoldierAI>() is { } soldier
            ? string.Create(CultureInfo.InvariantCulture, $"soldier {(_soldiers.TryGetValue(soldier, out var known) ? known.Number : 0)} (road {soldier.which_road})")
            : o.Name;

    private static string Place(SceneObject o) => Place(o.Transform.Position);

    private static string Place(Vector3 at) => string.Create(CultureInfo.InvariantCulture, $"({at.X:0.0}, {at.Z:0.0})");

    private void Write(string text) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{context.Engine.Clock.UnscaledTime,7:0.00} line {context.Line,3}: {text}"));
}
