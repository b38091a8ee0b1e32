using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Dunhold.Window;

namespace Dunhold.Tests.Executable.Window;

/// <summary>The graphics settings in a real window: the render scale and the frame times' overlay.</summary>
[Collection(WindowProcessCollection.Name)]
public sealed class GraphicsWindowTests
{
    /// <summary>Runs the level with <paramref name="settings"/> as the settings file and <paramref name="script"/>; returns the settings file's path.</summary>
    private static string RunLevel(TempFolder folder, string name, string settings, string script)
    {
        var settingsFile = folder.Combine(name + ".json");
        File.WriteAllText(settingsFile, settings);
        var scriptFile = folder.Combine(name + ".txt");
        File.WriteAllText(scriptFile, script);
        var result = GameProcess.Run(TimeSpan.FromSeconds(120), "--scene", "4", "--script", scriptFile, "--settings", settingsFile,
            "--prefs", folder.Combine(name + "-prefs.json"), "--log", folder.Combine(name + "-log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);
        return settingsFile;
    }

    [SkippableFact]
    public void At_half_scale_the_level_is_drawn_up_from_half_its_size_while_the_interface_stays_sharp()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        Screenshot Shot(int scale)
        {
            var shot = folder.Combine($"scale-{scale}.png");
            RunLevel(folder, $"scale-{scale}", $$"""{ "windowWidth": 1280, "windowHeight": 720, "graphicsPreset": "High", "renderScale": {{scale}} }""",
                $"frames 40\nscreenshot \"{shot}\"\n");
            return Screenshot.Load(shot, 1280, 720);
        }
        var (full, half) = (Shot(100), Shot(50));

        // The courtyard below the interface's texts: drawn up from half the pixels, it is smooth from one pixel to the next.
        var (x, y, w, h) = (128, 330, 1024, 280);
        var (fullWorld, halfWorld) = (full.Roughness(x, y, w, h), half.Roughness(x, y, w, h));
        Assert.True(halfWorld < fullWorld * 0.6, $"the world's roughness at 50 % is {halfWorld:0.00000}, at 100 % {fullWorld:0.00000}");
        Assert.True(half.DifferenceFrom(full).Mean < 0.02, "at half the scale the level shows another picture");

        // The timer's digits are drawn at the window's own size either way.
        var (tx, ty, tw, th) = (560, 18, 160, 52);
        var (fullTimer, halfTimer) = (full.Roughness(tx, ty, tw, th), half.Roughness(tx, ty, tw, th));
        Assert.True(fullTimer > fullWorld * 3, $"the timer's digits are not where the test looks ({fullTimer:0.00000})");
        Assert.True(halfTimer > fullTimer * 0.9, $"the timer's digits at 50 % are blurred: roughness {halfTimer:0.00000} against {fullTimer:0.00000}");
    }

    [SkippableFact]
    public void The_frame_times_key_shows_the_overlay_in_the_corner_and_saves_it()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        var (off, on) = (folder.Combine("off.png"), folder.Combine("on.png"));
        var settings = RunLevel(folder, "overlay", """{ "windowWidth": 1280, "windowHeight": 720 }""", $"""
            frames 40
            screenshot "{off}"
            key F3
            frames 40
            screenshot "{on}"
            """);

        static bool Lettering(Screenshot.Pixel p) => p.G > 150 && p.G > p.R + 40 && p.G > p.B + 40;
        int Letters(string path) => Screenshot.Load(path, 1280, 720).Count(Lettering, 0, 660, 260, 60);
        Assert.True(Letters(off) < 5, $"{Letters(off)} pixels of lettering in the corner before the key");
        Assert.True(Letters(on) > 40, $"only {Letters(on)} pixels of lettering in the corner after the key");
        Assert.True(JsonNode.Parse(File.ReadAllText(settings))!["showFrameTimes"]!.GetValue<bool>());
    }

    /// <summary>The render bench draws the presets named in turn and prints each one's figures; Low's crowd sends fewer triangles (its characters take their coarser shapes nearer).</summary>
    [SkippableFact]
    public void The_render_bench_measures_each_preset_named_beside_the_others()
    {
        Skip.IfNot(WindowHost.DisplayAvailable(), "no display");
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("settings.json"), """{ "windowWidth": 1280, "windowHeight": 720 }""");
        var result = GameProcess.Run(TimeSpan.FromSeconds(180), "--bench-render", "3", "--bench-preset", "low,high",
            "--settings", folder.Combine("settings.json"), "--prefs", folder.Combine("prefs.json"), "--log", folder.Combine("log.txt"));
        Assert.True(result.ExitCode == 0, result.Failure);

        Assert.Contains("render bench graphics: Low, the scene at 50 %, 4 lights, surface grain off", result.Output);
        Assert.Contains("render bench graphics: High, the scene at 100 %, 16 lights, surface grain on", result.Output);
        int Triangles(string preset) => int.Parse(Regex.Match(result.Output,
            $@"crowd in view \(100 soldiers\), {preset}: 3 frames at 1280x720.*\n.*; \d+ draw calls, (\d+) triangles").Groups[1].Value);
        Assert.True(Triangles("Low") < Triangles("High") * 0.95, $"Low's crowd sends {Triangles("Low")} triangles, High's {Triangles("High")}");
        // The walk, the crowd and the crowd's floor, each with the ratio of its presets and the crowd over the floor for each.
        Assert.Equal(3, Regex.Matches(result.Output, @"Low / High: \d+\.\d\d of the median").Count);
        Assert.Matches(@"crowd over its floor, Low: median \d+\.\d\d×", result.Output);
        Assert.Matches(@"crowd over its floor, High: median \d+\.\d\d×", result.Output);
    }
}
