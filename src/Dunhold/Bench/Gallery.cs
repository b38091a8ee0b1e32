using System.Collections;
using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Creatures;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold.Bench;

/// <summary>
/// The gallery (<c>--gallery DIR</c>): the level's close-ups that tell whether it holds up when looked
/// at as a player looks: each creature at 1.5 and at 20 units in both views, the catch in both views,
/// every fire and the chaser's torch, the lasers, the signs, each door with its padlocks, the
/// flashlight on a near wall and the win, written as PNG files named for what they show, at each of
/// <see cref="Sizes"/>.
/// </summary>
/// <remarks>
/// It runs as a script does: every frame is 1/60 s of game time and which frames are drawn depends on
/// the frames alone, so the pictures are the same on a busy machine as on an idle one. Each shot loads
/// the level afresh in game mode 2 (the chaser and the ally; no soldiers' waves) with an empty saved
/// game in memory, brings in what it shows, stands the player and turns the view, and lets
/// <see cref="SettleFrames"/> frames pass (the fires fill with flames and smoke, the camera comes to
/// rest) before the picture. The creatures shown stand still: their own behaviour and agent are off.
/// </remarks>
internal static class Gallery
{
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    /// <summary>Frames between placing a shot and taking it.</summary>
    public const int SettleFrames = 180;

    /// <summary>Where the creatures stand for their close-ups: the open middle of the courtyard's east side, away from the lamps.</summary>
    private static readonly Vector3 Stage = new(28, 0, -32);

    /// <summary>The way the creatures face from the stage, towards the player.</summary>
    private static readonly Vector3 Facing = -Vector3.UnitX;

    private const int ThirdPerson = SceneIndex.LevelThirdPerson, FirstPerson = SceneIndex.LevelFirstPerson;

    /// <summary>
    /// Writes every shot at every size into <paramref name="folder"/>; 0 when all were written. With
    /// <paramref name="only"/> given, just the shots whose names it takes, at <paramref name="sizes"/>
    /// (all of <see cref="Sizes"/> unless given).
    /// </summary>
    public static int Run(Engine engine, GameSettings settings, WindowHost host, string folder,
        Func<string, bool>? only = null, IReadOnlyList<(int Width, int Height)>? sizes = null)
    {
        Directory.CreateDirectory(folder);
        settings.Fullscreen = false;
        var written = 0;
        foreach (var (width, height) in sizes ?? Sizes)
        {
            settings.WindowWidth = width;
            settings.WindowHeight = height;
            var driver = new Driver(host, folder, width, height, only ?? (_ => true));
            var code = host.Run(driver);
            written += driver.Written;
            if (code != 0)
            {
                Console.Error.WriteLine($"gallery: {driver.Failure ?? "the window closed before the gallery was done"}");
                return 1;
            }
        }
        Console.WriteLine($"gallery: {written} pictures in {Path.GetFullPath(folder)}");
        return 0;
    }

    /// <summary>One picture: its name, the level's view, and the steps that set it up (frames, yielded).</summary>
    private sealed record Shot(string Name, int Scene, Func<Engine, IEnumerable> Setup, Action<IPreferences>? Prefs = null);

    /// <summary>A creature for its close-ups: its object's name, how to bring it in, and where to look at it (height of the chest or head).</summary>
    private sealed record Creature(string Name, Func<Engine, SceneObject> BringIn, float LookHeight);

    private static readonly Creature[] Creatures =
    [
        new("chaser", e => Hold(Activate(e, "Vorlag")), 1.9f),
        new("ally-dog", e => Hold(Named(e, "Quenby_AI")), 0.55f),
        new("hunter", e => Hold(Activate(e, "Tavri")), 1.5f),
        new("soldier", e => Hold(NewSoldier(e)), 1.4f),
    ];

    private static IEnumerable<Shot> Shots()
    {
        foreach (var creature in Creatures)
        foreach (var distance in new[] { 1.5f, 20f })
        foreach (var scene in new[] { FirstPerson, ThirdPerson })
            yield return new($"{creature.Name}-{Units(distance)}-{View(scene)}", scene, e => CreatureShot(e, creature, distance));

        foreach (var scene in new[] { FirstPerson, ThirdPerson })
            yield return new($"catch-by-chaser-{View(scene)}", scene, Catch);

        yield return new("torch-close-up", FirstPerson, Torch);
        yield return new("fire-stairs", FirstPerson, e => Look(e, At(e, "Up_Fire", new Vector3(0, 0, -4.5f)), At(e, "Up_Fire", new Vector3(0, 1.1f, 0))));
        yield return new("fire-stairs-close", FirstPerson, e => Look(e, At(e, "Up_Fire", new Vector3(0.6f, 0, -2f)), At(e, "Up_Fire", new Vector3(0, 1.2f, 0))));
        yield return new("fire-gate", FirstPerson, e => Look(e, At(e, "Gate_Fire", new Vector3(-1.5f, 0, -6f)), At(e, "Gate_Fire", new Vector3(0, 1.2f, 0))));
        yield return new("lasers-kitchen", FirstPerson, e => Look(e, At(e, "Kitchen_Lasers", new Vector3(-0.6f, 0, -3.2f)), At(e, "Kitchen_Lasers", new Vector3(0, 1.5f, 0))));

        // The signs as a player walking up sees them: the view level, the sign above it.
        yield return new("sign-exit", FirstPerson, e => Look(e, new Vector3(2.5f, 0, 37.2f), new Vector3(0.5f, 2.4f, 44)));
        yield return new("sign-escape", FirstPerson, e => Look(e, new Vector3(-9, 0, 36.8f), new Vector3(-9.75f, 2f, 40.5f)));
        yield return new("sign-key-card", FirstPerson, e => Look(e, new Vector3(0.5f, 0, 32.6f), new Vector3(0, 2.4f, 36)));

        foreach (var (door, padlock) in new[] { ("GREEN_DOOR", "Green_Lock"), ("RED_DOOR", "Red_Lock"), ("BLUE_DOOR", "Blue_Lock"), ("ORANGE_DOOR", "Orange_Lock"), ("YELLOW_DOOR", "YellowLock") })
            yield return new($"door-{door.Split('_')[0].ToLowerInvariant()}", FirstPerson, e => DoorShot(e, door, padlock));

        // The south wall of the courtyard, arm's length away, a lamp's width off its lamp.
        yield return new("flashlight-near-wall", FirstPerson, e => Look(e, new Vector3(5, 0, -43.6f), new Vector3(5.1f, 1.4f, -44.5f)));

        // What hangs where the workshop and the garage have no roof: the hoist's chain and lamp, the crane rail's chain.
        yield return new("workshop-hoist", FirstPerson, e => Look(e, new Vector3(40.5f, 0, -9.5f), new Vector3(36, 2f, -5)));
        yield return new("garage-crane", FirstPerson, e => Look(e, new Vector3(35, 0, 7), new Vector3(30, 2.6f, 12)));

        yield return new("win-gate-opening", FirstPerson, e => Win(e, 1f), Won);
        yield return new("win-panel", FirstPerson, e => Win(e, 4f), Won);
    }

    private static string Units(float distance) => distance < 10 ? "near-1.5-units" : "far-20-units";
    private static string View(int scene) => scene == FirstPerson ? "first-person" : "third-person";

    // ---- the shots -----------------------------------------------------------------------

    /// <summary>The creature on the stage facing the player, who stands <paramref name="distance"/> from its nearest part looking at it.</summary>
    private static IEnumerable CreatureShot(Engine engine, Creature creature, float distance)
    {
        var body = creature.BringIn(engine);
        Place(body, Stage, Facing);
        // Its pose and the stage's place take a frame to reach every part.
        yield return null;
        var feet = Stage + Facing * (Reach(body, Stage, Facing) + distance);
        foreach (var frame in Look(engine, feet, Stage + new Vector3(0, creature.LookHeight, 0))) yield return frame;
    }

    /// <summary>How far the object's drawn parts reach from <paramref name="from"/> along <paramref name="direction"/>.</summary>
    private static float Reach(SceneObject root, Vector3 from, Vector3 direction)
    {
        var reach = 0f;
        void Visit(Transform t)
        {
            if (t.Object.ActiveInHierarchy && t.Object.GetComponent<MeshRenderer>() is { Mesh: { } mesh })
            {
                var world = t.LocalToWorld;
                for (var corner = 0; corner < 8; corner++)
                {
                    var local = new Vector3((corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                        (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                    reach = MathF.Max(reach, Vector3.Dot(Vector3.Transform(local, world) - from, direction));
                }
            }
            foreach (var child in t.Children) Visit(child);
        }
        Visit(root.Transform);
        return reach;
    }

    /// <summary>The chaser close in front of the player, hunting: it catches at once, and the caught view plays two seconds.</summary>
    private static IEnumerable Catch(Engine engine)
    {
        var chaser = Activate(engine, "Vorlag");
        var feet = Stage + Facing * 3;
        foreach (var frame in Look(engine, feet, Stage + new Vector3(0, 1.9f, 0), SettleFrames / 3)) yield return frame;
        Place(chaser, feet - Facing, Facing);
        for (var i = 0; i < 120; i++) yield return null;
        if (!RunFlags.gameover) throw new GalleryFailure("the chaser did not catch the player");
    }

    /// <summary>The chaser's torch from a little over an arm's length, the chaser standing by a wall in the dark.</summary>
    private static IEnumerable Torch(Engine engine)
    {
        var chaser = Hold(Activate(engine, "Vorlag"));
        Place(chaser, Stage, Facing);
        var tip = Find(chaser.Transform, "TorchTip") ?? throw new GalleryFailure("the chaser has no torch");
        // The hand's pose settles before the view is turned to the flame.
        for (var i = 0; i < 10; i++) yield return null;
        var flame = tip.Position + new Vector3(0, 0.12f, 0);
        foreach (var frame in Look(engine, new Vector3(flame.X - 1.1f, 0, flame.Z + 0.5f), flame)) yield return frame;
    }

    /// <summary>A door from its padlocks' side, square on, two and a half units off.</summary>
    private static IEnumerable DoorShot(Engine engine, string door, string padlock)
    {
        var leaf = Named(engine, door);
        var bounds = leaf.GetComponent<BoxCollider>()?.WorldBounds ?? throw new GalleryFailure($"\"{door}\" has no collider");
        var (centre, size) = (bounds.Center, bounds.Size);
        // The leaf is thinnest across the wall; the padlocks hang on the side the player comes from.
        var normal = size.X < size.Z ? Vector3.UnitX : Vector3.UnitZ;
        if (Vector3.Dot(Named(engine, padlock).Transform.Position - centre, normal) < 0) normal = -normal;
        var across = Vector3.Cross(Vector3.UnitY, normal);
        var feet = new Vector3(centre.X, 0, centre.Z) + normal * 2.6f + across * 0.5f;
        return Look(engine, feet, new Vector3(centre.X, 1.2f, centre.Z));
    }

    /// <summary>The saved game of a run one step from the win: the gate fire out, the barrier open, the escape board mended.</summary>
    private static void Won(IPreferences prefs)
    {
        prefs.SetInt(PrefKeys.TuredOffFireGate, 1);
        prefs.SetInt(PrefKeys.OpenedBlueKeyCardDoor, 1);
        prefs.SetInt(PrefKeys.EscapeScreenBoardRepaired, 1);
    }

    /// <summary>The win as the last step brings it, <paramref name="seconds"/> after.</summary>
    private static IEnumerable Win(Engine engine, float seconds)
    {
        foreach (var frame in Look(engine, new Vector3(-9.75f, 0, 39.4f), new Vector3(-9.75f, 1.3f, 40.5f), 20)) yield return frame;
        var inventory = Named(engine, InventoryManager.ObjectName).GetComponent<InventoryManager>()
            ?? throw new GalleryFailure("the level has no inventory");
        inventory.Check_Exit_Door();
        if (!RunFlags.gameover) throw new GalleryFailure("the win did not come");
        for (var i = 0; i < (int)(seconds * 60); i++) yield return null;
    }

    // ---- the stage -----------------------------------------------------------------------

    /// <summary>
    /// Stands the player at <paramref name="feet"/> and, each frame for <paramref name="frames"/> frames,
    /// turns the view (and the third-person body) to <paramref name="target"/>, as the camera settles.
    /// </summary>
    private static IEnumerable Look(Engine engine, Vector3 feet, Vector3 target, int frames = SettleFrames)
    {
        var player = engine.FindWithTag("Player") ?? throw new GalleryFailure("there is no player");
        var rig = Named(engine, "CameraControls").GetComponent<CameraRig>() ?? throw new GalleryFailure("there is no camera rig");
        player.Transform.Position = feet;
        var body = Find(player.Transform, "cop");
        for (var i = 0; i < frames; i++)
        {
            var camera = engine.MainCamera?.Transform.Position ?? feet;
            var to = target - camera;
            if (to.LengthSquared() > 1e-6f)
            {
                to = Vector3.Normalize(to);
                var yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
                rig.SetLook(yaw, MathF.Asin(Math.Clamp(to.Y, -1, 1)) * 180f / MathF.PI);
                if (body is not null) body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            }
            yield return null;
        }
    }

    /// <summary>A point <paramref name="offset"/> from the named object's place.</summary>
    private static Vector3 At(Engine engine, string name, Vector3 offset) => Named(engine, name).Transform.Position + offset;

    private static void Place(SceneObject creature, Vector3 at, Vector3 facing)
    {
        creature.Transform.Position = at;
        creature.Transform.Rotation = Transform.LookRotation(facing, Vector3.UnitY);
        if (creature.GetComponent<NavAgent>() is { Enabled: true } agent) agent.Warp(at);
    }

    /// <summary>Switches off the creature's own behaviour and agent, so it stands where it is put.</summary>
    private static SceneObject Hold(SceneObject creature)
    {
        foreach (var component in creature.Components)
            if (component is Catcher or TavriAI or SnarrowOfficer or NavAgent) ((Behaviour)component).Enabled = false;
        return creature;
    }

    private static SceneObject Activate(Engine engine, string name)
    {
        var creature = Named(engine, name);
        creature.SetActive(true);
        return creature;
    }

    private static SceneObject NewSoldier(Engine engine)
    {
        var spawner = Named(engine, SoldiersSpawner.ObjectName).GetComponent<SoldiersSpawner>();
        if (spawner?.SoldierTemplate is not { } template) throw new GalleryFailure("the level has no soldier template");
        return engine.Instantiate(template, Stage, Quaternion.Identity);
    }

    private static SceneObject Named(Engine engine, string name) =>
        engine.FindAnyNamed(name).FirstOrDefault() ?? throw new GalleryFailure($"the level has no \"{name}\"");

    private static Transform? Find(Transform root, string name)
    {
        if (root.Object.Name == name) return root;
        foreach (var child in root.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    // ---- the run -------------------------------------------------------------------------

    private sealed class GalleryFailure(string message) : Exception(message);

    /// <summary>Steps through every shot, a frame per step, and asks the window for each picture.</summary>
    private sealed class Driver(WindowHost host, string folder, int width, int height, Func<string, bool> only) : IFrameDriver
    {
        private IEnumerator? _steps;

        public bool IsFinished { get; private set; }
        public int ExitCode { get; private set; }
        public int Written { get; private set; }
        public string? Failure { get; private set; }

        public void BeforeFrame(Engine engine)
        {
            _steps ??= Steps(engine).GetEnumerator();
            try
            {
                if (!_steps.MoveNext()) IsFinished = true;
            }
            catch (GalleryFailure e)
            {
                Failure = e.Message;
                ExitCode = 1;
                IsFinished = true;
            }
        }

        private IEnumerable Steps(Engine engine)
        {
            // The window takes its size a frame or more after it is asked for.
            yield return null;
            var size = engine.Input.ScreenSize;
            if ((int)size.X != width || (int)size.Y != height)
                throw new GalleryFailure($"the window is {size.X}x{size.Y}, not {width}x{height} (is the screen large enough?)");

            var prefs = engine.Services.Preferences;
            foreach (var shot in Shots().Where(s => only(s.Name)))
            {
                prefs.DeleteAll();
                prefs.SetInt(PrefKeys.GameMode, 2);
                shot.Prefs?.Invoke(prefs);
                engine.Scenes.LoadNow(shot.Scene);
                yield return null;
                foreach (var frame in shot.Setup(engine)) yield return frame;
                host.Capture(Path.Combine(folder, $"{shot.Name}-{width}x{height}.png"));
                Written++;
                yield return null;
            }
        }
    }
}
