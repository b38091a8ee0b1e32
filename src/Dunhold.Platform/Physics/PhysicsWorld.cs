using System.Numerics;

namespace Dunhold.Platform.Physics;

/// <summary>The scene's physics: colliders, rigid bodies, ray casts and trigger areas.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld() { }

    /// <summary>Downward acceleration of falling bodies, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Add(Collider collider) { }
    internal void Remove(Collider collider) { }
    internal void Add(Rigidbody body) { }
    internal void Remove(Rigidbody body) { }
    internal void OnColliderChanged(Collider collider) { }
    internal void OnBodyChanged(Rigidbody body) { }

    /// <summary>
    /// The nearest enabled, non-trigger collider on a layer in <paramref name="layerMask"/> along the ray,
    /// within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Advances the simulation by one fixed step and reports trigger contacts.</summary>
    internal void Step(float dt) { }
}
