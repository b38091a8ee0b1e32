using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// A fire: a heap of burning debris with flame cones that lick and waver, tongues of fire and smoke
/// rising off it, and a flickering orange light. The root's box collider is what the probe's ray
/// hits and what bars the way while it burns; putting the fire out hides the root, and everything
/// of the fire with it.
/// </summary>
internal static class Fires
{
    private static readonly Vector3 FireColour = new(1f, 0.5f, 0.15f);

    /// <summary>Width of the heap that one emitter of rising tongues covers.</summary>
    private const float TongueSpan = 1.4f;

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

        // Each flame stands on a pivot at its foot, so its waver stretches it up from the embers.
        var flames = (int)MathF.Max(4, size.X * 2);
        for (var i = 0; i < flames; i++)
        {
            var x = (i + 0.5f) / flames * size.X * 0.8f - size.X * 0.4f;
            var height = 1.1f + (float)random.NextDouble() * 1.2f;
            var radius = 0.3f + (float)random.NextDouble() * 0.2f;
            var foot = fire.AddChild("Flame", new Vector3(x, 0, Spread(size.Z * 0.4f)));
            foot.Part("FlameOuter", new Vector3(0, height / 2, 0), MeshBuilder.Cone(radius, 0.02f, height, 8), CompoundMaterials.FlameOuter);
            foot.Part("FlameCore", new Vector3(0, height * 0.35f, 0), MeshBuilder.Cone(radius * 0.55f, 0.02f, height * 0.7f, 8), CompoundMaterials.FlameInner);
            foot.AddComponent(new FlameFlicker { Waver = 0.28f, StartPhase = (float)random.NextDouble() * 100 });
        }

        var tongues = Math.Max(1, (int)MathF.Round(size.X / TongueSpan));
        for (var i = 0; i < tongues; i++)
        {
            var x = ((i + 0.5f) / tongues - 0.5f) * size.X * 0.8f;
            var tongue = ParticleEmitter.Fire(0.9f);
            tongue.ShapeRadius = MathF.Min(TongueSpan, size.Z) * 0.4f;
            // Fainter and higher than a torch's: many overlap over a heap, and they lick above its flames.
            tongue.StartSpeed = 1.7f;
            tongue.Gravity = new Vector3(0, 2.8f, 0);
            tongue.StartColor = new Vector4(1f, 0.6f, 0.2f, 0.3f);
            tongue.MidColor = new Vector4(1f, 0.3f, 0.05f, 0.3f);
            tongue.Seed = (uint)random.Next(1, int.MaxValue);
            fire.AddChild("Tongues", new Vector3(x, 0.3f, 0)).AddComponent(tongue);
        }
        var smoke = ParticleEmitter.Smoke(1.2f);
        smoke.Seed = (uint)random.Next(1, int.MaxValue);
        fire.AddChild("Smoke", new Vector3(0, size.Y * 0.8f, 0)).AddComponent(smoke);

        kit.Engine.PointLight("FireGlow", new Vector3(0, 1.3f, 0), FireColour, 3f, 10, 0.6f, fire);
        return fire;
    }
}
