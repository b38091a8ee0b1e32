using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Physics;

/// <summary>
/// The world pose of one transform as the physics world last saw it. Each check compares the
/// transform's local values with the remembered ones, so an object moved by game code is noticed
/// at the next query without any notification from the transform.
/// </summary>
internal sealed class PoseNode
{
    public required Transform Transform;
    public PoseNode? Parent;
    public Transform? ParentTransform;
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;

    /// <summary>Changes whenever the world pose changes; unique across the cache.</summary>
    public int Version;
    public int ParentVersionSeen;
    public int CheckedStamp = -1;
    public int References;
    public bool Fresh = true;
}

/// <summary>
/// Shared world poses of every transform that carries a collider, and of their ancestors.
/// <see cref="Ensure"/> brings a node up to date at most once per check stamp.
/// </summary>
internal sealed class PoseCache
{
    private readonly Dictionary<Transform, PoseNode> _nodes = new(ReferenceEqualityComparer.Instance);
    private int _versions;

    public int Count => _nodes.Count;

    public PoseNode Acquire(Transform transform)
    {
        if (!_nodes.TryGetValue(transform, out var node))
        {
            node = new PoseNode { Transform = transform };
            _nodes.Add(transform, node);
        }
        node.References++;
        return node;
    }

    public void Release(PoseNode node)
    {
        if (--node.References > 0) return;
        _nodes.Remove(node.Transform);
        if (node.Parent is { } parent) Release(parent);
        node.Parent = null;
    }

    /// <summary>Brings the node's world pose up to date for check <paramref name="stamp"/>; returns its version.</summary>
    public int Ensure(PoseNode node, int stamp)
    {
        if (node.CheckedStamp == stamp) return node.Version;
        node.CheckedStamp = stamp;
        var t = node.Transform;
        var changed = node.Fresh;
        node.Fresh = false;

        var parentTransform = t.Parent;
        if (!ReferenceEquals(parentTransform, node.ParentTransform))
        {
            var old = node.Parent;
            node.Parent = parentTransform is null ? null : Acquire(parentTransform);
            node.ParentTransform = parentTransform;
            if (old is not null) Release(old);
            changed = true;
        }

        var parentVersion = node.Parent is null ? 0 : Ensure(node.Parent, stamp);
        var lp = t.LocalPosition;
        var lr = t.LocalRotation;
        var ls = t.LocalScale;
        if (changed || parentVersion != node.ParentVersionSeen || lp != node.LocalPosition || lr != node.LocalRotation || ls != node.LocalScale)
        {
            node.LocalPosition = lp;
            node.LocalRotation = lr;
            node.LocalScale = ls;
            node.ParentVersionSeen = parentVersion;
            if (node.Parent is { } p)
            {
                node.Position = p.Position + Vector3.Transform(p.Scale * lp, p.Rotation);
                node.Rotation = Quaternion.Normalize(p.Rotation * lr);
                node.Scale = p.Scale * ls;
            }
            else
            {
                node.Position = lp;
                node.Rotation = lr;
                node.Scale = ls;
            }
            node.Version = ++_versions;
        }
        return node.Version;
    }
}
