using System.Numerics;
using Dunhold.Platform.Scenes;
using Jitter2.Dynamics.Constraints;

namespace Dunhold.Platform.Physics;

/// <summary>
/// A ball-and-socket joint between this object's <see cref="Rigidbody"/> and <see cref="ConnectedBody"/>:
/// the two bodies keep the pivot (<see cref="Anchor"/>) in common, this body's <see cref="Axis"/> may swing
/// away from where it pointed when the joint took hold by up to <see cref="SwingLimit"/> degrees and turn
/// about itself by up to <see cref="TwistLimit"/> degrees either way, and the two bodies no longer collide
/// with each other. A ragdoll's limbs are joined this way, so the body falls as one.
/// </summary>
/// <remarks>
/// The joint takes hold in the simulation once both bodies are simulated and at least one is not
/// kinematic; the pose at that moment is its rest pose. Changing the limits afterwards has no effect.
/// </remarks>
public sealed class BodyJoint : Component
{
    /// <summary>The body this one hangs from.</summary>
    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>The pivot, in this object's local space (its origin by default).</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The axis the limits are measured about, in this object's local space (down the limb by default).</summary>
    public Vector3 Axis { get; set; } = -Vector3.UnitY;

    /// <summary>How far the axis may tilt from its rest direction, in degrees.</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>How far the body may turn about the axis either way, in degrees.</summary>
    public float TwistLimit { get; set; } = 20f;

    /// <summary>The rigid body on this object.</summary>
    internal Rigidbody? Body => Object.GetComponent<Rigidbody>();

    /// <summary>The simulated bodies the constraints were made between (the constraints go when either body is removed).</summary>
    internal Jitter2.Dynamics.RigidBody? HeldA { get; set; }
    internal Jitter2.Dynamics.RigidBody? HeldB { get; set; }
    internal Constraint[] Constraints { get; } = new Constraint[3];

    /// <summary>True while the joint joins <paramref name="a"/> and <paramref name="b"/>, in either order.</summary>
    internal bool Joins(Rigidbody a, Rigidbody b)
    {
        var own = Body;
        return (own == a && ConnectedBody == b) || (own == b && ConnectedBody == a);
    }

    protected internal override void Awake() => Engine.Physics.Add(this);
    protected internal override void OnDestroy() => Engine.Physics.Remove(this);
}
