using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>An opening in a straight wall, measured along the wall; below <see cref="Height"/> it is open.</summary>
internal readonly record struct Gap(float From, float To, float Height = float.PositiveInfinity)
{
    public static Gap Centred(float centre, float width, float height = float.PositiveInfinity) =>
        new(centre - width / 2, centre + width / 2, height);
}

/// <summary>
/// The builder's tool box: solid and visual boxes by their corners, cylinders, invisible blockers
/// and straight walls with openings. Group objects sit at the origin, so their children's local
/// coordinates are world coordinates. Every collider is axis-aligned on an unrotated object.
/// </summary>
internal sealed class Kit(Engine engine)
{
    public Engine Engine { get; } = engine;

    /// <summary>An empty object at the origin that holds the pieces of one area or kind.</summary>
    public SceneObject Group(string name, SceneObject? parent = null) => Engine.Create(name, parent);

    /// <summary>A box between two corners with a matching collider: level geometry.</summary>
    public SceneObject Block(SceneObject parent, string name, Vector3 min, Vector3 max, Material material) =>
        Engine.Box(name, (min + max) / 2, max - min, material, parent);

    /// <summary>A box between two corners, seen but not felt.</summary>
    public SceneObject Deco(SceneObject parent, string name, Vector3 min, Vector3 max, Material material) =>
        Engine.Box(name, (min + max) / 2, max - min, material, parent, collider: false);

    /// <summary>A box by its centre and size with a collider.</summary>
    public SceneObject Solid(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material) =>
        Engine.Box(name, centre, size, material, parent);

    /// <summary>A box by its centre and size, seen but not felt.</summary>
    public SceneObject Visual(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material) =>
        Engine.Box(name, centre, size, material, parent, collider: false);

    /// <summary>
    /// The thinnest collider the navigation bake is sure to meet: it samples one vertical line per
    /// 0.4-unit cell, so a thinner box can fall between two lines and be walked through by agents.
    /// </summary>
    public const float NavThickness = 0.45f;

    /// <summary>
    /// A thin see-through barrier (bars, wire mesh) between two corners: seen as built, felt through a
    /// collider widened to <see cref="NavThickness"/> across it, so the navigation grid has it as a wall.
    /// </summary>
    public SceneObject Screen(SceneObject parent, string name, Vector3 min, Vector3 max, Material material)
    {
        var size = max - min;
        var screen = Engine.Box(name, (min + max) / 2, size, material, parent, collider: false);
        screen.AddComponent(new BoxCollider { Size = new Vector3(MathF.Max(size.X, NavThickness), size.Y, MathF.Max(size.Z, NavThickness)) });
        return screen;
    }

    /// <summary>A collider between two corners with nothing to see.</summary>
    public SceneObject Blocker(SceneObject parent, string name, Vector3 min, Vector3 max)
    {
        var obj = Engine.Create(name, parent);
        obj.Transform.LocalPosition = (min + max) / 2;
        obj.AddComponent(new BoxCollider { Size = max - min });
        return obj;
    }

    /// <summary>A visual cylinder of <paramref name="radius"/> and <paramref name="length"/> along an axis.</summary>
    public static SceneObject Cylinder(SceneObject parent, string name, Vector3 centre, float radius, float length,
        Material material, Axis axis = Axis.Y, int sides = 12)
    {
        var obj = parent.Part(name, centre, MeshBuilder.Cylinder(radius, length, sides), material);
        obj.Transform.LocalRotation = Turn(axis);
        return obj;
    }

    /// <summary>The rotation that lays an upright (Y) shape along <paramref name="axis"/>.</summary>
    public static Quaternion Turn(Axis axis) => axis switch
    {
        Axis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
        Axis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// A wall running along X at <paramref name="z"/> from <paramref name="x0"/> to <paramref name="x1"/>,
    /// broken by <paramref name="gaps"/>; a gap lower than the wall gets a lintel above it.
    /// </summary>
    public void WallAlongX(SceneObject parent, string name, float z, float x0, float x1, float height, float thickness,
        Material material, params Gap[] gaps)
    {
        foreach (var (from, to, bottom, top) in Segments(x0, x1, height, gaps))
            Block(parent, name, new Vector3(from, bottom, z - thickness / 2), new Vector3(to, top, z + thickness / 2), material);
    }

    /// <summary>A wall running along Z at <paramref name="x"/>; see <see cref="WallAlongX"/>.</summary>
    public void WallAlongZ(SceneObject parent, string name, float x, float z0, float z1, float height, float thickness,
        Material material, params Gap[] gaps)
    {
        foreach (var (from, to, bottom, top) in Segments(z0, z1, height, gaps))
            Block(parent, name, new Vector3(x - thickness / 2, bottom, from), new Vector3(x + thickness / 2, top, to), material);
    }

    private static IEnumerable<(float From, float To, float Bottom, float Top)> Segments(float start, float end, float height, Gap[] gaps)
    {
        var cursor = start;
        foreach (var gap in gaps.OrderBy(g => g.From))
        {
            if (gap.From > cursor) yield return (cursor, gap.From, 0, height);
            if (gap.Height < height) yield return (gap.From, gap.To, gap.Height, height);
            cursor = gap.To;
        }
        if (cursor < end) yield return (cursor, end, 0, height);
    }
}

internal enum Axis
{
    X,
    Y,
    Z,
}

/// <summary>
/// The frame of a doorway: u runs along the wall, v up, w out of the wall towards the side the
/// player comes from. Points and sizes given in (u, v, w) come out in world axes, so every piece
/// stays an unrotated, axis-aligned box.
/// </summary>
internal readonly record struct WallFrame(Vector3 Origin, bool AlongX, float Facing)
{
    public Vector3 Point(float u, float v, float w) =>
        Origin + (AlongX ? new Vector3(u, v, w * Facing) : new Vector3(w * Facing, v, u));

    public Vector3 Size(float su, float sv, float sw) => AlongX ? new Vector3(su, sv, sw) : new Vector3(sw, sv, su);
}
