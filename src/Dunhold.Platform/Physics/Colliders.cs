using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Physics;

/// <summary>
/// A collision shape on an object. Without a <see cref="Rigidbody"/> on the same object it is
/// static level geometry. Trigger colliders report overlaps instead of blocking.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;
    private bool _isTrigger;

    /// <summary>Offset of the shape's centre from the object's origin, in local units.</summary>
    public Vector3 Center { get; set; }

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

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponent<Rigidbody>();

    /// <summary>Tells the physics world that the shape, its size or its switches changed.</summary>
    protected void ShapeChanged()
    {
        if (Awakened) Engine.Physics.OnColliderChanged(this);
    }

    protected internal override void Awake() => Engine.Physics.Add(this);
    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
    protected internal override void OnActiveChanged(bool active) => Engine.Physics.OnColliderChanged(this);
}

public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }
}

public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }
}

/// <summary>An upright capsule: <see cref="Height"/> is the full height including the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public new Vector3 Center
    {
        get => base.Center;
        set { base.Center = value; ShapeChanged(); }
    }
}

/// <summary>
/// Makes its object's collider a moving body. A kinematic body is moved only by the game;
/// switching <see cref="IsKinematic"/> off (with gravity on) lets it fall.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _useGravity = true;
    private bool _isKinematic;

    public float Mass { get; set; } = 1f;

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

    public Vector3 Velocity { get; set; }

    private void Changed()
    {
        if (Awakened) Engine.Physics.OnBodyChanged(this);
    }

    protected internal override void Awake() => Engine.Physics.Add(this);
    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
}

/// <summary>What a ray hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}

/// <summary>Layer masks: bit n stands for layer n.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int All = ~0;
    public static int Mask(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}

/// <summary>Receives trigger overlaps each fixed step (implement on a behaviour of the trigger's object or the entering object).</summary>
public interface ITriggerHandler
{
    void OnTriggerStay(Collider other);
    void OnTriggerExit(Collider other);
}
