using System.Numerics;
using System.Runtime.CompilerServices;
using Dunhold.Platform.Physics;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// Builds a <see cref="NavGrid"/> from solid colliders: the vertical extent of every shape through
/// every cell centre gives the cell's solid spans; the top of a span with enough free height above it
/// is a floor; floors of neighbouring cells within the step height are linked; and floors closer to
/// an edge than the agent radius are removed. Each node keeps its distance from the nearest edge, so
/// agents wider than the baked radius can keep to the nodes with room for them.
/// </summary>
internal static class NavGridBaker
{
    private struct SolidSpan
    {
        public int Cell;
        public float Bottom;
        public float Top;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGrid Bake(NavBakeSettings settings, IReadOnlyList<ColliderProxy> shapes)
    {
        var cs = MathF.Max(0.05f, settings.CellSize);
        var min = settings.BoundsMin;
        var max = settings.BoundsMax;
        if (min == max)
        {
            min = new Vector3(float.PositiveInfinity);
            max = new Vector3(float.NegativeInfinity);
            foreach (var p in shapes) { min = Vector3.Min(min, p.Min); max = Vector3.Max(max, p.Max); }
            if (shapes.Count == 0) { min = Vector3.Zero; max = Vector3.Zero; }
        }
        var width = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / cs), 1, 4096);
        var depth = Math.Clamp((int)MathF.Ceiling((max.Z - min.Z) / cs), 1, 4096);
        var grid = new NavGrid(new Vector3(min.X, 0, min.Z), cs, width, depth,
            settings.StepHeight, settings.AgentHeight, settings.AgentRadius);

        // 1. Solid spans of every shape along every cell's vertical centre line.
        var spans = new List<SolidSpan>(width * depth + shapes.Count * 16);
        foreach (var p in shapes)
        {
            var x0 = Math.Max(0, (int)MathF.Floor((p.Min.X - min.X) / cs - 0.5f));
            var x1 = Math.Min(width - 1, (int)MathF.Ceiling((p.Max.X - min.X) / cs - 0.5f));
            var z0 = Math.Max(0, (int)MathF.Floor((p.Min.Z - min.Z) / cs - 0.5f));
            var z1 = Math.Min(depth - 1, (int)MathF.Ceiling((p.Max.Z - min.Z) / cs - 0.5f));
            var above = p.Max.Y + 1f;
            var below = p.Min.Y - 1f;
            var length = above - below;
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                {
                    var cx = min.X + (x + 0.5f) * cs;
                    var cz = min.Z + (z + 0.5f) * cs;
                    if (cx < p.Min.X || cx > p.Max.X || cz < p.Min.Z || cz > p.Max.Z) continue;
                    if (!Geometry.Ray(p, new Vector3(cx, above, cz), -Vector3.UnitY, length, out var down, out _)) continue;
                    if (!Geometry.Ray(p, new Vector3(cx, below, cz), Vector3.UnitY, length, out var up, out _)) continue;
                    spans.Add(new SolidSpan { Cell = z * width + x, Top = above - down, Bottom = below + up });
                }
        }

        // 2. Group by cell (counting sort), merge overlapping spans, find floors with headroom.
        var cells = width * depth;
        var spanStart = new int[cells + 1];
        foreach (var s in spans) spanStart[s.Cell + 1]++;
        for (var c = 0; c < cells; c++) spanStart[c + 1] += spanStart[c];
        var sorted = new SolidSpan[spans.Count];
        var fill = (int[])spanStart.Clone();
        foreach (var s in spans) sorted[fill[s.Cell]++] = s;

        var candStart = new int[cells + 1];
        var candHeight = new List<float>(cells);
        var candCeiling = new List<float>(cells);
        var candCell = new List<int>(cells);
        var comparer = Comparer<SolidSpan>.Create(static (a, b) => a.Bottom.CompareTo(b.Bottom));
        for (var c = 0; c < cells; c++)
        {
            candStart[c] = candHeight.Count;
            var s0 = spanStart[c];
            var n = spanStart[c + 1] - s0;
            if (n == 0) continue;
            Array.Sort(sorted, s0, n, comparer);
            // Merge in place.
            var m = s0;
            for (var i = s0 + 1; i < s0 + n; i++)
            {
                if (sorted[i].Bottom <= sorted[m].Top + 0.01f) sorted[m].Top = MathF.Max(sorted[m].Top, sorted[i].Top);
                else sorted[++m] = sorted[i];
            }
            for (var i = s0; i <= m; i++)
            {
                var floor = sorted[i].Top;
                var ceiling = i < m ? sorted[i + 1].Bottom : float.PositiveInfinity;
                if (floor < min.Y - 0.01f || floor > max.Y + 0.01f) continue;
                if (ceiling - floor < settings.AgentHeight) continue;
                candHeight.Add(floor);
                candCeiling.Add(ceiling);
                candCell.Add(c);
            }
        }
        candStart[cells] = candHeight.Count;
        var count = candHeight.Count;

        // 3. Links between candidate floors, then the distance of each from the nearest edge.
        var links = BuildLinks(grid, candStart, candCell, candHeight, candCeiling, count);
        var clearance = EdgeDistances(links, count);
        var needed = grid.BakedClearance;

        // 4. Keep the floors far enough from every edge, and link them again.
        var remap = new int[count];
        var kept = 0;
        for (var i = 0; i < count; i++) remap[i] = clearance[i] >= needed ? kept++ : -1;
        grid.NodeCell = new int[kept];
        grid.NodeX = new int[kept];
        grid.NodeZ = new int[kept];
        grid.Height = new float[kept];
        grid.Ceiling = new float[kept];
        grid.Blocked = new int[kept];
        grid.Clearance = new int[kept];
        var next = 0;
        for (var c = 0; c < cells; c++)
        {
            grid.CellStart[c] = next;
            for (var i = candStart[c]; i < candStart[c + 1]; i++)
            {
                if (remap[i] < 0) continue;
                grid.NodeCell[next] = c;
                grid.NodeX[next] = c % width;
                grid.NodeZ[next] = c / width;
                grid.Height[next] = candHeight[i];
                grid.Ceiling[next] = candCeiling[i];
                grid.Clearance[next] = clearance[i];
                next++;
            }
        }
        grid.CellStart[cells] = next;
        grid.Links = new int[kept * 8];
        for (var i = 0; i < count; i++)
        {
            if (remap[i] < 0) continue;
            for (var d = 0; d < 8; d++)
            {
                var to = links[i * 8 + d];
                grid.Links[remap[i] * 8 + d] = to >= 0 ? remap[to] : -1;
            }
        }
        // A diagonal needs both straight neighbours it passes between.
        for (var n = 0; n < kept; n++)
            for (var d = 4; d < 8; d++)
                if (grid.Links[n * 8 + d] >= 0 && (grid.Links[n * 8 + NavGrid.SideA[d]] < 0 || grid.Links[n * 8 + NavGrid.SideB[d]] < 0))
                    grid.Links[n * 8 + d] = -1;
        return grid;
    }

    private static int[] BuildLinks(NavGrid grid, int[] candStart, List<int> candCell, List<float> height, List<float> ceiling, int count)
    {
        var links = new int[count * 8];
        Array.Fill(links, -1);
        for (var i = 0; i < count; i++)
        {
            var c = candCell[i];
            var x = c % grid.Width;
            var z = c / grid.Width;
            for (var d = 0; d < 4; d++)
            {
                var nx = x + NavGrid.Dx[d];
                var nz = z + NavGrid.Dz[d];
                if (!grid.InBounds(nx, nz)) continue;
                links[i * 8 + d] = Pick(grid, candStart, height, ceiling, i, nz * grid.Width + nx);
            }
        }
        for (var i = 0; i < count; i++)
            for (var d = 4; d < 8; d++)
            {
                var a = links[i * 8 + NavGrid.SideA[d]];
                var b = links[i * 8 + NavGrid.SideB[d]];
                if (a < 0 || b < 0) continue;
                var viaA = links[a * 8 + NavGrid.SideB[d]];
                var viaB = links[b * 8 + NavGrid.SideA[d]];
                if (viaA >= 0 && viaA == viaB) links[i * 8 + d] = viaA;
            }
        return links;
    }

    /// <summary>The floor of <paramref name="cell"/> that node <paramref name="from"/> can step to, or -1.</summary>
    private static int Pick(NavGrid grid, int[] candStart, List<float> height, List<float> ceiling, int from, int cell)
    {
        var best = -1;
        var bestDy = float.PositiveInfinity;
        for (var j = candStart[cell]; j < candStart[cell + 1]; j++)
        {
            var dy = MathF.Abs(height[j] - height[from]);
            if (dy > grid.StepHeight + 1e-4f) continue;
            var headroom = MathF.Min(ceiling[j], ceiling[from]) - MathF.Max(height[j], height[from]);
            if (headroom < grid.AgentHeight) continue;
            if (dy < bestDy) { bestDy = dy; best = j; }
        }
        return best;
    }

    /// <summary>
    /// The octile distance of every candidate from the nearest edge node (one missing a straight
    /// link), in tenths of a cell: a multi-source flood from the edge nodes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int[] EdgeDistances(int[] links, int count)
    {
        var dist = new int[count];
        Array.Fill(dist, int.MaxValue);
        var queue = new BucketQueue(count);
        for (var i = 0; i < count; i++)
        {
            var edge = false;
            for (var d = 0; d < 4; d++) if (links[i * 8 + d] < 0) { edge = true; break; }
            if (!edge) continue;
            dist[i] = 0;
            queue.Push(i, 0);
        }
        while (queue.TryPop(out var node, out var d))
        {
            if (d != dist[node]) continue;
            for (var dir = 0; dir < 8; dir++)
            {
                var to = links[node * 8 + dir];
                if (to < 0) continue;
                var nd = d + NavGrid.Cost[dir];
                if (nd < dist[to]) { dist[to] = nd; queue.Push(to, nd); }
            }
        }
        return dist;
    }
}
