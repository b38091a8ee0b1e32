using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Physics;

/// <summary>
/// The scene's physics: colliders, rigid bodies, ray casts and trigger areas.
/// </summary>
/// <remarks>
/// <para>
/// Queries (ray casts, overlaps) run on the world's own exact shapes, kept in a spatial hash over the
/// ground plane. Before each public query the world compares every collider's transform chain with
/// what it saw last, so an object moved, created, enabled or resized by game code is seen by the very
/// next cast, in the same frame.
/// </para>
/// <para>
/// Rigid bodies are simulated by Jitter2. The Jitter world is built the first time a body is not
/// kinematic (until then nothing falls and nothing needs simulating); from then on kinematic rigid
/// bodies follow their transforms, simulated bodies move their transforms, and static colliders join
/// the simulation as static bodies once a simulated body comes near them. Steps are skipped while
/// every simulated body sleeps.
/// </para>
/// <para>
/// Each fixed step, every enabled trigger collider on an active object is tested against the solid
/// colliders that can move (rigid bodies, characters, agents; static level geometry does not set off
/// static triggers). <see cref="ITriggerHandler.OnTriggerStay"/> is called on the enabled handlers of
/// both objects for every overlapping pair, and <see cref="ITriggerHandler.OnTriggerExit"/> once when
/// a pair stops overlapping for any reason (moved apart, disabled, deactivated, destroyed).
/// </para>
/// </remarks>
public sealed class PhysicsWorld : IDisposable
{
    private readonly List<ColliderProxy> _proxies = new();
    private readonly List<ColliderProxy> _moving = new();
    private readonly List<ColliderProxy> _triggers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<BodyJoint> _joints = new();
    private readonly List<ColliderProxy> _scratch = new();
    private readonly PoseCache _poses = new();
    private readonly ShapeGrid _grid = new();
    private readonly TriggerTracker _triggerTracker = new();
    private readonly JitterBridge _jitter;
    private int _nextId = 1;
    private int _poseStamp;
    private int _queryStamp;
    private bool _rolesDirty;
    private bool _listsDirty;

    internal PhysicsWorld() => _jitter = new JitterBridge(this);

    /// <summary>Acceleration of falling bodies, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>How many colliders are registered (enabled or not).</summary>
    public int ColliderCount => _proxies.Count;

    /// <summary>True once the Jitter2 simulation has been built for this scene.</summary>
    public bool IsSimulating => _jitter.IsBuilt;

    /// <summary>Completes once Jitter2's code has been compiled in the background (started by the first rigid body).</summary>
    internal static Task SimulationWarmUp => JitterBridge.WarmUpDone;

    internal List<ColliderProxy> Proxies => _proxies;
    internal List<Rigidbody> Bodies => _bodies;
    internal List<BodyJoint> Joints => _joints;
    internal PoseCache Poses => _poses;
    internal int PoseStamp => _poseStamp;

    // ---- registration ---------------------------------------------------------------------

    internal void Add(Collider collider)
    {
        if (collider.Proxy is not null) return;
        var proxy = new ColliderProxy(collider, _nextId++, _poses.Acquire(collider.Transform)) { Index = _proxies.Count };
        _proxies.Add(proxy);
        collider.Proxy = proxy;
        _rolesDirty = true;
        _listsDirty = true;
    }

    internal void Remove(Collider collider)
    {
        if (!Owns(collider.Proxy, out var proxy)) return;
        _grid.Remove(proxy);
        _jitter.RemoveStatic(proxy);
        if (proxy.Body is { } body) body.BodyDirty = true;
        _poses.Release(proxy.Node);
        var last = _proxies[^1];
        _proxies[proxy.Index] = last;
        last.Index = proxy.Index;
        _proxies.RemoveAt(_proxies.Count - 1);
        collider.Proxy = null;
        _listsDirty = true;
    }

    internal void Add(Rigidbody body)
    {
        if (_bodies.Contains(body)) return;
        JitterBridge.WarmUp();
        _bodies.Add(body);
        body.Node = _poses.Acquire(body.Transform);
        body.BodyDirty = true;
        _rolesDirty = true;
    }

    internal void Remove(Rigidbody body)
    {
        if (!_bodies.Remove(body)) return;
        _jitter.RemoveBody(body);
        if (body.Node is { } node) _poses.Release(node);
        body.Node = null;
        _rolesDirty = true;
    }

    internal void Add(BodyJoint joint)
    {
        if (!_joints.Contains(joint)) _joints.Add(joint);
    }

    internal void Remove(BodyJoint joint)
    {
        if (!_joints.Remove(joint)) return;
        _jitter.Release(joint);
    }

    internal void OnColliderChanged(Collider collider)
    {
        if (!Owns(collider.Proxy, out var proxy)) return;
        proxy.ShapeDirty = true;
        if (proxy.Body is { } body) body.BodyDirty = true;
        _listsDirty = true;
    }

    internal void OnBodyChanged(Rigidbody body)
    {
        body.BodyDirty = true;
        _rolesDirty = true;
    }

    /// <summary>A self-moving component (<see cref="IKinematicMover"/>) came or went: colliders are sorted again.</summary>
    internal void OnMoversChanged() => _rolesDirty = true;

    private bool Owns(ColliderProxy? proxy, out ColliderProxy owned)
    {
        owned = proxy!;
        return proxy is not null && proxy.Index < _proxies.Count && ReferenceEquals(_proxies[proxy.Index], proxy);
    }

    // ---- keeping up with the scene ----------------------------------------------------------

    /// <summary>Brings every collider's world shape up to date with its transform and settings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Sync()
    {
        if (_rolesDirty) Reclassify();
        _poseStamp++;
        for (var i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            var version = _poses.Ensure(p.Node, _poseStamp);
            if (version == p.NodeVersionSeen && !p.ShapeDirty) continue;
            p.NodeVersionSeen = version;
            if (p.ShapeDirty)
            {
                p.ShapeDirty = false;
                p.ShapeRevision++;
            }
            p.Revision++;
            p.Recompute();
            _grid.Place(p);
        }
        if (_listsDirty) RebuildLists();
    }

    private void Reclassify()
    {
        _rolesDirty = false;
        foreach (var b in _bodies) b.Proxies.Clear();
        foreach (var p in _proxies)
        {
            var body = p.Collider.AttachedRigidbody;
            if (body is not null && body.Node is null) body = null; // not yet registered
            var role = body is not null ? ColliderRole.Body : HasMover(p.Collider.Object) ? ColliderRole.Mover : ColliderRole.Static;
            if (role != p.Role || !ReferenceEquals(body, p.Body))
            {
                if (p.Body is { } oldBody) oldBody.BodyDirty = true;
                if (body is not null) body.BodyDirty = true;
                if (role != ColliderRole.Static) _jitter.RemoveStatic(p);
                p.Role = role;
                p.Body = body;
                p.ShapeDirty = true;
            }
            body?.Proxies.Add(p);
        }
        _listsDirty = true;
    }

    private static bool HasMover(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.Object.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IKinematicMover) return true;
        }
        return false;
    }

    private void RebuildLists()
    {
        _listsDirty = false;
        _moving.Clear();
        _triggers.Clear();
        foreach (var p in _proxies)
        {
            if (p.Collider.IsTrigger) _triggers.Add(p);
            else if (p.Role != ColliderRole.Static) _moving.Add(p);
        }
    }

    // ---- ray casts --------------------------------------------------------------------------

    /// <summary>
    /// The nearest enabled, non-trigger collider on an active object whose layer is in
    /// <paramref name="layerMask"/>, along the ray within <paramref name="maxDistance"/>. A ray that
    /// starts inside a shape does not hit that shape.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        Sync();
        return RaycastSynced(origin, direction, maxDistance, layerMask, null, out hit);
    }

    /// <summary>A ray cast of unlimited length against the default ray cast layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        Raycast(origin, direction, float.PositiveInfinity, Layers.DefaultRaycastLayers, out hit);

    /// <summary>A ray from <paramref name="camera"/> through a viewport point ((0,0) bottom left, (1,1) top right).</summary>
    public bool Raycast(Camera camera, Vector2 viewportPoint, float aspect, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var (origin, direction) = camera.ViewportPointToRay(viewportPoint, aspect);
        return Raycast(origin, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>A ray from <paramref name="camera"/> through a viewport point, with the aspect of the host's screen.</summary>
    public bool Raycast(Camera camera, Vector2 viewportPoint, float maxDistance, int layerMask, out RaycastHit hit)
    {
        var screen = camera.Engine.Input.ScreenSize;
        var aspect = screen.Y > 0 ? screen.X / screen.Y : 16f / 9f;
        return Raycast(camera, viewportPoint, aspect, maxDistance, layerMask, out hit);
    }

    /// <summary>The nearest hit on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, int layerMask, out RaycastHit hit)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-6f) { hit = default; return false; }
        return Raycast(from, d / length, length, layerMask, out hit);
    }

    /// <summary>A ray cast on already synchronised shapes that ignores <paramref name="ignoreRoot"/> and everything under it.</summary>
    internal bool RaycastSynced(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, SceneObject? ignoreRoot, out RaycastHit hit)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        if (lengthSquared < 1e-12f || !(maxDistance > 0) || !float.IsFinite(lengthSquared)) return false;
        direction /= MathF.Sqrt(lengthSquared);
        var visitor = new NearestRay(origin, direction, maxDistance, layerMask, ignoreRoot);
        _grid.Ray(origin, direction, maxDistance, ++_queryStamp, ref visitor);
        if (visitor.Hit is null) return false;
        hit = new RaycastHit(visitor.Hit.Collider, origin + direction * visitor.Best, visitor.Normal, visitor.Best);
        return true;
    }

    private struct NearestRay(Vector3 origin, Vector3 direction, float maxDistance, int mask, SceneObject? ignoreRoot) : IRayVisitor
    {
        public float Best { get; private set; } = maxDistance;
        public ColliderProxy? Hit;
        public Vector3 Normal;

        public void Visit(ColliderProxy p)
        {
            if (!p.IsSolid || !Layers.Contains(mask, p.Object.Layer)) return;
            if (ignoreRoot is not null && IsUnder(p.Object, ignoreRoot)) return;
            if (Geometry.Ray(p, origin, direction, Best, out var t, out var n) && (t < Best || Hit is null))
            {
                Best = t;
                Hit = p;
                Normal = n;
            }
        }
    }

    public static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.Object, root)) return true;
        return false;
    }

    // ---- overlaps ---------------------------------------------------------------------------

    /// <summary>Adds every solid collider on a layer in <paramref name="layerMask"/> that overlaps the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        Sync();
        var sphere = new ShapeSpec(ShapeKind.Sphere, center, Quaternion.Identity, default, radius, 0);
        var extent = new Vector3(radius);
        _scratch.Clear();
        _grid.Query(center - extent, center + extent, ++_queryStamp, _scratch);
        var count = 0;
        foreach (var p in _scratch)
        {
            if (!p.IsSolid || !Layers.Contains(layerMask, p.Object.Layer)) continue;
            var shape = ShapeSpec.Of(p);
            if (!Geometry.Overlap(sphere, shape)) continue;
            results.Add(p.Collider);
            count++;
        }
        _scratch.Clear();
        return count;
    }

    /// <summary>
    /// Adds every enabled collider in <paramref name="layerMask"/> (solid, or a trigger too when
    /// <paramref name="triggers"/> is set) whose shape overlaps <paramref name="collider"/>'s, other
    /// than those under the collider's own object; returns how many. Reads the transforms as they are now.
    /// </summary>
    public int OverlapCollider(Collider collider, int layerMask, List<Collider> results, bool triggers = false)
    {
        Sync();
        if (collider.Proxy is not { } own) return 0;
        var shape = ShapeSpec.Of(own);
        _scratch.Clear();
        _grid.Query(own.Min, own.Max, ++_queryStamp, _scratch);
        var count = 0;
        foreach (var p in _scratch)
        {
            if (ReferenceEquals(p, own) || !Layers.Contains(layerMask, p.Object.Layer)) continue;
            if (!(p.IsSolid || triggers && p.Collider.Enabled && p.Object.ActiveInHierarchy)) continue;
            if (IsUnder(p.Object, collider.Object) || !Geometry.Overlap(shape, ShapeSpec.Of(p))) continue;
            results.Add(p.Collider);
            count++;
        }
        _scratch.Clear();
        return count;
    }

    /// <summary>True when an upright capsule overlaps any solid collider in <paramref name="layerMask"/>, other than those under <paramref name="ignoreRoot"/>.</summary>
    public bool CheckCapsule(Vector3 bottom, Vector3 top, float radius, int layerMask, SceneObject? ignoreRoot = null)
    {
        Sync();
        var center = (bottom + top) * 0.5f;
        var half = MathF.Max(0, (top - bottom).Length() * 0.5f);
        var up = top - bottom;
        var rotation = up.LengthSquared() > 1e-10f ? RotationFromUp(Vector3.Normalize(up)) : Quaternion.Identity;
        var capsule = new ShapeSpec(ShapeKind.Capsule, center, rotation, default, radius, half);
        var extent = Vector3.Abs(top - center) + new Vector3(radius);
        _scratch.Clear();
        _grid.Query(center - extent, center + extent, ++_queryStamp, _scratch);
        var found = false;
        foreach (var p in _scratch)
        {
            if (!p.IsSolid || !Layers.Contains(layerMask, p.Object.Layer)) continue;
            if (ignoreRoot is not null && IsUnder(p.Object, ignoreRoot)) continue;
            if (Geometry.Overlap(capsule, ShapeSpec.Of(p))) { found = true; break; }
        }
        _scratch.Clear();
        return found;
    }

    private static Quaternion RotationFromUp(Vector3 up)
    {
        var d = Vector3.Dot(Vector3.UnitY, up);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, up));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    /// <summary>Every proxy whose bounds touch the box (synchronised shapes; no filtering).</summary>
    internal void QueryBounds(Vector3 min, Vector3 max, List<ColliderProxy> results) =>
        _grid.Query(min, max, ++_queryStamp, results);

    // ---- the fixed step ---------------------------------------------------------------------

    /// <summary>Advances the simulation by one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt)
    {
        Sync();
        if (_jitter.Step(dt))
        {
            // Bodies moved their transforms: bring the shapes along before the triggers look.
            Sync();
        }
        _triggerTracker.Evaluate(_triggers, _moving, this);
    }

    /// <summary>Next pose check stamp (after the simulation wrote transforms).</summary>
    internal int NextPoseStamp() => ++_poseStamp;

    public void Dispose() => _jitter.Dispose();
}

/// <summary>
/// Remembers which trigger and collider pairs overlapped at the last fixed step, and calls the
/// handlers: stay for every pair overlapping now, exit for every pair that stopped.
/// </summary>
internal sealed class TriggerTracker
{
    private struct Pair
    {
        public ColliderProxy Trigger;
        public ColliderProxy Other;
        public int Stamp;
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly List<(ColliderProxy Trigger, ColliderProxy Other)> _stays = new();
    private readonly List<(ColliderProxy Trigger, ColliderProxy Other)> _exits = new();
    private readonly List<long> _ended = new();
    private readonly List<ColliderProxy> _candidates = new();
    private int _stamp;

    public void Evaluate(List<ColliderProxy> triggers, List<ColliderProxy> moving, PhysicsWorld world)
    {
        _stamp++;
        _stays.Clear();
        _exits.Clear();
        foreach (var t in triggers)
        {
            if (!t.IsLive || !t.Collider.IsTrigger) continue;
            var triggerShape = ShapeSpec.Of(t);
            List<ColliderProxy> candidates;
            if (t.Role == ColliderRole.Static) candidates = moving;
            else
            {
                _candidates.Clear();
                world.QueryBounds(t.Min, t.Max, _candidates);
                candidates = _candidates;
            }
            for (var i = 0; i < candidates.Count; i++)
            {
                var other = candidates[i];
                if (ReferenceEquals(other, t) || !other.IsSolid || ReferenceEquals(other.Object, t.Object)) continue;
                if (!other.OverlapsBox(t.Min, t.Max)) continue;
                if (!Geometry.Overlap(triggerShape, ShapeSpec.Of(other))) continue;
                var key = ((long)t.Id << 32) | (uint)other.Id;
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out _);
                if (pair.Stamp == _stamp) continue;
                pair.Trigger = t;
                pair.Other = other;
                pair.Stamp = _stamp;
                _stays.Add((t, other));
            }
        }
        _candidates.Clear();

        _ended.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp == _stamp) continue;
            _ended.Add(key);
            _exits.Add((pair.Trigger, pair.Other));
        }
        foreach (var key in _ended) _pairs.Remove(key);

        foreach (var (t, other) in _stays)
        {
            Notify(t.Object, other.Collider, stay: true);
            Notify(other.Object, t.Collider, stay: true);
        }
        foreach (var (t, other) in _exits)
        {
            Notify(t.Object, other.Collider, stay: false);
            Notify(other.Object, t.Collider, stay: false);
        }
    }

    private static void Notify(SceneObject target, Collider other, bool stay)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler) continue;
            if (components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (stay) handler.OnTriggerStay(other);
            else handler.OnTriggerExit(other);
        }
    }
}
