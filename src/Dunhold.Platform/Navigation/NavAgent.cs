using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// Walks its object over the baked navigation grid to a destination. Agents are kinematic: they move
/// their own transform each fixed step, stay on walkable cells (never through walls or blocked
/// obstacles), keep apart from each other and turn toward where they go.
/// </summary>
/// <remarks>
/// <para>
/// An agent with a goal of its own plans with A* (<see cref="pathPending"/> is true until the plan
/// is ready). Setting the destination again near the end of the current path only moves the path's
/// end; the path is planned again only when the destination has moved farther, obstacles changed or
/// the agent is stuck. When several agents (see <see cref="NavigationWorld.SharedFieldMinAgents"/>)
/// head for the same spot, as when soldiers chase the player, they share one distance field flooded
/// from that spot, rebuilt only when the target moves to another cell, and each agent just walks
/// downhill on it.
/// </para>
/// <para>
/// A destination out of reach (behind a closed door) is known at once from the grid's regions:
/// the agent walks to the reachable place nearest to it and waits there, and comes on through
/// when the door opens.
/// </para>
/// <para>Without a baked grid the agent walks straight to its destination.</para>
/// </remarks>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class NavAgent : Behaviour, IKinematicMover
{
    /// <summary>Agents reuse their path while the new destination stays this close to its end (units).</summary>
    public const float ReuseDistance = 1.5f;

    private const float NearDistance = 4f;
    private const float StuckSeconds = 2f;
    private const float FieldCooldownSeconds = 2f;

    /// <summary>Held in place this long while wanting to move (neighbours pressing it into a corner), an agent gives way for as long.</summary>
    private const float GiveWaySeconds = 0.5f;

    /// <summary>Held this long on the way to the stand-in of a goal out of reach (the crowd before a closed door), it waits where it is.</summary>
    private const float WaitWhenHeldSeconds = 0.25f;

    /// <summary>Moving less than this share of the step it wanted counts as being held.</summary>
    private const float HeldShare = 0.25f;

    private readonly List<Vector3> _corners = new(16);
    private readonly List<int> _cornerNodes = new(16);
    private readonly List<float> _suffix = new(16);
    private int _nextCorner;
    private int _goalCellX = int.MinValue, _goalCellZ = int.MinValue;
    private float _goalY;
    private float _bestRemaining = float.PositiveInfinity;
    private float _stuckTime;
    private bool _plannedPartial;
    private float _partialRetry;
    private float _heldTime;
    private float _givingWay;
    private int _waitingAt = -1;

    /// <summary>Top speed, units per second.</summary>
    public float speed { get; set; } = 3.5f;

    /// <summary>How fast the velocity may change, units per second squared.</summary>
    public float acceleration { get; set; } = 8f;

    /// <summary>How fast the agent turns toward its movement, degrees per second.</summary>
    public float angularSpeed { get; set; } = 360f;

    /// <summary>The agent stops when it is this close to its destination.</summary>
    public float stoppingDistance { get; set; }

    /// <summary>Radius used to keep agents apart.</summary>
    public float radius { get; set; } = 0.5f;

    /// <summary>While true the agent stands still (its destination and path are kept).</summary>
    public bool isStopped { get; set; }

    /// <summary>Whether the agent turns its object toward its movement.</summary>
    public bool updateRotation { get; set; } = true;

    /// <summary>Distance left along the path to the destination; 0 before a destination is set.</summary>
    public float remainingDistance { get; private set; }

    /// <summary>True while the path to the latest destination is being worked out.</summary>
    public bool pathPending { get; private set; }

    /// <summary>The velocity of the last fixed step, units per second.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The velocity the agent wanted in the last fixed step, toward its path, before neighbours and walls had their say; zero while it waits or has arrived.</summary>
    public Vector3 desiredVelocity { get; private set; }

    /// <summary>The destination last set.</summary>
    public Vector3 destination { get; private set; }

    /// <summary>True while the agent has a path (or a shared field) to follow.</summary>
    public bool hasPath => HasDestination && (UsingField ? Field is { IsReady: true } : _corners.Count > 0);

    /// <summary>True when the agent stands on the baked grid.</summary>
    public bool isOnNavMesh => CurrentNode >= 0;

    /// <summary>True while the agent follows a distance field shared with other agents.</summary>
    public bool UsesSharedField => UsingField;

    /// <summary>
    /// Plans of this agent are searched before those of the agents without it, and it always plans
    /// alone rather than wait for a shared field (the named creatures among a crowd of soldiers).
    /// </summary>
    public bool PlanFirst { get; set; }

    // ---- state shared with the navigation world ----------------------------------------------

    internal int CurrentNode { get; set; } = -1;
    internal int GoalNode { get; private set; } = -1;

    /// <summary>Where the agent heads this step: <see cref="GoalNode"/>, or its stand-in when the goal is out of reach.</summary>
    internal int TargetNode { get; set; } = -1;

    /// <summary>The clearance the agent's radius needs beyond the baked radius (0 for agents no wider).</summary>
    internal int ClearanceNeed { get; set; }

    /// <summary>True for agents that never follow a shared field.</summary>
    internal bool PlansAlone => PlanFirst || ClearanceNeed > 0;

    internal bool HasDestination { get; private set; }
    internal bool WantsPlan { get; private set; }
    internal bool PlanQueued { get; set; }
    internal int PathVersion { get; private set; } = -1;
    internal bool UsingField { get; set; }
    internal DistanceField? Field { get; set; }
    internal float FieldCooldown { get; set; }
    internal Vector3 Separation { get; set; }
    internal Vector3 Overlap { get; set; }
    internal Vector3 LastPosition { get; set; }
    internal bool Placed { get; set; }

    private NavigationWorld World => Engine.Navigation;

    protected internal override void Awake()
    {
        Engine.Navigation.Register(this);
        Engine.Physics.OnMoversChanged();
    }

    protected internal override void OnDestroy()
    {
        Engine.Navigation.Unregister(this);
        Engine.Physics.OnMoversChanged();
    }

    /// <summary>Sets where to go. Returns false when no walkable place is near <paramref name="target"/>.</summary>
    public bool SetDestination(Vector3 target)
    {
        var grid = World.Grid;
        // The same destination again (patrols set it every frame): nothing to do.
        if (HasDestination && grid is not null && target == destination && !WantsPlan && Placed
            && (UsingField || (_corners.Count > 0 && PathVersion == grid.Version)))
            return true;
        destination = target;
        HasDestination = true;
        if (grid is null)
        {
            pathPending = false;
            return true;
        }
        if (!Placed) World.Place(this);

        // The goal node, looked up again only when the target changes cell.
        var cx = grid.CellX(target.X);
        var cz = grid.CellZ(target.Z);
        if (cx != _goalCellX || cz != _goalCellZ || MathF.Abs(target.Y - _goalY) > 0.5f || GoalNode < 0 || GoalNode >= grid.NodeCount)
        {
            GoalNode = grid.Locate(target);
            _goalCellX = cx;
            _goalCellZ = cz;
            _goalY = target.Y;
        }
        if (GoalNode < 0)
        {
            WantsPlan = false;
            pathPending = false;
            return false;
        }

        if (UsingField && Field is { } field)
        {
            pathPending = !field.IsReady;
            return true;
        }
        if (TryReusePath(grid, target)) return true;
        // The last plan could not reach this goal (a closed door): keep it, and try again only now and then.
        if (_plannedPartial && !WantsPlan && _corners.Count > 0 && PathVersion == grid.Version && _partialRetry > 0) return true;

        WantsPlan = true;
        pathPending = true;
        World.RequestPlan(this);
        return true;
    }

    /// <summary>Forgets the destination and the path; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        HasDestination = false;
        WantsPlan = false;
        pathPending = false;
        UsingField = false;
        Field = null;
        _corners.Clear();
        _cornerNodes.Clear();
        remainingDistance = 0;
    }

    /// <summary>Moves the agent to the walkable place nearest <paramref name="position"/> at once.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        Placed = false;
        World.Place(this);
        _corners.Clear();
        _cornerNodes.Clear();
        if (HasDestination) SetDestination(destination);
        return CurrentNode >= 0 || World.Grid is null;
    }

    // ---- planning callbacks ----------------------------------------------------------------------

    private bool TryReusePath(NavGrid grid, Vector3 target)
    {
        if (_corners.Count < 2 || PathVersion != grid.Version) return false;
        // A wide agent's walk ends on the roomy node nearest the goal.
        var endNode = grid.NearestRoomy(GoalNode, ClearanceNeed);
        var end = endNode == GoalNode ? EndPoint(grid, target) : grid.Center(endNode);
        if (Horizontal(end - _corners[^1]).Length() > ReuseDistance) return false;
        var fromIndex = Math.Max(_nextCorner - 1, _corners.Count - 2);
        var fromNode = _cornerNodes[fromIndex];
        if (fromNode < 0 || !grid.LineWalkable(fromNode, _corners[fromIndex], end, out var reached, ClearanceNeed) || reached != endNode) return false;
        _corners[^1] = end;
        _cornerNodes[^1] = endNode;
        RebuildSuffix();
        WantsPlan = false;
        pathPending = false;
        return true;
    }

    internal void OnPathFound(List<int> nodes, bool reachedGoal, int version)
    {
        var grid = World.Grid;
        if (grid is null) return;
        var position = Transform.Position;
        var last = nodes[^1];
        var end = reachedGoal && last == GoalNode ? EndPoint(grid, destination) : grid.Center(last);
        PlanCorners(grid, nodes, position, end);
        PathVersion = version;
        _plannedPartial = !reachedGoal;
        _partialRetry = reachedGoal ? 0 : 1f;
        WantsPlan = false;
        pathPending = false;
        _bestRemaining = float.PositiveInfinity;
        _stuckTime = 0;
        // The destination moved far from what was planned meanwhile: plan again, keep walking.
        if (HasDestination && nodes.Count > 0 && Horizontal(EndPoint(grid, destination) - end).Length() > ReuseDistance && reachedGoal)
        {
            WantsPlan = true;
            pathPending = true;
            World.RequestPlan(this);
        }
    }

    private void PlanCorners(NavGrid grid, List<int> nodes, Vector3 position, Vector3 end)
    {
        PathPlanner.PullCorners(grid, nodes, position, end, _corners, _cornerNodes, ClearanceNeed);
        // The agent may have moved on while the plan was made: start from the plan's first node if it is out of sight.
        if (CurrentNode >= 0 && nodes.Count > 0 && _corners.Count > 1
            && !grid.LineWalkable(CurrentNode, position, _corners[1], out _, ClearanceNeed))
        {
            _corners[0] = grid.Center(nodes[0]);
            _nextCorner = 0;
        }
        else _nextCorner = 1;
        RebuildSuffix();
    }

    internal void OnPlanFailed()
    {
        WantsPlan = false;
        pathPending = false;
    }

    /// <summary>Switches between following a shared field and planning alone.</summary>
    internal void UseField(DistanceField? field)
    {
        if (field is not null)
        {
            UsingField = true;
            Field = field;
            WantsPlan = false;
            pathPending = !field.IsReady;
        }
        else if (UsingField)
        {
            UsingField = false;
            Field = null;
            _corners.Clear();
            _cornerNodes.Clear();
            if (HasDestination)
            {
                WantsPlan = true;
                pathPending = true;
                World.RequestPlan(this);
            }
        }
    }

    private void RebuildSuffix()
    {
        _suffix.Clear();
        for (var i = 0; i < _corners.Count; i++) _suffix.Add(0);
        for (var i = _corners.Count - 2; i >= 0; i--)
            _suffix[i] = _suffix[i + 1] + Horizontal(_corners[i + 1] - _corners[i]).Length();
    }

    /// <summary>Where a path to <paramref name="target"/> ends: the target itself on its cell's floor, or the centre of the nearest walkable node.</summary>
    /// <summary>
    /// Where the walk ends: the target itself on the goal node's floor, or, for a target off the grid
    /// (someone pressed against a wall, where the grid keeps a body's width off), the point of the
    /// goal node's cell nearest to it.
    /// </summary>
    private Vector3 EndPoint(NavGrid grid, Vector3 target)
    {
        var cell = grid.CellSize;
        var minX = grid.Origin.X + grid.NodeX[GoalNode] * cell;
        var minZ = grid.Origin.Z + grid.NodeZ[GoalNode] * cell;
        const float inset = 0.01f;
        return new Vector3(Math.Clamp(target.X, minX + inset, minX + cell - inset), grid.Height[GoalNode],
            Math.Clamp(target.Z, minZ + inset, minZ + cell - inset));
    }

    /// <summary>How far the destination lies beyond the walk's end (off the grid), counted into the remaining distance.</summary>
    private float EndGap(Vector3 end) => Horizontal(destination - end).Length();

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0, v.Z);

    // ---- the fixed step --------------------------------------------------------------------------

    /// <summary>Steers and moves the agent by one fixed step.</summary>
    internal void Tick(NavGrid? grid, float dt)
    {
        var position = Transform.Position;
        if (FieldCooldown > 0) FieldCooldown -= dt;
        if (_partialRetry > 0) _partialRetry -= dt;

        var desired = Vector3.Zero;
        if (HasDestination)
        {
            Vector3 target;
            bool arrived;
            if (grid is null) target = StraightTarget(position, out arrived);
            else if (UsingField) target = FieldTarget(grid, position, out arrived);
            else target = PathTarget(grid, position, out arrived);

            if (!arrived && !isStopped)
            {
                var to = Horizontal(target - position);
                var length = to.Length();
                if (length > 1e-4f)
                {
                    // Brake so as to come to rest just inside the stopping distance.
                    var brakeLeft = MathF.Max(0, remainingDistance - stoppingDistance * 0.9f);
                    var top = Math.Clamp(MathF.Sqrt(2 * MathF.Max(0.01f, acceleration) * brakeLeft), 0.05f * speed, speed);
                    desired = to / length * top;
                }
            }
            TrackProgress(dt);
        }

        // Stopped, or off the grid (placed where nothing is walkable): stand still.
        if (isStopped || (grid is not null && CurrentNode < 0))
        {
            velocity = Vector3.Zero;
            desiredVelocity = Vector3.Zero;
            return;
        }

        // Giving way: neighbours neither push it nor hold it back for a moment.
        var separation = _givingWay > 0 ? Vector3.Zero : Separation;
        var overlap = _givingWay > 0 ? Vector3.Zero : Overlap;
        var v = velocity;
        var wanted = desired + separation;
        var change = wanted - v;
        var maxChange = MathF.Max(0.01f, acceleration) * dt;
        if (change.LengthSquared() > maxChange * maxChange) change = Vector3.Normalize(change) * maxChange;
        v = Horizontal(v + change);
        var cap = MathF.Max(speed, separation.Length());
        if (v.LengthSquared() > cap * cap) v = Vector3.Normalize(v) * cap;

        var delta = v * dt + overlap * 0.5f;
        var moved = grid is null ? position + delta : MoveOnGrid(grid, position, delta);
        var actual = Horizontal(moved - position - overlap * 0.5f) / dt;
        velocity = actual;
        desiredVelocity = desired;
        TrackHold(desired, moved - position, dt);
        if (grid is not null && CurrentNode >= 0)
        {
            var floor = grid.Height[CurrentNode];
            moved.Y = MathF.Abs(moved.Y - floor) > 1f ? floor : moved.Y + (floor - moved.Y) * MathF.Min(1f, dt * 15f);
        }
        Transform.Position = moved;
        LastPosition = moved;

        if (updateRotation && actual.LengthSquared() > 0.0025f) Turn(actual, dt);
    }

    private Vector3 StraightTarget(Vector3 position, out bool arrived)
    {
        remainingDistance = Horizontal(destination - position).Length();
        arrived = remainingDistance <= stoppingDistance;
        return destination;
    }

    private Vector3 PathTarget(NavGrid grid, Vector3 position, out bool arrived)
    {
        arrived = false;
        // Obstacles changed since the plan: plan again, walking the old path meanwhile.
        if (_corners.Count > 0 && PathVersion != grid.Version && !WantsPlan)
        {
            WantsPlan = true;
            World.RequestPlan(this);
        }
        if (_corners.Count == 0)
        {
            arrived = true; // waiting for a plan
            return position;
        }
        var step = MathF.Max(0.05f, speed * 0.05f);
        while (_nextCorner < _corners.Count - 1 && Horizontal(_corners[_nextCorner] - position).Length() <= step) _nextCorner++;
        var target = _corners[_nextCorner];
        var toTarget = Horizontal(target - position).Length();
        remainingDistance = toTarget + _suffix[_nextCorner] + (_plannedPartial ? 0 : EndGap(_corners[^1]));
        arrived = remainingDistance <= stoppingDistance || (_nextCorner == _corners.Count - 1 && toTarget <= 0.02f);
        return target;
    }

    private Vector3 FieldTarget(NavGrid grid, Vector3 position, out bool arrived)
    {
        arrived = true;
        var field = Field;
        if (field is null || !field.IsReady || CurrentNode < 0)
        {
            pathPending = true;
            return position;
        }
        var d = field.Distance(CurrentNode);
        if (d == DistanceField.Unreached)
        {
            // Flooded before the grid changed (a door opened): wait for the new flood.
            if (field.BuildGoal >= 0)
            {
                pathPending = true;
                return position;
            }
            // Off the field for another reason: plan alone for a while.
            FieldCooldown = FieldCooldownSeconds;
            UseField(null);
            return position;
        }
        pathPending = false;
        var end = EndPoint(grid, destination);
        var straight = Horizontal(end - position).Length();
        Vector3 target;
        if (straight < NearDistance && grid.LineWalkable(CurrentNode, position, end, out _))
        {
            target = end;
            remainingDistance = straight + EndGap(end);
        }
        else
        {
            target = grid.Center(field.Descend(CurrentNode, 3));
            remainingDistance = d * grid.CellSize * 0.1f + Horizontal(end - grid.Center(field.Goal)).Length() + EndGap(end);
        }
        // Heading for the stand-in of a goal out of reach: wait on reaching it, or where the crowd before it holds the agent.
        var towardStandIn = TargetNode != GoalNode && field.Goal == TargetNode;
        if (towardStandIn && (d * grid.CellSize * 0.1f <= MathF.Max(stoppingDistance, grid.CellSize) || _heldTime >= WaitWhenHeldSeconds))
            _waitingAt = TargetNode;
        var atStandIn = towardStandIn && _waitingAt == TargetNode;
        arrived = atStandIn || remainingDistance <= stoppingDistance || (target == end && straight <= 0.02f);
        return target;
    }

    /// <summary>
    /// Counts how long the agent has moved much less than it wanted (neighbours pressing it into a
    /// corner that they themselves must pass); once held for <see cref="GiveWaySeconds"/> it gives way.
    /// </summary>
    private void TrackHold(Vector3 desired, Vector3 step, float dt)
    {
        if (_givingWay > 0) _givingWay -= dt;
        var want = desired.Length() * dt;
        if (want < 1e-3f || Horizontal(step).Length() >= HeldShare * want)
        {
            _heldTime = 0;
            return;
        }
        _heldTime += dt;
        if (_heldTime < GiveWaySeconds) return;
        _heldTime = 0;
        _givingWay = GiveWaySeconds;
    }

    private void TrackProgress(float dt)
    {
        if (UsingField || _corners.Count == 0 || isStopped || remainingDistance <= stoppingDistance || WantsPlan)
        {
            _stuckTime = 0;
            _bestRemaining = remainingDistance;
            return;
        }
        if (remainingDistance < _bestRemaining - 0.25f)
        {
            _bestRemaining = remainingDistance;
            _stuckTime = 0;
            return;
        }
        _stuckTime += dt;
        if (_stuckTime < StuckSeconds) return;
        _stuckTime = 0;
        _bestRemaining = remainingDistance;
        WantsPlan = true;
        World.RequestPlan(this);
    }

    /// <summary>Moves by <paramref name="delta"/> over open nodes, sliding along edges; keeps <see cref="CurrentNode"/> up to date.</summary>
    private Vector3 MoveOnGrid(NavGrid grid, Vector3 position, Vector3 delta)
    {
        if (CurrentNode < 0) return position + delta;
        var length = delta.Length();
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / (grid.CellSize * 0.5f)));
        var piece = delta / pieces;
        for (var i = 0; i < pieces; i++)
        {
            if (TryStep(grid, position, piece, out var next)) { position = next; continue; }
            // Slide along whichever axis still moves.
            var alongX = new Vector3(piece.X, 0, 0);
            var alongZ = new Vector3(0, 0, piece.Z);
            var first = MathF.Abs(piece.X) >= MathF.Abs(piece.Z) ? alongX : alongZ;
            var second = first == alongX ? alongZ : alongX;
            if (TryStep(grid, position, first, out next)) position = next;
            else if (TryStep(grid, position, second, out next)) position = next;
            else break;
        }
        return position;
    }

    private bool TryStep(NavGrid grid, Vector3 position, Vector3 delta, out Vector3 next)
    {
        next = position + delta;
        if (delta.LengthSquared() < 1e-12f) return false;
        var dx = grid.CellX(next.X) - grid.NodeX[CurrentNode];
        var dz = grid.CellZ(next.Z) - grid.NodeZ[CurrentNode];
        if (dx == 0 && dz == 0) return true;
        if (Math.Abs(dx) > 1 || Math.Abs(dz) > 1) return false;
        var direction = NavGrid.Direction(dx, dz);
        if (!grid.CanStep(CurrentNode, direction, out var to, ClearanceNeed)) return false;
        CurrentNode = to;
        return true;
    }

    private void Turn(Vector3 heading, float dt)
    {
        var target = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        var yaw = Transform.YawOf(Transform.Rotation);
        var delta = ((target - yaw) % 360f + 540f) % 360f - 180f;
        var maxTurn = angularSpeed * dt;
        yaw += Math.Clamp(delta, -maxTurn, maxTurn);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
    }

    internal void OnGridChanged()
    {
        Placed = false;
        CurrentNode = -1;
        GoalNode = -1;
        TargetNode = -1;
        _goalCellX = int.MinValue;
        _corners.Clear();
        _cornerNodes.Clear();
        UsingField = false;
        Field = null;
        PlanQueued = false;
        _plannedPartial = false;
        if (HasDestination)
        {
            WantsPlan = true;
            pathPending = true;
        }
    }
}
