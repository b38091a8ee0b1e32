using System.Numerics;
using Dunhold.Game.Interaction;
using Dunhold.Game.Level;
using Dunhold.Platform.Audio;
using Dunhold.Platform.Characters;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Scenes;

/// <summary>
/// The level: the compound at night, the player with the rig of its view, the interface, the
/// level run's managers and the creatures' objects. Scene 3 is set up for the third-person view,
/// scene 4 for the first-person view.
/// </summary>
public sealed class LevelScene(bool thirdPerson) : ISceneBuilder
{
    public bool ThirdPerson { get; } = thirdPerson;

    /// <summary>Where the player starts, facing north (+Z).</summary>
    public static readonly Vector3 PlayerStart = new(0, 0, -38);

    public void Build(Engine engine)
    {
        var night = engine.RenderSettings;
        night.SkyColor = new Vector3(0.015f, 0.02f, 0.045f);
        night.AmbientColor = new Vector3(0.05f, 0.06f, 0.1f);
        night.FogColor = new Vector3(0.02f, 0.025f, 0.045f);
        night.FogDensity = 0.035f;

        var moon = engine.Create("Moonlight");
        moon.Transform.Rotation = Transform.LookRotation(new Vector3(0.35f, -0.8f, 0.45f), Vector3.UnitY);
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.45f, 0.55f, 0.85f), Intensity = 0.35f });

        BuildCourtyard(engine);

        var player = BuildPlayer(engine, out var rig);
        var hud = LevelHud.Build(engine);

        var inventory = engine.Create(InventoryManager.ObjectName);
        inventory.AddComponent<InventoryManager>();

        var vorlag = Placeholder(engine, "Vorlag", new Vector3(-20, 0, -44), active: false);
        vorlag.AddComponent(new AudioSource { Loop = true, SpatialBlend = 1 });
        var tavri = Placeholder(engine, "Tavri", new Vector3(18, 0, -40), active: false);
        var quenby = Placeholder(engine, "Quenby_AI", new Vector3(-12, 0, -36), active: false);
        var carrot1 = Placeholder(engine, "Carrot1", new Vector3(-10, 0.5f, -35), active: true);
        carrot1.Tag = "Carrot";

        var carrot2 = Placeholder(engine, "Carrot2", new Vector3(10, 0.5f, 20), active: true);
        carrot2.Tag = "Carrot2";

        var managers = engine.Create("++Game Manager++");
        var click = managers.AddComponent(new AudioSource { Clip = Sounds.Click, IgnorePause = true });
        var timer = hud.Timer.AddComponent<Level.Timer>();
        var gmanager = managers.AddComponent(new Gmanager
        {
            PausePanel = hud.PausePanel,
            CameraController = rig.Object,
            Player = player,
            clic = click,
            _Vorlag = vorlag,
            Vorlag_UI_text = hud.Vorlag_UI_text,
            TimeGameOverPanel = hud.TimeGameOverPanel,
            Lifes_Text = hud.Lifes_Text,
            timer = timer,
            Tavri = tavri,
            Quenby = quenby,
            Carrot1 = carrot1,
            Carrot2 = carrot2,
        });

        hud.PauseButton.OnClick(gmanager.PauseGame);
        hud.Resume.OnClick(gmanager.Resume);
        hud.PauseMainMenu.OnClick(gmanager.MainMenu);
        hud.TimeOutMainMenu.OnClick(gmanager.MainMenu);
    }

    private static void BuildCourtyard(Engine engine)
    {
        engine.Box("Ground", new Vector3(0, -0.25f, 0), new Vector3(110, 0.5f, 90), Materials.WetAsphalt);
        const float h = 4f;
        engine.Box("Wall_South", new Vector3(0, h / 2, -45), new Vector3(110, h, 1), Materials.Concrete);
        engine.Box("Wall_North", new Vector3(0, h / 2, 45), new Vector3(110, h, 1), Materials.Concrete);
        engine.Box("Wall_West", new Vector3(-55, h / 2, 0), new Vector3(1, h, 90), Materials.Concrete);
        engine.Box("Wall_East", new Vector3(55, h / 2, 0), new Vector3(1, h, 90), Materials.Concrete);
        engine.Box("Courtyard_North", new Vector3(0, h / 2, -25), new Vector3(60, h, 1), Materials.DarkConcrete);
        engine.Box("Crate", new Vector3(4, 0.5f, -34), new Vector3(1, 1, 1), Materials.Wood);
        engine.PointLight("WallLamp", new Vector3(0, 3.5f, -44), new Vector3(1f, 0.75f, 0.45f), 2.2f, 14, flicker: 0.35f);
        engine.PointLight("WallLamp", new Vector3(-20, 3.5f, -26), new Vector3(1f, 0.75f, 0.45f), 2.2f, 14, flicker: 0.35f);
    }

    private SceneObject BuildPlayer(Engine engine, out CameraRig rig)
    {
        var player = engine.Create("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerStart;
        player.AddComponent(new CapsuleCollider { Radius = 0.35f, Height = 1.725f, Center = new Vector3(0, 1.5065f, 0) });

        var controls = engine.Create("CameraControls");
        rig = controls.AddComponent(new CameraRig { Target = player.Transform, HeadHeight = 1.6f });
        player.AddComponent(new Walker { movementSpeed = 5, jumpSpeed = 5, Rig = rig });

        var camera = controls.AddChild("Main Camera");
        camera.Tag = Platform.Rendering.Camera.MainTag;
        camera.AddComponent(new Platform.Rendering.Camera { FieldOfView = ThirdPerson ? 60 : 68 });
        camera.AddComponent(new Light { Kind = LightKind.Spot, Color = new Vector3(1f, 0.95f, 0.85f), Intensity = 2.4f, Range = 22, SpotAngle = 48 });
        return player;
    }

    private static SceneObject Placeholder(Engine engine, string name, Vector3 position, bool active)
    {
        var obj = engine.Box(name, position + new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.6f), Materials.Cloth);
        obj.SetActive(active);
        return obj;
    }
}
