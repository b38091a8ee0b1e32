using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The garage approach: the open yard north of the courtyard, between the cell block and the east
/// block, with the armory in its corner, the blue door on its east side and a parked truck.
/// </summary>
internal static class Approach
{
    public static void Build(Kit kit, Dressing dressing)
    {
        var root = kit.Group("Approach");
        BuildTruck(kit, root, new Vector3(10, 0, -5));

        dressing.CrateStack(root, new Vector3(-15, 0, -12), 5);
        dressing.CrateStack(root, new Vector3(16, 0, -15), 3);
        dressing.CrateStack(root, new Vector3(18.5f, 0, 28.5f), 2);
        dressing.CrateStack(root, new Vector3(-17, 0, 9), 3);
        dressing.Barrels(root, new Vector3(-17.6f, 0, 16.8f), 3);
        dressing.Barrels(root, new Vector3(6, 0, -16.6f), 2);
        dressing.Barrels(root, new Vector3(19.8f, 0, 21.5f), 2);
        dressing.Sandbags(root, new Vector3(-12, 0, 1.5f), new Vector3(-8, 1f, 2.3f));
        foreach (var (x, z) in new[] { (2f, 8f), (-6f, -6f), (12f, 14f) })
            dressing.Puddle(root, new Vector3(x, 0, z), 2.4f, 1.6f);

        var eastFace = CellBlockEast + Wall / 2;
        var westFace = EastBlockWest - Wall / 2;
        dressing.WallLamp(root, new Vector3(eastFace, 3.2f, -5), Vector3.UnitX);
        dressing.WallLamp(root, new Vector3(westFace, 3.2f, -8), -Vector3.UnitX);
        dressing.WallLamp(root, new Vector3(westFace, 3.2f, 26), -Vector3.UnitX);
        dressing.WallLamp(root, new Vector3(8, 3.2f, InnerWall - Wall / 2), -Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(-8, 3.2f, ArmorySouth - Wall / 2), -Vector3.UnitZ);
    }

    /// <summary>A canvas-covered army truck pointing south; its bed and cab reach the ground, so nothing hides under it.</summary>
    private static void BuildTruck(Kit kit, SceneObject root, Vector3 at)
    {
        var truck = kit.Group("Truck", root);
        truck.Transform.LocalPosition = at;
        var green = CompoundMaterials.ArmyGreen;
        kit.Block(truck, "TruckBed", new Vector3(-1.2f, 0, -1.5f), new Vector3(1.2f, 1.3f, 4.5f), green);
        kit.Block(truck, "TruckCover", new Vector3(-1.2f, 1.3f, -1.4f), new Vector3(1.2f, 2.8f, 4.5f), CompoundMaterials.Canvas);
        kit.Block(truck, "TruckCab", new Vector3(-1.1f, 0, -3.6f), new Vector3(1.1f, 2.4f, -1.5f), green);
        kit.Visual(truck, "Windscreen", new Vector3(0, 1.9f, -3.61f), new Vector3(1.8f, 0.6f, 0.02f), CompoundMaterials.Glass);
        foreach (var side in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -2.8f, 2.2f, 3.6f })
                Kit.Cylinder(truck, "Wheel", new Vector3(side * 1.22f, 0.5f, z), 0.5f, 0.36f, CompoundMaterials.Rubber, Axis.X);
            truck.Part("Headlight", new Vector3(side * 0.8f, 0.9f, -3.62f), MeshBuilder.Sphere(0.1f, 5, 8), Materials.LampGlow);
        }
    }
}
