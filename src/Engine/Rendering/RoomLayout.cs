using System.Numerics;

namespace Dezar.Engine;

/// <summary>
/// The rooms of a level's floor plan, for the renderer: each connected region of floor cells is a room, and each
/// doorway cell is a small room of its own between the rooms beside it. Walls, windows and outside cells are in no
/// room (−1). The floor plan adds this to the object that owns it.
/// </summary>
public sealed class RoomLayout : Component
{
    private int[,] _rooms = new int[0, 0];
    private FloorPlan? _plan;

    public FloorPlan? Plan => _plan;

    /// <summary>Rooms of floor, numbered from 0; the doorway cells follow.</summary>
    public int RegionCount { get; private set; }

    public int RoomCount { get; private set; }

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
        RoomCount = next;
    }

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

    /// <summary>The room of a cell, or −1.</summary>
    public int RoomOfCell(int column, int row) =>
        _plan != null && _plan.Contains(column, row) ? _rooms[row, column] : -1;

    /// <summary>The room a world point is in: its cell, between a little below the floor and a little above the ceiling; −1 elsewhere.</summary>
    public int RoomAt(Vector3 world)
    {
        if (_plan == null || !Matrix4x4.Invert(Transform.WorldMatrix, out var inverse))
            return -1;
        var local = Vector3.Transform(world, inverse);
        if (local.Y < -0.5f || local.Y > _plan.WallHeight + 0.5f)
            return -1;
        var column = (int)MathF.Floor((local.X - _plan.Origin.X) / _plan.CellSize);
        var row = (int)MathF.Floor((_plan.Origin.Y - local.Z) / _plan.CellSize);
        return RoomOfCell(column, row);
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
