using System.Numerics;
using Dunhold.Bench;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Dunhold.Platform.UI;
using Dunhold.Rendering;
using Dunhold.Window;
using Xunit;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// raylib has one window per process, which one host at a time may use, on the thread that
/// opened it: every test that runs a <see cref="WindowHost"/> in the test process belongs to this
/// collection (so they take turns) and runs it through <see cref="WindowThread"/>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// Opens a real window on a small night scene, runs a few frames and reads the screenshots
/// back: the scene is lit, the interface is drawn, the engine's right is the screen's right,
/// geometry merged after standing still follows it when it moves or hides, and the advert
/// card covers everything. Skips without a display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("dunhold-window-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // The system cleans its temp folder.
        }
    }

    /// <summary>
    /// The scene: a floor, a lit cube ahead, a red marker to the right, a green gate to the
    /// left, a blue crate, a lamp, a fire, a text and a button.
    /// </summary>
    private static Engine BuildScene(out UIButton button)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        var night = engine.RenderSettings;
        night.SkyColor = new Vector3(0.015f, 0.02f, 0.045f);
        night.AmbientColor = new Vector3(0.05f, 0.06f, 0.1f);
        night.FogColor = new Vector3(0.02f, 0.025f, 0.045f);
        night.FogDensity = 0.035f;

        var moon = engine.Create("Moonlight");
        moon.Transform.Rotation = Dunhold.Platform.Scenes.Transform.LookRotation(new Vector3(0.35f, -0.8f, 0.45f), Vector3.UnitY);
        moon.AddComponent(new Light { Kind = LightKind.Directional, Color = new Vector3(0.45f, 0.55f, 0.85f), Intensity = 0.35f });

        Box(engine, "Floor", new Vector3(0, -0.25f, 6), new Vector3(30, 0.5f, 30), new Material("Asphalt", new Vector3(0.09f, 0.095f, 0.1f)) { Grain = 0.35f });
        Box(engine, "Cube", new Vector3(0, 0.75f, 5), new Vector3(1.5f, 1.5f, 1.5f), new Material("Rust", new Vector3(0.45f, 0.25f, 0.14f)) { Grain = 0.6f });
        Box(engine, "Marker", new Vector3(3.2f, 0.6f, 5), new Vector3(0.8f, 1.2f, 0.8f), new Material("Red", new Vector3(0.9f, 0.05f, 0.05f), new Vector3(0.5f, 0, 0)) { Grain = 0 });
        Box(engine, "Wall", new Vector3(0, 2, 11), new Vector3(20, 4, 0.5f), new Material("Concrete", new Vector3(0.34f, 0.34f, 0.33f)) { Grain = 0.45f });
        Box(engine, "Gate", new Vector3(-3.2f, 0.6f, 5), new Vector3(0.8f, 1.2f, 0.8f), new Material("Green", new Vector3(0.05f, 0.9f, 0.1f), new Vector3(0, 0.5f, 0)) { Grain = 0 });
        Box(engine, "Crate", new Vector3(1.6f, 2.6f, 6), new Vector3(0.7f, 0.7f, 0.7f), new Material("Blue", new Vector3(0.05f, 0.1f, 0.9f), new Vector3(0, 0, 0.6f)) { Grain = 0 });

        var lamp = engine.Create("WallLamp");
        lamp.Transform.Position = new Vector3(-1.5f, 2.6f, 3.5f);
        lamp.AddComponent(new Light { Kind = LightKind.Point, Color = new Vector3(1f, 0.75f, 0.45f), Intensity = 2.2f, Range = 12 });

        var fire = engine.Create("Fire");
        fire.Transform.Position = new Vector3(-3, 0, 7);
        fire.AddComponent(ParticleEmitter.Fire());

        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.Transform.Position = new Vector3(0, 1.7f, 0);
        camera.Transform.LookAt(new Vector3(0, 0.9f, 5));
        camera.AddComponent(new Camera { FieldOfView = 60 });

        var hud = engine.Canvas("HUD");
        hud.Text("Title", "Dunhold", new Vector2(0.5f, 0f), new Vector2(0, 30), new Vector2(900, 120), 90, Color4.White);
        button = hud.Button("Resume", "Resume", new Vector2(0f, 1f), new Vector2(60, -60), new Vector2(420, 130),
            new Color4(0.95f, 0.55f, 0.1f), Color4.White, fontSize: 56);
        return engine;
    }

    private static void Box(Engine engine, string name, Vector3 position, Vector3 size, Material material)
    {
        var obj = engine.Create(name);
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box(size), Material = material });
    }

    private static bool Red(Screenshot.Pixel p) => p.R > 120 && p.R > 2.5 * p.G && p.R > 2.5 * p.B;
    private static bool Green(Screenshot.Pixel p) => p.G > 120 && p.G > 2.5 * p.R && p.G > 2.5 * p.B;
    private static bool Blue(Screenshot.Pixel p) => p.B > 120 && p.B > 2.5 * p.R && p.B > 2.5 * p.G;

    /// <summary>Runs a set number of frames, asking for screenshots on the frames given, then finishes.</summary>
    private sealed class ScreenshotDriver(WindowHost host, int frames, params (int Frame, string Path, Action<Engine>? Before)[] shots) : IFrameDriver
    {
        private int _frame;

        public bool IsFinished => _frame >= frames;
        public int ExitCode => 0;

        public void BeforeFrame(Engine engine)
        {
            foreach (var (frame, path, before) in shots)
            {
                if (frame != _frame) continue;
                before?.Invoke(engine);
                host.Capture(path);
            }
            _frame++;
        }
    }

    [SkippableFact]
    public void Window_draws_a_lit_scene_with_its_interface_then_the_advert_card()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var engine = BuildScene(out _);
        var settings = new GameSettings { WindowWidth = 1280, WindowHeight = 720 };
        var host = new WindowHost(engine, settings);
        var scenePath = Path.Combine(_folder, "scene.png");
        var movedPath = Path.Combine(_folder, "moved.png");
        var advertPath = Path.Combine(_folder, "advert.png");

        // By the first shot the still boxes have been merged; then the gate slides to the
        // right and the crate hides, as a door opening and an item picked up would.
        var settled = StaticBatcher.StillFramesToBatch + 20;
        var driver = new ScreenshotDriver(host, settled + 30,
            (settled, scenePath, null),
            (settled + 10, movedPath, e =>
            {
                e.Find("Gate")!.Transform.Position = new Vector3(1.2f, 2.2f, 5);
                e.Find("Crate")!.SetActive(false);
            }),
            (settled + 20, advertPath, e => e.AdNetwork.Show()));

        var code = WindowThread.Run(() => host.Run(driver));

        Assert.Equal(0, code);
        var scene = Screenshot.Load(scenePath);
        Assert.Equal((1280, 720), (scene.Width, scene.Height));
        Assert.True(scene.DistinctColours() > 200, $"the scene has only {scene.DistinctColours()} colours");

        // The lit cube in the middle is brighter than the night sky in the top corners.
        var cube = scene.MeanLuminance(600, 380, 80, 80);
        var sky = scene.MeanLuminance(0, 0, 120, 80);
        Assert.True(cube > sky + 0.04, $"cube {cube:0.000} vs sky {sky:0.000}");
        Assert.True(sky < 0.12, $"the night sky is too bright ({sky:0.000})");

        // The red marker stands at +X, the engine's right: it shows on the right of the cube,
        // the green gate at -X on the left, the blue crate up to the right.
        var (redX, redCount) = scene.CentreOf(Red);
        Assert.True(redCount > 200, "the red marker is not drawn");
        Assert.True(redX > 700, $"the red marker is at x {redX:0}, not right of the middle");
        var (greenX, greenCount) = scene.CentreOf(Green);
        Assert.True(greenCount > 200 && greenX < 580, $"the gate is at x {greenX:0} ({greenCount} pixels), not left of the middle");
        Assert.True(scene.CentreOf(Blue).Count > 100, "the blue crate is not drawn");

        // The orange button at the bottom left and the white title at the top.
        var (_, orange) = scene.CentreOf(p => p.R > 200 && p.G is > 100 and < 180 && p.B < 80, 40, 560, 460, 150);
        Assert.True(orange > 2000, $"the button is missing ({orange} orange pixels)");
        var (_, white) = scene.CentreOf(p => p.R > 220 && p.G > 220 && p.B > 220, 300, 20, 680, 140);
        Assert.True(white > 300, $"the title text is missing ({white} white pixels)");

        // After the move the gate is drawn where it went, not where it stood; the crate is gone.
        var moved = Screenshot.Load(movedPath);
        var (movedX, movedCount) = moved.CentreOf(Green);
        Assert.True(movedCount > 200 && movedX > 620, $"the moved gate is at x {movedX:0} ({movedCount} pixels)");
        Assert.Equal(0, moved.CentreOf(Green, 0, 380, 560, 340).Count);
        Assert.True(moved.CentreOf(Blue).Count < 20, "the hidden crate is still drawn");

        // The advert card: dark all over, its close button top right.
        var advert = Screenshot.Load(advertPath);
        var closeArea = advert.MeanLuminance(1280 - 200, 24, 180, 56);
        var cardEdge = advert.MeanLuminance(0, 300, 60, 120);
        Assert.True(cardEdge < 0.06, $"the card is not dark ({cardEdge:0.000})");
        Assert.True(closeArea > cardEdge + 0.1, $"close button {closeArea:0.000} vs card {cardEdge:0.000}");
        Assert.True(engine.Services.Adverts.IsShowing);
    }

    [SkippableFact]
    public void Render_bench_times_each_frame_and_a_second_run_draws_the_scene_again()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        RenderBenchScene.Build(engine, boxes: 200, lights: 6, walkers: 5);
        var host = new WindowHost(engine, new GameSettings { WindowWidth = 960, WindowHeight = 540 });

        var first = WindowThread.Run(() => host.RunRenderBench(12, RenderBenchScene.CameraPath));
        Assert.Equal(12, first.FrameMilliseconds.Length);
        Assert.All(first.FrameMilliseconds, ms => Assert.True(ms > 0));
        Assert.True(first.Median > 0 && first.Percentile(95) <= first.Max);
        Assert.True(first.DrawCalls > 0);

        // The meshes still carry the first run's uploads, freed when it ended; the second run
        // must make its own.
        var shot = Path.Combine(_folder, "again.png");
        var second = WindowThread.Run(() => host.RunRenderBench(4, frame =>
        {
            if (frame == 2) host.Capture(shot);
            return RenderBenchScene.CameraPath(frame);
        }));
        Assert.Equal(4, second.FrameMilliseconds.Length);
        var again = Screenshot.Load(shot);
        Assert.Equal((960, 540), (again.Width, again.Height));
        Assert.True(again.DistinctColours() > 100, $"the second run drew only {again.DistinctColours()} colours");
    }

    /// <summary>
    /// The render bench's floor draws the same crowd in the same draw calls and triangles, each
    /// surface in its flat colour: the soldiers still stand out, without the light's shades.
    /// </summary>
    [SkippableFact]
    public void The_floor_draws_the_same_triangles_in_flat_colours()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        RenderBenchScene.Build(engine, boxes: 20, lights: 4);
        for (var i = 0; i < 6; i++)
            Dunhold.Game.Creatures.Models.SoldierModel.Build(engine.Create("Soldier" + i)).Root.Transform.Position = new Vector3(i - 3f, 0, 6);
        var host = new WindowHost(engine, new GameSettings { WindowWidth = 640, WindowHeight = 360 });
        (Vector3, Vector3) View(int frame) => (new Vector3(0, 1.6f, 0), new Vector3(0, 1f, 6));
        var litShot = Path.Combine(_folder, "lit.png");
        var floorShot = Path.Combine(_folder, "floor.png");

        var lit = WindowThread.Run(() => host.RunRenderBench(2, View, litShot));
        var floor = WindowThread.Run(() => host.RunRenderBench(2, View, floorShot, constantShading: true));

        // The characters send only the triangles that face the camera, which their idle sway moves a little.
        Assert.Equal(lit.DrawCalls, floor.DrawCalls);
        Assert.InRange(floor.Triangles, lit.Triangles * 0.98, lit.Triangles * 1.02);
        var (litPicture, floorPicture) = (Screenshot.Load(litShot), Screenshot.Load(floorShot));
        Assert.True(floorPicture.DistinctColours() * 2 < litPicture.DistinctColours(), $"the floor has {floorPicture.DistinctColours()} colours, the lit frame {litPicture.DistinctColours()}");
        var (mean, _) = litPicture.DifferenceFrom(floorPicture);
        Assert.True(mean > 0.01, $"the floor looks like the lit frame (mean difference {mean:0.0000})");
        Assert.True(floorPicture.DistinctColours() > 8, "the floor drew one colour only: the soldiers do not stand out");
    }

    /// <summary>Each character in view costs one draw call, whatever its number of parts.</summary>
    [SkippableFact]
    public void Characters_in_view_are_drawn_in_one_call_each()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        int DrawCalls(int soldiers)
        {
            var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
            RenderBenchScene.Build(engine, boxes: 0, lights: 2);
            for (var i = 0; i < soldiers; i++)
                Dunhold.Game.Creatures.Models.SoldierModel.Build(engine.Create("Soldier" + i)).Root.Transform.Position = new Vector3(i - soldiers / 2f, 0, 6);
            var host = new WindowHost(engine, new GameSettings { WindowWidth = 640, WindowHeight = 360 });
            return WindowThread.Run(() => host.RunRenderBench(2, _ => (new Vector3(0, 1.6f, 0), new Vector3(0, 1f, 6)))).DrawCalls;
        }

        var none = DrawCalls(0);
        Assert.Equal(none + 8, DrawCalls(8));
    }

    /// <summary>
    /// A crowd a dozen units off is drawn in its coarser shapes, placed on the side while the still
    /// world is drawn: far fewer triangles than the same crowd in full detail, and the same picture.
    /// </summary>
    [SkippableFact]
    public void A_crowd_further_off_is_drawn_coarser_and_looks_the_same()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var full = CrowdShot(detailScale: 0.3f);
        var coarser = CrowdShot(detailScale: 1f);
        Assert.True(coarser.Triangles < full.Triangles * 0.8, $"{coarser.Triangles} triangles coarser against {full.Triangles} in full");
        var (mean, largest) = full.Picture.DifferenceFrom(coarser.Picture);
        Assert.True(full.Picture.DistinctColours() > 100, "the crowd was not drawn");
        Assert.True(mean < 0.001 && largest < 0.035, $"the coarser crowd looks different: mean {mean:0.0000}, largest block {largest:0.000}");
    }

    /// <summary>
    /// Each pixel visits only the lights the grid keeps for its cell and height: the crowd's helmet
    /// lamps and the yard's lights give the same picture as when every pixel visits every light.
    /// </summary>
    [SkippableFact]
    public void Lights_kept_from_cells_they_cannot_reach_change_no_pixel()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var culled = CrowdShot(detailScale: 1f, cullLights: true);
        var everyLight = CrowdShot(detailScale: 1f, cullLights: false);
        var (mean, largest) = everyLight.Picture.DifferenceFrom(culled.Picture);
        Assert.True(everyLight.Picture.DistinctColours() > 100, "the crowd was not drawn");
        Assert.True(mean < 0.0005 && largest < 0.004, $"the lights' grid changed the picture: mean {mean:0.00000}, largest block {largest:0.0000}");
    }

    /// <summary>
    /// Characters send the driver only their triangles that face the camera: far fewer triangles,
    /// and not a pixel changed against the driver culling them itself, the mirrored soldier's too.
    /// </summary>
    [SkippableFact]
    public void Triangles_facing_away_are_left_out_and_change_no_pixel()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");

        var facing = CrowdShot(detailScale: 0.3f, cullFaces: true);
        var all = CrowdShot(detailScale: 0.3f, cullFaces: false);
        Assert.True(facing.Triangles < all.Triangles * 0.7, $"{facing.Triangles} triangles sent against {all.Triangles} in all");
        var (mean, largest) = all.Picture.DifferenceFrom(facing.Picture);
        Assert.True(all.Picture.DistinctColours() > 100, "the crowd was not drawn");
        Assert.True(largest == 0, $"leaving out the triangles facing away changed the picture: mean {mean:0.00000}, largest block {largest:0.0000}");
    }

    /// <summary>
    /// Sixteen soldiers with their helmet lamps a dozen units off in the bench's yard, turned every
    /// way and the first one mirrored, drawn once.
    /// </summary>
    private (Screenshot Picture, int Triangles) CrowdShot(float detailScale, bool cullLights = true, bool cullFaces = true)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        RenderBenchScene.Build(engine, boxes: 0, lights: 2);
        for (var i = 0; i < 16; i++)
        {
            var soldier = Dunhold.Game.Creatures.Models.SoldierModel.Build(engine.Create("Soldier" + i)).Root.Transform;
            soldier.Position = new Vector3(i % 8 * 0.8f - 2.8f, 0, 11 + i / 8 * 1.2f);
            soldier.LocalEulerAngles = new Vector3(0, 150 + i * 22.5f, 0);
            if (i == 0) soldier.LocalScale = new Vector3(-1, 1, 1);
        }
        var host = new WindowHost(engine, new GameSettings { WindowWidth = 960, WindowHeight = 540 })
        {
            DetailScale = detailScale, CullLights = cullLights, CullBackFaces = cullFaces,
        };
        var shot = Path.Combine(_folder, $"crowd-{detailScale}-{cullLights}-{cullFaces}.png");
        var result = WindowThread.Run(() => host.RunRenderBench(2, _ => (new Vector3(0, 1.7f, 0), new Vector3(0, 1f, 11.6f)), shot));
        return (Screenshot.Load(shot), result.Triangles);
    }
}
