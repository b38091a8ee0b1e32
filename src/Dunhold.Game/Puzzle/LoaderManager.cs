using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// Brings the level, which always loads as built, back to the saved progress when it starts: every
/// step whose marker is set is shown done, and every item with a saved drop position lies there.
/// It only reads the store.
/// </summary>
/// <remarks>
/// Carried items, the carrots and the ally are not restored. Each door-opened flag is set from its
/// marker, true or false, so that a flag left over from a run that has since been wiped does not
/// hide a closed door's hint.
/// </remarks>
public sealed class LoaderManager : Behaviour
{
    public SceneObject? KitchenBoard;
    public SceneObject? KitchenBoardScreen;
    public SceneObject? KitchenBoardBubble;
    public SceneObject? KitchenLasers;
    public SceneObject? EscapeBoard;
    public SceneObject? EscapeBoardScreen;
    public SceneObject? EscapeBoardBubble;

    /// <summary>Screen material of a repaired board.</summary>
    public Material? BoardGreenMat;

    public SceneObject? GreenLock1;
    public SceneObject? GreenLock2;
    public SceneObject? RedLock1;
    public SceneObject? RedLock2;
    public SceneObject? RedLock3;
    public SceneObject? BlueLock1;
    public SceneObject? BlueLock2;
    public SceneObject? BlueLock3;
    public SceneObject? OrangeLock1;
    public SceneObject? OrangeLock2;

    public SceneObject? GreenKey;
    public SceneObject? RedKey;
    public SceneObject? BlueKey;
    public SceneObject? OrangeKey;
    public SceneObject? YellowKey;

    public SceneObject? GreenDoor1;
    public SceneObject? GreenDoor2;
    public SceneObject? GreenDoor3;
    public SceneObject? RedDoor1;
    public SceneObject? RedDoor2;
    public SceneObject? RedDoor3;
    public SceneObject? RedDoor4;
    public SceneObject? BlueDoor1;
    public SceneObject? BlueDoor2;
    public SceneObject? BlueDoor3;
    public SceneObject? OrangeDoor1;
    public SceneObject? OrangeDoor2;
    public SceneObject? OrangeDoor3;
    public SceneObject? YellowDoor1;
    public SceneObject? YellowDoor2;

    public Template? GreenKey_Template;
    public Template? RedKey_Template;
    public Template? BlueKey_Template;
    public Template? OrangeKey_Template;
    public Template? YellowKey_Template;

    public SceneObject? Wrench;
    public Template? Wrench_Template;
    public SceneObject? FireExtinguisher;
    public Template? FireExtinguisher_Template;
    public SceneObject? Fire_Up;
    public SceneObject? Fire_Gate;
    public SceneObject? Gasoline;
    public Template? Gasoline_Template;

    /// <summary>The tank (it has an animation controller).</summary>
    public SceneObject? Tank;
    public SceneObject? Tank_Gasoline_Collider;

    /// <summary>The wall that moves for the tank (it has an animation controller).</summary>
    public SceneObject? Tank_Wall;
    public SceneObject? Tank_Wall_Invisible;
    public SceneObject? TankMissile;
    public Template? TankMissile_Template;
    public SceneObject? Door1;
    public SceneObject? Door2;
    public SceneObject? BluekeyCard;
    public Template? BluekeyCard_Template;
    public SceneObject? BlueBoardScreen;
    public SceneObject? BlueBoard_Bubble;
    public SceneObject? BlueBoard;

    /// <summary>Screen material of the used key-card board.</summary>
    public Material? BlackScreenMat;

    protected override void Start()
    {
        LoadKitchenBoardScreen();
        LoadEscapeBoardScreen();
        LoadTank();
        LoadBlueKeyCard_Board();
        LoadFire_Up();
        LoadFire_Gate();
        LoadLocks();
        LoadDoors();
        PositionKeys();
        PositionWrench();
        PositionFireExtinguisher();
        PositionGasoline();
        PositionTankMissile();
        PositionBlueKeyCard();
    }

    private bool Marked(string key) => Prefs.IsMarked(key);

    private void LoadKitchenBoardScreen()
    {
        if (!Marked(PrefKeys.KitchenScreenBoardRepaired)) return;
        KitchenBoard?.SetActive(false);
        SetScreen(KitchenBoardScreen, BoardGreenMat);
        KitchenBoardBubble?.SetActive(false);
        KitchenLasers?.SetActive(false);
    }

    private void LoadEscapeBoardScreen()
    {
        if (!Marked(PrefKeys.EscapeScreenBoardRepaired)) return;
        EscapeBoard?.SetActive(false);
        SetScreen(EscapeBoardScreen, BoardGreenMat);
        EscapeBoardBubble?.SetActive(false);
    }

    /// <summary>The tank replays its move, or its shot (which reaches the end pose on its own).</summary>
    private void LoadTank()
    {
        var moved = Marked(PrefKeys.TankDidMove);
        var shot = Marked(PrefKeys.TankShooted);
        if (moved && !shot)
        {
            Trigger(Tank, "kavel");
            Trigger(Tank_Wall, "go");
            Tank_Gasoline_Collider?.SetActive(false);
            Tank_Wall_Invisible?.SetActive(false);
        }
        else if (shot)
        {
            Trigger(Tank_Wall, "go");
            Tank_Gasoline_Collider?.SetActive(false);
            Tank_Wall_Invisible?.SetActive(false);
            Door1?.SetActive(false);
            Door2?.SetActive(false);
            Trigger(Tank, "shoot");
        }
    }

    private void LoadBlueKeyCard_Board()
    {
        if (!Marked(PrefKeys.OpenedBlueKeyCardDoor)) return;
        SetScreen(BlueBoardScreen, BlackScreenMat);
        BlueBoard_Bubble?.SetActive(false);
        InventoryManager.LiftBarrier(BlueBoard);
    }

    private void LoadFire_Up()
    {
        if (Marked(PrefKeys.TuredOffFireUp)) Fire_Up?.SetActive(false);
    }

    private void LoadFire_Gate()
    {
        if (Marked(PrefKeys.TuredOffFireGate)) Fire_Gate?.SetActive(false);
    }

    /// <summary>Opened padlocks fall again and their key is gone.</summary>
    private void LoadLocks()
    {
        LoadLock(PrefKeys.OpenedGreenLock, GreenKey, GreenLock1, GreenLock2);
        LoadLock(PrefKeys.OpenedRedLock, RedKey, RedLock1, RedLock2, RedLock3);
        LoadLock(PrefKeys.OpenedBlueLock, BlueKey, BlueLock1, BlueLock2, BlueLock3);
        LoadLock(PrefKeys.OpenedOrangeLock, OrangeKey, OrangeLock1, OrangeLock2);
    }

    private void LoadLock(string marker, SceneObject? key, params ReadOnlySpan<SceneObject?> padlocks)
    {
        if (!Marked(marker)) return;
        foreach (var padlock in padlocks) Lock.Drop(padlock?.GetComponent<Rigidbody>());
        key?.SetActive(false);
    }

    /// <summary>Opened doors are gone; each door's flag follows its marker.</summary>
    private void LoadDoors()
    {
        RunFlags.green_door_opened = LoadDoor(PrefKeys.OpenedGreenDoor, GreenDoor1, GreenDoor2, GreenDoor3);
        RunFlags.red_door_opened = LoadDoor(PrefKeys.OpenedRedDoor, RedDoor1, RedDoor2, RedDoor3, RedDoor4);
        RunFlags.blue_door_opened = LoadDoor(PrefKeys.OpenedBlueDoor, BlueDoor1, BlueDoor2, BlueDoor3);
        RunFlags.orange_door_opened = LoadDoor(PrefKeys.OpenedOrangeDoor, OrangeDoor1, OrangeDoor2, OrangeDoor3);
        RunFlags.yellow_door_opened = LoadDoor(PrefKeys.OpenedYellowDoor, YellowDoor1, YellowDoor2);
        if (RunFlags.yellow_door_opened) YellowKey?.SetActive(false);
    }

    private bool LoadDoor(string marker, params ReadOnlySpan<SceneObject?> parts)
    {
        if (!Marked(marker)) return false;
        foreach (var part in parts) part?.SetActive(false);
        return true;
    }

    /// <summary>Keys lie where they were last dropped, unless they have been used up.</summary>
    private void PositionKeys()
    {
        PositionGreenKey();
        PositionRedKey();
        PositionBlueKey();
        PositionOrangeKey();
        PositionYellowKey();
    }

    private void PositionGreenKey() => PositionUnlessUsed(PrefKeys.OpenedGreenLock, GreenKey, GreenKey_Template, PrefKeys.GreenKeyPosition);
    private void PositionRedKey() => PositionUnlessUsed(PrefKeys.OpenedRedLock, RedKey, RedKey_Template, PrefKeys.RedKeyPosition);
    private void PositionBlueKey() => PositionUnlessUsed(PrefKeys.OpenedBlueLock, BlueKey, BlueKey_Template, PrefKeys.BlueKeyPosition);
    private void PositionOrangeKey() => PositionUnlessUsed(PrefKeys.OpenedOrangeLock, OrangeKey, OrangeKey_Template, PrefKeys.OrangeKeyPosition);
    private void PositionYellowKey() => PositionUnlessUsed(PrefKeys.OpenedYellowDoor, YellowKey, YellowKey_Template, PrefKeys.YellowKeyPosition);

    private void PositionUnlessUsed(string usedUp, SceneObject? item, Template? template, PrefKeys.Triple keys)
    {
        if (Prefs.HasKey(keys.X) && !Marked(usedUp)) PlaceCopy(item, template, keys);
    }

    /// <summary>The wrench is a tool that is never used up.</summary>
    private void PositionWrench()
    {
        if (Prefs.HasKey(PrefKeys.WrenchPosition.X)) PlaceCopy(Wrench, Wrench_Template, PrefKeys.WrenchPosition);
    }

    /// <summary>The extinguisher is a tool that is never used up.</summary>
    private void PositionFireExtinguisher()
    {
        if (Prefs.HasKey(PrefKeys.FireExtinguisherPosition.X))
            PlaceCopy(FireExtinguisher, FireExtinguisher_Template, PrefKeys.FireExtinguisherPosition);
    }

    private void PositionGasoline() => PositionOrHide(PrefKeys.TankDidMove, Gasoline, Gasoline_Template, PrefKeys.GasolinePosition);

    private void PositionTankMissile() => PositionOrHide(PrefKeys.TankShooted, TankMissile, TankMissile_Template, PrefKeys.TankMissilePosition);

    private void PositionBlueKeyCard() => PositionOrHide(PrefKeys.OpenedBlueKeyCardDoor, BluekeyCard, BluekeyCard_Template, PrefKeys.BlueKeyCardPosition);

    /// <summary>An item that is used up is hidden; otherwise it lies at its saved drop position, if any.</summary>
    private void PositionOrHide(string usedUp, SceneObject? item, Template? template, PrefKeys.Triple keys)
    {
        if (Marked(usedUp))
        {
            item?.SetActive(false);
            return;
        }
        if (Prefs.HasKey(keys.X)) PlaceCopy(item, template, keys);
    }

    /// <summary>Hides the item's own object and puts a copy of its template at the saved position.</summary>
    private void PlaceCopy(SceneObject? item, Template? template, PrefKeys.Triple keys)
    {
        var position = new Vector3(Prefs.GetFloat(keys.X), Prefs.GetFloat(keys.Y), Prefs.GetFloat(keys.Z));
        item?.SetActive(false);
        if (template is not null) Instantiate(template, position, Quaternion.Identity);
    }

    private static void Trigger(SceneObject? target, string trigger) => target?.GetComponent<Animator>()?.SetTrigger(trigger);

    private static void SetScreen(SceneObject? screen, Material? material)
    {
        if (screen?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material = material;
    }
}
