/*
 * Loads the compound as the first-person level and checks two things there: that the puzzle's
 * components hold no empty references, and that a key can be offered and picked. Each test
 * registers a CompoundLevel under the level's scene index before loading it, so the load runs its
 * Build and fills Refs. Build sets up the player, camera, HUD and managers first and hands them to
 * PuzzleWiring.Wire at the end. The first test then reads the public fields by reflection, while
 * the second plays a frame and a press through the harness.
 */
using System.Numerics;
using System.Reflection;
using Dunhold.Game.Common;
using Dunhold.Game.Compound;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Lock = Dunhold.Game.Puzzle.Lock;

namespace Dunhold.Tests.Game.Puzzle;

/// <summary>The puzzle wired into the real compound: every reference finds its object.</summary>
[Collection(GameCollection.Name)]
public sealed class CompoundWiringTests
{
    private sealed class CompoundLevel : ISceneBuilder
    {
        /// <summary>
        /// Null until the scene has been loaded, because Build sets it; read it only after
        /// game.Load.
        /// </summary>
        public CompoundRefs? Refs { get; private set; }

        /// <summary>
        /// The compound has to come first, since the player and the camera are placed from its
        /// PlayerStart.
        /// </summary>
        public void Build(Engine engine)
        {
            Refs = global::Dunhold.Game.Compound.Compound.Build(engine);
            var player = engine.Create("Player");
            player.Tag = "Player";
            player.Transform.Position = Refs.PlayerStart;
            player.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            // The centre's height is half of 1.725, so the capsule runs from the player's origin
            // at the feet up to 1.725, just above the camera at 1.6.
            player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 0.8625f, 0) });
            var camera = engine.Create("Main Camera");
            camera.Tag = Camera.MainTag;
            camera.AddComponent(new Camera());
            camera.Transform.Position = Refs.PlayerStart + new Vector3(0, 1.6f, 0);

            var hud = LevelHud.Build(engine);
            engine.Create(InventoryManager.ObjectName).AddComponent<InventoryManager>();
            var vorlag = engine.Create("Vorlag");
            vorlag.SetActive(false);
            var ally = engine.Create("Quenby_AI").AddComponent<SnarrowOfficer>();
            var managers = engine.Create("++Game Manager++");
            var manager = managers.AddComponent(new Gmanager
            {
                PausePanel = hud.PausePanel,
                Player = player,
                clic = managers.AddComponent(new AudioSource()),
                _Vorlag = vorlag,
                timer = hud.Timer.AddComponent<Dunhold.Game.Level.Timer>(),
            });
            // Wiring comes last because it takes the templates, HUD, manager, player, camera and
            // ally made above.
            PuzzleWiring.Wire(engine, Refs.ItemTemplates, hud, manager, player, camera, ally, vorlag);
        }
    }

    /// <summary>
    /// Unset matches a field's declared type exactly against this list, so a list of objects or a
    /// field of another type is passed over. A new kind of reference must be added here to be
    /// checked.
    /// </summary>
    private static readonly Type[] References = [typeof(SceneObject), typeof(Template), typeof(Material), typeof(Dunhold.Platform.Scenes.Transform),
        typeof(AudioSource), typeof(AudioClip), typeof(Rigidbody), typeof(MeshRenderer), typeof(Dunhold.Platform.Animation.Animator),
        typeof(SnarrowOfficer), typeof(Dunhold.Game.Common.IAllyOfficer), typeof(Gmanager), typeof(InventoryManager), typeof(Dunhold.Platform.UI.UIText)];

    /// <summary>The names of the component's reference fields that are empty.</summary>
    private static IEnumerable<string> Unset(object component, params string[] except) =>
        component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => References.Contains(f.FieldType) && f.GetValue(component) is null && !except.Contains(f.Name))
            .Select(f => $"{component.GetType().Name}.{f.Name}");

    [Fact]
    public void Every_reference_of_the_puzzle_finds_its_object_in_the_compound()
    {
        var game = new GameHarness();
        var level = new CompoundLevel();
        game.Engine.Scenes.Register(SceneIndex.LevelFirstPerson, level);
        game.Load(SceneIndex.LevelFirstPerson);
        var engine = game.Engine;

        // Held copies come with the player's rig, not with the compound; the eyes stand apart from the camera only in third person.
        var hands = typeof(InventoryManager).GetFields().Where(f => f.Name.EndsWith("_Hand", StringComparison.Ordinal)).Select(f => f.Name).ToArray();
        // The query is lazy: the fields are read only when Assert.Empty walks it at the end.
        // Held-copy fields and Eyes are excused by name.
        var unset = Unset(game.Component<InventoryManager>(InventoryManager.ObjectName), hands)
            .Concat(Unset(game.Component<LoaderManager>("++Loader Manager++")))
            .Concat(Unset(game.Component<Player>("Player"), "Eyes"))
            .Concat(Unset(game.Component<YellowDoor>("YELLOW_DOOR")))
            .Concat(Unset(game.Component<Dunhold.Game.Puzzle.Tank>("Tank")))
            .Concat(engine.FindAnyNamed("Kitchen_Board_Bubble").Concat(engine.FindAnyNamed("Escape_Board_Bubble")).Concat(engine.FindAnyNamed("BlueBoard_Bubble"))
                .SelectMany(o => Unset(o.GetComponent<PlankBubble>()!)));
        foreach (var leaf in new[] { "GREEN_DOOR", "RED_DOOR", "BLUE_DOOR", "ORANGE_DOOR" })
        {
            var door = game.Component<Door>(leaf);
            // The red and blue doors must have a third animator; the green and orange ones may
            // leave anim3 empty.
            var third = leaf is "RED_DOOR" or "BLUE_DOOR" ? Array.Empty<string>() : ["anim3"];
            unset = unset.Concat(Unset(door, third));
            // The list's type is not among References, so its length is checked here: four parts
            // for the red door, three for the others.
            Assert.Equal(leaf is "RED_DOOR" ? 4 : 3, door.doors.Count);
        }
        foreach (var padlock in new[] { "Green_Lock", "Red_Lock", "Blue_Lock", "Orange_Lock" })
            foreach (var o in engine.FindAnyNamed(padlock))
            {
                // Red and blue padlocks need both related locks, while green and orange ones may
                // leave RelatedLock2 empty.
                var second = padlock is "Red_Lock" or "Blue_Lock" ? Array.Empty<string>() : ["RelatedLock2"];
                unset = unset.Concat(Unset(o.GetComponent<Lock>()!, second));
            }
        Assert.Empty(unset);
    }

    [Fact]
    public void In_the_compound_the_green_key_is_offered_and_picked()
    {
        var game = new GameHarness();
        var level = new CompoundLevel();
        game.Engine.Scenes.Register(SceneIndex.LevelFirstPerson, level);
        game.Load(SceneIndex.LevelFirstPerson);
        var key = level.Refs!.GreenKey;
        var camera = game.Object("Main Camera").Transform;
        // Aims at the middle of the collider, or at the key's own position if it has none.
        var at = key.GetComponent<Collider>()?.WorldBounds.Center ?? key.Transform.Position;
        // 0.9 up and 1.2 back puts the camera 1.5 from the key, since 0.81 + 1.44 = 2.25.
        camera.Position = at + new Vector3(0, 0.9f, -1.2f);
        camera.LookAt(at);
        // The hint is worked out during a frame, so one must pass after the camera is moved.
        game.Frames(1);
        Assert.True(game.Object("GreenKeyHand").ActiveSelf);
        game.Press("GreenKeyHand");
        Assert.True(RunFlags.has_green_key);
        Assert.False(key.ActiveSelf);
    }
}
