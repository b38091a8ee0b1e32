using System.Numerics;
using Dunhold.Platform.Physics;

namespace Dunhold.Platform.Navigation;

/// <summary>How <see cref="NavigationWorld.Bake"/> turns the static colliders into a walkable grid.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Lowest corner of the baked area. With <see cref="BoundsMin"/> equal to <see cref="BoundsMax"/> the bounds of the baked colliders are used.</summary>
    public Vector3 BoundsMin { get; set; }

    /// <summary>Highest corner of the baked area.</summary>
    public Vector3 BoundsMax { get; set; }

    /// <summary>Side of a square grid cell, in units (0.25 to 0.5 suits people-sized agents).</summary>
    public float CellSize { get; set; } = 0.4f;

    /// <summary>Walkable cells keep at least this distance from every edge (walls, drops, steps too high).</summary>
    public float AgentRadius { get; set; } = 0.4f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Largest height difference between neighbouring cells that an agent walks over.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Layers whose colliders are baked.</summary>
    public int LayerMask { get; set; } = Layers.All;

    /// <summary>Optional extra test: a collider is baked only when this returns true.</summary>
    public Func<Collider, bool>? Filter { get; set; }
}
