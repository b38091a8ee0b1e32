using System.Numerics;
using Dunhold.Platform.Rendering;

namespace Dunhold.Rendering;

/// <summary>
/// The tiling detail of every <see cref="Surface"/>, made in code once per process and kept: one
/// atlas of 4 × 2 cells, each a seamless tile of <see cref="Content"/> texels framed by
/// <see cref="Pad"/> texels of its own wrapped edge, with its mipmaps made tile by tile, so neither
/// the filter nor the mipmaps ever reach a neighbour's texels. Red, green and blue are the colour
/// against the material's own (half scale: 0.5 leaves it as it is), alpha the relief (the shader
/// bends the light by its slope and keeps crevices wet).
/// </summary>
/// <remarks>
/// The shader reads levels 0 to <see cref="TileLevels"/> − 1 only; the atlas's smaller levels are made
/// from the whole atlas just to complete the chain. Each tile's size in the world is
/// <see cref="TileMetres"/>.
/// </remarks>
internal static class SurfaceAtlas
{
    /// <summary>Texels of a tile's own detail, along each side (divisible by 2^(<see cref="TileLevels"/> − 1)).</summary>
    public const int Content = 224;

    /// <summary>Texels of wrapped edge round each tile.</summary>
    public const int Pad = 16;

    public const int Cell = Content + 2 * Pad;
    public const int Columns = 4, Rows = 2;
    public const int Width = Columns * Cell, Height = Rows * Cell;

    /// <summary>The mip levels that keep each tile apart (the padding is a texel wide at the last).</summary>
    public const int TileLevels = 5;

    /// <summary>The size of each surface's tile in the world, metres, by <see cref="Surface"/>.</summary>
    public static readonly float[] TileMetres = [1.5f, 2.4f, 0.96f, 1.0f, 1.6f, 1.4f, 1.0f, 2.0f];

    private static readonly Lazy<byte[][]> Cached = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Starts making the atlas on the side, so it is ready (or nearly) when the first level draws.</summary>
    public static void Prepare() => ThreadPool.QueueUserWorkItem(_ => _ = Cached.Value);

    /// <summary>The atlas's mip levels, largest first (RGBA, 8 bits a channel), made on first use.</summary>
    public static byte[][] Levels => Cached.Value;

    private static byte[][] Build()
    {
        var tiles = new Vector4[Columns * Rows][];
        Parallel.For(0, tiles.Length, i => tiles[i] = Make((Surface)i));
        var levels = new List<byte[]>();
        var tileLevels = tiles;
        for (var level = 0; level < TileLevels; level++)
        {
            levels.Add(Pack(tileLevels, level));
            if (level < TileLevels - 1) tileLevels = tileLevels.Select(t => Halve(t, Content >> level)).ToArray();
        }
        // The rest of the chain, from the whole atlas (never read: the shader stops at the last tile level).
        var (w, h) = (Width >> (TileLevels - 1), Height >> (TileLevels - 1));
        var last = levels[^1];
        while (w > 1 || h > 1)
        {
            var (nw, nh) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var next = new byte[nw * nh * 4];
            for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
            for (var c = 0; c < 4; c++)
            {
                int At(int xx, int yy) => last[((Math.Min(yy, h - 1) * w) + Math.Min(xx, w - 1)) * 4 + c];
                next[(y * nw + x) * 4 + c] = (byte)((At(2 * x, 2 * y) + At(2 * x + 1, 2 * y) + At(2 * x, 2 * y + 1) + At(2 * x + 1, 2 * y + 1) + 2) / 4);
            }
            levels.Add(next);
            (w, h, last) = (nw, nh, next);
        }
        return levels.ToArray();
    }

    /// <summary>Lays every tile's level into the atlas's level, each framed by its own wrapped edge.</summary>
    private static byte[] Pack(Vector4[][] tiles, int level)
    {
        int size = Content >> level, pad = Pad >> level, cell = Cell >> level, width = Width >> level;
        var data = new byte[width * (Height >> level) * 4];
        for (var t = 0; t < tiles.Length; t++)
        {
            var (ox, oy) = (t % Columns * cell, t / Columns * cell);
            for (var y = 0; y < cell; y++)
            for (var x = 0; x < cell; x++)
            {
                var v = tiles[t][Wrap(y - pad, size) * size + Wrap(x - pad, size)];
                var i = ((oy + y) * width + ox + x) * 4;
                data[i] = Byte(v.X);
                data[i + 1] = Byte(v.Y);
                data[i + 2] = Byte(v.Z);
                data[i + 3] = Byte(v.W);
            }
        }
        return data;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    /// <summary>A tile's next mip level: each texel the mean of four.</summary>
    private static Vector4[] Halve(Vector4[] tile, int size)
    {
        var half = size / 2;
        var next = new Vector4[half * half];
        for (var y = 0; y < half; y++)
        for (var x = 0; x < half; x++)
            next[y * half + x] = (tile[2 * y * size + 2 * x] + tile[2 * y * size + 2 * x + 1] + tile[(2 * y + 1) * size + 2 * x] + tile[(2 * y + 1) * size + 2 * x + 1]) / 4;
        return next;
    }

    // ---- the tiles ----------------------------------------------------------------------------
    // Each texel: colour against the material's (1 = as it is; stored at half scale) and relief 0..1.
    // u runs across a wall (x or z), v up it (y); on floors u is x and v is z.

    private static Vector4[] Make(Surface surface)
    {
        var tile = new Vector4[Content * Content];
        var noise = new TileNoise(1000 + (int)surface);
        for (var y = 0; y < Content; y++)
        for (var x = 0; x < Content; x++)
        {
            var (u, v) = ((x + 0.5f) / Content, (y + 0.5f) / Content);
            var (colour, relief) = surface switch
            {
                Surface.Concrete => Concrete(noise, u, v),
                Surface.Brick => Brick(noise, u, v),
                Surface.CorrugatedMetal => Corrugated(noise, u, v),
                Surface.Wood => Wood(noise, u, v),
                Surface.Rust => Rust(noise, u, v),
                Surface.PaintedSteel => PaintedSteel(noise, u, v),
                Surface.Asphalt => Asphalt(noise, u, v),
                _ => Grime(noise, u, v),
            };
            tile[y * Content + x] = new Vector4(Vector3.Clamp(colour * 0.5f, Vector3.Zero, Vector3.One), Math.Clamp(relief, 0f, 1f));
        }
        return tile;
    }

    private static (Vector3, float) Grime(TileNoise n, float u, float v)
    {
        var g = n.Fbm(u, v, 7, 4) - 0.5f;
        var grit = n.Value(u, v, 112) - 0.5f;
        return (new Vector3(1 + 0.5f * g + 0.25f * grit), 0.5f + 0.6f * g + 0.3f * grit);
    }

    /// <summary>Cast concrete: the form panels' seams (one upright, two across a tile), pour blotches, damp stains, pores and grit.</summary>
    private static (Vector3, float) Concrete(TileNoise n, float u, float v)
    {
        var blotch = n.Fbm(u, v, 7, 3) - 0.5f;
        var grit = n.Value(u, v, 112) - 0.5f;
        var fine = n.Value(u + 0.3f, v + 0.7f, 56) - 0.5f;
        var shade = 1 + 0.45f * blotch + 0.22f * grit + 0.15f * fine;
        var relief = 0.6f + 0.25f * grit + 0.2f * blotch;
        // Seams where the form panels met: a thin, darker groove.
        var seam = MathF.Min(Line(u, 0.5f, 0.006f), 1f);
        seam = MathF.Max(seam, MathF.Max(Line(v, 0.25f, 0.005f), Line(v, 0.75f, 0.005f)));
        shade *= 1 - 0.35f * seam;
        relief -= 0.5f * seam;
        // Pores: small dark pits scattered over the face.
        var pore = n.Spots(u, v, 56, 0.12f, 0.08f);
        shade *= 1 - 0.3f * pore;
        relief -= 0.4f * pore;
        // Damp: a warm dark stain in places.
        var damp = Smooth(0.15f, 0.45f, n.Fbm(u + 0.5f, v, 7, 2) - 0.35f);
        var colour = new Vector3(shade) * Vector3.Lerp(Vector3.One, new Vector3(0.82f, 0.76f, 0.7f), damp);
        return (colour, relief);
    }

    /// <summary>Brick in running bond: 4 bricks across and 12 courses up a tile, each brick its own tone, in recessed pale mortar.</summary>
    private static (Vector3, float) Brick(TileNoise n, float u, float v)
    {
        const int courses = 12, across = 4;
        var row = (int)MathF.Floor(v * courses);
        var shifted = u * across + (row % 2 == 0 ? 0 : 0.5f);
        var column = (int)MathF.Floor(shifted);
        var (fu, fv) = (shifted - column, v * courses - row);
        // Mortar: a joint a little under a centimetre wide (of a 24 by 8 centimetre brick).
        var joint = MathF.Max(Edge(fu, 0.035f), Edge(fv, 0.1f));
        var id = n.Hash(Wrap(column, across), row);
        var tone = 0.8f + 0.4f * id;
        var face = 1 + 0.18f * (n.Value(u, v, 56) - 0.5f) + 0.2f * (n.Value(u, v, 112) - 0.5f);
        var brick = new Vector3(tone * face) * Vector3.Lerp(new Vector3(1.05f, 0.95f, 0.9f), new Vector3(0.85f, 0.9f, 1f), n.Hash(row, Wrap(column, across) + 7));
        // Pale grey mortar against the red-brown of the material.
        var mortar = new Vector3(1.55f, 1.9f, 2.1f) * (0.85f + 0.3f * n.Value(u, v, 112));
        var soot = Smooth(0.2f, 0.6f, n.Fbm(u, v, 7, 2) - 0.3f);
        var colour = Vector3.Lerp(brick, mortar, joint) * (1 - 0.3f * soot);
        var relief = (1 - joint) * (0.75f + 0.2f * face - 0.2f) + joint * 0.1f;
        return (colour, relief);
    }

    /// <summary>Corrugated sheet: upright ridges 7 centimetres apart, galvanising mottled and rust run down from the ridges.</summary>
    private static (Vector3, float) Corrugated(TileNoise n, float u, float v)
    {
        const int ridges = 14;
        var wave = 0.5f + 0.5f * MathF.Cos(u * ridges * MathF.Tau);
        var mottle = n.Fbm(u, v, 14, 3) - 0.5f;
        // Rust running down: streaks long up the sheet and narrow across it.
        var streak = Smooth(0.55f, 0.8f, n.Value(u * 4, v, 14) * 0.7f + n.Value(u, v, 56) * 0.3f);
        var shade = 1 + 0.25f * mottle + 0.12f * (n.Value(u, v, 112) - 0.5f);
        var colour = Vector3.Lerp(new Vector3(shade), new Vector3(1.25f, 0.8f, 0.55f) * shade, streak);
        return (colour, 0.15f + 0.75f * wave + 0.1f * mottle);
    }

    /// <summary>Boards running across, 20 centimetres wide: each its own tone, long grain, a dark gap between, a knot now and then.</summary>
    private static (Vector3, float) Wood(TileNoise n, float u, float v)
    {
        const int boards = 8;
        var board = (int)MathF.Floor(v * boards);
        var fv = v * boards - board;
        var gap = Edge(fv, 0.04f);
        var tone = 0.8f + 0.35f * n.Hash(board, 3);
        // Grain: fine lines along the board, wavering.
        var along = u + 0.04f * (n.Value(u, v, 14) - 0.5f);
        var grain = n.Value(along * 2, v * 8 + board * 0.37f, 28);
        var lines = 0.5f + 0.5f * MathF.Sin((v * boards * 9 + 4 * grain + 3 * n.Hash(board, 9)) * MathF.Tau);
        var knotX = n.Hash(board, 5);
        var knot = n.Hash(board, 6) > 0.6f ? MathF.Max(0, 1 - Distance(u, knotX, fv, 0.5f, 5f) / 0.06f) : 0;
        var shade = tone * (0.88f + 0.22f * lines + 0.12f * (grain - 0.5f)) * (1 - 0.5f * knot);
        var colour = new Vector3(shade) * (1 - 0.75f * gap);
        var relief = 0.7f + 0.1f * lines - 0.6f * gap;
        return (colour, relief);
    }

    /// <summary>Rusted steel: patches of flaking orange rust over darker pitted metal, running down in streaks.</summary>
    private static (Vector3, float) Rust(TileNoise n, float u, float v)
    {
        var patches = n.Fbm(u, v, 7, 4);
        var flake = Smooth(0.45f, 0.55f, patches);
        var pits = n.Spots(u, v, 56, 0.2f, 0.14f);
        var streak = Smooth(0.5f, 0.85f, n.Value(u * 4, v, 14));
        var grit = n.Value(u, v, 112) - 0.5f;
        var dark = new Vector3(0.7f, 0.72f, 0.78f);
        var bright = new Vector3(1.3f, 1.1f, 0.85f);
        var colour = Vector3.Lerp(dark, bright, flake) * (1 + 0.3f * grit) * (1 - 0.35f * pits);
        colour = Vector3.Lerp(colour, colour * new Vector3(1.15f, 0.85f, 0.7f), 0.5f * streak);
        return (colour, 0.35f + 0.35f * flake + 0.2f * grit - 0.3f * pits);
    }

    /// <summary>Painted steel: an even coat with a faint orange peel, fine scratches, chips to the dark metal, and grime.</summary>
    private static (Vector3, float) PaintedSteel(TileNoise n, float u, float v)
    {
        var peel = n.Value(u, v, 112) - 0.5f;
        var grime = Smooth(0.35f, 0.8f, n.Fbm(u, v, 7, 3));
        var shade = 1 + 0.06f * peel - 0.22f * grime;
        // Scratches: short straight strokes at a few angles, paler than the paint.
        var scratch = 0f;
        // Directions of whole steps across the tile, so the strokes wrap with it.
        ReadOnlySpan<(int P, int Q)> directions = [(1, 2), (2, -1), (3, 1)];
        for (var k = 0; k < directions.Length; k++)
        {
            var (p, q) = directions[k];
            var a = u * p + v * q;
            var b = -u * q + v * p;
            var stroke = Line(Frac(a * 3 + n.Value(b, a, 7) * 0.3f), 0.5f, 0.004f);
            scratch = MathF.Max(scratch, stroke * Smooth(0.72f, 0.8f, n.Value(u + k, v, 14)));
        }
        // Chips: small patches where the paint is gone and the metal shows, a little rusty.
        var chip = Smooth(0.84f, 0.87f, n.Value(u, v, 14) * 0.7f + n.Value(u, v, 56) * 0.3f);
        var colour = new Vector3(shade * (1 + 0.35f * scratch));
        colour = Vector3.Lerp(colour, new Vector3(0.75f, 0.55f, 0.45f), chip);
        return (colour, 0.6f + 0.04f * peel - 0.3f * chip - 0.1f * scratch);
    }

    /// <summary>Asphalt: a dark binder full of pale aggregate grains, tar patches and fine cracks.</summary>
    private static (Vector3, float) Asphalt(TileNoise n, float u, float v)
    {
        var stones = n.Value(u, v, 112);
        var fine = n.Value(u + 0.5f, v, 56);
        var grains = Smooth(0.62f, 0.75f, stones);
        var tar = Smooth(0.55f, 0.7f, n.Fbm(u, v, 7, 3));
        var crack = Line(n.Fbm(u, v, 14, 2), 0.5f, 0.008f) * Smooth(0.4f, 0.6f, n.Value(u, v, 7));
        var shade = (0.85f + 0.8f * grains + 0.2f * (fine - 0.5f)) * (1 - 0.35f * tar) * (1 - 0.6f * crack);
        return (new Vector3(shade), 0.5f + 0.35f * grains - 0.4f * crack - 0.1f * tar);
    }

    // ---- shapes -------------------------------------------------------------------------------

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>1 on a line at <paramref name="at"/> (in a wrapping 0..1 coordinate), fading to 0 over <paramref name="width"/>.</summary>
    private static float Line(float x, float at, float width)
    {
        var d = MathF.Abs(Frac(x - at + 0.5f) - 0.5f);
        return 1 - Smooth(width * 0.5f, width * 1.5f, d);
    }

    /// <summary>1 within <paramref name="width"/> of either end of a 0..1 cell, softly.</summary>
    private static float Edge(float f, float width) => 1 - Smooth(width * 0.6f, width * 1.4f, MathF.Min(f, 1 - f));

    private static float Distance(float u, float cu, float fv, float cv, float aspect)
    {
        var du = MathF.Abs(Frac(u - cu + 0.5f) - 0.5f);
        return MathF.Sqrt(du * du + (fv - cv) * (fv - cv) / (aspect * aspect));
    }

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Value noise on lattices that wrap at the tile's edge, so every tile is seamless.</summary>
    private readonly struct TileNoise(int seed)
    {
        public float Hash(int x, int y)
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }

        /// <summary>Smooth noise of <paramref name="cells"/> lattice cells across the tile (a divisor of <see cref="Content"/>).</summary>
        public float Value(float u, float v, int cells)
        {
            var (x, y) = (Frac(u) * cells, Frac(v) * cells);
            var (ix, iy) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
            var (fx, fy) = (x - ix, y - iy);
            fx = fx * fx * (3 - 2 * fx);
            fy = fy * fy * (3 - 2 * fy);
            int X(int i) => Wrap(i, cells);
            var a = Hash(X(ix), X(iy)) + (Hash(X(ix + 1), X(iy)) - Hash(X(ix), X(iy))) * fx;
            var b = Hash(X(ix), X(iy + 1)) + (Hash(X(ix + 1), X(iy + 1)) - Hash(X(ix), X(iy + 1))) * fx;
            return a + (b - a) * fy;
        }

        /// <summary>Octaves of <see cref="Value"/> from <paramref name="cells"/> up, each twice as fine and half as strong.</summary>
        public float Fbm(float u, float v, int cells, int octaves)
        {
            float sum = 0, weight = 0, amplitude = 1;
            for (var o = 0; o < octaves; o++)
            {
                sum += amplitude * Value(u + o * 0.37f, v + o * 0.61f, cells << o);
                weight += amplitude;
                amplitude *= 0.5f;
            }
            return sum / weight;
        }

        /// <summary>Round spots, one chance in each of <paramref name="cells"/>² cells, of <paramref name="radius"/> (of a cell) where the cell's draw is under <paramref name="chance"/>.</summary>
        public float Spots(float u, float v, int cells, float chance, float radius)
        {
            var (x, y) = (Frac(u) * cells, Frac(v) * cells);
            var (ix, iy) = ((int)MathF.Floor(x), (int)MathF.Floor(y));
            if (Hash(ix, iy + 5000) > chance) return 0;
            var (cx, cy) = (0.3f + 0.4f * Hash(ix, iy + 6000), 0.3f + 0.4f * Hash(ix, iy + 7000));
            var d = MathF.Sqrt((x - ix - cx) * (x - ix - cx) + (y - iy - cy) * (y - iy - cy));
            var r = radius * (0.6f + 0.8f * Hash(ix, iy + 8000)) * 2.5f;
            return 1 - Smooth(r * 0.6f, r, d);
        }
    }
}
