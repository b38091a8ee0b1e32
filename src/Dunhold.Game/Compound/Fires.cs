using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// A fire: a heap of burning debris with tongues of see-through fire that lick and waver over a
/// brighter heart, embers and smoke rising off it, and an orange light that flares and dims with its
/// flames. The root's box collider is what the probe's ray hits and what bars the way while it burns;
/// putting the fire out hides the root, and everything of the fire with it.
/// </summary>
internal static class Fires
{
    private static readonly Vector3 FireColour = new(1f, 0.5f, 0.15f);

    /// <summary>Width of the heap that one emitter of rising licks covers.</summary>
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

        // A ragged bed of ash with coals glowing in it, dull and bright, so the heap has no lit edge of its own.
        for (var i = 0; i < 3; i++)
        {
            var bed = fire.Part("Ash", new Vector3(Spread(size.X * 0.15f), 0.01f + i * 0.005f, Spread(size.Z * 0.15f)),
                new Vector3(size.X * (0.85f - i * 0.15f), 0.02f, size.Z * (0.8f - i * 0.15f)), CompoundMaterials.Charred);
            bed.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Spread(0.5f));
        }
        var coals = (int)MathF.Ceiling(size.X * size.Z * 3f);
        for (var i = 0; i < coals; i++)
        {
            var coal = fire.Part("Embers", new Vector3(Spread(size.X * 0.7f), 0.03f, Spread(size.Z * 0.65f)),
                new Vector3(0.06f + (float)random.NextDouble() * 0.12f, 0.05f, 0.05f + (float)random.NextDouble() * 0.1f),
                i % 3 == 0 ? CompoundMaterials.Embers : CompoundMaterials.Coals);
            coal.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
        }
        for (var i = 0; i < 4; i++)
        {
            var log = fire.Part("Debris", new Vector3(Spread(size.X * 0.6f), 0.15f, Spread(size.Z * 0.5f)),
                new Vector3(size.X * 0.45f, 0.16f, 0.18f), CompoundMaterials.Charred);
            log.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
        }

        // About as bright on average as it was with a flicker of its own: its flaring with the flames swings it higher and lower.
        var glow = kit.Engine.PointLight("FireGlow", new Vector3(0, 1.3f, 0), FireColour, 2.5f, 10, 0.25f, fire);

        // Each flame stands on a pivot at its foot, so its waver stretches it up from the embers: a
        // tall tongue, and low in it a hotter heart. The middle flame's waver carries the light.
        var flames = (int)MathF.Max(4, size.X * 2);
        for (var i = 0; i < flames; i++)
        {
            var x = (i + 0.5f) / flames * size.X * 0.8f - size.X * 0.4f;
            var height = 1.3f + (float)random.NextDouble() * 1.1f;
            var width = 0.75f + (float)random.NextDouble() * 0.35f;
            var foot = fire.AddChild("Flame", new Vector3(x, 0.05f, Spread(size.Z * 0.4f)));
            Flames.Sheet(foot, "FlameTongue", Vector3.Zero, width, height, Flames.Tongue);
            Flames.Sheet(foot, "FlameHeart", new Vector3(0, 0, -0.05f), width * 0.8f, height * 0.5f, Flames.Heart);
            foot.AddComponent(new FlameFlicker
            {
                Waver = 0.28f,
                StartPhase = (float)random.NextDouble() * 100,
                Light = i == flames / 2 ? glow : null,
            });
        }

        // Low over the whole heap, a bed of flame that the tongues rise out of, so the fire burns as one.
        var beds = Math.Max(1, (int)MathF.Round(size.X / 2f));
        for (var i = 0; i < beds; i++)
        {
            var bed = fire.AddChild("Flame", new Vector3(((i + 0.5f) / beds - 0.5f) * size.X * 0.6f, 0.03f, 0));
            Flames.Sheet(bed, "FlameBed", Vector3.Zero, size.X * 0.8f / beds + 0.4f, 0.8f, Flames.Tongue);
            bed.AddComponent(new FlameFlicker { Waver = 0.2f, StartPhase = (float)random.NextDouble() * 100 });
        }

        var tongues = Math.Max(1, (int)MathF.Round(size.X / TongueSpan));
        for (var i = 0; i < tongues; i++)
        {
            var x = ((i + 0.5f) / tongues - 0.5f) * size.X * 0.8f;
            var tongue = ParticleEmitter.Fire(0.7f);
            tongue.ShapeRadius = MathF.Min(TongueSpan, size.Z) * 0.4f;
            // Faint licks that break off above the flames; many overlap over a heap.
            tongue.Rate = 22;
            tongue.StartSpeed = 1.8f;
            tongue.Gravity = new Vector3(0, 2.8f, 0);
            tongue.StartColor = new Vector4(1f, 0.55f, 0.15f, 0.16f);
            tongue.MidColor = new Vector4(1f, 0.3f, 0.05f, 0.14f);
            tongue.Seed = (uint)random.Next(1, int.MaxValue);
            fire.AddChild("Tongues", new Vector3(x, 0.9f, 0)).AddComponent(tongue);
        }
        var embers = ParticleEmitter.Embers(MathF.Max(1f, size.X / 3f));
        embers.ShapeRadius = size.X * 0.35f;
        embers.Seed = (uint)random.Next(1, int.MaxValue);
        fire.AddChild("Sparks", new Vector3(0, 0.4f, 0)).AddComponent(embers);
        var smoke = ParticleEmitter.Smoke(1.2f);
        // Lit from below by the fire, the smoke reads warm and brown before it thins into the night.
        smoke.StartColor = new Vector4(0.36f, 0.2f, 0.1f, 0f);
        smoke.MidColor = new Vector4(0.13f, 0.11f, 0.1f, 0.32f);
        // The night air takes it off to the east as it rises, so the plume leans rather than standing as a column.
        smoke.Gravity = new Vector3(0.55f, 0.45f, 0.1f);
        smoke.Wander = 0.3f;
        smoke.Seed = (uint)random.Next(1, int.MaxValue);
        fire.AddChild("Smoke", new Vector3(0, size.Y * 0.65f, 0)).AddComponent(smoke);
        return fire;
    }
}
