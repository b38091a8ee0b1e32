using Dunhold.Game.Common;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The player's one-item inventory, on the level's "++Inventory Manager++" object, together
/// with the flags the rest of the level reads, the placements that change the compound and the
/// exit check that ends the game with a win.
/// </summary>
/// <remarks>
/// Every item has an icon in the inventory slot, a template for dropped copies, a drop control,
/// its object in the level and a copy held in the hand; the second carrot shares the first one's
/// icon and held copy. The fields are set by the scene.
/// </remarks>
public sealed partial class InventoryManager : Behaviour
{
    public const string ObjectName = "++Inventory Manager++";

    /// <summary>The player's object (hidden at the win).</summary>
    public SceneObject? Player;

    /// <summary>Where dropped items are put down (its world position).</summary>
    public Transform? DropHandPos;

    public AudioSource? PickKeys;
    public AudioSource? PickObject;
    public AudioSource? RepairBoard;
    public AudioSource? TurnOffFire;
    public AudioSource? BlueBoardSound;
    public AudioSource? FinalGateOpen;

    /// <summary>The soft click of a locked thing, played when a use lacks its item.</summary>
    public AudioSource? LockedClick;

    /// <summary>The plate that says what a use lacks.</summary>
    public Hud.LackingNotice? Notice;

    public SceneObject? GreenKey_InventoryIcon;
    public Template? GreenKey_Template;
    public SceneObject? GreenKey_DropHand;
    public SceneObject? GreenKey;

    public SceneObject? RedKey_InventoryIcon;
    public Template? RedKey_Template;
    public SceneObject? RedKey_DropHand;
    public SceneObject? RedKey;

    public SceneObject? BlueKey_InventoryIcon;
    public Template? BlueKey_Template;
    public SceneObject? BlueKey_DropHand;
    public SceneObject? BlueKey;

    public SceneObject? OrangeKey_InventoryIcon;
    public Template? OrangeKey_Template;
    public SceneObject? OrangeKey_DropHand;
    public SceneObject? OrangeKey;

    public SceneObject? YellowKey_InventoryIcon;
    public Template? YellowKey_Template;
    public SceneObject? YellowKey_DropHand;
    public SceneObject? YellowKey;

    public SceneObject? Wrench_InventoryIcon;
    public Template? Wrench_Template;
    public SceneObject? Wrench_DropHand;
    public SceneObject? Wrench;

    /// <summary>Screen material of a repaired board (and of the exit's button at the win).</summary>
    public Material? GreenScreenMat;
    public SceneObject? Kitchen_Board_Screen;
    public SceneObject? Kitchen_Board_Bubble;
    public SceneObject? Kitchen_Board;
    public SceneObject? Kitchen_Lasers;

    /// <summary>Played where the lasers stand as they are switched off (beside them, since they go).</summary>
    public AudioSource? LasersOff;

    public SceneObject? Escape_Board_Screen;
    public SceneObject? Escape_Board_Bubble;
    public SceneObject? Escape_Board;

    public SceneObject? FireExtinguisher_InventoryIcon;
    public Template? FireExtinguisher_Template;
    public SceneObject? FireExtinguisher_DropHand;
    public SceneObject? FireExtinguisher;
    public SceneObject? Fire_Up;
    public SceneObject? Fire_Gate;

    public SceneObject? Gasoline_InventoryIcon;
    public Template? Gasoline_Template;
    public SceneObject? Gasoline_DropHand;
    public SceneObject? Gasoline;

    /// <summary>The tank's animation controller; the tank's object also has the engine's audio source.</summary>
    public Animator? Tank;

    /// <summary>The animation controller of the wall that slides away for the tank.</summary>
    public Animator? Tank_Wall;
    public SceneObject? Tank_Gasoline_Collider;

    public SceneObject? TankMissile_InventoryIcon;
    public Template? TankMissile_Template;
    public SceneObject? TankMissile_DropHand;
    public SceneObject? TankMissile;
    public SceneObject? Tank_Missile_Collider;

    public SceneObject? BlueKeyCard_InventoryIcon;
    public Template? BlueKeyCard_Template;
    public SceneObject? BlueKeyCard_DropHand;
    public SceneObject? BlueKeyCard;
    public SceneObject? BlueBoardScreen;
    public SceneObject? BlueBoard_Bubble;

    /// <summary>The key-card barrier; its box collider blocks the way until the card is used.</summary>
    public SceneObject? BlueBoard;
    public Material? BlackScreenMat;

    public SceneObject? Carrot_InventoryIcon;
    public Template? Carrot_Template;
    public SceneObject? Carrot_DropHand;
    public SceneObject? Carrot;
    public Template? Carrot2_Template;
    public SceneObject? Carrot2_DropHand;
    public SceneObject? Carrot2;

    /// <summary>The ally officer, sent after the chaser with a carrot.</summary>
    public IAllyOfficer? Quenby;

    /// <summary>The object that carries the level manager.</summary>
    public SceneObject? _Gmanager;

    /// <summary>The exit gate (it has an animation controller).</summary>
    public SceneObject? ExitDoor;
    public SceneObject? WinCamera;
    public SceneObject? WinCanvas;

    /// <summary>The win's line of figures, filled when the exit opens.</summary>
    public Platform.UI.UIText? WinStats;

    /// <summary>The interface shown during play.</summary>
    public SceneObject? _Canvas;
    public SceneObject? _Vorlag;
    public MeshRenderer? EscapeButton;
    public AudioSource? WinMusic;

    public SceneObject? GreenKey_Hand;
    public SceneObject? RedKey_Hand;
    public SceneObject? BlueKey_Hand;
    public SceneObject? OrangeKey_Hand;
    public SceneObject? YellowKey_Hand;
    public SceneObject? Wrench_Hand;
    public SceneObject? FireExtinguisher_Hand;
    public SceneObject? Gasoline_Hand;
    public SceneObject? TankMissile_Hand;
    public SceneObject? BlueKeyCard_Hand;
    public SceneObject? Carrot_Hand;

    /// <summary>
    /// Nothing is carried when a level starts. The icons, drop controls and held copies come back
    /// hidden with the scene, so the carried flags are cleared with them: an item left in the hand
    /// when the level was left lies at its start or its last drop position, and can neither be used
    /// unseen nor be dropped a second time by the next pick.
    /// </summary>
    protected override void Start() => ClearCarriedFlags();

    /// <summary>
    /// A use without the item it needs: the locked click plays and the notice says which item
    /// (<paramref name="prefix"/>) it needs. Nothing else changes, whatever is carried.
    /// </summary>
    internal void Lacking(string prefix)
    {
        LockedClick?.Play();
        Notice?.ShowNeeds(prefix);
    }

    /// <summary>Clears the twelve carried flags.</summary>
    internal static void ClearCarriedFlags()
    {
        RunFlags.has_green_key = RunFlags.has_red_key = RunFlags.has_blue_key = RunFlags.has_orange_key = RunFlags.has_yellow_key = false;
        RunFlags.has_wrench = RunFlags.has_FireExtinguisher = RunFlags.has_Gasoline = RunFlags.has_TankMissile = RunFlags.has_BlueKeyCard = false;
        RunFlags.has_Carrot = RunFlags.has_Carrot2 = false;
    }
}
