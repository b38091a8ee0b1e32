using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>How a collider takes part in the world.</summary>
internal enum ColliderRole
{
    /// <summary>Level geometry: no rigid body, no self-moving component.</summary>
    Static,

    /// <summary>Part of a <see cref="Rigidbody"/> (kinematic or simulated).</summary>
    Body,

    /// <summary>On an object moved by an <see cref="IKinematicMover"/> (characters, agents).</summary>
    Mover,
}

/// <summary>
/// The physics world's record of one collider: its shape in world space (recomputed when its
/// transform or size changes), its place in the query grid and its simulated body, if any.
/// </summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(Collider collider, int id, PoseNode node)
    {
        Collider = collider;
        Id = id;
        Node = node;
        Kind = collider switch
        {
            BoxCollider => ShapeKind.Box,
            SphereCollider => ShapeKind.Sphere,
            _ => ShapeKind.Capsule,
        };
    }

    public readonly Collider Collider;
    public readonly int Id;
    public readonly ShapeKind Kind;
    public PoseNode Node;

    /// <summary>Index in the world's proxy list (kept up to date on removal).</summary>
    public int Index;

    public int NodeVersionSeen = -1;
    public bool ShapeDirty = true;

    /// <summary>Counts recomputations of the world shape (pose or settings).</summary>
    public int Revision;

    /// <summary>Counts changes of the shape's settings (size, centre, switches).</summary>
    public int ShapeRevision;
    public ColliderRole Role;
    public Rigidbody? Body;

    // World shape.
    public Vector3 Center;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;
    public Vector3 Min, Max;

    // Query grid.
    public int GridX0, GridZ0, GridX1, GridZ1;
    public bool InGrid, InBigList;
    public int QueryStamp;

    // Simulation.
    public Jitter2.Dynamics.RigidBody? StaticBody;
    public int StaticBodyRevision = -1;
    public int StaticBodyShapeRevision = -1;

    public SceneObject Object => Collider.Object;

    /// <summary>Blocks rays and bodies now: enabled, on an active object and not a trigger.</summary>
    public bool IsSolid => Collider.Enabled && !Collider.IsTrigger && Collider.Object.ActiveInHierarchy;

    /// <summary>Takes part in anything now: enabled and on an active object.</summary>
    public bool IsLive => Collider.Enabled && Collider.Object.ActiveInHierarchy;

    /// <summary>Recomputes the world shape from the pose node.</summary>
    public void Recompute()
    {
        var n = Node;
        var scale = n.Scale;
        var abs = Vector3.Abs(scale);
        Rotation = n.Rotation;
        AxisX = Vector3.Transform(Vector3.UnitX, Rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, Rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, Rotation);
        Center = n.Position + Vector3.Transform(Collider.Center * scale, Rotation);
        Vector3 extent;
        switch (Collider)
        {
            case BoxCollider box:
                HalfExtents = Vector3.Abs(box.Size * abs) * 0.5f;
                extent = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                break;
            case SphereCollider sphere:
                Radius = MathF.Abs(sphere.Radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                extent = new Vector3(Radius);
                break;
            case CapsuleCollider capsule:
                Radius = MathF.Abs(capsule.Radius) * MathF.Max(abs.X, abs.Z);
                HalfSegment = MathF.Max(0f, MathF.Abs(capsule.Height) * abs.Y * 0.5f - Radius);
                extent = Vector3.Abs(AxisY) * HalfSegment + new Vector3(Radius);
                break;
            default:
                extent = Vector3.Zero;
                break;
        }
        Min = Center - extent;
        Max = Center + extent;
    }

    public Vector3 SegmentA => Center - AxisY * HalfSegment;
    public Vector3 SegmentB => Center + AxisY * HalfSegment;

    public bool OverlapsBox(in Vector3 min, in Vector3 max) =>
        Min.X <= max.X && Max.X >= min.X && Min.Y <= max.Y && Max.Y >= min.Y && Min.Z <= max.Z && Max.Z >= min.Z;
}
