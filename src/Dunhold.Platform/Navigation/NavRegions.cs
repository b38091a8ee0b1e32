using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// The connected regions of the open grid: two open nodes share a region when an agent can walk
/// from one to the other as the obstacles stand now. Labelled after the bake and again whenever
/// obstacles change the grid (a door opens, the tank moves), so a goal in another region is known
/// to be out of reach at once instead of by flooding the whole region.
/// </summary>
/// <remarks>
/// For a goal out of an agent's reach the regions also give the stand-in: the node of the agent's
/// region nearest to the goal when walking through the obstacles (the near side of the closed
/// door in front of it). It is flooded once per region and goal, and kept until the grid changes.
/// Agents wider than the baked radius have regions of their own, over the nodes with room for them
/// (<see cref="Clearance"/>).
/// </remarks>
internal sealed class NavRegions
{
    /// <summary>The region of a blocked node, of one without the room, or of no node.</summary>
    public const int None = -1;

    private const int CacheSize = 8;

    private readonly NavGrid _grid;
    private readonly int[] _label;
    private readonly int[] _joined;
    private readonly int[] _number;
    private readonly int[] _stack;
    private readonly int[] _distance;
    private readonly int[] _seen;
    private readonly BucketQueue _queue;
    private readonly (int Region, int Goal, int StandIn)[] _standIns = new (int, int, int)[CacheSize];
    private int _standInCount;
    private int _nextSlot;
    private int _stamp;

    public NavRegions(NavGrid grid, int clearance = 0)
    {
        _grid = grid;
        Clearance = clearance;
        _label = new int[grid.NodeCount];
        _joined = new int[grid.NodeCount];
        _number = new int[grid.NodeCount];
        _stack = new int[grid.NodeCount];
        _distance = new int[grid.NodeCount];
        _seen = new int[grid.NodeCount];
        _queue = new BucketQueue(grid.NodeCount);
        Relabel();
    }

    /// <summary>The clearance a node needs to belong to a region (0: every open node).</summary>
    public int Clearance { get; }

    /// <summary>The grid version the labels were made for.</summary>
    public int Version { get; private set; }

    /// <summary>How many regions the open grid falls into.</summary>
    public int Count { get; private set; }

    /// <summary>Times the grid was labelled (the bake included).</summary>
    public int Labellings { get; private set; }

    /// <summary>Stand-ins flooded since the bake (each region and goal once until the grid changes).</summary>
    public int StandInFloods { get; private set; }

    /// <summary>The region of <paramref name="node"/>, or <see cref="None"/> for a blocked node or -1.</summary>
    public int RegionOf(int node) => node < 0 ? None : _label[node];

    /// <summary>True when an agent on <paramref name="from"/> can walk to <paramref name="to"/>.</summary>
    public bool Connected(int from, int to) => from >= 0 && to >= 0 && _label[from] != None && _label[from] == _label[to];

    /// <summary>Labels the grid again when obstacles have changed it since the last labelling.</summary>
    public void Update()
    {
        if (Version != _grid.Version) Relabel();
    }

    /// <summary>
    /// Where an agent on <paramref name="from"/> should head for <paramref name="goal"/>: the goal
    /// itself when it is in reach, else the stand-in of the agent's region (or the goal when the
    /// agent stands on no region, as on a node a door has just closed over).
    /// </summary>
    public int TargetFor(int from, int goal)
    {
        if (goal < 0 || from < 0) return goal;
        var region = _label[from];
        if (region == None || region == _label[goal]) return goal;
        return StandIn(region, goal);
    }

    /// <summary>The node of <paramref name="region"/> nearest to <paramref name="goal"/>, walking through the obstacles.</summary>
    public int StandIn(int region, int goal)
    {
        for (var i = 0; i < _standInCount; i++)
            if (_standIns[i].Region == region && _standIns[i].Goal == goal) return _standIns[i].StandIn;
        var standIn = FloodToRegion(region, goal);
        if (standIn < 0) standIn = NearestInRegion(region, goal);
        StandInFloods++;
        _standIns[_nextSlot] = (region, goal, standIn);
        _nextSlot = (_nextSlot + 1) % CacheSize;
        _standInCount = Math.Min(CacheSize, _standInCount + 1);
        return standIn;
    }

    /// <summary>
    /// Floods each region from its lowest node over the straight links between open nodes (a
    /// diagonal step needs both of its straight ones open). A link met into a region flooded before
    /// (the rare one-way link between floors of different heights) joins the two regions' labels.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Relabel()
    {
        const int unlabelled = -2;
        var grid = _grid;
        var links = grid.Links;
        var blocked = grid.Blocked;
        var clearance = grid.Clearance;
        var need = Clearance;
        var label = _label;
        var joined = _joined;
        var stack = _stack;
        var count = grid.NodeCount;
        for (var n = 0; n < count; n++) label[n] = blocked[n] > 0 || clearance[n] < need ? None : unlabelled;
        var floods = 0;
        for (var n = 0; n < count; n++)
        {
            if (label[n] != unlabelled) continue;
            var region = floods++;
            joined[region] = region;
            label[n] = region;
            var top = 0;
            stack[top++] = n;
            while (top > 0)
            {
                var row = stack[--top] * 8;
                for (var d = 0; d < 4; d++)
                {
                    var to = links[row + d];
                    if (to < 0) continue;
                    var l = label[to];
                    if (l == unlabelled)
                    {
                        label[to] = region;
                        stack[top++] = to;
                    }
                    else if (l >= 0 && l != region) Join(region, l);
                }
            }
        }
        // Number the joined labels densely, then relabel the nodes.
        var regions = 0;
        for (var r = 0; r < floods; r++)
            _number[r] = Root(r) == r ? regions++ : -1;
        for (var r = 0; r < floods; r++) _number[r] = _number[Root(r)];
        for (var n = 0; n < count; n++)
            if (label[n] >= 0) label[n] = _number[label[n]];
        Count = regions;
        Version = grid.Version;
        Labellings++;
        _standInCount = 0;
        _nextSlot = 0;
    }

    private int Root(int region)
    {
        var joined = _joined;
        while (joined[region] != region)
        {
            joined[region] = joined[joined[region]];
            region = joined[region];
        }
        return region;
    }

    private void Join(int a, int b)
    {
        a = Root(a);
        b = Root(b);
        if (a < b) _joined[b] = a;
        else if (b < a) _joined[a] = b;
    }

    /// <summary>Walking distance from the goal over every baked link, blocked or not, until a node of the region comes up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int FloodToRegion(int region, int goal)
    {
        var links = _grid.Links;
        var distance = _distance;
        var seen = _seen;
        var stamp = ++_stamp;
        _queue.Clear();
        distance[goal] = 0;
        seen[goal] = stamp;
        _queue.Push(goal, 0);
        while (_queue.TryPop(out var node, out var d))
        {
            if (d != distance[node]) continue;
            if (_label[node] == region) return node;
            var row = node * 8;
            for (var dir = 0; dir < 8; dir++)
            {
                var to = links[row + dir];
                if (to < 0) continue;
                var nd = d + NavGrid.Cost[dir];
                if (seen[to] == stamp && nd >= distance[to]) continue;
                seen[to] = stamp;
                distance[to] = nd;
                _queue.Push(to, nd);
            }
        }
        return -1;
    }

    /// <summary>The region's node nearest to the goal as the crow flies (the goal's floor has no way at all to the region).</summary>
    private int NearestInRegion(int region, int goal)
    {
        var best = -1;
        var bestH = int.MaxValue;
        for (var n = 0; n < _label.Length; n++)
        {
            if (_label[n] != region) continue;
            var h = _grid.Heuristic(n, goal);
            if (h < bestH) { bestH = h; best = n; }
        }
        return best;
    }
}
