/*
 * Answers ray, overlap and distance queries by choosing a method from the collider's kind: boxes
 * go through slab tests, box-local distances or separating axes, and every other kind is handled
 * as a segment with a radius. Overlap tests on round shapes reduce to a squared distance compared
 * with a squared radius or sum of radii, so they need no square root. The ray tests instead solve
 * for the entry distance and then derive the surface normal. Nothing is kept between calls; each
 * result depends only on the arguments and the world values read from the colliders.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dezar.Engine.Physics;

/// <summary>
/// Exact tests between the world shapes of colliders. Spheres and capsules are both a segment swept by a radius
/// (a sphere's segment has no length); boxes are oriented boxes.
/// The ray casts the light bake makes on every core are compiled optimised at their first call (see LightBaker).
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// An absolute threshold, not scaled to the size of the shapes. It is compared with a direction
    /// component, with squared lengths and with products of them, so as a squared length it stands
    /// for a length of about 0.00003.
    /// </summary>
    private const float ParallelEpsilon = 1e-9f;

    /// <summary>
    /// The entry of the ray into the shape. A ray whose origin lies inside the shape or on its surface does not hit it.
    /// <paramref name="direction"/> is a unit vector.
    /// </summary>
    public static bool Raycast(Collider c, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        if (c.Kind == ShapeKind.Box)
            return RaycastBox(c, origin, direction, out distance, out normal);
        return RaycastCapsule(c.SegmentA, c.SegmentB, c.WorldRadius, origin, direction, out distance, out normal);
    }

    private static bool RaycastBox(Collider c, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        RaycastBox(c.WorldCenter, c.AxisX, c.AxisY, c.AxisZ, c.HalfExtents, origin, direction, out distance, out normal);

    /// <summary>The entry of the ray into an oriented box given by its centre, unit axes and half extents.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RaycastBox(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents,
        Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // A miss leaves the distance at 0 and the normal at zero, so callers must look at the
        // returned bool before using either.
        distance = 0f;
        normal = default;
        var rel = origin - center;
        var near = float.NegativeInfinity;
        var far = float.PositiveInfinity;
        var nearAxis = -1;
        var nearSign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? axisX : i == 1 ? axisY : axisZ;
            var e = i == 0 ? halfExtents.X : i == 1 ? halfExtents.Y : halfExtents.Z;
            var o = Vector3.Dot(rel, axis);
            var d = Vector3.Dot(direction, axis);
            // A ray parallel to this pair of faces never crosses them, and dividing by d would
            // give infinities or NaN. Only the origin's position between the faces matters; if it
            // is between them, this axis puts no limit on the ray.
            if (MathF.Abs(d) < ParallelEpsilon)
            {
                if (MathF.Abs(o) > e)
                    return false;
                continue;
            }
            // Distances to the two face planes. With e = 1, o = -3, d = 1 they are 2 and 4, and
            // the sign stays -1. With o = 3, d = -1 they come out as 4 and 2, are swapped, and the
            // sign becomes +1. Either way the normal points back against the ray.
            var t1 = (-e - o) / d;
            var t2 = (e - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The ray is inside the box only once it has entered all the slabs, so the latest
            // entry wins and its axis supplies the normal. On a tie at an edge the earlier axis is
            // kept.
            if (t1 > near)
            {
                near = t1;
                nearAxis = i;
                nearSign = sign;
            }
            if (t2 < far)
                far = t2;
            // Leaving one slab before entering another is a miss. Equality passes, so a ray that
            // grazes an edge can still hit.
            if (near > far)
                return false;
        }
        // Inside or on the surface: the ray starts in the box and does not hit it.
        if (nearAxis < 0 || near <= 0f)
            return false;
        // The entry is positive here and an axis is recorded. The check above also dropped boxes
        // wholly behind the ray, whose entry is negative.
        distance = near;
        normal = (nearAxis == 0 ? axisX : nearAxis == 1 ? axisY : axisZ) * nearSign;
        return true;
    }

    /// <summary>The entry of the ray into a capsule (a sphere when both ends are one point).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool RaycastCapsule(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var r2 = r * r;
        if (DistanceSqPointSegment(origin, a, b) <= r2)
            return false;
        var best = float.PositiveInfinity;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba > ParallelEpsilon)
        {
            var oa = origin - a;
            var bard = Vector3.Dot(ba, direction);
            var baoa = Vector3.Dot(ba, oa);
            // Coefficients for the infinite cylinder around the segment, multiplied through by
            // baba to avoid a division. They rely on a unit direction: qa then falls to zero as
            // the ray lines up with the axis, where only the end spheres can be hit.
            var qa = baba - bard * bard;
            if (qa > ParallelEpsilon)
            {
                var qb = baba * Vector3.Dot(direction, oa) - baoa * bard;
                var qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - r2 * baba;
                var h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    var t = (-qb - MathF.Sqrt(h)) / qa;
                    // Position along the axis, scaled so that 0 is a and baba is b; outside that
                    // range the end spheres decide. For a = (0,0,0), b = (0,2,0), r = 1, origin
                    // (-3,1,0) and direction (1,0,0), h is 16, t is 2 and y is 2 out of 4, so the
                    // side is hit.
                    var y = baoa + t * bard;
                    if (t > 0f && y > 0f && y < baba)
                        best = t;
                }
            }
        }
        // The whole end spheres can be tested, including the halves buried in the capsule: they
        // lie within it, so they cannot be entered before the capsule itself. The second is
        // skipped when both ends coincide.
        RaySphere(a, r2, origin, direction, ref best);
        if (baba > 0f)
            RaySphere(b, r2, origin, direction, ref best);
        if (float.IsPositiveInfinity(best))
            return false;
        distance = best;
        var point = origin + direction * best;
        // Measuring from the nearest point of the segment gives the right normal for the side and
        // the caps alike. With a zero radius this vector can vanish, and the reversed ray
        // direction stands in.
        var n = point - ClosestPointOnSegment(point, a, b);
        normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    /// <summary>
    /// Lowers best only when this sphere is entered sooner. The direction must be a unit vector,
    /// since the quadratic leaves out its squared length. A centre 5 ahead with radius 1 gives b =
    /// -5, c = 24, disc = 1 and an entry at 4. Origins inside the sphere and rays heading away are
    /// rejected first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RaySphere(Vector3 center, float r2, Vector3 origin, Vector3 direction, ref float best)
    {
        var oc = origin - center;
        var b = Vector3.Dot(oc, direction);
        var c = Vector3.Dot(oc, oc) - r2;
        if (c <= 0f || b > 0f)
            return;
        var disc = b * b - c;
        if (disc < 0f)
            return;
        var t = -b - MathF.Sqrt(disc);
        if (t > 0f && t < best)
            best = t;
    }

    /// <summary>True when the collider's shape meets the sphere (touching counts).</summary>
    public static bool OverlapsSphere(Collider c, Vector3 center, float radius)
    {
        if (c.Kind == ShapeKind.Box)
            return DistanceSqPointBox(c, center) <= radius * radius;
        var reach = radius + c.WorldRadius;
        return DistanceSqPointSegment(center, c.SegmentA, c.SegmentB) <= reach * reach;
    }

    /// <summary>True when the two shapes meet (touching counts).</summary>
    public static bool Overlaps(Collider a, Collider b)
    {
        var aBox = a.Kind == ShapeKind.Box;
        var bBox = b.Kind == ShapeKind.Box;
        if (aBox && bBox)
            return BoxesOverlap(a, b);
        if (aBox || bBox)
        {
            // The pair may arrive in either order, so it is sorted into box and round shape before
            // the distance test.
            var box = aBox ? a : b;
            var round = aBox ? b : a;
            return DistanceSqSegmentBox(box, round.SegmentA, round.SegmentB) <= round.WorldRadius * round.WorldRadius;
        }
        var reach = a.WorldRadius + b.WorldRadius;
        return DistanceSqSegmentSegment(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= reach * reach;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        // A segment without length would divide zero by zero below; either end is the answer.
        if (len2 <= 0f)
            return a;
        // Clamping keeps the point between the ends: for a = (0,0,0), b = (4,0,0) and p = (6,3,0)
        // the ratio is 24 / 16 = 1.5, which becomes 1 and returns b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float DistanceSqPointSegment(Vector3 p, Vector3 a, Vector3 b) =>
        Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Squared distance from a point to the box; zero inside.</summary>
    public static float DistanceSqPointBox(Collider box, Vector3 p)
    {
        var local = ToBoxLocal(box, p);
        return DistanceSqLocalPointBox(local, box.HalfExtents);
    }

    /// <summary>
    /// Projects onto the box axes. Distances survive the change of frame only because the axes are
    /// perpendicular unit vectors.
    /// </summary>
    private static Vector3 ToBoxLocal(Collider box, Vector3 p)
    {
        var rel = p - box.WorldCenter;
        return new Vector3(Vector3.Dot(rel, box.AxisX), Vector3.Dot(rel, box.AxisY), Vector3.Dot(rel, box.AxisZ));
    }

    private static float DistanceSqLocalPointBox(Vector3 local, Vector3 half)
    {
        // Taking absolute values folds the point into one corner of the symmetric box. Half
        // extents (1,1,1) and a point (-3,0.5,2) leave (2,0,1) outside, a squared distance of 5.
        var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return outside.LengthSquared();
    }

    /// <summary>
    /// Squared distance from a segment to a box. The distance along the segment is convex, so a ternary search
    /// finds its minimum without case analysis.
    /// </summary>
    public static float DistanceSqSegmentBox(Collider box, Vector3 a, Vector3 b)
    {
        var la = ToBoxLocal(box, a);
        var lb = ToBoxLocal(box, b);
        var half = box.HalfExtents;
        var fa = DistanceSqLocalPointBox(la, half);
        if (la == lb || fa <= 0f)
            return fa;
        var lo = 0f;
        var hi = 1f;
        var d = lb - la;
        // Each round keeps two thirds of the range, so 40 rounds narrow it to about 1e-7 of the
        // segment. Convexity means the third beyond the larger sample cannot hold the minimum;
        // when the samples are equal, either outer third may go.
        for (var i = 0; i < 40; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            var f1 = DistanceSqLocalPointBox(la + d * m1, half);
            var f2 = DistanceSqLocalPointBox(la + d * m2, half);
            if (f1 <= 0f || f2 <= 0f)
                return 0f;
            if (f1 < f2)
                hi = m2;
            else
                lo = m1;
        }
        var best = DistanceSqLocalPointBox(la + d * ((lo + hi) * 0.5f), half);
        // The search only approaches the ends of the range, so both end points are compared
        // exactly as well.
        return MathF.Min(best, MathF.Min(fa, DistanceSqLocalPointBox(lb, half)));
    }

    public static float DistanceSqSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= ParallelEpsilon && e <= ParallelEpsilon)
            return Vector3.Dot(r, r);
        if (a <= ParallelEpsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= ParallelEpsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var bb = Vector3.Dot(d1, d2);
                var denom = a * e - bb * bb;
                // Closest point on the first segment to the second one's infinite line. For
                // parallel segments the denominator vanishes and many values serve, so 0 is taken
                // and t follows from it.
                s = denom > ParallelEpsilon ? Math.Clamp((bb * f - c * e) / denom, 0f, 1f) : 0f;
                t = (bb * s + f) / e;
                // Once t is clamped, the earlier s no longer fits and is solved again for that
                // fixed end. For (0,0,0)-(4,0,0) and (3,1,0)-(5,3,0), s starts at 0.5 and t at
                // -0.5; t becomes 0, s becomes 0.75, and the squared distance is 1.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((bb - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Separating-axis test of two oriented boxes: the three face axes of each and their nine cross products.</summary>
    private static bool BoxesOverlap(Collider a, Collider b)
    {
        // When edges are nearly parallel their cross product almost vanishes, and rounding alone
        // could look like a gap. Padding the absolute values enlarges the projected extents, so
        // doubtful cases count as overlap.
        const float eps = 1e-6f;
        Span<float> ea = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> rot = stackalloc float[9];
        Span<float> abs = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // Row i, column j holds axis j of b measured along axis i of a, which lets the
                // tests below run in a's frame.
                var v = Vector3.Dot(a.WorldAxis(i), b.WorldAxis(j));
                rot[i * 3 + j] = v;
                abs[i * 3 + j] = MathF.Abs(v) + eps;
            }
        var tw = b.WorldCenter - a.WorldCenter;
        Span<float> t = stackalloc float[3] { Vector3.Dot(tw, a.AxisX), Vector3.Dot(tw, a.AxisY), Vector3.Dot(tw, a.AxisZ) };
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * abs[i * 3] + eb[1] * abs[i * 3 + 1] + eb[2] * abs[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
                return false;
        }
        for (var j = 0; j < 3; j++)
        {
            // The axes of b are the columns of the matrix, hence the stride of three; the centre
            // offset is projected onto them the same way.
            var ra = ea[0] * abs[j] + ea[1] * abs[3 + j] + ea[2] * abs[6 + j];
            var tj = t[0] * rot[j] + t[1] * rot[3 + j] + t[2] * rot[6 + j];
            if (MathF.Abs(tj) > ra + eb[j])
                return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // The axis is a's axis i crossed with b's axis j. It has no component along
                // either, so only the other two extents of each box contribute. It is not
                // normalised, which is harmless because offset and extents scale alike.
                var ra = ea[i1] * abs[i2 * 3 + j] + ea[i2] * abs[i1 * 3 + j];
                var rb = eb[j1] * abs[i * 3 + j2] + eb[j2] * abs[i * 3 + j1];
                var tl = t[i2] * rot[i1 * 3 + j] - t[i1] * rot[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                    return false;
            }
        }
        // Two convex boxes with no separating axis among these candidates must meet.
        return true;
    }
}
