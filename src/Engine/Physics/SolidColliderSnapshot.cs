using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dezar.Engine.Physics;

/// <summary>
/// The solid colliders of a physics world frozen at one moment, in a bounding-volume tree of their own, for many ray
/// casts from several threads at once (the light bake at level load). It answers what the physics world's ray cast
/// would answer with triggers left out: the same shapes tested with the same arithmetic, so the same distances.
/// Later changes to the world do not reach it.
/// </summary>
public sealed class SolidColliderSnapshot : IBakeOcclusion
{
    private const int LeafSize = 1;

    /// <summary>Node boxes grow by this much, so rounding in the box test never loses a shape the exact test would hit.</summary>
    private const float Margin = 1e-3f;

    private readonly struct Shape
    {
        public readonly bool IsBox;
        public readonly Vector3 Center, AxisX, AxisY, AxisZ, HalfExtents;
        public readonly Vector3 SegmentA, SegmentB;
        public readonly float Radius;

        public Shape(Collider c)
        {
            IsBox = c.Kind == ShapeKind.Box;
            Center = c.WorldCenter;
            AxisX = c.AxisX;
            AxisY = c.AxisY;
            AxisZ = c.AxisZ;
            HalfExtents = c.HalfExtents;
            SegmentA = c.SegmentA;
            SegmentB = c.SegmentB;
            Radius = c.WorldRadius;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool Raycast(Vector3 origin, Vector3 direction, out float distance) => IsBox
            ? ShapeQueries.RaycastBox(Center, AxisX, AxisY, AxisZ, HalfExtents, origin, direction, out distance, out _)
            : ShapeQueries.RaycastCapsule(SegmentA, SegmentB, Radius, origin, direction, out distance, out _);
    }

    /// <summary>A leaf holds <see cref="Count"/> shapes from <see cref="First"/>; an inner node (count 0) its two children from <see cref="First"/>.</summary>
    private readonly record struct Node(Vector3 Min, Vector3 Max, int First, int Count);

    private readonly Shape[] _shapes;
    private readonly Node[] _nodes;
    private readonly int _depth;

    /// <summary>Copies the world's enabled solid colliders on active objects as the world's own ray casts see them now.</summary>
    public SolidColliderSnapshot(PhysicsWorld physics)
    {
        var solids = physics.CollectSolids();
        var bounds = new (Vector3 Min, Vector3 Max, Vector3 Centre)[solids.Count];
        for (var i = 0; i < solids.Count; i++)
            bounds[i] = (solids[i].BoundsMin, solids[i].BoundsMax, (solids[i].BoundsMin + solids[i].BoundsMax) * 0.5f);
        var order = new int[solids.Count];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        var building = new List<Node>();
        if (order.Length > 0)
        {
            building.Add(default);
            _depth = Build(building, 0, order, 0, order.Length, bounds, 1);
        }
        _nodes = building.ToArray();
        _shapes = new Shape[order.Length];
        for (var i = 0; i < order.Length; i++)
            _shapes[i] = new Shape(solids[order[i]]);
    }

    public int Count => _shapes.Length;

    public bool IsThreadSafe => true;

    /// <summary>Fills node <paramref name="index"/> with shapes [start, end) of the order, split where the two halves' boxes cost the fewest expected ray tests; returns the depth below.</summary>
    private static int Build(List<Node> nodes, int index, int[] order, int start, int end, (Vector3 Min, Vector3 Max, Vector3 Centre)[] bounds, int depth)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = start; i < end; i++)
        {
            min = Vector3.Min(min, bounds[order[i]].Min);
            max = Vector3.Max(max, bounds[order[i]].Max);
        }
        var grow = new Vector3(Margin) + Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)) * 1e-6f;
        min -= grow;
        max += grow;
        if (end - start <= LeafSize)
        {
            nodes[index] = new Node(min, max, start, end - start);
            return depth;
        }
        var middle = SplitBySurfaceArea(order, start, end, bounds);
        var first = nodes.Count;
        nodes.Add(default);
        nodes.Add(default);
        nodes[index] = new Node(min, max, first, 0);
        var left = Build(nodes, first, order, start, middle, bounds, depth + 1);
        var right = Build(nodes, first + 1, order, middle, end, bounds, depth + 1);
        return Math.Max(left, right);
    }

    /// <summary>
    /// Orders shapes [start, end) along the axis, and returns the split, whose two boxes' surface areas times their
    /// counts are the smallest: a ray meets a box about in proportion to its area.
    /// </summary>
    private static int SplitBySurfaceArea(int[] order, int start, int end, (Vector3 Min, Vector3 Max, Vector3 Centre)[] bounds)
    {
        var count = end - start;
        var rightArea = new float[count];
        var bestCost = float.PositiveInfinity;
        var bestAxis = 0;
        var bestSplit = start + count / 2;
        for (var axis = 0; axis < 3; axis++)
        {
            SortAlong(order, start, end, bounds, axis);
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (var i = end - 1; i > start; i--)
            {
                min = Vector3.Min(min, bounds[order[i]].Min);
                max = Vector3.Max(max, bounds[order[i]].Max);
                rightArea[i - start] = Area(min, max);
            }
            min = new Vector3(float.PositiveInfinity);
            max = new Vector3(float.NegativeInfinity);
            for (var i = start + 1; i < end; i++)
            {
                min = Vector3.Min(min, bounds[order[i - 1]].Min);
                max = Vector3.Max(max, bounds[order[i - 1]].Max);
                var cost = Area(min, max) * (i - start) + rightArea[i - start] * (end - i);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestAxis = axis;
                    bestSplit = i;
                }
            }
        }
        SortAlong(order, start, end, bounds, bestAxis);
        return bestSplit;
    }

    private static void SortAlong(int[] order, int start, int end, (Vector3 Min, Vector3 Max, Vector3 Centre)[] bounds, int axis) =>
        Array.Sort(order, start, end - start, Comparer<int>.Create((a, b) =>
        {
            var ca = Component(bounds[a].Centre, axis);
            var cb = Component(bounds[b].Centre, axis);
            return ca != cb ? ca.CompareTo(cb) : a.CompareTo(b);
        }));

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    /// <summary>A huge finite value for a zero component, so that no slab test multiplies zero by infinity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Inverse(float d) => 1f / (MathF.Abs(d) > 1e-30f ? d : 1e-30f);

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// The distance to the first solid surface along the ray, up to and including <paramref name="maxDistance"/>, or +∞.
    /// As with the physics world's ray cast, a ray that starts inside a shape (or on it) does not hit that shape.
    /// </summary>
    // Optimised at once, as the light bake's own methods (LightBaker.BakeChunk): every core casts at the same time.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Cast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        if (_shapes.Length == 0 || !(length > 0f) || !(maxDistance >= 0f) || !float.IsFinite(length) || !BroadPhaseGrid.IsFinite(origin))
            return float.PositiveInfinity;
        var dir = direction / length;
        var inverse = new Vector3(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z));
        var best = float.PositiveInfinity;
        var reach = maxDistance;
        Span<int> stack = stackalloc int[_depth + 2];
        var top = 0;
        if (Enters(_nodes[0], origin, inverse, reach, out _))
            stack[top++] = 0;
        while (top > 0)
        {
            ref readonly var node = ref _nodes[stack[--top]];
            if (node.Count > 0)
            {
                for (var i = node.First; i < node.First + node.Count; i++)
                    if (_shapes[i].Raycast(origin, dir, out var distance) && distance <= maxDistance && distance < best)
                    {
                        best = distance;
                        reach = distance;
                    }
                continue;
            }
            var hitA = Enters(_nodes[node.First], origin, inverse, reach, out var enterA);
            var hitB = Enters(_nodes[node.First + 1], origin, inverse, reach, out var enterB);
            // The nearer child is searched first, so that its hit can rule out the other.
            if (hitA && hitB)
            {
                var nearFirst = enterA <= enterB;
                stack[top++] = nearFirst ? node.First + 1 : node.First;
                stack[top++] = nearFirst ? node.First : node.First + 1;
            }
            else if (hitA)
                stack[top++] = node.First;
            else if (hitB)
                stack[top++] = node.First + 1;
        }
        return best;
    }

    /// <summary>Whether the ray meets the node's box between its origin and <paramref name="reach"/>, and where it enters.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Enters(in Node node, Vector3 origin, Vector3 inverse, float reach, out float enter)
    {
        var t1 = (node.Min - origin) * inverse;
        var t2 = (node.Max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, reach));
        return enter <= exit;
    }
}
