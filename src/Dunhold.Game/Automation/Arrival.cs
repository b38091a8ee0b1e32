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

    /// <summary>Finds where the object is reached from, walking from <paramref name="here"/> over <paramref name="search"/>'s grid.</summary>
    public static Arrival Plan(ScriptTarget target, float? distance, Sight? sight, WeightedSearch search, Vector3 here)
    {
        search.Flood([here], float.PositiveInfinity);
        var centre = target.Centre;
        if (search.FloorFor(centre, StandWithin, out var place)) return new Arrival(target, distance, sight, place, reachable: true);
        search.FloorFor(centre, out place);
        return new Arrival(target, distance, sight, place, reachable: false);
    }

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
        if ((_frames++ % CheckFrames != 0 && !AtPlace(here)) || !_sight.WithinRange(_target, 1f)) return false;
        return _sight.FindAim(_target, SpareReach, out _);
    }

    /// <summary>Whether the player stands on the place itself (where a way that leads no nearer ends).</summary>
    public bool AtPlace(Vector3 here) =>
        WorldScriptCommands.Flat(Place - here).Length() < 0.35f && MathF.Abs(here.Y - Place.Y) <= SameFloor;
}
