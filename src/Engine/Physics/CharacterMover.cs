using System.Numerics;

namespace Dezar.Engine.Physics;

/// <summary>
/// Moves an upright capsule over a flat floor. Seen from above, the capsule is a circle and every solid collider that
/// reaches into the band between the step offset and the capsule's top is a footprint: a convex outline of points
/// grown by a radius (a box's corners, a sphere's centre, a capsule's segment). The move is cut into sub-steps of at
/// most half the radius, so no wall is crossed in one sub-step; each sub-step pushes the circle out of every
/// footprint it entered along that footprint's normal, which leaves the motion along the wall, i.e. it slides.
/// A sub-step that cannot be resolved (a narrow wedge) is not taken, so the circle never ends inside a footprint.
/// After the move the feet follow the ground: the highest solid box top under the foot point that lies within the step
/// offset above or below them (a stair's next step up or down); with no such ground the height stays as it was.
/// </summary>
internal sealed class CharacterMover
{
    private const float Skin = 1e-3f;
    private const float Tolerance = 1e-4f;
    private const int MaxIterations = 8;
    private const int MaxSubSteps = 256;

    private readonly PhysicsWorld _physics;
    private readonly List<Collider> _candidates = new();
    private Footprint[] _footprints = new Footprint[16];
    private Vector2[] _points = new Vector2[64];
    private int _footprintCount;
    private int _pointCount;

    public CharacterMover(PhysicsWorld physics) => _physics = physics;

    private struct Footprint
    {
        public int Start;
        public int Count;
        public float Radius;
    }

    public Vector3 Move(Vector3 foot, float radius, float height, Vector3 displacement, SceneObject? self, int layerMask, float stepOffset)
    {
        var moved = MoveFlat(foot, radius, height, displacement, self, layerMask, stepOffset);
        return new Vector3(moved.X, GroundHeight(new Vector3(moved.X, foot.Y, moved.Y), radius, stepOffset, self, layerMask), moved.Y);
    }

    private Vector2 MoveFlat(Vector3 foot, float radius, float height, Vector3 displacement, SceneObject? self, int layerMask, float stepOffset)
    {
        var move = new Vector2(displacement.X, displacement.Z);
        var p = new Vector2(foot.X, foot.Z);
        var end = p + move;
        var lo = foot.Y + MathF.Min(stepOffset, height);
        var hi = foot.Y + height;
        Gather(Vector2.Min(p, end) - new Vector2(radius + Skin), Vector2.Max(p, end) + new Vector2(radius + Skin), lo, hi, self, layerMask);
        if (_footprintCount == 0)
            return end;

        if (!IsClear(p, radius))
            p = Resolve(p, radius);

        var length = move.Length();
        var steps = (int)MathF.Ceiling(length / (radius * 0.5f));
        steps = Math.Clamp(steps, 1, MaxSubSteps);
        var step = move / steps;
        for (var s = 0; s < steps; s++)
        {
            var target = Resolve(p + step, radius);
            if (!IsClear(target, radius))
                break;
            p = target;
        }
        return p;
    }

    /// <summary>
    /// The top of the highest solid box under the body's circle whose top lies within <paramref name="stepOffset"/> of
    /// the feet; the feet's own height when there is none. The whole circle counts, not only its centre, so the body
    /// stands on a step as soon as it reaches over it (a step shallower than the body is wide is still climbed).
    /// </summary>
    private float GroundHeight(Vector3 foot, float radius, float stepOffset, SceneObject? self, int layerMask)
    {
        var reach = MathF.Max(stepOffset, Tolerance);
        var ground = float.NegativeInfinity;
        _candidates.Clear();
        _physics.QueryBox(new Vector3(foot.X - radius, foot.Y - reach, foot.Z - radius), new Vector3(foot.X + radius, foot.Y + reach, foot.Z + radius), _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.Kind != ShapeKind.Box || c.IsTrigger || c.IsDestroyed || c.Handle < 0 || (layerMask & (1 << c.SceneObject.Layer)) == 0)
                continue;
            if (self != null && PhysicsWorld.SameHierarchy(self, c.SceneObject))
                continue;
            var top = c.BoundsMax.Y;
            if (top < foot.Y - reach || top > foot.Y + reach || top <= ground)
                continue;
            // The circle meets the box's outline seen from above (boxes stand upright: turned about up only).
            var d = new Vector3(foot.X, c.WorldCenter.Y, foot.Z) - c.WorldCenter;
            var outX = MathF.Max(0f, MathF.Abs(Vector3.Dot(d, c.AxisX)) - c.HalfExtents.X);
            var outZ = MathF.Max(0f, MathF.Abs(Vector3.Dot(d, c.AxisZ)) - c.HalfExtents.Z);
            if (outX * outX + outZ * outZ > radius * radius)
                continue;
            ground = top;
        }
        _candidates.Clear();
        return float.IsNegativeInfinity(ground) ? foot.Y : ground;
    }

    private void Gather(Vector2 min, Vector2 max, float lo, float hi, SceneObject? self, int layerMask)
    {
        _footprintCount = 0;
        _pointCount = 0;
        _candidates.Clear();
        _physics.QueryBox(new Vector3(min.X, lo, min.Y), new Vector3(max.X, hi, max.Y), _candidates);
        SpanSort.Sort(_candidates, new PhysicsWorld.CreationOrder());
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c.IsTrigger || c.IsDestroyed || c.Handle < 0 || (layerMask & (1 << c.SceneObject.Layer)) == 0)
                continue;
            // Resting on it (its top at or below the band) or above the head: no contact.
            if (c.BoundsMax.Y <= lo || c.BoundsMin.Y >= hi)
                continue;
            if (self != null && PhysicsWorld.SameHierarchy(self, c.SceneObject))
                continue;
            AddFootprint(c, lo, hi);
        }
        _candidates.Clear();
    }

    private void AddFootprint(Collider c, float lo, float hi)
    {
        var start = _pointCount;
        float radius;
        if (c.Kind == ShapeKind.Box)
        {
            Span<Vector2> corners = stackalloc Vector2[8];
            var h = c.HalfExtents;
            var n = 0;
            for (var sx = -1; sx <= 1; sx += 2)
                for (var sy = -1; sy <= 1; sy += 2)
                    for (var sz = -1; sz <= 1; sz += 2)
                    {
                        var corner = c.WorldCenter + c.AxisX * (h.X * sx) + c.AxisY * (h.Y * sy) + c.AxisZ * (h.Z * sz);
                        corners[n++] = new Vector2(corner.X, corner.Z);
                    }
            var hull = ConvexHull(corners);
            EnsurePoints(hull.Length);
            for (var i = 0; i < hull.Length; i++)
                _points[_pointCount++] = hull[i];
            radius = 0f;
        }
        else
        {
            var a = c.SegmentA;
            var b = c.SegmentB;
            var r = c.WorldRadius;
            var segLo = MathF.Min(a.Y, b.Y);
            var segHi = MathF.Max(a.Y, b.Y);
            var gap = segHi < lo ? lo - segHi : segLo > hi ? segLo - hi : 0f;
            if (gap >= r)
                return;
            radius = MathF.Sqrt(r * r - gap * gap);
            // Only the part of the segment whose sphere can reach the band matters.
            var ta = 0f;
            var tb = 1f;
            var dy = b.Y - a.Y;
            if (MathF.Abs(dy) > 1e-6f)
            {
                var t1 = (lo - r - a.Y) / dy;
                var t2 = (hi + r - a.Y) / dy;
                if (t1 > t2)
                    (t1, t2) = (t2, t1);
                ta = MathF.Max(0f, t1);
                tb = MathF.Min(1f, t2);
                if (ta > tb)
                    return;
            }
            var pa = a + (b - a) * ta;
            var pb = a + (b - a) * tb;
            EnsurePoints(2);
            _points[_pointCount++] = new Vector2(pa.X, pa.Z);
            var q = new Vector2(pb.X, pb.Z);
            if (Vector2.DistanceSquared(q, _points[start]) > 1e-12f)
                _points[_pointCount++] = q;
        }
        if (_footprintCount == _footprints.Length)
            Array.Resize(ref _footprints, _footprints.Length * 2);
        _footprints[_footprintCount++] = new Footprint { Start = start, Count = _pointCount - start, Radius = radius };
    }

    private void EnsurePoints(int more)
    {
        if (_pointCount + more > _points.Length)
            Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + more));
    }

    /// <summary>Counter-clockwise hull (in X, Z) of up to eight points, in place; collinear and repeated points dropped.</summary>
    private static Span<Vector2> ConvexHull(Span<Vector2> pts)
    {
        for (var i = 1; i < pts.Length; i++)
        {
            var v = pts[i];
            var j = i - 1;
            while (j >= 0 && (pts[j].X > v.X || (pts[j].X == v.X && pts[j].Y > v.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = v;
        }
        Span<Vector2> hull = stackalloc Vector2[pts.Length * 2];
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-12f)
                k--;
            hull[k++] = pts[i];
        }
        var lower = k + 1;
        for (var i = pts.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-12f)
                k--;
            hull[k++] = pts[i];
        }
        var count = Math.Max(1, k - 1);
        for (var i = 0; i < count; i++)
            pts[i] = hull[i];
        return pts[..count];
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    private bool IsClear(Vector2 p, float radius)
    {
        for (var i = 0; i < _footprintCount; i++)
        {
            var sd = SignedDistance(i, p, out _);
            if (sd < radius + _footprints[i].Radius - Tolerance)
                return false;
        }
        return true;
    }

    private Vector2 Resolve(Vector2 p, float radius)
    {
        for (var iteration = 0; iteration < MaxIterations; iteration++)
        {
            var pushed = false;
            for (var i = 0; i < _footprintCount; i++)
            {
                var reach = radius + _footprints[i].Radius;
                var sd = SignedDistance(i, p, out var normal);
                if (sd < reach - Tolerance)
                {
                    p += normal * (reach + Skin - sd);
                    pushed = true;
                }
            }
            if (!pushed)
                break;
        }
        return p;
    }

    /// <summary>
    /// Distance from the point to the footprint's core outline, before its radius (negative inside), and the outward
    /// normal there.
    /// </summary>
    private float SignedDistance(int index, Vector2 p, out Vector2 normal)
    {
        var f = _footprints[index];
        var start = f.Start;
        var n = f.Count;
        if (n == 1)
            return PointDistance(p, _points[start], out normal);
        if (n == 2)
        {
            var c = ClosestOnSegment(p, _points[start], _points[start + 1]);
            var d = PointDistance(p, c, out normal);
            if (d == 0f)
            {
                var e = _points[start + 1] - _points[start];
                normal = Vector2.Normalize(new Vector2(e.Y, -e.X));
            }
            return d;
        }
        var maxSide = float.NegativeInfinity;
        var sideNormal = Vector2.UnitX;
        for (var i = 0; i < n; i++)
        {
            var a = _points[start + i];
            var b = _points[start + (i + 1) % n];
            var e = b - a;
            var len = e.Length();
            if (len <= 0f)
                continue;
            var outward = new Vector2(e.Y, -e.X) / len;
            var side = Vector2.Dot(p - a, outward);
            if (side > maxSide)
            {
                maxSide = side;
                sideNormal = outward;
            }
        }
        if (maxSide <= 0f)
        {
            normal = sideNormal;
            return maxSide;
        }
        var best = float.PositiveInfinity;
        normal = sideNormal;
        for (var i = 0; i < n; i++)
        {
            var c = ClosestOnSegment(p, _points[start + i], _points[start + (i + 1) % n]);
            var d2 = Vector2.DistanceSquared(p, c);
            if (d2 < best)
            {
                best = d2;
                var v = p - c;
                if (d2 > 0f)
                    normal = v / MathF.Sqrt(d2);
            }
        }
        return MathF.Sqrt(best);
    }

    private static float PointDistance(Vector2 p, Vector2 q, out Vector2 normal)
    {
        var v = p - q;
        var d = v.Length();
        normal = d > 0f ? v / d : Vector2.UnitX;
        return d;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = Vector2.Dot(ab, ab);
        if (len2 <= 0f)
            return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }
}
