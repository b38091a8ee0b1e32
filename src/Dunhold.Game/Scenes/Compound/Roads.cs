using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes.Compound;

/// <summary>
/// The soldiers' ground: seven patrol roads of way points on open floor, and the three spawn
/// points by the courtyard's south wall. Roads 1–3 loop through the courtyard and the cell block
/// (by the red door), roads 4–5 through the courtyard's east side and the workshop (by the green
/// door), roads 6–7 from the garage approach through the garage and the gate yard into the outer
/// yard; closed doors on the way hold the soldiers until they open.
/// </summary>
internal static class Roads
{
    private static readonly Vector2[][] Points =
    [
        [new(-16, -36), new(-32, -32), new(-26, -23), new(-27, -12), new(-42, -8), new(-42, 2), new(-30, -5), new(-22, -27)],
        [new(-10, -30), new(-25, -22), new(-24, -13), new(-36, -14), new(-45, -12), new(-44, 0), new(-32, -13), new(-14, -26)],
        [new(-6, -41), new(-24, -40), new(-36, -36), new(-28, -22), new(-26, -8), new(-38, 3), new(-25, -15), new(-12, -34)],
        [new(18, -36), new(30, -27), new(38, -22), new(38, -12), new(48, -6), new(30, 0), new(28, -12), new(40, -31)],
        [new(44, -38), new(37, -23), new(40, -13), new(27, -5), new(48, 1), new(49, -13), new(36, -26), new(26, -40)],
        [new(0, -10), new(10, 6), new(16, 15), new(30, 20), new(40, 28), new(40, 38), new(22, 39)],
        [new(-2, 0), new(8, 20), new(16, 13), new(32, 19), new(42, 27), new(48, 37), new(26, 40), new(-20, 39), new(12, 26)],
    ];

    /// <summary>Spawn points of road types 1, 2 and 3.</summary>
    private static readonly Vector2[] Spawns = [new(-16, -42.5f), new(26, -42.5f), new(10, -42.5f)];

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
