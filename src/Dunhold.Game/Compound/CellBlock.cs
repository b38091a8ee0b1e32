using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The cell block behind the red door: a two-storey hall with barred cells along the west wall
/// (the gasoline can stands in one), the kitchen door with its board and lasers, and in the
/// north-east corner the stairs up to the walkway, barred by the upper fire at their foot.
/// </summary>
internal static class CellBlock
{
    /// <summary>Centres of the cell walls, south to north; the cells lie between them.</summary>
    private static readonly float[] Partitions = [-13.5f, -9f, -4.5f, 0f, 4.5f];

    private const float CellFront = -50.5f;

    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("CellBlock");
        var south = CourtyardNorth + Wall / 2;
        var north = CellBlockNorth - Wall / 2;
        var east = CellBlockEast - Wall / 2;
        dressing.Floor(root, "CellBlockFloor", InWest, south, east, north, Materials.DarkConcrete);

        BuildCells(kit, root, refs);
        BuildStairsAndWalkway(kit, dressing, root, refs);

        kit.Block(root, "Lockers", new Vector3(-36, 0, south), new Vector3(-31, 2f, south + 0.6f), CompoundMaterials.GrimyPaint);
        for (var x = -35.5f; x < -31; x += 1)
            kit.Visual(root, "LockerDoor", new Vector3(x, 1f, south + 0.61f), new Vector3(0.9f, 1.9f, 0.02f), Materials.Steel);
        kit.Block(root, "GuardDesk", new Vector3(-23.8f, 0, south + 0.15f), new Vector3(-21.4f, 0.8f, south + 1.35f), Materials.Wood);
        kit.Visual(root, "DeskPapers", new Vector3(-22.4f, 0.81f, south + 0.8f), new Vector3(0.5f, 0.01f, 0.35f), CompoundMaterials.Paper);
        dressing.Barrels(root, new Vector3(-53.6f, 0, south + 0.7f), 2);
        dressing.Pipe(root, new Vector3(InWest + 0.3f, 5.6f, south + 0.3f), new Vector3(InWest + 0.3f, 5.6f, north - 0.3f), 0.16f);
        dressing.Pipe(root, new Vector3(-50, 6.1f, north - 0.3f), new Vector3(-21, 6.1f, north - 0.3f), 0.18f);

        dressing.WallLamp(root, new Vector3(east, 3.2f, -12), -Vector3.UnitX);
        dressing.WallLamp(root, new Vector3(-40, 3.2f, south), Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(-50, 3.2f, north), -Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(-27, 5.4f, north), -Vector3.UnitZ, 1.8f, 10);
    }

    /// <summary>Four cells between partitions, each with a barred front and its door standing open.</summary>
    private static void BuildCells(Kit kit, SceneObject root, CompoundRefs refs)
    {
        const float height = 3f, gap = 1.7f;
        foreach (var p in Partitions)
            kit.Block(root, "CellWall", new Vector3(InWest, 0, p - 0.15f), new Vector3(CellFront + 0.05f, height, p + 0.15f), Materials.Concrete);

        for (var i = 0; i + 1 < Partitions.Length; i++)
        {
            var z0 = Partitions[i] + 0.15f;
            var z1 = Partitions[i + 1] - 0.15f;
            var barsTo = z1 - gap;
            kit.Screen(root, "CellBars", new Vector3(CellFront - 0.05f, 0, z0), new Vector3(CellFront + 0.05f, height, barsTo), CompoundMaterials.ChainLink);
            for (var z = z0 + 0.2f; z < barsTo; z += 0.3f)
                Kit.Cylinder(root, "Bar", new Vector3(CellFront, height / 2, z), 0.025f, height, Materials.Steel, Axis.Y, 6);
            kit.Visual(root, "CellRail", new Vector3(CellFront, height - 0.1f, (z0 + z1) / 2), new Vector3(0.12f, 0.2f, z1 - z0), Materials.Steel);
            var door = kit.Visual(root, "CellDoor", new Vector3(CellFront - 0.55f, height / 2 - 0.2f, z1 - 0.55f), new Vector3(0.06f, height - 0.4f, gap - 0.2f), CompoundMaterials.ChainLink);
            door.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1.1f);

            kit.Block(root, "Bunk", new Vector3(InWest + 0.1f, 0, z0 + 0.2f), new Vector3(InWest + 1.0f, 0.55f, z0 + 2.2f), Materials.RustedMetal);
            kit.Visual(root, "Mattress", new Vector3(InWest + 0.55f, 0.6f, z0 + 1.2f), new Vector3(0.8f, 0.1f, 1.9f), CompoundMaterials.Canvas);
            kit.Block(root, "Toilet", new Vector3(InWest + 0.1f, 0, z1 - 0.8f), new Vector3(InWest + 0.6f, 0.45f, z1 - 0.3f), CompoundMaterials.Ceramic);
        }

        // The gasoline can stands in the third cell, in sight through the bars.
        var cell = Partitions[2] + 0.15f;
        refs.Gasoline = Items.Gasoline.Place(kit.Engine, new Vector3(CellFront - 1.6f, 0.005f, cell + 1.4f), root);
    }

    /// <summary>
    /// The stairs along the east wall (steps a character can climb), their side wall, the upper
    /// fire at their foot, and the walkway with its railings (broken off at the west end) and the bench holding two keys.
    /// </summary>
    private static void BuildStairsAndWalkway(Kit kit, Dressing dressing, SceneObject root, CompoundRefs refs)
    {
        var north = CellBlockNorth - Wall / 2;
        for (var i = 0; i < StairSteps; i++)
        {
            var z0 = StairsFootZ + i * StairTread;
            kit.Block(root, "Step", new Vector3(StairsFrom, 0, z0), new Vector3(StairsTo, (i + 1) * StairRise, z0 + StairTread), Materials.Concrete);
            kit.Visual(root, "StepNosing", new Vector3((StairsFrom + StairsTo) / 2, (i + 1) * StairRise + 0.005f, z0 + 0.04f),
                new Vector3(StairsTo - StairsFrom, 0.01f, 0.08f), CompoundMaterials.HazardYellow);
        }
        var fireSouth = StairsFootZ - FireDepth;
        // Where the stairs are met, on open floor in front of the fire's place.
        kit.Engine.Create("StairsFoot", root).Transform.LocalPosition = new Vector3((StairsFrom + StairsTo) / 2, 0, fireSouth - 1.2f);
        kit.Block(root, "StairWall", new Vector3(StairsFrom - Wall, 0, fireSouth), new Vector3(StairsFrom, WalkwayHeight + 1.2f, WalkwaySouth), Materials.DarkConcrete);

        refs.UpFire = Fires.Build(kit, root, "Up_Fire", new Vector3((StairsFrom + StairsTo) / 2, 0, StairsFootZ - FireDepth / 2),
            new Vector3(StairsTo - StairsFrom, 3f, FireDepth), seed: 11);

        const float slab = 0.3f, railHeight = 1.1f, RailGap = 2.2f;
        var east = StairsTo;
        kit.Block(root, "Walkway", new Vector3(WalkwayWest, WalkwayHeight - slab, WalkwaySouth), new Vector3(east, WalkwayHeight, north), Materials.Steel);
        foreach (var x in new[] { WalkwayWest + 0.3f, -27.7f })
            kit.Block(root, "WalkwayPost", new Vector3(x - 0.15f, 0, WalkwaySouth + 0.1f), new Vector3(x + 0.15f, WalkwayHeight - slab, WalkwaySouth + 0.4f), Materials.RustedMetal);
        kit.Block(root, "WalkwayRail", new Vector3(WalkwayWest, WalkwayHeight, WalkwaySouth), new Vector3(StairsFrom - Wall, WalkwayHeight + railHeight, WalkwaySouth + 0.08f), CompoundMaterials.ChainLink);
        // The west rail is broken off at its south end: a way down for the player, who can drop
        // to the floor below; nothing that hunts it can follow, it has to go round by the stairs.
        kit.Block(root, "WalkwayRail", new Vector3(WalkwayWest, WalkwayHeight, WalkwaySouth + RailGap), new Vector3(WalkwayWest + 0.08f, WalkwayHeight + railHeight, north), CompoundMaterials.ChainLink);
        kit.Visual(root, "HandRail", new Vector3((WalkwayWest + StairsFrom - Wall) / 2, WalkwayHeight + railHeight + 0.03f, WalkwaySouth + 0.04f),
            new Vector3(StairsFrom - Wall - WalkwayWest, 0.06f, 0.12f), Materials.RustedMetal);

        const float benchTop = WalkwayHeight + 0.7f;
        kit.Block(root, "KeyBench", new Vector3(-31.5f, WalkwayHeight, north - 0.75f), new Vector3(-28.5f, benchTop, north), Materials.Wood);
        refs.BlueKey = Items.BlueKey.Place(kit.Engine, new Vector3(-30.6f, benchTop + 0.005f, north - 0.4f), root, yaw: -15);
        refs.YellowKey = Items.YellowKey.Place(kit.Engine, new Vector3(-29.3f, benchTop + 0.005f, north - 0.4f), root, yaw: 10);
        dressing.Crate(root, new Vector3(-25.5f, 0, north - 0.8f), 1f, WalkwayHeight);
    }
}
