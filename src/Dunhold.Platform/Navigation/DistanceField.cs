using System.Runtime.CompilerServices;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// Walking distances from every node to one goal node, shared by all the agents that chase the same
/// target. A new goal is flooded in the background under a per-step budget while the agents keep
/// following the previous field; when the flood finishes the two swap.
/// </summary>
internal sealed class DistanceField
{
    public const int Unreached = int.MaxValue;

    private readonly NavGrid _grid;
    private readonly BucketQueue _queue;
    private int[] _ready;
    private int[] _building;

    public DistanceField(NavGrid grid)
    {
        _grid = grid;
        _ready = new int[grid.NodeCount];
        _building = new int[grid.NodeCount];
        _queue = new BucketQueue(grid.NodeCount);
    }

    /// <summary>The goal of the finished field, or -1 before the first flood ends.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>The goal being flooded, or -1.</summary>
    public int BuildGoal { get; private set; } = -1;

    /// <summary>The grid version the finished field was flooded with.</summary>
    public int ReadyVersion { get; private set; } = -1;

    private int _buildVersion;

    /// <summary>The fixed step in which an agent last followed this field.</summary>
    public long LastUsed { get; set; }

    public bool IsReady => Goal >= 0;

    /// <summary>Distance from <paramref name="node"/> to the goal, in tenths of a cell.</summary>
    public int Distance(int node) => _ready[node];

    /// <summary>Starts (or restarts) flooding from <paramref name="goal"/>.</summary>
    public void Retarget(int goal)
    {
        BuildGoal = goal;
        _buildVersion = _grid.Version;
        Array.Fill(_building, Unreached);
        _queue.Clear();
        if (goal < 0) { BuildGoal = -1; return; }
        _building[goal] = 0;
        _queue.Push(goal, 0);
    }

    /// <summary>Forgets everything (the field is handed to another target).</summary>
    public void Reset()
    {
        Goal = -1;
        BuildGoal = -1;
        ReadyVersion = -1;
        _queue.Clear();
    }

    /// <summary>Floods at most <paramref name="budget"/> nodes; returns how many it took.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Advance(int budget)
    {
        if (BuildGoal < 0) return 0;
        if (_buildVersion != _grid.Version) Retarget(BuildGoal);
        var links = _grid.Links;
        var blocked = _grid.Blocked;
        var dist = _building;
        var used = 0;
        Span<int> open = stackalloc int[4];
        while (used < budget)
        {
            if (!_queue.TryPop(out var node, out var d))
            {
                (_ready, _building) = (_building, _ready);
                Goal = BuildGoal;
                ReadyVersion = _buildVersion;
                BuildGoal = -1;
                return used;
            }
            if (d != dist[node]) continue;
            used++;
            var row = node * 8;
            // Straight steps first; a diagonal needs both straight neighbours it passes between open.
            for (var dir = 0; dir < 4; dir++)
            {
                var to = links[row + dir];
                if (to < 0 || blocked[to] > 0) { open[dir] = -1; continue; }
                open[dir] = to;
                var nd = d + 10;
                if (nd < dist[to]) { dist[to] = nd; _queue.Push(to, nd); }
            }
            for (var dir = 4; dir < 8; dir++)
            {
                var to = links[row + dir];
                if (to < 0 || blocked[to] > 0 || open[NavGrid.SideA[dir]] < 0 || open[NavGrid.SideB[dir]] < 0) continue;
                var nd = d + 14;
                if (nd < dist[to]) { dist[to] = nd; _queue.Push(to, nd); }
            }
        }
        return used;
    }

    /// <summary>
    /// Follows the field downhill from <paramref name="node"/> for up to <paramref name="lookAhead"/>
    /// steps; returns the node reached (the same node at the goal or where nothing is lower).
    /// </summary>
    public int Descend(int node, int lookAhead)
    {
        var grid = _grid;
        for (var k = 0; k < lookAhead; k++)
        {
            var best = node;
            var bestD = _ready[node];
            for (var dir = 0; dir < 8; dir++)
            {
                if (!grid.CanStep(node, dir, out var to)) continue;
                var d = _ready[to];
                if (d < bestD) { bestD = d; best = to; }
            }
            if (best == node) break;
            node = best;
        }
        return node;
    }
}
