using System.Diagnostics.CodeAnalysis;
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

    /// <summary>The animated body's mesh, switched off when the body collapses (if it has one of its own).</summary>
    public SceneObject? Torso;

    /// <summary>A plain mesh worn on the body, switched off when the body collapses.</summary>
    public SceneObject? Badge;

    /// <summary>True once the body has collapsed.</summary>
    public bool IsActivated { get; private set; }

    /// <summary>Every limb falls under gravity as a solid body, detached from the body where it is.</summary>
    public void ActivateRagdoll()
    {
        IsActivated = true;
        foreach (var part in Ragdoll_Parts)
        {
            if (part.GetComponent<Rigidbody>() is { } body)
            {
                body.IsKinematic = false;
                body.UseGravity = true;
            }
            if (part.GetComponent<Collider>() is { } collider)
            {
                collider.IsTrigger = false;
                collider.Enabled = true;
            }
            part.Transform.SetParent(null, worldPositionStays: true);
        }
        if (Torso?.GetComponent<MeshRenderer>() is { } torso) torso.Enabled = false;
        if (Badge?.GetComponent<MeshRenderer>() is { } badge) badge.Enabled = false;
    }
}
