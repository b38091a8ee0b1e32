using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// The baked walkable grid: square cells over the ground plane, each holding zero or more floor
/// nodes (one per walkable surface with enough headroom: ground, stair treads, an upper walkway),
/// linked to the nodes of the eight neighbouring cells that can be stepped to. Nodes closer to an
/// edge than the agent radius were removed when baking; each node keeps its distance from the
/// nearest edge (<see cref="Clearance"/>), so a wider agent keeps to the nodes with room for its
/// radius. Obstacles block nodes at run time by counting up <see cref="Blocked"/>.
/// </summary>
internal sealed class NavGrid
{
    /// <summary>Cell offsets of the eight directions: four straight (0..3), then four diagonal (4..7).</summary>
    public static readonly int[] Dx = { 1, -1, 0, 0, 1, 1, -1, -1 };
    public static readonly int[] Dz = { 0, 0, 1, -1, 1, -1, 1, -1 };

    /// <summary>The two straight directions a diagonal one passes between.</summary>
    public static readonly int[] SideA = { -1, -1, -1, -1, 0, 0, 1, 1 };
    public static readonly int[] SideB = { -1, -1, -1, -1, 2, 3, 2, 3 };

    /// <summary>Step costs: 10 straight, 14 diagonal (octile distances in tenths of a cell).</summary>
    public static readonly int[] Cost = { 10, 10, 10, 10, 14, 14, 14, 14 };

    public NavGrid(Vector3 origin, float cellSize, int width, int depth, float stepHeight, float agentHeight, float agentRadius)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        AgentHeight = agentHeight;
        AgentRadius = agentRadius;
        CellStart = new int[width * depth + 1];
        BakedClearance = TenthsFor(agentRadius);
    }

    public readonly Vector3 Origin;
    public readonly float CellSize;
    public readonly int Width;
    public readonly int Depth;
    public readonly float StepHeight;
    public readonly float AgentHeight;
    public readonly float AgentRadius;

    /// <summary>Nodes of cell c are CellStart[c] .. CellStart[c+1]-1; cell c = z * Width + x.</summary>
    public int[] CellStart;
    public int[] NodeCell = Array.Empty<int>();

    /// <summary>Cell column and row of each node (kept beside <see cref="NodeCell"/> to spare divisions).</summary>
    public int[] NodeX = Array.Empty<int>();
    public int[] NodeZ = Array.Empty<int>();
    public float[] Height = Array.Empty<float>();
    public float[] Ceiling = Array.Empty<float>();

    /// <summary>Neighbour node per node and direction (node * 8 + direction), or -1.</summary>
    public int[] Links = Array.Empty<int>();

    /// <summary>
    /// Octile distance from each node to the nearest edge node, in tenths of a cell: the node's
    /// centre lies at least (Clearance / 10 + 0.5) cells from any edge.
    /// </summary>
    public int[] Clearance = Array.Empty<int>();

    /// <summary>The clearance every node has (that of the baked agent radius).</summary>
    public readonly int BakedClearance;

    /// <summary>How many obstacles cover each node; a node with a count above 0 is not walkable.</summary>
    public int[] Blocked = Array.Empty<int>();

    public int NodeCount => Height.Length;

    /// <summary>Goes up whenever obstacles change which nodes are blocked.</summary>
    public int Version;

    public static int Direction(int dx, int dz) => (dx, dz) switch
    {
        (1, 0) => 0,
        (-1, 0) => 1,
        (0, 1) => 2,
        (0, -1) => 3,
        (1, 1) => 4,
        (1, -1) => 5,
        (-1, 1) => 6,
        (-1, -1) => 7,
        _ => -1,
    };

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / CellSize);

    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public Vector3 Center(int node) =>
        new(Origin.X + (NodeX[node] + 0.5f) * CellSize, Height[node], Origin.Z + (NodeZ[node] + 0.5f) * CellSize);

    public bool IsOpen(int node) => node >= 0 && Blocked[node] == 0;

    private int TenthsFor(float radius) => (int)MathF.Ceiling((radius / CellSize - 0.5f) * 10f - 1e-3f);

    /// <summary>The clearance an agent of <paramref name="radius"/> needs beyond what every node has, or 0.</summary>
    public int ClearanceFor(float radius)
    {
        var tenths = TenthsFor(radius);
        return tenths > BakedClearance ? tenths : 0;
    }

    /// <summary>
    /// True when an agent needing <paramref name="clearance"/> may step from one node to the other:
    /// onto a node with room for it, or at least out toward more room (from where it was put down).
    /// </summary>
    public bool Roomy(int from, int to, int clearance) =>
        clearance == 0 || Clearance[to] >= clearance || Clearance[to] > Clearance[from];

    /// <summary>The node with <paramref name="clearance"/> nearest to <paramref name="node"/> on its floor (within a few cells), else the node itself.</summary>
    public int NearestRoomy(int node, int clearance)
    {
        if (clearance == 0 || node < 0 || Clearance[node] >= clearance) return node;
        const int maxRing = 8;
        var cx = NodeX[node];
        var cz = NodeZ[node];
        var best = node;
        var bestD = int.MaxValue;
        for (var z = Math.Max(0, cz - maxRing); z <= Math.Min(Depth - 1, cz + maxRing); z++)
            for (var x = Math.Max(0, cx - maxRing); x <= Math.Min(Width - 1, cx + maxRing); x++)
            {
                var cell = z * Width + x;
                for (var n = CellStart[cell]; n < CellStart[cell + 1]; n++)
                {
                    if (Clearance[n] < clearance || MathF.Abs(Height[n] - Height[node]) > StepHeight * 2) continue;
                    var d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d < bestD) { bestD = d; best = n; }
                }
            }
        return best;
    }

    /// <summary>
    /// The node reached by one step from <paramref name="from"/> in <paramref name="direction"/>, if it
    /// is open (diagonals may not cut a blocked corner) and roomy enough for <paramref name="clearance"/>.
    /// </summary>
    public bool CanStep(int from, int direction, out int to, int clearance = 0)
    {
        to = Links[from * 8 + direction];
        if (to < 0 || Blocked[to] > 0 || !Roomy(from, to, clearance)) return false;
        if (direction >= 4)
        {
            var a = Links[from * 8 + SideA[direction]];
            var b = Links[from * 8 + SideB[direction]];
            if (a < 0 || b < 0 || Blocked[a] > 0 || Blocked[b] > 0) return false;
        }
        return true;
    }

    /// <summary>Octile distance between two nodes' cells, in tenths of a cell.</summary>
    public int Heuristic(int a, int b)
    {
        var dx = Math.Abs(NodeX[a] - NodeX[b]);
        var dz = Math.Abs(NodeZ[a] - NodeZ[b]);
        return dx > dz ? 10 * dx + 4 * dz : 10 * dz + 4 * dx;
    }

    /// <summary>
    /// The walkable node nearest to <paramref name="p"/>: in its own cell the floor closest in height,
    /// else the nearest node within <paramref name="maxRing"/> cells. -1 when there is none.
    /// </summary>
    public int Locate(Vector3 p, int maxRing = 12)
    {
        var cx = CellX(p.X);
        var cz = CellZ(p.Z);
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var r = 0; r <= maxRing; r++)
        {
            if (best >= 0)
            {
                var reach = (r - 1) * CellSize;
                if (reach > 0 && reach * reach > bestScore) break;
            }
            for (var z = cz - r; z <= cz + r; z++)
            {
                var edgeRow = z == cz - r || z == cz + r;
                for (var x = cx - r; x <= cx + r; x += edgeRow || r == 0 ? 1 : 2 * r)
                {
                    if (!InBounds(x, z)) continue;
                    var cell = z * Width + x;
                    for (var n = CellStart[cell]; n < CellStart[cell + 1]; n++)
                    {
                        var dy = Height[n] - p.Y;
                        var fx = Origin.X + (x + 0.5f) * CellSize - p.X;
                        var fz = Origin.Z + (z + 0.5f) * CellSize - p.Z;
                        var score = r == 0 ? 0 : fx * fx + fz * fz;
                        score += 4 * dy * dy;
                        if (dy > StepHeight + 0.05f) score += 1000; // a floor above the point: only as a last resort
                        if (score < bestScore) { bestScore = score; best = n; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// True when an agent can walk straight from <paramref name="from"/> (standing on
    /// <paramref name="startNode"/>) to <paramref name="to"/> over open nodes with
    /// <paramref name="clearance"/>; <paramref name="endNode"/> is the node under <paramref name="to"/>
    /// (or where the walk stopped).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool LineWalkable(int startNode, Vector3 from, Vector3 to, out int endNode, int clearance = 0)
    {
        endNode = startNode;
        var cx = NodeX[startNode];
        var cz = NodeZ[startNode];
        var ex = CellX(to.X);
        var ez = CellZ(to.Z);
        if (cx == ex && cz == ez) return true;

        // Positions in cell units, the start clamped into the start node's cell.
        var fx = Math.Clamp((from.X - Origin.X) / CellSize, cx + 1e-4f, cx + 1 - 1e-4f);
        var fz = Math.Clamp((from.Z - Origin.Z) / CellSize, cz + 1e-4f, cz + 1 - 1e-4f);
        var dx = (to.X - Origin.X) / CellSize - fx;
        var dz = (to.Z - Origin.Z) / CellSize - fz;
        var sx = dx > 0 ? 1 : -1;
        var sz = dz > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? (dx > 0 ? cx + 1 - fx : fx - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? (dz > 0 ? cz + 1 - fz : fz - cz) * tDeltaZ : float.PositiveInfinity;

        var node = startNode;
        var steps = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        for (var i = 0; i < steps; i++)
        {
            int direction;
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                direction = Direction(sx, sz);
                cx += sx; cz += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                direction = sx > 0 ? 0 : 1;
                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                direction = sz > 0 ? 2 : 3;
                cz += sz;
                tMaxZ += tDeltaZ;
            }
            if (!CanStep(node, direction, out var next, clearance)) { endNode = node; return false; }
            node = next;
            if (cx == ex && cz == ez) { endNode = node; return true; }
        }
        endNode = node;
        return false;
    }
}
