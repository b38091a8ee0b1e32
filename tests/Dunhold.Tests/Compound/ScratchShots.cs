/*
 * Renders the compound from set viewpoints in a real window and saves a screenshot of each, for
 * looking at by eye. Shot registers a ViewScene for its viewpoint, loads it, and lets the window
 * host run a short script that takes the picture. No image is compared: a case passes when the
 * host returns 0.
 */
using System.Numerics;
using Dunhold.Game.Automation;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;
using Dunhold.Window;
namespace Dunhold.Tests.Compound;

/// <summary>
/// Sets up night lighting, the compound and one camera. The eye and the point looked at must
/// differ, since their difference gives the camera its direction.
/// </summary>
file sealed class ViewScene(Vector3 eye, Vector3 at) : ISceneBuilder
{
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
        global::Dunhold.Game.Scenes.Compound.Compound.Build(engine);
        var cam = engine.Create("Main Camera");
        cam.Tag = Camera.MainTag;
        cam.Transform.Position = eye;
        cam.Transform.Rotation = Transform.LookRotation(at - eye, Vector3.UnitY);
        cam.AddComponent(new Camera { FieldOfView = 65 });
        // The spot light is on the camera object, so it shines wherever the view points.
        cam.AddComponent(new Light { Kind = LightKind.Spot, Color = new Vector3(1f, 0.95f, 0.85f), Intensity = 2.4f, Range = 22, SpotAngle = 48 });
    }
}

[Collection(GameCollection.Name)]
public sealed class ScratchShots
{
    [SkippableTheory]
    [InlineData("start", 0f, 1.6f, -38f, 0f, 1.4f, -20f)]
    [InlineData("courtyard_sw", -20f, 3f, -32f, -42f, 1f, -40f)]
    [InlineData("reddoor", -26f, 1.6f, -22f, -26f, 1.2f, -18f)]
    [InlineData("cellblock", -30f, 1.7f, -14f, -42f, 1.5f, 6f)]
    [InlineData("stairs", -27f, 1.7f, -8f, -21.5f, 2f, 1f)]
    [InlineData("garage", 30f, 2.2f, 18f, 40f, 1.2f, 12f)]
    [InlineData("outer", -20f, 3f, 34f, 0f, 1.5f, 42f)]
    [InlineData("overview", 0f, 70f, -60f, 0f, 0f, 0f)]
    public void Shot(string name, float ex, float ey, float ez, float ax, float ay, float az)
    {
        // Without a display the case is reported as skipped and not failed, which is why the test
        // is a SkippableTheory.
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        var settings = new GameSettings { WindowWidth = 1280, WindowHeight = 720 };
        var game = new GameHarness(settings: settings);
        // The scene has to be registered under 4 before LoadNow(4) can build it.
        game.Engine.Scenes.Register(4, new ViewScene(new Vector3(ex, ey, ez), new Vector3(ax, ay, az)));
        var host = new WindowHost(game.Engine, settings);
        // The first wait lets the scene run for a moment before the picture is taken, and the last
        // keeps the host running briefly afterwards.
        var runner = new ScriptRunner($"wait 0.3\nscreenshot {name}.png\nwait 0.1\n", "shots", "/tmp/compound-shots", host, new StringWriter());
        GameScriptCommands.Register(runner);
        game.Engine.Scenes.LoadNow(4);
        Assert.Equal(0, host.Run(runner));
    }
}
