using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// The rooms of a level's floor plan, for the renderer: each connected region of floor cells is a room, each doorway
/// cell is a small room of its own between the rooms beside it, and everything outside the house (outside cells and
/// beyond the plan, between floor and roof) is the last room, <see cref="OutsideRoom"/>, seen through doorways and
/// windows. Wall and window cells are in no room (−1). The floor plan adds this to the object that owns it.
/// </summary>
public sealed class RoomLayout : Component
{
    private int[,] _rooms = new int[0, 0];
    private FloorPlan? _plan;
    private List<Portal>[] _portals = [];
    private bool[] _opensToAnotherStorey = [];
    private bool[] _opensToAHole = [];
    private int _cachedVersion = -1;
    private Matrix4x4 _toLocal;

    /// <summary>An opening from one room into another: a doorway's side, from the floor up to the door height, in the layout's frame.</summary>
    public readonly record struct Portal(int To, Vector3 A, Vector3 B, Vector3 C, Vector3 D);

    public FloorPlan? Plan => _plan;

    /// <summary>Rooms of floor, numbered from 0; the doorway cells follow.</summary>
    public int RegionCount { get; private set; }

    public int RoomCount { get; private set; }

    /// <summary>The room of everything outside the house.</summary>
    public int OutsideRoom => RoomCount - 1;

    internal void Build(FloorPlan plan)
    {
        _plan = plan;
        var rows = plan.Rows.Count;
        var columns = plan.Columns;
        _rooms = new int[rows, columns];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                _rooms[r, c] = -1;
        var next = 0;
        var stack = new Stack<(int C, int R)>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (plan[c, r] != FloorCell.Floor || _rooms[r, c] >= 0)
                    continue;
                _rooms[r, c] = next;
                stack.Push((c, r));
                while (stack.Count > 0)
                {
                    var (x, y) = stack.Pop();
                    Visit(plan, stack, x + 1, y, next);
                    Visit(plan, stack, x - 1, y, next);
                    Visit(plan, stack, x, y + 1, next);
                    Visit(plan, stack, x, y - 1, next);
                }
                next++;
            }
        RegionCount = next;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (plan[c, r] == FloorCell.Doorway)
                    _rooms[r, c] = next++;
        RoomCount = next + 1;
        _portals = new List<Portal>[RoomCount];
        for (var i = 0; i < RoomCount; i++)
            _portals[i] = new List<Portal>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (plan[c, r] != FloorCell.Doorway)
                    continue;
                var door = _rooms[r, c];
                AddPortal(plan, door, c, r, c + 1, r);
                AddPortal(plan, door, c, r, c - 1, r);
                AddPortal(plan, door, c, r, c, r + 1);
                AddPortal(plan, door, c, r, c, r - 1);
            }
        _opensToAnotherStorey = new bool[RoomCount];
        _opensToAHole = new bool[RoomCount];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                if (_rooms[r, c] < 0)
                    continue;
                if (OpenCell(plan, c + 1, r) || OpenCell(plan, c - 1, r) || OpenCell(plan, c, r + 1) || OpenCell(plan, c, r - 1))
                    _opensToAnotherStorey[_rooms[r, c]] = true;
                if (HoleCell(plan, c + 1, r) || HoleCell(plan, c - 1, r) || HoleCell(plan, c, r + 1) || HoleCell(plan, c, r - 1))
                    _opensToAHole[_rooms[r, c]] = true;
            }
        // A window is an opening from the room beside it to the outside, between the sill and the top.
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (plan[c, r] == FloorCell.Window)
                    AddWindow(plan, c, r);
    }

    /// <summary>A cell inside the plan with no wall and no floor of this storey's rooms: a stairwell, or a hole over one.</summary>
    private static bool OpenCell(FloorPlan plan, int c, int r) =>
        plan.Contains(c, r) && plan[c, r] is FloorCell.Stairwell or FloorCell.Outside;

    /// <summary>An outside cell inside the plan: a hole in this storey's floor (over the stairs), part of <see cref="OutsideRoom"/>.</summary>
    private static bool HoleCell(FloorPlan plan, int c, int r) => plan.Contains(c, r) && plan[c, r] == FloorCell.Outside;

    /// <summary>
    /// Whether a room lies open, with no wall between, to an outside cell inside the plan (the hole over the stairs):
    /// what <see cref="OutsideRoom"/> holds around that hole is then seen from it.
    /// </summary>
    public bool OpensToAHole(int room) => (uint)room < (uint)_opensToAHole.Length && _opensToAHole[room];

    /// <summary>
    /// Whether a room of floor or a doorway lies open, with no wall between, to a stairwell or a hole in the floor plan
    /// (the opening over the stairs): from it another storey can be seen.
    /// </summary>
    public bool OpensToAnotherStorey(int room) => (uint)room < (uint)_opensToAnotherStorey.Length && _opensToAnotherStorey[room];

    private void AddWindow(FloorPlan plan, int c, int r)
    {
        (int C, int R)[] sides = [(c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1)];
        foreach (var (c2, r2) in sides)
        {
            var inside = RoomOfCell(c2, r2);
            if (inside < 0 || inside == OutsideRoom)
                continue;
            var (a, b) = Edge(plan, c, r, c2, r2);
            var sill = new Vector3(0, plan.WindowSill, 0);
            var top = new Vector3(0, plan.WindowTop, 0);
            _portals[inside].Add(new Portal(OutsideRoom, a + sill, b + sill, b + top, a + top));
            _portals[OutsideRoom].Add(new Portal(inside, a + sill, b + sill, b + top, a + top));
        }
    }

    /// <summary>The side of doorway cell (c, r) towards cell (c2, r2), both ways, when that cell is in a room.</summary>
    private void AddPortal(FloorPlan plan, int door, int c, int r, int c2, int r2)
    {
        var other = RoomOfCell(c2, r2);
        if (other < 0 || other == door)
            return;
        var (a, b) = Edge(plan, c, r, c2, r2);
        var up = new Vector3(0, plan.DoorHeight, 0);
        _portals[door].Add(new Portal(other, a, b, b + up, a + up));
        if (!_portals[other].Exists(p => p.To == door && p.A == a))
            _portals[other].Add(new Portal(door, a, b, b + up, a + up));
    }

    /// <summary>The shared edge of two neighbouring cells at floor height, seen from above: columns run along +X, rows towards −Z.</summary>
    private static (Vector3 A, Vector3 B) Edge(FloorPlan plan, int c, int r, int c2, int r2)
    {
        var size = plan.CellSize;
        if (c2 != c)
        {
            var x = plan.Origin.X + Math.Max(c, c2) * size;
            return (new Vector3(x, 0, plan.Origin.Y - r * size), new Vector3(x, 0, plan.Origin.Y - (r + 1) * size));
        }
        var z = plan.Origin.Y - Math.Max(r, r2) * size;
        return (new Vector3(plan.Origin.X + c * size, 0, z), new Vector3(plan.Origin.X + (c + 1) * size, 0, z));
    }

    /// <summary>The openings out of a room, in the layout's frame.</summary>
    public IReadOnlyList<Portal> PortalsOf(int room) => (uint)room < (uint)_portals.Length ? _portals[room] : Array.Empty<Portal>();

    protected internal override void CopyStateFrom(Component source)
    {
        if (source is RoomLayout other && other._plan != null)
            Build(other._plan);
    }

    private void Visit(FloorPlan plan, Stack<(int, int)> stack, int c, int r, int room)
    {
        if (plan[c, r] != FloorCell.Floor || _rooms[r, c] >= 0)
            return;
        _rooms[r, c] = room;
        stack.Push((c, r));
    }

    /// <summary>The room of a cell (<see cref="OutsideRoom"/> for outside cells and beyond the plan), or −1 for walls and windows.</summary>
    public int RoomOfCell(int column, int row)
    {
        if (_plan == null)
            return -1;
        if (!_plan.Contains(column, row) || _plan[column, row] == FloorCell.Outside)
            return OutsideRoom;
        return _rooms[row, column];
    }

    /// <summary>
    /// The room a world point is in: its cell, between a little below the floor and a little above the ceiling; −1
    /// above or below the house; <see cref="OutsideRoom"/> at any height beside it.
    /// </summary>
    public int RoomAt(Vector3 world)
    {
        if (_plan == null)
            return -1;
        var t = Transform;
        if (_cachedVersion != t.Version)
        {
            if (!Matrix4x4.Invert(t.WorldMatrix, out _toLocal))
                return -1;
            _cachedVersion = t.Version;
        }
        var local = Vector3.Transform(world, _toLocal);
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        var inside = _plan.Contains(column, row) && _plan[column, row] != FloorCell.Outside;
        // Over the house (its roof, a floor above) or below it, a point is in none of these rooms.
        if (inside && (local.Y < -0.5f || local.Y > _plan.WallHeight + 0.5f))
            return -1;
        return RoomOfCell(column, row);
    }

    /// <summary>
    /// How far a world point lies below this storey's floor or above its walls' height, 0 between them; infinite
    /// beside the house. Of several storeys, a point belongs to the nearest.
    /// </summary>
    public float HeightOutside(Vector3 world)
    {
        if (_plan == null || !ToLocal(world, out var local))
            return float.PositiveInfinity;
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        if (!_plan.Contains(column, row) || _plan[column, row] == FloorCell.Outside)
            return float.PositiveInfinity;
        return local.Y < 0f ? -local.Y : MathF.Max(0f, local.Y - _plan.WallHeight);
    }

    /// <summary>
    /// The storey a world point stands in: this layout, unless it lies over or under it and within another storey of
    /// the same level (furniture placed upstairs among the ground floor's objects).
    /// </summary>
    public RoomLayout StoreyAt(Vector3 world)
    {
        var best = this;
        var distance = HeightOutside(world);
        if (distance == 0f)
            return this;
        var top = Transform;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RoomLayout>() != null)
                top = t;
        Nearest(top);
        return best;

        void Nearest(Transform t)
        {
            if (t.SceneObject.GetComponent<RoomLayout>() is { } layout && !ReferenceEquals(layout, this))
            {
                var d = layout.HeightOutside(world);
                if (d < distance)
                {
                    best = layout;
                    distance = d;
                }
            }
            for (var i = 0; i < t.ChildCount; i++)
                Nearest(t.GetChild(i));
        }
    }

    /// <summary>Whether a world point lies over a stairwell cell of this plan, at any height (on the stairs, or over them).</summary>
    public bool OverAStairwell(Vector3 world)
    {
        if (_plan == null || !ToLocal(world, out var local))
            return false;
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        return _plan.Contains(column, row) && _plan[column, row] == FloorCell.Stairwell;
    }

    /// <summary>What <see cref="RoomFacing"/> says of a point inside a wall: no room sees a surface facing it.</summary>
    public const int Hidden = -2;

    /// <summary>
    /// The room from which a surface facing this point (a little in front of it) can be seen: <see cref="Hidden"/>
    /// when the point is inside the solid part of a wall or a window's wall (the surface lies against that wall, and a
    /// viewer would have to stand in it); <see cref="OutsideRoom"/> over or under the house or a wall, which only the
    /// outside sees; otherwise <see cref="RoomAt"/>.
    /// </summary>
    public int RoomFacing(Vector3 world)
    {
        if (_plan == null || !ToLocal(world, out var local))
            return -1;
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        if (!_plan.Contains(column, row) || _plan[column, row] == FloorCell.Outside)
            return OutsideRoom;
        if (local.Y < -0.5f || local.Y > _plan.WallHeight + 0.5f)
            return OutsideRoom;
        var cell = _plan[column, row];
        if (cell is FloorCell.Wall or FloorCell.Window)
        {
            // Over a wall's top or under its foot only the outside sees; inside it, nobody.
            if (local.Y <= 0f || local.Y >= _plan.WallHeight)
                return OutsideRoom;
            if (cell == FloorCell.Wall || local.Y < _plan.WindowSill || local.Y > _plan.WindowTop)
                return Hidden;
        }
        return RoomOfCell(column, row);
    }

    /// <summary>
    /// For a point in a window's cell, the room inside the window (through which the outside sees the window too);
    /// otherwise <see cref="RoomAt"/>. A window's frame and panes drawn with that room are never seen without it.
    /// </summary>
    public int RoomOfWindowAt(Vector3 world)
    {
        if (_plan == null || !ToLocal(world, out var local))
            return -1;
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        if (!_plan.Contains(column, row) || _plan[column, row] != FloorCell.Window)
            return RoomAt(world);
        (int C, int R)[] sides = [(column + 1, row), (column - 1, row), (column, row + 1), (column, row - 1)];
        foreach (var (c, r) in sides)
        {
            var inside = RoomOfCell(c, r);
            if (inside >= 0 && inside != OutsideRoom)
                return inside;
        }
        return -1;
    }

    /// <summary>
    /// Whether a box (<paramref name="min"/> to <paramref name="max"/> in the frame placed by <paramref name="world"/>)
    /// lies wholly beside the house, over outside cells and beyond the plan only: then it shows only through the
    /// openings to <see cref="OutsideRoom"/>.
    /// </summary>
    public bool BesideTheHouse(in Matrix4x4 world, Vector3 min, Vector3 max)
    {
        if (_plan == null || !ToLocal(Vector3.Zero, out _))
            return false;
        var toPlan = world * _toLocal;
        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, toPlan);
            var cell = new Vector2((p.X - _plan.Origin.X) / _plan.CellSize, (_plan.Origin.Y - p.Z) / _plan.CellSize);
            low = Vector2.Min(low, cell);
            high = Vector2.Max(high, cell);
        }
        var c0 = Math.Max(0, (int)MathF.Floor(low.X));
        var c1 = Math.Min(_plan.Columns - 1, (int)MathF.Floor(high.X));
        var r0 = Math.Max(0, (int)MathF.Floor(low.Y));
        var r1 = Math.Min(_plan.Rows.Count - 1, (int)MathF.Floor(high.Y));
        if (c0 > c1 || r0 > r1)
            return true;
        if ((c1 - c0 + 1) * (r1 - r0 + 1) > 4096)
            return false;
        for (var r = r0; r <= r1; r++)
            for (var c = c0; c <= c1; c++)
                if (_plan[c, r] != FloorCell.Outside)
                    return false;
        return true;
    }

    private bool ToLocal(Vector3 world, out Vector3 local)
    {
        var t = Transform;
        if (_cachedVersion != t.Version)
        {
            if (!Matrix4x4.Invert(t.WorldMatrix, out _toLocal))
            {
                local = default;
                return false;
            }
            _cachedVersion = t.Version;
        }
        local = Vector3.Transform(world, _toLocal);
        return true;
    }

    /// <summary>
    /// Whether another floor plan lies above or below this one (a storey of the same level). The renderer culls the
    /// rooms of the camera's storey and draws the other storeys whole while a room open to a stairwell or the outside is
    /// seen, else not at all.
    /// </summary>
    public bool HasStoreys
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<RoomLayout>() != null)
                    return true;
            return HasLayoutBelow(Transform);
        }
    }

    private static bool HasLayoutBelow(Transform t)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<RoomLayout>() != null || HasLayoutBelow(child))
                return true;
        }
        return false;
    }

    /// <summary>The nearest layout among the object's ancestors (itself included), or none.</summary>
    public static RoomLayout? Of(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<RoomLayout>() is { } layout)
                return layout;
        return null;
    }
}
