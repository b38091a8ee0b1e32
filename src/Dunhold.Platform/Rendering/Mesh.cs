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

    /// <summary>Set by the host when it has uploaded the mesh.</summary>
    public object? HostHandle { get; set; }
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

    public Material Clone(string name) => new(name, Color, Emission) { Alpha = Alpha, Grain = Grain };
}
