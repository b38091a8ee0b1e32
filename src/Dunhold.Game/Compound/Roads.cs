using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// The soldiers' ground: seven patrol roads of way points on open floor, and the three spawn
/// points by the courtyard's south wall. Roads 1–3 loop through the courtyard and the cell block
/// (by the red door), roads 4–5 through the courtyard's east side and the workshop (by the green
/// door), roads 6–7 through the open yard of the garage approach up to the gate yard; closed doors
/// on the way hold the soldiers until they open. The outer yard is the last stretch and has no
/// patrol of its own: only a soldier chasing the player through the blasted gate comes there.
/// </summary>
internal static class Roads
{
    // Laid so that a careful player can wait a patrol out at every step of the puzzle: the loops keep
    // their distance from the padlocks, the kennel, the boards and the items, and cross the ways
    // between them where the ground is open enough to go round a soldier.
    private static readonly Vector2[][] Points =
    [
        // Type 1: the courtyard's west half (the tunnel's corner), the cell block's south end, the middle.
        [new(-14, -40), new(-28, -41), new(-44, -42), new(-50, -34), new(-40, -40), new(-24, -38)],
        [new(-22, -40), new(-26, -30), new(-27, -22), new(-31, -13), new(-44, -15), new(-48, -11), new(-38, -10), new(-28, -15), new(-27, -24)],
        [new(-4, -30), new(-14, -25), new(-22, -32), new(-12, -38), new(-4, -36)],
        // Type 2: the courtyard's east half, and the workshop's south end.
        [new(18, -36), new(30, -28), new(44, -27), new(50, -37), new(36, -41), new(24, -31)],
        [new(44, -38), new(40, -26), new(40, -14), new(50, -10), new(30, -10), new(34, -24), new(26, -40)],
        // Type 3: the open yard behind the courtyard, and its north end up to the gate yard.
        [new(6, -6), new(14, 4), new(6, 12), new(-6, 6), new(-10, -6), new(4, -10)],
        [new(-2, 12), new(4, 26), new(14, 30), new(30, 29), new(24, 26), new(14, 24), new(6, 18)],
    ];

    /// <summary>Spawn points of road types 1, 2 and 3.</summary>
    private static readonly Vector2[] Spawns = [new(-16, -42.5f), new(26, -42.5f), new(16, -42.5f)];

    public static void Build(Kit kit, CompoundRefs refs)
    {
        var root = kit.Group("PatrolRoads");
        var roads = new List<SceneObject>();
        var points = new List<Transform[]>();
        for (var r = 0; r < Points.Length; r++)
        {
            var road = kit.Engine.Create($"Road{r + 1}", root);
            var list = new Transform[Points[r].Length];
            for (var i = 0; i < list.Length; i++)
                list[i] = road.AddChild($"WayPoint{i}", new Vector3(Points[r][i].X, 0, Points[r][i].Y)).Transform;
            roads.Add(road);
            points.Add(list);
        }
        refs.Roads = roads;
        refs.RoadPoints = points;

        var spawns = kit.Group("SoldierSpawns");
        var spawnPoints = new List<SceneObject>();
        for (var i = 0; i < Spawns.Length; i++)
        {
            var spawn = spawns.AddChild($"SoldierSpawn{i + 1}", new Vector3(Spawns[i].X, 0, Spawns[i].Y));
            spawn.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitZ, Vector3.UnitY);
            spawnPoints.Add(spawn);
        }
        refs.SoldierSpawns = spawnPoints;

        var tavri = kit.Engine.Create("TavriStart");
        tavri.Transform.LocalPosition = new Vector3(46, 0, -30);
        tavri.Transform.LocalRotation = Transform.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        refs.TavriStart = tavri;
    }
}
