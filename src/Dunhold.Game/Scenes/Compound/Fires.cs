using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes.Compound;

/// <summary>
/// A fire: a heap of burning debris with glowing flame cones and a flickering orange light. The
/// root's box collider is what the probe's ray hits and what bars the way while it burns; putting
/// the fire out hides the root. Particles are added to the root by the effects.
/// </summary>
internal static class Fires
{
    private static readonly Vector3 FireColour = new(1f, 0.5f, 0.15f);

    /// <param name="floor">The centre of the fire's footprint on the floor.</param>
    /// <param name="size">The size of the barring collider, standing on the floor.</param>
    public static SceneObject Build(Kit kit, SceneObject parent, string name, Vector3 floor, Vector3 size, int seed)
    {
        var fire = kit.Engine.Create(name, parent);
        fire.Transform.LocalPosition = floor;
        fire.AddComponent(new BoxCollider { Center = new Vector3(0, size.Y / 2, 0), Size = size });

        var random = new Random(seed);
        float Spread(float extent) => ((float)random.NextDouble() - 0.5f) * extent;

        fire.Part("Embers", new Vector3(0, 0.04f, 0), new Vector3(size.X * 0.9f, 0.08f, size.Z * 0.85f), CompoundMaterials.Embers);
        for (var i = 0; i < 4; i++)
        {
            var log = fire.Part("Debris", new Vector3(Spread(size.X * 0.6f), 0.15f, Spread(size.Z * 0.5f)),
                new Vector3(size.X * 0.45f, 0.16f, 0.18f), CompoundMaterials.Charred);
            log.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
        }

        var flames = (int)MathF.Max(4, size.X * 2);
        for (var i = 0; i < flames; i++)
        {
            var x = (i + 0.5f) / flames * size.X * 0.8f - size.X * 0.4f;
            var height = 1.1f + (float)random.NextDouble() * 1.2f;
            var radius = 0.3f + (float)random.NextDouble() * 0.2f;
            var at = new Vector3(x, 0, Spread(size.Z * 0.4f));
            fire.Part("Flame", at + new Vector3(0, height / 2, 0), MeshBuilder.Cone(radius, 0.02f, height, 8), CompoundMaterials.FlameOuter);
            fire.Part("FlameCore", at + new Vector3(0, height * 0.35f, 0), MeshBuilder.Cone(radius * 0.55f, 0.02f, height * 0.7f, 8), CompoundMaterials.FlameInner);
        }

        kit.Engine.PointLight("FireGlow", new Vector3(0, 1.3f, 0), FireColour, 3f, 10, 0.45f, fire);
        return fire;
    }
}
