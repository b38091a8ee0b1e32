using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dunhold.Platform.Animation;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Rendering;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures;

/// <summary>
/// The player's ragdoll: the limbs of the third-person body, each a rigid body held still (kinematic,
/// its box switched off) while the body is animated. <see cref="ActivateRagdoll"/> lets them fall.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's documented member names.")]
public sealed class RagdollActivator : Behaviour
{
    /// <summary>The limbs, each with a rigid body and a collider; their shapes fall with them.</summary>
    public List<SceneObject> Ragdoll_Parts = new();

    /// <summary>
    /// The animated body: its own mesh, if it has one, is switched off when the body collapses, and so is its
    /// animation controller, which would otherwise keep posing the limbs that now fall on their own.
    /// </summary>
    public SceneObject? Torso;

    /// <summary>A plain mesh worn on the body, switched off when the body collapses.</summary>
    public SceneObject? Badge;

    /// <summary>
    /// How hard the body is knocked over backwards as it starts to fall, in units per second at head height
    /// (without a push a jointed body standing straight could stay balanced on its legs).
    /// </summary>
    public float Knockback = 1.6f;

    /// <summary>Height of the body's head above the player's feet, for the share of the push each limb gets.</summary>
    public float BodyHeight = 1.7f;

    /// <summary>True once the body has collapsed.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Every limb falls under gravity as a solid body (held to its neighbours by its joints), detached from the body where it is; the body stops animating.</summary>
    public void ActivateRagdoll()
    {
        IsActivated = true;
        var facing = (Torso ?? Object).Transform.Forward;
        var back = new Vector3(-facing.X, 0, -facing.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : -Vector3.UnitZ;
        var tipAxis = Vector3.Cross(Vector3.UnitY, back);
        var feet = Transform.Position.Y;
        foreach (var part in Ragdoll_Parts)
        {
            if (part.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
                var share = Math.Clamp((part.Transform.Position.Y - feet) / BodyHeight, 0f, 1f);
                body.Velocity = back * (Knockback * share);
                body.AngularVelocity = tipAxis * (Knockback * 1.5f * share);
            }
            if (part.GetComponent<Collider>() is { } collider)
            {
                collider.IsTrigger = false;
                collider.Enabled = true;
            }
            part.Transform.SetParent(null, worldPositionStays: true);
        }
        if (Torso?.GetComponent<Animator>() is { } pose) pose.Enabled = false;
        if (Torso?.GetComponent<MeshRenderer>() is { } torso) torso.Enabled = false;
        if (Badge?.GetComponent<MeshRenderer>() is { } badge) badge.Enabled = false;
    }
}
