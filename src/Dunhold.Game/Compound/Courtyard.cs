using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The courtyard, where the run starts: the chaser's tunnel in the south-west corner, the kennel,
/// the pipe crawl into the cell block, the green key on its crate, the soldiers' gates in the
/// south wall, a watch tower and the clutter of a yard that is used.
/// </summary>
internal static class Courtyard
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Courtyard");
        BuildTunnel(kit, root, refs);
        BuildKennel(kit, root, refs);
        BuildCrawl(kit, dressing, root);

        var keyCrate = dressing.Crate(root, new Vector3(5, 0, -33));
        refs.GreenKey = Items.GreenKey.Place(kit.Engine, new Vector3(5, keyCrate.Transform.LocalPosition.Y + 0.605f, -33), root, yaw: 30);

        dressing.CrateStack(root, new Vector3(-7, 0, -27), 4);
        dressing.CrateStack(root, new Vector3(15, 0, -30), 2);
        dressing.CrateStack(root, new Vector3(44, 0, -24), 5);
        dressing.Barrels(root, new Vector3(-30, 0, -43.4f), 3);
        dressing.Barrels(root, new Vector3(33, 0, -43.4f), 2);
        dressing.Barrels(root, new Vector3(52.6f, 0, -28), 4);
        dressing.Barrels(root, new Vector3(-52.8f, 0, -26), 3);
        dressing.Sandbags(root, new Vector3(-4, 0, -24.2f), new Vector3(4, 1f, -23.4f));
        dressing.WatchTower(root, new Vector3(50, 0, -40), new Vector3(30, 0, -30));

        foreach (var (x, z, sx, sz) in new[] { (-2f, -30f, 3f, 1.6f), (22f, -36f, 2.2f, 1.4f), (-20f, -26f, 1.8f, 2.4f), (36f, -30f, 2.6f, 1.2f) })
            dressing.Puddle(root, new Vector3(x, 0, z), sx, sz);

        // The soldiers' gates in the south wall, one behind each spawn point (seen only).
        foreach (var x in new[] { -16f, 10f, 26f })
        {
            kit.Visual(root, "SallyPort", new Vector3(x, 1.4f, InSouth + 0.03f), new Vector3(2.2f, 2.8f, 0.06f), Materials.RustedMetal);
            kit.Visual(root, "SallyPortBar", new Vector3(x, 1.2f, InSouth + 0.08f), new Vector3(2.4f, 0.12f, 0.06f), Materials.Steel);
        }

        foreach (var x in new[] { -26f, 0f, 18f, 40f })
            dressing.WallLamp(root, new Vector3(x, 3.2f, InSouth), Vector3.UnitZ);
        foreach (var x in new[] { -36f, -12f, 14f, 46f })
            dressing.WallLamp(root, new Vector3(x, 3.2f, CourtyardNorth - Wall / 2), -Vector3.UnitZ);

        refs.Carrot1 = Items.Carrot1.Place(kit.Engine, new Vector3(-36.4f, 0.005f, -29.6f), root, yaw: 20);
    }

    /// <summary>
    /// The dark arched tunnel the chaser steps out of: walls and a flat roof slab for the
    /// colliders, an arched lining of sooty concrete inside, its mouth opening east.
    /// </summary>
    private static void BuildTunnel(Kit kit, SceneObject root, CompoundRefs refs)
    {
        var tunnel = kit.Group("Tunnel", root);
        const float x0 = InWest, x1 = -42f, zs = InSouth, zn = -40.5f, top = 3.8f;
        kit.Block(tunnel, "TunnelWall", new Vector3(x0, 0, zn), new Vector3(x1, top, zn + 0.5f), Materials.DarkConcrete);
        kit.Block(tunnel, "TunnelRoof", new Vector3(x0, top, zs), new Vector3(x1, top + 0.4f, zn + 0.5f), Materials.DarkConcrete);
        kit.Block(tunnel, "TunnelPortal", new Vector3(x1, 3f, zs), new Vector3(x1 + 0.6f, top + 0.6f, zn + 0.5f), Materials.Concrete);
        kit.Block(tunnel, "TunnelPortal", new Vector3(x1, 0, zn), new Vector3(x1 + 0.6f, 3f, zn + 0.7f), Materials.Concrete);

        // The arch: segments of a half circle round the tunnel's axis, seen from inside.
        const int segments = 7;
        const float radius = 1.75f, springing = 2.05f;
        var axisZ = (zs + zn) / 2;
        var length = x1 - x0;
        for (var i = 0; i < segments; i++)
        {
            var theta = (i + 0.5f) * MathF.PI / segments;
            var at = new Vector3((x0 + x1) / 2, springing + radius * MathF.Sin(theta), axisZ + radius * MathF.Cos(theta));
            var piece = tunnel.Part("Arch", at, new Vector3(length, 0.25f, MathF.PI * radius / segments + 0.05f), CompoundMaterials.Soot);
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - theta);
        }
        for (var x = x0 + 2; x < x1; x += 3)
            tunnel.Part("Rib", new Vector3(x, springing, axisZ), new Vector3(0.3f, 0.3f, zn - zs), Materials.RustedMetal);
        tunnel.Part("TunnelFloor", new Vector3((x0 + x1) / 2, 0.01f, axisZ), new Vector3(length, 0.02f, zn - zs), CompoundMaterials.Soot);
        tunnel.Part("Grate", new Vector3(x0 + 0.05f, 1.6f, axisZ), new Vector3(0.08f, 3.2f, 3.4f), Materials.RustedMetal);

        var start = kit.Engine.Create("VorlagStart", tunnel);
        start.Transform.LocalPosition = new Vector3(x0 + 2.5f, 0, axisZ);
        start.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        refs.VorlagStart = start;
    }

    /// <summary>The ally's dog house, opening east, with its bowl; the ally waits in front of it.</summary>
    private static void BuildKennel(Kit kit, SceneObject root, CompoundRefs refs)
    {
        var kennel = kit.Solid(root, "Kennel", new Vector3(-38, 0.6f, -31), new Vector3(2f, 1.2f, 1.6f), Materials.Wood);
        foreach (var side in new[] { -1f, 1f })
        {
            var roof = kennel.Part("Roof", new Vector3(0, 0.88f, side * 0.45f), new Vector3(2.2f, 0.08f, 1.05f), Materials.RustedMetal);
            roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 0.55f);
        }
        kennel.Part("Doorway", new Vector3(1.005f, -0.15f, 0), new Vector3(0.02f, 0.8f, 0.7f), CompoundMaterials.HazardBlack);
        kennel.Part("NamePlate", new Vector3(1.01f, 0.4f, 0), new Vector3(0.02f, 0.15f, 0.5f), CompoundMaterials.Paper);
        kennel.Part("Bowl", new Vector3(1.6f, -0.55f, 0.9f), MeshBuilder.Cylinder(0.18f, 0.1f, 10), Materials.Steel);
        kennel.Part("Blanket", new Vector3(1.5f, -0.59f, -0.6f), new Vector3(0.8f, 0.02f, 0.6f), CompoundMaterials.Canvas);
        refs.Kennel = kennel;

        var spot = kit.Engine.Create("KennelSpot", root);
        spot.Transform.LocalPosition = new Vector3(-36.2f, 0, -31);
        spot.Transform.LocalRotation = Transform.LookRotation(Vector3.UnitX, Vector3.UnitY);
        refs.KennelSpot = spot;
    }

    /// <summary>
    /// The pipe crawl: a bank of pipes against the cell block with a low passage under it, only
    /// passable crouched. "Crawl_Ceiling" is the solid underside at exactly the crawl's height.
    /// </summary>
    private static void BuildCrawl(Kit kit, Dressing dressing, SceneObject root)
    {
        var crawl = kit.Group("PipeCrawl", root);
        var north = CourtyardNorth - Wall / 2;
        kit.Block(crawl, "CrawlSide", new Vector3(CrawlBankFrom, 0, CrawlStartZ), new Vector3(CrawlFrom, CrawlCeiling, north), Materials.Concrete);
        kit.Block(crawl, "CrawlSide", new Vector3(CrawlTo, 0, CrawlStartZ), new Vector3(CrawlBankTo, CrawlCeiling, north), Materials.Concrete);
        kit.Block(crawl, "Crawl_Ceiling", new Vector3(CrawlBankFrom, CrawlCeiling, CrawlStartZ), new Vector3(CrawlBankTo, CrawlBankTop, north), Materials.RustedMetal);
        kit.Visual(crawl, "LowClearance", new Vector3((CrawlFrom + CrawlTo) / 2, CrawlCeiling + 0.15f, CrawlStartZ - 0.02f), new Vector3(2.4f, 0.3f, 0.04f), CompoundMaterials.HazardYellow);

        // Where the crawl starts and ends on open floor: its mouth in the courtyard and its way out in the cell block.
        kit.Engine.Create("CrawlSouth", crawl).Transform.LocalPosition = new Vector3((CrawlFrom + CrawlTo) / 2, 0, CrawlStartZ - 1.5f);
        kit.Engine.Create("CrawlNorth", crawl).Transform.LocalPosition = new Vector3((CrawlFrom + CrawlTo) / 2, 0, CourtyardNorth + Wall / 2 + 1.5f);

        var length = north - CrawlStartZ;
        var mid = (north + CrawlStartZ) / 2;
        foreach (var x in new[] { -48.3f, -47.1f, -45.9f, -44.7f, -43.6f })
        {
            Kit.Cylinder(crawl, "Pipe", new Vector3(x, CrawlBankTop + 0.34f, mid), 0.34f, length + 0.6f, Materials.RustedMetal, Axis.Z);
            Kit.Cylinder(crawl, "PipeRise", new Vector3(x, (CrawlBankTop + PrisonHeight) / 2, north - 0.4f), 0.28f, PrisonHeight - CrawlBankTop, Materials.RustedMetal);
        }
        dressing.Pipe(crawl, new Vector3(-43f, 5.2f, north - 0.3f), new Vector3(-21f, 5.2f, north - 0.3f), 0.22f);
        dressing.Pipe(crawl, new Vector3(-54f, 5.6f, north - 0.3f), new Vector3(-49f, 5.6f, north - 0.3f), 0.22f);
    }
}
