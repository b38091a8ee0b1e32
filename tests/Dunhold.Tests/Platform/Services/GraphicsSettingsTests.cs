/*
 * Follows the graphics settings from JSON text to the quality the renderer gets. The file tests
 * put a settings.json in a temporary folder, load it with GameSettings.Load and compare the
 * properties; the preset test works on settings held in memory. GraphicsQuality.Choose writes a
 * preset and its scale into the settings, Of works the quality out from them, and Label names it,
 * so the three have to agree.
 */
using System.Text.Json.Nodes;
using Dunhold.Platform.Services;

namespace Dunhold.Tests.Platform.Services;

/// <summary>The graphics settings in the settings file, and what each preset draws with.</summary>
public sealed class GraphicsSettingsTests
{
    [Fact]
    public void A_file_from_before_the_graphics_settings_loads_with_the_full_picture_and_no_cap()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        File.WriteAllText(path, """{ "volume": 0.5, "vsync": true, "keys": { "Jump": "J" } }""");
        var log = new ListLog();

        var settings = GameSettings.Load(path, log);

        // Missing entries are no error: they take their defaults without a line in the log.
        Assert.Empty(log.Lines);
        Assert.Equal((GraphicsPreset.High, 100, 0, false), (settings.GraphicsPreset, settings.RenderScale, settings.FrameCap, settings.ShowFrameTimes));
        Assert.Equal(GraphicsQuality.High, GraphicsQuality.Of(settings));
        Assert.Equal("High", GraphicsQuality.Label(settings));
    }

    [Fact]
    public void The_graphics_settings_are_saved_with_the_others_and_load_again()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        var settings = GameSettings.Load(path, new ListLog());
        // Choose sets the scale along with the preset, which is why 50 is expected below though no
        // scale is set here.
        GraphicsQuality.Choose(settings, GraphicsPreset.Low);
        settings.FrameCap = 30;
        settings.ShowFrameTimes = true;
        settings.Save(new ListLog());

        // The raw JSON is checked as well as the reloaded settings: a renamed entry, or a preset
        // stored as a number, would pass a round trip as long as Save and Load agreed.
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal(("Low", 50, 30, true), (file["graphicsPreset"]!.GetValue<string>(), file["renderScale"]!.GetValue<int>(),
            file["frameCap"]!.GetValue<int>(), file["showFrameTimes"]!.GetValue<bool>()));
        var again = GameSettings.Load(path, new ListLog());
        Assert.Equal((GraphicsPreset.Low, 50, 30, true), (again.GraphicsPreset, again.RenderScale, again.FrameCap, again.ShowFrameTimes));
        Assert.Equal(GraphicsQuality.Low, GraphicsQuality.Of(again));
    }

    /// <summary>A value out of range is brought into it; one that is none of the choices, or cannot be read, takes the default.</summary>
    [Theory]
    [InlineData("\"graphicsPreset\": \"medium\"", GraphicsPreset.Medium, 100, 0)]
    [InlineData("\"graphicsPreset\": \"Ultra\"", GraphicsPreset.High, 100, 0)]
    [InlineData("\"graphicsPreset\": 0", GraphicsPreset.High, 100, 0)]
    [InlineData("\"graphicsPreset\": null", GraphicsPreset.High, 100, 0)]
    [InlineData("\"renderScale\": 20", GraphicsPreset.High, 50, 0)]
    [InlineData("\"renderScale\": 400", GraphicsPreset.High, 100, 0)]
    [InlineData("\"renderScale\": 62.5", GraphicsPreset.High, 100, 0)]
    [InlineData("\"frameCap\": 60", GraphicsPreset.High, 100, 60)]
    [InlineData("\"frameCap\": 45", GraphicsPreset.High, 100, 0)]
    [InlineData("\"frameCap\": -30", GraphicsPreset.High, 100, 0)]
    [InlineData("\"frameCap\": \"fast\"", GraphicsPreset.High, 100, 0)]
    public void Graphics_values_out_of_range_or_unknown_fall_back(string entry, GraphicsPreset preset, int scale, int cap)
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        // The valid music volume after the entry shows that one bad value does not cost the file
        // its other settings.
        File.WriteAllText(path, $$"""{ {{entry}}, "musicVolume": 0.5 }""");

        var settings = GameSettings.Load(path, new ListLog());

        // A whole-number scale is clamped, 20 to 50 and 400 to 100, but 62.5 is not whole and
        // takes the default 100. A frame cap is not clamped: 60 is a choice and stays, 45 is none
        // and becomes 0. The preset goes by name in either letter case, so the number 0 gives
        // High.
        Assert.Equal((preset, scale, cap, 0.5f), (settings.GraphicsPreset, settings.RenderScale, settings.FrameCap, settings.MusicVolume));
    }

    [Theory]
    [InlineData(GraphicsPreset.Low, 50, 4, false)]
    [InlineData(GraphicsPreset.Medium, 75, 8, true)]
    [InlineData(GraphicsPreset.High, 100, 16, true)]
    public void Each_preset_picks_its_scale_and_the_renderers_quality(GraphicsPreset preset, int scale, int lights, bool grain)
    {
        var settings = new GameSettings();
        GraphicsQuality.Choose(settings, preset);
        var quality = GraphicsQuality.Of(settings);

        Assert.Equal((scale, lights, grain), (quality.RenderScale, quality.MaxLights, quality.SurfaceGrain));
        Assert.Equal(preset.ToString(), GraphicsQuality.Label(settings));

        // A scale set by hand is the settings' own: the label says so, the rest stays the preset's.
        settings.RenderScale = scale == 50 ? 55 : scale - 5;
        // The scales reached here are 55, 70 and 95. Each lies within 50 to 100 and differs from
        // its preset's own, without which the label would still be the preset's name.
        Assert.Equal(GraphicsQuality.Custom, GraphicsQuality.Label(settings));
        Assert.Equal(GraphicsQuality.Of(preset) with { RenderScale = settings.RenderScale }, GraphicsQuality.Of(settings));
    }
}
