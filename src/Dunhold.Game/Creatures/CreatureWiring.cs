using System.Globalization;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures.Models;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Creatures;

/// <summary>What <see cref="CreatureWiring.Wire"/> built, for the level scene and for tests.</summary>
public sealed class CreatureSet
{
    public required SceneObject Vorlag { get; init; }
    public required Brumble Chaser { get; init; }
    public required SceneObject Quenby { get; init; }
    public required SnarrowOfficer Officer { get; init; }
    public required SceneObject Tavri { get; init; }
    public required TavriAI Hunter { get; init; }
    public required SoldiersSpawner Spawner { get; init; }
    public required Template SoldierTemplate { get; init; }
    public required SceneObject BloodCanvas { get; init; }
    public required SceneObject GameOverPanel { get; init; }
    public required SceneObject BlackPanel { get; init; }
    public required SceneObject MorvikIsGoUI { get; init; }
}

/// <summary>
/// Puts the creatures into a level scene, as its scene file would: the chaser ("Vorlag"), the ally
/// officer ("Quenby_AI"), the soldier hunter ("Tavri") and the soldiers' spawner, each at its start
/// point with its model, agent, sounds and behaviour; the caught sequence's overlay and panels, the
/// scare sounds and the game-over camera on "CameraControls"; and the references the level manager,
/// the inventory and the interaction probe hold to them.
/// </summary>
/// <remarks>
/// Call it once the compound, the player with its rig, the interface ("Canvas"), the inventory and
/// the level manager are built. Objects are found by name. The creatures' objects are taken over
/// where the scene already has them (left inactive as they are) and made otherwise; a start point
/// the compound lacks leaves the creature where it stands.
/// </remarks>
public static class CreatureWiring
{
    // Scene data of the creatures: agents, radii and sounds.
    public const float ChaserSpeed = 1.8f;
    public const float ChaserStoppingDistance = 1.2f;
    public const float ChaserChaseRadius = 20f;
    public const float SoldierSpeed = 3.4f;
    public const float SoldierStoppingDistance = 1f;
    public const float SoldierChaseRadius = 7f;
    public const float HunterSpeed = 7.5f;
    public const float HunterStoppingDistance = 2.2f;

    /// <summary>The hunter's chase radius in this compound: its start lies far east, the soldiers' roads reach 100 units across.</summary>
    public const float HunterChaseRadius = 120f;
    public const float OfficerSpeed = 6.5f;
    public const float OfficerStoppingDistance = 1.8f;

    /// <summary>How far out of the tunnel the chaser first walks.</summary>
    public const float EntranceWalk = 12f;

    /// <summary>Builds and wires the creatures of the level; <paramref name="cop"/> is the third-person body, whose limbs make the ragdoll.</summary>
    public static CreatureSet Wire(Engine engine, bool thirdPerson, CopModel? cop = null)
    {
        var firstPerson = !thirdPerson;
        var player = engine.FindWithTag("Player");
        var rig = engine.Find("CameraControls");
        var hud = engine.Find("Canvas");
        var inventory = engine.Find(InventoryManager.ObjectName)?.GetComponent<InventoryManager>();
        var manager = FindComponent<Gmanager>(engine);
        var timer = manager?.timer ?? FindComponent<Level.Timer>(engine);
        var playerModel = cop?.Root ?? engine.Find(CopModel.ObjectName);

        var caught = BuildCaughtInterface(engine, manager);
        var soldierScare = engine.Create(SoldierAI.JumpscareName);
        soldierScare.AddComponent(new AudioSource { Clip = Sounds.SoldierScare });
        var chaserScare = engine.Create("jumpscare");
        var chaserScareSound = chaserScare.AddComponent(new AudioSource { Clip = Sounds.Scare });
        var strike = engine.Create(SoldierAI.StrikeSoundName).AddComponent(new AudioSource { Clip = Sounds.CaughtHit });
        var message = BuildHoldMessage(engine, hud);

        var chaser = BuildChaser(engine, out var chaserModel, out var chaserViewpoint);
        var brumble = chaser.AddComponent(new Brumble
        {
            FirstPerson = firstPerson,
            Player = player,
            jumpscare = chaserScareSound,
            StrikeSound = strike,
            MobDistanceRun = ChaserChaseRadius,
            _Canvas = hud,
            _BloodCanvas = caught.Blood,
            CameraController = rig,
            inventory = inventory,
            GameOverPanel = caught.GameOver,
            BlackPanel = caught.Black,
            model = chaserModel.Animator,
            timer = timer,
            PlayerModel = playerModel,
            Head = chaserModel.Head.Transform,
            Entrance = Entrance(engine),
        });

        var heartbeat = engine.Create("Heartbeat");
        var chaserHeartbeat = heartbeat.AddComponent(new ChaserHeartbeat
        {
            Chaser = brumble,
            Player = player?.Transform,
            Sound = heartbeat.AddComponent(new AudioSource { Clip = Sounds.Heartbeat, Loop = true, Volume = ChaserHeartbeat.FaintestVolume }),
        });

        if (rig is not null)
        {
            rig.AddComponent(new LookAtTarget { Morvik = chaserModel.Head.Transform });
            rig.AddComponent(new GameOverTransition
            {
                other_camera = chaserViewpoint,
                child_camera = rig.GetComponentInChildren<Camera>()?.Transform,
                transitionSpeed = 1.8f,
            });
        }
        if (player is not null && cop is not null) AddRagdoll(player, cop);

        var (quenby, officer) = BuildOfficer(engine, chaser, message);
        var (tavri, hunter) = BuildHunter(engine);
        var template = SoldierTemplate(firstPerson);
        var spawner = BuildSpawner(engine, template, caught, timer, hunter);

        var tension = engine.Create("Tension");
        tension.AddComponent(new TensionLayer
        {
            Heartbeat = chaserHeartbeat,
            Soldiers = spawner,
            Sound = tension.AddComponent(new AudioSource { Clip = Sounds.TensionDrone, Loop = true, Group = AudioGroup.Music, Volume = 0.45f }),
        });

        if (manager is not null)
        {
            manager._Vorlag = chaser;
            manager.Quenby = quenby;
            manager.Tavri = tavri;
        }

        return new CreatureSet
        {
            Vorlag = chaser,
            Chaser = brumble,
            Quenby = quenby,
            Officer = officer,
            Tavri = tavri,
            Hunter = hunter,
            Spawner = spawner,
            SoldierTemplate = template,
            BloodCanvas = caught.Blood,
            GameOverPanel = caught.GameOver,
            BlackPanel = caught.Black,
            MorvikIsGoUI = message,
        };
    }

    // ---- the creatures -----------------------------------------------------------------------

    /// <summary>The chaser's object, its model with the torch's fire, its breath and steps, and its agent.</summary>
    private static SceneObject BuildChaser(Engine engine, out ChaserModel model, out Transform viewpoint)
    {
        var chaser = TakeOver(engine, "Vorlag", "VorlagStart", new Vector3(0.7f, 2.3f, 0.7f));
        model = ChaserModel.Build(chaser);
        model.TorchTip.AddComponent(TorchFire());
        model.TorchTip.AddChild("TorchSparks").AddComponent(TorchSparks());
        model.TorchTip.AddComponent(Loop(Sounds.TorchLoop, maxDistance: 14, volume: 0.6f));
        model.Root.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = 28, Volume = 0.9f });
        model.Root.AddComponent(new BrumbleFootSteps { Steps = [Sounds.HeavyStep1, Sounds.HeavyStep2] });

        var breath = chaser.GetComponent<AudioSource>() ?? chaser.AddComponent(new AudioSource());
        breath.Clip = Sounds.ChaserBreath;
        breath.Loop = true;
        breath.PlayOnAwake = true;
        breath.SpatialBlend = 1;
        breath.MaxDistance = 30;

        chaser.AddComponent(new NavAgent
        {
            speed = ChaserSpeed,
            acceleration = 6,
            angularSpeed = 240,
            stoppingDistance = ChaserStoppingDistance,
            radius = 0.45f,
            PlanFirst = true,
        });

        // The caught camera's viewpoint: ahead and to the side of the chaser, looking back at it and its catch.
        viewpoint = Viewpoint(chaser, "VorlagGameOverCamera", new Vector3(2.2f, 2.1f, 4.4f), new Vector3(0, 1.3f, 0.6f));
        return chaser;
    }

    /// <summary>A point the chaser walks to when it appears: out of its tunnel's mouth.</summary>
    private static Transform? Entrance(Engine engine)
    {
        if (Named(engine, "VorlagStart") is not { } start) return null;
        var entrance = engine.Create("VorlagEntrance");
        entrance.Transform.Position = start.Transform.Position + start.Transform.Forward * EntranceWalk;
        return entrance.Transform;
    }

    private static (SceneObject Object, SnarrowOfficer Officer) BuildOfficer(Engine engine, SceneObject chaser, SceneObject message)
    {
        var dog = TakeOver(engine, "Quenby_AI", "KennelSpot", new Vector3(0.5f, 0.8f, 1.1f));
        var model = DogModel.Build(dog);
        FootSteps(model.Root, [Sounds.PawStep], stride: 0.8f, range: 12, volume: 0.5f);
        var bark = Sound(dog, "snarrow_bark", Sounds.DogBark, maxDistance: 45);
        var hold = Sound(dog, "snarrow_jumpscare", Sounds.ChaserGrowl, maxDistance: 60);
        var whine = Sound(dog, "snarrow_whine", Sounds.DogWhine, maxDistance: 40);
        dog.AddComponent(new NavAgent
        {
            speed = OfficerSpeed,
            acceleration = 20,
            angularSpeed = 540,
            stoppingDistance = OfficerStoppingDistance,
            radius = 0.35f,
            PlanFirst = true,
        });
        model.Animator.SetBool(SnarrowOfficer.SitParameter, true);
        var officer = dog.AddComponent(new SnarrowOfficer
        {
            Vorlag = chaser,
            snarrow_bark = bark,
            snarrow_whine = whine,
            snarrow_jumpscare = hold,
            model = model.Animator,
            Morvik_Is_Go_UI = message,
        });
        return (dog, officer);
    }

    private static (SceneObject Object, TavriAI Hunter) BuildHunter(Engine engine)
    {
        var beast = TakeOver(engine, "Tavri", "TavriStart", new Vector3(1.2f, 1.7f, 2.8f));
        var model = BeastModel.Build(beast);
        FootSteps(model.Root, [Sounds.BeastStep], stride: 2.2f, range: 30, volume: 0.9f);
        beast.AddComponent(Loop(Sounds.BeastGrowlLoop, maxDistance: 24, volume: 0.7f));
        var roar = Sound(beast, "tavri_jumpscare", Sounds.BeastRoar, maxDistance: 50);
        beast.AddComponent(new NavAgent
        {
            speed = HunterSpeed,
            acceleration = 16,
            angularSpeed = 400,
            stoppingDistance = HunterStoppingDistance,
            radius = 0.8f,
            PlanFirst = true,
        });
        var hunter = beast.AddComponent(new TavriAI { tavri_jumpscare = roar, model = model.Animator, MobDistanceRun = HunterChaseRadius });
        return (beast, hunter);
    }

    /// <summary>The soldier every spawn copies: uniform, helmet and lamp, radio, boots, agent and behaviour.</summary>
    public static Template SoldierTemplate(bool firstPerson) => new("Soldier", "Untagged", root =>
    {
        var model = SoldierModel.Build(root);
        FootSteps(model.Root, [Sounds.BootStep1, Sounds.BootStep2], stride: 1.4f, range: 18, volume: 0.7f);
        root.AddComponent(Loop(Sounds.RadioStatic, maxDistance: 12, volume: 0.35f));
        root.AddComponent(new NavAgent
        {
            speed = SoldierSpeed,
            acceleration = 10,
            angularSpeed = 360,
            stoppingDistance = SoldierStoppingDistance,
            radius = 0.4f,
        });
        var viewpoint = Viewpoint(root, "MyGameOverCamera", new Vector3(1.8f, 2f, 3.8f), new Vector3(0, 1.1f, 0.8f));
        var notice = root.AddChild("soldier_notice", new Vector3(0, 1.6f, 0))
            .AddComponent(new AudioSource { Clip = Sounds.Notice, SpatialBlend = 0.5f, MaxDistance = 30, Volume = 0.7f });
        root.AddComponent(new SoldierAI
        {
            NoticeSound = notice,
            DeathSound = Sound(root, "soldier_die", Sounds.SoldierDie, maxDistance: 40),
            FirstPerson = firstPerson,
            MobDistanceRun = SoldierChaseRadius,
            MyGameOverCamera = viewpoint,
            model = model.Animator,
            Head = model.Head.Transform,
        });
    });

    private static SoldiersSpawner BuildSpawner(Engine engine, Template template, CaughtInterface caught, Level.Timer? timer, TavriAI hunter)
    {
        var holder = Named(engine, SoldiersSpawner.ObjectName) ?? engine.Create(SoldiersSpawner.ObjectName);
        var roads = new Transform[7][];
        for (var r = 0; r < roads.Length; r++) roads[r] = WayPoints(engine, "Road" + (r + 1).ToString(CultureInfo.InvariantCulture));
        return holder.AddComponent(new SoldiersSpawner
        {
            SoldierTemplate = template,
            SpawnPos_1 = Named(engine, "SoldierSpawn1")?.Transform,
            SpawnPos_2 = Named(engine, "SoldierSpawn2")?.Transform,
            SpawnPos_3 = Named(engine, "SoldierSpawn3")?.Transform,
            _BloodCanvas = caught.Blood,
            GameOverPanel = caught.GameOver,
            BlackPanel = caught.Black,
            timer = timer,
            tavri = hunter,
            points = roads[0],
            points2 = roads[1],
            points3 = roads[2],
            points4 = roads[3],
            points5 = roads[4],
            points6 = roads[5],
            points7 = roads[6],
        });
    }

    /// <summary>The way points "WayPoint0".."WayPointN" under a road, in number order.</summary>
    private static Transform[] WayPoints(Engine engine, string road)
    {
        if (Named(engine, road) is not { } parent) return [];
        var points = new List<(int Index, Transform Point)>();
        foreach (var child in parent.Transform.Children)
        {
            var name = child.Object.Name;
            if (name.StartsWith("WayPoint", StringComparison.Ordinal)
                && int.TryParse(name.AsSpan("WayPoint".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                points.Add((index, child));
        }
        points.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        return points.Select(static p => p.Point).ToArray();
    }

    // ---- the player's side -------------------------------------------------------------------

    /// <summary>
    /// Each limb of the body becomes a still rigid body with its box switched off, ready to fall, joined
    /// to the limb it hangs from at its pivot, so the body collapses as one.
    /// </summary>
    private static void AddRagdoll(SceneObject player, CopModel cop)
    {
        var parts = new List<SceneObject>();
        foreach (var limb in cop.Ragdoll)
        {
            limb.Part.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = true, Mass = limb.Mass });
            // A little smaller than the limb, so that neighbouring boxes do not start out pushing each other apart.
            limb.Part.AddComponent(new BoxCollider { Size = limb.Size * 0.85f, Center = limb.Center, IsTrigger = true, Enabled = false });
            if (limb.Parent?.GetComponent<Rigidbody>() is { } parent)
                limb.Part.AddComponent(new BodyJoint { ConnectedBody = parent, SwingLimit = limb.Swing, TwistLimit = limb.Twist });
            parts.Add(limb.Part);
        }
        player.AddComponent(new RagdollActivator { Ragdoll_Parts = parts, Torso = cop.Root, Badge = cop.Badge });
    }

    private sealed record CaughtInterface(SceneObject Blood, SceneObject Black, SceneObject GameOver);

    /// <summary>The blood overlay with the black panel that darkens over it, and the game-over panel, on a canvas above the interface.</summary>
    private static CaughtInterface BuildCaughtInterface(Engine engine, Gmanager? manager)
    {
        var canvas = engine.Canvas("CaughtCanvas", sortOrder: 40);

        var blood = canvas.Panel("_BloodCanvas", Color4.White.WithAlpha(0), catchesPointer: false);
        var stain = blood.Panel("BloodStain", Color4.White, catchesPointer: false);
        stain.GetComponent<UIImage>()!.Sprite = BloodOverlay.Sprite();
        var black = blood.Panel("BlackPanel", Color4.Black.WithAlpha(0), catchesPointer: false);
        black.AddComponent(new ScreenFade { Delay = 2.5f, Duration = 3f, MaxAlpha = 0.92f });
        blood.SetActive(false);

        var gameOver = canvas.Panel("GameOverPanel", Color4.FromBytes(16, 0, 0, 242));
        var middle = new Vector2(0.5f, 0.5f);
        gameOver.Text("GameOverTitle", "GAME OVER", middle, new Vector2(0, -230), new Vector2(1600, 160), Theme.TitleSize * 1.3f, Theme.BloodBright);
        gameOver.Text("GameOverBody", "They caught you one time too many. Every door you opened is locked again.", middle,
            new Vector2(0, -80), new Vector2(1700, 90), Theme.BodySize, Theme.Ink);
        var quits = Menus.QuitToDesktop.Offered(engine);
        var leave = gameOver.Button("GameOverMainMenu", "Main menu", middle, new Vector2(quits ? -280 : 0, 90), new Vector2(520, 110),
            Theme.ButtonAccent, Theme.Ink, Theme.ButtonTextSize);
        if (quits) LevelHud.QuitButton(gameOver, engine, "GameOverQuit", new Vector2(280, 90));
        if (manager is not null) leave.OnClick(manager.GameOverMainMenu);
        gameOver.SetActive(false);

        return new CaughtInterface(blood, black, gameOver);
    }

    /// <summary>The message of the ally's hold, on the interface, hidden until a hold begins.</summary>
    private static SceneObject BuildHoldMessage(Engine engine, SceneObject? hud)
    {
        var parent = hud ?? engine.Canvas("CreatureMessages");
        var text = parent.Text("Morvik_Is_Go_UI", "Quenby has him pinned down!\nYou have twenty seconds.", new Vector2(0.5f, 0.5f),
            new Vector2(0, -260), new Vector2(1400, 200), 60, Color4.FromBytes(120, 200, 255));
        text.Object.SetActive(false);
        return text.Object;
    }

    // ---- helpers -----------------------------------------------------------------------------

    /// <summary>
    /// The creature's object: the scene's own of that name, or a new inactive one, placed at its start
    /// point. A stand-in box the scene gave it is hidden, and its collider fitted to the creature,
    /// standing on the object's origin.
    /// </summary>
    private static SceneObject TakeOver(Engine engine, string name, string startPoint, Vector3 size)
    {
        var obj = Named(engine, name);
        if (obj is null)
        {
            obj = engine.Create(name);
            obj.SetActive(false);
        }
        if (Named(engine, startPoint) is { } start)
        {
            obj.Transform.Position = start.Transform.Position;
            obj.Transform.Rotation = start.Transform.Rotation;
        }
        else
        {
            // A stand-in box stands on its centre: bring the object's origin down to the floor.
            var p = obj.Transform.Position;
            if (obj.GetComponent<BoxCollider>() is { } box) obj.Transform.Position = new Vector3(p.X, p.Y - box.Size.Y / 2, p.Z);
        }
        if (obj.GetComponent<MeshRenderer>() is { } standIn) standIn.Enabled = false;
        var collider = obj.GetComponent<BoxCollider>() ?? obj.AddComponent(new BoxCollider());
        collider.Size = size;
        collider.Center = new Vector3(0, size.Y / 2, 0);
        obj.Layer = GameLayers.Creature;
        return obj;
    }

    private static AudioSource Sound(SceneObject owner, string name, AudioClip clip, float maxDistance)
    {
        var obj = owner.AddChild(name, new Vector3(0, 1, 0));
        return obj.AddComponent(new AudioSource { Clip = clip, SpatialBlend = 0.7f, MaxDistance = maxDistance });
    }

    /// <summary>A spatial sound that loops from the start: a creature's ambient noise.</summary>
    private static AudioSource Loop(AudioClip clip, float maxDistance, float volume) =>
        new() { Clip = clip, Loop = true, PlayOnAwake = true, SpatialBlend = 1, MaxDistance = maxDistance, Volume = volume };

    /// <summary>A model's footsteps: its own spatial voice heard out to <paramref name="range"/>, and a step from <paramref name="steps"/> at each stride.</summary>
    private static void FootSteps(SceneObject model, AudioClip[] steps, float stride, float range, float volume)
    {
        model.AddComponent(new AudioSource { SpatialBlend = 1, MaxDistance = range, Volume = volume });
        model.AddComponent(new CreatureFootSteps { Steps = steps, Stride = stride, AudibleRange = range });
    }

    private static Transform Viewpoint(SceneObject owner, string name, Vector3 at, Vector3 lookAt)
    {
        var point = owner.AddChild(name, at);
        point.Transform.LocalRotation = Transform.LookRotation(lookAt - at, Vector3.UnitY);
        return point.Transform;
    }

    /// <summary>Faint licks that break off the torch's flame and trail it as it moves.</summary>
    private static ParticleEmitter TorchFire()
    {
        var fire = ParticleEmitter.Fire(0.25f);
        fire.Rate = 16;
        fire.Lifetime = 0.5f;
        fire.ShapeRadius = 0.04f;
        fire.StartColor = new Vector4(1f, 0.55f, 0.15f, 0.3f);
        fire.MidColor = new Vector4(1f, 0.3f, 0.05f, 0.25f);
        return fire;
    }

    /// <summary>A few embers rising off the torch.</summary>
    private static ParticleEmitter TorchSparks()
    {
        var sparks = ParticleEmitter.Embers(0.35f);
        sparks.Rate = 5;
        sparks.ShapeRadius = 0.05f;
        // A seed of its own, so the game's random numbers run on as they did before the sparks.
        sparks.Seed = 0x5EED_70C4;
        return sparks;
    }

    /// <summary>The first object of that name, active or not.</summary>
    private static SceneObject? Named(Engine engine, string name) => engine.FindAnyNamed(name).FirstOrDefault();

    private static T? FindComponent<T>(Engine engine) where T : class
    {
        foreach (var obj in engine.Objects)
            if (obj.GetComponent<T>() is { } found) return found;
        return null;
    }
}
