using System.Numerics;
using System.Runtime.CompilerServices;
using Dunhold.Platform.Rendering;
using Material = Dunhold.Platform.Rendering.Material;
using PlatformMesh = Dunhold.Platform.Rendering.Mesh;

namespace Dunhold.Rendering;

/// <summary>
/// Draws each <see cref="MergedModel"/> (a character of rigid parts) in one call: the opaque parts'
/// meshes are merged once per set of meshes and materials (a hundred soldiers share one merged
/// mesh), and each frame every part's world transform goes to the shader as three rows. Each merge
/// comes in three levels of detail: the parts as built near the camera; from
/// <see cref="MidDistance"/> their coarser shapes (<see cref="PlatformMesh.Coarser"/>) without the
/// tiniest parts; from <see cref="FarDistance"/> the coarsest shapes without the small parts.
/// The levels go by the size a model is seen at: the distances are those of a model of
/// <see cref="ReferenceRadius"/> at the default field of view; a smaller model (a soldier, a dog)
/// changes level nearer, a bigger one further off, a narrower view pushes them out. Models the
/// fog hides (<see cref="FogLeft"/>) are not drawn at all. Parts the merge cannot take (blended
/// ones, or a model of more than <see cref="SceneShader.MaxModelParts"/> parts) are left to the
/// caller. A skinned part (<see cref="PlatformMesh.Skin"/>) adds a transform for each of its bones
/// after the parts' own, and its vertices blend between two of them.
/// </summary>
/// <remarks>
/// The software rasteriser spends a crowd's frame on triangles that face the camera (setting each
/// up costs more than shading its few pixels), so the coarser levels are what keep a crowd in view
/// cheap. Where a soldier changes to its coarser level (some six units off) it stands about a
/// quarter of a 720-line screen tall, a limb a few pixels wide: four sides read as round there.
/// </remarks>
internal sealed class ModelMerger : IDisposable
{
    /// <summary>From this distance on (to the model's bounding sphere) a model is drawn in its parts' coarser shapes.</summary>
    public const float MidDistance = 8f;

    /// <summary>From this distance on a model is drawn in its parts' coarsest shapes and without its small parts.</summary>
    public const float FarDistance = 20f;

    /// <summary>
    /// The bounding radius (as <see cref="Place"/> measures it) of the model the distances count for:
    /// the chaser's, about; a soldier's is some 1.3, so it changes level at three quarters of them.
    /// </summary>
    public const float ReferenceRadius = 1.75f;

    /// <summary>The field of view the distances count at: the game's default.</summary>
    public const float DefaultFieldOfView = 70f;

    /// <summary>Parts whose mesh is smaller than this (bounding radius) and that do not glow are left out from <see cref="MidDistance"/> on.</summary>
    public const float TinyPartRadius = 0.06f;

    /// <summary>
    /// Parts whose mesh is smaller than this (bounding radius) and that do not glow are left out from
    /// <see cref="FarDistance"/> on: there a soldier's goggles, neck and knee pads are a pixel or two
    /// inside its outline.
    /// </summary>
    public const float SmallPartRadius = 0.095f;

    /// <summary>A model is culled where the fog leaves less than this share of its surface.</summary>
    public const float FogLeft = 0.01f;

    private const int RowsPerPart = 3;

    private readonly object _owner;
    private readonly Dictionary<Signature, Merged> _merged = new();
    private int _frame;

    private Vector4[] _rows = new Vector4[SceneShader.MaxModelParts * RowsPerPart * 64];
    private int _rowCount;

    private Vector3[] _positions = new Vector3[4096];
    private Vector3[] _normals = new Vector3[4096];
    private Vector4[] _surfaces = new Vector4[4096];
    private Vector2[] _emissionRg = new Vector2[4096];
    private Vector2[] _emissionBPart = new Vector2[4096];
    private Raylib_cs.Color[] _skin = new Raylib_cs.Color[4096];
    private int[] _indices = new int[8192];

    // The triangles of this frame's models that face the camera, model after model.
    private ushort[] _frameIndices = new ushort[65536];
    private int _indexCount;

    public ModelMerger(object owner) => _owner = owner;

    /// <summary>The part transforms of the models collected this frame, three rows a part.</summary>
    public Vector4[] Rows => _rows;

    /// <summary>The triangles to draw this frame (corners into each model's merged mesh); a draw's share starts at its <see cref="ModelDraw.FirstIndex"/>.</summary>
    public ReadOnlySpan<ushort> FrameIndices => _frameIndices.AsSpan(0, _indexCount);

    /// <summary>Whether only the triangles that face the camera are drawn (as the game plays; off, every triangle goes to the driver, which culls the same ones).</summary>
    public bool CullBackFaces { get; set; } = true;

    public void BeginFrame()
    {
        _frame++;
        _rowCount = 0;
        _indexCount = 0;
    }

    /// <summary>
    /// Takes <paramref name="model"/> for this frame: merges its parts if they changed. Returns false
    /// when the caller must draw its parts one by one; otherwise its opaque parts are the merger's
    /// (<see cref="Draws"/>) and <see cref="Place"/> says where they are drawn.
    /// </summary>
    public bool Claim(MergedModel model)
    {
        var parts = model.Parts;
        if (parts.Count == 0 || SlotsOf(parts) > SceneShader.MaxModelParts) return false;

        if (model.HostHandle is not State state || !ReferenceEquals(state.Owner, _owner))
        {
            state = new State(_owner);
            model.HostHandle = state;
        }
        if (!state.Matches(model)) state.Remember(model, Merge);
        state.Frame = _frame;
        return true;
    }

    /// <summary>The transforms a model's draw takes: a part's each, and a skinned part's bones' after them.</summary>
    private static int SlotsOf(IReadOnlyList<MeshRenderer> parts)
    {
        var slots = parts.Count;
        for (var i = 0; i < parts.Count; i++) slots += BonesOf(parts[i]);
        return slots;
    }

    /// <summary>The bones <paramref name="part"/> is skinned to, or 0 for a rigid part.</summary>
    private static int BonesOf(MeshRenderer part) => part.Mesh?.Skin is null ? 0 : part.Bones?.Count ?? 0;

    /// <summary>
    /// Lays out the part transforms of a model claimed this frame and returns its draw, or null when
    /// it is out of sight or hidden by the fog.
    /// </summary>
    /// <param name="zoom">The camera's tangent of half its field of view over that of <see cref="DefaultFieldOfView"/> (1 at the default; below 1 zoomed in).</param>
    public ModelDraw? Place(MergedModel model, Func<Vector3, float, bool> visible, Vector3 camera, float fogDensity, float zoom)
    {
        if (model.HostHandle is not State state || state.Frame != _frame || !ReferenceEquals(state.Owner, _owner))
            throw new InvalidOperationException("Place a model after claiming it in the same frame.");
        var parts = model.Parts;
        var slots = state.Slots;
        EnsureRows(_rowCount + slots * RowsPerPart);
        var start = _rowCount;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        for (var i = 0; i < parts.Count; i++)
        {
            var r = parts[i];
            var at = start + i * RowsPerPart;
            if (!state.Opaque[i] || !r.Enabled || !r.Object.ActiveInHierarchy)
            {
                _rows[at] = _rows[at + 1] = _rows[at + 2] = Vector4.Zero;
                continue;
            }
            var w = r.Transform.LocalToWorld;
            _rows[at] = new Vector4(w.M11, w.M21, w.M31, w.M41);
            _rows[at + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
            _rows[at + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);

            var mesh = r.Mesh!;
            var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, w);
            var scale = MathF.Sqrt(MathF.Max(
                new Vector3(w.M11, w.M12, w.M13).LengthSquared(),
                MathF.Max(new Vector3(w.M21, w.M22, w.M23).LengthSquared(), new Vector3(w.M31, w.M32, w.M33).LengthSquared())));
            var reach = new Vector3((mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale);
            min = Vector3.Min(min, center - reach);
            max = Vector3.Max(max, center + reach);
            any = true;
        }
        // The skinned parts' bones, in the slots after the parts' (zero, and so nothing drawn, for a hidden part).
        var slot = parts.Count;
        for (var i = 0; i < parts.Count; i++)
        {
            var bones = state.Bones[i];
            if (bones == 0) continue;
            var r = parts[i];
            var shown = state.Opaque[i] && r.Enabled && r.Object.ActiveInHierarchy;
            for (var b = 0; b < bones; b++, slot++)
            {
                var at = start + slot * RowsPerPart;
                if (!shown)
                {
                    _rows[at] = _rows[at + 1] = _rows[at + 2] = Vector4.Zero;
                    continue;
                }
                var w = r.Bones![b].World;
                _rows[at] = new Vector4(w.M11, w.M21, w.M31, w.M41);
                _rows[at + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
                _rows[at + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
            }
        }
        _rowCount = start + slots * RowsPerPart;
        if (!any) return null;

        var middle = (min + max) * 0.5f;
        var radius = (max - min).Length() * 0.5f;
        var distance = Vector3.Distance(middle, camera) - radius;
        if (fogDensity > 0 && distance > -MathF.Log(FogLeft) / fogDensity) return null;
        if (!visible(middle, radius)) return null;

        var merged = state.Merged!;
        var level = LevelAt(distance, radius, zoom) switch { Detail.Far => merged.Far, Detail.Mid => merged.Mid, _ => merged.Near };
        if (level.Mesh.ElementCount == 0) return null;
        var firstIndex = _indexCount;
        if (CullBackFaces) KeepFacing(level, start, camera);
        else AppendAll(level);
        var count = _indexCount - firstIndex;
        return count > 0 ? new ModelDraw(level.Mesh, start, slots, middle, radius, firstIndex, count) : null;
    }

    /// <summary>
    /// Appends the triangles of <paramref name="level"/> that face <paramref name="camera"/> with the
    /// part transforms laid out from <paramref name="firstRow"/>. The driver would cull the others
    /// anyway, but only after moving their corners and setting them up; a software one spends about
    /// as long on those as on the triangles it draws. A triangle is left out only when the camera is
    /// plainly behind its plane, so what is left out is nothing the driver would have drawn.
    /// </summary>
    private void KeepFacing(Level level, int firstRow, Vector3 camera)
    {
        EnsureIndices(_indexCount + level.Indices.Length);
        var indices = level.Indices;
        var planes = level.Planes;
        var slots = level.Slots;
        for (var part = 0; part < level.Parts.Length; part++)
        {
            var (first, count) = level.Parts[part];
            if (count == 0) continue;
            // A part folded flat (hidden parts have zero rows) draws nothing.
            if (Facing(firstRow + part * RowsPerPart, camera, level.Extent).Det == 0f) continue;
            var slot = -1;
            var eye4 = Vector4.Zero;
            var margin = 0f;
            for (var t = first; t < first + count; t++)
            {
                // A triangle moves with one transform (its part's, or one bone of a skinned part's) and
                // is tested in that one's space; one that blends between two is left to the driver.
                var own = slots[t];
                if (own >= 0)
                {
                    if (own != slot)
                    {
                        slot = own;
                        (eye4, margin, _) = Facing(firstRow + slot * RowsPerPart, camera, level.Extent);
                    }
                    if (Vector4.Dot(planes[t], eye4) < -margin) continue;
                }
                var i = t * 3;
                _frameIndices[_indexCount] = indices[i];
                _frameIndices[_indexCount + 1] = indices[i + 1];
                _frameIndices[_indexCount + 2] = indices[i + 2];
                _indexCount += 3;
            }
        }
    }

    /// <summary>
    /// The camera in the space of the transform at <paramref name="at"/>, times the determinant of its
    /// linear map (the cofactors, as the vertex stage has them): the plane test's sign then matches
    /// the winding the driver sees, mirrored parts included, with no division.
    /// </summary>
    private (Vector4 Eye, float Margin, float Det) Facing(int at, Vector3 camera, float extent)
    {
        var r0 = _rows[at];
        var r1 = _rows[at + 1];
        var r2 = _rows[at + 2];
        var c0 = Vector3.Cross(r1.AsVector3(), r2.AsVector3());
        var c1 = Vector3.Cross(r2.AsVector3(), r0.AsVector3());
        var c2 = Vector3.Cross(r0.AsVector3(), r1.AsVector3());
        var det = Vector3.Dot(r0.AsVector3(), c0);
        var d = camera - new Vector3(r0.W, r1.W, r2.W);
        var eye = c0 * d.X + c1 * d.Y + c2 * d.Z;
        var margin = EdgeOnMargin * (eye.Length() + MathF.Abs(det) * (extent + 1f));
        return (new Vector4(eye, -det), margin, det);
    }

    private void AppendAll(Level level)
    {
        EnsureIndices(_indexCount + level.Indices.Length);
        level.Indices.CopyTo(_frameIndices, _indexCount);
        _indexCount += level.Indices.Length;
    }

    /// <summary>How far (in units of the distance from the camera) the camera must be behind a triangle's plane for it to be left out: about a twentieth of a degree past edge-on.</summary>
    private const float EdgeOnMargin = 1e-3f;

    /// <summary>Whether <paramref name="renderer"/> is drawn by its merged model this frame (the caller leaves it out).</summary>
    public bool Draws(MeshRenderer renderer) =>
        renderer.Model?.HostHandle is State state && state.Frame == _frame && ReferenceEquals(state.Owner, _owner) &&
        Merges(renderer.Material);

    /// <summary>
    /// Whether a part of this surface is drawn merged into its model: opaque and lit. The model
    /// program carries only a lit surface in its vertices; the others are drawn part by part.
    /// </summary>
    private static bool Merges(Material? material) => material is { IsOpaque: true, Shading: Shading.Lit };

    private Merged Merge(Signature signature)
    {
        if (_merged.TryGetValue(signature, out var known)) return known;
        var merged = new Merged(Build(signature, Detail.Near), Build(signature, Detail.Mid), Build(signature, Detail.Far));
        _merged.Add(signature, merged);
        return merged;
    }

    /// <summary>The zoom of a camera of <paramref name="fieldOfView"/> degrees, for <see cref="Place"/>.</summary>
    public static float ZoomOf(float fieldOfView) =>
        MathF.Tan(Math.Clamp(fieldOfView, 5f, 170f) * MathF.PI / 360f) / MathF.Tan(DefaultFieldOfView * MathF.PI / 360f);

    /// <summary>The levels of detail of a merged model, finest first.</summary>
    internal enum Detail { Near, Mid, Far }

    /// <summary>
    /// The level a model of bounding <paramref name="radius"/> is drawn at, <paramref name="distance"/>
    /// from the camera (to its bounding sphere) at <paramref name="zoom"/> (see <see cref="Place"/>).
    /// </summary>
    internal static Detail LevelAt(float distance, float radius, float zoom)
    {
        var seen = distance * zoom * ReferenceRadius / MathF.Max(radius, 0.1f);
        return seen > FarDistance ? Detail.Far : seen > MidDistance ? Detail.Mid : Detail.Near;
    }

    /// <summary>The triangles a model of these parts (meshes and materials) is merged with at <paramref name="detail"/>.</summary>
    internal static int TrianglesAt(IEnumerable<(PlatformMesh Mesh, Material Material)> parts, Detail detail) =>
        parts.Where(p => Merges(p.Material)).Sum(p => ShapeAt(p.Mesh, p.Material, detail) is { } shape ? shape.Indices.Length / 3 : 0);

    /// <summary>The shape a part is merged in at <paramref name="detail"/>, or null when it is left out there.</summary>
    private static PlatformMesh? ShapeAt(PlatformMesh mesh, Material material, Detail detail)
    {
        if (detail == Detail.Near) return mesh;
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f;
        var leftOut = detail == Detail.Mid ? TinyPartRadius : SmallPartRadius;
        if (radius < leftOut && material.Emission == Vector3.Zero) return null;
        var shape = mesh.Coarser ?? mesh;
        return detail == Detail.Far ? shape.Coarser ?? shape : shape;
    }

    private Level Build(Signature signature, Detail detail)
    {
        var vertices = 0;
        var indices = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var parts = new (int First, int Count)[signature.Meshes.Length];
        var boneSlot = signature.Meshes.Length;
        for (var part = 0; part < signature.Meshes.Length; part++)
        {
            var material = signature.Materials[part];
            var firstBone = boneSlot;
            boneSlot += signature.Bones[part];
            parts[part] = (indices / 3, 0);
            if (signature.Meshes[part] is not { } built || material is null || !Merges(material)) continue;
            if (ShapeAt(built, material, detail) is not { } mesh) continue;
            var skin = signature.Bones[part] > 0 ? mesh.Skin : null;
            if (vertices + mesh.Positions.Length > ushort.MaxValue) break;
            parts[part] = (indices / 3, mesh.Indices.Length / 3);
            Grow(vertices + mesh.Positions.Length, indices + mesh.Indices.Length);
            var surface = new Vector4(material.Color, SceneShader.SurfaceCode(material));
            var emission = material.Emission;
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                _positions[vertices + i] = mesh.Positions[i];
                _normals[vertices + i] = mesh.Normals[i];
                _surfaces[vertices + i] = surface;
                _emissionRg[vertices + i] = new Vector2(emission.X, emission.Y);
                _emissionBPart[vertices + i] = new Vector2(emission.Z, part);
                _skin[vertices + i] = skin is null ? new Raylib_cs.Color((byte)part, (byte)part, (byte)0, (byte)0)
                    : SkinColor(skin[i], firstBone, signature.Bones[part]);
                min = Vector3.Min(min, mesh.Positions[i]);
                max = Vector3.Max(max, mesh.Positions[i]);
            }
            for (var i = 0; i < mesh.Indices.Length; i++) _indices[indices + i] = vertices + mesh.Indices[i];
            vertices += mesh.Positions.Length;
            indices += mesh.Indices.Length;
        }
        var gpu = GpuMesh.UploadModel(_positions.AsSpan(0, vertices), _normals.AsSpan(0, vertices), _surfaces.AsSpan(0, vertices),
            _emissionRg.AsSpan(0, vertices), _emissionBPart.AsSpan(0, vertices), _skin.AsSpan(0, vertices), _indices.AsSpan(0, indices),
            (min + max) * 0.5f, (max - min).Length() * 0.5f, _owner);

        // Each triangle's corners, and its plane in its part's space, the normal along its winding.
        var corners = new ushort[indices];
        var planes = new Vector4[indices / 3];
        var slots = new short[indices / 3];
        var extent = 0f;
        for (var t = 0; t < planes.Length; t++)
        {
            var a = _positions[_indices[t * 3]];
            var b = _positions[_indices[t * 3 + 1]];
            var c = _positions[_indices[t * 3 + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            var length = normal.Length();
            if (length > 0) normal /= length;
            planes[t] = new Vector4(normal, Vector3.Dot(normal, a));
            extent = MathF.Max(extent, MathF.Max(a.Length(), MathF.Max(b.Length(), c.Length())));
            var first = _skin[_indices[t * 3]];
            slots[t] = first.R;
            for (var k = 0; k < 3; k++)
            {
                var corner = _indices[t * 3 + k];
                corners[t * 3 + k] = (ushort)corner;
                var skin = _skin[corner];
                if (skin.R != first.R || skin.G != first.R) slots[t] = -1;
            }
        }
        return new Level(gpu, corners, planes, slots, parts, extent);
    }

    /// <summary>A skinned vertex's two transform slots and blend, as the vertex stage reads them from its colour.</summary>
    private static Raylib_cs.Color SkinColor(SkinVertex v, int firstBone, int bones)
    {
        var a = firstBone + Math.Min(v.A, bones - 1);
        var b = firstBone + Math.Min(v.B, bones - 1);
        return new Raylib_cs.Color((byte)a, (byte)b, (byte)MathF.Round(Math.Clamp(v.Weight, 0f, 1f) * 255f), (byte)0);
    }

    private void EnsureIndices(int count)
    {
        if (_frameIndices.Length < count) Array.Resize(ref _frameIndices, Math.Max(count, _frameIndices.Length * 2));
    }

    private void EnsureRows(int count)
    {
        if (_rows.Length < count) Array.Resize(ref _rows, Math.Max(count, _rows.Length * 2));
    }

    private void Grow(int vertices, int indices)
    {
        if (_positions.Length < vertices)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
            Array.Resize(ref _surfaces, size);
            Array.Resize(ref _emissionRg, size);
            Array.Resize(ref _emissionBPart, size);
            Array.Resize(ref _skin, size);
        }
        if (_indices.Length < indices) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    public void Dispose()
    {
        foreach (var merged in _merged.Values)
        {
            merged.Near.Mesh.Unload();
            merged.Mid.Mesh.Unload();
            merged.Far.Mesh.Unload();
        }
        _merged.Clear();
    }

    /// <summary>One model's draw this frame: its merged mesh, where its part rows start, its bounds, and its run of <see cref="FrameIndices"/>.</summary>
    public readonly record struct ModelDraw(GpuMesh Mesh, int FirstRow, int Parts, Vector3 Center, float Radius, int FirstIndex, int IndexCount);

    private sealed record Merged(Level Near, Level Mid, Level Far);

    /// <summary>
    /// One level of detail of a merge: its mesh, and for culling its triangles' corners, their planes
    /// in their parts' spaces, each part's run of triangles, and how far from its part's origin any
    /// corner lies. <see cref="Slots"/> gives each triangle the transform that carries it (its part's,
    /// or a skinned part's bone's), or -1 where its corners blend: those are never left out.
    /// </summary>
    private sealed record Level(GpuMesh Mesh, ushort[] Indices, Vector4[] Planes, short[] Slots, (int First, int Count)[] Parts, float Extent);

    /// <summary>The meshes, materials and bone counts of a model's parts, in order: models that share it share a merged mesh.</summary>
    private sealed class Signature(PlatformMesh?[] meshes, Material?[] materials, int[] bones) : IEquatable<Signature>
    {
        public PlatformMesh?[] Meshes { get; } = meshes;
        public Material?[] Materials { get; } = materials;
        public int[] Bones { get; } = bones;

        public bool Equals(Signature? other)
        {
            if (other is null || other.Meshes.Length != Meshes.Length) return false;
            for (var i = 0; i < Meshes.Length; i++)
                if (!ReferenceEquals(Meshes[i], other.Meshes[i]) || !ReferenceEquals(Materials[i], other.Materials[i]) ||
                    Bones[i] != other.Bones[i]) return false;
            return true;
        }

        public override bool Equals(object? obj) => Equals(obj as Signature);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            for (var i = 0; i < Meshes.Length; i++)
            {
                hash.Add(Meshes[i] is null ? 0 : RuntimeHelpers.GetHashCode(Meshes[i]));
                hash.Add(Materials[i] is null ? 0 : RuntimeHelpers.GetHashCode(Materials[i]));
            }
            return hash.ToHashCode();
        }
    }

    /// <summary>What the merger keeps of one model: the parts as they were merged, and the merge.</summary>
    private sealed class State(object owner)
    {
        public object Owner { get; } = owner;
        public int Version = -1;
        public int Frame;
        public Signature Signature = new([], [], []);
        public bool[] Opaque = [];
        public int Slots;

        /// <summary>The bones of each part (0 for a rigid one), as merged.</summary>
        public int[] Bones => Signature.Bones;
        public Merged? Merged;

        /// <summary>Whether the model's parts are still those merged: the same parts, meshes, materials and opacity.</summary>
        public bool Matches(MergedModel model)
        {
            if (Merged is null || Version != model.PartsVersion) return false;
            var parts = model.Parts;
            for (var i = 0; i < parts.Count; i++)
            {
                var r = parts[i];
                if (!ReferenceEquals(r.Mesh, Signature.Meshes[i]) || !ReferenceEquals(r.Material, Signature.Materials[i])) return false;
                if (BonesOf(r) != Signature.Bones[i]) return false;
                if (Opaque[i] != IsOpaque(r)) return false;
            }
            return true;
        }

        public void Remember(MergedModel model, Func<Signature, Merged> merge)
        {
            var parts = model.Parts;
            var meshes = new PlatformMesh?[parts.Count];
            var materials = new Material?[parts.Count];
            var bones = new int[parts.Count];
            Opaque = new bool[parts.Count];
            for (var i = 0; i < parts.Count; i++)
            {
                meshes[i] = parts[i].Mesh;
                materials[i] = parts[i].Material;
                bones[i] = BonesOf(parts[i]);
                Opaque[i] = IsOpaque(parts[i]);
            }
            Signature = new Signature(meshes, materials, bones);
            Slots = SlotsOf(parts);
            Version = model.PartsVersion;
            Merged = merge(Signature);
        }

        private static bool IsOpaque(MeshRenderer r) => r.Mesh is { Indices.Length: >= 3 } && Merges(r.Material);
    }
}
