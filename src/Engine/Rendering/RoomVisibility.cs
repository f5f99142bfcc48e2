using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Which rooms of a floor plan a camera can see: its own room, and each room seen through a doorway, where every
/// doorway's rectangle on the screen clips what can be seen through the doorways behind it. A shut door's leaf or a
/// window's pane (<see cref="OpeningCover"/>) lets the view through only where it leaves the opening open.
/// </summary>
public sealed class RoomVisibility
{
    private const int MaxDepth = 12;

    /// <summary>Openings followed in one frame at most; past that every room is shown rather than risk a wrong hole.</summary>
    private const int MaxSteps = 512;

    /// <summary>A panel turned further than about half a degree from across its opening hides nothing.</summary>
    private const float AcrossCosine = 0.99995f;

    /// <summary>Slits narrower than this (a millimetre) are closed.</summary>
    private const float MinGap = 1e-3f;

    private struct CoverShape
    {
        public Vector3 C0, C1, C2, C3, Centre, Normal;
        public int Room;
    }

    private bool[] _visible = [];
    private CoverShape[] _covers = [];
    private int _coverCount;
    private int _steps;
    private Matrix4x4 _viewProjection;
    private Matrix4x4 _layoutToWorld;
    private RoomLayout? _layout;

    /// <summary>The layout of the last <see cref="Compute"/> that found the camera in a room, or none.</summary>
    public RoomLayout? Layout => _layout;

    /// <summary>Whether a room of <see cref="Layout"/> is seen; geometry in no room (−1) always is.</summary>
    public bool IsVisible(int room) => room < 0 || (uint)room >= (uint)_visible.Length || _visible[room];

    /// <summary>
    /// Finds the rooms seen from <paramref name="eye"/> through <paramref name="viewProjection"/> (row vectors, clip
    /// space with w > 0 in front), with these door leaves and panes in the openings; false, with nothing culled, when
    /// the eye is in none of the layout's rooms.
    /// </summary>
    public bool Compute(RoomLayout layout, Vector3 eye, in Matrix4x4 viewProjection, IReadOnlyList<OpeningCover>? covers = null)
    {
        _layout = null;
        var start = layout.RoomAt(eye);
        if (start < 0 || !Matrix4x4.Invert(layout.Transform.WorldMatrix, out var toLayout))
            return false;
        if (_visible.Length < layout.RoomCount)
            _visible = new bool[layout.RoomCount];
        Array.Clear(_visible);
        _layout = layout;
        _viewProjection = viewProjection;
        _layoutToWorld = layout.Transform.WorldMatrix;
        PlaceCovers(layout, covers, toLayout);
        _steps = 0;
        Visit(start, -1, new Vector4(-1, -1, 1, 1), 0, Vector3.Transform(eye, toLayout));
        if (_steps > MaxSteps)
            Array.Fill(_visible, true);
        return true;
    }

    /// <summary>
    /// The rooms of another storey seen from <paramref name="eye"/>, which stands in none of its rooms: through the
    /// stairs (<paramref name="throughStairs"/>: its rooms open to a stairwell or to the hole over it) and through the
    /// outside (<paramref name="throughOutside"/>: its windows and outer doors), and on from there through its openings.
    /// Neither: none of its rooms is seen.
    /// </summary>
    public void ComputeFromAnotherStorey(RoomLayout layout, Vector3 eye, in Matrix4x4 viewProjection, IReadOnlyList<OpeningCover>? covers,
        bool throughStairs, bool throughOutside)
    {
        _layout = layout;
        if (_visible.Length < layout.RoomCount)
            _visible = new bool[layout.RoomCount];
        Array.Clear(_visible);
        if (!Matrix4x4.Invert(layout.Transform.WorldMatrix, out var toLayout))
        {
            Array.Fill(_visible, true);
            return;
        }
        _viewProjection = viewProjection;
        _layoutToWorld = layout.Transform.WorldMatrix;
        PlaceCovers(layout, covers, toLayout);
        _steps = 0;
        var local = Vector3.Transform(eye, toLayout);
        var all = new Vector4(-1, -1, 1, 1);
        if (throughOutside)
            Visit(layout.OutsideRoom, -1, all, 0, local);
        if (throughStairs)
            for (var room = 0; room < layout.RoomCount; room++)
                if (!_visible[room] && layout.OpensToAnotherStorey(room))
                    Visit(room, -1, all, 0, local);
        if (_steps > MaxSteps)
            Array.Fill(_visible, true);
    }

    private void PlaceCovers(RoomLayout layout, IReadOnlyList<OpeningCover>? covers, in Matrix4x4 toLayout)
    {
        _coverCount = 0;
        if (covers == null)
            return;
        if (_covers.Length < covers.Count)
            _covers = new CoverShape[Math.Max(covers.Count, _covers.Length * 2)];
        Span<Vector3> corners = stackalloc Vector3[4];
        for (var i = 0; i < covers.Count; i++)
        {
            covers[i].WorldCorners(corners);
            var world = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
            ref var shape = ref _covers[_coverCount];
            shape.C0 = Vector3.Transform(corners[0], toLayout);
            shape.C1 = Vector3.Transform(corners[1], toLayout);
            shape.C2 = Vector3.Transform(corners[2], toLayout);
            shape.C3 = Vector3.Transform(corners[3], toLayout);
            shape.Centre = Vector3.Transform(world, toLayout);
            var normal = Vector3.Cross(shape.C1 - shape.C0, shape.C3 - shape.C0);
            if (normal.LengthSquared() < 1e-12f)
                continue;
            shape.Normal = Vector3.Normalize(normal);
            shape.Room = layout.RoomAt(world);
            _coverCount++;
        }
    }

    /// <param name="entry">Where the view came into the room from (the eye, or the middle of the opening passed), in the layout's frame.</param>
    private void Visit(int room, int from, Vector4 rect, int depth, Vector3 entry)
    {
        _visible[room] = true;
        if (depth >= MaxDepth || ++_steps > MaxSteps)
            return;
        var portals = _layout!.PortalsOf(room);
        for (var i = 0; i < portals.Count; i++)
        {
            var portal = portals[i];
            if (portal.To == from)
                continue;
            var seen = Project(portal.A, portal.B, portal.C, portal.D, rect);
            if (!(seen.X < seen.Z && seen.Y < seen.W))
                continue;
            var middle = (portal.A + portal.B + portal.C + portal.D) * 0.25f;
            if (FindCover(portal, entry, out var cover, out var across, out var depthOfCover))
                VisitGaps(portal, room, seen, depth, middle, cover, across, depthOfCover);
            else
                Visit(portal.To, room, seen, depth + 1, middle);
        }
    }

    /// <summary>
    /// A panel lying across this opening between where the view came in and the room beyond, at most a cell past the
    /// opening (a pane in its window, a leaf in its doorway); none that stands in the room the opening leads to.
    /// </summary>
    private bool FindCover(in RoomLayout.Portal portal, Vector3 entry, out int cover, out Vector3 across, out float depthOfCover)
    {
        cover = -1;
        across = default;
        depthOfCover = 0f;
        if (_coverCount == 0)
            return false;
        var along = portal.B - portal.A;
        var width = along.Length();
        if (width < 1e-6f)
            return false;
        var a = along / width;
        var normal = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, a));
        var entryDepth = Vector3.Dot(entry - portal.A, normal);
        if (entryDepth > 0f)
        {
            normal = -normal;
            entryDepth = -entryDepth;
        }
        var reach = _layout!.Plan?.CellSize ?? 0f;
        for (var k = 0; k < _coverCount; k++)
        {
            ref readonly var c = ref _covers[k];
            if (c.Room == portal.To || MathF.Abs(Vector3.Dot(c.Normal, normal)) < AcrossCosine)
                continue;
            var d = Vector3.Dot(c.Centre - portal.A, normal);
            if (d <= entryDepth + MinGap || d > reach)
                continue;
            var t = Vector3.Dot(c.Centre - portal.A, a);
            if (t <= 0f || t >= width || c.Centre.Y <= portal.A.Y || c.Centre.Y >= portal.D.Y)
                continue;
            cover = k;
            across = normal;
            depthOfCover = d;
            return true;
        }
        return false;
    }

    /// <summary>Follows the opening through what the panel leaves of it: the strips beside, below and above the panel, at the panel.</summary>
    private void VisitGaps(in RoomLayout.Portal portal, int room, Vector4 seen, int depth, Vector3 middle, int cover, Vector3 across, float depthOfCover)
    {
        ref readonly var c = ref _covers[cover];
        var along = portal.B - portal.A;
        var width = along.Length();
        var a = along / width;
        var bottom = portal.A.Y;
        var top = portal.D.Y;
        var tMin = float.MaxValue;
        var tMax = float.MinValue;
        var yMin = float.MaxValue;
        var yMax = float.MinValue;
        Span<Vector3> corners = [c.C0, c.C1, c.C2, c.C3];
        foreach (var corner in corners)
        {
            var t = Vector3.Dot(corner - portal.A, a);
            tMin = MathF.Min(tMin, t);
            tMax = MathF.Max(tMax, t);
            yMin = MathF.Min(yMin, corner.Y);
            yMax = MathF.Max(yMax, corner.Y);
        }
        var origin = portal.A + across * depthOfCover;
        var to = portal.To;
        var left = MathF.Max(0f, tMin);
        var right = MathF.Min(width, tMax);
        VisitGap(0f, tMin, bottom, top);
        VisitGap(tMax, width, bottom, top);
        VisitGap(left, right, bottom, yMin);
        VisitGap(left, right, yMax, top);

        void VisitGap(float t0, float t1, float y0, float y1)
        {
            t0 = MathF.Max(t0, 0f);
            t1 = MathF.Min(t1, width);
            y0 = MathF.Max(y0, bottom);
            y1 = MathF.Min(y1, top);
            if (t1 - t0 < MinGap || y1 - y0 < MinGap)
                return;
            Vector3 At(float t, float y) => new Vector3(origin.X, y, origin.Z) + a * t;
            var gap = Project(At(t0, y0), At(t1, y0), At(t1, y1), At(t0, y1), seen);
            if (gap.X < gap.Z && gap.Y < gap.W)
                Visit(to, room, gap, depth + 1, middle);
        }
    }

    /// <summary>A quad's screen rectangle (min x, min y, max x, max y in −1..1) within <paramref name="clip"/>; the whole clip when it reaches behind the eye.</summary>
    private Vector4 Project(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 clip)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector3> corners = [a, b, c, d];
        var behind = 0;
        foreach (var corner in corners)
        {
            var p = Vector4.Transform(new Vector4(Vector3.Transform(corner, _layoutToWorld), 1f), _viewProjection);
            if (p.W <= 1e-3f)
            {
                behind++;
                continue;
            }
            var ndc = new Vector2(p.X / p.W, p.Y / p.W);
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
        }
        if (behind == corners.Length)
            return new Vector4(1, 1, -1, -1);
        if (behind > 0)
            return clip;
        return new Vector4(MathF.Max(min.X, clip.X), MathF.Max(min.Y, clip.Y), MathF.Min(max.X, clip.Z), MathF.Min(max.Y, clip.W));
    }
}
