using System.Numerics;
using Dunhold.Platform.Scenes;

namespace Dunhold.Platform.Rendering;

/// <summary>
/// A bone a skinned shape follows: the joint, and where the shape's own space sat in the joint's
/// space when the model stood at rest. A vertex carried by it alone lands at
/// <c>vertex · Bind · Bone.LocalToWorld</c>: at rest exactly where the shape puts it, and as the joint
/// turns, turning with it.
/// </summary>
public readonly record struct SkinBone(Transform Bone, Matrix4x4 Bind)
{
    /// <summary>The bone <paramref name="bone"/> for a shape on <paramref name="shape"/>, both as they stand now (the rest pose).</summary>
    public static SkinBone Of(Transform shape, Transform bone)
    {
        Matrix4x4.Invert(bone.LocalToWorld, out var inverse);
        return new SkinBone(bone, shape.LocalToWorld * inverse);
    }

    /// <summary>Where the bone carries the shape's space this frame.</summary>
    public Matrix4x4 World => Bind * Bone.LocalToWorld;
}
