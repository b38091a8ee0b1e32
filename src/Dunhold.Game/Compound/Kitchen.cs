/*
 * Fills the kitchen in one pass of Build, working in world coordinates because its group sits at
 * the origin. Bulky pieces (counters, fridge, tables, sacks, sink) are blocks with colliders,
 * while tops, stoves, hood and shelf are only seen. The three items are placed on those surfaces,
 * so their heights derive from the same counter height. Build stores them in the shared refs,
 * which is how other code reaches them.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using static Dunhold.Game.Compound.Plan;

namespace Dunhold.Game.Compound;

/// <summary>
/// The kitchen behind the lasers: counters along the walls, a range of stoves under its hood,
/// two work tables, a fridge. The fire extinguisher stands by the east wall, carrot 2 lies on a
/// table and the orange key on the west counter.
/// </summary>
internal static class Kitchen
{
    /// <summary>
    /// Calling it twice would build a second kitchen and point the refs at the newer items.
    /// </summary>
    public static void Build(Kit kit, Dressing dressing, CompoundRefs refs)
    {
        var root = kit.Group("Kitchen");
        // Wall positions are centre lines, so half a thickness gives the face inside the room;
        // InWest is used as it stands.
        var south = CellBlockNorth + Wall / 2;
        var north = InnerWall - Wall / 2;
        var east = CellBlockEast - Wall / 2;
        dressing.Floor(root, "KitchenFloor", InWest, south, east, north, CompoundMaterials.Tiles);

        const float counter = 0.9f;
        kit.Block(root, "Counter", new Vector3(InWest, 0, 12), new Vector3(InWest + 0.8f, counter, 30), CompoundMaterials.GrimyPaint);
        // The slab spans 0.90 to 0.94, so the key placed at counter + 0.045 rests 5 mm above it.
        kit.Visual(root, "CounterTop", new Vector3(InWest + 0.42f, counter + 0.02f, 21), new Vector3(0.86f, 0.04f, 18.05f), Materials.Steel);
        kit.Block(root, "Counter", new Vector3(-50, 0, north - 0.8f), new Vector3(-36, counter, north), CompoundMaterials.GrimyPaint);
        // Four stoves, at x = -49, -46, -43 and -40; the hood's centre, -44.5, is their midpoint.
        for (var x = -49f; x <= -40f; x += 3)
        {
            kit.Visual(root, "Stove", new Vector3(x, counter + 0.03f, north - 0.4f), new Vector3(2.4f, 0.06f, 0.7f), CompoundMaterials.HazardBlack);
            // The pot's base is at counter + 0.05, 1 cm inside the stove top, so no gap shows.
            Kit.Cylinder(root, "Pot", new Vector3(x - 0.5f, counter + 0.2f, north - 0.4f), 0.2f, 0.3f, Materials.Steel);
            kit.Visual(root, "Burner", new Vector3(x + 0.5f, counter + 0.065f, north - 0.4f), new Vector3(0.3f, 0.01f, 0.3f), CompoundMaterials.Embers);
        }
        kit.Visual(root, "Hood", new Vector3(-44.5f, 2.9f, north - 0.6f), new Vector3(11, 0.5f, 1.2f), Materials.Steel);
        dressing.Pipe(root, new Vector3(-44.5f, 3.15f, north - 0.6f), new Vector3(-44.5f, 4.4f, north - 0.6f), 0.3f, Materials.Steel);

        kit.Block(root, "Fridge", new Vector3(InWest, 0, 9), new Vector3(InWest + 1.2f, 2.1f, 10.8f), CompoundMaterials.Ceramic);
        kit.Visual(root, "FridgeHandle", new Vector3(InWest + 1.22f, 1.3f, 10.5f), new Vector3(0.04f, 0.6f, 0.06f), Materials.Steel);

        // Takes the table's low x and z corner; the top is 6 by 2 at counter height.
        SceneObject Table(float x0, float z0)
        {
            var table = kit.Block(root, "Table", new Vector3(x0, 0, z0), new Vector3(x0 + 6, counter, z0 + 2), Materials.Steel);
            kit.Visual(root, "Tray", new Vector3(x0 + 1.2f, counter + 0.015f, z0 + 1), new Vector3(0.6f, 0.03f, 0.4f), Materials.RustedMetal);
            return table;
        }
        Table(-40, 18);
        Table(-40, 24);
        kit.Visual(root, "CuttingBoard", new Vector3(-35.2f, counter + 0.02f, 19), new Vector3(0.7f, 0.04f, 0.45f), Materials.Wood);
        // The board's top is also at 0.94. Place turns the model and widens the unrotated
        // collider, here from 0.44 × 0.18 to about 0.47 × 0.35.
        refs.Carrot2 = Items.Carrot2.Place(kit.Engine, new Vector3(-35.2f, counter + 0.045f, 19), root, yaw: -25);
        refs.OrangeKey = Items.OrangeKey.Place(kit.Engine, new Vector3(InWest + 0.42f, counter + 0.045f, 24), root, yaw: 80);
        refs.FireExtinguisher = Items.FireExtinguisher.Place(kit.Engine, new Vector3(east - 0.5f, 0, 14), root);
        kit.Visual(root, "ExtinguisherSign", new Vector3(east - 0.01f, 1.6f, 14), new Vector3(0.02f, 0.4f, 0.3f), CompoundMaterials.ExtinguisherRed);

        foreach (var (x, z) in new[] { (-30f, 29.5f), (-28.8f, 29.7f), (-29.4f, 28.6f) })
            kit.Block(root, "Sack", new Vector3(x - 0.45f, 0, z - 0.3f), new Vector3(x + 0.45f, 0.5f, z + 0.3f), CompoundMaterials.Sandbag);
        dressing.Barrels(root, new Vector3(-22, 0, 29.5f), 2, Materials.Steel);
        var sink = kit.Block(root, "Sink", new Vector3(InWest + 0.8f, 0, 27), new Vector3(InWest + 1.6f, counter, 29), CompoundMaterials.Ceramic);
        // Block puts its object at the box's centre, so counter / 2 in the sink's own space is its
        // rim.
        sink.Part("Basin", new Vector3(0, counter / 2 + 0.01f, 0), new Vector3(0.6f, 0.02f, 1.6f), Materials.Steel);
        kit.Visual(root, "Shelf", new Vector3(InWest + 0.2f, 2f, 18), new Vector3(0.4f, 0.06f, 5), Materials.Wood);
        // Eight jars, z = 16 to 20.2, their bases at 2.03 on the shelf's top.
        for (var z = 16f; z < 20.5f; z += 0.6f)
            root.Part("Jar", new Vector3(InWest + 0.2f, 2.15f, z), MeshBuilder.Cylinder(0.09f, 0.24f, 8), CompoundMaterials.Glass);

        dressing.WallLamp(root, new Vector3(-46, 3.2f, north), -Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(-30, 3.2f, north), -Vector3.UnitZ);
        dressing.WallLamp(root, new Vector3(east, 3.2f, 20), -Vector3.UnitX);
    }
}
