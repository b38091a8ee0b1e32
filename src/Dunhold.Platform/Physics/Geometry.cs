/*
 * Answers collision questions about boxes, spheres and capsules already placed in world space,
 * keeping no state between calls. Ray dispatches on the proxy's kind and works the distance out by
 * direct algebra; the capsule test reuses the sphere test for its two caps. Overlap and
 * penetration tests take ShapeSpec values instead, so a caller can test a shape that has no
 * collider, and hand them to Jitter2's narrow phase. Directions passed to the ray tests must be
 * unit length, because the formulas drop the squared-length term and return the ray parameter as a
 * distance.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Dunhold.Platform.Physics;

/// <summary>A convex shape placed in world space, for overlap and penetration tests.</summary>
internal readonly struct ShapeSpec
{
    /// <summary>
    /// Stores the values unchecked. The kind decides which sizes are read later: half extents for a
    /// box, the radius for a sphere, the radius and half segment for a capsule.
    /// </summary>
    public ShapeSpec(ShapeKind kind, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfSegment)
    {
        Kind = kind;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfSegment = halfSegment;
    }

    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    /// <summary>
    /// Half the distance between the cap centres, without the caps: radius 0.5 and half segment 0.5
    /// make a capsule 2 units tall.
    /// </summary>
    public readonly float HalfSegment;

    /// <summary>
    /// Copies the proxy's current pose and sizes, so a later change to the proxy does not reach the
    /// spec.
    /// </summary>
    public static ShapeSpec Of(ColliderProxy p) => new(p.Kind, p.Center, p.Rotation, p.HalfExtents, p.Radius, p.HalfSegment);

    /// <summary>An upright capsule (along world up) with its centre at <paramref name="center"/>.</summary>
    public static ShapeSpec UprightCapsule(Vector3 center, float radius, float halfSegment) =>
        new(ShapeKind.Capsule, center, Quaternion.Identity, default, radius, halfSegment);
}

/// <summary>Exact ray tests against boxes, spheres and capsules, and convex overlap tests through Jitter2.</summary>
internal static class Geometry
{
    /// <summary>
    /// Floor for the sizes given to Jitter2's support shapes, so a flat or zero-sized collider
    /// still has some thickness there. The ray tests use the raw sizes.
    /// </summary>
    private const float MinSize = 1e-4f;

    /// <summary>
    /// The entry distance of a ray into the proxy's shape, at most <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape does not hit it. <paramref name="direction"/> is unit length.
    /// </summary>
    public static bool Ray(ColliderProxy p, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        p.Kind switch
        {
            ShapeKind.Box => RayBox(p, origin, direction, maxDistance, out distance, out normal),
            ShapeKind.Sphere => RaySphere(p.Center, p.Radius, origin, direction, maxDistance, out distance, out normal),
            _ => RayCapsule(p.SegmentA, p.SegmentB, p.Radius, origin, direction, maxDistance, out distance, out normal),
        };

    /// <summary>
    /// Slab test: the ray is expressed along the box's own axes, and the distances at which it is
    /// between each pair of faces are intersected. What remains is the stretch inside the box.
    /// </summary>
    private static bool RayBox(ColliderProxy p, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var rel = origin - p.Center;
        Span<float> o = stackalloc float[3] { Vector3.Dot(rel, p.AxisX), Vector3.Dot(rel, p.AxisY), Vector3.Dot(rel, p.AxisZ) };
        Span<float> d = stackalloc float[3] { Vector3.Dot(direction, p.AxisX), Vector3.Dot(direction, p.AxisY), Vector3.Dot(direction, p.AxisZ) };
        Span<float> h = stackalloc float[3] { p.HalfExtents.X, p.HalfExtents.Y, p.HalfExtents.Z };
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise they set no limit. This also avoids dividing by almost zero.
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            var inv = 1f / d[i];
            var t1 = (-h[i] - o[i]) * inv;
            var t2 = (h[i] - o[i]) * inv;
            var s = -1f;
            // Travelling against the axis, the ray enters through the positive face. With h = 1, o
            // = 3, d = -1 the distances are 4 and 2; swapped, entry is at 2 and the sign is +1, so
            // the normal faces the ray's origin.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // A negative entry means the origin is inside the box or the box lies behind it. An origin
        // exactly on a face, heading inward, hits at distance 0.
        if (axis < 0 || tMin < 0 || tMin > maxDistance) return false;
        distance = tMin;
        var a = axis == 0 ? p.AxisX : axis == 1 ? p.AxisY : p.AxisZ;
        normal = a * sign;
        return true;
    }

    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var oc = origin - center;
        var c = oc.LengthSquared() - radius * radius;
        // On or inside the surface counts as no hit.
        if (c <= 0) return false;
        var b = Vector3.Dot(oc, direction);
        if (b > 0) return false;
        // With a unit direction the equation is t² + 2bt + c = 0. A sphere of radius 1 centred 5
        // units ahead gives c = 24, b = -5, disc = 1 and the nearer root t = 4.
        var disc = b * b - c;
        if (disc < 0) return false;
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        distance = t;
        normal = Vector3.Normalize(origin + direction * t - center);
        return true;
    }

    public static bool RayCapsule(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        // Both caps coincide, and the divisions by baba below would fail.
        if (baba < 1e-12f) return RaySphere(a, radius, origin, direction, maxDistance, out distance, out normal);

        // A ray from inside does not hit.
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(a, b, origin)) <= radius * radius) return false;

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        var oa = origin - a;
        var bard = Vector3.Dot(ba, direction);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(direction, oa);
        var oaoa = Vector3.Dot(oa, oa);
        // Squared axis length times the squared sine of the angle between ray and axis. Near zero
        // the ray runs along the axis and can enter only through a cap.
        var qa = baba - bard * bard;
        if (qa > 1e-9f)
        {
            // Infinite-cylinder quadratic, scaled by baba. For a = (0,0,0), b = (0,2,0), radius
            // 0.5 and a ray from (3,1,0) along -X: qa = 4, qb = -12, qc = 35, h = 4, so t = 2.5.
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - radius * radius * baba;
            var h = qb * qb - qa * qc;
            if (h >= 0)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + t * bard;
                // y is the hit's position along the axis, scaled so that 0 is a and baba is b.
                // Beyond those ends the cylinder is not part of the capsule, and the caps decide.
                if (t >= 0 && y > 0 && y < baba)
                {
                    best = t;
                    var onAxis = a + ba * (y / baba);
                    bestNormal = Vector3.Normalize(origin + direction * t - onAxis);
                }
            }
        }
        // The nearest hit wins: the part of a cap sphere buried in the cylinder is reached only
        // after the side, so it cannot replace a side hit.
        if (RaySphere(a, radius, origin, direction, MathF.Min(best, maxDistance), out var ta, out var na) && ta < best) { best = ta; bestNormal = na; }
        if (RaySphere(b, radius, origin, direction, MathF.Min(best, maxDistance), out var tb, out var nb) && tb < best) { best = tb; bestNormal = nb; }
        // The side hit was recorded without checking the range; the cap tests check it themselves.
        if (best > maxDistance) return false;
        distance = best;
        normal = bestNormal;
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        // Clamping keeps the point between the ends: a projection of 1.5 lengths yields b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    // ---- convex tests through Jitter2's narrow phase ---------------------------------------

    /// <summary>True when the two shapes overlap.</summary>
    public static bool Overlap(in ShapeSpec a, in ShapeSpec b)
    {
        // This switch fixes the concrete type of the first support shape and OverlapWith that of
        // the second, so the narrow phase is called with both types known.
        switch (a.Kind)
        {
            case ShapeKind.Box:
                var box = SupportPrimitives.CreateBox(Clamp(a.HalfExtents));
                return OverlapWith(box, a, b);
            case ShapeKind.Sphere:
                var sphere = SupportPrimitives.CreateSphere(MathF.Max(MinSize, a.Radius));
                return OverlapWith(sphere, a, b);
            default:
                var capsule = SupportPrimitives.CreateCapsule(MathF.Max(MinSize, a.Radius), a.HalfSegment);
                return OverlapWith(capsule, a, b);
        }
    }

    private static bool OverlapWith<TA>(in TA sa, in ShapeSpec a, in ShapeSpec b) where TA : ISupportMappable
    {
        JQuaternion ra = a.Rotation, rb = b.Rotation;
        JVector pa = a.Center, pb = b.Center;
        switch (b.Kind)
        {
            case ShapeKind.Box:
                var box = SupportPrimitives.CreateBox(Clamp(b.HalfExtents));
                return NarrowPhase.Overlap(sa, box, ra, rb, pa, pb);
            case ShapeKind.Sphere:
                var sphere = SupportPrimitives.CreateSphere(MathF.Max(MinSize, b.Radius));
                return NarrowPhase.Overlap(sa, sphere, ra, rb, pa, pb);
            default:
                var capsule = SupportPrimitives.CreateCapsule(MathF.Max(MinSize, b.Radius), b.HalfSegment);
                return NarrowPhase.Overlap(sa, capsule, ra, rb, pa, pb);
        }
    }

    /// <summary>
    /// When an upright capsule overlaps <paramref name="b"/>: the direction out of <paramref name="b"/>
    /// (unit, pointing from the obstacle toward the capsule) and the depth to move along it.
    /// </summary>
    public static bool CapsulePenetration(in ShapeSpec capsule, in ShapeSpec b, out Vector3 pushDirection, out float depth)
    {
        // The kind of the first spec is not read: it is built as a capsule whatever it says, and
        // its rotation is applied.
        var sa = SupportPrimitives.CreateCapsule(MathF.Max(MinSize, capsule.Radius), capsule.HalfSegment);
        JQuaternion ra = capsule.Rotation, rb = b.Rotation;
        JVector pa = capsule.Center, pb = b.Center;
        bool hit;
        JVector normal;
        switch (b.Kind)
        {
            case ShapeKind.Box:
                var box = SupportPrimitives.CreateBox(Clamp(b.HalfExtents));
                hit = NarrowPhase.MprEpa(sa, box, ra, rb, pa, pb, out _, out _, out normal, out depth);
                break;
            case ShapeKind.Sphere:
                var sphere = SupportPrimitives.CreateSphere(MathF.Max(MinSize, b.Radius));
                hit = NarrowPhase.MprEpa(sa, sphere, ra, rb, pa, pb, out _, out _, out normal, out depth);
                break;
            default:
                var cap = SupportPrimitives.CreateCapsule(MathF.Max(MinSize, b.Radius), b.HalfSegment);
                hit = NarrowPhase.MprEpa(sa, cap, ra, rb, pa, pb, out _, out _, out normal, out depth);
                break;
        }
        // Jitter's normal points from A toward B: moving A against it separates the shapes.
        pushDirection = -(Vector3)normal;
        // Rejects results that cannot be used as a push, including a normal too short to be a
        // direction. Depth is reset to 0, but pushDirection keeps its computed value, so read it
        // only when the result is true.
        if (!hit || depth <= 0 || !float.IsFinite(depth) || pushDirection.LengthSquared() < 0.5f) { depth = 0; return false; }
        return true;
    }

    /// <summary>
    /// Raises each axis separately: (5, 0, 5) becomes (5, 0.0001, 5).
    /// </summary>
    private static JVector Clamp(Vector3 halfExtents) =>
        new(MathF.Max(MinSize, halfExtents.X), MathF.Max(MinSize, halfExtents.Y), MathF.Max(MinSize, halfExtents.Z));
}
