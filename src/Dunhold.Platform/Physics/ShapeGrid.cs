using System.Numerics;

namespace Dunhold.Platform.Physics;

/// <summary>
/// A spatial hash of collider proxies over the ground plane: square cells of <see cref="CellSize"/>
/// units folded into a fixed table of buckets, so the grid needs no bounds and never allocates once
/// warm. Very large shapes (the ground, the outer walls) sit in a separate list tested by every query.
/// </summary>
internal sealed class ShapeGrid
{
    public const float CellSize = 4f;
    private const int Side = 64;
    private const int Mask = Side - 1;
    private const int MaxCellsPerShape = 256;
    private const int BucketCapacity = 4;

    private readonly List<ColliderProxy>[] _buckets = new List<ColliderProxy>[Side * Side];
    private readonly List<ColliderProxy> _big = new();
    private Vector3 _min = new(float.PositiveInfinity);
    private Vector3 _max = new(float.NegativeInfinity);

    public ShapeGrid()
    {
        // Room for a few shapes from the start: a crowd walking into cells it never stood in fills them without allocating.
        for (var i = 0; i < _buckets.Length; i++) _buckets[i] = new List<ColliderProxy>(BucketCapacity);
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static int Bucket(int x, int z) => ((x & Mask) * Side) + (z & Mask);

    /// <summary>Puts the proxy where its current bounds say, moving it if they changed.</summary>
    public void Place(ColliderProxy p)
    {
        var x0 = Cell(p.Min.X);
        var z0 = Cell(p.Min.Z);
        var x1 = Cell(p.Max.X);
        var z1 = Cell(p.Max.Z);
        var big = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape || x1 - x0 >= Side || z1 - z0 >= Side
                  || !float.IsFinite(p.Min.X + p.Min.Z + p.Max.X + p.Max.Z);
        _min = Vector3.Min(_min, p.Min);
        _max = Vector3.Max(_max, p.Max);

        if (big)
        {
            if (p.InBigList) return;
            Remove(p);
            _big.Add(p);
            p.InBigList = true;
            return;
        }
        if (p.InGrid && p.GridX0 == x0 && p.GridZ0 == z0 && p.GridX1 == x1 && p.GridZ1 == z1) return;
        Remove(p);
        p.GridX0 = x0; p.GridZ0 = z0; p.GridX1 = x1; p.GridZ1 = z1;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                _buckets[Bucket(x, z)].Add(p);
        p.InGrid = true;
    }

    public void Remove(ColliderProxy p)
    {
        if (p.InBigList)
        {
            _big.Remove(p);
            p.InBigList = false;
        }
        if (!p.InGrid) return;
        for (var x = p.GridX0; x <= p.GridX1; x++)
            for (var z = p.GridZ0; z <= p.GridZ1; z++)
                _buckets[Bucket(x, z)].Remove(p);
        p.InGrid = false;
    }

    /// <summary>Every proxy whose bounds touch the box, each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<ColliderProxy> results)
    {
        foreach (var p in _big)
        {
            if (p.QueryStamp == stamp) continue;
            p.QueryStamp = stamp;
            if (p.OverlapsBox(min, max)) results.Add(p);
        }
        var x0 = Cell(min.X);
        var z0 = Cell(min.Z);
        var x1 = Cell(max.X);
        var z1 = Cell(max.Z);
        if (x1 - x0 >= Side) { x0 = Cell(MathF.Max(min.X, _min.X)); x1 = Math.Min(x1, x0 + Side - 1); }
        if (z1 - z0 >= Side) { z0 = Cell(MathF.Max(min.Z, _min.Z)); z1 = Math.Min(z1, z0 + Side - 1); }
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var bucket = _buckets[Bucket(x, z)];
                for (var i = 0; i < bucket.Count; i++)
                {
                    var p = bucket[i];
                    if (p.QueryStamp == stamp) continue;
                    p.QueryStamp = stamp;
                    if (p.OverlapsBox(min, max)) results.Add(p);
                }
            }
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first, calling <paramref name="visitor"/> for each
    /// proxy once, until the visitor's best distance is shorter than the next cell's entry.
    /// </summary>
    public void Ray<TVisitor>(Vector3 origin, Vector3 direction, float maxDistance, int stamp, ref TVisitor visitor)
        where TVisitor : struct, IRayVisitor
    {
        foreach (var p in _big)
        {
            if (p.QueryStamp == stamp) continue;
            p.QueryStamp = stamp;
            visitor.Visit(p);
        }

        // Clip the ray to the box of everything ever placed in the grid.
        if (!ClipToBox(origin, direction, _min - new Vector3(0.01f), _max + new Vector3(0.01f), out var tStart, out var tEnd)) return;
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd) return;

        var start = origin + direction * tStart;
        var x = Cell(start.X);
        var z = Cell(start.Z);
        var stepX = direction.X > 0 ? 1 : -1;
        var stepZ = direction.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(direction.X) > 1e-9f ? CellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(direction.Z) > 1e-9f ? CellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;
        var nextX = direction.X > 0 ? (x + 1) * CellSize : x * CellSize;
        var nextZ = direction.Z > 0 ? (z + 1) * CellSize : z * CellSize;
        var tMaxX = MathF.Abs(direction.X) > 1e-9f ? tStart + (nextX - start.X) / direction.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(direction.Z) > 1e-9f ? tStart + (nextZ - start.Z) / direction.Z : float.PositiveInfinity;

        for (var guard = 0; guard < 4096; guard++)
        {
            var bucket = _buckets[Bucket(x, z)];
            for (var i = 0; i < bucket.Count; i++)
            {
                var p = bucket[i];
                if (p.QueryStamp == stamp) continue;
                p.QueryStamp = stamp;
                visitor.Visit(p);
            }
            var cellExit = MathF.Min(tMaxX, tMaxZ);
            if (cellExit > tEnd || visitor.Best <= cellExit) return;
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
        }
    }

    private static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0;
        t1 = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var a = (lo - oi) / di;
            var b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>Tests proxies met by a grid walk and keeps the nearest hit.</summary>
internal interface IRayVisitor
{
    float Best { get; }
    void Visit(ColliderProxy proxy);
}
