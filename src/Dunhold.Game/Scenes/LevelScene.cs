using System.Numerics;
using Dunhold.Game.Common;
using Dunhold.Game.Compound;
using Dunhold.Game.Controls;
using Dunhold.Game.Creatures.Models;
using Dunhold.Game.Creatures;
using Dunhold.Game.Hud;
using Dunhold.Game.Level;
using Dunhold.Game.Menus;
using Dunhold.Game.Promotion;
using Dunhold.Game.Puzzle;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Navigation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.UI;

namespace Dunhold.Game.Scenes;

/// <summary>
/// The level: the compound at night, the player with the rig of its view, the interface, the
/// level run's managers, the creatures and the puzzle. Scene 3 is set up for the third-person
/// view (the cop's body, the camera behind the shoulder), scene 4 for the first-person view.
/// </summary>
public sealed class LevelScene(bool thirdPerson) : ISceneBuilder
{
    /// <summary>Height of the first-person eye above the feet.</summary>
    public const float EyeHeight = 1.65f;

    /// <summary>How far the third-person camera hangs behind the shoulder, when nothing is in the way.</summary>
    public const float ShoulderCameraDistance = 3.4f;

    public bool ThirdPerson { get; } = thirdPerson;

    public void Build(Engine engine)
    {
        // Started straight in the level, its sounds are made beside its build (a no-op after the menu).
        Sounds.SynthesiseInBackground(menus: false);
        SetTheNight(engine);
        var compound = Compound.Compound.Build(engine);

        var rig = BuildPlayer(engine, compound, out var player, out var camera, out var cop);
        var hud = LevelHud.Build(engine);
        var input = AddMovementInput(player, hud.Controls, camera, cop, rig);

        var inventory = engine.Create(InventoryManager.ObjectName);
        inventory.AddComponent<InventoryManager>();

        var managers = engine.Create("++Game Manager++");
        var click = managers.AddComponent(new AudioSource { Clip = Sounds.Click, IgnorePause = true, Volume = 0.7f });
        var timer = hud.Timer.AddComponent<Level.Timer>();
        var gmanager = managers.AddComponent(new Gmanager
        {
            PausePanel = hud.PausePanel,
            Hud = hud.Canvas,
            CameraController = rig.Object,
            Player = player,
            clic = click,
            Vorlag_UI_text = hud.Vorlag_UI_text,
            TimeGameOverPanel = hud.TimeGameOverPanel,
            TimeOutSound = managers.AddChild("TimeOutSting").AddComponent(new AudioSource { Clip = Sounds.TimeOutSting, Volume = 0.9f }),
            Lifes_Text = hud.Lifes_Text,
            timer = timer,
            Carrot1 = compound.Carrot1,
            Carrot2 = compound.Carrot2,
        });
        hud.PauseButton.OnClick(gmanager.PauseGame);
        hud.Resume.OnClick(gmanager.Resume);
        hud.PauseMainMenu.OnClick(gmanager.MainMenu);
        hud.TimeOutMainMenu.OnClick(gmanager.MainMenu);

        var controls = hud.Controls;
        controls.Jump.OnPress(input.Jump_Down).OnRelease(input.Jump_Up);
        controls.Crouch.OnPress(input.Crouch_Down);
        var desktop = managers.AddComponent(new DesktopControls
        {
            MoveJoystick = controls.MoveJoystick,
            JumpButton = controls.Jump,
            CrouchButton = controls.Crouch,
            Manager = gmanager,
            Rig = rig,
        });
        if (player.GetComponent<MyCustomCameraInput>() is { } look) look.Desktop = desktop;

        AddHeldCopies(engine, compound, camera, cop);
        var creatures = CreatureWiring.Wire(engine, ThirdPerson, cop);
        var interaction = PuzzleWiring.Wire(engine, compound.ItemTemplates, hud, gmanager, player, camera.Object, creatures.Officer, creatures.Vorlag);

        // The end of a run is where another game is the natural offer.
        PlayNextGame.AddTo(interaction.WinCanvas, new Vector2(0.5f, 1), new Vector2(0, -40));
        PlayNextGame.AddTo(creatures.GameOverPanel, new Vector2(0.5f, 1), new Vector2(0, -40));
        // Its store page, when no browser opens it, is copied: the notice says so at the top, where the
        // countdown stood (the level's interface is hidden once the run has ended).
        MenuKit.Notices(engine.Canvas("NoticesCanvas", sortOrder: LevelHud.NoticesSortOrder), MenuKit.TopCenter, new Vector2(0, 40));
        if (player.GetComponent<Player>() is { } probe)
        {
            probe.layerMask |= 1 << GameLayers.Player;
            // Behind the shoulder the camera is not the eyes: the reach counts from the rig's pivot at the head.
            if (ThirdPerson) probe.Eyes = rig.Transform;
        }

        foreach (var blocker in compound.NavObstacleCandidates)
            if (blocker.GetComponent<NavObstacle>() is null) blocker.AddComponent(new NavObstacle());

        AmbienceDirector.Build(engine, compound.HumPlaces);
    }

    /// <summary>Bakes the navigation grid once every collider of the compound is in the physics world.</summary>
    public void Ready(Engine engine)
    {
        engine.Navigation.Bake(new NavBakeSettings
        {
            BoundsMin = Compound.Plan.BoundsMin,
            BoundsMax = Compound.Plan.BoundsMax,
            CellSize = 0.4f,
            AgentRadius = 0.4f,
            AgentHeight = 1.8f,
            StepHeight = 0.4f,
            LayerMask = ~(1 << GameLayers.Player),
            // Padlocks hang on their doors and fall when opened: they are not walls.
            Filter = collider => collider.AttachedRigidbody is null,
        });
    }

    private static void SetTheNight(Engine engine)
    {
        var night = engine.RenderSettings;
        night.SkyColor = new Vector3(0.012f, 0.016f, 0.04f);
        night.AmbientColor = new Vector3(0.045f, 0.055f, 0.095f);
        night.FogColor = new Vector3(0.018f, 0.022f, 0.04f);
        night.FogDensity = 0.04f;

        // The soldiers' spawner lives on the moonlight, as the level has always had it.
        var moon = engine.Create(Creatures.SoldiersSpawner.ObjectName);
        moon.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -0.8f, 0.45f), Vector3.UnitY);
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.42f, 0.52f, 0.85f), Intensity = 0.32f });
    }

    /// <summary>The player, its body (third person) and the camera rig of the view.</summary>
    private CameraRig BuildPlayer(Engine engine, CompoundRefs compound, out SceneObject player, out Camera camera, out CopModel? cop)
    {
        var firstPerson = !ThirdPerson;
        player = engine.Create("Player");
        player.Tag = "Player";
        player.Layer = GameLayers.Player;
        player.Transform.Position = compound.PlayerStart;
        player.Transform.Rotation = Transform.FromEuler(new Vector3(0, compound.PlayerStartYaw, 0));
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = CrouchingInput.Standing.Height, Center = CrouchingInput.Standing.Center });
        player.AddChild("CrouchHead", new Vector3(0, 0.6f, 0));

        cop = ThirdPerson ? CopModel.Build(player) : null;
        var morvik = cop?.Animator;

        var rigObject = engine.Create("CameraControls");
        var rig = rigObject.AddComponent(new CameraRig { Target = player.Transform, HeadHeight = ThirdPerson ? 1.75f : EyeHeight, Yaw = compound.PlayerStartYaw });
        rigObject.Transform.Rotation = Transform.FromEuler(new Vector3(0, compound.PlayerStartYaw, 0));

        // First person: the camera hangs in a holder that drops while crouched.
        var holder = rigObject.AddChild("Third_P_Camera");
        var cameraObject = holder.AddChild("Main Camera");
        cameraObject.Tag = Camera.MainTag;
        var narrower = ThirdPerson ? 8f : 0f;
        camera = cameraObject.AddComponent(new Camera { FieldOfView = engine.Services.Settings.FieldOfView - narrower });
        cameraObject.AddComponent(new FieldOfViewSetting { Narrower = narrower });
        // The player's torch: a spot light from the view.
        cameraObject.AddComponent(new Light { Kind = LightKind.Spot, Color = new Vector3(1f, 0.93f, 0.8f), Intensity = 2.6f, Range = 24, SpotAngle = 46 });
        if (ThirdPerson)
        {
            rigObject.AddComponent(new CameraDistanceRaycaster
            {
                CameraTransform = cameraObject.Transform,
                Distance = ShoulderCameraDistance,
                ShoulderOffset = new Vector3(0.55f, 0.25f, 0),
                IgnoreRoot = player,
                LayerMask = ~(1 << GameLayers.Player) & ~(1 << Layers.IgnoreRaycast),
            });
        }

        player.AddComponent(new GroundMover { FirstPerson = firstPerson, Morvik = morvik, CollisionLayers = ~(1 << GameLayers.Player | 1 << GameLayers.Creature), GroundLayers = ~(1 << GameLayers.Player | 1 << GameLayers.Creature) });
        var walker = player.AddComponent(new Walker { movementSpeed = 5, jumpSpeed = 6, FirstPerson = firstPerson, Morvik = morvik, Rig = rig, ModelRoot = cop?.Root.Transform });
        var steps = player.AddComponent(new AudioSource { Volume = 0.55f });
        player.AddComponent(new FootstepAudio
        {
            FirstPerson = firstPerson,
            Morvik = morvik,
            Source = steps,
            Walker = walker,
            FootstepClips = [Sounds.FootstepConcrete1, Sounds.FootstepConcrete2, Sounds.FootstepConcrete3, Sounds.FootstepConcrete4],
            UseAnimationFootsteps = ThirdPerson,
        });
        return rig;
    }

    private CrouchingInput AddMovementInput(SceneObject player, ControlsHud controls, Camera camera, CopModel? cop, CameraRig rig)
    {
        CrouchingInput input = ThirdPerson
            ? new MyCustomCharacterInputScript { Morvik = cop?.Animator }
            : new MyCustomCharacterInputFP { Third_P_Camera = camera.Transform.Parent };
        input.MoveJoytick = controls.MoveJoystick;
        input.CrouchHead = player.Transform.Find("CrouchHead");
        input.Crouch_Outline = controls.Crouch_Outline;
        input.Crouch_icon = controls.Crouch_icon;
        player.AddComponent(input);

        var look = player.AddComponent(new MyCustomCameraInput { FixedTouch = controls.LookArea });
        rig.CameraInput = look;
        return input;
    }

    /// <summary>
    /// The items as the player holds them: in view at the lower right (first person) or in the
    /// cop's right hand (third person). Both carrots share one held copy.
    /// </summary>
    private void AddHeldCopies(Engine engine, CompoundRefs compound, Camera camera, CopModel? cop)
    {
        var parent = cop?.HandR ?? camera.Object;
        var offset = cop is null ? new Vector3(0.32f, -0.28f, 0.55f) : new Vector3(0, -0.08f, 0.06f);
        var turn = Transform.FromEuler(new Vector3(10, -25, 0));
        foreach (var template in compound.ItemTemplates)
        {
            if (template.Name == "Carrot2") continue;
            var name = template.Name == "Carrot1" ? "Carrot_Hand" : template.Name + "_Hand";
            var held = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
            held.Name = name;
            held.Transform.LocalPosition = offset;
            held.Transform.LocalRotation = turn;
            MakeHeld(held);
            held.SetActive(false);
        }
    }

    /// <summary>A held copy neither collides nor answers the probe, and never shadows the item's tag.</summary>
    private static void MakeHeld(SceneObject obj)
    {
        obj.Tag = "Untagged";
        obj.Layer = GameLayers.Player;
        foreach (var c in obj.Components)
            if (c is Collider collider) collider.Enabled = false;
        foreach (var child in obj.Transform.Children) MakeHeld(child.Object);
    }
}
