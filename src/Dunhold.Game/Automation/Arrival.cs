using System.Numerics;
using Dunhold.Platform.Navigation;

namespace Dunhold.Game.Automation;

/// <summary>
/// Where a walk to an object ends, the same for <c>walk-to</c> and <c>walk-wary</c>. The object is
/// reached from a place to stand: on the floor it is reached from (the walkway for a key on the
/// walkway's bench, not the floor under it), the open place nearest to it on the walker's side of
/// any closed door (for an object inside an obstacle, the tank's fuel filler say, the nearest place
/// by the obstacle). The walk has arrived when the feet are on that place's floor and, with a
/// distance, the way left to the object is no longer: the length of the way still to walk, in three
/// dimensions (a climb counts), plus the gap from its end to the object's centre; without a distance,
/// once the interaction probe could reach the object from where the player stands.
/// </summary>
internal sealed class Arrival
{
    /// <summary>How far round the object a place to stand is looked for.</summary>
    private const float StandWithin = 3f;

    /// <summary>Height within which the feet count as on the place's floor (a step).</summary>
    private const float SameFloor = 0.5f;

    /// <summary>How much of the probe's reach is kept to spare when the walk stops by it.</summary>
    public const float SpareReach = 0.3f;

    /// <summary>Frames between the probe's checks of a walk without a distance.</summary>
    private const int CheckFrames = 3;

    private readonly ScriptTarget _target;
    private readonly float? _distance;
    private readonly Sight? _sight;
    private int _frames;

    private Arrival(ScriptTarget target, float? distance, Sight? sight, Vector3 place, bool reachable)
    {
        _target = target;
        _distance = distance;
        _sight = sight;
        Place = place;
        Reachable = reachable;
    }

    /// <summary>The place the object is reached from; when <see cref="Reachable"/> is false, the nearest place the walker can get to.</summary>
    public Vector3 Place { get; }

    /// <summary>False when no way leads to a place to reach the object from (it lies behind a closed door).</summary>
    public bool Reachable { get; }

    /// <summary>How many places to stand are tried for one from which the probe reaches the object.</summary>
    private const int PlacesTried = 64;

    /// <summary>
    /// Finds where the object is reached from, walking from <paramref name="here"/> over
    /// <paramref name="search"/>'s grid, and writes the way there into <paramref name="way"/>.
    /// Without a distance, the place nearest to it from which the probe would reach it (on top of a
    /// key, the view cannot turn down onto it).
    /// </summary>
    public static Arrival Plan(ScriptTarget target, float? distance, Sight? sight, WeightedSearch search, Vector3 here, List<Vector3> way)
    {
        var centre = target.Centre;
        var places = new List<Vector3>();
        search.FloorsFor(centre, StandWithin, reachedOnly: false, places);
        if (places.Count > 0)
        {
            var place = Choose(target, distance, sight, places);
            if (search.FindPath(here, place, NoExtraCost, way)) return new Arrival(target, distance, sight, place, reachable: true);
            // A closed door lies between: only the places on the walker's side will do.
            search.Flood([here], float.PositiveInfinity);
            search.FloorsFor(centre, StandWithin, reachedOnly: true, places);
            if (places.Count > 0)
            {
                place = Choose(target, distance, sight, places);
                search.FindPath(here, place, NoExtraCost, way);
                return new Arrival(target, distance, sight, place, reachable: true);
            }
        }
        search.FloorFor(centre, out var nearest);
        search.FindPath(here, nearest, NoExtraCost, way);
        return new Arrival(target, distance, sight, nearest, reachable: false);
    }

    /// <summary>The cost of a plain walk's way: its length alone.</summary>
    internal static readonly Func<Vector3, float> NoExtraCost = _ => 0;

    /// <summary>
    /// The best of the places to stand: the nearest, or without a distance the nearest from which
    /// the object's centre is in reach with a little to spare (standing a step nearer and a little
    /// higher, on a kerb, would do as well), or failing that any point of it.
    /// </summary>
    private static Vector3 Choose(ScriptTarget target, float? distance, Sight? sight, List<Vector3> places)
    {
        if (distance is not null || sight is null || !target.CanBeHit) return places[0];
        var tried = places.Take(PlacesTried).ToList();
        bool Centre(Vector3 p) => sight.Reaches(target, target.Centre, sight.PivotAt(p), SpareReach)
            && sight.Reaches(target, target.Centre, sight.PivotAt(Nearer(p, target.Centre)), SpareReach);
        bool Any(Vector3 p) => sight.FindAim(target, sight.PivotAt(p), SpareReach, out _);
        var found = tried.FindIndex(Centre);
        if (found < 0) found = tried.FindIndex(Any);
        return found >= 0 ? tried[found] : places[0];
    }

    /// <summary>A step from <paramref name="place"/> towards <paramref name="goal"/>, and a little higher.</summary>
    private static Vector3 Nearer(Vector3 place, Vector3 goal)
    {
        var towards = new Vector3(goal.X - place.X, 0, goal.Z - place.Z);
        var length = towards.Length();
        var step = length > Leeway ? towards / length * Leeway : towards;
        return place + step + Vector3.UnitY * Leeway;
    }

    /// <summary>How far off its place to stand the player may end up (the last stretch, a kerb, a dropped item under the feet).</summary>
    private const float Leeway = 0.3f;

    /// <summary>The way left to the object: along <paramref name="way"/> (when it leads to the place) and on to the object's centre.</summary>
    public float Left(Vector3 here, IReadOnlyList<Vector3> way)
    {
        var walk = 0f;
        var from = here;
        if (way.Count > 0 && Vector3.DistanceSquared(way[^1], Place) < 0.01f)
            foreach (var point in way)
            {
                walk += Vector3.Distance(from, point);
                from = point;
            }
        return walk + Vector3.Distance(from, Place) + Vector3.Distance(Place, _target.Centre);
    }

    /// <summary>Whether the walk ends where the player stands now, <paramref name="way"/> being what is left of its way.</summary>
    public bool Arrived(Vector3 here, IReadOnlyList<Vector3> way)
    {
        if (!Reachable || MathF.Abs(here.Y - Place.Y) > SameFloor) return false;
        if (_distance is { } distance) return Left(here, way) <= distance;
        if (_sight is null || !_target.CanBeHit) return AtPlace(here);
        if (_frames++ % CheckFrames != 0 && !AtPlace(here)) return false;
        return _sight.FindAim(_target, _sight.Pivot, SpareReach, out _);
    }

    /// <summary>
    /// Why the walk can go no further: its way is walked to the end (<paramref name="way"/> is
    /// empty) at the place to stand, or as near as the walker can get, and it has not arrived.
    /// Null while the walk can go on.
    /// </summary>
    public string? DeadEnd(Vector3 here, IReadOnlyList<Vector3> way)
    {
        if (way.Count > 0 || (Reachable && !AtPlace(here))) return null;
        var left = Left(here, way);
        if (!Reachable) return $"no way on to \"{_target.Name}\" (stopped {left:0.0} away)";
        return _distance is { } distance
            ? $"\"{_target.Name}\" is {left:0.0} from the nearest place to stand, farther than {distance}"
            : $"\"{_target.Name}\" is out of the probe's reach from the nearest place to stand ({left:0.0} away)";
    }

    /// <summary>Whether the player stands on the place itself (where a way that leads no nearer ends).</summary>
    public bool AtPlace(Vector3 here) =>
        WorldScriptCommands.Flat(Place - here).Length() < 0.15f && MathF.Abs(here.Y - Place.Y) <= SameFloor;
}
