using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Automation;

/// <summary>
/// An object that a walk heads for or the view aims at, as the probe sees it: the colliders its
/// ray must hit (the object's own; only when it has none, those of its children), their centre,
/// and points spread over them to aim at.
/// </summary>
internal sealed class ScriptTarget
{
    /// <summary>Fractions along each side of a collider's bounds where aim points lie (the middle, and near both faces).</summary>
    private static readonly float[] Spread = [0.5f, 0.15f, 0.85f];

    private readonly List<Collider> _colliders = new();
    private readonly bool _ownColliders;

    public ScriptTarget(SceneObject obj, string name)
    {
        Object = obj;
        Name = name;
        foreach (var c in obj.Components)
            if (c is Collider { Enabled: true, IsTrigger: false } collider) _colliders.Add(collider);
        _ownColliders = _colliders.Count > 0;
        if (!_ownColliders) AddChildColliders(obj.Transform);
    }

    public SceneObject Object { get; }

    /// <summary>The name the script gave.</summary>
    public string Name { get; }

    /// <summary>Whether the probe's ray can hit it at all (it has a solid collider).</summary>
    public bool CanBeHit => _colliders.Count > 0;

    /// <summary>The centre of its colliders' bounds, or where it stands when it has none.</summary>
    public Vector3 Centre
    {
        get
        {
            if (_colliders.Count == 0) return Object.Transform.Position;
            var bounds = _colliders[0].WorldBounds;
            var min = bounds.Min;
            var max = bounds.Max;
            for (var i = 1; i < _colliders.Count; i++)
            {
                var b = _colliders[i].WorldBounds;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return (min + max) / 2;
        }
    }

    /// <summary>How far its colliders reach out from <see cref="Centre"/> at most.</summary>
    public float Radius
    {
        get
        {
            var centre = Centre;
            var radius = 0f;
            foreach (var c in _colliders)
            {
                var b = c.WorldBounds;
                radius = MathF.Max(radius, MathF.Max(Vector3.Distance(b.Min, centre), Vector3.Distance(b.Max, centre)));
            }
            return radius;
        }
    }

    /// <summary>
    /// Points to aim at over every collider, the nearest to the centre first: the middle, then the
    /// middle of each face before the edges, the corners last.
    /// </summary>
    public List<Vector3> AimPoints()
    {
        var points = new List<Vector3>();
        foreach (var collider in _colliders)
        {
            var b = collider.WorldBounds;
            foreach (var fx in Spread)
                foreach (var fy in Spread)
                    foreach (var fz in Spread)
                        points.Add(b.Min + (b.Max - b.Min) * new Vector3(fx, fy, fz));
        }
        var centre = Centre;
        points.Sort((a, b) => Vector3.DistanceSquared(a, centre).CompareTo(Vector3.DistanceSquared(b, centre)));
        return points;
    }

    /// <summary>Whether a ray that hit <paramref name="hit"/> hit this object, as the probe would take it.</summary>
    public bool IsHitBy(SceneObject? hit)
    {
        if (hit is null) return false;
        if (_ownColliders) return hit == Object;
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (t.Object == Object) return true;
        return false;
    }

    private void AddChildColliders(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            if (!child.Object.ActiveInHierarchy) continue;
            foreach (var c in child.Object.Components)
                if (c is Collider { Enabled: true, IsTrigger: false } collider) _colliders.Add(collider);
            AddChildColliders(child);
        }
    }
}
