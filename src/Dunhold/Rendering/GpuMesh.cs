using System.Numerics;
using RaylibMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Dunhold.Rendering;

/// <summary>Triangles uploaded to the GPU (a vertex array with positions and normals), with the sphere that bounds them.</summary>
internal sealed unsafe class GpuMesh
{
    private RaylibMesh _mesh;

    private GpuMesh(RaylibMesh mesh, bool indexed, int elements, Vector3 center, float radius)
    {
        _mesh = mesh;
        Indexed = indexed;
        ElementCount = elements;
        Center = center;
        Radius = radius;
    }

    /// <summary>Whoever uploaded it (a renderer of one window); a mesh of another window is uploaded again.</summary>
    public object? Owner { get; init; }

    /// <summary>The engine mesh it was made from, if any (merged batches have none).</summary>
    public Dunhold.Platform.Rendering.Mesh? Source { get; init; }

    public bool Indexed { get; }

    /// <summary>Indices to draw (indexed) or vertices to draw (unindexed); 0 for an empty mesh.</summary>
    public int ElementCount { get; }

    public uint VertexArray => _mesh.VaoId;
    public Vector3 Center { get; }
    public float Radius { get; }

    /// <summary>An empty mesh that draws nothing.</summary>
    public static GpuMesh Empty(Vector3 center, float radius, object? owner, Dunhold.Platform.Rendering.Mesh? source) =>
        new(default, false, 0, center, radius) { Owner = owner, Source = source };

    /// <summary>
    /// Uploads triangles. Up to 65535 vertices they stay indexed (raylib's indices are 16-bit);
    /// beyond that they are drawn unindexed.
    /// </summary>
    public static GpuMesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<int> indices,
        Vector3 center, float radius, object? owner, Dunhold.Platform.Rendering.Mesh? source)
    {
        var triangles = indices.Length / 3;
        if (positions.Length == 0 || triangles == 0) return Empty(center, radius, owner, source);

        var indexed = positions.Length <= ushort.MaxValue;
        var mesh = new RaylibMesh
        {
            VertexCount = indexed ? positions.Length : triangles * 3,
            TriangleCount = triangles,
        };
        mesh.AllocVertices();
        mesh.AllocNormals();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        if (indexed)
        {
            positions.CopyTo(v);
            normals.CopyTo(n);
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (var i = 0; i < triangles * 3; i++) idx[i] = (ushort)indices[i];
        }
        else
        {
            for (var i = 0; i < triangles * 3; i++)
            {
                v[i] = positions[indices[i]];
                n[i] = normals[indices[i]];
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, indexed, triangles * 3, center, radius) { Owner = owner, Source = source };
    }

    /// <summary>
    /// Uploads the merged parts of a model: besides positions and normals, each vertex carries its
    /// part's surface (albedo and grain in the tangent slot, emission in the two texture-coordinate
    /// slots), its part's index (the second coordinate's y), and in the colour the two transform slots
    /// it blends between and the second's share (see <see cref="SceneShader.ModelVertex"/>).
    /// At most 65535 vertices (16-bit indices).
    /// </summary>
    public static GpuMesh UploadModel(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> surfaces,
        ReadOnlySpan<Vector2> emissionRg, ReadOnlySpan<Vector2> emissionBPart, ReadOnlySpan<Color> skin, ReadOnlySpan<int> indices,
        Vector3 center, float radius, object? owner)
    {
        var triangles = indices.Length / 3;
        if (positions.Length == 0 || triangles == 0) return Empty(center, radius, owner, null);
        if (positions.Length > ushort.MaxValue) throw new ArgumentException("A merged model has at most 65535 vertices.", nameof(positions));

        var mesh = new RaylibMesh { VertexCount = positions.Length, TriangleCount = triangles };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTangents();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocColors();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        surfaces.CopyTo(mesh.TangentsAs<Vector4>());
        emissionRg.CopyTo(mesh.TexCoordsAs<Vector2>());
        emissionBPart.CopyTo(mesh.TexCoords2As<Vector2>());
        skin.CopyTo(mesh.ColorsAs<Color>());
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < triangles * 3; i++) idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return new GpuMesh(mesh, true, triangles * 3, center, radius) { Owner = owner };
    }

    /// <summary>Issues the draw call; the shader and its uniforms are the caller's.</summary>
    public void Draw()
    {
        if (ElementCount == 0 || _mesh.VaoId == 0 || !Rlgl.EnableVertexArray(_mesh.VaoId)) return;
        if (Indexed) Rlgl.DrawVertexArrayElements(0, ElementCount, null);
        else Rlgl.DrawVertexArray(0, ElementCount);
    }

    /// <summary>Frees the GPU buffers and the CPU copy.</summary>
    public void Unload()
    {
        if (ElementCount == 0 || _mesh.VaoId == 0) return;
        Raylib.UnloadMesh(_mesh);
        _mesh = default;
    }
}
