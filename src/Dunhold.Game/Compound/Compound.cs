using Dunhold.Platform.Hosting;

namespace Dunhold.Game.Compound;

/// <summary>
/// Builds the compound of the level plan into the running scene: walls, areas, doors and padlocks,
/// items, boards, fires, the tank and gates, lamps, patrol roads and the creatures' places. The
/// level's chain is held by colliders: every area beyond the courtyard and the garage approach is
/// closed by a door, the lasers, a fire, the tank wall, the inner gate or the key-card barrier
/// until the chain opens it.
/// </summary>
public static class Compound
{
    public static CompoundRefs Build(Engine engine)
    {
        var kit = new Kit(engine);
        CompoundMaterials.UseKeyPalette(engine.Services.Settings.ColourBlindPalette);
        engine.Create("KeyPaints").AddComponent(new KeyPaints());
        var dressing = new Dressing(kit);
        var refs = new CompoundRefs
        {
            PlayerStart = Plan.PlayerStart,
            PlayerStartYaw = 0,
            NavBoundsMin = Plan.BoundsMin,
            NavBoundsMax = Plan.BoundsMax,
        };

        Walls.Build(kit);
        Doors.Build(kit, refs);
        Boards.Build(kit, refs);
        Courtyard.Build(kit, dressing, refs);
        CellBlock.Build(kit, dressing, refs);
        Kitchen.Build(kit, dressing, refs);
        Workshop.Build(kit, dressing, refs);
        Approach.Build(kit, dressing);
        Armory.Build(kit, dressing, refs);
        Garage.Build(kit, dressing, refs);
        OuterYard.Build(kit, dressing, refs);
        Gates.Build(kit, dressing, refs);
        Roads.Build(kit, refs);

        refs.Lamps = dressing.Lamps;
        refs.HumPlaces = [new(-37, 4, -5), new(38, 3, 15), new(-50, 7.4f, 40.5f), new(50, 7.4f, 40.5f)];
        refs.Items =
        [
            refs.GreenKey, refs.RedKey, refs.BlueKey, refs.OrangeKey, refs.YellowKey, refs.Wrench,
            refs.FireExtinguisher, refs.Gasoline, refs.TankMissile, refs.BlueKeyCard, refs.Carrot1, refs.Carrot2,
        ];
        var templates = Items.All.Select(kind => kind.ToTemplate()).ToArray();
        refs.ItemTemplates = templates;
        refs.GreenKeyTemplate = templates[0];
        refs.RedKeyTemplate = templates[1];
        refs.BlueKeyTemplate = templates[2];
        refs.OrangeKeyTemplate = templates[3];
        refs.YellowKeyTemplate = templates[4];
        refs.WrenchTemplate = templates[5];
        refs.FireExtinguisherTemplate = templates[6];
        refs.GasolineTemplate = templates[7];
        refs.TankMissileTemplate = templates[8];
        refs.BlueKeyCardTemplate = templates[9];
        refs.Carrot1Template = templates[10];
        refs.Carrot2Template = templates[11];

        refs.NavObstacleCandidates =
        [
            .. refs.GreenDoorParts, .. refs.RedDoorParts, .. refs.BlueDoorParts, .. refs.OrangeDoorParts, refs.YellowDoor,
            refs.KitchenLasers, refs.UpFire, refs.GateFire, refs.TankWallInvisible, refs.Door1, refs.Door2,
            refs.BlueBoard, refs.ExitDoor, refs.Tank,
        ];
        return refs;
    }
}
