using System.Diagnostics;
using System.Numerics;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Physics;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// The scene's baked navigation grid and the agents that walk it. A level bakes the grid once when
/// it loads (<see cref="Bake"/>); each fixed step the world blocks and frees obstacle cells, labels
/// the grid's regions again if that changed them, plans paths within its budget, floods the shared
/// distance fields, keeps agents apart and moves them.
/// </summary>
public sealed class NavigationWorld
{
    private const int MaxFields = 4;
    private const int RetargetCells = 40;

    private readonly Engine _engine;
    private readonly List<NavAgent> _agents = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _active = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly List<DistanceField> _fields = new();
    private readonly (int Goal, DistanceField? Field)[] _stepGoals = new (int, DistanceField?)[16];
    private int _stepGoalCount;
    private int[] _goalCount = Array.Empty<int>();
    private int[] _goalStamp = Array.Empty<int>();
    private int _groupStamp;
    private long _stepCount;
    private PathPlanner? _planner;
    private NavRegions? _regions;
    private readonly AgentHash _hash = new();

    internal NavigationWorld(Engine engine) => _engine = engine;

    /// <summary>The baked grid, or null before <see cref="Bake"/>.</summary>
    internal NavGrid? Grid { get; private set; }

    public bool IsBaked => Grid is not null;

    /// <summary>How many walkable nodes the bake produced.</summary>
    public int NodeCount => Grid?.NodeCount ?? 0;

    /// <summary>Wall-clock milliseconds the last bake took.</summary>
    public double LastBakeMilliseconds { get; private set; }

    /// <summary>Agents heading for the same spot share a distance field from this many on.</summary>
    public int SharedFieldMinAgents { get; set; } = 3;

    /// <summary>A* node expansions allowed per fixed step.</summary>
    public int PlannerBudget { get; set; } = 6000;

    /// <summary>Distance-field nodes flooded per fixed step.</summary>
    public int FieldBudget { get; set; } = 5000;

    /// <summary>Number of shared distance fields in use.</summary>
    public int FieldCount => _fields.Count;

    /// <summary>Agents waiting for a plan.</summary>
    public int PlansWaiting => _planner?.Waiting ?? 0;

    /// <summary>A* searches finished since the bake.</summary>
    public int PlansCompleted => _planner?.Completed ?? 0;

    /// <summary>How many connected regions the open grid falls into now (0 before the bake).</summary>
    public int RegionCount => _regions?.Count ?? 0;

    /// <summary>Times the regions were labelled since the bake (the bake's own included).</summary>
    public int RegionLabellings => _regions?.Labellings ?? 0;

    /// <summary>Stand-ins (nearest reachable places for goals out of reach) flooded since the bake.</summary>
    public int StandInFloods => _regions?.StandInFloods ?? 0;

    public IReadOnlyList<NavAgent> Agents => _agents;

    // ---- baking --------------------------------------------------------------------------------

    /// <summary>
    /// Bakes the walkable grid from the solid static colliders (and kinematic rigid bodies) of the
    /// scene. Colliders of agents, characters, simulated bodies and objects carrying a
    /// <see cref="NavObstacle"/> (or under one) are left out.
    /// </summary>
    public void Bake(NavBakeSettings settings)
    {
        var watch = Stopwatch.StartNew();
        var physics = _engine.Physics;
        physics.Sync();
        var shapes = new List<ColliderProxy>();
        foreach (var p in physics.Proxies)
        {
            if (!p.IsSolid || !Layers.Contains(settings.LayerMask, p.Object.Layer)) continue;
            if (p.Role == ColliderRole.Mover) continue;
            if (p.Role == ColliderRole.Body && p.Body is not { IsKinematic: true }) continue;
            if (UnderObstacle(p.Object)) continue;
            if (settings.Filter is { } filter && !filter(p.Collider)) continue;
            shapes.Add(p);
        }
        var grid = NavGridBaker.Bake(settings, shapes);
        Grid = grid;
        _fields.Clear();
        foreach (var o in _obstacles)
        {
            o.Stamped = false;
            o.Nodes.Clear();
            o.Dirty = true;
        }
        foreach (var o in _obstacles) RefreshObstacle(o);
        _regions = new NavRegions(grid);
        _planner = new PathPlanner(grid, _regions) { ExpansionsPerStep = PlannerBudget };
        _goalCount = new int[grid.NodeCount];
        _goalStamp = new int[grid.NodeCount];
        foreach (var a in _agents) a.OnGridChanged();
        LastBakeMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    private static bool UnderObstacle(Scenes.SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<NavObstacle>() is not null) return true;
        return false;
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>The walkable point nearest <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 nearest)
    {
        nearest = position;
        if (Grid is not { } grid) return false;
        var ring = Math.Max(0, (int)MathF.Ceiling(maxDistance / grid.CellSize));
        var node = grid.Locate(position, ring);
        if (node < 0 || grid.Blocked[node] > 0) return false;
        var center = grid.Center(node);
        nearest = grid.NodeX[node] == grid.CellX(position.X) && grid.NodeZ[node] == grid.CellZ(position.Z)
            ? new Vector3(position.X, center.Y, position.Z)
            : center;
        return Vector3.Distance(nearest, position) <= maxDistance + grid.CellSize;
    }

    /// <summary>True when an agent could walk straight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsStraightWalkable(Vector3 from, Vector3 to)
    {
        if (Grid is not { } grid) return true;
        var start = grid.Locate(from, 1);
        return start >= 0 && grid.IsOpen(start) && grid.LineWalkable(start, from, to, out _);
    }

    /// <summary>Searches with an extra cost per place over the grid as it is now; null before the bake.</summary>
    public WeightedSearch? CreateWeightedSearch() => Grid is { } grid ? new WeightedSearch(grid) : null;

    /// <summary>
    /// True when an agent standing at <paramref name="from"/> can walk to <paramref name="to"/> as the
    /// obstacles stand now (false off the grid, and before the bake).
    /// </summary>
    public bool CanReach(Vector3 from, Vector3 to)
    {
        if (Grid is not { } grid || _regions is not { } regions) return false;
        regions.Update();
        return regions.Connected(grid.Locate(from), grid.Locate(to));
    }

    /// <summary>True when the point stands on an open walkable cell.</summary>
    public bool IsWalkable(Vector3 position)
    {
        if (Grid is not { } grid) return false;
        var node = grid.Locate(position, 0);
        return node >= 0 && grid.IsOpen(node) && MathF.Abs(grid.Height[node] - position.Y) <= grid.StepHeight + 0.5f;
    }

    // ---- registration --------------------------------------------------------------------------

    internal void Register(NavAgent agent) => _agents.Add(agent);

    internal void Unregister(NavAgent agent)
    {
        var i = _agents.IndexOf(agent);
        if (i < 0) return;
        _agents.RemoveAt(i);
        agent.PlanQueued = false;
    }

    internal void Register(NavObstacle obstacle)
    {
        _obstacles.Add(obstacle);
        RefreshObstacle(obstacle);
    }

    internal void Unregister(NavObstacle obstacle)
    {
        if (!_obstacles.Remove(obstacle)) return;
        Unstamp(obstacle);
    }

    internal void RequestPlan(NavAgent agent) => _planner?.Request(agent);

    internal void Place(NavAgent agent)
    {
        var p = agent.Transform.Position;
        agent.CurrentNode = Grid?.Locate(p) ?? -1;
        agent.LastPosition = p;
        agent.Placed = true;
    }

    // ---- obstacles -----------------------------------------------------------------------------

    /// <summary>Blocks or frees the obstacle's cells to match its state now.</summary>
    internal void RefreshObstacle(NavObstacle o)
    {
        if (Grid is not { } grid) return;
        var want = o.IsActiveAndEnabled && !o.Object.IsDestroyed;
        var t = o.Transform;
        if (want && o.Stamped && !o.Dirty && t.Position == o.StampedPosition && t.Rotation == o.StampedRotation) return;
        if (!want && !o.Stamped) return;
        Unstamp(o);
        o.Dirty = false;
        if (!want) return;

        _engine.Physics.Sync();
        var b = o.Footprint(_colliderScratch);
        var r = grid.AgentRadius;
        var x0 = Math.Max(0, grid.CellX(b.Min.X - r));
        var x1 = Math.Min(grid.Width - 1, grid.CellX(b.Max.X + r));
        var z0 = Math.Max(0, grid.CellZ(b.Min.Z - r));
        var z1 = Math.Min(grid.Depth - 1, grid.CellZ(b.Max.Z + r));
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * grid.Width + x;
                for (var n = grid.CellStart[cell]; n < grid.CellStart[cell + 1]; n++)
                {
                    var h = grid.Height[n];
                    if (h < b.Min.Y - grid.StepHeight - 0.1f || h > b.Max.Y + 0.1f) continue;
                    grid.Blocked[n]++;
                    o.Nodes.Add(n);
                }
            }
        o.Stamped = true;
        o.StampedPosition = t.Position;
        o.StampedRotation = t.Rotation;
        grid.Version++;
    }

    private void Unstamp(NavObstacle o)
    {
        if (!o.Stamped) return;
        if (Grid is { } grid)
        {
            foreach (var n in o.Nodes)
                if (n < grid.NodeCount && grid.Blocked[n] > 0) grid.Blocked[n]--;
            grid.Version++;
        }
        o.Nodes.Clear();
        o.Stamped = false;
    }

    // ---- the fixed step ------------------------------------------------------------------------

    /// <summary>Moves every agent by one fixed step.</summary>
    internal void Step(float dt)
    {
        _stepCount++;
        var grid = Grid;
        if (grid is not null)
            foreach (var o in _obstacles)
            {
                var t = o.Transform;
                if (o.Dirty || (o.Stamped && (t.Position != o.StampedPosition || t.Rotation != o.StampedRotation)))
                    RefreshObstacle(o);
            }
        if (_agents.Count == 0) return;

        _active.Clear();
        foreach (var a in _agents)
        {
            if (!a.IsActiveAndEnabled || a.Object.IsDestroyed) continue;
            _active.Add(a);
            // Moved by other code (a spawner, a warp), or not yet on the grid: find its node again.
            if (!a.Placed || (a.Transform.Position - a.LastPosition).LengthSquared() > 1e-6f || (grid is not null && a.CurrentNode < 0)) Place(a);
        }
        if (grid is not null)
        {
            _regions!.Update();
            AssignFields(grid, _regions);
            if (_planner is { } planner)
            {
                planner.ExpansionsPerStep = PlannerBudget;
                planner.Step();
            }
            AdvanceFields();
        }
        Separate();
        foreach (var a in _active) a.Tick(grid, dt);
    }

    /// <summary>
    /// Works out where each agent heads (its goal, or the goal's stand-in in the agent's region when
    /// the goal is out of reach) and counts the agents per such node; nodes shared by enough agents
    /// get a distance field. Agents that plan first never wait for a field's flood, and agents wider
    /// than the baked radius keep to the nodes with room for them: both plan alone.
    /// </summary>
    private void AssignFields(NavGrid grid, NavRegions regions)
    {
        _groupStamp++;
        foreach (var a in _active)
        {
            a.ClearanceNeed = grid.ClearanceFor(a.radius);
            a.TargetNode = a.HasDestination ? regions.TargetFor(a.CurrentNode, a.GoalNode) : -1;
            var g = a.TargetNode;
            if (g < 0 || a.FieldCooldown > 0 || a.PlansAlone) continue;
            if (_goalStamp[g] != _groupStamp) { _goalStamp[g] = _groupStamp; _goalCount[g] = 0; }
            _goalCount[g]++;
        }
        _stepGoalCount = 0;
        foreach (var a in _active)
        {
            var g = a.TargetNode;
            var shared = g >= 0 && a.FieldCooldown <= 0 && !a.PlansAlone
                         && _goalStamp[g] == _groupStamp && _goalCount[g] >= SharedFieldMinAgents;
            a.UseField(shared ? FieldFor(grid, g) : null);
        }
    }

    private DistanceField? FieldFor(NavGrid grid, int goal)
    {
        for (var i = 0; i < _stepGoalCount; i++)
            if (_stepGoals[i].Goal == goal) return _stepGoals[i].Field;

        DistanceField? field = null;
        // The field already flooded (or flooding) from this goal…
        foreach (var f in _fields)
            if (f.Goal == goal || f.BuildGoal == goal) { field = f; break; }
        // …or the one whose goal is nearest (the target moved to a neighbouring cell): flood it anew.
        if (field is null)
        {
            var best = int.MaxValue;
            foreach (var f in _fields)
            {
                if (f.LastUsed == _stepCount) continue; // already serving another goal this step
                var from = f.BuildGoal >= 0 ? f.BuildGoal : f.Goal;
                if (from < 0) continue;
                var h = grid.Heuristic(from, goal);
                if (h < best) { best = h; field = f; }
            }
            if (field is not null && best > RetargetCells * 10) field = null;
            if (field is null && _fields.Count < MaxFields)
            {
                field = new DistanceField(grid);
                _fields.Add(field);
            }
            if (field is null)
            {
                // Take the field used longest ago.
                foreach (var f in _fields)
                    if (f.LastUsed != _stepCount && (field is null || f.LastUsed < field.LastUsed)) field = f;
                field?.Reset();
            }
            if (field is not null && field.BuildGoal < 0) field.Retarget(goal);
        }
        if (field is not null)
        {
            field.LastUsed = _stepCount;
            // Obstacles changed since the flood: flood again from the same goal.
            if (field.IsReady && field.BuildGoal < 0 && (field.ReadyVersion != grid.Version || field.Goal != goal)) field.Retarget(goal);
        }
        if (_stepGoalCount < _stepGoals.Length) _stepGoals[_stepGoalCount++] = (goal, field);
        return field;
    }

    private void AdvanceFields()
    {
        var budget = FieldBudget;
        foreach (var f in _fields)
        {
            if (budget <= 0) break;
            budget -= f.Advance(budget);
        }
    }

    /// <summary>Works out each agent's push away from the agents it overlaps.</summary>
    private void Separate()
    {
        var maxRadius = 0.1f;
        foreach (var a in _active) maxRadius = MathF.Max(maxRadius, a.radius);
        _hash.Build(_active, 2f * maxRadius);
        for (var i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            var p = a.Transform.Position;
            var push = _hash.Push(_active, i, p, a.radius, out var overlap);
            a.Separation = push * MathF.Max(1f, a.speed);
            a.Overlap = overlap;
        }
    }
}

/// <summary>A spatial hash of agent positions, rebuilt each step without allocating.</summary>
internal sealed class AgentHash
{
    private const int Buckets = 1024;
    private readonly int[] _head = new int[Buckets];
    private int[] _next = new int[64];
    private Vector3[] _positions = new Vector3[64];
    private float _cell = 1f;

    private static int Key(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (Buckets - 1));

    public void Build(List<NavAgent> agents, float cellSize)
    {
        _cell = MathF.Max(0.25f, cellSize);
        Array.Fill(_head, -1);
        if (_next.Length < agents.Count)
        {
            _next = new int[agents.Count * 2];
            _positions = new Vector3[agents.Count * 2];
        }
        for (var i = 0; i < agents.Count; i++)
        {
            var p = agents[i].Transform.Position;
            _positions[i] = p;
            var k = Key((int)MathF.Floor(p.X / _cell), (int)MathF.Floor(p.Z / _cell));
            _next[i] = _head[k];
            _head[k] = i;
        }
    }

    /// <summary>
    /// The summed push (share of overlap, away from each neighbour) on agent <paramref name="self"/>,
    /// and <paramref name="overlap"/>, the move that would take away its half of every overlap.
    /// </summary>
    public Vector3 Push(List<NavAgent> agents, int self, Vector3 p, float radius, out Vector3 overlap)
    {
        var push = Vector3.Zero;
        overlap = Vector3.Zero;
        var cx = (int)MathF.Floor(p.X / _cell);
        var cz = (int)MathF.Floor(p.Z / _cell);
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var j = _head[Key(cx + dx, cz + dz)]; j >= 0; j = _next[j])
                {
                    if (j == self) continue;
                    var q = _positions[j];
                    var offset = new Vector3(p.X - q.X, 0, p.Z - q.Z);
                    var min = radius + agents[j].radius;
                    var d2 = offset.LengthSquared();
                    if (d2 >= min * min) continue;
                    var d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Exactly on top of each other: part them by index.
                        var angle = (self * 2.399963f) % (2 * MathF.PI);
                        offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                        d = 1f;
                    }
                    var depth = min - MathF.Sqrt(d2);
                    push += offset / d * (depth / min);
                    overlap += offset / d * (depth * 0.5f);
                }
            }
        return push;
    }
}
