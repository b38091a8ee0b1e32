using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>The ground, the outer walls with their wire, and the walls between the areas.</summary>
internal static class Walls
{
    public static void Build(Kit kit)
    {
        var root = kit.Group("Walls");
        kit.Block(root, "Ground", new Vector3(West - 0.5f, -0.5f, South - 0.5f), new Vector3(East + 0.5f, 0, North + 0.5f), Materials.WetAsphalt);

        BuildOuter(kit, root);
        BuildInterior(kit, root);
        BuildWire(kit, root);
    }

    private static void BuildOuter(Kit kit, SceneObject root)
    {
        var m = Materials.Concrete;
        var half = OuterWall / 2;
        kit.WallAlongX(root, "Wall_South", South, West - half, East + half, WallHeight, OuterWall, m);
        kit.WallAlongX(root, "Wall_North", North, West - half, East + half, WallHeight, OuterWall, m,
            new Gap(-ExitHalfWidth, ExitHalfWidth));
        kit.WallAlongZ(root, "Wall_East", East, InSouth, InNorth, WallHeight, OuterWall, m);

        // The west wall rises to the cell block's two storeys where it closes the block.
        var blockSouth = CourtyardNorth - Wall / 2;
        var blockNorth = CellBlockNorth + Wall / 2;
        kit.WallAlongZ(root, "Wall_West", West, InSouth, blockSouth, WallHeight, OuterWall, m);
        kit.WallAlongZ(root, "Wall_West", West, blockSouth, blockNorth, PrisonHeight, OuterWall, Materials.Brick);
        kit.WallAlongZ(root, "Wall_West", West, blockNorth, InNorth, WallHeight, OuterWall, m);
    }

    private static void BuildInterior(Kit kit, SceneObject root)
    {
        var h = Wall / 2;
        var prison = Materials.Brick;
        var m = Materials.Concrete;

        // Courtyard's north side: the cell block's front (two storeys) and the low wall east of it.
        kit.WallAlongX(root, "Wall_CellBlockSouth", CourtyardNorth, InWest, CellBlockEast + h, PrisonHeight, Wall, prison,
            new Gap(CrawlFrom, CrawlTo, CrawlCeiling),
            Gap.Centred(RedDoorX, DoorWidth, DoorHeight));
        kit.WallAlongX(root, "Wall_CourtyardNorth", CourtyardNorth, CellBlockEast + h, InEast, WallHeight, Wall, m,
            Gap.Centred(0, SpineHalfWidth * 2),
            Gap.Centred(GreenDoorX, DoorWidth, DoorHeight));

        // The cell block's east and north walls; the kitchen door is barred by the lasers.
        kit.WallAlongZ(root, "Wall_CellBlockEast", CellBlockEast, CourtyardNorth + h, CellBlockNorth + h, PrisonHeight, Wall, prison);
        kit.WallAlongX(root, "Wall_CellBlockNorth", CellBlockNorth, InWest, CellBlockEast - h, PrisonHeight, Wall, prison,
            Gap.Centred(KitchenDoorX, DoorWidth, DoorHeight));
        kit.WallAlongZ(root, "Wall_KitchenEast", CellBlockEast, CellBlockNorth + h, InnerWall - h, WallHeight, Wall, m);

        // The east block: workshop, garage and gate yard behind one wall with the blue door.
        kit.WallAlongZ(root, "Wall_EastBlock", EastBlockWest, CourtyardNorth + h, InnerWall - h, WallHeight, Wall, m,
            Gap.Centred(BlueDoorZ, DoorWidth, DoorHeight));
        kit.WallAlongX(root, "Wall_WorkshopNorth", WorkshopNorth, EastBlockWest + h, InEast, WallHeight, Wall, m);
        kit.WallAlongX(root, "Wall_GarageNorth", GarageNorth, EastBlockWest + h, InEast, WallHeight, Wall, m,
            new Gap(TankWallFrom, TankWallTo));

        // The armory in the approach yard's north-west corner.
        kit.WallAlongX(root, "Wall_ArmorySouth", ArmorySouth, CellBlockEast + h, ArmoryEast + h, WallHeight, Wall, m,
            Gap.Centred(OrangeDoorX, DoorWidth, DoorHeight));
        kit.WallAlongZ(root, "Wall_ArmoryEast", ArmoryEast, ArmorySouth + h, InnerWall - h, WallHeight, Wall, m);

        // The inner wall between the compound and the outer yard, with the inner gate.
        kit.WallAlongX(root, "Wall_Inner", InnerWall, InWest, InEast, WallHeight, Wall, m,
            new Gap(InnerGateFrom, InnerGateTo));

        // The guard house against the north wall.
        kit.WallAlongX(root, "Wall_GuardHouse", GuardHouseSouth, GuardHouseWest - h, GuardHouseEast + h, WallHeight, Wall, Materials.Brick,
            Gap.Centred(YellowDoorX, DoorWidth, DoorHeight));
        kit.WallAlongZ(root, "Wall_GuardHouse", GuardHouseWest, GuardHouseSouth + h, InNorth, WallHeight, Wall, Materials.Brick);
        kit.WallAlongZ(root, "Wall_GuardHouse", GuardHouseEast, GuardHouseSouth + h, InNorth, WallHeight, Wall, Materials.Brick);
    }

    /// <summary>Posts and strands of barbed wire along the top of the outer walls.</summary>
    private static void BuildWire(Kit kit, SceneObject root)
    {
        var wire = kit.Group("BarbedWire", root);
        var top = WallHeight;
        var m = CompoundMaterials.Wire;
        foreach (var (a, b) in new[]
                 {
                     (new Vector2(West, South), new Vector2(East, South)),
                     (new Vector2(West, North), new Vector2(East, North)),
                     (new Vector2(West, South), new Vector2(West, North)),
                     (new Vector2(East, South), new Vector2(East, North)),
                 })
        {
            var alongX = a.Y == b.Y;
            var length = Vector2.Distance(a, b);
            var mid = (a + b) / 2;
            for (var k = 0; k < 3; k++)
            {
                var y = top + 0.3f + k * 0.3f;
                var size = alongX ? new Vector3(length, 0.03f, 0.03f) : new Vector3(0.03f, 0.03f, length);
                kit.Visual(wire, "Strand", new Vector3(mid.X, y, mid.Y), size, m);
            }
            var posts = (int)(length / 6);
            for (var i = 0; i <= posts; i++)
            {
                var p = Vector2.Lerp(a, b, i / (float)posts);
                kit.Visual(wire, "WirePost", new Vector3(p.X, top + 0.5f, p.Y), new Vector3(0.08f, 1f, 0.08f), Materials.RustedMetal);
            }
        }
    }
}
