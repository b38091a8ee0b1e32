using System.Numerics;

namespace Dunhold.Platform.Rendering;

/// <summary>Builds the simple shapes the game is modelled from. Each shape is made once and cached by its parameters.</summary>
public static class MeshBuilder
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>A box of the given size, centred on the origin.</summary>
    public static Mesh Box(Vector3 size) => Cached($"box:{size}", () => BuildBox(size));

    /// <summary>A unit cube (size 1), to be scaled by its transform.</summary>
    public static Mesh Cube => Box(Vector3.One);

    /// <summary>An upright cylinder of the given radius and height, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int sides = 16) => Cone(radius, radius, height, sides);

    /// <summary>A cone (or frustum) standing on its base, centred on the origin.</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int sides = 16)
    {
        sides = Math.Max(3, sides);
        return Cached($"cone:{bottomRadius}:{topRadius}:{height}:{sides}", () =>
        {
            var coarser = CoarserSides(sides) is var fewer && fewer < sides ? Cone(bottomRadius, topRadius, height, fewer) : null;
            return BuildCylinder(bottomRadius, topRadius, height, sides, coarser);
        });
    }

    /// <summary>
    /// The sheet a <see cref="Shading.Flame"/> is drawn on: a unit square standing on the origin
    /// (x −0.5..0.5 across, y 0..1 up, facing −Z), sized by its object's scale (x its width, y its
    /// height). Hosts read a corner's place as where it lies on the flame.
    /// </summary>
    public static Mesh FlameSheet => Cached("flame-sheet", () => new Mesh("flame sheet",
        [new(-0.5f, 0, 0), new(0.5f, 0, 0), new(0.5f, 1, 0), new(-0.5f, 1, 0)],
        [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        [0, 2, 1, 0, 3, 2]));

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        return Cached($"sph:{radius}:{rings}:{segments}", () =>
        {
            var (fewerRings, fewerSegments) = (CoarserRings(rings), CoarserSegments(segments));
            var coarser = fewerRings < rings || fewerSegments < segments ? Sphere(radius, fewerRings, fewerSegments) : null;
            return BuildSphere(radius, rings, segments, coarser);
        });
    }

    // The coarser versions: about two thirds of the sides, half the rings. A rod keeps at least
    // four sides and a ball three rings of five segments, below which neither reads as round.
    private static int CoarserSides(int sides) => Math.Max(Math.Min(sides, 4), sides * 2 / 3);
    private static int CoarserRings(int rings) => Math.Max(Math.Min(rings, 3), (rings + 1) / 2);
    private static int CoarserSegments(int segments) => Math.Max(Math.Min(segments, 5), segments * 2 / 3);

    private static Mesh Cached(string key, Func<Mesh> build)
    {
        // The lock is re-entrant: a shape's build asks for its coarser version first.
        lock (CacheLock)
        {
            if (!Cache.TryGetValue(key, out var mesh)) Cache[key] = mesh = build();
            return mesh;
        }
    }

    private static Mesh BuildBox(Vector3 size)
    {
        var h = size / 2;
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            var c = normal * h;
            var uu = u * h;
            var vv = v * h;
            var b = p.Count;
            p.Add(c - uu - vv); p.Add(c + uu - vv); p.Add(c + uu + vv); p.Add(c - uu + vv);
            for (var i = 0; i < 4; i++) n.Add(normal);
            idx.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return FixWinding(new Mesh($"box {size}", p.ToArray(), n.ToArray(), idx.ToArray()));
    }

    /// <summary>
    /// The side shares its vertices between neighbouring quads (a column's normal is the same on
    /// both sides of it) and each cap is a fan from one of its corners (two triangles fewer than a
    /// fan round its centre), so a crowd of limbs costs the rasteriser less and looks the same.
    /// </summary>
    private static Mesh BuildCylinder(float r0, float r1, float height, int sides, Mesh? coarser)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        var y0 = -height / 2;
        var y1 = height / 2;
        var slope = (r0 - r1) / MathF.Max(height, 1e-5f);
        var directions = new Vector3[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = i * MathF.Tau / sides;
            directions[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
        }

        // The side: a bottom and a top vertex for each column.
        foreach (var d in directions)
        {
            var normal = Vector3.Normalize(d + new Vector3(0, slope, 0));
            p.Add(d * r0 + new Vector3(0, y0, 0)); n.Add(normal);
            p.Add(d * r1 + new Vector3(0, y1, 0)); n.Add(normal);
        }
        for (var i = 0; i < sides; i++)
        {
            var b0 = 2 * i;
            var b1 = 2 * ((i + 1) % sides);
            idx.AddRange([b0, b1, b1 + 1, b0, b1 + 1, b0 + 1]);
        }
        if (r1 > 0) AddCap(y1, r1, Vector3.UnitY);
        if (r0 > 0) AddCap(y0, r0, -Vector3.UnitY);
        return FixWinding(new Mesh($"cylinder {r0}/{r1}x{height}", p.ToArray(), n.ToArray(), idx.ToArray()) { Coarser = coarser });

        void AddCap(float y, float radius, Vector3 normal)
        {
            var first = p.Count;
            foreach (var d in directions) { p.Add(d * radius + new Vector3(0, y, 0)); n.Add(normal); }
            for (var i = 1; i < sides - 1; i++) idx.AddRange([first, first + i, first + i + 1]);
        }
    }

    private static Mesh BuildSphere(float radius, int rings, int segments, Mesh? coarser)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(d * radius);
                n.Add(d);
            }
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segments; s++)
        {
            var a = r * (segments + 1) + s;
            var b = a + segments + 1;
            // The rings at the poles are fans: their other triangle would have no area.
            if (r > 0) idx.AddRange([a, b, a + 1]);
            if (r < rings - 1) idx.AddRange([a + 1, b, b + 1]);
        }
        return FixWinding(new Mesh($"sphere {radius}", p.ToArray(), n.ToArray(), idx.ToArray()) { Coarser = coarser });
    }

    /// <summary>Orders every triangle counter-clockwise seen from outside (its normal side).</summary>
    /// <summary>
    /// A closed, smooth tube through <paramref name="rings"/> (first to last) of <paramref name="sides"/>
    /// corners each, its triangles facing out, its normals the average of the faces round each corner:
    /// a limb, a trunk, a snout. When any ring carries skin the mesh is skinned (<see cref="Mesh.Skin"/>).
    /// Shared by <paramref name="key"/>, which must name the rings; its coarser shape has half the sides
    /// (four at the least) and every other ring between the ends, and a four-sided one's three sides:
    /// a limb a few pixels wide, drawn for the farthest level, whose facets no one can tell.
    /// </summary>
    public static Mesh Tube(string key, IReadOnlyList<TubeRing> rings, int sides) =>
        Cached($"tube:{key}:{rings.Count}:{sides}", () =>
        {
            Mesh? coarser = null;
            if (sides > 4 || rings.Count > 6)
            {
                var fewer = rings.Where((_, i) => i % 2 == 0 || i == rings.Count - 1).ToArray();
                coarser = Tube(key, fewer, Math.Max(4, sides / 2));
            }
            else if (sides == 4)
                coarser = Tube(key, rings, 3);
            var points = new Vector3[rings.Count * sides];
            var skin = new SkinVertex[points.Length];
            for (var r = 0; r < rings.Count; r++)
            {
                var ring = rings[r];
                for (var k = 0; k < sides; k++)
                {
                    var (sin, cos) = MathF.SinCos(k * MathF.Tau / sides);
                    points[r * sides + k] = ring.Center + ring.Side * (cos * ring.Width) + ring.Front * (sin * ring.Depth);
                    skin[r * sides + k] = ring.Skin;
                }
            }
            return BuildLattice($"tube {key}", points, rings.Any(r => r.Skin != default) ? skin : null, rings.Count, sides, false, coarser);
        });

    /// <summary>
    /// A smooth surface through a lattice of <paramref name="rows"/> × <paramref name="columns"/>
    /// points (row after row; each row closes round on itself), facing away from its middle, its
    /// normals the average of the faces round each corner, skinned when <paramref name="skin"/> is given
    /// (a vertex each). <paramref name="twoSided"/> adds its inside, a hair within: a skirt or a hood
    /// open at an end still shows cloth through the opening. Shared by <paramref name="key"/>; its
    /// coarser shape takes every other row and column.
    /// </summary>
    public static Mesh Lattice(string key, Vector3[] points, SkinVertex[]? skin, int rows, int columns, bool twoSided) =>
        Cached($"lattice:{key}:{rows}:{columns}", () =>
        {
            Mesh? coarser = null;
            if (columns >= 8 && rows >= 4)
            {
                var keep = Enumerable.Range(0, rows).Where(r => r % 2 == 0 || r == rows - 1).ToArray();
                var half = columns / 2;
                var fewer = new Vector3[keep.Length * half];
                var fewerSkin = skin is null ? null : new SkinVertex[fewer.Length];
                for (var r = 0; r < keep.Length; r++)
                    for (var c = 0; c < half; c++)
                    {
                        fewer[r * half + c] = points[keep[r] * columns + c * 2];
                        if (fewerSkin is not null) fewerSkin[r * half + c] = skin![keep[r] * columns + c * 2];
                    }
                coarser = Lattice(key, fewer, fewerSkin, keep.Length, half, twoSided);
            }
            return BuildLattice($"lattice {key}", points, skin, rows, columns, twoSided, coarser);
        });

    private static Mesh BuildLattice(string name, Vector3[] p, SkinVertex[]? skin, int rows, int columns, bool twoSided, Mesh? coarser)
    {
        var count = p.Length;
        var idx = new List<int>((rows - 1) * columns * 6);
        for (var r = 0; r + 1 < rows; r++)
            for (var k = 0; k < columns; k++)
            {
                int a = r * columns + k, b = r * columns + (k + 1) % columns, c = a + columns, d = b + columns;
                idx.AddRange([a, c, b, b, c, d]);
            }
        var indices = idx.ToArray();
        // Outwards: the volume the surface wraps counts positive about its middle.
        var middle = Vector3.Zero;
        foreach (var point in p) middle += point / count;
        var volume = 0f;
        for (var i = 0; i < indices.Length; i += 3)
            volume += Vector3.Dot(p[indices[i]] - middle, Vector3.Cross(p[indices[i + 1]] - middle, p[indices[i + 2]] - middle));
        if (volume < 0)
            for (var i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        var n = new Vector3[count];
        for (var i = 0; i < indices.Length; i += 3)
        {
            var face = Vector3.Cross(p[indices[i + 1]] - p[indices[i]], p[indices[i + 2]] - p[indices[i]]);
            n[indices[i]] += face;
            n[indices[i + 1]] += face;
            n[indices[i + 2]] += face;
        }
        for (var i = 0; i < count; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        indices = WithoutSlivers(p, indices);
        if (!twoSided) return new Mesh(name, p, n, indices) { Coarser = coarser, Skin = skin };

        // The inside: the same corners a hair in, facing in, wound the other way.
        var p2 = new Vector3[count * 2];
        var n2 = new Vector3[count * 2];
        var skin2 = skin is null ? null : new SkinVertex[count * 2];
        for (var i = 0; i < count; i++)
        {
            p2[i] = p[i];
            n2[i] = n[i];
            p2[count + i] = p[i] - n[i] * 0.006f;
            n2[count + i] = -n[i];
            if (skin2 is not null) skin2[i] = skin2[count + i] = skin![i];
        }
        var i2 = new int[indices.Length * 2];
        indices.CopyTo(i2, 0);
        for (var i = 0; i < indices.Length; i += 3)
        {
            i2[indices.Length + i] = count + indices[i];
            i2[indices.Length + i + 1] = count + indices[i + 2];
            i2[indices.Length + i + 2] = count + indices[i + 1];
        }
        return new Mesh(name, p2, n2, i2) { Coarser = coarser, Skin = skin2 };
    }

    /// <summary>
    /// The triangles that have an area: a ring closed to a point (a tube's pointed end) leaves every
    /// other triangle of the band next to it with two corners on the point, which draws nothing but
    /// still costs the driver its setting up.
    /// </summary>
    private static int[] WithoutSlivers(Vector3[] p, int[] indices)
    {
        var kept = new List<int>(indices.Length);
        for (var i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = p[indices[i]], b = p[indices[i + 1]], c = p[indices[i + 2]];
            if (a == b || b == c || c == a) continue;
            kept.AddRange([indices[i], indices[i + 1], indices[i + 2]]);
        }
        return kept.Count == indices.Length ? indices : kept.ToArray();
    }

    private static Mesh FixWinding(Mesh mesh)
    {
        var idx = mesh.Indices;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = mesh.Positions[idx[i]];
            var b = mesh.Positions[idx[i + 1]];
            var c = mesh.Positions[idx[i + 2]];
            var faceNormal = Vector3.Cross(b - a, c - a);
            var vertexNormal = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            if (Vector3.Dot(faceNormal, vertexNormal) < 0) (idx[i + 1], idx[i + 2]) = (idx[i + 2], idx[i + 1]);
        }
        return mesh;
    }
}
