using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Dunhold.Platform.Physics;

/// <summary>
/// Keeps a Jitter2 world in step with the scene: static bodies for level geometry, kinematic bodies
/// that follow their transforms, and simulated bodies whose poses are written back to their objects.
/// </summary>
/// <remarks>
/// The Jitter world is built only when the scene first has a body that is not kinematic, and a step
/// is skipped while every simulated body sleeps and nothing around them moved. Level geometry joins
/// the simulation only near simulated bodies: each step, static colliders within reach of an awake
/// body get their static Jitter body, so a level of thousands of boxes costs the simulation only
/// the few a falling padlock can touch. Joints (<see cref="BodyJoint"/>) become Jitter constraints
/// once both their bodies are simulated, and the bodies they join skip colliding with each other.
/// </remarks>
internal sealed class JitterBridge : IDisposable, IBroadPhaseFilter
{
    private readonly PhysicsWorld _owner;
    private readonly List<ColliderProxy> _statics = new();
    private readonly List<ColliderProxy> _nearby = new();
    private World? _world;

    private static int _warmedUp;
    private static readonly TaskCompletionSource WarmedUp = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when <see cref="WarmUp"/> has run (for benchmarks that measure the first fall).</summary>
    internal static Task WarmUpDone => WarmedUp.Task;

    public JitterBridge(PhysicsWorld owner) => _owner = owner;

    /// <summary>
    /// Compiles Jitter2's code on a worker thread, once per process, so that the first padlock to
    /// fall does not stall a frame on the JIT (a first Jitter world, body and step cost some 75 ms).
    /// A separate world stepped on one thread is safe beside the game's.
    /// </summary>
    public static void WarmUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) != 0) return;
        ThreadPool.QueueUserWorkItem(static _ =>
        {
            using var world = new World();
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(4, 1, 4));
            ground.MotionType = MotionType.Static;
            var box = world.CreateRigidBody();
            box.AddShape(new TransformedShape(new BoxShape(0.3f), new JVector(0, 0.1f, 0), JMatrix.Identity), MassInertiaUpdateMode.Preserve);
            box.AddShape(new SphereShape(0.2f));
            box.AddShape(new CapsuleShape(0.1f, 0.3f));
            box.SetMassInertia(1f);
            box.Position = new JVector(0, 1.2f, 0);
            for (var i = 0; i < 30; i++) world.Step(1f / 60f, false);
            world.Remove(box);
            WarmedUp.TrySetResult();
        });
    }

    public bool IsBuilt => _world is not null;

    /// <summary>Runs one simulation step if anything is to be simulated; true when transforms were written.</summary>
    public bool Step(float dt)
    {
        if (_world is null)
        {
            if (!NeedsSimulation()) return false;
            _world = new World { BroadPhaseFilter = this };
            foreach (var b in _owner.Bodies) b.BodyDirty = true;
        }
        _world.Gravity = _owner.Gravity;

        var touched = SyncBodies();
        touched |= SyncJoints();
        touched |= AddNearbyStatics(dt);
        touched |= SyncStatics();

        var awake = touched;
        foreach (var b in _owner.Bodies)
            if (!b.IsKinematic && b.Simulated is { IsActive: true }) { awake = true; break; }
        if (!awake) return false;

        _world.Step(dt, false);

        var wrote = false;
        var stamp = _owner.NextPoseStamp();
        foreach (var b in _owner.Bodies)
        {
            if (b.IsKinematic || b.Simulated is not { } body || b.Node is null) continue;
            Vector3 position = body.Position;
            var rotation = Quaternion.Normalize(body.Orientation);
            if (position == b.Node.Position && rotation == b.Node.Rotation) continue;
            var t = b.Transform;
            t.Position = position;
            t.Rotation = rotation;
            b.SyncedVersion = _owner.Poses.Ensure(b.Node, stamp);
            wrote = true;
        }
        return wrote;
    }

    private bool NeedsSimulation()
    {
        foreach (var b in _owner.Bodies)
            if (!b.IsKinematic && b.Object.ActiveInHierarchy && HasSolid(b)) return true;
        return false;
    }

    private static bool HasSolid(Rigidbody b)
    {
        foreach (var p in b.Proxies) if (p.IsSolid) return true;
        return false;
    }

    /// <summary>Gives the static colliders within reach of every awake simulated body a static Jitter body.</summary>
    private bool AddNearbyStatics(float dt)
    {
        var world = _world!;
        var added = false;
        foreach (var b in _owner.Bodies)
        {
            if (b.IsKinematic || b.Simulated is not { IsActive: true } body) continue;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            foreach (var p in b.Proxies)
            {
                if (!p.IsSolid) continue;
                min = Vector3.Min(min, p.Min);
                max = Vector3.Max(max, p.Max);
            }
            if (min.X > max.X) continue;
            var reach = new Vector3(0.5f + ((Vector3)body.Velocity).Length() * dt * 4f);
            _nearby.Clear();
            _owner.QueryBounds(min - reach, max + reach, _nearby);
            foreach (var p in _nearby)
            {
                if (p.Role != ColliderRole.Static || p.StaticBody is not null || !p.IsSolid) continue;
                var s = world.CreateRigidBody();
                s.AddShape(MakeShape(p));
                s.MotionType = MotionType.Static;
                s.Position = p.Center;
                s.Orientation = p.Rotation;
                s.Tag = p;
                p.StaticBody = s;
                p.StaticBodyRevision = p.Revision;
                p.StaticBodyShapeRevision = p.ShapeRevision;
                _statics.Add(p);
                added = true;
            }
        }
        _nearby.Clear();
        return added;
    }

    /// <summary>Keeps the static Jitter bodies in step with their colliders (moved, resized, switched off, gone).</summary>
    private bool SyncStatics()
    {
        var world = _world!;
        var touched = false;
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            var p = _statics[i];
            if (p.StaticBody is null || p.Role != ColliderRole.Static || !p.IsSolid || !IsRegistered(p))
            {
                RemoveStatic(p);
                _statics.RemoveAt(i);
                touched = true;
                continue;
            }
            if (p.StaticBodyRevision == p.Revision) continue;
            if (p.StaticBodyShapeRevision != p.ShapeRevision)
            {
                world.Remove(p.StaticBody);
                var body = world.CreateRigidBody();
                body.AddShape(MakeShape(p));
                body.MotionType = MotionType.Static;
                body.Tag = p;
                p.StaticBody = body;
            }
            p.StaticBody.Position = p.Center;
            p.StaticBody.Orientation = p.Rotation;
            p.StaticBodyRevision = p.Revision;
            p.StaticBodyShapeRevision = p.ShapeRevision;
            touched = true;
        }
        return touched;
    }

    private bool IsRegistered(ColliderProxy p)
    {
        var all = _owner.Proxies;
        return p.Index < all.Count && ReferenceEquals(all[p.Index], p);
    }

    private bool SyncBodies()
    {
        var touched = false;
        var stamp = _owner.PoseStamp;
        foreach (var b in _owner.Bodies)
        {
            if (b.Node is null) continue;
            if (b.BodyDirty)
            {
                b.BodyDirty = false;
                Rebuild(b);
                touched = true;
                continue;
            }
            if (b.Simulated is not { } body) continue;
            // Moved by the game since the simulation last wrote or read it: take the new pose.
            var version = _owner.Poses.Ensure(b.Node, stamp);
            if (version == b.SyncedVersion) continue;
            body.Position = b.Node.Position;
            body.Orientation = b.Node.Rotation;
            b.SyncedVersion = version;
            touched = true;
        }
        return touched;
    }

    private void Rebuild(Rigidbody b)
    {
        var world = _world!;
        RemoveBody(b);
        if (b.Object.IsDestroyed || !b.Object.ActiveInHierarchy || !HasSolid(b)) return;

        var node = b.Node!;
        var inverse = Quaternion.Inverse(node.Rotation);
        var body = world.CreateRigidBody();
        foreach (var p in b.Proxies)
        {
            if (!p.IsSolid) continue;
            var offset = Vector3.Transform(p.Center - node.Position, inverse);
            var rotation = Quaternion.Normalize(inverse * p.Rotation);
            var shape = new TransformedShape(MakeShape(p), offset, JMatrix.CreateFromQuaternion(rotation));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        body.Position = node.Position;
        body.Orientation = node.Rotation;
        body.Tag = b;
        if (b.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(b.Mass);
            body.AffectedByGravity = b.UseGravity;
            body.Velocity = b.Velocity;
            body.AngularVelocity = b.AngularVelocity;
            body.SetActivationState(true);
        }
        b.Simulated = body;
        b.SyncedVersion = node.Version;
    }

    /// <summary>Makes the constraints of every joint whose two bodies are simulated and not both kinematic, again when either was rebuilt.</summary>
    private bool SyncJoints()
    {
        var world = _world!;
        var touched = false;
        foreach (var joint in _owner.Joints)
        {
            var own = joint.Body?.Simulated;
            var other = joint.ConnectedBody?.Simulated;
            if (own == joint.HeldA && other == joint.HeldB) continue;
            Release(joint);
            if (own is null || other is null || (joint.Body!.IsKinematic && joint.ConnectedBody!.IsKinematic)) continue;

            var pose = joint.Transform;
            var anchor = (JVector)Vector3.Transform(joint.Anchor, pose.LocalToWorld);
            var axis = (JVector)Vector3.Normalize(Vector3.Transform(joint.Axis, pose.Rotation));
            var socket = world.CreateConstraint<BallSocket>(own, other);
            socket.Initialize(anchor);
            var cone = world.CreateConstraint<ConeLimit>(own, other);
            cone.Initialize(axis, AngularLimit.FromDegree(0, joint.SwingLimit));
            var twist = world.CreateConstraint<TwistAngle>(own, other);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(-joint.TwistLimit, joint.TwistLimit));
            joint.Constraints[0] = socket;
            joint.Constraints[1] = cone;
            joint.Constraints[2] = twist;
            joint.HeldA = own;
            joint.HeldB = other;
            touched = true;
        }
        return touched;
    }

    /// <summary>Takes a joint's constraints out of the simulation (unless a removed body took them with it).</summary>
    public void Release(BodyJoint joint)
    {
        if (joint.HeldA is { } a && joint.HeldB is { } b && _world is { IsDisposed: false } world
            && joint.Body?.Simulated == a && joint.ConnectedBody?.Simulated == b)
        {
            foreach (var constraint in joint.Constraints) world.Remove(constraint);
        }
        Array.Clear(joint.Constraints);
        joint.HeldA = null;
        joint.HeldB = null;
    }

    /// <summary>Two bodies held by a joint do not collide: their boxes meet at the joint.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (_owner.Joints.Count == 0) return true;
        if (proxyA is not RigidBodyShape { RigidBody.Tag: Rigidbody a } || proxyB is not RigidBodyShape { RigidBody.Tag: Rigidbody b }) return true;
        foreach (var joint in _owner.Joints)
            if (joint.Joins(a, b)) return false;
        return true;
    }

    private static RigidBodyShape MakeShape(ColliderProxy p)
    {
        const float min = 1e-3f;
        return p.Kind switch
        {
            ShapeKind.Box => new BoxShape(MathF.Max(min, p.HalfExtents.X * 2), MathF.Max(min, p.HalfExtents.Y * 2), MathF.Max(min, p.HalfExtents.Z * 2)),
            ShapeKind.Sphere => new SphereShape(MathF.Max(min, p.Radius)),
            _ => new CapsuleShape(MathF.Max(min, p.Radius), p.HalfSegment * 2),
        };
    }

    public void RemoveStatic(ColliderProxy p)
    {
        if (p.StaticBody is null) return;
        if (_world is not null && !_world.IsDisposed) _world.Remove(p.StaticBody);
        p.StaticBody = null;
        p.StaticBodyRevision = -1;
    }

    public void RemoveBody(Rigidbody b)
    {
        if (b.Simulated is null) return;
        b.KeepVelocities();
        if (_world is not null && !_world.IsDisposed) _world.Remove(b.Simulated);
        b.Simulated = null;
    }

    public void Dispose()
    {
        if (_world is null) return;
        foreach (var p in _statics) p.StaticBody = null;
        _statics.Clear();
        foreach (var b in _owner.Bodies) b.Simulated = null;
        foreach (var joint in _owner.Joints) Release(joint);
        _world.Dispose();
        _world = null;
    }
}
