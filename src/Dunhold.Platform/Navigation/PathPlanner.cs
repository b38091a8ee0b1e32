using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// A* over the grid for agents that walk to a goal of their own, one search at a time under a
/// budget of node expansions per fixed step (waiting agents report <c>pathPending</c>). Agents that
/// plan first (<see cref="NavAgent.PlanFirst"/>) are served before the others, and a search of
/// another agent under way when one of them asks is put back to start over later. A goal out of
/// reach (another region of the grid) is searched for its stand-in, the nearest reachable node, so
/// no search floods a region looking for a goal it cannot reach. An agent wider than the baked
/// radius searches only over the nodes with room for it (with regions of its own), toward the roomy
/// node nearest its goal. The node path is then shortened to its corners by pulling the line tight
/// wherever it stays on open ground.
/// </summary>
internal sealed class PathPlanner
{
    /// <summary>Search state of one node, kept together so an expansion touches one place per node.</summary>
    private struct Visit
    {
        public int G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    private readonly NavGrid _grid;
    private readonly NavRegions _regions;
    private readonly List<NavRegions> _roomyRegions = new(2);
    private readonly Visit[] _visits;
    private readonly NodeHeap _open = new();
    private readonly Queue<NavAgent> _first = new(8);
    private readonly Queue<NavAgent> _queue = new(64);
    private readonly List<int> _nodes = new(1024);
    private int _stamp;

    private NavAgent? _agent;
    private int _start;
    private int _goal;
    private int _best;
    private int _bestH;
    private int _expanded;
    private int _version;
    private int _end = -1;
    private int _clearance;
    private bool _towardGoal;

    public PathPlanner(NavGrid grid, NavRegions regions)
    {
        _grid = grid;
        _regions = regions;
        _visits = new Visit[grid.NodeCount];
    }

    /// <summary>Node expansions allowed per fixed step, over all searches.</summary>
    public int ExpansionsPerStep { get; set; } = 6000;

    /// <summary>A single search gives up (and returns the best partial path) after this many expansions.</summary>
    public int MaxExpansionsPerSearch { get; set; } = 80000;

    /// <summary>Expansions done in the last step (for the benchmark).</summary>
    public int LastStepExpansions { get; private set; }

    public int Waiting => _first.Count + _queue.Count + (_agent is null ? 0 : 1);

    /// <summary>Searches finished since the grid was baked.</summary>
    public int Completed { get; private set; }

    public void Request(NavAgent agent)
    {
        if (agent.PlanQueued) return;
        agent.PlanQueued = true;
        (agent.PlanFirst ? _first : _queue).Enqueue(agent);
    }

    public void Step()
    {
        var budget = ExpansionsPerStep;
        LastStepExpansions = 0;
        if (_agent is { PlanFirst: false } interrupted && _first.Count > 0)
        {
            _agent = null;
            Request(interrupted);
        }
        while (budget > 0)
        {
            if (_agent is null && !Begin()) break;
            var used = Continue(budget);
            budget -= used;
            LastStepExpansions += used;
            if (_end >= 0) Finish();
        }
    }

    /// <summary>
    /// Searches from <paramref name="start"/> straight for <paramref name="goal"/> to the end, at once
    /// and for no agent, without the regions' help: a goal out of reach floods the start's region.
    /// The node path (to the goal, or to the reached node nearest it) is written into
    /// <paramref name="nodes"/>; returns true when it reaches the goal. The naive crowd of the
    /// benchmarks plans this way, every soldier every frame.
    /// </summary>
    public bool SearchNow(int start, int goal, List<int> nodes)
    {
        if (_agent is not null) throw new InvalidOperationException("An agent's search is under way.");
        nodes.Clear();
        if (start < 0 || goal < 0) return false;
        Open(start, goal, clearance: 0);
        while (_end < 0) Continue(int.MaxValue);
        WritePath(_end, nodes);
        var reached = _end == goal;
        _end = -1;
        return reached;
    }

    private bool Begin()
    {
        while (_first.Count > 0 || _queue.Count > 0)
        {
            var agent = _first.Count > 0 ? _first.Dequeue() : _queue.Dequeue();
            if (!agent.PlanQueued) continue;
            agent.PlanQueued = false;
            if (!agent.WantsPlan) continue;
            var start = agent.CurrentNode;
            var clearance = agent.ClearanceNeed;
            var goal = _grid.NearestRoomy(agent.GoalNode, clearance);
            var target = RegionsFor(clearance).TargetFor(_grid.NearestRoomy(start, clearance), goal);
            if (start < 0 || target < 0)
            {
                agent.OnPlanFailed();
                continue;
            }
            _agent = agent;
            _towardGoal = target == goal;
            Open(start, target, clearance);
            return true;
        }
        return false;
    }

    /// <summary>The regions for agents needing <paramref name="clearance"/>, labelled for the grid as it is now.</summary>
    private NavRegions RegionsFor(int clearance)
    {
        if (clearance == 0) return _regions;
        foreach (var r in _roomyRegions)
            if (r.Clearance == clearance)
            {
                r.Update();
                return r;
            }
        var regions = new NavRegions(_grid, clearance);
        _roomyRegions.Add(regions);
        return regions;
    }

    private void Open(int start, int goal, int clearance)
    {
        _clearance = clearance;
        _start = start;
        _goal = goal;
        _version = _grid.Version;
        _stamp++;
        _open.Clear();
        ref var first = ref _visits[start];
        first.G = 0;
        first.Parent = -1;
        first.Seen = _stamp;
        _best = start;
        _bestH = _grid.Heuristic(start, goal);
        _expanded = 0;
        _end = -1;
        _open.Push(start, Key(0, _bestH));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Continue(int budget)
    {
        var used = 0;
        var grid = _grid;
        var links = grid.Links;
        var blocked = grid.Blocked;
        var room = grid.Clearance;
        var clearance = _clearance;
        var visits = _visits;
        var stamp = _stamp;
        Span<int> open = stackalloc int[4];
        while (used < budget)
        {
            if (_open.Count == 0 || _expanded >= MaxExpansionsPerSearch) { _end = _best; return used; }
            var node = _open.Pop(out _);
            ref var visit = ref visits[node];
            if (visit.Closed == stamp) continue;
            visit.Closed = stamp;
            used++;
            _expanded++;
            if (node == _goal) { _end = node; return used; }
            var h = grid.Heuristic(node, _goal);
            if (h < _bestH) { _bestH = h; _best = node; }
            var g = visit.G;
            var row = node * 8;
            for (var d = 0; d < 8; d++)
            {
                var to = links[row + d];
                if (d < 4)
                {
                    open[d] = to >= 0 && blocked[to] == 0 ? to : -1;
                    if (open[d] < 0) continue;
                }
                else if (to < 0 || blocked[to] > 0 || open[NavGrid.SideA[d]] < 0 || open[NavGrid.SideB[d]] < 0) continue;
                if (clearance > 0 && room[to] < clearance && room[to] <= room[node]) continue;
                ref var next = ref visits[to];
                if (next.Closed == stamp) continue;
                var ng = g + (d < 4 ? 10 : 14);
                if (next.Seen == stamp && ng >= next.G) continue;
                next.Seen = stamp;
                next.G = ng;
                next.Parent = node;
                _open.Push(to, Key(ng, grid.Heuristic(to, _goal)));
            }
        }
        return used;
    }

    /// <summary>Orders by f = g + h, and among equal f the node nearer the goal first (far fewer expansions in open ground).</summary>
    private static int Key(int g, int h) => ((g + h) << 10) + Math.Min(h, 1023);

    private void Finish()
    {
        var agent = _agent!;
        var end = _end;
        _agent = null;
        _end = -1;
        Completed++;
        WritePath(end, _nodes);
        agent.OnPathFound(_nodes, reachedGoal: end == _goal && _towardGoal, _version);
    }

    private void WritePath(int end, List<int> nodes)
    {
        nodes.Clear();
        for (var n = end; n >= 0; n = n == _start ? -1 : _visits[n].Parent) nodes.Add(n);
        nodes.Reverse();
    }

    /// <summary>
    /// Turns a node path into corners: from <paramref name="start"/> straight to the farthest node in
    /// sight, again and again, ending at <paramref name="end"/>; in sight means over nodes with
    /// <paramref name="clearance"/>. <paramref name="cornerNodes"/> gets the node under each corner.
    /// </summary>
    public static void PullCorners(NavGrid grid, List<int> nodes, Vector3 start, Vector3 end, List<Vector3> corners, List<int> cornerNodes, int clearance = 0)
    {
        corners.Clear();
        cornerNodes.Clear();
        corners.Add(start);
        cornerNodes.Add(nodes.Count > 0 ? nodes[0] : -1);
        if (nodes.Count <= 1 || (grid.LineWalkable(nodes[0], start, end, out var endNode, clearance) && endNode == nodes[^1]))
        {
            corners.Add(end);
            cornerNodes.Add(nodes.Count > 0 ? nodes[^1] : -1);
            return;
        }
        var anchorNode = nodes[0];
        var anchor = start;
        var last = nodes.Count - 1;
        var i = 1;
        while (i < nodes.Count)
        {
            // The farthest node in sight: gallop ahead while in sight, then halve back (a few line
            // walks per corner instead of one per node).
            var seen = i;
            var step = 1;
            var blocked = -1;
            while (seen < last)
            {
                var probe = Math.Min(last, seen + step);
                if (!grid.LineWalkable(anchorNode, anchor, grid.Center(nodes[probe]), out _, clearance)) { blocked = probe; break; }
                seen = probe;
                step *= 2;
            }
            while (blocked > seen + 1)
            {
                var mid = (seen + blocked) / 2;
                if (grid.LineWalkable(anchorNode, anchor, grid.Center(nodes[mid]), out _, clearance)) seen = mid;
                else blocked = mid;
            }
            var j = seen;
            if (j == last) break;
            anchorNode = nodes[j];
            anchor = grid.Center(anchorNode);
            corners.Add(anchor);
            cornerNodes.Add(anchorNode);
            i = j + 1;
        }
        corners.Add(end);
        cornerNodes.Add(nodes[^1]);
    }
}
