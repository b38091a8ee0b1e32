using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// The interaction probe on the player: every frame a ray from the centre of the view decides
/// which hint control to offer, what the item label says and which crosshair shows.
/// </summary>
/// <remarks>
/// The probe keeps no state beyond what it shows. Each test reaches only its own controls, so a
/// test whose text matches but whose condition fails (an open door, a fallen padlock) leaves the
/// controls, label and crosshair as an earlier frame left them. It does not look at what is carried:
/// the operation behind a control checks that.
/// </remarks>
public sealed class Player : Behaviour
{
    /// <summary>The item label: the name of the item looked at.</summary>
    public UIText? name;

    /// <summary>Reach of the probe from the player's eyes, in scene units.</summary>
    public float interactDistance = 4f;

    /// <summary>
    /// The player's eyes, where the reach counts from when the camera stands apart from them (behind
    /// the shoulder). Unset, the camera is the eyes.
    /// </summary>
    public Transform? Eyes;

    public SceneObject? GreenDoorHand;
    public SceneObject? GreenKeyHand;
    public SceneObject? GreenLockHand;
    public SceneObject? RedDoorHand;
    public SceneObject? RedKeyHand;
    public SceneObject? RedLockHand;
    public SceneObject? BlueDoorHand;
    public SceneObject? BlueKeyHand;
    public SceneObject? BlueLockHand;
    public SceneObject? OrangeDoorHand;
    public SceneObject? OrangeKeyHand;
    public SceneObject? OrangeLockHand;
    public SceneObject? YellowDoorHand;
    public SceneObject? YellowKeyHand;
    public SceneObject? WrenchPickHand;
    public SceneObject? Kitchen_BoardHand;
    public SceneObject? Escape_BoardHand;
    public SceneObject? FireExtinguisherPickHand;
    public SceneObject? UpFire_Hand;
    public SceneObject? GateFire_Hand;
    public SceneObject? GasolinePickHand;
    public SceneObject? GasolinePlace_Hand;
    public SceneObject? TankMissilePickHand;
    public SceneObject? TankMissilePlace_Hand;
    public SceneObject? BlueKeyCardHand;
    public SceneObject? BlueKeyCardLockHand;
    public SceneObject? CarrotPickHand;
    public SceneObject? Carrot2_PickHand;

    /// <summary>The ally officer; it is offered a carrot only while it is not already working.</summary>
    public IAllyOfficer? Quenby;
    public SceneObject? Quenby_InteractionHand;

    /// <summary>The chaser: the ally is offered only once it is about.</summary>
    public SceneObject? Vorlag;

    /// <summary>Physics layers the probe looks through.</summary>
    public int layerMask;

    public SceneObject? Point_Inactive;
    public SceneObject? Point_Items;
    public SceneObject? Point_key;
    public SceneObject? Point_Door;
    public SceneObject? Point_wrench;
    public SceneObject? Point_FireExtinguisher;
    public SceneObject? Point_Gasoline;
    public SceneObject? Point_TankMissile;

    private Camera? _camera;

    // ---- the tests -----------------------------------------------------------------------

    private enum By
    {
        Name,
        Tag,
    }

    /// <summary>What a test does when its text matches but its condition does not hold.</summary>
    private enum OnRefused
    {
        /// <summary>Doors and padlocks: nothing changes.</summary>
        Keep,

        /// <summary>The ally: its control is hidden.</summary>
        Hide,
    }

    private sealed record Test(
        By By,
        string Text,
        Func<Player, SceneObject?> Show,
        Action<Player> Crosshair,
        Func<Player, SceneObject, bool>? Condition = null,
        Func<Player, SceneObject?>? AlsoHide = null,
        string? Label = null,
        OnRefused Refused = OnRefused.Keep);

    private static bool Closed(bool opened) => !opened;

    /// <summary>A padlock still hangs while its own rigid body is kinematic.</summary>
    private static bool Hanging(SceneObject padlock) => padlock.GetComponent<Rigidbody>() is { IsKinematic: true };

    private static readonly Test[] Tests =
    [
        new(By.Name, "GREEN_DOOR", p => p.GreenDoorHand, p => p.Set_Center_Point_Door(), (_, _) => Closed(RunFlags.green_door_opened), p => p.GreenLockHand),
        new(By.Name, "Green_Lock", p => p.GreenLockHand, p => p.Set_Center_Point_Key(), (_, hit) => Hanging(hit), p => p.GreenDoorHand),
        new(By.Tag, "greenkey", p => p.GreenKeyHand, p => p.Set_Center_Point_Items(), Label: "Green Key"),
        new(By.Name, "RED_DOOR", p => p.RedDoorHand, p => p.Set_Center_Point_Door(), (_, _) => Closed(RunFlags.red_door_opened), p => p.RedLockHand),
        new(By.Name, "Red_Lock", p => p.RedLockHand, p => p.Set_Center_Point_Key(), (_, hit) => Hanging(hit), p => p.RedDoorHand),
        new(By.Tag, "redkey", p => p.RedKeyHand, p => p.Set_Center_Point_Items(), Label: "Red Key"),
        new(By.Name, "BLUE_DOOR", p => p.BlueDoorHand, p => p.Set_Center_Point_Door(), (_, _) => Closed(RunFlags.blue_door_opened), p => p.BlueLockHand),
        new(By.Name, "Blue_Lock", p => p.BlueLockHand, p => p.Set_Center_Point_Key(), (_, hit) => Hanging(hit), p => p.BlueDoorHand),
        new(By.Tag, "bluekey", p => p.BlueKeyHand, p => p.Set_Center_Point_Items(), Label: "Blue Key"),
        new(By.Name, "ORANGE_DOOR", p => p.OrangeDoorHand, p => p.Set_Center_Point_Door(), (_, _) => Closed(RunFlags.orange_door_opened), p => p.OrangeLockHand),
        new(By.Name, "Orange_Lock", p => p.OrangeLockHand, p => p.Set_Center_Point_Key(), (_, hit) => Hanging(hit), p => p.OrangeDoorHand),
        new(By.Tag, "orangekey", p => p.OrangeKeyHand, p => p.Set_Center_Point_Items(), Label: "Orange Key"),
        new(By.Name, "YELLOW_DOOR", p => p.YellowDoorHand, p => p.Set_Center_Point_Door(), (_, _) => Closed(RunFlags.yellow_door_opened)),
        new(By.Tag, "yellowkey", p => p.YellowKeyHand, p => p.Set_Center_Point_Items(), Label: "Yellow Key"),
        new(By.Tag, "Wrench", p => p.WrenchPickHand, p => p.Set_Center_Point_Items(), Label: "Wrench"),
        new(By.Name, "Kitchen_Board", p => p.Kitchen_BoardHand, p => p.Set_Center_Point_Wrench()),
        new(By.Name, "Escape_Board", p => p.Escape_BoardHand, p => p.Set_Center_Point_Wrench()),
        new(By.Tag, "FireExtinguisher", p => p.FireExtinguisherPickHand, p => p.Set_Center_Point_Items(), Label: "Fire Extinguisher"),
        new(By.Name, "Up_Fire", p => p.UpFire_Hand, p => p.Set_Center_Point_FireExtinguisher()),
        new(By.Name, "Gate_Fire", p => p.GateFire_Hand, p => p.Set_Center_Point_FireExtinguisher()),
        new(By.Tag, "Gasoline", p => p.GasolinePickHand, p => p.Set_Center_Point_Items(), Label: "Gasoline"),
        new(By.Name, "Tank_Gasoline_Collider", p => p.GasolinePlace_Hand, p => p.Set_Center_Point_Gasoline()),
        new(By.Tag, "TankMissile", p => p.TankMissilePickHand, p => p.Set_Center_Point_Items(), Label: "Tank Missile"),
        new(By.Name, "Tank_Missile_Collider", p => p.TankMissilePlace_Hand, p => p.Set_Center_Point_TankMissile()),
        new(By.Name, "BlueKeyCard_Board", p => p.BlueKeyCardLockHand, p => p.Set_Center_Point_Door()),
        new(By.Tag, "BlueKeyCard", p => p.BlueKeyCardHand, p => p.Set_Center_Point_Items(), Label: "Blue Key Card"),
        new(By.Tag, "Carrot", p => p.CarrotPickHand, p => p.Set_Center_Point_Items(), Label: "Carrot"),
        new(By.Tag, "Carrot2", p => p.Carrot2_PickHand, p => p.Set_Center_Point_Items(), Label: "Carrot"),
        new(By.Name, "Quenby_AI", p => p.Quenby_InteractionHand, p => p.Set_Center_Point_Items(),
            (p, _) => p.Quenby is { Snarrow_Working: false } && p.Vorlag is { ActiveInHierarchy: true }, Refused: OnRefused.Hide),
    ];

    // ---- the frame -----------------------------------------------------------------------

    protected override void Start()
    {
        foreach (var test in Tests) test.Show(this)?.SetActive(false);
    }

    protected override void Update() => Probe(LookedAt());

    /// <summary>The object whose collider the ray through the centre of the view hits first within reach, or null.</summary>
    public SceneObject? LookedAt()
    {
        if (_camera is not { IsActiveAndEnabled: true }) _camera = Engine.MainCamera;
        if (_camera is null) return null;
        var (origin, direction) = _camera.ViewportPointToRay(new Vector2(0.5f, 0.5f), 1f);
        return Cast(origin, direction, Eyes?.Position ?? origin, out var hit) ? hit.Object : null;
    }

    /// <summary>
    /// The probe's ray: from <paramref name="origin"/> (the camera) along <paramref name="direction"/>,
    /// through the layers it looks through; what it hits counts only within the reach of
    /// <paramref name="eyes"/>, where the reach counts from (the camera itself in first person, the
    /// rig's pivot behind the shoulder, however close a wall pulls the camera in).
    /// </summary>
    public bool Cast(Vector3 origin, Vector3 direction, Vector3 eyes, out RaycastHit hit)
    {
        var toEyes = MathF.Max(0, Vector3.Dot(eyes - origin, direction));
        return Engine.Physics.Raycast(origin, direction, toEyes + interactDistance, ~layerMask, out hit)
            && Vector3.DistanceSquared(hit.Point, eyes) <= interactDistance * interactDistance;
    }

    /// <summary>One frame of the probe, for the object looked at (null: nothing within reach).</summary>
    internal void Probe(SceneObject? hit)
    {
        if (hit is null)
        {
            SetLabel("");
            Set_Center_Point_Inactive();
            foreach (var test in Tests) test.Show(this)?.SetActive(false);
            return;
        }

        var known = false;
        foreach (var test in Tests)
        {
            var matches = (test.By == By.Name ? hit.Name : hit.Tag) == test.Text;
            var control = test.Show(this);
            if (!matches)
            {
                control?.SetActive(false);
                continue;
            }
            known = true;
            if (test.Condition is not null && !test.Condition(this, hit))
            {
                if (test.Refused == OnRefused.Hide) control?.SetActive(false);
                continue;
            }
            control?.SetActive(true);
            test.AlsoHide?.Invoke(this)?.SetActive(false);
            if (test.Label is not null) SetLabel(test.Label);
            test.Crosshair(this);
        }

        if (!known)
        {
            Set_Center_Point_Inactive();
            SetLabel("");
        }
    }

    private void SetLabel(string text)
    {
        if (name is not null) name.Text = text;
    }

    // ---- the crosshair -------------------------------------------------------------------

    public void Set_Center_Point_Inactive() => ShowPoint(Point_Inactive);
    public void Set_Center_Point_Items() => ShowPoint(Point_Items);
    public void Set_Center_Point_Key() => ShowPoint(Point_key);
    public void Set_Center_Point_Door() => ShowPoint(Point_Door);
    public void Set_Center_Point_Wrench() => ShowPoint(Point_wrench);
    public void Set_Center_Point_FireExtinguisher() => ShowPoint(Point_FireExtinguisher);
    public void Set_Center_Point_Gasoline() => ShowPoint(Point_Gasoline);
    public void Set_Center_Point_TankMissile() => ShowPoint(Point_TankMissile);

    /// <summary>Shows one crosshair look and hides the other seven.</summary>
    private void ShowPoint(SceneObject? shown)
    {
        Point_Inactive?.SetActive(Point_Inactive == shown);
        Point_Items?.SetActive(Point_Items == shown);
        Point_key?.SetActive(Point_key == shown);
        Point_Door?.SetActive(Point_Door == shown);
        Point_wrench?.SetActive(Point_wrench == shown);
        Point_FireExtinguisher?.SetActive(Point_FireExtinguisher == shown);
        Point_Gasoline?.SetActive(Point_Gasoline == shown);
        Point_TankMissile?.SetActive(Point_TankMissile == shown);
    }
}
