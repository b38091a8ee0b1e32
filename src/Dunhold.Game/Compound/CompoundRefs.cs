using Dunhold.Game.Common;
using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Compound;

/// <summary>
/// What the level scene needs from the built compound: every object the game's components are
/// given, the templates of the items, the patrol roads and the creatures' places. Filled by
/// <see cref="Compound.Build"/>; the objects carry the names listed on each property.
/// </summary>
public sealed class CompoundRefs
{
    /// <summary>Layer of the bubble areas' trigger colliders, for the probe's ignore mask.</summary>
    public const int TriggerLayer = Layers.IgnoreRaycast;

    // ---- places -----------------------------------------------------------------------------

    /// <summary>Where the player stands at the start, on the courtyard floor.</summary>
    public Vector3 PlayerStart { get; internal set; }

    /// <summary>The player's heading at the start, in degrees of yaw (0 = north, +Z).</summary>
    public float PlayerStartYaw { get; internal set; }

    /// <summary>The box the navigation grid is baked over.</summary>
    public Vector3 NavBoundsMin { get; internal set; }
    public Vector3 NavBoundsMax { get; internal set; }

    /// <summary>"Kennel": the ally's dog house in the courtyard.</summary>
    public SceneObject Kennel { get; internal set; } = null!;

    /// <summary>"KennelSpot": where the ally waits, in front of the kennel, facing the courtyard.</summary>
    public SceneObject KennelSpot { get; internal set; } = null!;

    /// <summary>"VorlagStart": the chaser's start, deep in the tunnel, facing out of its mouth.</summary>
    public SceneObject VorlagStart { get; internal set; } = null!;

    /// <summary>"TavriStart": the hunter's start in the courtyard's east side.</summary>
    public SceneObject TavriStart { get; internal set; } = null!;

    /// <summary>"SoldierSpawn1".."SoldierSpawn3" by the courtyard's south wall, for road types 1 to 3.</summary>
    public IReadOnlyList<SceneObject> SoldierSpawns { get; internal set; } = [];

    /// <summary>"Road1".."Road7", each the parent of its "WayPoint0".."WayPointN".</summary>
    public IReadOnlyList<SceneObject> Roads { get; internal set; } = [];

    /// <summary>The way points of road 1..7 (index 0..6), in walking order, as the spawner's arrays.</summary>
    public IReadOnlyList<Transform[]> RoadPoints { get; internal set; } = [];

    /// <summary>"WinCameraPoint": stands inside the exit gate and looks out over the road beyond.</summary>
    public SceneObject WinCameraPoint { get; internal set; } = null!;

    /// <summary>Every wall lamp's flickering light.</summary>
    public IReadOnlyList<Light> Lamps { get; internal set; } = [];

    /// <summary>Where the compound's machines hum: the cell block's lights, the garage's power and the watch towers' search lights.</summary>
    public IReadOnlyList<Vector3> HumPlaces { get; internal set; } = [];

    // ---- doors and padlocks -----------------------------------------------------------------

    /// <summary>GreenDoor1..3: the leaf "GREEN_DOOR", the hasp bar "GreenDoor2", the transom "GreenDoor3".</summary>
    public IReadOnlyList<SceneObject> GreenDoorParts { get; internal set; } = [];

    /// <summary>RedDoor1..4: leaf "RED_DOOR", hasp bar, transom, and "RedDoor4", the bars over the crawl's mouth.</summary>
    public IReadOnlyList<SceneObject> RedDoorParts { get; internal set; } = [];

    /// <summary>BlueDoor1..3: leaf "BLUE_DOOR", hasp bar, transom.</summary>
    public IReadOnlyList<SceneObject> BlueDoorParts { get; internal set; } = [];

    /// <summary>OrangeDoor1..3: leaf "ORANGE_DOOR", hasp bar, transom.</summary>
    public IReadOnlyList<SceneObject> OrangeDoorParts { get; internal set; } = [];

    /// <summary>YellowDoor1, YellowDoor2: the leaf "YELLOW_DOOR" and the lock "YellowLock".</summary>
    public IReadOnlyList<SceneObject> YellowDoorParts { get; internal set; } = [];

    /// <summary>"Green_Lock" ×2, "Red_Lock" ×3, "Blue_Lock" ×3, "Orange_Lock" ×2, in number order.</summary>
    public IReadOnlyList<SceneObject> GreenLocks { get; internal set; } = [];
    public IReadOnlyList<SceneObject> RedLocks { get; internal set; } = [];
    public IReadOnlyList<SceneObject> BlueLocks { get; internal set; } = [];
    public IReadOnlyList<SceneObject> OrangeLocks { get; internal set; } = [];

    public SceneObject YellowDoor { get; internal set; } = null!;
    public SceneObject YellowLock { get; internal set; } = null!;

    /// <summary>The door parts of a colour (the <c>doors</c> list of its door), in number order.</summary>
    public IReadOnlyList<SceneObject> DoorParts(KeyColour colour) => colour switch
    {
        KeyColour.Green => GreenDoorParts,
        KeyColour.Red => RedDoorParts,
        KeyColour.Blue => BlueDoorParts,
        KeyColour.Orange => OrangeDoorParts,
        _ => YellowDoorParts,
    };

    /// <summary>The padlocks of a colour, in number order (none for yellow).</summary>
    public IReadOnlyList<SceneObject> Locks(KeyColour colour) => colour switch
    {
        KeyColour.Green => GreenLocks,
        KeyColour.Red => RedLocks,
        KeyColour.Blue => BlueLocks,
        KeyColour.Orange => OrangeLocks,
        _ => [],
    };

    // ---- items and their templates ----------------------------------------------------------

    public SceneObject GreenKey { get; internal set; } = null!;
    public SceneObject RedKey { get; internal set; } = null!;
    public SceneObject BlueKey { get; internal set; } = null!;
    public SceneObject OrangeKey { get; internal set; } = null!;
    public SceneObject YellowKey { get; internal set; } = null!;
    public SceneObject Wrench { get; internal set; } = null!;
    public SceneObject FireExtinguisher { get; internal set; } = null!;
    public SceneObject Gasoline { get; internal set; } = null!;
    public SceneObject TankMissile { get; internal set; } = null!;
    public SceneObject BlueKeyCard { get; internal set; } = null!;
    public SceneObject Carrot1 { get; internal set; } = null!;
    public SceneObject Carrot2 { get; internal set; } = null!;

    public Template GreenKeyTemplate { get; internal set; } = null!;
    public Template RedKeyTemplate { get; internal set; } = null!;
    public Template BlueKeyTemplate { get; internal set; } = null!;
    public Template OrangeKeyTemplate { get; internal set; } = null!;
    public Template YellowKeyTemplate { get; internal set; } = null!;
    public Template WrenchTemplate { get; internal set; } = null!;
    public Template FireExtinguisherTemplate { get; internal set; } = null!;
    public Template GasolineTemplate { get; internal set; } = null!;
    public Template TankMissileTemplate { get; internal set; } = null!;
    public Template BlueKeyCardTemplate { get; internal set; } = null!;
    public Template Carrot1Template { get; internal set; } = null!;
    public Template Carrot2Template { get; internal set; } = null!;

    /// <summary>The twelve items' level objects, in the inventory's order (green key first, carrot 2 last).</summary>
    public IReadOnlyList<SceneObject> Items { get; internal set; } = [];

    /// <summary>The twelve items' templates, in the same order as <see cref="Items"/>.</summary>
    public IReadOnlyList<Template> ItemTemplates { get; internal set; } = [];

    // ---- boards, lasers, fires --------------------------------------------------------------

    /// <summary>"Kitchen_Board": the broken front of the panel, hidden once repaired.</summary>
    public SceneObject KitchenBoard { get; internal set; } = null!;

    /// <summary>"KitchenBoardScreen": the panel's screen; it stays in view after the repair.</summary>
    public SceneObject KitchenBoardScreen { get; internal set; } = null!;

    /// <summary>"Kitchen_Board_Bubble": the bubble area (trigger) whose child "Bubble" is the shown bubble.</summary>
    public SceneObject KitchenBoardBubble { get; internal set; } = null!;

    /// <summary>"Kitchen_Lasers": the beams across the kitchen door, with the collider that bars it.</summary>
    public SceneObject KitchenLasers { get; internal set; } = null!;

    /// <summary>"Escape_Board": the broken front of the exit control panel.</summary>
    public SceneObject EscapeBoard { get; internal set; } = null!;
    public SceneObject EscapeBoardScreen { get; internal set; } = null!;

    /// <summary>"Escape_Board_Bubble": bubble area of the escape board.</summary>
    public SceneObject EscapeBoardBubble { get; internal set; } = null!;

    /// <summary>"EscapeButton": the exit post's big button (a mesh renderer), turned green at the win.</summary>
    public SceneObject EscapeButton { get; internal set; } = null!;

    /// <summary>"BlueKeyCard_Board": the card reader whose box collider bars the enclosure's gap.</summary>
    public SceneObject BlueBoard { get; internal set; } = null!;
    public SceneObject BlueBoardScreen { get; internal set; } = null!;

    /// <summary>"BlueBoard_Bubble": bubble area of the key-card board.</summary>
    public SceneObject BlueBoardBubble { get; internal set; } = null!;

    /// <summary>"Boom": the barrier arm, a visual child of the board, free to be animated up.</summary>
    public SceneObject BlueBoardBoom { get; internal set; } = null!;

    /// <summary>"Up_Fire": the fire at the foot of the stairs; its collider bars them.</summary>
    public SceneObject UpFire { get; internal set; } = null!;

    /// <summary>"Gate_Fire": the fire in front of the exit gate.</summary>
    public SceneObject GateFire { get; internal set; } = null!;

    /// <summary>Screen material of a repaired board.</summary>
    public Material BoardGreenMat { get; internal set; } = CompoundMaterials.ScreenGreen;

    /// <summary>Screen material of the used key-card board.</summary>
    public Material BlackScreenMat { get; internal set; } = CompoundMaterials.ScreenBlack;

    // ---- the tank and the gates -------------------------------------------------------------

    /// <summary>"Tank" (hull collider on the root) with "TrackLeft", "TrackRight", "Turret" and the turret's "Barrel".</summary>
    public SceneObject Tank { get; internal set; } = null!;
    public SceneObject Turret { get; internal set; } = null!;
    public SceneObject Barrel { get; internal set; } = null!;
    public SceneObject TrackLeft { get; internal set; } = null!;
    public SceneObject TrackRight { get; internal set; } = null!;

    /// <summary>"Tank_Gasoline_Collider": the fuel filler on the hull's rear plate.</summary>
    public SceneObject TankGasolineCollider { get; internal set; } = null!;

    /// <summary>"Tank_Missile_Collider": the loading hatch on the turret's rear, inactive at the start.</summary>
    public SceneObject TankMissileCollider { get; internal set; } = null!;

    /// <summary>"Tank_Wall": the garage wall in front of the tank; seen, not felt, so it can slide away.</summary>
    public SceneObject TankWall { get; internal set; } = null!;

    /// <summary>"Tank_Wall_Invisible": the collider that closes the tank wall's opening (the tank's nav blocker).</summary>
    public SceneObject TankWallInvisible { get; internal set; } = null!;

    /// <summary>"Explosion1", "Explosion2": the blast at the inner gate, inactive until shown.</summary>
    public SceneObject Explosion1 { get; internal set; } = null!;
    public SceneObject Explosion2 { get; internal set; } = null!;

    /// <summary>"Door1", "Door2": the inner gate's two leaves that the tank's shot removes.</summary>
    public SceneObject Door1 { get; internal set; } = null!;
    public SceneObject Door2 { get; internal set; } = null!;

    /// <summary>"ExitDoor": the exit gate; its hinges "ExitDoorLeft" and "ExitDoorRight" carry the leaves.</summary>
    public SceneObject ExitDoor { get; internal set; } = null!;
    public SceneObject ExitDoorLeft { get; internal set; } = null!;
    public SceneObject ExitDoorRight { get; internal set; } = null!;

    /// <summary>
    /// Everything that bars a way until the chain opens it: closed door parts, the lasers, the
    /// fires, the tank wall's blocker, the inner gate, the key-card barrier and the exit gate; and
    /// the tank, which rolls into the gate yard, so the cells it blocks follow it.
    /// These are the objects to give navigation obstacles; the grid bake should leave them out.
    /// </summary>
    public IReadOnlyList<SceneObject> NavObstacleCandidates { get; internal set; } = [];
}
