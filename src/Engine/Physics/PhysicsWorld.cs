using System.Numerics;

namespace Dezar.Engine.Physics;

/// <summary>
/// Physics queries and trigger events of a world. Colliders join it when they are enabled on an active object and
/// leave it when they are disabled; a destroyed collider (or one on a destroyed object) counts as gone at once.
/// Queries see each collider at its pose as of the last physics step (or <see cref="SyncTransforms"/>); a collider
/// enabled since the last step is seen as it is now.
/// </summary>
public sealed class PhysicsWorld
{
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly BroadPhaseGrid _grid;
    private readonly List<Collider> _candidates = new();
    private readonly List<Collider> _moved = new();
    private readonly List<TriggerPair> _carried = new();
    private readonly List<TriggerPair> _found = new();
    private readonly List<Collider> _fresh = new();
    private readonly CharacterMover _mover;
    private List<TriggerPair> _pairs = new();
    private List<TriggerPair> _nextPairs = new();
    private readonly List<TriggerPair> _leaves = new();
    private readonly List<TriggerPair> _enters = new();
    private readonly List<Component> _receivers = new();
    private long _nextColliderId;
    private int _stamp;
    private int _pass = 1;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _grid = new BroadPhaseGrid(2f);
        _mover = new CharacterMover(this);
    }

    /// <summary>Edge length of the broad-phase grid's cells, in metres.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            _grid.SetCellSize(value);
            _grid.Clear();
            for (var i = 0; i < _colliders.Count; i++)
            {
                _colliders[i].InGrid = false;
                _colliders[i].InLargeList = false;
                _grid.Insert(_colliders[i]);
            }
        }
    }

    /// <summary>
    /// Obstacles whose top lies less than this above the character's feet do not block the mover: the floor it
    /// stands on, rugs, thresholds.
    /// </summary>
    public float CharacterStepOffset { get; set; } = 0.05f;

    /// <summary>Colliders now taking part (enabled, on active objects, not destroyed).</summary>
    public int ColliderCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _colliders.Count; i++)
                if (!_colliders[i].IsDestroyed)
                    n++;
            return n;
        }
    }

    /// <summary>Pairs currently inside each other, as the last step saw them.</summary>
    public int TriggerPairCount => _pairs.Count;

    internal World World => _world;

    internal long NextColliderId() => ++_nextColliderId;

    internal int NextStamp()
    {
        if (++_stamp == 0)
        {
            for (var i = 0; i < _colliders.Count; i++)
                _colliders[i].QueryStamp = 0;
            _stamp = 1;
        }
        return _stamp;
    }

    internal void Register(Collider c)
    {
        if (c.Owner == this && c.Handle >= 0)
            return;
        if (c.Id == 0)
            c.Id = NextColliderId();
        c.Owner = this;
        c.Handle = _colliders.Count;
        _colliders.Add(c);
        c.RefreshShape();
        c.WasTrigger = c.IsTrigger;
        _grid.Insert(c);
        _fresh.Add(c);
        MarkMoved(c);
    }

    /// <summary>Only colliders marked here are tested again by the next trigger pass; the others keep their pairs.</summary>
    private void MarkMoved(Collider c)
    {
        if (c.MovedPass == _pass)
            return;
        c.MovedPass = _pass;
        _moved.Add(c);
    }

    /// <summary>
    /// Colliders enabled since the last step are usually set up right after they are added (size, centre, pose);
    /// queries re-read those few until the next step takes over.
    /// </summary>
    private void RefreshFresh()
    {
        for (var i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (c.Handle >= 0 && !c.IsDestroyed)
                Refresh(c);
        }
    }

    internal void Unregister(Collider c)
    {
        if (c.Owner != this || c.Handle < 0)
            return;
        var last = _colliders.Count - 1;
        var moved = _colliders[last];
        _colliders[c.Handle] = moved;
        moved.Handle = c.Handle;
        _colliders.RemoveAt(last);
        c.Handle = -1;
        _grid.Remove(c);
        // A pair that ends because a collider left the world ends without a leave call.
        DropPairsOf(c, _pairs);
    }

    internal void Refresh(Collider c)
    {
        if (!c.ShapeOutOfDate())
            return;
        c.RefreshShape();
        _grid.Update(c);
        MarkMoved(c);
    }

    /// <summary>
    /// Brings every moved collider up to date in the broad phase (each step does this itself) and lets go of
    /// colliders destroyed since. Unmoved colliders cost one version comparison.
    /// </summary>
    public void SyncTransforms()
    {
        _fresh.Clear();
        var i = 0;
        while (i < _colliders.Count)
        {
            var c = _colliders[i];
            if (c.IsDestroyed)
            {
                Unregister(c);
                continue;
            }
            if (c.ShapeOutOfDate())
            {
                c.RefreshShape();
                _grid.Update(c);
                MarkMoved(c);
            }
            if (c.IsTrigger != c.WasTrigger)
            {
                c.WasTrigger = c.IsTrigger;
                MarkMoved(c);
            }
            i++;
        }
    }

    private static bool Takes(Collider c, int layerMask) => !c.IsDestroyed && c.Handle >= 0 && (layerMask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>Creation order: the owning objects' creation order, then the colliders' own.</summary>
    internal static int CompareOrder(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        var sa = a.SceneObject.Serial;
        var sb = b.SceneObject.Serial;
        if (sa != sb)
            return sa < sb ? -1 : 1;
        return a.Id.CompareTo(b.Id);
    }

    // ---- ray casts ----

    /// <summary>
    /// The closest hit along the ray among enabled colliders of active objects on the mask's layers, up to and
    /// including <paramref name="maxDistance"/>. Trigger colliders are hit like solid ones. A ray that starts inside a
    /// collider (or on its surface) does not hit that collider, so a character's own volumes never block its view.
    /// Equally distant hits go to the collider created first. A zero direction or a negative distance hits nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 0f) || !(maxDistance >= 0f) || !BroadPhaseGrid.IsFinite(origin) || !float.IsFinite(length))
            return false;
        var dir = direction / length;
        RefreshFresh();
        var stamp = NextStamp();
        Collider? best = null;
        var bestDistance = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        var large = _grid.Large;
        for (var i = 0; i < large.Count; i++)
            TestRay(large[i], origin, dir, maxDistance, layerMask, stamp, ref best, ref bestDistance, ref bestNormal);

        if (ClipToBox(origin, dir, _grid.ContentMin, _grid.ContentMax, maxDistance, out var t0, out var t1))
            WalkCells(origin, dir, t0, t1, maxDistance, layerMask, stamp, ref best, ref bestDistance, ref bestNormal);

        if (best == null)
            return false;
        hit = new RaycastHit(best, origin + dir * bestDistance, bestNormal, bestDistance);
        return true;
    }

    /// <summary>The solid colliders taking part, at the poses ray casts see now.</summary>
    internal List<Collider> CollectSolids()
    {
        RefreshFresh();
        var solids = new List<Collider>();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger && Takes(c, AllLayers))
                solids.Add(c);
        }
        return solids;
    }

    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, out hit);

    private static void TestRay(Collider c, Vector3 origin, Vector3 dir, float maxDistance, int layerMask, int stamp,
        ref Collider? best, ref float bestDistance, ref Vector3 bestNormal)
    {
        if (c.QueryStamp == stamp)
            return;
        c.QueryStamp = stamp;
        if (!Takes(c, layerMask))
            return;
        if (!ShapeQueries.Raycast(c, origin, dir, out var distance, out var normal) || distance > maxDistance)
            return;
        if (distance < bestDistance || (distance == bestDistance && best != null && CompareOrder(c, best) < 0))
        {
            best = c;
            bestDistance = distance;
            bestNormal = normal;
        }
    }

    /// <summary>Steps through the grid cells the ray crosses, nearest first, and stops once the best hit is settled.</summary>
    private void WalkCells(Vector3 origin, Vector3 dir, float t0, float t1, float maxDistance, int layerMask, int stamp,
        ref Collider? best, ref float bestDistance, ref Vector3 bestNormal)
    {
        var size = _grid.CellSize;
        var start = origin + dir * t0;
        int x = _grid.Cell(start.X), y = _grid.Cell(start.Y), z = _grid.Cell(start.Z);
        int endX = _grid.Cell((origin + dir * t1).X), endY = _grid.Cell((origin + dir * t1).Y), endZ = _grid.Cell((origin + dir * t1).Z);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        var nextX = NextBoundary(origin.X, dir.X, x, stepX, size);
        var nextY = NextBoundary(origin.Y, dir.Y, y, stepY, size);
        var nextZ = NextBoundary(origin.Z, dir.Z, z, stepZ, size);
        var deltaX = stepX != 0 ? size / MathF.Abs(dir.X) : float.PositiveInfinity;
        var deltaY = stepY != 0 ? size / MathF.Abs(dir.Y) : float.PositiveInfinity;
        var deltaZ = stepZ != 0 ? size / MathF.Abs(dir.Z) : float.PositiveInfinity;
        var guard = Math.Abs(endX - x) + Math.Abs(endY - y) + Math.Abs(endZ - z) + 3;
        while (guard-- > 0)
        {
            if (_grid.TryGetCell(x, y, z, out var list))
                for (var i = 0; i < list.Count; i++)
                    TestRay(list[i], origin, dir, maxDistance, layerMask, stamp, ref best, ref bestDistance, ref bestNormal);
            var exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            // Every collider that reaches this far has been tested; nothing later can be closer.
            if (bestDistance <= exit || exit > t1)
                return;
            if (x == endX && y == endY && z == endZ)
                return;
            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                nextX += deltaX;
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                nextY += deltaY;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
            }
        }
    }

    private static float NextBoundary(float origin, float dir, int cell, int step, float size)
    {
        if (step == 0)
            return float.PositiveInfinity;
        var boundary = (step > 0 ? cell + 1 : cell) * size;
        return (boundary - origin) / dir;
    }

    private static bool ClipToBox(Vector3 origin, Vector3 dir, Vector3 min, Vector3 max, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        if (min.X > max.X)
            return false;
        for (var i = 0; i < 3; i++)
        {
            var o = i == 0 ? origin.X : i == 1 ? origin.Y : origin.Z;
            var d = i == 0 ? dir.X : i == 1 ? dir.Y : dir.Z;
            var lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            var hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (d == 0f)
            {
                if (o < lo || o > hi)
                    return false;
                continue;
            }
            var a = (lo - o) / d;
            var b = (hi - o) / d;
            if (a > b)
                (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1)
                return false;
        }
        return true;
    }

    // ---- overlap queries ----

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider of an active object on the mask's
    /// layers that meets the sphere, touching included, in creation order. Triggers count. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !BroadPhaseGrid.IsFinite(center))
            return 0;
        RefreshFresh();
        _candidates.Clear();
        var extent = new Vector3(radius);
        _grid.Query(center - extent, center + extent, NextStamp(), _colliders, _candidates);
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (Takes(c, layerMask) && ShapeQueries.OverlapsSphere(c, center, radius))
                results.Add(c);
        }
        _candidates.Clear();
        SpanSort.Sort(results, new CreationOrder());
        return results.Count;
    }

    internal void QueryBox(Vector3 min, Vector3 max, List<Collider> results)
    {
        RefreshFresh();
        _grid.Query(min, max, NextStamp(), _colliders, results);
    }

    // ---- character mover ----

    /// <summary>
    /// Moves an upright capsule standing at <paramref name="position"/> (its foot point) by a displacement on the
    /// floor plane (the displacement's Y is ignored), sliding along solid colliders and never ending inside one.
    /// Triggers, colliders on layers outside the mask, and the colliders of <paramref name="self"/>'s hierarchy (its
    /// ancestors, itself and its descendants) never block it. Obstacles lower than <see cref="CharacterStepOffset"/>
    /// above the feet (or than <paramref name="stepOffset"/>, when given) are stepped onto, not walked into, and the
    /// feet follow box tops within that much above or below them, so a character climbs and descends stairs whose
    /// rise is below the step offset. Returns the new foot point.
    /// </summary>
    public Vector3 MoveCharacter(Vector3 position, float radius, float height, Vector3 displacement, SceneObject? self, int layerMask = AllLayers,
        float? stepOffset = null)
    {
        if (!(radius > 0f) || !float.IsFinite(radius))
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "a character's radius is a positive length");
        if (!(height >= 0f) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(height), height, "a character's height is a length of zero or more");
        if (!BroadPhaseGrid.IsFinite(position) || !BroadPhaseGrid.IsFinite(displacement))
            return position;
        var step = stepOffset is { } s && s >= 0f && float.IsFinite(s) ? s : CharacterStepOffset;
        return _mover.Move(position, radius, height, displacement, self, layerMask, step);
    }

    /// <summary>Colliders of one object hierarchy: one object is the other or one of its ancestors.</summary>
    internal static bool SameHierarchy(SceneObject a, SceneObject b) => a == b || a.IsAncestorOf(b) || b.IsAncestorOf(a);

    // ---- the step and trigger events ----

    /// <summary>One physics step: moved colliders are brought up to date and trigger events are delivered.</summary>
    internal void Step(float stepLength)
    {
        _ = stepLength;
        SyncTransforms();
        FindTriggerPairs();
        DiffPairs();
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        _nextPairs.Clear();
        DeliverEvents();
    }

    /// <summary>
    /// The pairs overlapping now. A pair of two colliders that stayed put keeps its state from the last pass; only the
    /// colliders that moved, changed or joined since are tested, each against its broad-phase neighbours.
    /// </summary>
    private void FindTriggerPairs()
    {
        _carried.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.A.MovedPass != _pass && p.B.MovedPass != _pass && Live(p.A) && Live(p.B))
                _carried.Add(p);
        }
        _found.Clear();
        for (var i = 0; i < _moved.Count; i++)
        {
            var m = _moved[i];
            if (!Live(m))
                continue;
            _candidates.Clear();
            _grid.Query(m.BoundsMin, m.BoundsMax, NextStamp(), _colliders, _candidates);
            for (var j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (other == m || !(m.IsTrigger || other.IsTrigger) || !Live(other))
                    continue;
                var order = CompareOrder(m, other);
                // Two moved colliders meet twice, once from each side; the earlier one reports the pair.
                if (other.MovedPass == _pass && order > 0)
                    continue;
                if (SameHierarchy(m.SceneObject, other.SceneObject) || !ShapeQueries.Overlaps(m, other))
                    continue;
                _found.Add(order < 0 ? new TriggerPair(m, other) : new TriggerPair(other, m));
            }
        }
        _candidates.Clear();
        _moved.Clear();
        _pass++;
        SpanSort.Sort(_found, new PairOrder());

        _nextPairs.Clear();
        int a = 0, b = 0;
        while (a < _carried.Count || b < _found.Count)
        {
            if (b >= _found.Count || (a < _carried.Count && new PairOrder().Compare(_carried[a], _found[b]) < 0))
                _nextPairs.Add(_carried[a++]);
            else
                _nextPairs.Add(_found[b++]);
        }
        _carried.Clear();
        _found.Clear();
    }

    private void DiffPairs()
    {
        _leaves.Clear();
        _enters.Clear();
        int i = 0, j = 0;
        while (i < _pairs.Count || j < _nextPairs.Count)
        {
            var cmp = i >= _pairs.Count ? 1 : j >= _nextPairs.Count ? -1 : new PairOrder().Compare(_pairs[i], _nextPairs[j]);
            if (cmp == 0)
            {
                i++;
                j++;
            }
            else if (cmp < 0)
            {
                var ended = _pairs[i++];
                // A pair that ends because a collider was destroyed ends without a leave call.
                if (Live(ended.A) && Live(ended.B))
                    _leaves.Add(ended);
            }
            else
                _enters.Add(_nextPairs[j++]);
        }
    }

    /// <summary>Leaves first, so that walking from one volume into the next ends inside the second.</summary>
    private void DeliverEvents()
    {
        for (var i = 0; i < _leaves.Count; i++)
        {
            Deliver(_leaves[i].A, _leaves[i].B, enter: false);
            Deliver(_leaves[i].B, _leaves[i].A, enter: false);
        }
        for (var i = 0; i < _enters.Count; i++)
        {
            Deliver(_enters[i].A, _enters[i].B, enter: true);
            Deliver(_enters[i].B, _enters[i].A, enter: true);
        }
        _leaves.Clear();
        _enters.Clear();
    }

    /// <summary>
    /// Calls enter or leave on every live, enabled component of <paramref name="owner"/>'s object, handing it
    /// <paramref name="other"/>, while both colliders still take part: a call may destroy or disable either.
    /// </summary>
    private void Deliver(Collider owner, Collider other, bool enter)
    {
        if (!Live(owner) || !Live(other))
            return;
        var obj = owner.SceneObject;
        _receivers.Clear();
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            _receivers.Add(components[i]);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!Live(owner) || !Live(other))
                break;
            if (!c.IsActiveAndEnabled)
                continue;
            if (enter)
                c.OnTriggerEnter(other);
            else
                c.OnTriggerLeave(other);
        }
        _receivers.Clear();
    }

    private static bool Live(Collider c) => c.Handle >= 0 && !c.IsDestroyed;

    private static void DropPairsOf(Collider c, List<TriggerPair> pairs)
    {
        var keep = 0;
        for (var i = 0; i < pairs.Count; i++)
            if (pairs[i].A != c && pairs[i].B != c)
                pairs[keep++] = pairs[i];
        pairs.RemoveRange(keep, pairs.Count - keep);
    }

    private readonly struct TriggerPair
    {
        public TriggerPair(Collider a, Collider b)
        {
            A = a;
            B = b;
        }

        public Collider A { get; }

        public Collider B { get; }
    }

    private readonly struct PairOrder : IComparer<TriggerPair>
    {
        public int Compare(TriggerPair x, TriggerPair y)
        {
            var c = CompareOrder(x.A, y.A);
            return c != 0 ? c : CompareOrder(x.B, y.B);
        }
    }

    internal readonly struct CreationOrder : IComparer<Collider>
    {
        public int Compare(Collider? x, Collider? y) => CompareOrder(x!, y!);
    }
}
