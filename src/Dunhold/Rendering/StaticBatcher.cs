using System.Numerics;
using System.Runtime.CompilerServices;
using Dunhold.Platform.Rendering;
using Material = Dunhold.Platform.Rendering.Material;
using PlatformMesh = Dunhold.Platform.Rendering.Mesh;

namespace Dunhold.Rendering;

/// <summary>
/// Merges the opaque renderers that have stood still for a while into one mesh per material
/// and ground cell, so a level of a thousand boxes costs a few dozen draw calls (software
/// OpenGL pays dearly for each). Nothing has to be declared static: a renderer joins a batch
/// after <see cref="StillFramesToBatch"/> game frames without a change of pose, mesh, material or
/// visibility, and leaves it in the frame it changes (a door that opens, an item picked up,
/// a destroyed object); its cell is merged again before that frame is drawn. Stillness is
/// counted in the game's frames, not in drawn ones, so a window that leaves frames undrawn
/// (a scripted run) merges the same renderers by the same frame.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Game frames a renderer must keep still before it is merged (one second at 60 Hz).</summary>
    public const int StillFramesToBatch = 60;

    /// <summary>Side of a batch's ground cell, in scene units: the unit of culling for merged geometry.</summary>
    public const float CellSize = 16f;

    private readonly ConditionalWeakTable<MeshRenderer, Tracked> _tracked = new();
    private readonly Dictionary<BatchKey, Batch> _byKey = new();
    private readonly List<Batch> _batches = new();
    private readonly object _owner;
    private long _frame;

    private Vector3[] _positions = new Vector3[4096];
    private Vector3[] _normals = new Vector3[4096];
    private int[] _indices = new int[8192];

    public StaticBatcher(object owner) => _owner = owner;

    /// <summary>The batches, each with one or more merged meshes.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>How many renderers are merged now.</summary>
    public int BatchedRenderers { get; private set; }

    /// <summary>Merges done since the window opened (each is one cell's rebuild).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Starts drawing the game's frame <paramref name="gameFrame"/> (its frame count).</summary>
    public void BeginFrame(long gameFrame) => _frame = gameFrame;

    /// <summary>
    /// Follows <paramref name="renderer"/> this frame; returns true when a batch draws it (the
    /// caller then leaves it out). <paramref name="world"/> is read only when it is visible.
    /// </summary>
    public bool Track(MeshRenderer renderer, bool visible, in Matrix4x4 world)
    {
        var t = _tracked.GetValue(renderer, static _ => new Tracked());
        t.SeenFrame = _frame;
        var mesh = renderer.Mesh;
        var material = renderer.Material;
        var unchanged = visible && t.Visible && ReferenceEquals(mesh, t.Mesh) && ReferenceEquals(material, t.Material) && world == t.World;

        if (t.Batch is not null)
        {
            if (unchanged && material!.IsOpaque) return true;
            Evict(t);
        }

        if (!unchanged)
        {
            t.StillSince = _frame;
            t.Visible = visible;
            t.Mesh = mesh;
            t.Material = material;
            if (visible) t.World = world;
        }

        if (!visible || _frame - t.StillSince < StillFramesToBatch || !material!.IsOpaque || mesh!.Indices.Length < 3) return false;
        Admit(t);
        return true;
    }

    /// <summary>Drops the renderers not seen this frame (destroyed ones) and merges the cells that changed.</summary>
    public void EndFrame()
    {
        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            var members = batch.Members;
            for (var i = members.Count - 1; i >= 0; i--)
            {
                if (members[i].SeenFrame == _frame) continue;
                members[i].Batch = null;
                members.RemoveAt(i);
                BatchedRenderers--;
                batch.Dirty = true;
            }
            if (!batch.Dirty) continue;
            if (members.Count == 0)
            {
                batch.Unload();
                _byKey.Remove(batch.Key);
                _batches.RemoveAt(b);
                continue;
            }
            Rebuild(batch);
        }
    }

    private void Admit(Tracked t)
    {
        var mesh = t.Mesh!;
        var center = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, t.World);
        var key = new BatchKey((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize), t.Material!);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new Batch(key);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }
        batch.Members.Add(t);
        batch.Dirty = true;
        t.Batch = batch;
        BatchedRenderers++;
    }

    private void Evict(Tracked t)
    {
        var batch = t.Batch!;
        batch.Members.Remove(t);
        batch.Dirty = true;
        t.Batch = null;
        t.StillSince = _frame;
        BatchedRenderers--;
    }

    /// <summary>Merges a batch's members in world space into as few meshes as 16-bit indices allow.</summary>
    private void Rebuild(Batch batch)
    {
        batch.Unload();
        batch.Dirty = false;
        Rebuilds++;

        var vertices = 0;
        var indices = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var member in batch.Members)
        {
            var mesh = member.Mesh!;
            if (vertices + mesh.Positions.Length > ushort.MaxValue && vertices > 0)
            {
                Flush(batch, vertices, indices, min, max);
                vertices = indices = 0;
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
            }
            Grow(vertices + mesh.Positions.Length, indices + mesh.Indices.Length);

            var world = member.World;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < mesh.Positions.Length; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], world);
                _positions[vertices + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                var length = n.Length();
                _normals[vertices + i] = length > 1e-8f ? n / length : Vector3.UnitY;
            }
            for (var i = 0; i < mesh.Indices.Length; i++) _indices[indices + i] = vertices + mesh.Indices[i];
            vertices += mesh.Positions.Length;
            indices += mesh.Indices.Length;
        }
        if (vertices > 0) Flush(batch, vertices, indices, min, max);
    }

    private void Flush(Batch batch, int vertices, int indices, Vector3 min, Vector3 max)
    {
        var center = (min + max) * 0.5f;
        var radius = (max - min).Length() * 0.5f;
        batch.Parts.Add(GpuMesh.Upload(_positions.AsSpan(0, vertices), _normals.AsSpan(0, vertices), _indices.AsSpan(0, indices), center, radius, _owner, null));
    }

    private void Grow(int vertices, int indices)
    {
        if (_positions.Length < vertices)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _normals, size);
        }
        if (_indices.Length < indices) Array.Resize(ref _indices, Math.Max(indices, _indices.Length * 2));
    }

    public void Dispose()
    {
        foreach (var batch in _batches)
        {
            batch.Unload();
            foreach (var member in batch.Members) member.Batch = null;
        }
        _batches.Clear();
        _byKey.Clear();
        _tracked.Clear();
        BatchedRenderers = 0;
    }

    /// <summary>What the batcher remembers of a renderer between frames.</summary>
    internal sealed class Tracked
    {
        public Matrix4x4 World;
        public PlatformMesh? Mesh;
        public Material? Material;
        public bool Visible;
        public long StillSince;
        public long SeenFrame;
        public Batch? Batch;
    }

    internal readonly record struct BatchKey(int X, int Z, Material Material);

    /// <summary>The merged renderers of one material in one cell.</summary>
    public sealed class Batch
    {
        internal Batch(BatchKey key)
        {
            Key = key;
            Material = key.Material;
        }

        internal BatchKey Key { get; }
        public Material Material { get; }
        internal List<Tracked> Members { get; } = new();
        public List<GpuMesh> Parts { get; } = new();
        internal bool Dirty { get; set; }

        internal void Unload()
        {
            foreach (var part in Parts) part.Unload();
            Parts.Clear();
        }
    }
}
