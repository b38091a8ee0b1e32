using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Game.Puzzle;

/// <summary>
/// A small stand-in level for the puzzle: one box per object the puzzle acts on, named and tagged
/// as in the compound, in a row along x at z = 5, with the level's interface, managers and the
/// puzzle wired in by <see cref="PuzzleWiring"/>. It replaces the first-person level scene.
/// </summary>
public sealed class PuzzleLevel : ISceneBuilder
{
    /// <summary>Spacing of the row; the probe's reach is shorter, so only the faced box is in range.</summary>
    public const float Spacing = 6f;
    public const float RowZ = 5f;

    /// <summary>Each probed object's name and tag, in row order.</summary>
    private static readonly (string Name, string Tag)[] Row =
    [
        ("GREEN_DOOR", "Untagged"), ("Green_Lock", "Untagged"), ("Green_Lock", "Untagged"), ("GreenKey", "greenkey"),
        ("RED_DOOR", "Untagged"), ("Red_Lock", "Untagged"), ("Red_Lock", "Untagged"), ("Red_Lock", "Untagged"), ("RedKey", "redkey"),
        ("BLUE_DOOR", "Untagged"), ("Blue_Lock", "Untagged"), ("Blue_Lock", "Untagged"), ("Blue_Lock", "Untagged"), ("BlueKey", "bluekey"),
        ("ORANGE_DOOR", "Untagged"), ("Orange_Lock", "Untagged"), ("Orange_Lock", "Untagged"), ("OrangeKey", "orangekey"),
        ("YELLOW_DOOR", "Untagged"), ("YellowKey", "yellowkey"),
        ("Wrench", "Wrench"), ("Kitchen_Board", "Untagged"), ("Escape_Board", "Untagged"),
        ("FireExtinguisher", "FireExtinguisher"), ("Up_Fire", "Untagged"), ("Gate_Fire", "Untagged"),
        ("Gasoline", "Gasoline"), ("Tank_Gasoline_Collider", "Untagged"), ("TankMissile", "TankMissile"), ("Tank_Missile_Collider", "Untagged"),
        ("BlueKeyCard_Board", "Untagged"), ("BlueKeyCard", "BlueKeyCard"), ("Carrot1", "Carrot"), ("Carrot2", "Carrot2"),
        ("Quenby_AI", "Untagged"), ("Wall", "Untagged"),
    ];

    /// <summary>The items' templates: copies are named and tagged as the level objects.</summary>
    public static readonly IReadOnlyList<Template> Templates =
    [
        Item("GreenKey", "greenkey"), Item("RedKey", "redkey"), Item("BlueKey", "bluekey"), Item("OrangeKey", "orangekey"),
        Item("YellowKey", "yellowkey"), Item("Wrench", "Wrench"), Item("FireExtinguisher", "FireExtinguisher"), Item("Gasoline", "Gasoline"),
        Item("TankMissile", "TankMissile"), Item("BlueKeyCard", "BlueKeyCard"), Item("Carrot1", "Carrot"), Item("Carrot2", "Carrot2"),
    ];

    private static readonly Material Plain = new("Plain", new Vector3(0.5f));

    private static Template Item(string name, string tag) =>
        new(name, tag, root => root.AddComponent(new BoxCollider { Size = new Vector3(0.4f) }));

    public void Build(Engine engine)
    {
        for (var i = 0; i < Row.Length; i++)
        {
            var (name, tag) = Row[i];
            var box = Box(engine, name, new Vector3(i * Spacing, 1, RowZ), new Vector3(1, 1, 1));
            box.Tag = tag;
        }
        foreach (var padlock in new[] { "Green_Lock", "Red_Lock", "Blue_Lock", "Orange_Lock" })
            foreach (var p in engine.FindAnyNamed(padlock)) p.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });

        // The door parts other than the leaves, and what the puzzle hides or shows off the row.
        foreach (var part in new[] { "GreenDoor2", "GreenDoor3", "RedDoor2", "RedDoor3", "RedDoor4", "BlueDoor2", "BlueDoor3", "OrangeDoor2", "OrangeDoor3" })
            Box(engine, part, new Vector3(0, 1, -20), new Vector3(0.2f, 0.2f, 0.2f));
        var off = new Vector3(0, -10, -30);
        Box(engine, "YellowLock", off, Vector3.One);
        Box(engine, "KitchenBoardScreen", off, Vector3.One);
        Box(engine, "EscapeBoardScreen", off, Vector3.One);
        Box(engine, "BlueBoardScreen", off, Vector3.One);
        Box(engine, "EscapeButton", off, Vector3.One);
        Box(engine, "Kitchen_Lasers", off, Vector3.One);
        foreach (var area in new[] { "Kitchen_Board_Bubble", "Escape_Board_Bubble", "BlueBoard_Bubble" })
        {
            var zone = engine.Create(area);
            zone.Transform.Position = new Vector3(0, 1, -60);
            zone.Layer = Layers.IgnoreRaycast;
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
            zone.AddChild("Bubble", new Vector3(0, 2, 0)).SetActive(false);
        }
        engine.FindAnyNamed("Tank_Missile_Collider").First().SetActive(false);
        var tank = Box(engine, "Tank", new Vector3(-40, 1, 0), new Vector3(3, 2, 5));
        tank.AddChild("Turret", new Vector3(0, 1.2f, 0)).AddChild("Barrel", new Vector3(0, 0, 1.5f));
        Box(engine, "Tank_Wall", new Vector3(-40, 2, 10), new Vector3(10, 4, 0.5f));
        Box(engine, "Tank_Wall_Invisible", new Vector3(-40, 2, 10), new Vector3(10, 4, 0.5f));
        Box(engine, "Door1", new Vector3(-42, 2, 20), new Vector3(4, 4, 0.5f));
        Box(engine, "Door2", new Vector3(-38, 2, 20), new Vector3(4, 4, 0.5f));
        engine.Create("Explosion1").SetActive(false);
        engine.Create("Explosion2").SetActive(false);
        var exit = engine.Create("ExitDoor");
        exit.Transform.Position = new Vector3(-80, 0, 0);
        exit.AddChild("ExitDoorLeft", new Vector3(-4, 0, 0));
        exit.AddChild("ExitDoorRight", new Vector3(4, 0, 0));
        engine.Create("WinCameraPoint").Transform.Position = new Vector3(-80, 2, 1);
        var vorlag = engine.Create("Vorlag");
        vorlag.SetActive(false);

        // The player and the view: the camera stands apart from the body, so the body never meets the ray.
        var player = engine.Create("Player");
        player.Tag = "Player";
        player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 0.8625f, 0) });
        player.Transform.Position = new Vector3(0, 0, -100);
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent(new Camera());
        camera.Transform.Position = new Vector3(0, 50, -100);

        var hud = LevelHud.Build(engine);
        engine.Create(Dunhold.Game.Puzzle.InventoryManager.ObjectName).AddComponent<Dunhold.Game.Puzzle.InventoryManager>();
        var managers = engine.Create("++Game Manager++");
        var timer = hud.Timer.AddComponent<Timer>();
        var manager = managers.AddComponent(new Gmanager
        {
            PausePanel = hud.PausePanel,
            Player = player,
            clic = managers.AddComponent(new AudioSource { IgnorePause = true }),
            _Vorlag = vorlag,
            TimeGameOverPanel = hud.TimeGameOverPanel,
            Lifes_Text = hud.Lifes_Text,
            timer = timer,
        });
        hud.PauseButton.OnClick(manager.PauseGame);
        hud.Resume.OnClick(manager.Resume);

        // The ally is the creatures' to build; this row of boxes stands it in as a plain officer.
        var ally = engine.Find("Quenby_AI")!.AddComponent<SnarrowOfficer>();
        PuzzleWiring.Wire(engine, Templates, hud, manager, player, camera, ally, vorlag);
    }

    private static SceneObject Box(Engine engine, string name, Vector3 position, Vector3 size) =>
        engine.Box(name, position, size, Plain);
}

/// <summary>A game process running <see cref="PuzzleLevel"/>, with ways to look at things.</summary>
public sealed class PuzzleGame
{
    public PuzzleGame(Action<MemoryPreferences>? store = null)
    {
        var prefs = new MemoryPreferences();
        store?.Invoke(prefs);
        Game = new GameHarness(prefs);
        Game.Engine.Scenes.Register(SceneIndex.LevelFirstPerson, new PuzzleLevel());
        Load();
    }

    public GameHarness Game { get; }
    public MemoryPreferences Prefs => Game.Prefs;
    public Engine Engine => Game.Engine;

    /// <summary>Loads (or reloads) the level and runs its first frame.</summary>
    public PuzzleGame Load()
    {
        Game.Load(SceneIndex.LevelFirstPerson);
        return this;
    }

    public Camera Camera => Engine.FindAnyNamed("Main Camera").First().GetComponent<Camera>()!;

    /// <summary>The <paramref name="index"/>-th object of that name, in creation order (active or not).</summary>
    public SceneObject Object(string name, int index = 0) => Engine.FindAnyNamed(name).ElementAt(index);

    public T Component<T>(string name) where T : class => Game.Component<T>(name);

    /// <summary>Stands the view two units in front of the object (on its south side) and looks at it, then runs a frame.</summary>
    public void Face(string name, int index = 0) => Face(Object(name, index));

    public void Face(SceneObject target)
    {
        var at = target.Transform.Position;
        var view = Camera.Transform;
        view.Position = at - new Vector3(0, 0, 2);
        view.LookAt(at);
        Game.Frames(1);
    }

    /// <summary>Looks up at the empty sky, then runs a frame.</summary>
    public void FaceSky()
    {
        var view = Camera.Transform;
        view.Position = new Vector3(0, 50, -100);
        view.LookAt(view.Position + Vector3.UnitY);
        Game.Frames(1);
    }

    /// <summary>Faces the object and presses the named hint control.</summary>
    public void Use(string target, string hint, int index = 0)
    {
        Face(target, index);
        Game.Press(hint);
    }

    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    /// <summary>The one active crosshair look (fails unless exactly one is shown).</summary>
    public string Crosshair => InteractionHud.CrosshairNames.Single(Shown);

    public string Label => Object("name").GetComponent<Dunhold.Platform.UI.UIText>()!.Text;

    /// <summary>The hint controls that are shown.</summary>
    public IEnumerable<string> ShownHints => InteractionHud.HintNames.Where(Shown);

    /// <summary>The drop point's position now.</summary>
    public Vector3 DropPoint => Object("DropHandPos").Transform.Position;
}
