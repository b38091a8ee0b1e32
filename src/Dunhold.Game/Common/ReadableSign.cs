using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Common;

/// <summary>
/// Words the player must be able to read, on the level's signs: a rectangle <see cref="Size"/> wide
/// and high about its object's origin, in the plane of its right and up axes, read from the side its
/// forward axis points to. The interface keeps its own lines off it.
/// </summary>
public sealed class ReadableSign : Component
{
    /// <summary>The words' width and height, in scene units.</summary>
    public Vector2 Size { get; init; }

    /// <summary>The rectangle's four corners in the world.</summary>
    public void Corners(Span<Vector3> corners)
    {
        var t = Transform;
        var (centre, right, up) = (t.Position, t.Right * (Size.X / 2), t.Up * (Size.Y / 2));
        corners[0] = centre - right - up;
        corners[1] = centre + right - up;
        corners[2] = centre + right + up;
        corners[3] = centre - right + up;
    }

    /// <summary>Whether its face is turned to <paramref name="eye"/>: from behind there is nothing to read.</summary>
    public bool FacesTowards(Vector3 eye) => Vector3.Dot(eye - Transform.Position, Transform.Forward) > 0;
}
