using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The garage behind the blue door, with the tank facing its north wall, and the gate yard
/// beyond that wall, closed by the inner gate.
/// </summary>
internal static class Garage
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Garage");
        var south = WorkshopNorth + Wall / 2;
        var north = GarageNorth - Wall / 2;
        var west = EastBlockWest + Wall / 2;
        dressing.Floor(root, "GarageFloor", west, south, InEast, north, Materials.Concrete);
        dressing.Puddle(root, TankModel.Position + new Vector3(0, 0.02f, 0), 3.2f, 5.5f);

        TankModel.Build(kit, root, refs);
        TankModel.BuildWall(kit, root, refs);

        kit.Block(root, "Workbench", new Vector3(InEast - 0.9f, 0, 9.5f), new Vector3(InEast, 0.9f, 17.5f), Materials.Wood);
        for (var i = 0; i < 3; i++)
            root.Part("Tyre", new Vector3(24.2f, 0.15f + i * 0.3f, 8.4f), MeshBuilder.Cylinder(0.55f, 0.28f, 12), CompoundMaterials.Rubber);
        kit.Blocker(root, "TyreStack", new Vector3(23.65f, 0, 7.85f), new Vector3(24.75f, 0.9f, 8.95f));
        dressing.Barrels(root, new Vector3(52.2f, 0, 21.6f), 3);
        dressing.CrateStack(root, new Vector3(24, 0, 21.4f), 3);
        // The chain hangs from a trolley on a crane rail laid across the tops of the side walls (the garage has no roof).
        kit.Visual(root, "CraneRail", new Vector3((west + InEast) / 2, WallHeight - 0.15f, 12), new Vector3(InEast - west, 0.24f, 0.2f), Materials.RustedMetal);
        kit.Visual(root, "CraneTrolley", new Vector3(30, WallHeight - 0.33f, 12), new Vector3(0.4f, 0.14f, 0.3f), Materials.Steel);
        root.Part("Chain", new Vector3(30, (1.2f + WallHeight - 0.4f) / 2, 12), new Vector3(0.05f, WallHeight - 0.4f - 1.2f, 0.05f), Materials.Steel);
        root.Part("Hook", new Vector3(30, 1.15f, 12), new Vector3(0.2f, 0.1f, 0.05f), Materials.Steel);

        dressing.WallLamp(root, new Vector3(west, 3.2f, 9), Vector3.UnitX);
        dressing.WallLamp(root, new Vector3(InEast, 3.2f, 20), -Vector3.UnitX);

        var yard = kit.Group("GateYard");
        var yardSouth = GarageNorth + Wall / 2;
        var yardNorth = InnerWall - Wall / 2;
        dressing.Barrels(yard, new Vector3(24.5f, 0, 30.2f), 3);
        dressing.Sandbags(yard, new Vector3(49, 0, yardSouth + 0.3f), new Vector3(53, 1f, yardSouth + 1.1f));
        dressing.WallLamp(yard, new Vector3(30, 3.2f, yardNorth), -Vector3.UnitZ);
        dressing.WallLamp(yard, new Vector3(50, 3.2f, yardNorth), -Vector3.UnitZ);
    }
}
