using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The workshop behind the green door: workbenches along the north wall (the red key and the
/// wrench lie on them), machines along the east wall, tall shelving on the west wall and an
/// engine block on a pallet.
/// </summary>
internal static class Workshop
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Workshop");
        var south = CourtyardNorth + Wall / 2;
        var north = WorkshopNorth - Wall / 2;
        var west = EastBlockWest + Wall / 2;
        dressing.Floor(root, "WorkshopFloor", west, south, InEast, north, Materials.Concrete);
        foreach (var (x, z) in new[] { (34f, -8f), (45f, -3f), (30f, -14f) })
            dressing.Puddle(root, new Vector3(x, 0.02f, z), 1.8f, 1.2f);

        const float bench = 0.9f;
        foreach (var (x0, x1) in new[] { (30f, 38f), (42f, 50f) })
        {
            kit.Block(root, "Workbench", new Vector3(x0, 0, north - 0.85f), new Vector3(x1, bench, north), Materials.Wood);
            kit.Visual(root, "Vice", new Vector3(x1 - 0.6f, bench + 0.1f, north - 0.6f), new Vector3(0.25f, 0.2f, 0.3f), Materials.Steel);
            kit.Visual(root, "ToolBoard", new Vector3((x0 + x1) / 2, 2f, north - 0.02f), new Vector3(x1 - x0 - 1, 1.2f, 0.04f), CompoundMaterials.GrimyPaint);
            for (var x = x0 + 1; x < x1 - 1; x += 0.9f)
                kit.Visual(root, "HangingTool", new Vector3(x, 2f, north - 0.06f), new Vector3(0.06f, 0.5f, 0.03f), Materials.Steel);
        }
        refs.RedKey = Items.RedKey.Place(kit.Engine, new Vector3(34, bench + 0.005f, north - 0.45f), root, yaw: 20);
        refs.Wrench = Items.Wrench.Place(kit.Engine, new Vector3(45.5f, bench + 0.005f, north - 0.45f), root, yaw: -10);

        var lathe = kit.Block(root, "Lathe", new Vector3(52, 0, -6), new Vector3(InEast, 1.3f, -2), CompoundMaterials.GrimyPaint);
        Kit.Cylinder(lathe, "Chuck", new Vector3(-0.6f, 0.8f, -1.2f), 0.25f, 0.3f, Materials.Steel, Axis.Z);
        var press = kit.Block(root, "DrillPress", new Vector3(52.8f, 0, -12), new Vector3(InEast, 1.8f, -10.5f), CompoundMaterials.GrimyPaint);
        press.Part("Head", new Vector3(-0.2f, 0.6f, 0), new Vector3(0.9f, 0.5f, 0.9f), CompoundMaterials.HazardYellow);
        kit.Block(root, "Shelving", new Vector3(west, 0, -14), new Vector3(west + 0.75f, 2.4f, -2), Materials.RustedMetal);
        for (var y = 0.6f; y < 2.4f; y += 0.6f)
        for (var z = -13.2f; z < -2.5f; z += 1.6f)
            kit.Visual(root, "Box", new Vector3(west + 0.8f, y + 0.2f, z), new Vector3(0.08f, 0.4f, 0.9f), CompoundMaterials.Canvas);

        var pallet = kit.Block(root, "Pallet", new Vector3(35.2f, 0, -5.8f), new Vector3(36.8f, 0.15f, -4.2f), Materials.Wood);
        kit.Block(root, "EngineBlock", new Vector3(35.4f, 0.15f, -5.6f), new Vector3(36.6f, 1.0f, -4.4f), Materials.RustedMetal);
        Hoist(kit, root);

        dressing.Barrels(root, new Vector3(24, 0, -16.3f), 3, CompoundMaterials.ArmyGreen);
        dressing.Pipe(root, new Vector3(west + 0.3f, 3.6f, -17), new Vector3(west + 0.3f, 3.6f, 5), 0.14f);

        dressing.WallLamp(root, new Vector3(30, 3.2f, south), Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(48, 3.2f, south), Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(40, 3.2f, north), -Vector3.UnitZ);
    }

    /// <summary>
    /// The engine hoist over the pallet: two posts on broad feet and a beam across, the chain from the
    /// beam's trolley down to a hook in the engine block's eye, and a work lamp hung from the beam on
    /// its flex. The workshop has no roof, so everything that hangs hangs from this.
    /// </summary>
    private static void Hoist(Kit kit, SceneObject root)
    {
        const float z = -5f, beam = 3.3f, engineTop = 1.0f;
        foreach (var x in new[] { 33.9f, 38.1f })
        {
            kit.Visual(root, "HoistPost", new Vector3(x, beam / 2, z), new Vector3(0.14f, beam, 0.14f), CompoundMaterials.HazardYellow);
            kit.Visual(root, "HoistFoot", new Vector3(x, 0.04f, z), new Vector3(0.3f, 0.08f, 1.6f), CompoundMaterials.HazardYellow);
        }
        kit.Visual(root, "HoistBeam", new Vector3(36, beam + 0.1f, z), new Vector3(4.5f, 0.2f, 0.16f), CompoundMaterials.HazardYellow);
        kit.Visual(root, "HoistTrolley", new Vector3(36, beam - 0.06f, z), new Vector3(0.3f, 0.12f, 0.24f), Materials.Steel);
        var chainLength = beam - 0.12f - (engineTop + 0.12f);
        kit.Visual(root, "Chain", new Vector3(36, engineTop + 0.12f + chainLength / 2, z), new Vector3(0.05f, chainLength, 0.05f), Materials.Steel);
        kit.Visual(root, "HoistHook", new Vector3(36, engineTop + 0.07f, z), new Vector3(0.12f, 0.1f, 0.05f), Materials.Steel);

        // The lamp on its flex from the beam's east end.
        kit.Visual(root, "LampFlex", new Vector3(37.6f, beam - 0.35f, z), new Vector3(0.02f, 0.7f, 0.02f), CompoundMaterials.Wire);
        root.Part("HangingLamp", new Vector3(37.6f, beam - 0.8f, z), MeshBuilder.Cone(0.4f, 0.1f, 0.3f, 10), Materials.Steel);
    }
}
