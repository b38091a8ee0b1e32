using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the same object (or an
/// ancestor) and without a self-moving component (<see cref="IKinematicMover"/>) it is static level
/// geometry. Trigger colliders report overlaps instead of blocking, and ray casts pass through them.
/// </summary>
/// <remarks>
/// Shapes live in the object's local space: <see cref="Center"/> and the sizes are scaled by the
/// object's accumulated scale. Changing a size, the centre, <see cref="Enabled"/> or
/// <see cref="IsTrigger"/> takes effect for the next query.
/// </remarks>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    public bool Enabled
    {
        get => _enabled;
        set { if (_enabled != value) { _enabled = value; ShapeChanged(); } }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body that moves this collider: on the same object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape as of the last physics query or step.</summary>
    public Bounds WorldBounds => Proxy is { } p ? new Bounds(p.Min, p.Max) : default;

    /// <summary>The physics world's record of this collider while it is registered.</summary>
    internal ColliderProxy? Proxy { get; set; }

    /// <summary>Tells the physics world that the shape, its size or its switches changed.</summary>
    protected void ShapeChanged()
    {
        if (Awakened) Engine.Physics.OnColliderChanged(this);
    }

    protected internal override void Awake() => Engine.Physics.Add(this);
    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
    protected internal override void OnActiveChanged(bool active) => Engine.Physics.OnColliderChanged(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }
}

/// <summary>A sphere; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }
}

/// <summary>
/// A capsule along its object's up axis: <see cref="Height"/> is the full height including the caps.
/// A height below twice the radius makes a sphere of <see cref="Radius"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    /// <summary>Height of the capsule's lowest point above the object's origin, in local units.</summary>
    public float Bottom => Center.Y - MathF.Max(_height * 0.5f, _radius);

    /// <summary>Height of the capsule's highest point above the object's origin, in local units.</summary>
    public float Top => Center.Y + MathF.Max(_height * 0.5f, _radius);
}

/// <summary>
/// Makes its object's colliders (and those of children without a body of their own) one moving body,
/// simulated by Jitter2. A kinematic body is moved only by the game; switching
/// <see cref="IsKinematic"/> off (with gravity on) lets it fall, and from then on the object's
/// transform follows the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _mass = 1f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    public float Mass
    {
        get => _mass;
        set { if (_mass != value) { _mass = MathF.Max(1e-4f, value); Changed(); } }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { if (_useGravity != value) { _useGravity = value; Changed(); } }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; Changed(); } }
    }

    /// <summary>Linear velocity in world units per second (the simulated one while dynamic).</summary>
    public Vector3 Velocity
    {
        get => !_isKinematic && Simulated is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (!_isKinematic && Simulated is { } b) { b.Velocity = value; b.SetActivationState(true); }
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => !_isKinematic && Simulated is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (!_isKinematic && Simulated is { } b) { b.AngularVelocity = value; b.SetActivationState(true); }
        }
    }

    /// <summary>True while the body is simulated and awake (not kinematic, not asleep).</summary>
    public bool IsAwake => Simulated is { IsActive: true } && !_isKinematic;

    /// <summary>Adds an instantaneous change of momentum at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Simulated is { } b && !_isKinematic)
        {
            var j = (Jitter2.LinearMath.JVector)impulse;
            b.ApplyImpulse(j, true);
        }
        else if (!_isKinematic) _velocity += impulse / _mass;
    }

    /// <summary>The Jitter2 body that simulates this one, once the world has built it.</summary>
    internal Jitter2.Dynamics.RigidBody? Simulated { get; set; }

    /// <summary>The body's colliders, sorted by the physics world.</summary>
    internal List<ColliderProxy> Proxies { get; } = new();

    /// <summary>The world pose of the body's transform, while registered.</summary>
    internal PoseNode? Node { get; set; }

    /// <summary>The pose version the simulation last wrote or read.</summary>
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>The simulated body must be rebuilt (colliders, switches or mass changed).</summary>
    internal bool BodyDirty { get; set; } = true;

    /// <summary>Remembers the simulated velocities when the body is rebuilt or removed.</summary>
    internal void KeepVelocities()
    {
        if (_isKinematic || Simulated is not { } b) return;
        _velocity = b.Velocity;
        _angularVelocity = b.AngularVelocity;
    }

    private void Changed()
    {
        if (Awakened) Engine.Physics.OnBodyChanged(this);
    }

    protected internal override void Awake() => Engine.Physics.Add(this);
    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
    protected internal override void OnActiveChanged(bool active) => Engine.Physics.OnBodyChanged(this);
}

/// <summary>
/// Marks a component that moves its own object without the physics simulation (a character
/// controller, a navigation agent). Colliders on that object or below it are not static level
/// geometry: they stay out of the navigation bake and of the simulated static bodies, and they count
/// as moving colliders for trigger areas.
/// </summary>
public interface IKinematicMover
{
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int All = ~0;

    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;

    /// <summary>By convention, objects that general-purpose casts should pass (casts still hit it when their mask names it).</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public static int Mask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>.</summary>
    public static bool Contains(int mask, int layer) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}

/// <summary>
/// Receives trigger overlaps each fixed step. Implement it on a behaviour of the trigger's object
/// (told about the other collider) or of the object whose collider is inside a trigger (told about
/// the trigger collider).
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
