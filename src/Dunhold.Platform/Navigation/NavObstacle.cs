using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Navigation;

/// <summary>
/// Blocks the navigation grid under its object while it is enabled and its object active (a closed
/// door). Switching it, or moving its object, updates only the cells it covers. Colliders on the
/// obstacle's object and below it are left out of the bake, so a door that opens later never leaves
/// a wall behind in the grid.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    private Vector3 _size;
    private Vector3 _center;

    /// <summary>Size of the blocked box in local units; zero (the default) takes the bounds of the object's colliders.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Changed(); }
    }

    /// <summary>Centre of the blocked box in local units (used with <see cref="Size"/>).</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Changed(); }
    }

    /// <summary>True while the obstacle's cells are blocked.</summary>
    public bool IsBlocking => Stamped;

    internal List<int> Nodes { get; } = new();
    internal bool Stamped { get; set; }
    internal Vector3 StampedPosition { get; set; }
    internal Quaternion StampedRotation { get; set; }
    internal bool Dirty { get; set; } = true;

    protected internal override void Awake() => Engine.Navigation.Register(this);
    protected internal override void OnDestroy() => Engine.Navigation.Unregister(this);
    protected internal override void OnEnabledChanged(bool enabled) => Changed();
    protected internal override void OnActiveChanged(bool active) => Changed();

    private void Changed()
    {
        Dirty = true;
        if (Awakened) Engine.Navigation.RefreshObstacle(this);
    }

    /// <summary>The world box the obstacle blocks (before widening by the agent radius).</summary>
    internal Bounds Footprint(List<Collider> scratch)
    {
        if (_size != Vector3.Zero)
        {
            var t = Transform;
            var half = Vector3.Abs(_size * t.LossyScale) * 0.5f;
            var rotation = t.Rotation;
            var center = t.TransformPoint(_center);
            var extent = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rotation)) * half.X
                         + Vector3.Abs(Vector3.Transform(Vector3.UnitY, rotation)) * half.Y
                         + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rotation)) * half.Z;
            return new Bounds(center - extent, center + extent);
        }
        scratch.Clear();
        CollectColliders(Object, scratch);
        if (scratch.Count == 0)
        {
            var p = Transform.Position;
            return new Bounds(p - new Vector3(0.5f), p + new Vector3(0.5f));
        }
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in scratch)
        {
            var b = c.WorldBounds;
            if (b.Min == b.Max) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        scratch.Clear();
        if (min.X > max.X)
        {
            var p = Transform.Position;
            return new Bounds(p - new Vector3(0.5f), p + new Vector3(0.5f));
        }
        return new Bounds(min, max);
    }

    private static void CollectColliders(SceneObject obj, List<Collider> results)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider c) results.Add(c);
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectColliders(children[i].Object, results);
    }
}
