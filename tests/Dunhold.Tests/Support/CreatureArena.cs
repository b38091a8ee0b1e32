using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures.Models;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Timer = Dunhold.Game.Level.Timer;

namespace Dunhold.Tests.Support;

/// <summary>
/// A small stand-in level for the creatures: a flat floor with a baked navigation grid, the player
/// (standing still unless a test moves it) with its camera rig, the level's interface, inventory,
/// level manager and countdown, the creatures' start points and roads, and everything wired by
/// <see cref="CreatureWiring"/>. It replaces both level scenes, so a reload after a catch builds it anew.
/// </summary>
public sealed class CreatureArena : ISceneBuilder
{
    public const float Half = 40f;

    public bool ThirdPerson { get; init; }
    public Vector3 PlayerAt { get; init; } = Vector3.Zero;
    public Vector3 ChaserAt { get; init; } = new(-20, 0, 0);
    public Vector3 KennelAt { get; init; } = new(-10, 0, 10);
    public Vector3 HunterAt { get; init; } = new(30, 0, 30);
    public Vector3[] Spawns { get; init; } = [new(30, 0, -30), new(-30, 0, -30), new(30, 0, -20)];

    /// <summary>The seven roads' way points; by default a square far from the player for each.</summary>
    public Vector3[][] Roads { get; init; } = Enumerable.Range(0, 7).Select(_ => Square(new Vector3(30, 0, -30), 4)).ToArray();

    /// <summary>Runs after the wiring, on every build (tests tune radii and places here).</summary>
    public Action<Engine, CreatureSet>? Tune { get; init; }

    /// <summary>What the last build made.</summary>
    public CreatureSet Set { get; private set; } = null!;
    public CopModel? Cop { get; private set; }
    public int Builds { get; private set; }

    public static Vector3[] Square(Vector3 center, float half) =>
    [
        center + new Vector3(-half, 0, -half), center + new Vector3(half, 0, -half),
        center + new Vector3(half, 0, half), center + new Vector3(-half, 0, half),
    ];

    /// <summary>A harness whose level scenes are this arena, loaded at the first-person (4) or third-person (3) index.</summary>
    public GameHarness Start(Action<MemoryPreferences>? store = null)
    {
        var prefs = new MemoryPreferences();
        store?.Invoke(prefs);
        var g = new GameHarness(prefs);
        g.Engine.Scenes.Register(SceneIndex.LevelThirdPerson, this);
        g.Engine.Scenes.Register(SceneIndex.LevelFirstPerson, this);
        return g.Load(ThirdPerson ? SceneIndex.LevelThirdPerson : SceneIndex.LevelFirstPerson);
    }

    public void Build(Engine engine)
    {
        Builds++;
        engine.Box("Ground", new Vector3(0, -0.25f, 0), new Vector3(2 * Half, 0.5f, 2 * Half), Materials.Concrete);

        var player = engine.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerAt;
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 1.5065f, 0) });
        player.AddComponent(new GroundMover());
        player.AddComponent(new Walker { movementSpeed = 5, jumpSpeed = 6, FirstPerson = !ThirdPerson });
        Cop = ThirdPerson ? CopModel.Build(player) : null;

        var controls = engine.Create("CameraControls");
        var rig = controls.AddComponent(new CameraRig { Target = player.Transform, HeadHeight = 1.6f });
        var camera = controls.AddChild("Main Camera", ThirdPerson ? new Vector3(0.5f, 0.2f, -3.2f) : Vector3.Zero);
        camera.Tag = Camera.MainTag;
        camera.AddComponent(new Camera());
        if (ThirdPerson) controls.AddComponent(new CameraDistanceRaycaster { CameraTransform = camera.Transform });
        _ = rig;

        var hud = LevelHud.Build(engine);
        var inventory = engine.Create(InventoryManager.ObjectName).AddComponent(new InventoryManager { Player = player });

        var managers = engine.Create("++Game Manager++");
        var timer = hud.Timer.AddComponent(new Timer());
        managers.AddComponent(new Gmanager
        {
            PausePanel = hud.PausePanel,
            Hud = hud.Canvas,
            CameraController = controls,
            Player = player,
            clic = managers.AddComponent(new AudioSource()),
            Vorlag_UI_text = hud.Vorlag_UI_text,
            TimeGameOverPanel = hud.TimeGameOverPanel,
            Lifes_Text = hud.Lifes_Text,
            timer = timer,
        });

        Point(engine, "VorlagStart", ChaserAt, Vector3.UnitX);
        Point(engine, "KennelSpot", KennelAt, Vector3.UnitX);
        Point(engine, "TavriStart", HunterAt, -Vector3.UnitZ);
        for (var i = 0; i < Spawns.Length; i++) Point(engine, "SoldierSpawn" + (i + 1), Spawns[i], Vector3.UnitZ);
        for (var r = 0; r < Roads.Length; r++)
        {
            var road = engine.Create("Road" + (r + 1));
            for (var w = 0; w < Roads[r].Length; w++)
                road.AddChild("WayPoint" + w).Transform.Position = Roads[r][w];
        }

        Set = CreatureWiring.Wire(engine, ThirdPerson, Cop);
        // The level hands the creatures to the puzzle; here the inventory alone stands for it.
        (inventory.Quenby, inventory._Vorlag) = (Set.Officer, Set.Vorlag);
        Tune?.Invoke(engine, Set);
        // Baked once the scene's colliders are awake, before the first frame.
        engine.Create("NavBake").AddComponent(new BakeOnAwake(new NavBakeSettings
        {
            BoundsMin = new Vector3(-Half, -1, -Half),
            BoundsMax = new Vector3(Half, 4, Half),
        }));
    }

    /// <summary>Bakes the navigation grid when it wakes: the last component of the scene, after every collider.</summary>
    private sealed class BakeOnAwake(NavBakeSettings settings) : Component
    {
        protected internal override void Awake() => Engine.Navigation.Bake(settings);
    }

    private static void Point(Engine engine, string name, Vector3 at, Vector3 facing)
    {
        var point = engine.Create(name);
        point.Transform.Position = at;
        point.Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
    }
}
