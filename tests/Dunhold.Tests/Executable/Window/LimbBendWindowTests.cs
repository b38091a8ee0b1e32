using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures.Models;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// A character's limb bent to a right angle, drawn alone and side-on in front of an evenly glowing
/// wall: inside the limb's outline (the round bones it should cover, from the shoulder down to the
/// cuff and from the hip to the ankle) not one pixel of the wall shows, so the joint closes over
/// its bend instead of opening a notch at the elbow or the knee. Skips without a display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LimbBendWindowTests
{
    private const int Width = 640, Height = 360;
    private const float FieldOfView = 50f;

    /// <summary>The wall's glow: a blue no lit surface here comes near.</summary>
    private static readonly Vector3 WallGlow = new(0.05f, 0.12f, 0.5f);

    public static TheoryData<string, float> Bends => new()
    {
        { "elbow forward", -90f },
        { "elbow folded", -120f },
        { "knee", 90f },
    };

    [SkippableTheory]
    [MemberData(nameof(Bends))]
    public void A_limb_bent_to_a_right_angle_shows_no_background_inside_its_outline(string joint, float bend)
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        engine.RenderSettings.FogDensity = 0;
        var cop = CopModel.Build(engine.Create("Body"));
        cop.Animator.Enabled = false;

        var leg = joint == "knee";
        var (upper, lower, end, keep) = leg
            ? (cop.UpperLegR, cop.LowerLegR, FindChild(cop.LowerLegR, "FootR"), "TrouserR")
            : (cop.UpperArmR, cop.LowerArmR, cop.HandR, "SleeveR");
        lower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, bend * MathF.PI / 180f);
        // The limb alone: every other shape of the body is put away.
        foreach (var renderer in Renderers(cop.Root))
            renderer.Enabled = renderer.Object.Name.StartsWith(keep, StringComparison.Ordinal);

        var elbow = lower.Transform.Position;
        var camera = elbow + new Vector3(1.1f, 0, 0);
        var wall = engine.Create("Wall");
        wall.Transform.Position = elbow - new Vector3(3, 0, 0);
        wall.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Box(new Vector3(0.2f, 12, 12)),
            Material = new Material("WallGlow", Vector3.Zero, WallGlow) { Shading = Shading.Glow, Grain = 0 },
        });
        engine.PointLight("Lamp", camera + new Vector3(0, 0.5f, 0.3f), Vector3.One, 2f, 6f);
        var eye = engine.Create("Main Camera");
        eye.Tag = Camera.MainTag;
        eye.AddComponent(new Camera { FieldOfView = FieldOfView });

        var path = folder.Combine($"{keep}.png");
        var host = new WindowHost(engine, new GameSettings { WindowWidth = Width, WindowHeight = Height });
        WindowThread.Run(() => host.RunRenderBench(2, _ => (camera, elbow), path));
        var shot = Screenshot.Load(path, Width, Height);

        // The wall's own colour, from a corner the limb is nowhere near.
        var background = shot.Mean(0, 0, 20, 20);
        bool IsWall(Screenshot.Pixel p) =>
            Math.Abs(p.R - background.R) <= 6 && Math.Abs(p.G - background.G) <= 6 && Math.Abs(p.B - background.B) <= 6;

        // The outline: round bones a little thinner than the limb, from below the shoulder (or hip)
        // through the bent joint to just above the cuff (or boot).
        var top = Screen(Vector3.Lerp(upper.Transform.Position, elbow, 0.2f), camera, elbow);
        var middle = Screen(elbow, camera, elbow);
        var bottom = Screen(Vector3.Lerp(elbow, end.Transform.Position, 0.75f), camera, elbow);
        var radius = (leg ? 0.05f : 0.036f) * PixelsPerUnit(Vector3.Distance(camera, elbow));
        var inside = 0;
        var showing = new List<(int X, int Y)>();
        for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (DistanceToSegment(p, top, middle) > radius && DistanceToSegment(p, middle, bottom) > radius) continue;
                inside++;
                if (IsWall(shot.At(x, y))) showing.Add((x, y));
            }
        Assert.True(inside > 2000, $"the outline covers only {inside} pixels");
        Assert.True(showing.Count == 0,
            $"{showing.Count} pixels of the wall show inside the {joint}'s outline of {inside}, the first at {string.Join(", ", showing.Take(5))} ({path})");
    }

    private static SceneObject FindChild(SceneObject parent, string name) =>
        parent.Transform.Children.Select(c => c.Object).First(o => o.Name == name);

    private static IEnumerable<MeshRenderer> Renderers(SceneObject root)
    {
        if (root.GetComponent<MeshRenderer>() is { } r) yield return r;
        foreach (var child in root.Transform.Children)
            foreach (var below in Renderers(child.Object))
                yield return below;
    }

    private static float PixelsPerUnit(float distance) => Height / (2 * distance * MathF.Tan(FieldOfView * MathF.PI / 360f));

    /// <summary>Where <paramref name="point"/> lands on the screen of a camera at <paramref name="camera"/> looking at <paramref name="target"/>.</summary>
    private static Vector2 Screen(Vector3 point, Vector3 camera, Vector3 target)
    {
        var forward = Vector3.Normalize(target - camera);
        // The world is left-handed, as the models are built: +X on the right of one facing +Z.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        var up = Vector3.Cross(forward, right);
        var d = point - camera;
        var depth = Vector3.Dot(d, forward);
        var scale = PixelsPerUnit(depth);
        return new Vector2(Width / 2f + Vector3.Dot(d, right) * scale, Height / 2f - Vector3.Dot(d, up) * scale);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
