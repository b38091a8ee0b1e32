namespace Dunhold.Platform.Services;

/// <summary>
/// What the scene is drawn with: the render scale (the 3D frame's size, in percent of the window's, drawn
/// up to the window with filtering; the interface is always drawn at the window's own size), how many
/// point and spot lights light it, whether surfaces carry their grain, how near characters take their
/// coarser shapes, and how much of the fog's cover is drawn before things are left out.
/// </summary>
/// <param name="RenderScale">Percent of the window's size, <see cref="MinRenderScale"/> to 100.</param>
/// <param name="MaxLights">Point and spot lights a frame, the nearest first (at most the renderer's own limit).</param>
/// <param name="SurfaceGrain">Whether the world's surfaces carry their stains and grit (off, each is its flat colour).</param>
/// <param name="DetailScale">Multiplies the distances at which characters take their coarser shapes (above 1: nearer).</param>
/// <param name="FogCutoff">The fog's optical depth past which things are not drawn (6.9 leaves a thousandth of a surface, 4.6 a hundredth).</param>
public readonly record struct GraphicsQuality(int RenderScale, int MaxLights, bool SurfaceGrain, float DetailScale, float FogCutoff)
{
    /// <summary>The least render scale, in percent.</summary>
    public const int MinRenderScale = 50;

    /// <summary>The label of settings whose render scale is none of their preset's.</summary>
    public const string Custom = "Custom";

    /// <summary>The game as it was made to be seen.</summary>
    public static readonly GraphicsQuality High = new(100, 16, true, 1f, 6.9f);

    /// <summary>Three quarters of the pixels' side, half the lights, coarser characters from nearer.</summary>
    public static readonly GraphicsQuality Medium = new(75, 8, true, 1.5f, 6.9f);

    /// <summary>For a software renderer: half the pixels' side, a few lights, flat surfaces, a shorter view into the fog.</summary>
    public static readonly GraphicsQuality Low = new(50, 4, false, 3f, 4.6f);

    /// <summary>The quality <paramref name="preset"/> picks.</summary>
    public static GraphicsQuality Of(GraphicsPreset preset) => preset switch
    {
        GraphicsPreset.Low => Low,
        GraphicsPreset.Medium => Medium,
        _ => High,
    };

    /// <summary>The quality the settings ask for: their preset's, at their own render scale.</summary>
    public static GraphicsQuality Of(GameSettings settings) => Of(settings.GraphicsPreset) with { RenderScale = settings.RenderScale };

    /// <summary>The preset's name as the settings screen shows it, or <see cref="Custom"/> when the render scale was changed by hand.</summary>
    public static string Label(GameSettings settings) =>
        Of(settings.GraphicsPreset).RenderScale == settings.RenderScale ? settings.GraphicsPreset.ToString() : Custom;

    /// <summary>Sets <paramref name="preset"/> and its render scale.</summary>
    public static void Choose(GameSettings settings, GraphicsPreset preset)
    {
        settings.GraphicsPreset = preset;
        settings.RenderScale = Of(preset).RenderScale;
    }
}
