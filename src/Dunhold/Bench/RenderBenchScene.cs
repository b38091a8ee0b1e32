/*
 * Builds a repeatable night yard in an engine and gives the camera positions for a walk through
 * it, so that render timings compare like with like. Build overwrites the render settings, then
 * creates the objects: Box makes free-standing meshes, Part the meshes hung under a walking
 * figure. Each figure gets a Pacer, which moves it by the engine's clock once its start position
 * is set. CameraPath depends on the frame number alone and touches no object, so its caller has to
 * put the camera there.
 */
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Bench;

/// <summary>
/// A synthetic night yard for measuring the renderer alone: a ground, a field of crates and
/// pillars in the level's materials, lamps on posts, two fires and a small interface, with
/// a camera that walks a fixed loop through it.
/// </summary>
internal static class RenderBenchScene
{
    /// <summary>
    /// Build picks from these by index: posts use 2, figures 1, 2 and 3, and the boxes cycle
    /// through all four, so reordering them changes the look of the scene.
    /// </summary>
    private static readonly Material[] Surfaces =
    [
        new("BenchConcrete", new Vector3(0.34f, 0.34f, 0.33f)) { Grain = 0.45f },
        new("BenchRust", new Vector3(0.36f, 0.2f, 0.12f)) { Grain = 0.6f },
        new("BenchSteel", new Vector3(0.42f, 0.44f, 0.47f)) { Grain = 0.2f },
        new("BenchWood", new Vector3(0.32f, 0.21f, 0.12f)) { Grain = 0.5f },
    ];

    private static readonly Material Asphalt = new("BenchAsphalt", new Vector3(0.09f, 0.095f, 0.1f)) { Grain = 0.35f };
    private static readonly Material Glow = new("BenchGlow", new Vector3(1f, 0.8f, 0.5f), new Vector3(1.6f, 1.1f, 0.6f)) { Grain = 0 };

    /// <summary>Half the side of the square yard.</summary>
    public const float HalfSize = 55f;

    /// <summary>
    /// Builds the yard with <paramref name="boxes"/> boxes and <paramref name="lights"/> lamps into
    /// <paramref name="engine"/>; <paramref name="walkers"/> figures of six parts each pace about,
    /// as soldiers do, so their parts are drawn one by one every frame.
    /// </summary>
    public static void Build(Engine engine, int boxes, int lights, int walkers = 0)
    {
        var night = engine.RenderSettings;
        night.SkyColor = new Vector3(0.015f, 0.02f, 0.045f);
        night.AmbientColor = new Vector3(0.05f, 0.06f, 0.1f);
        night.FogColor = new Vector3(0.02f, 0.025f, 0.045f);
        night.FogDensity = 0.035f;

        var moon = engine.Create("Moonlight");
        moon.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -0.8f, 0.45f), Vector3.UnitY);
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.45f, 0.55f, 0.85f), Intensity = 0.35f });

        // Centred at -0.25 with a height of 0.5, the ground has its top at y = 0, the level on
        // which the crates, posts and figures stand.
        Box(engine, "Ground", new Vector3(0, -0.25f, 0), new Vector3(HalfSize * 2, 0.5f, HalfSize * 2), Asphalt);

        // A deterministic scatter: a grid with jitter, sizes from crates to pillars.
        var random = new Random(11);
        // The smallest square grid that holds the boxes: 10 boxes give side 4 and step 110 / 5 =
        // 22, with columns at -33, -11, 11 and 33. Cells left over at the end stay empty.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        var step = HalfSize * 2 / (side + 1);
        for (var i = 0; i < boxes; i++)
        {
            var gx = i % side;
            var gz = i / side;
            // The jitter is at most 0.3 of a step either way, so neighbouring centres stay at
            // least 0.4 of a step apart; wide boxes can still overlap in a dense grid.
            var x = -HalfSize + step * (gx + 1) + (float)(random.NextDouble() - 0.5) * step * 0.6f;
            var z = -HalfSize + step * (gz + 1) + (float)(random.NextDouble() - 0.5) * step * 0.6f;
            // Each box takes seven numbers from the seeded sequence: two for its place, this one,
            // three for its size and one for its turn. An extra draw anywhere would change every
            // later box.
            var tall = random.NextDouble() < 0.2;
            var size = tall
                ? new Vector3(0.6f + (float)random.NextDouble() * 0.6f, 2.5f + (float)random.NextDouble() * 2f, 0.6f + (float)random.NextDouble() * 0.6f)
                : new Vector3(0.8f + (float)random.NextDouble(), 0.6f + (float)random.NextDouble() * 0.8f, 0.8f + (float)random.NextDouble());
            var obj = Box(engine, "Crate", new Vector3(x, size.Y / 2, z), size, Surfaces[i % Surfaces.Length]);
            obj.Transform.LocalEulerAngles = new Vector3(0, (float)random.NextDouble() * 90f, 0);
        }

        // Lamps on posts, on a ring around the middle, with a flicker.
        for (var i = 0; i < lights; i++)
        {
            var angle = i * MathF.Tau / Math.Max(1, lights);
            // The term (i * 7) % 5 runs 0, 2, 4, 1, 3, which spreads the lamps over five radii
            // from 13.75 to 44 instead of one ring; neighbours in angle therefore differ in
            // distance from the middle.
            var radius = HalfSize * (0.25f + 0.55f * ((i * 7) % 5) / 4f);
            var at = new Vector3(MathF.Cos(angle) * radius, 0, MathF.Sin(angle) * radius);
            Box(engine, "LampPost", at + new Vector3(0, 1.75f, 0), new Vector3(0.15f, 3.5f, 0.15f), Surfaces[2]);
            Box(engine, "LampGlow", at + new Vector3(0, 3.55f, 0), new Vector3(0.35f, 0.2f, 0.35f), Glow);
            var lamp = engine.Create("WallLamp");
            // The light hangs at 3.3, just under the glowing box, whose lower face is at 3.45.
            lamp.Transform.Position = at + new Vector3(0, 3.3f, 0);
            lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Vector3(1f, 0.75f, 0.45f), Intensity = 2.2f, Range = 14f, Flicker = 0.35f });
        }

        for (var i = 0; i < 2; i++)
        {
            var fire = engine.Create("Fire");
            fire.Transform.Position = new Vector3(i == 0 ? -6 : 8, 0.1f, i == 0 ? 6 : -10);
            fire.AddComponent(ParticleEmitter.Fire());
            fire.AddChild("Smoke", new Vector3(0, 1.2f, 0)).AddComponent(ParticleEmitter.Smoke());
            var glow = fire.AddChild("FireGlow", new Vector3(0, 1f, 0));
            glow.AddComponent(new Light { Kind = LightKind.Point, Color = new Vector3(1f, 0.5f, 0.15f), Intensity = 2.5f, Range = 9f, Flicker = 0.6f });
        }

        for (var i = 0; i < walkers; i++)
        {
            var angle = i * MathF.Tau / Math.Max(1, walkers);
            var figure = engine.Create("Walker");
            // The place must be set before the Pacer's Start runs, since that takes it as the
            // centre of the figure's circle.
            figure.Transform.Position = new Vector3(MathF.Cos(angle) * HalfSize * 0.4f, 0, MathF.Sin(angle) * HalfSize * 0.4f);
            figure.AddComponent(new Pacer { Phase = angle });
            // The parts stack up from the ground: legs from 0 to 0.7, body from 0.7 to 1.4, head
            // from 1.45 to 1.75.
            Part(figure, new Vector3(0, 1.05f, 0), new Vector3(0.5f, 0.7f, 0.3f), Surfaces[1]);
            Part(figure, new Vector3(0, 1.6f, 0), new Vector3(0.3f, 0.3f, 0.3f), Surfaces[3]);
            Part(figure, new Vector3(-0.32f, 1.05f, 0), new Vector3(0.14f, 0.65f, 0.14f), Surfaces[1]);
            Part(figure, new Vector3(0.32f, 1.05f, 0), new Vector3(0.14f, 0.65f, 0.14f), Surfaces[1]);
            Part(figure, new Vector3(-0.13f, 0.35f, 0), new Vector3(0.18f, 0.7f, 0.18f), Surfaces[2]);
            Part(figure, new Vector3(0.13f, 0.35f, 0), new Vector3(0.18f, 0.7f, 0.18f), Surfaces[2]);
        }

        var rig = engine.Create("CameraControls");
        var camera = rig.AddChild("Main Camera", new Vector3(0, 1.6f, -HalfSize * 0.6f));
        camera.Tag = Camera.MainTag;
        camera.AddComponent(new Camera { FieldOfView = 68, Far = 300 });
        camera.AddComponent(new Light { Kind = LightKind.Spot, Color = new Vector3(1f, 0.95f, 0.85f), Intensity = 2.4f, Range = 22, SpotAngle = 48 });

        var hud = engine.Canvas("HUD");
        hud.Text("Timer", "09:59", new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 90), 72, Color4.White);
        hud.Button("PauseGame", "", new Vector2(1f, 0f), new Vector2(-40, 40), new Vector2(120, 120),
            new Color4(0, 0, 0, 0.45f), Color4.White, shape: ImageShape.Circle, icon: "pause");
        hud.Button("Jump", "", new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(170, 170),
            new Color4(1, 1, 1, 0.18f), Color4.White, shape: ImageShape.Circle, icon: "jump");
    }

    /// <summary>The bench's camera: a slow walk around the yard at eye height, looking ahead and a little inwards.</summary>
    public static (Vector3 Pos, Vector3 Target) CameraPath(int frame)
    {
        // An angle of 0.15 radians per 60 frames closes the loop after about 2513 frames. It
        // counts frames, not time, so a slow run sees the same views as a fast one.
        var t = frame / 60f * 0.15f;
        var radius = HalfSize * 0.55f;
        var pos = new Vector3(MathF.Cos(t) * radius, 1.6f, MathF.Sin(t) * radius);
        // The target is half a radian further on, at 0.6 of the walk's radius and 0.4 lower than
        // the eye, which turns the view inwards and slightly down.
        var ahead = new Vector3(MathF.Cos(t + 0.5f) * radius * 0.6f, 1.2f, MathF.Sin(t + 0.5f) * radius * 0.6f);
        return (pos, ahead);
    }

    private static void Part(SceneObject parent, Vector3 at, Vector3 size, Material material) =>
        parent.AddChild("Part", at).AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size), Material = material });

    /// <summary>Walks a small circle, turning as it goes.</summary>
    private sealed class Pacer : Behaviour
    {
        public float Phase;
        private Vector3 _home;

        protected internal override void Start() => _home = Transform.Position;

        protected internal override void Update()
        {
            // Computed from the clock rather than added up, so the path is the same at any frame
            // rate; one round takes 2π / 0.8, about 7.9 seconds. Phase, in radians, keeps the
            // figures out of step.
            var t = (float)Clock.Time * 0.8f + Phase;
            Transform.Position = _home + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * 2f;
            // Turning by -t points the local +Z axis along (-sin t, 0, cos t), the direction of
            // travel on this circle.
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t);
        }
    }

    private static SceneObject Box(Engine engine, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = engine.Create(name);
        obj.Transform.LocalPosition = position;
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size), Material = material });
        return obj;
    }
}
