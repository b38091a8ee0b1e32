using System.Numerics;

namespace Dunhold.Platform.Rendering;

/// <summary>
/// Triangles in local space: positions, normals and indices. Meshes are built in code
/// (see <see cref="MeshBuilder"/>) and shared between renderers; the host uploads each once.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length) throw new ArgumentException("One normal per position.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    /// <summary>
    /// The same shape in fewer triangles (a ball of fewer rings, a rod of fewer sides), or null when
    /// there is none; hosts draw it where the shape is small on the screen.
    /// </summary>
    public Mesh? Coarser { get; init; }

    /// <summary>
    /// For a skinned shape, each vertex's pair of bones (indices into its renderer's
    /// <see cref="MeshRenderer.Bones"/>) and how far it goes with the second; null for a rigid shape,
    /// which moves with its own object. A skinned shape bends where its vertices blend, so a limb
    /// built as one tube across a joint never opens at it.
    /// </summary>
    public SkinVertex[]? Skin { get; init; }

    /// <summary>Set by the host when it has uploaded the mesh.</summary>
    public object? HostHandle { get; set; }
}

/// <summary>How a surface meets the light.</summary>
public enum Shading
{
    /// <summary>Lit by the scene's lights, with its grain and a wet sheen: walls, floors, bodies.</summary>
    Lit,

    /// <summary>
    /// Gives off its <see cref="Material.Emission"/> alone, the same all over, untouched by the lights
    /// and the sheen (fog still veils it): the light of lit signs and screens.
    /// </summary>
    Glow,

    /// <summary>
    /// A flame: its mesh is a sheet (<see cref="MeshBuilder.FlameSheet"/>) that hosts turn to the
    /// camera about its object's up axis and draw after the opaque surfaces, adding light: a soft,
    /// see-through tongue of moving fire, brightest at its core. <see cref="Material.Color"/> is the
    /// colour of its cooler rim, <see cref="Material.Emission"/> that of its core (and how bright),
    /// <see cref="Material.Alpha"/> its strength.
    /// </summary>
    Flame,

    /// <summary>
    /// A soft round glow on the flame sheet, drawn as flames are (after the opaque surfaces, adding
    /// light) but facing the camera square on and standing a little towards it: its
    /// <see cref="Material.Emission"/> at the middle, fading smoothly to nothing at its rim, as wide as
    /// its object's x scale: the shine of eyes in the dark, with no edge to show its shape.
    /// </summary>
    Halo,
}

/// <summary>
/// What a lit surface is made of: the host gives each its own tiling detail, laid on in world space
/// (colour, relief and wetness from one texture), so concrete reads as concrete at arm's length and
/// across the yard. <see cref="Grime"/> is the plain grime every other surface with a
/// <see cref="Material.Grain"/> takes.
/// </summary>
public enum Surface
{
    Grime,
    Concrete,
    Brick,
    CorrugatedMetal,
    Wood,
    Rust,
    PaintedSteel,
    Asphalt,
}

/// <summary>A surface: a base colour, an emission (glow) and a roughness look.</summary>
public sealed class Material
{
    public Material(string name, Vector3 color, Vector3 emission = default)
    {
        Name = name;
        Color = color;
        Emission = emission;
    }

    public string Name { get; }

    /// <summary>Base colour, linear 0..1.</summary>
    public Vector3 Color { get; set; }

    /// <summary>Light the surface gives off by itself (lamps, screens, lasers, fire).</summary>
    public Vector3 Emission { get; set; }

    /// <summary>Opacity 0..1; below 1 the surface is drawn blended, after the opaque ones.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Amount of grime/noise modulation in the shader (rust, concrete, asphalt).</summary>
    public float Grain { get; set; } = 0.3f;

    /// <summary>What the surface is made of, for its detail; <see cref="Rendering.Surface.Grime"/> (plain grime, as much as <see cref="Grain"/>) unless given.</summary>
    public Surface Surface { get; set; }

    /// <summary>How the surface meets the light; <see cref="Rendering.Shading.Lit"/> unless given.</summary>
    public Shading Shading { get; set; }

    /// <summary>Whether the surface hides what is behind it: drawn with the opaque ones, and mergeable with its neighbours.</summary>
    public bool IsOpaque => Alpha >= OpaqueAlpha && Shading is not (Shading.Flame or Shading.Halo);

    /// <summary>From this alpha on a surface counts as opaque.</summary>
    public const float OpaqueAlpha = 0.999f;

    public Material Clone(string name) => new(name, Color, Emission) { Alpha = Alpha, Grain = Grain, Shading = Shading, Surface = Surface };
}

/// <summary>One vertex's skinning: it moves as bone <see cref="A"/> moves it, blended by <see cref="Weight"/> (0..1) towards bone <see cref="B"/>.</summary>
public readonly record struct SkinVertex(byte A, byte B, float Weight);
