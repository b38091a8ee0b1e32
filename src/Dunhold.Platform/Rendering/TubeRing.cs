using System.Numerics;

namespace Dunhold.Platform.Rendering;

/// <summary>
/// One ring of a <see cref="MeshBuilder.Tube"/>: an ellipse about <see cref="Center"/> in the plane of
/// <see cref="Side"/> and <see cref="Front"/> (unit axes), <see cref="Width"/> along the first and
/// <see cref="Depth"/> along the second; a ring of no size closes the tube to a point. Its vertices
/// carry <see cref="Skin"/>.
/// </summary>
public readonly record struct TubeRing(Vector3 Center, Vector3 Side, Vector3 Front, float Width, float Depth, SkinVertex Skin = default);
