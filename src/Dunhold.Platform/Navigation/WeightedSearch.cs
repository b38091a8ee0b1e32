using System.Numerics;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// One-off searches over the baked grid with an extra cost per place, for walkers that weigh more
/// than distance (the automation's careful walk keeps away from whatever hunts it). Each call is
/// synchronous and sees the grid as it is now, closed doors included; the agents' own planning is
/// not touched. Costs are in scene units: a step costs its length plus the extra cost of the place
/// stepped onto, times the step's length.
/// </summary>
public sealed class WeightedSearch
{
    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly float[] _extra;
    private readonly int[] _extraSeen;
    private readonly PriorityQueue<int, float> _open = new();
    private int _stamp;

    internal WeightedSearch(NavGrid grid)
    {
        _grid = grid;
        _cost = new float[grid.NodeCount];
        _parent = new int[grid.NodeCount];
        _seen = new int[grid.NodeCount];
        _extra = new float[grid.NodeCount];
        _extraSeen = new int[grid.NodeCount];
    }

    /// <summary>The extra cost of a node, asked once per search.</summary>
    private float Extra(int node, Vector3 place, Func<Vector3, float> extraCost)
    {
        if (_extraSeen[node] == _stamp) return _extra[node];
        _extraSeen[node] = _stamp;
        return _extra[node] = Math.Max(0, extraCost(place));
    }

    /// <summary>
    /// How far down the walker may step off a ledge onto lower floor (0: never). A drop is a way
    /// only this walker has: the agents' grid has no link down a ledge.
    /// </summary>
    public float MaxDrop { get; set; }

    /// <summary>
    /// Whether the walker can step off from the first place towards the second (the grid does not
    /// know a railing from open air; a ray cast does). Without it every drop counts as open.
    /// </summary>
    public Func<Vector3, Vector3, bool>? DropClear { get; set; }

    /// <summary>
    /// The cheapest way from <paramref name="from"/> to <paramref name="to"/>, as node centres from
    /// the first step to the goal, written into <paramref name="path"/>. When the goal cannot be
    /// reached the way leads to the reached place nearest to it, and the result is false.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, Func<Vector3, float> extraCost, List<Vector3> path)
    {
        path.Clear();
        var start = Start(from);
        var goal = Stand(to);
        if (start < 0 || goal < 0) return false;
        var goalPoint = _grid.Center(goal);
        var best = start;
        var bestLeft = float.PositiveInfinity;
        Open(start);
        while (_open.TryDequeue(out var node, out _))
        {
            if (_seen[node] != _stamp) continue; // closed already
            _seen[node] = -_stamp;
            if (node == goal) { best = goal; break; }
            var left = Vector3.Distance(_grid.Center(node), goalPoint);
            if (left < bestLeft) { bestLeft = left; best = node; }
            Expand(node, extraCost, float.PositiveInfinity, goalPoint);
        }
        WriteWay(best, start, path);
        return best == goal;
    }

    /// <summary>
    /// Searches outwards from <paramref name="from"/> up to <paramref name="maxCost"/> and writes into
    /// <paramref name="path"/> the way to the reached place whose <paramref name="score"/> (given the
    /// place and the cost of getting there) is highest. Returns that place's score.
    /// </summary>
    public float FindBest(Vector3 from, float maxCost, Func<Vector3, float> extraCost, Func<Vector3, float, float> score, List<Vector3> path)
    {
        path.Clear();
        var start = Start(from);
        if (start < 0) return float.NegativeInfinity;
        var best = start;
        var bestScore = float.NegativeInfinity;
        Open(start);
        while (_open.TryDequeue(out var node, out _))
        {
            if (_seen[node] != _stamp) continue;
            _seen[node] = -_stamp;
            var s = score(_grid.Center(node), _cost[node]);
            if (s > bestScore) { bestScore = s; best = node; }
            Expand(node, extraCost, maxCost, null);
        }
        WriteWay(best, start, path);
        return bestScore;
    }

    /// <summary>
    /// Walking distances from the nearest of <paramref name="sources"/> to every place within
    /// <paramref name="maxCost"/>, read back with <see cref="DistanceAt"/> until the next search.
    /// </summary>
    public void Flood(IEnumerable<Vector3> sources, float maxCost)
    {
        _stamp++;
        _open.Clear();
        foreach (var source in sources)
        {
            var node = _grid.Locate(source);
            if (node >= 0 && _grid.IsOpen(node)) Open(node);
        }
        while (_open.TryDequeue(out var node, out _))
        {
            if (_seen[node] != _stamp) continue;
            _seen[node] = -_stamp;
            Expand(node, NoExtraCost, maxCost, null);
        }
    }

    /// <summary>The flooded walking distance to the place, or infinity beyond the flood's reach.</summary>
    public float DistanceAt(Vector3 place)
    {
        var node = InCell(place);
        if (node < 0) node = _grid.Locate(place, 2);
        return node >= 0 && _seen[node] == -_stamp ? _cost[node] : float.PositiveInfinity;
    }

    /// <summary>The place's own cell's node nearest in height (the quick case of the grid's locate), or -1.</summary>
    private int InCell(Vector3 place)
    {
        var x = _grid.CellX(place.X);
        var z = _grid.CellZ(place.Z);
        if (!_grid.InBounds(x, z)) return -1;
        var cell = z * _grid.Width + x;
        var best = -1;
        var bestRise = float.PositiveInfinity;
        for (var n = _grid.CellStart[cell]; n < _grid.CellStart[cell + 1]; n++)
        {
            var rise = MathF.Abs(_grid.Height[n] - place.Y);
            if (rise < bestRise) { bestRise = rise; best = n; }
        }
        return best;
    }

    private static readonly Func<Vector3, float> NoExtraCost = _ => 0;

    /// <summary>
    /// The floor someone stands on to reach <paramref name="place"/>: the open place nearby whose
    /// floor lies at most a body's height below it, the nearest first (a key on the walkway's bench
    /// is reached from the walkway, not from the floor under it).
    /// </summary>
    public bool FloorFor(Vector3 place, out Vector3 floor)
    {
        var node = Stand(place);
        floor = node >= 0 ? _grid.Center(node) : place;
        return node >= 0;
    }

    /// <summary>
    /// The places to stand on to reach <paramref name="place"/>, best first as
    /// <see cref="FloorFor(Vector3, out Vector3)"/> ranks them, but as far as <paramref name="within"/>
    /// round it (an object inside an obstacle is stood by at the obstacle's edge); with
    /// <paramref name="reachedOnly"/>, only among the places the last <see cref="Flood"/> reached (the
    /// side of a closed door the walker is on).
    /// </summary>
    public void FloorsFor(Vector3 place, float within, bool reachedOnly, List<Vector3> places)
    {
        places.Clear();
        var ring = Math.Max(1, (int)MathF.Ceiling(within / _grid.CellSize));
        var ranked = new List<(float Score, int Node)>();
        Visit(place, ring, reachedOnly, (node, score) => ranked.Add((score, node)));
        ranked.Sort((a, b) => a.Score.CompareTo(b.Score));
        foreach (var (_, node) in ranked) places.Add(_grid.Center(node));
    }

    /// <summary>Cells round a place that <see cref="FloorFor(Vector3, out Vector3)"/> looks through.</summary>
    private const int StandRing = 5;

    private int Stand(Vector3 place)
    {
        var best = -1;
        var bestScore = float.PositiveInfinity;
        Visit(place, StandRing, flooded: false, (node, score) =>
        {
            if (score < bestScore) { bestScore = score; best = node; }
        });
        return best >= 0 ? best : _grid.Locate(place);
    }

    /// <summary>
    /// Every open place within <paramref name="ring"/> cells of <paramref name="place"/> with how
    /// well it does to reach it from (lower is better): the horizontal distance, and a penalty for a
    /// floor more than a reach below the place or more than a little above it.
    /// </summary>
    private void Visit(Vector3 place, int ring, bool flooded, Action<int, float> visit)
    {
        const float reach = 2.2f;
        var cx = _grid.CellX(place.X);
        var cz = _grid.CellZ(place.Z);
        for (var z = cz - ring; z <= cz + ring; z++)
            for (var x = cx - ring; x <= cx + ring; x++)
            {
                if (!_grid.InBounds(x, z)) continue;
                var cell = z * _grid.Width + x;
                for (var n = _grid.CellStart[cell]; n < _grid.CellStart[cell + 1]; n++)
                {
                    if (!_grid.IsOpen(n) || (flooded && _seen[n] != -_stamp)) continue;
                    var c = _grid.Center(n);
                    var below = place.Y - c.Y;
                    visit(n, Horizontal(c - place) + 2 * Math.Max(0, below - reach) + 2 * Math.Max(0, -below - 0.5f));
                }
            }
    }

    private int Start(Vector3 from)
    {
        var start = _grid.Locate(from);
        if (start < 0 || !_grid.IsOpen(start)) return -1;
        _stamp++;
        _open.Clear();
        return start;
    }

    private void Open(int node)
    {
        _seen[node] = _stamp;
        _cost[node] = 0;
        _parent[node] = -1;
        _open.Enqueue(node, 0);
    }

    private void Expand(int node, Func<Vector3, float> extraCost, float maxCost, Vector3? goal)
    {
        for (var d = 0; d < 8; d++)
        {
            if (!_grid.CanStep(node, d, out var to) || _seen[to] == -_stamp) continue;
            var place = _grid.Center(to);
            var length = (d < 4 ? 1f : MathF.Sqrt(2)) * _grid.CellSize;
            var cost = _cost[node] + length * (1 + Extra(to, place, extraCost));
            if (cost > maxCost || (_seen[to] == _stamp && cost >= _cost[to])) continue;
            _seen[to] = _stamp;
            _cost[to] = cost;
            _parent[to] = node;
            _open.Enqueue(to, goal is { } g ? cost + Horizontal(place - g) : cost);
        }
        if (MaxDrop > 0) ExpandDrops(node, extraCost, maxCost, goal);
    }

    /// <summary>How far out from the last walkable place on a ledge a drop may land (both edges are kept a body's width off).</summary>
    private const float DropReach = 1.2f;

    /// <summary>
    /// Steps off a ledge: straight out, up to <see cref="DropReach"/>, onto open floor lower by more
    /// than a step. Cells between may hold no place at all (the ledge's rim, kept a body's width
    /// off, or a thin wall), so <see cref="DropClear"/> says whether the way out is free.
    /// </summary>
    private void ExpandDrops(int node, Func<Vector3, float> extraCost, float maxCost, Vector3? goal)
    {
        var grid = _grid;
        var top = grid.Height[node];
        var cells = Math.Max(2, (int)MathF.Ceiling(DropReach / grid.CellSize));
        for (var d = 0; d < 4; d++)
        {
            if (grid.Links[node * 8 + d] >= 0) continue; // a plain step that way
            for (var k = 1; k <= cells; k++)
            {
                var x = grid.NodeX[node] + NavGrid.Dx[d] * k;
                var z = grid.NodeZ[node] + NavGrid.Dz[d] * k;
                if (!grid.InBounds(x, z)) break;
                var cell = z * grid.Width + x;
                var landing = -1;
                for (var n = grid.CellStart[cell]; n < grid.CellStart[cell + 1]; n++)
                {
                    if (grid.Ceiling[n] <= top + grid.AgentHeight * 0.5f) continue; // under the ledge's own floor
                    var fall = top - grid.Height[n];
                    if (fall > grid.StepHeight && fall <= MaxDrop && grid.IsOpen(n)) landing = n;
                }
                if (landing < 0) continue;
                if (_seen[landing] == -_stamp) break;
                var place = grid.Center(landing);
                if (DropClear is { } clear && !clear(grid.Center(node), place)) break;
                var cost = _cost[node] + (k * grid.CellSize + 1f) * (1 + Extra(landing, place, extraCost));
                if (cost > maxCost || (_seen[landing] == _stamp && cost >= _cost[landing])) break;
                _seen[landing] = _stamp;
                _cost[landing] = cost;
                _parent[landing] = node;
                _open.Enqueue(landing, goal is { } g ? cost + Horizontal(place - g) : cost);
                break;
            }
        }
    }

    private void WriteWay(int end, int start, List<Vector3> path)
    {
        for (var n = end; n >= 0 && n != start; n = _parent[n]) path.Add(_grid.Center(n));
        path.Reverse();
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
