using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Services;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>
/// A flame (<see cref="Shading.Flame"/>) drawn in front of an evenly glowing blue wall, against the
/// same wall alone: the fire adds its light and hides nothing (the blue behind it shows through
/// unchanged), it has no hard edge (its light rises over many pixels from the rim to the axis), and
/// it is yellower at its core than at its rim. Skips without a display.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FlameWindowTests
{
    private const int Width = 640, Height = 360;

    [SkippableFact]
    public void A_flame_adds_its_light_over_what_is_behind_it_with_a_soft_rim_and_a_yellow_core()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var wall = Shot(folder.Combine("wall.png"), flame: false);
        var fire = Shot(folder.Combine("fire.png"), flame: true);

        // The row a third of the way up the flame, across its whole width.
        var row = Height / 2 + 20;
        var added = new double[Width];
        var lit = 0;
        for (var x = 0; x < Width; x++)
        {
            var (before, after) = (wall.At(x, row), fire.At(x, row));
            added[x] = after.Luminance - before.Luminance;
            if (after.R - before.R < 20) continue;
            lit++;
            Assert.True(after.B >= before.B - 2, $"the wall's blue at x {x} is covered: {before} behind, {after} with the flame");
        }
        Assert.True(lit > 40, $"the flame lights only {lit} pixels of its row");

        var peak = added.Max();
        var centre = Array.IndexOf(added, peak);
        var largestStep = 0.0;
        for (var x = 1; x < Width; x++) largestStep = Math.Max(largestStep, Math.Abs(added[x] - added[x - 1]));
        Assert.True(largestStep < 0.2 * peak, $"the flame's edge steps by {largestStep:0.000} against a peak of {peak:0.000}");
        var rim = added.Count(a => a > 0.1 * peak && a < 0.6 * peak);
        Assert.True(rim >= 16, $"only {rim} pixels of the row lie between the flame's rim and its core");

        // Yellower at the core than out at the rim: more green to its red.
        var outer = Array.FindIndex(added, a => a > 0.25 * peak);
        double Greenness(int x) => (fire.At(x, row).G - wall.At(x, row).G + 1.0) / (fire.At(x, row).R - wall.At(x, row).R + 1.0);
        Assert.True(Greenness(centre) > Greenness(outer) + 0.1, $"the core ({fire.At(centre, row)}) is no yellower than the rim ({fire.At(outer, row)})");
    }

    /// <summary>The wall, and with <paramref name="flame"/> a flame two units in front of it, drawn once after the bench's warm-up.</summary>
    private static Screenshot Shot(string path, bool flame)
    {
        var engine = new Engine(new EngineServices { Preferences = new MemoryPreferences() });
        engine.RenderSettings.FogDensity = 0;
        var wall = engine.Create("Wall");
        wall.Transform.Position = new Vector3(0, 1, 6);
        wall.AddComponent(new MeshRenderer
        {
            Mesh = MeshBuilder.Box(new Vector3(12, 8, 0.2f)),
            Material = new Material("BlueGlow", Vector3.Zero, new Vector3(0.04f, 0.1f, 0.4f)) { Shading = Shading.Glow, Grain = 0 },
        });
        if (flame)
        {
            var sheet = engine.Create("Flame");
            sheet.Transform.Position = new Vector3(0, -0.6f, 4);
            sheet.Transform.LocalScale = new Vector3(1.4f, 2.6f, 1);
            sheet.AddComponent(new MeshRenderer
            {
                Mesh = MeshBuilder.FlameSheet,
                Material = new Material("Fire", new Vector3(0.85f, 0.2f, 0.025f), new Vector3(1.45f, 0.85f, 0.28f)) { Shading = Shading.Flame, Alpha = 0.85f },
            });
        }
        var camera = engine.Create("Main Camera");
        camera.Tag = Camera.MainTag;
        camera.AddComponent(new Camera { FieldOfView = 60 });
        var host = new WindowHost(engine, new GameSettings { WindowWidth = Width, WindowHeight = Height });
        WindowThread.Run(() => host.RunRenderBench(2, _ => (new Vector3(0, 1, 0), new Vector3(0, 1, 6)), path));
        return Screenshot.Load(path, Width, Height);
    }
}
