/*
 * Builds the armory's contents under one group, some placed from the plan's wall lines and others
 * at fixed coordinates, and hands on the missile through refs, which Compound.Build gathers into
 * its item list afterwards.
 */
using System.Numerics;
using Dunhold.Game.Common;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The armory behind the orange door: weapon racks along the west wall, ammunition crates, and
/// the tank missile on its cradle.
/// </summary>
internal static class Armory
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Armory");
        // Half a wall's thickness in from each plan line gives the room's inner faces; CellBlock
        // takes the other side of CellBlockEast.
        var south = ArmorySouth + Wall / 2;
        var north = InnerWall - Wall / 2;
        var west = CellBlockEast + Wall / 2;
        var east = ArmoryEast - Wall / 2;
        dressing.Floor(root, "ArmoryFloor", west, south, east, north, Materials.DarkConcrete);

        kit.Block(root, "WeaponRack", new Vector3(west, 0, 22), new Vector3(west + 0.55f, 2f, 30), Materials.Wood);
        // Fifteen rifles, z 22.4 to 29.4, within the rack's 22 to 30; their backs clear its front
        // by 0.04.
        for (var z = 22.4f; z < 29.8f; z += 0.5f)
            kit.Visual(root, "Rifle", new Vector3(west + 0.62f, 1.1f, z), new Vector3(0.06f, 1.2f, 0.1f), CompoundMaterials.HazardBlack);

        kit.Block(root, "Cradle", new Vector3(-12.8f, 0, 27.5f), new Vector3(-11.2f, 0.7f, 28.5f), CompoundMaterials.ArmyGreen);
        kit.Visual(root, "CradleSign", new Vector3(-12, 0.35f, 27.49f), new Vector3(1.2f, 0.2f, 0.02f), CompoundMaterials.HazardYellow);
        // Sits 0.005 above the cradle's 0.7 top, so the two heights must change together.
        refs.TankMissile = Items.TankMissile.Place(kit.Engine, new Vector3(-12, 0.705f, 28), root);

        dressing.CrateStack(root, new Vector3(-7.2f, 0, 29.9f), 4);
        dressing.CrateStack(root, new Vector3(-7.2f, 0, 22.2f), 2);
        dressing.Barrels(root, new Vector3(-17.8f, 0, 30.8f), 2, CompoundMaterials.ArmyGreen);
        dressing.WallLamp(root, new Vector3(-12, 3.2f, north), -Vector3.UnitZ);
    }
}
