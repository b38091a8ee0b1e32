using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// Building blocks of the character models: empty pivot objects at the joints, and visual-only
/// shapes hung under them. Shapes are low-poly and shared through <see cref="MeshBuilder"/>'s cache.
/// </summary>
/// <remarks>
/// Models stand on their local origin and face +Z, with +X on their right. A joint's local
/// rotation is its pose: positive pitch (X) swings a hanging limb backwards, positive roll (Z)
/// swings it towards +X.
/// </remarks>
internal static class ModelKit
{
    /// <summary>Sides of limb cylinders and cones: enough to read as round, few enough for a crowd.</summary>
    public const int Sides = 8;

    /// <summary>An empty pivot object under <paramref name="parent"/>; children rotate about its origin.</summary>
    public static SceneObject Joint(this SceneObject parent, string name, Vector3 localPosition, Vector3 eulerDegrees = default)
    {
        var joint = parent.AddChild(name, localPosition);
        if (eulerDegrees != default) joint.Transform.LocalEulerAngles = eulerDegrees;
        return joint;
    }

    /// <summary>A box centred at <paramref name="position"/>, optionally turned.</summary>
    public static SceneObject Block(this SceneObject parent, string name, Vector3 position, Vector3 size, Material material,
        Vector3 eulerDegrees = default) =>
        Shape(parent, name, position, MeshBuilder.Box(size), material, eulerDegrees);

    /// <summary>An upright cylinder centred at <paramref name="position"/>, optionally turned.</summary>
    public static SceneObject Rod(this SceneObject parent, string name, Vector3 position, float radius, float height, Material material,
        Vector3 eulerDegrees = default, int sides = Sides) =>
        Shape(parent, name, position, MeshBuilder.Cylinder(radius, height, sides), material, eulerDegrees);

    /// <summary>A cone or frustum standing on its base, centred at <paramref name="position"/>, optionally turned.</summary>
    public static SceneObject Taper(this SceneObject parent, string name, Vector3 position, float bottomRadius, float topRadius,
        float height, Material material, Vector3 eulerDegrees = default, int sides = Sides) =>
        Shape(parent, name, position, MeshBuilder.Cone(bottomRadius, topRadius, height, sides), material, eulerDegrees);

    /// <summary>A sphere centred at <paramref name="position"/>, stretched by <paramref name="scale"/> when given.</summary>
    public static SceneObject Ball(this SceneObject parent, string name, Vector3 position, float radius, Material material,
        Vector3? scale = null, Vector3 eulerDegrees = default, int rings = 6, int segments = 10)
    {
        var ball = Shape(parent, name, position, MeshBuilder.Sphere(radius, rings, segments), material, eulerDegrees);
        if (scale is { } s) ball.Transform.LocalScale = s;
        return ball;
    }

    /// <summary>A smooth shape along +Z through rings at (z, height, half-width, half-height); a ring of no size closes it to a point.</summary>
    public static Mesh Along(string key, int sides, params (float Z, float Y, float Width, float Height)[] rings) =>
        MeshBuilder.Tube(key, rings.Select(r => new TubeRing(new Vector3(0, r.Y, r.Z), Vector3.UnitX, Vector3.UnitY, r.Width, r.Height)).ToArray(), sides);

    /// <summary>The mesh renderers on <paramref name="root"/> and below it.</summary>
    public static int CountRenderers(SceneObject root)
    {
        var count = root.GetComponent<MeshRenderer>() is null ? 0 : 1;
        foreach (var child in root.Transform.Children) count += CountRenderers(child.Object);
        return count;
    }

    private static SceneObject Shape(SceneObject parent, string name, Vector3 position, Mesh mesh, Material material, Vector3 eulerDegrees)
    {
        var obj = parent.Part(name, position, mesh, material);
        if (eulerDegrees != default) obj.Transform.LocalEulerAngles = eulerDegrees;
        return obj;
    }
}
