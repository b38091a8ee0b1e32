using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The outer yard beyond the inner gate: the guard house (yellow door) with the key card on its
/// desk, the fenced enclosure before the exit gate (the key-card barrier in its south fence, the
/// escape post and the gate fire inside), and a watch tower in each corner.
/// </summary>
internal static class OuterYard
{
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("OuterYard");
        BuildGuardHouse(kit, dressing, root, refs);

        var fences = kit.Group("Enclosure", root);
        // The fences meet at the corners by their colliders, which are thicker than the mesh.
        const float w = EnclosureHalfWidth, t = Kit.NavThickness;
        dressing.Fence(fences, "EnclosureFence", new Vector3(-w - t / 2, 0, EnclosureSouth), new Vector3(ReaderFrom, 0, EnclosureSouth));
        dressing.Fence(fences, "EnclosureFence", new Vector3(BarrierTo, 0, EnclosureSouth), new Vector3(w + t / 2, 0, EnclosureSouth));
        dressing.Fence(fences, "EnclosureFence", new Vector3(-w, 0, EnclosureSouth + t / 2), new Vector3(-w, 0, InNorth));
        dressing.Fence(fences, "EnclosureFence", new Vector3(w, 0, EnclosureSouth + t / 2), new Vector3(w, 0, InNorth));

        refs.GateFire = Fires.Build(kit, root, "Gate_Fire", new Vector3(0, 0, InNorth - 0.5f - 1.25f), new Vector3(4, 3, 2.5f), seed: 23);

        dressing.WatchTower(root, new Vector3(-50, 0, 40.5f), new Vector3(-30, 0, 34));
        dressing.WatchTower(root, new Vector3(50, 0, 40.5f), new Vector3(30, 0, 36));
        dressing.CrateStack(root, new Vector3(35, 0, 42.6f), 3);
        dressing.Barrels(root, new Vector3(-24.5f, 0, 43.2f), 3);
        dressing.Sandbags(root, new Vector3(-47, 0, 33.2f), new Vector3(-43, 1f, 34f));

        var south = InnerWall + Wall / 2;
        foreach (var x in new[] { -45f, -10f, 20f, 48f })
            dressing.WallLamp(root, new Vector3(x, 3.2f, south), Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(-7.5f, 2.5f, 40.5f), -Vector3.UnitZ, 1.6f, 9);
    }

    /// <summary>The guard house's inside: a desk with the blue key card, lockers, a chair, a lamp.</summary>
    private static void BuildGuardHouse(Kit kit, Dressing dressing, SceneObject root, CompoundRefs refs)
    {
        var house = kit.Group("GuardHouse", root);
        var west = GuardHouseWest + Wall / 2;
        var east = GuardHouseEast - Wall / 2;
        var south = GuardHouseSouth + Wall / 2;
        dressing.Floor(house, "GuardHouseFloor", west, south, east, InNorth, Materials.Wood);
        kit.Block(house, "Desk", new Vector3(-36, 0, 41), new Vector3(-32, 0.8f, 42.2f), Materials.Wood);
        kit.Visual(house, "Monitor", new Vector3(-35.2f, 1.05f, 41.9f), new Vector3(0.6f, 0.45f, 0.05f), CompoundMaterials.ScreenBlue);
        refs.BlueKeyCard = Items.BlueKeyCard.Place(kit.Engine, new Vector3(-33.4f, 0.805f, 41.5f), house, yaw: 15);
        kit.Block(house, "Chair", new Vector3(-34.4f, 0, 39.8f), new Vector3(-33.8f, 0.5f, 40.4f), Materials.RustedMetal);
        kit.Block(house, "Lockers", new Vector3(west, 0, 38), new Vector3(west + 0.6f, 2f, 43.5f), CompoundMaterials.GrimyPaint);
        kit.Visual(house, "Window", new Vector3(-30, 2.1f, GuardHouseSouth - Wall / 2 - 0.01f), new Vector3(2f, 0.9f, 0.02f), CompoundMaterials.Glass);
        kit.Visual(house, "Window", new Vector3(-38, 2.1f, GuardHouseSouth - Wall / 2 - 0.01f), new Vector3(2f, 0.9f, 0.02f), CompoundMaterials.Glass);
        dressing.WallLamp(house, new Vector3(east, 3f, 41), -Vector3.UnitX, 1.6f, 8);
    }
}
