using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// The pieces that make the compound read as a guarded place at night: flickering wall lamps,
/// crates, barrels, pipes, sandbags, fences, watch towers. Every piece a player can bump into has
/// a box collider.
/// </summary>
internal sealed class Dressing(Kit kit)
{
    internal static readonly Vector3 LampColour = new(1f, 0.72f, 0.42f);
    private readonly List<Light> _lamps = new();

    public IReadOnlyList<Light> Lamps => _lamps;

    /// <summary>
    /// A lamp on a wall: bracket, shade, glowing bulb and a flickering warm light, mounted at
    /// <paramref name="at"/> (a point on the wall's face) and shining along <paramref name="outward"/>.
    /// </summary>
    public Light WallLamp(SceneObject parent, Vector3 at, Vector3 outward, float intensity = 2.2f, float range = 13f)
    {
        var lamp = kit.Group("WallLamp", parent);
        lamp.Transform.LocalPosition = at;
        var o = Vector3.Normalize(outward);
        lamp.Part("Bracket", o * 0.12f, Abs(new Vector3(0.12f, 0.08f, 0.12f) + Abs(o) * 0.12f), Materials.RustedMetal);
        lamp.Part("Shade", o * 0.28f + new Vector3(0, 0.06f, 0), MeshBuilder.Cone(0.22f, 0.08f, 0.16f, 10), Materials.Steel);
        lamp.Part("Bulb", o * 0.28f - new Vector3(0, 0.05f, 0), MeshBuilder.Sphere(0.08f, 6, 8), Materials.LampGlow);
        var flicker = 0.3f + 0.2f * (_lamps.Count * 37 % 11) / 10f;
        var light = kit.Engine.PointLight("LampLight", o * 0.45f - new Vector3(0, 0.2f, 0), LampColour, intensity, range, flicker, lamp);
        _lamps.Add(light);
        return light;
    }

    /// <summary>A wooden crate standing on <paramref name="floor"/> with two darker straps.</summary>
    public SceneObject Crate(SceneObject parent, Vector3 floor, float size = 1.2f, float floorY = 0)
    {
        var centre = new Vector3(floor.X, floorY + size / 2, floor.Z);
        var crate = kit.Solid(parent, "Crate", centre, new Vector3(size), Materials.Wood);
        crate.Part("Strap", new Vector3(0, size * 0.3f, 0), new Vector3(size + 0.02f, 0.1f, size + 0.02f), Materials.RustedMetal);
        crate.Part("Strap", new Vector3(0, -size * 0.3f, 0), new Vector3(size + 0.02f, 0.1f, size + 0.02f), Materials.RustedMetal);
        return crate;
    }

    /// <summary>A few crates, some stacked two high (never higher, so no wall can be climbed).</summary>
    public void CrateStack(SceneObject parent, Vector3 at, int count = 3)
    {
        const float s = 1.2f;
        Vector3[] layout = [new(0, 0, 0), new(s, 0, 0), new(0, 0, s), new(0, s, 0), new(s, 0, s)];
        for (var i = 0; i < Math.Min(count, layout.Length); i++)
        {
            var p = layout[i];
            Crate(parent, at + new Vector3(p.X, 0, p.Z), s, p.Y);
        }
    }

    /// <summary>An oil drum standing at <paramref name="floor"/>.</summary>
    public SceneObject Barrel(SceneObject parent, Vector3 floor, Material? material = null)
    {
        const float r = 0.4f, h = 1.1f;
        var barrel = kit.Engine.Create("Barrel", parent);
        barrel.Transform.LocalPosition = floor + new Vector3(0, h / 2, 0);
        barrel.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Cylinder(r, h, 12), Material = material ?? Materials.RustedMetal });
        barrel.AddComponent(new BoxCollider { Size = new Vector3(r * 2, h, r * 2) });
        barrel.Part("Rim", new Vector3(0, h * 0.25f, 0), MeshBuilder.Cylinder(r + 0.02f, 0.05f, 12), Materials.Steel);
        return barrel;
    }

    /// <summary>A cluster of drums around <paramref name="at"/>.</summary>
    public void Barrels(SceneObject parent, Vector3 at, int count = 3, Material? material = null)
    {
        Vector3[] offsets = [new(0, 0, 0), new(0.85f, 0, 0), new(0.4f, 0, 0.85f), new(-0.45f, 0, 0.85f), new(1.25f, 0, 0.85f)];
        for (var i = 0; i < Math.Min(count, offsets.Length); i++) Barrel(parent, at + offsets[i], material);
    }

    /// <summary>A pipe run along a wall, out of reach, from <paramref name="a"/> to <paramref name="b"/> (axis-aligned).</summary>
    public void Pipe(SceneObject parent, Vector3 a, Vector3 b, float radius = 0.12f, Material? material = null)
    {
        var d = b - a;
        var axis = MathF.Abs(d.X) > MathF.Abs(d.Z) ? (MathF.Abs(d.X) > MathF.Abs(d.Y) ? Axis.X : Axis.Y) : (MathF.Abs(d.Z) > MathF.Abs(d.Y) ? Axis.Z : Axis.Y);
        Kit.Cylinder(parent, "Pipe", (a + b) / 2, radius, d.Length(), material ?? Materials.RustedMetal, axis, 8);
    }

    /// <summary>A low wall of sandbags between two corners on the floor.</summary>
    public void Sandbags(SceneObject parent, Vector3 min, Vector3 max)
    {
        var bags = kit.Block(parent, "Sandbags", min, max, CompoundMaterials.Sandbag);
        var size = max - min;
        bags.Part("Bags", new Vector3(0, size.Y / 2 + 0.08f, 0), new Vector3(size.X * 0.92f, 0.16f, size.Z * 0.92f), CompoundMaterials.Sandbag);
    }

    /// <summary>
    /// A straight chain-link fence panel run along an axis between two floor points, with posts and
    /// strands of wire on top. The panel is one collider.
    /// </summary>
    public void Fence(SceneObject parent, string name, Vector3 a, Vector3 b, float height = 4f, float thickness = 0.2f)
    {
        var alongX = MathF.Abs(b.X - a.X) > MathF.Abs(b.Z - a.Z);
        var min = alongX ? new Vector3(MathF.Min(a.X, b.X), 0, a.Z - thickness / 2) : new Vector3(a.X - thickness / 2, 0, MathF.Min(a.Z, b.Z));
        var max = alongX ? new Vector3(MathF.Max(a.X, b.X), height, a.Z + thickness / 2) : new Vector3(a.X + thickness / 2, height, MathF.Max(a.Z, b.Z));
        kit.Screen(parent, name, min, max, CompoundMaterials.ChainLink);
        var length = alongX ? max.X - min.X : max.Z - min.Z;
        var posts = Math.Max(1, (int)MathF.Ceiling(length / 3));
        for (var i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)posts);
            kit.Visual(parent, "FencePost", new Vector3(p.X, height / 2 + 0.2f, p.Z), new Vector3(0.1f, height + 0.4f, 0.1f), Materials.Steel);
        }
        var mid = (a + b) / 2;
        for (var k = 0; k < 2; k++)
        {
            var size = alongX ? new Vector3(length, 0.03f, 0.03f) : new Vector3(0.03f, 0.03f, length);
            kit.Visual(parent, "Strand", new Vector3(mid.X, height + 0.15f + k * 0.2f, mid.Z), size, CompoundMaterials.Wire);
        }
    }

    /// <summary>
    /// A watch tower on four legs with a platform, a roof, a red warning light and a search light
    /// that sweeps the ground; only the legs can be bumped into.
    /// </summary>
    public void WatchTower(SceneObject parent, Vector3 foot, Vector3 lookAt)
    {
        var tower = kit.Group("WatchTower", parent);
        tower.Transform.LocalPosition = foot;
        const float half = 1.5f, deck = 6f;
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
            kit.Solid(tower, "Leg", new Vector3(sx * half, deck / 2, sz * half), new Vector3(0.3f, deck, 0.3f), Materials.RustedMetal);
        kit.Solid(tower, "Deck", new Vector3(0, deck + 0.1f, 0), new Vector3(half * 2 + 0.8f, 0.2f, half * 2 + 0.8f), Materials.Wood);
        for (var k = 0; k < 4; k++)
        {
            var side = k < 2 ? new Vector3(k == 0 ? -1 : 1, 0, 0) : new Vector3(0, 0, k == 2 ? -1 : 1);
            var size = side.X != 0 ? new Vector3(0.08f, 1f, half * 2 + 0.8f) : new Vector3(half * 2 + 0.8f, 1f, 0.08f);
            tower.Part("Rail", side * (half + 0.4f) + new Vector3(0, deck + 0.7f, 0), size, Materials.Wood);
        }
        tower.Part("Roof", new Vector3(0, deck + 2.6f, 0), MeshBuilder.Cone(2.9f, 0.2f, 0.9f, 4), Materials.RustedMetal);
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
            tower.Part("RoofPost", new Vector3(sx * (half + 0.3f), deck + 1.2f, sz * (half + 0.3f)), new Vector3(0.1f, 2.2f, 0.1f), Materials.Wood);
        tower.Part("Warning", new Vector3(0, deck + 3.15f, 0), MeshBuilder.Sphere(0.12f, 6, 8), CompoundMaterials.WarningLight);

        var lamp = tower.AddChild("SearchLight", new Vector3(0, deck + 1.4f, 0));
        lamp.Part("Housing", Vector3.Zero, MeshBuilder.Cylinder(0.3f, 0.5f, 10), Materials.Steel);
        lamp.Part("Lens", new Vector3(0, -0.26f, 0), MeshBuilder.Cylinder(0.26f, 0.03f, 10), CompoundMaterials.SearchGlass);
        var beam = lamp.AddChild("Beam");
        beam.AddComponent(new Light { Kind = LightKind.Spot, Color = new Vector3(0.85f, 0.9f, 1f), Intensity = 2.5f, Range = 30, SpotAngle = 28, Flicker = 0.05f });
        beam.Transform.Rotation = Transform.LookRotation(lookAt - (foot + new Vector3(0, deck + 1.4f, 0)), Vector3.UnitY);
    }

    /// <summary>A street lamp post standing at <paramref name="floor"/>, its light over the arm.</summary>
    public Light? LampPost(SceneObject parent, Vector3 floor, Vector3 armDirection, bool lit = true)
    {
        var post = kit.Group("LampPost", parent);
        post.Transform.LocalPosition = floor;
        kit.Solid(post, "Pole", new Vector3(0, 2.75f, 0), new Vector3(0.2f, 5.5f, 0.2f), Materials.Steel);
        var arm = Vector3.Normalize(armDirection);
        post.Part("Arm", arm * 0.6f + new Vector3(0, 5.4f, 0), Abs(arm * 1.2f) + new Vector3(0.1f, 0.1f, 0.1f), Materials.Steel);
        post.Part("Head", arm * 1.15f + new Vector3(0, 5.3f, 0), MeshBuilder.Cone(0.3f, 0.1f, 0.2f, 10), Materials.Steel);
        post.Part("Bulb", arm * 1.15f + new Vector3(0, 5.18f, 0), MeshBuilder.Sphere(0.1f, 6, 8), Materials.LampGlow);
        if (!lit) return null;
        var flicker = 0.3f + 0.2f * (_lamps.Count * 37 % 11) / 10f;
        var light = kit.Engine.PointLight("LampLight", arm * 1.15f + new Vector3(0, 4.9f, 0), LampColour, 2.4f, 16, flicker, post);
        _lamps.Add(light);
        return light;
    }

    /// <summary>A dark, glossy patch of standing water on the floor (seen only).</summary>
    public void Puddle(SceneObject parent, Vector3 at, float sx, float sz) =>
        kit.Visual(parent, "Puddle", at + new Vector3(0, 0.006f, 0), new Vector3(sx, 0.012f, sz), CompoundMaterials.OilStain);

    /// <summary>A thin floor finish between two corners, seen only (the ground below carries the collider).</summary>
    public void Floor(SceneObject parent, string name, float x0, float z0, float x1, float z1, Material material) =>
        kit.Deco(parent, name, new Vector3(x0, 0, z0), new Vector3(x1, 0.02f, z1), material);

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));
}
