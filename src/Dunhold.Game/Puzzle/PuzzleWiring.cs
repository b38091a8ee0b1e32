/*
 * Turns a built level into a playable puzzle by handing references between the scene's objects,
 * the interaction interface and the components that run the puzzle. Wire looks the level's objects
 * up once into a PuzzleObjects, builds the interface, and passes both through the private steps,
 * so the inventory, the probe, the doors, the tank and the restore share the same objects. Most
 * steps reuse a component the level already carries and add one only where none is found. Sound,
 * however, adds a fresh child on each call, which is one reason to wire a level once. Animations
 * are keyed from the poses found at that moment, so the wiring has to run before anything moves.
 */
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Controls;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// Puts the puzzle into a built level, as a scene file would: the inventory's references, the
/// probe on the player, the padlocks, doors, tank, hint bubbles and the restore, each on the
/// level object of its name, and every hint and drop control bound to its operation.
/// </summary>
/// <remarks>
/// The level's objects are found by name, active or not (see <see cref="Names"/>). What the level
/// lacks is added here: audio sources with the game's clips, kinematic rigid bodies on padlocks, the
/// animations of the tank, the garage wall, the exit gate and the locked doors, the drop point and
/// the win camera. A missing object leaves its reference empty, and the operations that need it skip it.
/// </remarks>
public static class PuzzleWiring
{
    /// <summary>Names of the level objects the wiring looks for.</summary>
    public static class Names
    {
        /// <summary>
        /// PuzzleObjects.PartsOf derives the names of a door's further parts from the text before
        /// the underscore: "RED_DOOR" gives "RED", then "Red", then "RedDoor2", "RedDoor3" and so
        /// on. A coloured leaf's name therefore needs its underscore, since without one the slice
        /// gets a negative length and throws.
        /// </summary>
        public const string GreenDoor = "GREEN_DOOR", RedDoor = "RED_DOOR", BlueDoor = "BLUE_DOOR", OrangeDoor = "ORANGE_DOOR";
        public const string YellowDoor = "YELLOW_DOOR", YellowLock = "YellowLock";
        /// <summary>
        /// Several objects may carry one padlock name. PuzzleObjects collects them in the order the
        /// engine finds them, and that order decides which is first, second and third in the wiring
        /// below.
        /// </summary>
        public const string GreenLock = "Green_Lock", RedLock = "Red_Lock", BlueLock = "Blue_Lock", OrangeLock = "Orange_Lock";
        public const string KitchenBoard = "Kitchen_Board", KitchenBoardScreen = "KitchenBoardScreen";
        public const string KitchenBoardBubble = "Kitchen_Board_Bubble", KitchenLasers = "Kitchen_Lasers";
        public const string EscapeBoard = "Escape_Board", EscapeBoardScreen = "EscapeBoardScreen", EscapeBoardBubble = "Escape_Board_Bubble";
        public const string EscapeButton = "EscapeButton";
        public const string BlueBoard = "BlueKeyCard_Board", BlueBoardScreen = "BlueBoardScreen", BlueBoardBubble = "BlueBoard_Bubble";
        public const string UpFire = "Up_Fire", GateFire = "Gate_Fire";
        public const string Tank = "Tank", TankGasolineCollider = "Tank_Gasoline_Collider", TankMissileCollider = "Tank_Missile_Collider";
        public const string TankWall = "Tank_Wall", TankWallInvisible = "Tank_Wall_Invisible";
        public const string Explosion1 = "Explosion1", Explosion2 = "Explosion2", Door1 = "Door1", Door2 = "Door2";
        /// <summary>
        /// ExitDoorLeft and ExitDoorRight are not looked up across the level. PuzzleAnimations.Gate
        /// searches for them from the ExitDoor object as the hinges to swing, and a hinge it does
        /// not find gets no motion.
        /// </summary>
        public const string ExitDoor = "ExitDoor", ExitDoorLeft = "ExitDoorLeft", ExitDoorRight = "ExitDoorRight";
        public const string WinNightLamp = "WinNightLamp";
        public const string WinCameraPoint = "WinCameraPoint";

        /// <summary>The shown part of a bubble area.</summary>
        public const string Bubble = "Bubble";

        /// <summary>
        /// The items' level objects by inventory prefix; their templates carry the same names. Held
        /// copies are named prefix + "_Hand" ("GreenKey_Hand", …, one "Carrot_Hand" for both carrots).
        /// </summary>
        public static readonly IReadOnlyDictionary<string, string> Items = new Dictionary<string, string>
        {
            ["GreenKey"] = "GreenKey", ["RedKey"] = "RedKey", ["BlueKey"] = "BlueKey", ["OrangeKey"] = "OrangeKey",
            ["YellowKey"] = "YellowKey", ["Wrench"] = "Wrench", ["FireExtinguisher"] = "FireExtinguisher",
            ["Gasoline"] = "Gasoline", ["TankMissile"] = "TankMissile", ["BlueKeyCard"] = "BlueKeyCard",
            ["Carrot"] = "Carrot1", ["Carrot2"] = "Carrot2",
        };
    }

    /// <summary>How far the probe reaches from the camera.</summary>
    public const float InteractDistance = 3.5f;

    /// <summary>
    /// Wires the puzzle into the level built in <paramref name="engine"/>. Call once, after the
    /// compound, the player, the level interface and the level manager exist.
    /// </summary>
    /// <param name="templates">The items' templates (named as the items' level objects).</param>
    /// <param name="hud">The level interface; the interaction's controls are added to its canvas.</param>
    /// <param name="manager">The level manager.</param>
    /// <param name="player">The player's object (tagged "Player").</param>
    /// <param name="camera">The object of the play camera, which the probe and the drop point follow.</param>
    /// <param name="ally">The ally officer that a carrot sends after the chaser, when the level has one.</param>
    /// <param name="chaser">The chaser's object, when the level has one: the ally is offered only while it is about.</param>
    /// <returns>The interaction's controls.</returns>
    public static InteractionHud Wire(Engine engine, IEnumerable<Template> templates, LevelHud hud, Gmanager manager,
        SceneObject player, SceneObject camera, IAllyOfficer? ally, SceneObject? chaser)
    {
        // The lookup is a snapshot: an object created or renamed after this line is not in it.
        // That is why the level has to be built before Wire is called.
        var level = new PuzzleObjects(engine, templates);
        var ui = InteractionHud.Build(engine, hud.Canvas);

        // An inventory object the level already has is used as it is, along with its component.
        // Otherwise both are made here, so the steps below can rely on a non-null inventory.
        var inventoryObject = engine.FindAnyNamed(InventoryManager.ObjectName).FirstOrDefault() ?? engine.Create(InventoryManager.ObjectName);
        var inventory = inventoryObject.GetComponent<InventoryManager>() ?? inventoryObject.AddComponent<InventoryManager>();

        WireInventory(engine, level, ui, inventory, hud, manager, player, camera, ally, chaser);
        WireProbe(ui, player, ally, chaser);
        // Hints for doors and padlocks get their click operations in this step, because they need
        // the Door and Lock components it creates. The remaining hints are bound in BindControls.
        WireLocksAndDoors(level, ui, manager);
        WireTank(level, inventory);
        WireBubbles(level, player);
        WireRestore(engine, level);
        BindControls(ui, inventory);
        // The guide is given a function rather than a step, so the preferences are read when the
        // guide asks and not while the level is being wired.
        hud.Guide.NextStep = () => NextStep.For(engine.Services.Preferences);
        OfferToDesktopControls(engine, ui);
        return ui;
    }

    // ---- the inventory -------------------------------------------------------------------------

    private static void WireInventory(Engine engine, PuzzleObjects level, InteractionHud ui, InventoryManager m, LevelHud hud, Gmanager manager,
        SceneObject player, SceneObject camera, IAllyOfficer? ally, SceneObject? chaser)
    {
        // The inventory's sounds become children of its own object, each with a separate source,
        // so that starting one need not replace the clip of another.
        var sounds = m.Object;
        m.Player = player;
        var drop = engine.FindAnyNamed("DropHandPos").FirstOrDefault() ?? player.AddChild("DropHandPos");
        // A DropPoint is added only to an object directly under the player that has none yet. The
        // child just created passes this test, while a "DropHandPos" the level keeps elsewhere
        // stays without one and is used where it stands.
        if (drop.GetComponent<DropPoint>() is null && drop.Transform.Parent == player.Transform)
            drop.AddComponent(new DropPoint { Body = player.Transform, View = camera.Transform });
        m.DropHandPos = drop.Transform;

        m.PickKeys = Sound(sounds, "PickKeys", Sounds.PickKeys);
        m.PickObject = Sound(sounds, "PickObject", Sounds.PickObject);
        m.RepairBoard = Sound(sounds, "RepairBoard", Sounds.Repair);
        m.TurnOffFire = Sound(sounds, "TurnOffFire", Sounds.Extinguish);
        m.BlueBoardSound = Sound(sounds, "BlueBoardSound", Sounds.KeyCardAccept);
        m.FinalGateOpen = Sound(sounds, "FinalGateOpen", Sounds.GateOpen);
        m.WinMusic = Sound(sounds, "WinMusic", Sounds.WinSting);
        m.LockedClick = Sound(sounds, "LockedClick", Sounds.LockedClick);
        m.Notice = ui.Notice;

        // Each item's icon, template, drop control, level object and held copy, looked up by its prefix.
        void Refs(string prefix, out SceneObject? icon, out Template? template, out SceneObject? dropHand, out SceneObject? item, out SceneObject? hand) =>
            (icon, template, dropHand, item, hand) = (ui.Icons[prefix], level.Templates[prefix], ui.Drops[prefix].Object, level.Items[prefix], level.Hands[prefix]);

        // One prefix selects five references: "GreenKey" picks its icon, its template, its drop
        // control's object, its level object and the copy named "GreenKey_Hand". PuzzleObjects
        // stores an entry for each prefix in Names.Items even when the level lacks the object, so
        // a missing object comes out as null, while a misspelt prefix throws on the dictionary
        // lookup. The targets must stay fields, because C# does not let a property be passed as
        // out.
        Refs("GreenKey", out m.GreenKey_InventoryIcon, out m.GreenKey_Template, out m.GreenKey_DropHand, out m.GreenKey, out m.GreenKey_Hand);
        Refs("RedKey", out m.RedKey_InventoryIcon, out m.RedKey_Template, out m.RedKey_DropHand, out m.RedKey, out m.RedKey_Hand);
        Refs("BlueKey", out m.BlueKey_InventoryIcon, out m.BlueKey_Template, out m.BlueKey_DropHand, out m.BlueKey, out m.BlueKey_Hand);
        Refs("OrangeKey", out m.OrangeKey_InventoryIcon, out m.OrangeKey_Template, out m.OrangeKey_DropHand, out m.OrangeKey, out m.OrangeKey_Hand);
        Refs("YellowKey", out m.YellowKey_InventoryIcon, out m.YellowKey_Template, out m.YellowKey_DropHand, out m.YellowKey, out m.YellowKey_Hand);
        Refs("Wrench", out m.Wrench_InventoryIcon, out m.Wrench_Template, out m.Wrench_DropHand, out m.Wrench, out m.Wrench_Hand);
        Refs("FireExtinguisher", out m.FireExtinguisher_InventoryIcon, out m.FireExtinguisher_Template, out m.FireExtinguisher_DropHand,
            out m.FireExtinguisher, out m.FireExtinguisher_Hand);
        Refs("Gasoline", out m.Gasoline_InventoryIcon, out m.Gasoline_Template, out m.Gasoline_DropHand, out m.Gasoline, out m.Gasoline_Hand);
        Refs("TankMissile", out m.TankMissile_InventoryIcon, out m.TankMissile_Template, out m.TankMissile_DropHand, out m.TankMissile, out m.TankMissile_Hand);
        Refs("BlueKeyCard", out m.BlueKeyCard_InventoryIcon, out m.BlueKeyCard_Template, out m.BlueKeyCard_DropHand, out m.BlueKeyCard, out m.BlueKeyCard_Hand);
        // Prefix and object name differ here: the prefix "Carrot" stands for the level object
        // "Carrot1", while the held copy is still "Carrot_Hand".
        Refs("Carrot", out m.Carrot_InventoryIcon, out m.Carrot_Template, out m.Carrot_DropHand, out m.Carrot, out m.Carrot_Hand);
        // The second carrot shares the first one's icon and held copy.
        (m.Carrot2_Template, m.Carrot2_DropHand, m.Carrot2) = (level.Templates["Carrot2"], ui.Drops["Carrot2"].Object, level.Items["Carrot2"]);

        // The restore is given these same two material instances, so a screen looks the same
        // whether it was changed in play or by a restore.
        m.GreenScreenMat = PuzzleMaterials.ScreenGreen;
        m.BlackScreenMat = PuzzleMaterials.ScreenBlack;
        m.Kitchen_Board_Screen = level.KitchenBoardScreen;
        m.Kitchen_Board_Bubble = level.KitchenBoardBubble;
        m.Kitchen_Board = level.KitchenBoard;
        m.Kitchen_Lasers = level.KitchenLasers;
        m.Escape_Board_Screen = level.EscapeBoardScreen;
        m.Escape_Board_Bubble = level.EscapeBoardBubble;
        m.Escape_Board = level.EscapeBoard;
        m.Fire_Up = level.UpFire;
        m.Fire_Gate = level.GateFire;
        // FireSound accepts null, so a fire the level lacks is passed over without a check here.
        FireSound(m.Fire_Up);
        FireSound(m.Fire_Gate);
        // Without lasers no hum or switch-off source is made, and LasersOff keeps the value it
        // had.
        if (m.Kitchen_Lasers is { } lasers) m.LasersOff = LaserSounds(engine, lasers);

        if (level.Tank is { } tank)
        {
            var ahead = tank.Transform.Forward;
            var wallAt = level.TankWall?.Transform.Position ?? tank.Transform.Position + ahead * 6;
            // The shot is aimed between the two gate doors, or at the one that exists if the other
            // is missing. Only with neither does the point ahead of the tank count.
            var gateAt = Midpoint(level.Door1, level.Door2) ?? tank.Transform.Position + ahead * 12;
            // The controller is keyed from the tank's present pose and these world points, so
            // moving the tank or the wall afterwards does not change the path. A tank that already
            // has an Animator keeps its own controller.
            m.Tank = Animated(tank, () => PuzzleAnimations.Tank(tank, wallAt, gateAt));
            Voice(tank, Sounds.TankMove);
        }
        var wall = level.TankWall;
        // The inventory gets the wall's Animator, not its object. If the wall has no mesh to
        // measure, SlideAway takes 4 as its height, so it sinks 4.3 units between 0.8 and 3.8
        // seconds after the "go" trigger.
        m.Tank_Wall = wall is null ? null : Animated(wall, () => PuzzleAnimations.SlideAway(wall));
        m.Tank_Gasoline_Collider = level.TankGasolineCollider;
        m.Tank_Missile_Collider = level.TankMissileCollider;
        m.BlueBoardScreen = level.BlueBoardScreen;
        m.BlueBoard_Bubble = level.BlueBoardBubble;
        m.BlueBoard = level.BlueBoard;

        m.Quenby = ally;
        m._Gmanager = manager.Object;
        var exit = level.ExitDoor;
        // The returned Animator is not kept: it stays on the exit door, and the inventory receives
        // the object itself on the next line. The animation has to be put there first only in the
        // sense that both need a door that exists.
        if (exit is not null) Animated(exit, () => PuzzleAnimations.Gate(exit, Names.ExitDoorLeft, Names.ExitDoorRight));
        m.ExitDoor = exit;
        m.WinCamera = WinCamera(engine, level, camera);
        m.WinCanvas = ui.WinCanvas;
        m.WinStats = ui.WinStats;
        m._Canvas = hud.Canvas;
        m._Vorlag = chaser;
        // The renderer is searched for below the button too, so the button's mesh may sit on a
        // child object. The result is null when the level has no button or the button has no
        // renderer.
        m.EscapeButton = level.EscapeButton?.GetComponentInChildren<MeshRenderer>();
    }

    /// <summary>A fire's crackle, looping where it burns; it goes with the fire when it is put out.</summary>
    private static void FireSound(SceneObject? fire) =>
        fire?.AddChild("FireSound", new Vector3(0, 1, 0)).AddComponent(new AudioSource
        {
            Clip = Sounds.FireLoop, Loop = true, PlayOnAwake = true, SpatialBlend = 1, MaxDistance = 16, Volume = 0.8f,
        });

    /// <summary>
    /// The lasers' hum, looping on them while they are on, and the sound of their switching off, on an
    /// object of its own beside them (the lasers' object is hidden as they go off).
    /// </summary>
    private static AudioSource LaserSounds(Engine engine, SceneObject lasers)
    {
        // The same offset serves twice, as the hum's place under the lasers and, through
        // TransformPoint, as a world position for the switch-off sound. Both are therefore heard
        // from one spot.
        var middle = new Vector3(0, 1.5f, 0);
        lasers.AddChild("LaserHum", middle).AddComponent(new AudioSource
        {
            Clip = Sounds.LaserHum, Loop = true, PlayOnAwake = true, SpatialBlend = 1, MaxDistance = 12, Volume = 0.6f,
        });
        // The new object becomes a sibling of the lasers, under their parent if they have one.
        // Making it their child would silence the switch-off sound together with them.
        var off = engine.Create("Kitchen_Lasers_Off", lasers.Transform.Parent?.Object);
        off.Transform.Position = lasers.Transform.TransformPoint(middle);
        return off.AddComponent(new AudioSource { Clip = Sounds.LaserOff, SpatialBlend = 1, MaxDistance = 25 });
    }

    /// <summary>The win camera: inside the exit gate, looking out at the road; it takes over the view when shown.</summary>
    private static SceneObject WinCamera(Engine engine, PuzzleObjects level, SceneObject playCamera)
    {
        var point = level.WinCameraPoint;
        var win = engine.Create("WinCamera", point);
        // With a WinCameraPoint the camera is created under that object and takes its place from
        // it. Without one it is put where the play camera stands at wiring time, and its rotation
        // is left as created.
        if (point is null) win.Transform.Position = playCamera.Transform.Position;
        // This camera carries the main camera's tag, so it must not be active alongside the play
        // camera before the win. It is switched off below, once its components are in place.
        win.Tag = Camera.MainTag;
        win.AddComponent(new Camera { FieldOfView = 60 });
        win.AddComponent(new WinView { PlayCamera = playCamera.GetComponent<Camera>(), NightLamp = level.WinNightLamp });
        win.SetActive(false);
        return win;
    }

    // ---- the probe -----------------------------------------------------------------------------

    private static void WireProbe(InteractionHud ui, SceneObject player, IAllyOfficer? ally, SceneObject? chaser)
    {
        // Unlike the padlocks' Lock, an existing Player component has its references set again
        // here, so values it brought from the level are replaced.
        var p = player.GetComponent<Player>() ?? player.AddComponent<Player>();
        // The probe receives the hints' objects, while click operations are bound to the controls
        // of the same names elsewhere. A hint name has to agree in both places, or the hint the
        // probe holds is not the one that acts.
        SceneObject Hint(string name) => ui.Hints[name].Object;
        SceneObject Point(string name) => ui.Crosshairs[name];

        // Although called name, this field takes the interface's label and not a text.
        p.name = ui.Label;
        p.interactDistance = InteractDistance;
        p.GreenDoorHand = Hint("GreenDoorHand");
        p.GreenKeyHand = Hint("GreenKeyHand");
        p.GreenLockHand = Hint("GreenLockHand");
        p.RedDoorHand = Hint("RedDoorHand");
        p.RedKeyHand = Hint("RedKeyHand");
        p.RedLockHand = Hint("RedLockHand");
        p.BlueDoorHand = Hint("BlueDoorHand");
        p.BlueKeyHand = Hint("BlueKeyHand");
        p.BlueLockHand = Hint("BlueLockHand");
        p.OrangeDoorHand = Hint("OrangeDoorHand");
        p.OrangeKeyHand = Hint("OrangeKeyHand");
        p.OrangeLockHand = Hint("OrangeLockHand");
        p.YellowDoorHand = Hint("YellowDoorHand");
        p.YellowKeyHand = Hint("YellowKeyHand");
        p.WrenchPickHand = Hint("WrenchPickHand");
        p.Kitchen_BoardHand = Hint("Kitchen_BoardHand");
        p.Escape_BoardHand = Hint("Escape_BoardHand");
        p.FireExtinguisherPickHand = Hint("FireExtinguisherPickHand");
        p.UpFire_Hand = Hint("UpFire_Hand");
        p.GateFire_Hand = Hint("GateFire_Hand");
        p.GasolinePickHand = Hint("GasolinePickHand");
        p.GasolinePlace_Hand = Hint("GasolinePlace_Hand");
        p.TankMissilePickHand = Hint("TankMissilePickHand");
        p.TankMissilePlace_Hand = Hint("TankMissilePlace_Hand");
        p.BlueKeyCardHand = Hint("BlueKeyCardHand");
        p.BlueKeyCardLockHand = Hint("BlueKeyCardLockHand");
        p.CarrotPickHand = Hint("CarrotPickHand");
        p.Carrot2_PickHand = Hint("Carrot2_PickHand");
        p.Quenby = ally;
        p.Quenby_InteractionHand = Hint("Quenby_InteractionHand");
        // Both this and the ally may be null, as a level need not have either.
        p.Vorlag = chaser;
        // Trigger areas (the bubbles' zones) sit on the ignore-raycast layer; the probe looks through them.
        p.layerMask = Layers.Mask(Layers.IgnoreRaycast);
        p.Point_Inactive = Point("Point_Inactive");
        p.Point_Items = Point("Point_Items");
        p.Point_key = Point("Point_key");
        p.Point_Door = Point("Point_Door");
        p.Point_wrench = Point("Point_wrench");
        p.Point_FireExtinguisher = Point("Point_FireExtinguisher");
        p.Point_Gasoline = Point("Point_Gasoline");
        p.Point_TankMissile = Point("Point_TankMissile");
    }

    // ---- padlocks and doors --------------------------------------------------------------------

    private sealed record Colour(string Door, string Padlock, Action<Door> OpenOperation, Action<Lock> PadlockOperation, string Word, string Key);

    /// <summary>
    /// For each colour the padlocks are fitted out before the door, because DoorOf reads the
    /// Rigidbody and the Animator from the first padlocks. Reversing the two steps would leave
    /// those door references null on padlocks that did not bring their own.
    /// </summary>
    private static void WireLocksAndDoors(PuzzleObjects level, InteractionHud ui, Gmanager manager)
    {
        // Each row ties a colour's object names to its operations, its wording and its two hints.
        // Green's door operation is plain OpenDoor, with no colour in its name. A further colour
        // also needs its names in the two lists in PuzzleObjects, since the lookups by padlock and
        // by leaf name throw on an unknown key.
        var colours = new (Colour Colour, string DoorHint, string LockHint)[]
        {
            (new(Names.GreenDoor, Names.GreenLock, static d => d.OpenDoor(), static l => l.Click_Green_Lock(), "green", "GreenKey"), "GreenDoorHand", "GreenLockHand"),
            (new(Names.RedDoor, Names.RedLock, static d => d.Open_RED_Door(), static l => l.Click_Red_Lock(), "red", "RedKey"), "RedDoorHand", "RedLockHand"),
            (new(Names.BlueDoor, Names.BlueLock, static d => d.Open_BLUE_Door(), static l => l.Click_Blue_Lock(), "blue", "BlueKey"), "BlueDoorHand", "BlueLockHand"),
            (new(Names.OrangeDoor, Names.OrangeLock, static d => d.Open_ORANGE_Door(), static l => l.Click_Orange_Lock(), "orange", "OrangeKey"), "OrangeDoorHand", "OrangeLockHand"),
        };
        foreach (var (colour, doorHint, lockHint) in colours)
        {
            // The list is empty, not absent, when the level has no padlock of this colour. The
            // loop then does nothing and the door is still wired, with null padlock references.
            var padlocks = level.Padlocks[colour.Padlock];
            var locks = new List<Lock>();
            for (var i = 0; i < padlocks.Count; i++)
            {
                var padlock = padlocks[i];
                // Kinematic and without gravity, the body leaves the padlock hanging where the
                // level put it. The door is later given the first padlock's body, so its state can
                // be changed from there.
                if (padlock.GetComponent<Rigidbody>() is null) padlock.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                Voice(padlock, Sounds.PadlockFall);
                Animated(padlock, () => PuzzleAnimations.Rattle(padlock, shake: true));
                // Each padlock refers to up to two others of its colour, in list order. Of three
                // padlocks A, B and C, B gets A and C; of two, the second reference is null. A
                // Lock the level already carries keeps its own references, because the initializer
                // runs only for a new one.
                var others = padlocks.Where(o => o != padlock).ToList();
                locks.Add(padlock.GetComponent<Lock>() ?? padlock.AddComponent(new Lock
                {
                    RelatedLock = others.ElementAtOrDefault(0),
                    RelatedLock2 = others.ElementAtOrDefault(1),
                }));
            }
            if (locks.Count > 0)
            {
                // One hint serves the whole colour, so its click goes to the first padlock's Lock
                // whichever padlock is looked at. The variable is declared inside the loop, so
                // each handler keeps its own colour's padlock.
                var first = locks[0];
                ui.Hint(lockHint).OnClick(() => colour.PadlockOperation(first));
            }

            var door = DoorOf(level, colour.Door, padlocks, manager);
            // A colour without a door ends here, after its padlock hint has been bound, so its
            // padlocks still respond.
            if (door is null) continue;
            (door.Notice, door.lockedWords, door.lockedKey) = (ui.Notice, $"Held shut by the {colour.Word} padlocks", colour.Key);
            ui.Hint(doorHint).OnClick(() => colour.OpenOperation(door));
        }

        var yellow = level.YellowDoor;
        if (yellow is not null)
        {
            // The yellow door stands outside the table because it has a component of its own and a
            // single named lock instead of a list of padlocks.
            Voice(yellow, Sounds.DoorOpen);
            var yellowDoor = yellow.GetComponent<YellowDoor>() ?? yellow.AddComponent(new YellowDoor { YellowLock = level.YellowLock });
            ui.Hint("YellowDoorHand").OnClick(yellowDoor.Click_Yellow_Door);
        }
    }

    /// <summary>The door component on the door's leaf (the object the probe meets), with its parts in number order.</summary>
    private static Door? DoorOf(PuzzleObjects level, string leafName, IReadOnlyList<SceneObject> padlocks, Gmanager manager)
    {
        // PartsOf puts the named leaf first and the numbered parts after it, so index 0 is the
        // leaf whenever the level has it. An empty list yields null, and the caller then binds no
        // door hint.
        var parts = level.DoorParts[leafName];
        if (parts.Count == 0) return null;
        var leaf = parts[0];
        // The source gets no clip, unlike one added through Voice, because the Door has two sounds
        // to choose from and receives both as fields below.
        if (leaf.GetComponent<AudioSource>() is null) leaf.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = 30 });
        // With shake false the leaf turns about its vertical axis by at most 1.5 degrees to either
        // side and is back at rest after 0.45 seconds. The padlocks instead shift sideways by 0.03
        // units.
        if (leaf.GetComponent<Animator>() is null) Animated(leaf, () => PuzzleAnimations.Rattle(leaf, shake: false));
        // The fields below are set on a Door the level already had as well as on a new one, so the
        // wiring's values win.
        var door = leaf.GetComponent<Door>() ?? leaf.AddComponent(new Door());
        // The first padlock's body was added earlier in the same pass through the loop. With no
        // padlocks the reference is null.
        door.Lock = padlocks.Count > 0 ? padlocks[0].GetComponent<Rigidbody>() : null;
        door.doors = parts;
        door.locked_Sfx = Sounds.DoorLocked;
        door.open_Sfx = Sounds.DoorOpen;
        // These are the Animators of the first and second padlocks in list order, null where there
        // are fewer.
        door.anim2 = padlocks.Count > 0 ? padlocks[0].GetComponent<Animator>() : null;
        door.anim3 = padlocks.Count > 1 ? padlocks[1].GetComponent<Animator>() : null;
        door._Gmanager = manager;
        return door;
    }

    // ---- the tank and the bubbles --------------------------------------------------------------

    private static void WireTank(PuzzleObjects level, InventoryManager inventory)
    {
        // Without a tank nothing of this step applies, so its explosions get no sound either.
        if (level.Tank is not { } tank) return;
        var t = tank.GetComponent<Puzzle.Tank>() ?? tank.AddComponent<Puzzle.Tank>();
        (t.Tank_Missile_Collider, t.Explosion1, t.Explosion2) = (level.TankMissileCollider, level.Explosion1, level.Explosion2);
        (t.Door1, t.Door2) = (level.Door1, level.Door2);
        // These sources are children of the tank, so they travel with it as it rolls, and they are
        // separate from the tank's own source, which WireInventory provides.
        t.HitGate_Sound = Sound(tank, "HitGate_Sound", Sounds.WallSlide, spatial: true);
        t.Tankturn_Sound = Sound(tank, "Tankturn_Sound", Sounds.TankMove, spatial: true);
        t.TankShoot_Sound = Sound(tank, "TankShoot_Sound", Sounds.TankShoot, spatial: true);
        // The engine's clip loops, so it runs until something stops it. The move animation has
        // events for this at 0.05 seconds and, for switching off, at its end after 2 + 4 = 6
        // seconds.
        t.Engine_Sound = Sound(tank, "Engine_Sound", Sounds.EngineLoop, spatial: true);
        (t.Engine_Sound.Loop, t.Engine_Sound.Volume, t.Engine_Sound.MaxDistance) = (true, 0.8f, 40);
        t.InvisibleNavObstacleObject = level.TankWallInvisible;
        t.inventory = inventory;
        // A source the blast already has is left untouched. A new one is set to play on awake, so
        // nothing here has to hand the tank a separate explosion sound. Its blend of 0.6 keeps
        // part of the bang independent of the player's distance.
        if (t.Explosion1 is { } blast && blast.GetComponent<AudioSource>() is null)
            blast.AddComponent(new AudioSource { Clip = Sounds.Explosion, SpatialBlend = 0.6f, MaxDistance = 80, PlayOnAwake = true });
    }

    private static void WireBubbles(PuzzleObjects level, SceneObject player)
    {
        foreach (var area in level.Bubbles)
        {
            // Bubbles lists three areas whether the level has them or not, so the null ones are
            // skipped here.
            if (area is not { } zone) continue;
            var bubble = zone.GetComponent<PlankBubble>() ?? zone.AddComponent<PlankBubble>();
            bubble.morvik = player.Transform;
            // The area itself stays the trigger zone, and only its child named "Bubble" is the
            // part to show. The reference is null if the area has no such child.
            bubble.child = zone.Transform.Find(Names.Bubble)?.Object;
        }
    }

    // ---- the restore ---------------------------------------------------------------------------

    private static void WireRestore(Engine engine, PuzzleObjects level)
    {
        var holder = engine.FindAnyNamed("++Loader Manager++").FirstOrDefault() ?? engine.Create("++Loader Manager++");
        // The restore is given the same objects as the inventory, taken from the one lookup, so
        // what it changes is what the puzzle then works with.
        var r = holder.GetComponent<LoaderManager>() ?? holder.AddComponent<LoaderManager>();
        r.KitchenBoard = level.KitchenBoard;
        r.KitchenBoardScreen = level.KitchenBoardScreen;
        r.KitchenBoardBubble = level.KitchenBoardBubble;
        r.KitchenLasers = level.KitchenLasers;
        r.EscapeBoard = level.EscapeBoard;
        r.EscapeBoardScreen = level.EscapeBoardScreen;
        r.EscapeBoardBubble = level.EscapeBoardBubble;
        r.BoardGreenMat = PuzzleMaterials.ScreenGreen;

        // List order matches WireLocksAndDoors, so number 1 is the padlock whose Lock answers the
        // hint. A number beyond the list becomes null: with two red padlocks, RedLock3 is null.
        var green = level.Padlocks[Names.GreenLock];
        var red = level.Padlocks[Names.RedLock];
        var blue = level.Padlocks[Names.BlueLock];
        var orange = level.Padlocks[Names.OrangeLock];
        (r.GreenLock1, r.GreenLock2) = (green.ElementAtOrDefault(0), green.ElementAtOrDefault(1));
        (r.RedLock1, r.RedLock2, r.RedLock3) = (red.ElementAtOrDefault(0), red.ElementAtOrDefault(1), red.ElementAtOrDefault(2));
        (r.BlueLock1, r.BlueLock2, r.BlueLock3) = (blue.ElementAtOrDefault(0), blue.ElementAtOrDefault(1), blue.ElementAtOrDefault(2));
        (r.OrangeLock1, r.OrangeLock2) = (orange.ElementAtOrDefault(0), orange.ElementAtOrDefault(1));

        (r.GreenKey, r.RedKey, r.BlueKey, r.OrangeKey, r.YellowKey) =
            (level.Items["GreenKey"], level.Items["RedKey"], level.Items["BlueKey"], level.Items["OrangeKey"], level.Items["YellowKey"]);

        // Number 1 is the leaf and the rest follow their own numbers: RedDoor1 is "RED_DOOR" and
        // RedDoor2 is "RedDoor2". PartsOf stops at the first number it cannot find, so a level
        // without "RedDoor3" yields no fourth part even if "RedDoor4" exists. Part names must
        // therefore run without gaps from 2.
        var greenDoor = level.DoorParts[Names.GreenDoor];
        var redDoor = level.DoorParts[Names.RedDoor];
        var blueDoor = level.DoorParts[Names.BlueDoor];
        var orangeDoor = level.DoorParts[Names.OrangeDoor];
        (r.GreenDoor1, r.GreenDoor2, r.GreenDoor3) = (greenDoor.ElementAtOrDefault(0), greenDoor.ElementAtOrDefault(1), greenDoor.ElementAtOrDefault(2));
        (r.RedDoor1, r.RedDoor2, r.RedDoor3, r.RedDoor4) =
            (redDoor.ElementAtOrDefault(0), redDoor.ElementAtOrDefault(1), redDoor.ElementAtOrDefault(2), redDoor.ElementAtOrDefault(3));
        (r.BlueDoor1, r.BlueDoor2, r.BlueDoor3) = (blueDoor.ElementAtOrDefault(0), blueDoor.ElementAtOrDefault(1), blueDoor.ElementAtOrDefault(2));
        (r.OrangeDoor1, r.OrangeDoor2, r.OrangeDoor3) = (orangeDoor.ElementAtOrDefault(0), orangeDoor.ElementAtOrDefault(1), orangeDoor.ElementAtOrDefault(2));
        (r.YellowDoor1, r.YellowDoor2) = (level.YellowDoor, level.YellowLock);

        (r.GreenKey_Template, r.RedKey_Template, r.BlueKey_Template, r.OrangeKey_Template, r.YellowKey_Template) =
            (level.Templates["GreenKey"], level.Templates["RedKey"], level.Templates["BlueKey"], level.Templates["OrangeKey"], level.Templates["YellowKey"]);
        (r.Wrench, r.Wrench_Template) = (level.Items["Wrench"], level.Templates["Wrench"]);
        (r.FireExtinguisher, r.FireExtinguisher_Template) = (level.Items["FireExtinguisher"], level.Templates["FireExtinguisher"]);
        (r.Fire_Up, r.Fire_Gate) = (level.UpFire, level.GateFire);
        (r.Gasoline, r.Gasoline_Template) = (level.Items["Gasoline"], level.Templates["Gasoline"]);
        // The restore takes the tank and its wall as scene objects, whereas the inventory's fields
        // of the same names hold their Animators.
        r.Tank = level.Tank;
        r.Tank_Gasoline_Collider = level.TankGasolineCollider;
        r.Tank_Wall = level.TankWall;
        r.Tank_Wall_Invisible = level.TankWallInvisible;
        (r.TankMissile, r.TankMissile_Template) = (level.Items["TankMissile"], level.Templates["TankMissile"]);
        (r.Door1, r.Door2) = (level.Door1, level.Door2);
        (r.BluekeyCard, r.BluekeyCard_Template) = (level.Items["BlueKeyCard"], level.Templates["BlueKeyCard"]);
        r.BlueBoardScreen = level.BlueBoardScreen;
        r.BlueBoard_Bubble = level.BlueBoardBubble;
        r.BlueBoard = level.BlueBoard;
        r.BlackScreenMat = PuzzleMaterials.ScreenBlack;
    }

    // ---- the controls --------------------------------------------------------------------------

    private static void BindControls(InteractionHud ui, InventoryManager m)
    {
        // Method groups bind the operation to this inventory instance, so the controls keep acting
        // on it for as long as they hold the handler.
        void On(string hint, Action operation) => ui.Hint(hint).OnClick(operation);

        On("GreenKeyHand", m.Greenkey_Pick);
        On("RedKeyHand", m.Redkey_Pick);
        On("BlueKeyHand", m.Bluekey_Pick);
        On("OrangeKeyHand", m.Orangekey_Pick);
        On("YellowKeyHand", m.Yellowkey_Pick);
        On("WrenchPickHand", m.Wrench_Pick);
        On("FireExtinguisherPickHand", m.FireExtinguicher_Pick);
        On("GasolinePickHand", m.Gasoline_Pick);
        On("TankMissilePickHand", m.TankMissile_Pick);
        On("BlueKeyCardHand", m.BlueKeyCard_Pick);
        On("CarrotPickHand", m.Carrot_Pick);
        On("Carrot2_PickHand", m.Carrot2_Pick);
        On("Kitchen_BoardHand", m.Place_Wrench_Kitchen);
        On("Escape_BoardHand", m.Place_Wrench_Escape);
        On("UpFire_Hand", m.Place_FireExtinguicher_Up);
        On("GateFire_Hand", m.Place_FireExtinguicher_Gate);
        On("GasolinePlace_Hand", m.Place_Gasoline);
        On("TankMissilePlace_Hand", m.Place_TankMissile);
        On("BlueKeyCardLockHand", m.Place_BlueKeyCard);
        // The ally has one hint and one operation for both carrots, while picking up and dropping
        // are bound for each carrot separately.
        On("Quenby_InteractionHand", m.Place_Carrots);

        // Drop controls are keyed by inventory prefix, unlike hints, which have names of their
        // own. The second carrot has its own drop control even though it shares the first one's
        // icon and held copy.
        ui.Drops["GreenKey"].OnClick(m.Greenkey_Drop);
        ui.Drops["RedKey"].OnClick(m.Redkey_Drop);
        ui.Drops["BlueKey"].OnClick(m.Bluekey_Drop);
        ui.Drops["OrangeKey"].OnClick(m.Orangekey_Drop);
        ui.Drops["YellowKey"].OnClick(m.Yellowkey_Drop);
        ui.Drops["Wrench"].OnClick(m.Wrench_Drop);
        ui.Drops["FireExtinguisher"].OnClick(m.FireExtinguicher_Drop);
        ui.Drops["Gasoline"].OnClick(m.Gasoline_Drop);
        ui.Drops["TankMissile"].OnClick(m.TankMissile_Drop);
        ui.Drops["BlueKeyCard"].OnClick(m.BlueKeyCard_Drop);
        ui.Drops["Carrot"].OnClick(m.Carrot_Drop);
        ui.Drops["Carrot2"].OnClick(m.Carrot2_Drop);

        ui.WinMainMenu.OnClick(m.WinMainMenu);
    }

    /// <summary>The keyboard's and the pad's "use" and "drop" press the shown hint and drop controls.</summary>
    private static void OfferToDesktopControls(Engine engine, InteractionHud ui)
    {
        // The engine's objects are scanned once, now. A DesktopControls added later would not
        // receive these controls, and with none present the loop changes nothing.
        foreach (var obj in engine.Objects)
        {
            if (obj.GetComponent<DesktopControls>() is not { } desktop) continue;
            // The check keeps a control from being listed twice if it is already there. New ones
            // are appended in the order of HintNames, after those present.
            foreach (var name in InteractionHud.HintNames) if (!desktop.HintControls.Contains(ui.Hints[name])) desktop.HintControls.Add(ui.Hints[name]);
            foreach (var prefix in InteractionHud.ItemPrefixes) if (!desktop.DropControls.Contains(ui.Drops[prefix])) desktop.DropControls.Add(ui.Drops[prefix]);
        }
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static AudioSource Sound(SceneObject owner, string name, AudioClip clip, bool spatial = false)
    {
        // A new child is created on each call without looking for one of the same name, so calling
        // this twice gives two sources.
        var obj = owner.AddChild(name);
        return obj.AddComponent(new AudioSource { Clip = clip, SpatialBlend = spatial ? 1 : 0, MaxDistance = 45 });
    }

    /// <summary>The object's own audio source (added when it has none), playing <paramref name="clip"/> unless it has a clip already.</summary>
    private static void Voice(SceneObject obj, AudioClip clip)
    {
        var source = obj.GetComponent<AudioSource>() ?? obj.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = 45 });
        // Only an empty clip is filled, so a sound chosen in the level stays. The distance and
        // blend above likewise apply only to a source added here.
        source.Clip ??= clip;
    }

    /// <summary>The object's animator, given <paramref name="controller"/> when it has none yet.</summary>
    private static Animator Animated(SceneObject obj, Func<AnimatorController> controller)
    {
        // The controller comes as a function so that it is built only when needed. An Animator
        // already on the object is returned with its own controller, and the animation offered
        // here is then not created.
        if (obj.GetComponent<Animator>() is { } existing) return existing;
        return obj.AddComponent(new Animator { Controller = controller() });
    }

    /// <summary>
    /// With both objects the result is halfway: (0, 0, 10) and (4, 0, 10) give (2, 0, 10). With one
    /// it is that object's own position, and with neither it is null, which lets the caller choose
    /// a fallback.
    /// </summary>
    private static Vector3? Midpoint(SceneObject? a, SceneObject? b) =>
        a is null || b is null ? a?.Transform.Position ?? b?.Transform.Position : (a.Transform.Position + b.Transform.Position) * 0.5f;
}

/// <summary>The screens' materials: a repaired board glows green, a used card reader goes dark.</summary>
public static class PuzzleMaterials
{
    /// <summary>
    /// One instance is shared by the screens that use it, so altering its properties would alter
    /// them together. Readonly fixes the reference, not the material's contents. Only this material
    /// passes a second colour, whose green part, 1.4, goes above 1.
    /// </summary>
    public static readonly Material ScreenGreen = new("ScreenGreen", new Vector3(0.1f, 0.5f, 0.15f), new Vector3(0.25f, 1.4f, 0.35f)) { Grain = 0 };
    public static readonly Material ScreenBlack = new("ScreenBlack", new Vector3(0.02f, 0.02f, 0.025f)) { Grain = 0 };
}
