using System.Numerics;
using NetTopologySuite.Geometries;

namespace Dezar.Engine.Navigation;

/// <summary>
/// The triangulated walkable area of one level, on a horizontal plane at <see cref="Height"/>. Paths are searched
/// with A* over the triangle adjacency graph and straightened with the funnel algorithm. Queries share scratch
/// buffers, so a mesh is used from the main thread only; once warmed up a query allocates nothing.
/// </summary>
public sealed class NavMesh
{
    private const float InsideTolerance = 1e-5f;

    private readonly Vector2[] _vertices;
    private readonly int[] _triangles;
    private readonly int[] _neighbours;
    private readonly int[] _components;
    private readonly int[] _triangleGate;
    private readonly NavGate[] _gates;

    private readonly Vector2 _gridMin;
    private readonly float _cellSize;
    private readonly int _gridWidth;
    private readonly int _gridHeight;
    private readonly int[] _cellStart;
    private readonly int[] _cellItems;

    private readonly Vector2[] _samplePoint;
    private readonly float[] _sampleCost;
    private readonly float[] _key;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private int _generation;
    private int[] _heapItems = new int[64];
    private float[] _heapKeys = new float[64];
    private int _heapCount;
    private int[] _corridor = new int[64];
    private Vector2[] _portalLeft = new Vector2[64];
    private Vector2[] _portalRight = new Vector2[64];
    private readonly NavPath _reverse = new();
    private Vector2 _nearestReached;
    private bool _honourGates = true;
    private int _nearestReachedTriangle;

    /// <param name="vertices">Corners on the floor plane: X is the world X, Y is the world Z.</param>
    /// <param name="triangles">Three vertex indices per triangle, in either winding.</param>
    internal NavMesh(Vector2[] vertices, int[] triangles, float height, Geometry area, float agentRadius)
        : this(vertices, triangles, height, area, agentRadius, NoGates(triangles.Length / 3), Array.Empty<NavGate>())
    {
    }

    /// <param name="triangleGate">Per triangle, the index in <paramref name="gates"/> of the gate it lies in, or -1.</param>
    internal NavMesh(Vector2[] vertices, int[] triangles, float height, Geometry area, float agentRadius, int[] triangleGate, NavGate[] gates)
    {
        _vertices = vertices;
        _triangles = triangles;
        _triangleGate = triangleGate;
        _gates = gates;
        Height = height;
        Area = area;
        AgentRadius = agentRadius;
        var count = triangles.Length / 3;
        for (var t = 0; t < count; t++)
            if (Cross(vertices[triangles[3 * t]], vertices[triangles[3 * t + 1]], vertices[triangles[3 * t + 2]]) < 0f)
                (triangles[3 * t + 1], triangles[3 * t + 2]) = (triangles[3 * t + 2], triangles[3 * t + 1]);
        _neighbours = BuildNeighbours(triangles, vertices.Length);
        _components = LabelComponents(_neighbours, count, out var componentCount);
        ComponentCount = componentCount;

        _samplePoint = new Vector2[3 * count];
        _sampleCost = new float[3 * count];
        _key = new float[count];
        _parent = new int[count];
        _seen = new int[count];

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        if (count == 0)
        {
            min = max = Vector2.Zero;
        }
        var extent = max - min;
        _cellSize = MathF.Max(0.5f, MathF.Sqrt(MathF.Max(extent.X * extent.Y, 1f) / MathF.Max(count, 1)) * 1.5f);
        _gridMin = min;
        _gridWidth = Math.Max(1, (int)MathF.Ceiling(extent.X / _cellSize));
        _gridHeight = Math.Max(1, (int)MathF.Ceiling(extent.Y / _cellSize));
        (_cellStart, _cellItems) = BuildGrid(count);
    }

    /// <summary>The world Y of the floor plane; path corners carry it.</summary>
    public float Height { get; }

    /// <summary>The walkable area the triangles cover, already shrunk by the agent radius (X = world X, Y = world Z).</summary>
    public Geometry Area { get; }

    public float AgentRadius { get; }

    public int TriangleCount => _triangles.Length / 3;

    public int VertexCount => _vertices.Length;

    /// <summary>Number of separate walkable islands.</summary>
    public int ComponentCount { get; }

    public bool IsEmpty => _triangles.Length == 0;

    public Vector3 GetVertex(int index) => ToWorld(_vertices[index]);

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = ToWorld(_vertices[_triangles[3 * triangle]]);
        b = ToWorld(_vertices[_triangles[3 * triangle + 1]]);
        c = ToWorld(_vertices[_triangles[3 * triangle + 2]]);
    }

    /// <summary>The island a triangle belongs to.</summary>
    public int ComponentOf(int triangle) => _components[triangle];

    /// <summary>The gates the mesh is cut along.</summary>
    public IReadOnlyList<NavGate> Gates => _gates;

    /// <summary>The gate a triangle lies in, or none.</summary>
    public NavGate? GateOf(int triangle) => _triangleGate[triangle] >= 0 ? _gates[_triangleGate[triangle]] : null;

    private bool Blocked(int triangle) => _honourGates && _triangleGate[triangle] >= 0 && _gates[_triangleGate[triangle]].BlocksPaths;

    /// <summary>The triangle under the position (its height is ignored), or -1 when it lies off the mesh.</summary>
    public int FindTriangle(Vector3 position) => Locate(ToPlane(position));

    public bool Contains(Vector3 position) => FindTriangle(position) >= 0;

    /// <summary>The closest point of the mesh to the position, measured on the floor plane, at the mesh's height.</summary>
    public Vector3 NearestPoint(Vector3 position)
    {
        if (IsEmpty)
            throw new InvalidOperationException("the navigation mesh is empty");
        var p = ToPlane(position);
        return ToWorld(Locate(p) >= 0 ? p : Nearest(p, -1, out _));
    }

    /// <summary>
    /// The shortest path through the chosen corridor from <paramref name="from"/> to <paramref name="to"/>. A start off
    /// the mesh begins at the nearest point of the mesh. A destination off the mesh or on another island gives a
    /// partial path to the nearest point reachable from the start. False only when the mesh is empty.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path) => FindPath(from, to, path, honourGates: true);

    /// <summary>The same; with <paramref name="honourGates"/> false, locked gates are walked like open ones.</summary>
    public bool FindPath(Vector3 from, Vector3 to, NavPath path, bool honourGates)
    {
        _honourGates = honourGates;
        path.Clear();
        if (IsEmpty)
            return false;
        var start = ToPlane(from);
        var startTriangle = Locate(start);
        if (startTriangle < 0)
            start = Nearest(start, -1, out startTriangle);
        var goal = ToPlane(to);
        var goalTriangle = Locate(goal);
        var partial = false;
        if (goalTriangle < 0 || _components[goalTriangle] != _components[startTriangle])
        {
            goal = Nearest(goal, _components[startTriangle], out goalTriangle);
            partial = true;
        }

        var barred = false;
        if (!Walk(startTriangle, goalTriangle, start, goal, path))
        {
            barred = true;
            // A locked gate closes the way: go as near as the open part of the mesh allows.
            goal = _nearestReached;
            goalTriangle = _nearestReachedTriangle;
            partial = true;
            Walk(startTriangle, goalTriangle, start, goal, path);
        }
        // Searching from both ends and keeping the shorter walk evens out the search's guesses about a corridor's
        // length, which otherwise now and then pick a detour around the wrong side of an obstacle.
        if (startTriangle != goalTriangle)
        {
            if (Walk(goalTriangle, startTriangle, goal, start, _reverse) && _reverse.Length < path.Length)
                path.CopyReversed(_reverse);
        }
        path.IsPartial = partial;
        path.IsBarred = barred;
        return true;
    }

    /// <summary>False when no corridor joins the two triangles (a locked gate lies between them).</summary>
    private bool Walk(int startTriangle, int goalTriangle, Vector2 start, Vector2 goal, NavPath path)
    {
        path.Clear();
        path.Add(ToWorld(start));
        var corridorLength = startTriangle == goalTriangle ? 1 : SearchCorridor(startTriangle, goalTriangle, start, goal);
        if (corridorLength > 1)
            StringPull(corridorLength, start, goal, path);
        if (corridorLength > 0 && (PlanarDistanceSquared(path.Last, goal) > 0f || path.Count == 1))
            path.Add(ToWorld(goal));
        path.FinishLengths();
        return corridorLength > 0;
    }

    // ---- search ----

    /// <summary>
    /// A* over triangles; the result is written to the corridor buffer, start first. Returns its length (0: no way).
    /// Each reached triangle keeps three samples of its entry portal (both ends and where a walk aimed at the goal
    /// crosses it) with the length of a real walk to each through the corridor; the estimate of a triangle is the
    /// best sample's walk plus the straight line on to the goal. Portal ends are where shortest paths bend, so the
    /// samples follow the true corridor length closely.
    /// </summary>
    private int SearchCorridor(int startTriangle, int goalTriangle, Vector2 start, Vector2 goal)
    {
        NextGeneration();
        _heapCount = 0;
        _seen[startTriangle] = _generation;
        for (var k = 0; k < 3; k++)
        {
            _samplePoint[3 * startTriangle + k] = start;
            _sampleCost[3 * startTriangle + k] = 0f;
        }
        _key[startTriangle] = Vector2.Distance(start, goal);
        _parent[startTriangle] = -1;
        Push(startTriangle, _key[startTriangle]);
        var found = false;
        _nearestReachedTriangle = startTriangle;
        _nearestReached = start;
        var nearest = float.MaxValue;
        while (_heapCount > 0)
        {
            var key = _heapKeys[0];
            var u = Pop();
            if (key > _key[u])
                continue;
            if (u == goalTriangle)
            {
                found = true;
                break;
            }
            if (_gates.Length > 0)
            {
                var closest = ClosestOnTriangle(goal, u);
                var d = Vector2.DistanceSquared(closest, goal);
                if (d < nearest)
                {
                    nearest = d;
                    _nearestReached = closest;
                    _nearestReachedTriangle = u;
                }
            }
            var best = 0;
            var bestEstimate = float.MaxValue;
            for (var k = 0; k < 3; k++)
            {
                var estimate = _sampleCost[3 * u + k] + Vector2.Distance(_samplePoint[3 * u + k], goal);
                if (estimate < bestEstimate)
                {
                    bestEstimate = estimate;
                    best = k;
                }
            }
            var aimFrom = _samplePoint[3 * u + best];
            for (var e = 0; e < 3; e++)
            {
                var v = _neighbours[3 * u + e];
                if (v < 0 || v == _parent[u] || (_gates.Length > 0 && Blocked(v)))
                    continue;
                var a = _vertices[_triangles[3 * u + e]];
                var b = _vertices[_triangles[3 * u + (e + 1) % 3]];
                var c = PortalCrossing(aimFrom, goal, a, b);
                var costA = WalkTo(u, a);
                var costB = WalkTo(u, b);
                var costC = WalkTo(u, c);
                var estimateV = MathF.Min(costC + Vector2.Distance(c, goal),
                    MathF.Min(costA + Vector2.Distance(a, goal), costB + Vector2.Distance(b, goal)));
                if (_seen[v] == _generation && estimateV >= _key[v])
                    continue;
                _seen[v] = _generation;
                _samplePoint[3 * v] = a;
                _sampleCost[3 * v] = costA;
                _samplePoint[3 * v + 1] = b;
                _sampleCost[3 * v + 1] = costB;
                _samplePoint[3 * v + 2] = c;
                _sampleCost[3 * v + 2] = costC;
                _key[v] = estimateV;
                _parent[v] = u;
                Push(v, estimateV);
            }
        }
        if (!found)
            return 0;

        var length = 0;
        for (var t = goalTriangle; t >= 0; t = _parent[t])
            length++;
        if (_corridor.Length < length)
        {
            _corridor = new int[length * 2];
            _portalLeft = new Vector2[length * 2 + 1];
            _portalRight = new Vector2[length * 2 + 1];
        }
        var i = length;
        for (var t = goalTriangle; t >= 0; t = _parent[t])
            _corridor[--i] = t;
        return length;
    }

    /// <summary>The shortest walk to <paramref name="target"/> on the far portal of triangle <paramref name="t"/> via one of its entry samples; the triangle is convex, so each leg stays inside it.</summary>
    private float WalkTo(int t, Vector2 target)
    {
        var best = _sampleCost[3 * t] + Vector2.Distance(_samplePoint[3 * t], target);
        best = MathF.Min(best, _sampleCost[3 * t + 1] + Vector2.Distance(_samplePoint[3 * t + 1], target));
        return MathF.Min(best, _sampleCost[3 * t + 2] + Vector2.Distance(_samplePoint[3 * t + 2], target));
    }

    /// <summary>
    /// Where a walk from <paramref name="from"/> aimed at the goal crosses the portal; when the aim misses it, the portal
    /// end that makes the detour shortest. The search cost is thus always the length of a real walk through the corridor.
    /// </summary>
    private static Vector2 PortalCrossing(Vector2 from, Vector2 goal, Vector2 a, Vector2 b)
    {
        var aim = goal - from;
        var edge = b - a;
        var denominator = Cross(aim, edge);
        if (MathF.Abs(denominator) > 1e-12f)
        {
            var along = Cross(a - from, aim) / denominator;
            if (along >= 0f && along <= 1f)
                return a + edge * along;
        }
        var viaA = Vector2.Distance(from, a) + Vector2.Distance(a, goal);
        var viaB = Vector2.Distance(from, b) + Vector2.Distance(b, goal);
        return viaA <= viaB ? a : b;
    }

    /// <summary>The funnel algorithm over the corridor's portals; appends the inner corners to the path.</summary>
    private void StringPull(int corridorLength, Vector2 start, Vector2 goal, NavPath path)
    {
        var portals = 0;
        _portalLeft[portals] = start;
        _portalRight[portals] = start;
        portals++;
        for (var i = 0; i + 1 < corridorLength; i++)
        {
            var t = _corridor[i];
            var next = _corridor[i + 1];
            var e = _neighbours[3 * t] == next ? 0 : _neighbours[3 * t + 1] == next ? 1 : 2;
            // Triangles wind counter-clockwise, so leaving one through edge (u, v) has u on the right and v on the left.
            _portalRight[portals] = _vertices[_triangles[3 * t + e]];
            _portalLeft[portals] = _vertices[_triangles[3 * t + (e + 1) % 3]];
            portals++;
        }
        _portalLeft[portals] = goal;
        _portalRight[portals] = goal;
        portals++;

        var apex = start;
        var left = start;
        var right = start;
        var apexIndex = 0;
        var leftIndex = 0;
        var rightIndex = 0;
        for (var i = 1; i < portals; i++)
        {
            var newLeft = _portalLeft[i];
            var newRight = _portalRight[i];

            if (Cross(apex, right, newRight) >= 0f)
            {
                if (apex == right || apex == left || Cross(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(path, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Cross(apex, left, newLeft) <= 0f)
            {
                if (apex == left || apex == right || Cross(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(path, apex);
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
    }

    private void AddCorner(NavPath path, Vector2 corner)
    {
        if (PlanarDistanceSquared(path.Last, corner) > 0f)
            path.Add(ToWorld(corner));
    }

    private void NextGeneration()
    {
        if (_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            _generation = 0;
        }
        _generation++;
    }

    private void Push(int item, float key)
    {
        if (_heapCount == _heapItems.Length)
        {
            Array.Resize(ref _heapItems, _heapCount * 2);
            Array.Resize(ref _heapKeys, _heapCount * 2);
        }
        var i = _heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (_heapKeys[up] <= key)
                break;
            _heapItems[i] = _heapItems[up];
            _heapKeys[i] = _heapKeys[up];
            i = up;
        }
        _heapItems[i] = item;
        _heapKeys[i] = key;
    }

    private int Pop()
    {
        var top = _heapItems[0];
        var count = --_heapCount;
        if (count == 0)
            return top;
        var item = _heapItems[count];
        var key = _heapKeys[count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count)
                break;
            if (child + 1 < count && _heapKeys[child + 1] < _heapKeys[child])
                child++;
            if (_heapKeys[child] >= key)
                break;
            _heapItems[i] = _heapItems[child];
            _heapKeys[i] = _heapKeys[child];
            i = child;
        }
        _heapItems[i] = item;
        _heapKeys[i] = key;
        return top;
    }

    // ---- point queries ----

    private int Locate(Vector2 p)
    {
        if (IsEmpty)
            return -1;
        var cx = (int)MathF.Floor((p.X - _gridMin.X) / _cellSize);
        var cy = (int)MathF.Floor((p.Y - _gridMin.Y) / _cellSize);
        if (cx == _gridWidth && p.X - _gridMin.X <= _gridWidth * _cellSize + InsideTolerance)
            cx--;
        if (cy == _gridHeight && p.Y - _gridMin.Y <= _gridHeight * _cellSize + InsideTolerance)
            cy--;
        if (cx == -1 && p.X >= _gridMin.X - InsideTolerance)
            cx = 0;
        if (cy == -1 && p.Y >= _gridMin.Y - InsideTolerance)
            cy = 0;
        if (cx < 0 || cy < 0 || cx >= _gridWidth || cy >= _gridHeight)
            return -1;
        var cell = cy * _gridWidth + cx;
        for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
        {
            var t = _cellItems[k];
            if (InTriangle(p, t))
                return t;
        }
        return -1;
    }

    private bool InTriangle(Vector2 p, int t)
    {
        var a = _vertices[_triangles[3 * t]];
        var b = _vertices[_triangles[3 * t + 1]];
        var c = _vertices[_triangles[3 * t + 2]];
        // Edge tests scaled by edge length, so the tolerance is a distance.
        return Cross(a, b, p) >= -InsideTolerance * Vector2.Distance(a, b)
            && Cross(b, c, p) >= -InsideTolerance * Vector2.Distance(b, c)
            && Cross(c, a, p) >= -InsideTolerance * Vector2.Distance(c, a);
    }

    /// <summary>The closest point on the mesh (on one island when <paramref name="component"/> is not -1), by rings of grid cells.</summary>
    private Vector2 Nearest(Vector2 p, int component, out int triangle)
    {
        var cx = Math.Clamp((int)MathF.Floor((p.X - _gridMin.X) / _cellSize), 0, _gridWidth - 1);
        var cy = Math.Clamp((int)MathF.Floor((p.Y - _gridMin.Y) / _cellSize), 0, _gridHeight - 1);
        var best = p;
        var bestDistance = float.MaxValue;
        triangle = -1;
        var maxRing = Math.Max(_gridWidth, _gridHeight);
        for (var ring = 0; ring <= maxRing; ring++)
        {
            if (triangle >= 0 && MathF.Sqrt(bestDistance) <= (ring - 1) * _cellSize)
                break;
            for (var y = cy - ring; y <= cy + ring; y++)
            {
                if (y < 0 || y >= _gridHeight)
                    continue;
                var onEdgeRow = y == cy - ring || y == cy + ring;
                var step = onEdgeRow || ring == 0 ? 1 : 2 * ring;
                for (var x = cx - ring; x <= cx + ring; x += step)
                {
                    if (x < 0 || x >= _gridWidth)
                        continue;
                    var cell = y * _gridWidth + x;
                    for (var k = _cellStart[cell]; k < _cellStart[cell + 1]; k++)
                    {
                        var t = _cellItems[k];
                        if (component >= 0 && _components[t] != component)
                            continue;
                        var q = ClosestOnTriangle(p, t);
                        var d = Vector2.DistanceSquared(p, q);
                        if (d < bestDistance)
                        {
                            bestDistance = d;
                            best = q;
                            triangle = t;
                        }
                    }
                }
            }
        }
        return best;
    }

    private Vector2 ClosestOnTriangle(Vector2 p, int t)
    {
        if (InTriangle(p, t))
            return p;
        var a = _vertices[_triangles[3 * t]];
        var b = _vertices[_triangles[3 * t + 1]];
        var c = _vertices[_triangles[3 * t + 2]];
        var best = ClosestOnSegment(p, a, b);
        var other = ClosestOnSegment(p, b, c);
        if (Vector2.DistanceSquared(p, other) < Vector2.DistanceSquared(p, best))
            best = other;
        other = ClosestOnSegment(p, c, a);
        if (Vector2.DistanceSquared(p, other) < Vector2.DistanceSquared(p, best))
            best = other;
        return best;
    }

    private static Vector2 ClosestOnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= 0f)
            return a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    // ---- construction ----

    private static int[] BuildNeighbours(int[] triangles, int vertexCount)
    {
        var neighbours = new int[triangles.Length];
        Array.Fill(neighbours, -1);
        var open = new Dictionary<long, int>(triangles.Length);
        for (var i = 0; i < triangles.Length; i++)
        {
            var t = i / 3;
            var a = triangles[i];
            var b = triangles[t * 3 + (i % 3 + 1) % 3];
            var key = (long)Math.Min(a, b) * vertexCount + Math.Max(a, b);
            if (open.Remove(key, out var other))
            {
                neighbours[i] = other / 3;
                neighbours[other] = t;
            }
            else
                open[key] = i;
        }
        return neighbours;
    }

    private static int[] LabelComponents(int[] neighbours, int count, out int componentCount)
    {
        var labels = new int[count];
        Array.Fill(labels, -1);
        var stack = new Stack<int>();
        componentCount = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (labels[seed] >= 0)
                continue;
            labels[seed] = componentCount;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                var t = stack.Pop();
                for (var e = 0; e < 3; e++)
                {
                    var n = neighbours[3 * t + e];
                    if (n >= 0 && labels[n] < 0)
                    {
                        labels[n] = componentCount;
                        stack.Push(n);
                    }
                }
            }
            componentCount++;
        }
        return labels;
    }

    private (int[] Start, int[] Items) BuildGrid(int count)
    {
        var cells = _gridWidth * _gridHeight;
        var start = new int[cells + 1];
        for (var t = 0; t < count; t++)
        {
            CellRange(t, out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    start[y * _gridWidth + x + 1]++;
        }
        for (var i = 0; i < cells; i++)
            start[i + 1] += start[i];
        var items = new int[start[cells]];
        var fill = (int[])start.Clone();
        for (var t = 0; t < count; t++)
        {
            CellRange(t, out var x0, out var x1, out var y0, out var y1);
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    items[fill[y * _gridWidth + x]++] = t;
        }
        return (start, items);
    }

    private void CellRange(int t, out int x0, out int x1, out int y0, out int y1)
    {
        var a = _vertices[_triangles[3 * t]];
        var b = _vertices[_triangles[3 * t + 1]];
        var c = _vertices[_triangles[3 * t + 2]];
        var min = Vector2.Min(a, Vector2.Min(b, c)) - _gridMin;
        var max = Vector2.Max(a, Vector2.Max(b, c)) - _gridMin;
        x0 = Math.Clamp((int)MathF.Floor((min.X - InsideTolerance) / _cellSize), 0, _gridWidth - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X + InsideTolerance) / _cellSize), 0, _gridWidth - 1);
        y0 = Math.Clamp((int)MathF.Floor((min.Y - InsideTolerance) / _cellSize), 0, _gridHeight - 1);
        y1 = Math.Clamp((int)MathF.Floor((max.Y + InsideTolerance) / _cellSize), 0, _gridHeight - 1);
    }

    // ---- helpers ----

    private static int[] NoGates(int triangles)
    {
        var gates = new int[triangles];
        Array.Fill(gates, -1);
        return gates;
    }

    private Vector3 ToWorld(Vector2 p) => new(p.X, Height, p.Y);

    private static Vector2 ToPlane(Vector3 p) => new(p.X, p.Z);

    private static float PlanarDistanceSquared(Vector3 a, Vector2 b)
    {
        var dx = b.X - a.X;
        var dz = b.Y - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Positive when <paramref name="c"/> lies to the left of a → b (counter-clockwise in X, Z).</summary>
    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
