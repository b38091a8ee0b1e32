using System.Numerics;
using Dunhold.Platform.Scenes;
using Transform = Dunhold.Platform.Scenes.Transform;

namespace Dunhold.Game.Puzzle;

/// <summary>
/// Keeps the inventory's drop point on the floor just in front of the player, in the direction the
/// view faces, and never beyond a wall the player stands against.
/// </summary>
public sealed class DropPoint : Behaviour
{
    /// <summary>The player's body (its feet).</summary>
    public Transform? Body;

    /// <summary>The view whose heading decides "in front".</summary>
    public Transform? View;

    /// <summary>How far ahead of the body, and how high above its feet, items are put down.</summary>
    public float Ahead = 0.8f;
    public float Height = 0.25f;

    /// <summary>Kept this far off a wall in the way.</summary>
    public float WallGap = 0.2f;

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the point in front of the body now.</summary>
    public void Follow()
    {
        if (Body is null) return;
        var from = Body.Position + new Vector3(0, Height, 0);
        var forward = View?.Forward ?? Body.Forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        var reach = Ahead;
        if (Engine.Physics.Raycast(from, forward, Ahead + WallGap, Platform.Physics.Layers.DefaultRaycastLayers, out var hit))
            reach = MathF.Max(0, hit.Distance - WallGap);
        Transform.Position = from + forward * reach;
    }
}
