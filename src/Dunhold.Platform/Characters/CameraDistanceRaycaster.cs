using System.Numerics;
using Dunhold.Platform.Physics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Characters;

/// <summary>
/// Keeps a third-person camera behind the rig's shoulder and in front of walls: each frame after
/// movement it casts from the rig toward where the camera should be and pulls the camera in to just
/// before the first hit. Colliders of the character the rig belongs to are ignored.
/// </summary>
public sealed class CameraDistanceRaycaster : Behaviour
{
    /// <summary>The camera, a child of the rig.</summary>
    public Transform? CameraTransform { get; set; }

    /// <summary>How far behind the rig the camera wants to be.</summary>
    public float Distance { get; set; } = 3.2f;

    /// <summary>Sideways and upward offset of the camera from the rig, in the rig's frame.</summary>
    public Vector3 ShoulderOffset { get; set; } = new(0.5f, 0.2f, 0);

    /// <summary>The camera stays at least this far from the rig.</summary>
    public float MinimumDistance { get; set; } = 0.2f;

    /// <summary>Gap kept between the camera and a wall.</summary>
    public float Skin { get; set; } = 0.2f;

    /// <summary>How fast the camera moves back out once the way is clear, units per second.</summary>
    public float ReturnSpeed { get; set; } = 6f;

    public int LayerMask { get; set; } = Layers.DefaultRaycastLayers;

    /// <summary>Whose colliders the cast ignores; unless set, the topmost ancestor of the rig's follow target, or of the rig.</summary>
    public SceneObject? IgnoreRoot { get; set; }

    /// <summary>Distance from the rig to the camera after the last frame.</summary>
    public float CurrentDistance { get; private set; } = -1f;

    protected internal override void LateUpdate()
    {
        if (CameraTransform is not { } camera) return;
        var local = new Vector3(ShoulderOffset.X, ShoulderOffset.Y, -Distance);
        var full = local.Length();
        if (full < 1e-4f) return;
        var allowed = AllowedDistance(Transform.Position, Transform.Rotation, local / full, full);
        var current = CurrentDistance < 0 ? allowed : CurrentDistance;
        current = allowed < current ? allowed : MathF.Min(allowed, current + ReturnSpeed * Clock.UnscaledDeltaTime);
        CurrentDistance = current;
        camera.LocalPosition = local / full * current;
        camera.LocalRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Where the camera comes to rest, in the rig's frame, once the rig has turned to
    /// <paramref name="look"/> with its pivot at <paramref name="pivot"/> (where it stands now, or
    /// where it would stand): behind the shoulder, or pulled in before a wall.
    /// </summary>
    public Vector3 SettledLocalPosition(Vector3 pivot, Quaternion look)
    {
        var local = new Vector3(ShoulderOffset.X, ShoulderOffset.Y, -Distance);
        var full = local.Length();
        if (full < 1e-4f) return local;
        return local / full * AllowedDistance(pivot, look, local / full, full);
    }

    /// <summary>How far along <paramref name="localDirection"/> the camera may stand before the first wall.</summary>
    private float AllowedDistance(Vector3 pivot, Quaternion look, Vector3 localDirection, float full)
    {
        var direction = Vector3.Transform(localDirection, look);
        var ignore = IgnoreRoot ?? Root(Object.GetComponent<CameraRig>()?.Target ?? Transform);
        var physics = Engine.Physics;
        physics.Sync();
        return physics.RaycastSynced(pivot, direction, full, LayerMask, ignore, out var hit)
            ? MathF.Max(MinimumDistance, hit.Distance - Skin)
            : full;
    }

    private static SceneObject Root(Transform t)
    {
        while (t.Parent is not null) t = t.Parent;
        return t.Object;
    }
}
