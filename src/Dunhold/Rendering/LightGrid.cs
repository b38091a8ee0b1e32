using System.Numerics;
using Raylib_cs;

namespace Dunhold.Rendering;

/// <summary>
/// Which of the frame's lights can reach each cell of a world grid around the camera, so that a
/// pixel visits only those: one bit per light, read by <see cref="SceneShader"/> from a float
/// texture. The grid has layers: the first holds, for each column of the ground plane, the lights
/// that may reach it at any height (those in range, under the box round a spot's cone); the others
/// hold, for bands of heights above the ground (<see cref="BandEdges"/>), only the lights that reach
/// that slab of the cell. A pixel in a band reads its band, any other pixel the column.
/// </summary>
/// <remarks>
/// A cell is left out of a light only when no point of it lies within the light's range and inside
/// its cone (widened a little for rounding), so leaving it out never changes a pixel. The bands
/// matter for helmet lamps: a lamp tipped at the ground lights an oval of it, and beyond that its
/// cone runs under the ground; the column over there still holds the lamp (a soldier walking there
/// would catch it at head height), but the ground's own band does not, so the ground's pixels do
/// not work through a light they cannot receive.
/// </remarks>
internal sealed unsafe class LightGrid : IDisposable
{
    /// <summary>Cells per side.</summary>
    public const int Cells = 128;

    /// <summary>Side of a cell in scene units: the grid spans 128 units, past which the fog has the scene.</summary>
    public const float CellSize = 1f;

    /// <summary>The edges of the height bands, above the ground: the ground itself, knee, chest and head height, and what stands above.</summary>
    public static ReadOnlySpan<float> BandEdges => [0f, 0.5f, 1.5f, 3f, 6f];

    /// <summary>The column layer and one per band.</summary>
    public const int Layers = 5;

    /// <summary>How many times a box on a cone's rim is halved to tell whether the cone meets it.</summary>
    private const int SplitDepth = 2;

    // Written into one of these in turn: a software rasteriser may still be filling the last
    // frame's pixels when the next frame begins, and writing a texture they read would wait for them.
    private const int TextureCopies = 3;

    private readonly int[] _masks = new int[Cells * Cells * Layers];
    private readonly float[] _texels = new float[Cells * Cells];
    private readonly Texture2D[] _textures = new Texture2D[TextureCopies];
    private int _frame;

    // The cells any light marked in the last fill, and those written into each texture: only their
    // union is sent, which clears what a copy still held and writes what is new.
    private CellRect _marked;
    private readonly CellRect[] _written = new CellRect[TextureCopies];

    /// <summary>The world position (x, z) of the grid's first corner, after the last <see cref="Fill"/>.</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>The height the bands are measured from, after the last <see cref="Fill"/>.</summary>
    public float Ground { get; private set; }

    /// <summary>The texture written by the last <see cref="Upload"/>.</summary>
    public Texture2D Texture => _textures[_frame % TextureCopies];

    /// <summary>Makes the grid's textures; needs a window. A grid only filled and read needs none.</summary>
    public void CreateTextures()
    {
        // Each copy starts with no light anywhere; from then on only what changes is sent.
        var empty = new float[Cells * Cells * Layers];
        fixed (float* data = empty)
        {
            for (var i = 0; i < TextureCopies; i++)
            {
                var id = Rlgl.LoadTexture(data, Cells, Cells * Layers, PixelFormat.UncompressedR32, 1);
                _textures[i] = new Texture2D { Id = id, Width = Cells, Height = Cells * Layers, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
                Raylib.SetTextureFilter(_textures[i], TextureFilter.Point);
            }
        }
    }

    /// <summary>
    /// Marks which lights reach which cells, for a grid centred on <paramref name="camera"/>. A light
    /// is given as the shader takes it: position and range, and its spot's axis and outer cone's
    /// cosine (below -1 for a point light). With <paramref name="cull"/> off every cell holds every light.
    /// </summary>
    public void Fill(Vector3 camera, float ground, ReadOnlySpan<Vector4> positionRange, ReadOnlySpan<Vector4> spot, bool cull = true)
    {
        Origin = new Vector2(MathF.Floor(camera.X / CellSize) * CellSize - Cells / 2 * CellSize,
                             MathF.Floor(camera.Z / CellSize) * CellSize - Cells / 2 * CellSize);
        Ground = ground;
        if (!cull)
        {
            Array.Fill(_masks, (1 << positionRange.Length) - 1);
            _marked = new CellRect(0, 0, Cells - 1, Cells - 1);
            return;
        }
        Array.Clear(_masks);
        _marked = CellRect.None;
        for (var i = 0; i < positionRange.Length; i++) Mark(i, positionRange[i], spot[i]);
    }

    /// <summary>Hands the grid to the shader's texture (the next of the copies).</summary>
    public void Upload()
    {
        _frame++;
        var copy = _frame % TextureCopies;
        var sent = _marked.Union(_written[copy]);
        _written[copy] = _marked;
        if (sent.IsEmpty) return;
        var width = sent.X1 - sent.X0 + 1;
        var height = sent.Z1 - sent.Z0 + 1;
        fixed (float* texels = _texels)
        {
            for (var layer = 0; layer < Layers; layer++)
            {
                // Masks of up to 16 bits are exact in a float texel.
                var at = 0;
                for (var z = sent.Z0; z <= sent.Z1; z++)
                {
                    var row = (layer * Cells + z) * Cells;
                    for (var x = sent.X0; x <= sent.X1; x++) _texels[at++] = _masks[row + x];
                }
                Raylib.UpdateTextureRec(Texture, new Rectangle(sent.X0, layer * Cells + sent.Z0, width, height), texels);
            }
        }
    }

    /// <summary>The lights the shader visits for a pixel at <paramref name="world"/>: the same lookup as its own.</summary>
    public int MaskAt(Vector3 world)
    {
        var cx = (int)MathF.Floor((world.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((world.Z - Origin.Y) / CellSize);
        if (cx < 0 || cz < 0 || cx >= Cells || cz >= Cells) return 0;
        return _masks[(LayerOf(world.Y - Ground) * Cells + cz) * Cells + cx];
    }

    /// <summary>The layer a pixel at <paramref name="above"/> the ground reads: its band's, or the column's outside the bands.</summary>
    public static int LayerOf(float above)
    {
        var edges = BandEdges;
        if (above < edges[0] || above >= edges[^1]) return 0;
        var layer = 1;
        for (var b = 1; b < edges.Length - 1; b++) if (above >= edges[b]) layer++;
        return layer;
    }

    private void Mark(int index, Vector4 positionRange, Vector4 spot)
    {
        var light = new Vector3(positionRange.X, positionRange.Y, positionRange.Z);
        var range = positionRange.W;
        var cone = Cone.Of(light, range, spot);
        var x = light.X - Origin.X;
        var z = light.Z - Origin.Y;
        var (low, high) = cone.Bounds();
        var x0 = Math.Max(0, (int)MathF.Floor((low.X - Origin.X) / CellSize));
        var x1 = Math.Min(Cells - 1, (int)MathF.Floor((high.X - Origin.X) / CellSize));
        var z0 = Math.Max(0, (int)MathF.Floor((low.Y - Origin.Y) / CellSize));
        var z1 = Math.Min(Cells - 1, (int)MathF.Floor((high.Y - Origin.Y) / CellSize));
        if (x0 > x1 || z0 > z1) return;
        _marked = _marked.Union(new CellRect(x0, z0, x1, z1));
        var bit = 1 << index;
        var edges = BandEdges;
        for (var cz = z0; cz <= z1; cz++)
        for (var cx = x0; cx <= x1; cx++)
        {
            // The nearest point of the column to the light, on the ground plane.
            var dx = x - Math.Clamp(x, cx * CellSize, (cx + 1) * CellSize);
            var dz = z - Math.Clamp(z, cz * CellSize, (cz + 1) * CellSize);
            if (dx * dx + dz * dz > range * range) continue;
            // The column holds every light in range here; the bands only those whose cones meet them,
            // and a cone that misses the whole stack of bands misses each.
            var cell = cz * Cells + cx;
            _masks[cell] |= bit;
            var min = new Vector3(Origin.X + cx * CellSize, Ground + edges[0], Origin.Y + cz * CellSize);
            var max = new Vector3(min.X + CellSize, Ground + edges[^1], min.Z + CellSize);
            if (!cone.ReachesBox(min, max, depth: 0)) continue;
            for (var b = 0; b < edges.Length - 1; b++)
            {
                min.Y = Ground + edges[b];
                max.Y = Ground + edges[b + 1];
                if (cone.ReachesBox(min, max)) _masks[(b + 1) * Cells * Cells + cell] |= bit;
            }
        }
    }

    /// <summary>A rectangle of cells, corners included; empty when its far corner is before its near one.</summary>
    private readonly record struct CellRect(int X0, int Z0, int X1, int Z1)
    {
        public static CellRect None => new(0, 0, -1, -1);

        public bool IsEmpty => X1 < X0 || Z1 < Z0;

        public CellRect Union(CellRect other) =>
            IsEmpty ? other : other.IsEmpty ? this : new(Math.Min(X0, other.X0), Math.Min(Z0, other.Z0), Math.Max(X1, other.X1), Math.Max(Z1, other.Z1));
    }

    public void Dispose()
    {
        foreach (var texture in _textures) if (texture.Id != 0) Raylib.UnloadTexture(texture);
        Array.Clear(_textures);
    }

    /// <summary>
    /// A light's reach as the tests see it: the sphere of its range, and for a spot its cone,
    /// widened a little for rounding. Point lights and cones of 90° or more reach the whole sphere.
    /// </summary>
    private readonly struct Cone
    {
        private readonly Vector3 _apex;
        private readonly float _range;
        private readonly bool _narrow;
        private readonly Vector3 _axis;
        private readonly float _sin;
        private readonly float _cos;

        private Cone(Vector3 apex, float range, Vector3 axis, float cosOuter)
        {
            _apex = apex;
            _range = range;
            var angle = MathF.Min(MathF.PI, MathF.Acos(Math.Clamp(cosOuter, -1f, 1f)) + 0.02f);
            _narrow = angle < MathF.PI / 2;
            _axis = axis;
            (_sin, _cos) = MathF.SinCos(angle);
        }

        public static Cone Of(Vector3 apex, float range, Vector4 spot) =>
            spot.W < -1f ? new Cone(apex, range, Vector3.UnitZ, -1f) : new Cone(apex, range, Vector3.Normalize(new Vector3(spot.X, spot.Y, spot.Z)), spot.W);

        /// <summary>
        /// The corners (x, z) of a box on the ground plane round all the light reaches: its range's
        /// square, or for a narrow cone the box round the apex and the disc that closes the cone
        /// one range along its axis.
        /// </summary>
        public (Vector2 Low, Vector2 High) Bounds()
        {
            var apex = new Vector2(_apex.X, _apex.Z);
            var square = new Vector2(_range);
            if (!_narrow) return (apex - square, apex + square);
            var end = new Vector2(_apex.X + _axis.X * _range, _apex.Z + _axis.Z * _range);
            var radius = _range * _sin / _cos;
            var disc = new Vector2(radius * MathF.Sqrt(MathF.Max(0f, 1f - _axis.X * _axis.X)), radius * MathF.Sqrt(MathF.Max(0f, 1f - _axis.Z * _axis.Z)));
            return (Vector2.Max(apex - square, Vector2.Min(apex, end - disc)), Vector2.Min(apex + square, Vector2.Max(apex, end + disc)));
        }

        /// <summary>Whether some point of the box lies within the range and inside the cone.</summary>
        public bool ReachesBox(Vector3 min, Vector3 max, int depth = SplitDepth)
        {
            var nearest = Vector3.Clamp(_apex, min, max);
            if (Vector3.DistanceSquared(nearest, _apex) > _range * _range) return false;
            if (!_narrow || nearest == _apex) return true;

            // The box's bounding sphere against the cone.
            var half = (max - min) * 0.5f;
            var radius = half.Length();
            var v = min + half - _apex;
            var along = Vector3.Dot(v, _axis);
            // Wholly behind the apex: a cone narrower than a half-space has nothing there.
            if (along < -radius) return false;
            var sideways = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
            // The distance from the centre out to the cone's side (negative inside).
            var outside = _cos * sideways - _sin * along;
            if (outside > radius) return false;
            if (outside <= 0 && along >= 0 && v.LengthSquared() <= _range * _range) return true;
            if (depth == 0) return true;

            // On the cone's rim: the two halves across the longest side.
            var size = max - min;
            var upper = max;
            var lower = min;
            if (size.Y >= size.X && size.Y >= size.Z) upper.Y = lower.Y = min.Y + half.Y;
            else if (size.X >= size.Z) upper.X = lower.X = min.X + half.X;
            else upper.Z = lower.Z = min.Z + half.Z;
            return ReachesBox(min, upper, depth - 1) || ReachesBox(lower, max, depth - 1);
        }
    }
}
