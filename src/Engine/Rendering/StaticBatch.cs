using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Static renderers merged into one world-space mesh (of one room and one texture), with their colours, emissive
/// colours, texture repeats and baked light in its vertices. Each member's triangles are a range of the full index
/// list, so a member switched off (or under an object switched off) leaves the mesh until it is switched on again.
/// The shown triangles are ordered by the cube of space they lie in (<see cref="Chunks"/>), so that a frame can
/// submit only the cubes in view.
/// </summary>
public sealed class StaticBatch
{
    internal readonly record struct Part(StaticBatch Batch, int Member);

    /// <summary>
    /// A box face cut into a grid of cells, as far as it lies in this batch: whose member it is, where its triangles
    /// are in the full index list, which cells are here, and the vertex at each grid corner (−1 where none is).
    /// </summary>
    internal sealed record FaceGrid(int Member, int FirstIndex, int IndexCount, int Columns, int Rows, bool[] Cells, int[] Corners);

    private readonly MeshRenderer[] _members;
    private int[] _first;
    private int[] _count;
    private int[] _allIndices;
    private FaceGrid[] _faces;
    private readonly bool[] _shown;
    private bool _dirty;
    private StaticChunk[] _chunks = [];

    /// <summary>The edge of the cubes the shown triangles are grouped by, in metres: about a quarter of a room.</summary>
    public const float ChunkSize = 2f;

    internal StaticBatch(MeshData mesh, Texture? texture, RoomLayout? layout, int room, MeshRenderer[] members, int[] first, int[] count,
        FaceGrid[]? faces = null)
    {
        _faces = faces ?? [];
        Mesh = mesh;
        Texture = texture;
        Layout = layout;
        Room = room;
        _members = members;
        _first = first;
        _count = count;
        _allIndices = mesh.Indices;
        _shown = new bool[members.Length];
        Array.Fill(_shown, true);
        Show(_allIndices);
    }

    /// <summary>World-space vertices of every member; the indices are those of the members now shown.</summary>
    public MeshData Mesh { get; private set; }

    public Texture? Texture { get; }

    /// <summary>The floor plan's rooms this batch lies in, or none.</summary>
    public RoomLayout? Layout { get; }

    /// <summary>The room of <see cref="Layout"/>, or −1 for geometry in no room.</summary>
    public int Room { get; }

    public IReadOnlyList<MeshRenderer> Members => _members;

    /// <summary>The shown triangles by cube of space, in the order of <see cref="Mesh"/>'s indices, which they cover.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    /// <summary>No member is shown: nothing to draw.</summary>
    public bool IsEmpty => Mesh.Indices.Length == 0;

    internal void SetShown(int member, bool shown)
    {
        if (_shown[member] == shown)
            return;
        _shown[member] = shown;
        _dirty = true;
    }

    /// <summary>
    /// Once its light is baked, and before it is first drawn: draws the cells of each face whose light a larger cell
    /// shows as well with fewer triangles (<see cref="BakedFaceMerger"/>), and drops the vertices nothing uses.
    /// </summary>
    internal void MergeFlatCells(float tolerance)
    {
        if (_faces.Length == 0 || Mesh.BakedLight == null || tolerance <= 0f)
            return;
        // The merger reads each member's range of the full list, in the members' order.
        Mesh.SetIndices(_allIndices);
        var merged = BakedFaceMerger.Merge(Mesh, _faces, _first, _count, tolerance);
        _faces = [];
        if (merged != null)
        {
            Mesh = merged.Value.Mesh;
            _allIndices = Mesh.Indices;
            _first = merged.Value.First;
            _count = merged.Value.Count;
        }
        _dirty = true;
        Refresh();
    }

    /// <summary>Applies the members switched off or on since the last call; true when the triangles changed.</summary>
    internal bool Refresh()
    {
        if (!_dirty)
            return false;
        _dirty = false;
        var total = 0;
        for (var m = 0; m < _members.Length; m++)
            if (_shown[m])
                total += _count[m];
        var indices = total == _allIndices.Length ? _allIndices : new int[total];
        if (!ReferenceEquals(indices, _allIndices))
        {
            var at = 0;
            for (var m = 0; m < _members.Length; m++)
                if (_shown[m])
                {
                    Array.Copy(_allIndices, _first[m], indices, at, _count[m]);
                    at += _count[m];
                }
        }
        Show(indices);
        return true;
    }

    /// <summary>Shows these triangles, ordered by the cube their centre lies in; the list itself is left as it is.</summary>
    private void Show(int[] indices)
    {
        var positions = Mesh.Positions;
        var triangles = indices.Length / 3;
        var keys = new long[triangles];
        var order = new int[triangles];
        for (var t = 0; t < triangles; t++)
        {
            var centre = (positions[indices[t * 3]] + positions[indices[t * 3 + 1]] + positions[indices[t * 3 + 2]]) / 3f;
            keys[t] = CubeKey(centre);
            order[t] = t;
        }
        Array.Sort(keys, order);
        var sorted = new int[indices.Length];
        var chunks = new List<StaticChunk>();
        var start = 0;
        for (var k = 0; k < triangles; k++)
        {
            Array.Copy(indices, order[k] * 3, sorted, k * 3, 3);
            if (k + 1 < triangles && keys[k + 1] == keys[k])
                continue;
            chunks.Add(Chunk(positions, sorted, start * 3, (k + 1 - start) * 3));
            start = k + 1;
        }
        _chunks = chunks.ToArray();
        Mesh.SetIndices(sorted);
    }

    private static long CubeKey(Vector3 p)
    {
        static long Cell(float v) => Math.Clamp((long)MathF.Floor(v / ChunkSize) + 0x8000, 0, 0xFFFF);
        return (Cell(p.X) << 32) | (Cell(p.Z) << 16) | Cell(p.Y);
    }

    private static StaticChunk Chunk(Vector3[] positions, int[] indices, int first, int count)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = first; i < first + count; i++)
        {
            min = Vector3.Min(min, positions[indices[i]]);
            max = Vector3.Max(max, positions[indices[i]]);
        }
        return new StaticChunk(first, count, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f);
    }
}
