using System.Numerics;
using NetTopologySuite.Geometries;
using NetTopologySuite.Operation.Buffer;
using NetTopologySuite.Operation.Overlay;
using NetTopologySuite.Operation.OverlayNG;
using NetTopologySuite.Operation.Union;
using NetTopologySuite.Precision;
using NetTopologySuite.Triangulate.Polygon;

namespace Dezar.Engine.Navigation;

/// <summary>
/// Turns floor shapes and obstacle footprints into a navigation mesh: the union of the floors minus the union of the
/// footprints, shrunk by the agent radius, triangulated by constrained Delaunay triangulation. Geometry is on the
/// floor plane with X = world X and Y = world Z.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Sides of the polygon that stands for a round footprint; it encloses the circle.</summary>
    public const int CircleSides = 12;

    private static readonly GeometryFactory Factory = new();

    // Mitred joins keep the agent at least its radius from every obstacle corner with far fewer vertices than
    // rounded ones; the price is a corner that is a little more generous than a circle would be.
    private static readonly BufferParameters ShrinkParameters = new(1, EndCapStyle.Flat, JoinStyle.Mitre, 2.0);

    private static readonly PrecisionModel Millimetres = new(1000.0);

    /// <summary>The walkable area of the subtree of <paramref name="root"/>, and what made it, for logs and errors.</summary>
    public static Geometry WalkableArea(SceneObject root, Log? log = null)
    {
        var floors = new List<Geometry>();
        var obstacles = new List<Geometry>();
        Collect(root, floors, obstacles, log);
        return WalkableArea(floors, obstacles);
    }

    public static Geometry WalkableArea(IReadOnlyCollection<Geometry> floors, IReadOnlyCollection<Geometry> obstacles)
    {
        if (floors.Count == 0)
            return Factory.CreatePolygon();
        var floor = CascadedPolygonUnion.Union(floors.ToArray());
        if (obstacles.Count == 0)
            return floor;
        var blocked = CascadedPolygonUnion.Union(obstacles.ToArray());
        return floor.Difference(blocked);
    }

    /// <summary>Shrinks the walkable area by the agent radius and triangulates it.</summary>
    public static NavMesh Build(Geometry walkable, float agentRadius, float height) =>
        Build(walkable, agentRadius, height, Array.Empty<NavGate>());

    /// <summary>
    /// Shrinks the walkable area by the agent radius and triangulates it, cut along each gate's rectangle grown by
    /// the radius: the triangles inside a gate belong to it, and a locked gate's are not walked.
    /// </summary>
    public static NavMesh Build(Geometry walkable, float agentRadius, float height, IReadOnlyList<NavGate> gates)
    {
        if (!float.IsFinite(agentRadius) || agentRadius < 0f)
            throw new ArgumentOutOfRangeException(nameof(agentRadius), agentRadius, "the agent radius is a finite value of 0 or more");
        var area = agentRadius > 0f ? walkable.Buffer(-agentRadius, ShrinkParameters) : walkable;
        area = GeometryPrecisionReducer.Reduce(area, Millimetres);
        var polygons = new List<Polygon>();
        for (var i = 0; i < area.NumGeometries; i++)
            if (area.GetGeometryN(i) is Polygon p && !p.IsEmpty && p.Area > 1e-4)
                polygons.Add(p);
        area = polygons.Count == 1 ? polygons[0] : Factory.CreateMultiPolygon(polygons.ToArray());

        var vertices = new List<Vector2>();
        var index = new Dictionary<(double, double), int>();
        var triangles = new List<int>();
        var triangleGates = new List<int>();
        var meshGates = new List<NavGate>();
        if (!area.IsEmpty)
        {
            // Each piece is triangulated alone; overlays on the millimetre grid give the pieces the same corners
            // where they meet, so their triangles join up as neighbours.
            var rest = area;
            Span<Vector2> corners = stackalloc Vector2[4];
            foreach (var gate in gates)
            {
                gate.Corners(agentRadius, corners);
                var ring = new Coordinate[5];
                for (var k = 0; k < 4; k++)
                    ring[k] = new Coordinate(Millimetres.MakePrecise(corners[k].X), Millimetres.MakePrecise(corners[k].Y));
                ring[4] = ring[0];
                var rectangle = Factory.CreatePolygon(ring);
                var inside = OverlayNG.Overlay(rest, rectangle, SpatialFunction.Intersection, Millimetres);
                if (inside.IsEmpty || inside.Area < 1e-6)
                    continue;
                rest = OverlayNG.Overlay(rest, rectangle, SpatialFunction.Difference, Millimetres);
                Triangulate(inside, meshGates.Count, vertices, index, triangles, triangleGates);
                meshGates.Add(gate);
            }
            Triangulate(rest, -1, vertices, index, triangles, triangleGates);
        }
        return new NavMesh(vertices.ToArray(), triangles.ToArray(), height, area, agentRadius, triangleGates.ToArray(), meshGates.ToArray());
    }

    private static void Triangulate(Geometry piece, int gate, List<Vector2> vertices, Dictionary<(double, double), int> index,
        List<int> triangles, List<int> triangleGates)
    {
        for (var n = 0; n < piece.NumGeometries; n++)
        {
            if (piece.GetGeometryN(n) is not Polygon polygon || polygon.IsEmpty || polygon.Area < 1e-6)
                continue;
            var result = new ConstrainedDelaunayTriangulator(polygon).GetResult();
            for (var i = 0; i < result.NumGeometries; i++)
            {
                var ring = ((Polygon)result.GetGeometryN(i)).ExteriorRing.Coordinates;
                var a = VertexOf(ring[0], vertices, index);
                var b = VertexOf(ring[1], vertices, index);
                var c = VertexOf(ring[2], vertices, index);
                if (a == b || b == c || c == a)
                    continue;
                triangles.Add(a);
                triangles.Add(b);
                triangles.Add(c);
                triangleGates.Add(gate);
            }
        }
    }

    public static NavMesh Build(IReadOnlyCollection<Geometry> floors, IReadOnlyCollection<Geometry> obstacles, float agentRadius, float height) =>
        Build(WalkableArea(floors, obstacles), agentRadius, height);

    private static int VertexOf(Coordinate c, List<Vector2> vertices, Dictionary<(double, double), int> index)
    {
        if (!index.TryGetValue((c.X, c.Y), out var i))
        {
            i = vertices.Count;
            vertices.Add(new Vector2((float)c.X, (float)c.Y));
            index[(c.X, c.Y)] = i;
        }
        return i;
    }

    // ---- what a level is made of ----

    /// <summary>
    /// Floors and obstacle footprints of the subtree. Objects switched off (and their children), disabled floors and
    /// disabled or trigger colliders do not count. Activity is read from the objects' own flags, so a level can be
    /// collected while its scene is still starting up.
    /// </summary>
    public static void Collect(SceneObject root, List<Geometry> floors, List<Geometry> obstacles, Log? log = null)
    {
        var parts = new LevelParts();
        CollectParts(root, parts, log);
        foreach (var f in parts.Floors)
            floors.Add(f.Shape);
        foreach (var o in parts.Obstacles)
            obstacles.Add(o.Shape);
    }

    /// <summary>Floors closer in height than this belong to one storey.</summary>
    public const float StoreyTolerance = 0.5f;

    /// <summary>
    /// The storeys of the subtree, lowest first: floors grouped by height, each storey's walkable area made of its
    /// floors minus the footprints of the obstacles that reach into the space between its floor and the next storey's
    /// (the top storey's reaches up without end, the lowest one's down without end, so a level of one storey counts
    /// every obstacle). The lowest storey lies at <paramref name="baseHeight"/>, the others as far above it as their
    /// floors are above its floors. The flights of stairs found are added to <paramref name="stairs"/>.
    /// </summary>
    public static List<(float Height, Geometry Walkable)> Storeys(SceneObject root, float baseHeight, List<NavStairs> stairs, Log? log = null) =>
        Storeys(root, baseHeight, stairs, null, log);

    /// <summary>The same, with the gates of each storey added to <paramref name="storeyGates"/>, one list per storey.</summary>
    public static List<(float Height, Geometry Walkable)> Storeys(SceneObject root, float baseHeight, List<NavStairs> stairs,
        List<NavGate[]>? storeyGates, Log? log = null)
    {
        var parts = new LevelParts();
        CollectParts(root, parts, log);
        stairs.AddRange(parts.Stairs);
        var result = new List<(float, Geometry)>();
        if (parts.Floors.Count == 0)
        {
            result.Add((baseHeight, Factory.CreatePolygon()));
            storeyGates?.Add(parts.Gates.ToArray());
            return result;
        }
        parts.Floors.Sort((a, b) => a.Y.CompareTo(b.Y));
        var groups = new List<(float Y, List<Geometry> Floors)>();
        foreach (var f in parts.Floors)
        {
            if (groups.Count == 0 || f.Y - groups[^1].Y > StoreyTolerance)
                groups.Add((f.Y, new List<Geometry>()));
            groups[^1].Floors.Add(f.Shape);
        }
        for (var k = 0; k < groups.Count; k++)
        {
            // What stands on a floor starts a little above the floor object's own height (a floor box's top).
            var lo = k == 0 ? float.NegativeInfinity : groups[k].Y + 0.1f;
            var hi = k == groups.Count - 1 ? float.PositiveInfinity : groups[k + 1].Y;
            var obstacles = new List<Geometry>();
            foreach (var o in parts.Obstacles)
                if (o.MaxY > lo && o.MinY < hi)
                    obstacles.Add(o.Shape);
            result.Add((baseHeight + (groups[k].Y - groups[0].Y), WalkableArea(groups[k].Floors, obstacles)));
            // A gate belongs to the storey whose space holds its object (a door stands on its floor).
            var gateLo = k == 0 ? float.NegativeInfinity : groups[k].Y - StoreyTolerance;
            var gateHi = k == groups.Count - 1 ? float.PositiveInfinity : groups[k + 1].Y - StoreyTolerance;
            storeyGates?.Add(parts.Gates.FindAll(g => g.Transform.Position.Y >= gateLo && g.Transform.Position.Y < gateHi).ToArray());
        }
        return result;
    }

    private sealed class LevelParts
    {
        public readonly List<(Geometry Shape, float Y)> Floors = new();
        public readonly List<(Geometry Shape, float MinY, float MaxY)> Obstacles = new();
        public readonly List<NavStairs> Stairs = new();
        public readonly List<NavGate> Gates = new();
    }

    private static void CollectParts(SceneObject root, LevelParts parts, Log? log)
    {
        if (root.IsDestroyed || !root.ActiveSelf)
            return;
        foreach (var component in root.Components)
        {
            if (component.IsDestroyed)
                continue;
            if (component is NavFloor floor && floor.Enabled)
            {
                var shape = Footprint(floor);
                if (shape != null)
                    parts.Floors.Add((shape, floor.Transform.Position.Y));
                else
                    log?.Write($"navigation: the floor '{root.Path}' has no area (size {floor.Size}) and is left out");
            }
            else if (component is NavStairs flight && flight.Enabled)
                parts.Stairs.Add(flight);
            else if (component is NavGate gate && gate.Enabled)
                parts.Gates.Add(gate);
            else if (component is Collider { NavigationObstacle: true, Enabled: true, IsTrigger: false } collider)
            {
                var shape = Footprint(collider);
                if (shape != null)
                {
                    var (min, max) = collider.WorldBounds;
                    parts.Obstacles.Add((shape, min.Y, max.Y));
                }
            }
        }
        for (var i = 0; i < root.Transform.ChildCount; i++)
            CollectParts(root.Transform.GetChild(i).SceneObject, parts, log);
    }

    /// <summary>The floor's rectangle, placed by its transform (position, turn and scale), on the floor plane.</summary>
    public static Polygon? Footprint(NavFloor floor)
    {
        if (!(floor.Size.X > 0f && floor.Size.Y > 0f && float.IsFinite(floor.Size.X) && float.IsFinite(floor.Size.Y)))
            return null;
        var h = floor.Size * 0.5f;
        var t = floor.Transform;
        var corners = new[]
        {
            t.TransformPoint(new Vector3(-h.X, 0f, -h.Y)),
            t.TransformPoint(new Vector3(h.X, 0f, -h.Y)),
            t.TransformPoint(new Vector3(h.X, 0f, h.Y)),
            t.TransformPoint(new Vector3(-h.X, 0f, h.Y)),
        };
        return HullOf(corners) as Polygon;
    }

    /// <summary>
    /// A collider's shadow on the floor plane: a box's (rotated) rectangle, a sphere's or upright capsule's circle, a
    /// lying capsule's rounded strip. Round shapes become polygons that enclose them. None for a degenerate collider.
    /// </summary>
    public static Geometry? Footprint(Collider collider)
    {
        var t = collider.Transform;
        var scale = t.LossyScale;
        var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        switch (collider)
        {
            case BoxCollider box:
            {
                var h = box.Size * 0.5f;
                var corners = new Vector3[8];
                for (var i = 0; i < 8; i++)
                {
                    var local = box.Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
                    corners[i] = t.TransformPoint(local);
                }
                return HullOf(corners) as Polygon;
            }
            case SphereCollider sphere:
            {
                var radius = sphere.Radius * maxScale;
                return radius > 0f ? Circle(t.TransformPoint(sphere.Center), radius) : null;
            }
            case CapsuleCollider capsule:
            {
                var radius = capsule.Radius * maxScale;
                if (!(radius > 0f))
                    return null;
                var axis = capsule.Axis switch
                {
                    CapsuleAxis.X => Vector3.UnitX,
                    CapsuleAxis.Y => Vector3.UnitY,
                    _ => Vector3.UnitZ,
                };
                var axisScale = MathF.Abs(Vector3.Dot(scale, axis));
                var half = MathF.Max(0f, capsule.Height * 0.5f * axisScale - radius);
                var centre = t.TransformPoint(capsule.Center);
                var direction = t.TransformDirection(axis) * half;
                var a = centre - direction;
                var b = centre + direction;
                if (NavPath.PlanarDistance(a, b) < 1e-4f)
                    return Circle(centre, radius);
                var line = Factory.CreateLineString(new[] { new Coordinate(a.X, a.Z), new Coordinate(b.X, b.Z) });
                const int quadrant = CircleSides / 4;
                return line.Buffer(radius / Math.Cos(Math.PI / (4 * quadrant)), quadrant);
            }
            default:
                return null;
        }
    }

    /// <summary>A regular polygon around the circle (its edges touch it), so the footprint never falls short.</summary>
    public static Polygon Circle(Vector3 centre, float radius)
    {
        var outer = radius / Math.Cos(Math.PI / CircleSides);
        var ring = new Coordinate[CircleSides + 1];
        for (var i = 0; i < CircleSides; i++)
        {
            var angle = 2.0 * Math.PI * i / CircleSides;
            ring[i] = new Coordinate(centre.X + outer * Math.Cos(angle), centre.Z + outer * Math.Sin(angle));
        }
        ring[CircleSides] = ring[0];
        return Factory.CreatePolygon(ring);
    }

    /// <summary>A rectangle centred on <paramref name="centre"/>, turned by <paramref name="yawDegrees"/> about up.</summary>
    public static Polygon Rectangle(Vector3 centre, Vector2 size, float yawDegrees = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var h = size * 0.5f;
        var corners = new[]
        {
            centre + Vector3.Transform(new Vector3(-h.X, 0f, -h.Y), turn),
            centre + Vector3.Transform(new Vector3(h.X, 0f, -h.Y), turn),
            centre + Vector3.Transform(new Vector3(h.X, 0f, h.Y), turn),
            centre + Vector3.Transform(new Vector3(-h.X, 0f, h.Y), turn),
        };
        return (Polygon)HullOf(corners);
    }

    private static Geometry HullOf(Vector3[] points)
    {
        var coordinates = new Coordinate[points.Length];
        for (var i = 0; i < points.Length; i++)
            coordinates[i] = new Coordinate(points[i].X, points[i].Z);
        return Factory.CreateMultiPointFromCoords(coordinates).ConvexHull();
    }
}
