/*
 * Computes exact shortest path lengths inside a polygonal area, which works because such a path
 * bends only at corners of the boundary. The constructor collects corners and edges and then tests
 * each pair of corners for visibility, so the edges must be complete before the first call to
 * Sees. Length connects the start and the goal to the visible corners and searches from there. The
 * mesh's X and Z are the X and Y used here.
 */
using NetTopologySuite.Algorithm.Locate;
using NetTopologySuite.Geometries;

namespace Dezar.Engine.Tests.Navigation;

/// <summary>
/// The true shortest path inside a polygonal area, for judging the mesh's paths: Dijkstra over the visibility graph
/// of the area's corners. Slow and simple on purpose; it shares no code with the mesh.
/// </summary>
internal sealed class ShortestPathReference
{
    private readonly List<Coordinate> _corners = new();
    private readonly List<(Coordinate A, Coordinate B)> _edges = new();
    private readonly IndexedPointInAreaLocator _locator;
    private readonly bool[,] _visible;

    public ShortestPathReference(Geometry area)
    {
        _locator = new IndexedPointInAreaLocator(area);
        // A single polygon counts as one geometry, so this loop serves both it and a multipolygon;
        // other kinds of geometry fail at the cast.
        for (var i = 0; i < area.NumGeometries; i++)
        {
            var polygon = (Polygon)area.GetGeometryN(i);
            AddRing(polygon.ExteriorRing);
            foreach (var hole in polygon.InteriorRings)
                AddRing(hole);
        }
        var n = _corners.Count;
        _visible = new bool[n, n];
        for (var i = 0; i < n; i++)
            for (var j = i + 1; j < n; j++)
                _visible[i, j] = _visible[j, i] = Sees(_corners[i], _corners[j]);
    }

    public int CornerCount => _corners.Count;

    /// <summary>
    /// Returns the length of the shortest path, or infinity when no chain of visible corners links
    /// the two points.
    /// </summary>
    public double Length(Coordinate start, Coordinate goal)
    {
        if (Sees(start, goal))
            return start.Distance(goal);
        var n = _corners.Count;
        var distance = new double[n];
        var done = new bool[n];
        // The start is not a node of the graph: the corners it sees begin with their straight
        // distance and the others with infinity.
        for (var i = 0; i < n; i++)
            distance[i] = Sees(start, _corners[i]) ? start.Distance(_corners[i]) : double.PositiveInfinity;
        var toGoal = new double[n];
        for (var i = 0; i < n; i++)
            toGoal[i] = Sees(_corners[i], goal) ? _corners[i].Distance(goal) : double.PositiveInfinity;
        var best = double.PositiveInfinity;
        while (true)
        {
            // Takes the unfinished corner nearest to the start by a plain scan; u stays -1 once
            // all are done.
            var u = -1;
            for (var i = 0; i < n; i++)
                if (!done[i] && (u < 0 || distance[i] < distance[u]))
                    u = i;
            // Distances never shrink along a path, so a corner already as far as the best total
            // cannot improve it, nor can those after it.
            if (u < 0 || double.IsPositiveInfinity(distance[u]) || distance[u] >= best)
                return best;
            done[u] = true;
            best = Math.Min(best, distance[u] + toGoal[u]);
            for (var v = 0; v < n; v++)
                if (!done[v] && _visible[u, v])
                    distance[v] = Math.Min(distance[v], distance[u] + _corners[u].Distance(_corners[v]));
        }
    }

    /// <summary>
    /// The last coordinate of a closed ring repeats the first. It ends the last edge but is not
    /// added as a corner again.
    /// </summary>
    private void AddRing(LineString ring)
    {
        var c = ring.Coordinates;
        for (var i = 0; i + 1 < c.Length; i++)
        {
            _corners.Add(c[i]);
            _edges.Add((c[i], c[i + 1]));
        }
    }

    /// <summary>The segment stays in the area: it crosses no boundary edge and every piece between boundary touches lies inside.</summary>
    private bool Sees(Coordinate p, Coordinate q)
    {
        // Positions along the segment as fractions, 0 at p and 1 at q, where it is cut into
        // pieces.
        var touches = new List<double> { 0.0, 1.0 };
        var dx = q.X - p.X;
        var dy = q.Y - p.Y;
        var length2 = dx * dx + dy * dy;
        // A point sees itself; returning here also avoids dividing by zero below.
        if (length2 == 0)
            return true;
        foreach (var (a, b) in _edges)
        {
            // Skips edges whose bounding box is clear of the segment's, since they can neither
            // cross nor touch it.
            if (Math.Max(a.X, b.X) < Math.Min(p.X, q.X) - 1e-9 || Math.Min(a.X, b.X) > Math.Max(p.X, q.X) + 1e-9
                || Math.Max(a.Y, b.Y) < Math.Min(p.Y, q.Y) - 1e-9 || Math.Min(a.Y, b.Y) > Math.Max(p.Y, q.Y) + 1e-9)
                continue;
            var o1 = Orient(p, q, a);
            var o2 = Orient(p, q, b);
            var o3 = Orient(a, b, p);
            var o4 = Orient(a, b, q);
            // A true crossing has the ends of each segment strictly on opposite sides of the
            // other. A mere touch gives a product of about zero and is left to the check of the
            // pieces.
            if (o1 * o2 < 0 && o3 * o4 < 0)
                return false;
            // Orient equals the distance from the line times the segment's length, so this accepts
            // edge ends within 1e-9 of the line.
            foreach (var v in new[] { a, b })
                if (Math.Abs(Orient(p, q, v)) <= 1e-9 * Math.Sqrt(length2))
                {
                    var t = ((v.X - p.X) * dx + (v.Y - p.Y) * dy) / length2;
                    if (t > 0 && t < 1)
                        touches.Add(t);
                }
        }
        touches.Sort();
        // With touches at 0, 0.4 and 1 the midpoints 0.2 and 0.7 are tested. No boundary is
        // crossed within a piece, so one point decides for all of it.
        for (var i = 0; i + 1 < touches.Count; i++)
        {
            var t = (touches[i] + touches[i + 1]) / 2;
            // A corner belongs to two edges and so is listed twice, which leaves pieces of no
            // length.
            if (touches[i + 1] - touches[i] < 1e-12)
                continue;
            var m = new Coordinate(p.X + dx * t, p.Y + dy * t);
            if (_locator.Locate(m) == Location.Exterior && !OnBoundary(m))
                return false;
        }
        return true;
    }

    /// <summary>Rounding may put the midpoint of a piece that runs along an edge just outside it.</summary>
    private bool OnBoundary(Coordinate m)
    {
        foreach (var (a, b) in _edges)
            if (NetTopologySuite.Algorithm.DistanceComputer.PointToSegment(m, a, b) < 1e-6)
                return true;
        return false;
    }

    /// <summary>
    /// Twice the signed area of the triangle: positive when c lies left of the line from a to b,
    /// zero when on it. For (0,0), (1,0), (0,1) it is 1.
    /// </summary>
    private static double Orient(Coordinate a, Coordinate b, Coordinate c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
