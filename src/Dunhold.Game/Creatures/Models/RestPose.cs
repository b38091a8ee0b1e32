using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Game.Creatures.Models;

/// <summary>
/// The local pose of every object under a model's root as it was built, to put back when the model
/// starts again (a reused soldier's joints, which its fall left where no other clip moves them).
/// </summary>
internal sealed class RestPose
{
    private readonly (Transform Part, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _parts;

    public RestPose(SceneObject root)
    {
        var parts = new List<(Transform, Vector3, Quaternion, Vector3)>();
        Collect(root.Transform, parts);
        _parts = [.. parts];
    }

    /// <summary>Puts every part back where it was built.</summary>
    public void Restore()
    {
        foreach (var (part, position, rotation, scale) in _parts)
        {
            part.LocalPosition = position;
            part.LocalRotation = rotation;
            part.LocalScale = scale;
        }
    }

    private static void Collect(Transform t, List<(Transform, Vector3, Quaternion, Vector3)> parts)
    {
        foreach (var child in t.Children)
        {
            parts.Add((child, child.LocalPosition, child.LocalRotation, child.LocalScale));
            Collect(child, parts);
        }
    }
}
