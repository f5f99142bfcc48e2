/*
 * Narrows box queries and ray casts to the colliders near them, so that exact shape tests run on
 * few candidates. PhysicsWorld inserts, updates and removes colliders and passes a new stamp to
 * each query; its ray casts walk the cells directly through Cell and TryGetCell. Part of the state
 * lives on the collider itself: the cell range it was listed under, the flags telling which
 * structure holds it, and the last query stamp. A collider must be taken out before it is inserted
 * again, which Update does.
 */
using System.Numerics;

namespace Dezar.Engine.Physics;

/// <summary>
/// A uniform hash grid over world boxes. A collider is listed in every cell its box covers; one that would cover
/// too many cells (a floor, a huge trigger) goes to a short list of large colliders that every query also looks at.
/// Cells are kept once made, so a world whose colliders stay in a bounded area stops allocating.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>
    /// Inclusive: a box covering 4 x 4 x 4 cells is still listed in cells, one covering 5 x 4 x 4
    /// (80) goes to the large list.
    /// </summary>
    private const int MaxCellsPerCollider = 64;
    /// <summary>
    /// Keeps coordinates within signed 21 bits, the width Key gives each axis, so two different
    /// clamped cells never share a key.
    /// </summary>
    private const int CoordinateLimit = (1 << 20) - 1;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private float _cellSize;
    private float _inverseCellSize;

    public BroadPhaseGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => _cellSize;

    /// <summary>A box that holds every collider listed in cells (it only grows).</summary>
    public Vector3 ContentMin { get; private set; } = new(float.PositiveInfinity);

    public Vector3 ContentMax { get; private set; } = new(float.NegativeInfinity);

    public List<Collider> Large => _large;

    /// <summary>
    /// Existing cells are not re-sorted, so the caller has to clear the grid and insert its
    /// colliders again. The negated comparison also rejects NaN.
    /// </summary>
    public void SetCellSize(float cellSize)
    {
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "a cell size is a positive, finite length");
        _cellSize = cellSize;
        _inverseCellSize = 1f / cellSize;
    }

    /// <summary>
    /// Leaves the colliders' own flags alone; the caller resets InGrid and InLargeList, or Update
    /// could take a collider for listed and return early.
    /// </summary>
    public void Clear()
    {
        _cells.Clear();
        _large.Clear();
        ContentMin = new Vector3(float.PositiveInfinity);
        ContentMax = new Vector3(float.NegativeInfinity);
    }

    public int Cell(float coordinate)
    {
        // Floor rather than truncation keeps cells equally wide across zero: with cell size 2, -1
        // falls in cell -1 and 1 in cell 0.
        var c = MathF.Floor(coordinate * _inverseCellSize);
        // Clamped while still a float, so a huge coordinate cannot overflow the cast; everything
        // beyond the limit shares the edge cell.
        return (int)Math.Clamp(c, -CoordinateLimit, CoordinateLimit);
    }

    public static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);

    public bool TryGetCell(int x, int y, int z, out List<Collider> colliders) => _cells.TryGetValue(Key(x, y, z), out colliders!);

    public void Insert(Collider c)
    {
        var min = c.BoundsMin;
        var max = c.BoundsMax;
        if (!IsFinite(min) || !IsFinite(max))
        {
            AddLarge(c);
            return;
        }
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        // Widened to long before multiplying: each side can reach 2097151 cells, and the product
        // of three still fits.
        var count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (count > MaxCellsPerCollider)
        {
            AddLarge(c);
            return;
        }
        // Remembered because Remove runs after the bounds have been recomputed and must visit the
        // old cells.
        c.CellMinX = x0; c.CellMinY = y0; c.CellMinZ = z0;
        c.CellMaxX = x1; c.CellMaxY = y1; c.CellMaxZ = z1;
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = new List<Collider>(4);
                        _cells.Add(key, list);
                    }
                    list.Add(c);
                }
        c.InGrid = true;
        ContentMin = Vector3.Min(ContentMin, min);
        ContentMax = Vector3.Max(ContentMax, max);
    }

    private void AddLarge(Collider c)
    {
        c.InLargeList = true;
        _large.Add(c);
    }

    public void Remove(Collider c)
    {
        if (c.InLargeList)
        {
            _large.Remove(c);
            c.InLargeList = false;
        }
        if (!c.InGrid)
            return;
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            for (var y = c.CellMinY; y <= c.CellMaxY; y++)
                for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out var list))
                        RemoveFrom(list, c);
        c.InGrid = false;
    }

    /// <summary>Moves a collider whose box changed; nothing happens while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.InGrid && IsFinite(c.BoundsMin) && IsFinite(c.BoundsMax)
            && Cell(c.BoundsMin.X) == c.CellMinX && Cell(c.BoundsMin.Y) == c.CellMinY && Cell(c.BoundsMin.Z) == c.CellMinZ
            && Cell(c.BoundsMax.X) == c.CellMaxX && Cell(c.BoundsMax.Y) == c.CellMaxY && Cell(c.BoundsMax.Z) == c.CellMaxZ)
        {
            // The box may have grown or shifted inside its cells, and Query clips to the content
            // box, so that must still cover it.
            ContentMin = Vector3.Min(ContentMin, c.BoundsMin);
            ContentMax = Vector3.Max(ContentMax, c.BoundsMax);
            return;
        }
        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> each collider whose box meets [min, max], once (marked with
    /// <paramref name="stamp"/>). A range wider than the whole list is answered by walking <paramref name="all"/>.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> all, List<Collider> results)
    {
        for (var i = 0; i < _large.Count; i++)
            Consider(_large[i], min, max, stamp, results);
        if (!IsFinite(min) || !IsFinite(max))
        {
            for (var i = 0; i < all.Count; i++)
                Consider(all[i], min, max, stamp, results);
            return;
        }
        // Nothing listed in cells lies outside the content box, so clipping loses no hit and
        // shortens the walk. With no content the infinities leave min above max and the query ends
        // here.
        min = Vector3.Max(min, ContentMin);
        max = Vector3.Min(max, ContentMax);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z)
            return;
        int x0 = Cell(min.X), y0 = Cell(min.Y), z0 = Cell(min.Z);
        int x1 = Cell(max.X), y1 = Cell(max.Y), z1 = Cell(max.Z);
        var count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        // With 100 colliders, a range of 5 x 5 x 5 cells (125) is cheaper to answer from the list.
        // Large colliders are already stamped, so the clipped range cannot affect them.
        if (count > all.Count)
        {
            for (var i = 0; i < all.Count; i++)
                Consider(all[i], min, max, stamp, results);
            return;
        }
        for (var x = x0; x <= x1; x++)
            for (var y = y0; y <= y1; y++)
                for (var z = z0; z <= z1; z++)
                {
                    if (!_cells.TryGetValue(Key(x, y, z), out var list))
                        continue;
                    for (var i = 0; i < list.Count; i++)
                        Consider(list[i], min, max, stamp, results);
                }
    }

    private static void Consider(Collider c, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        if (c.QueryStamp == stamp)
            return;
        // Stamped before the box test, so a collider listed in several cells is tested once even
        // when it misses.
        c.QueryStamp = stamp;
        // Strict comparisons make boxes that only touch count as meeting.
        if (c.BoundsMin.X > max.X || c.BoundsMax.X < min.X || c.BoundsMin.Y > max.Y || c.BoundsMax.Y < min.Y
            || c.BoundsMin.Z > max.Z || c.BoundsMax.Z < min.Z)
            return;
        results.Add(c);
    }

    private static void RemoveFrom(List<Collider> list, Collider c)
    {
        var i = list.IndexOf(c);
        if (i < 0)
            return;
        var last = list.Count - 1;
        // The last entry fills the gap, so nothing shifts but order is lost: removing b from a, b,
        // c, d leaves a, d, c.
        list[i] = list[last];
        list.RemoveAt(last);
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
