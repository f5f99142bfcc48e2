using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// The room batches of one floor plan and one texture in a single mesh, drawn with one draw: each chunk keeps the
/// room it came from, so that a frame submits only the chunks of the rooms seen, in view and within the fog's reach.
/// A floor plan of many small rooms (every doorway is one) would otherwise cost a draw per room and texture seen, and
/// a storey seen from outside or down the stairs many draws of a few triangles each.
/// </summary>
public sealed class StoreyBatch
{
    private readonly StaticBatch[] _parts;
    private readonly int[] _firstVertex;
    private readonly int[] _partVersion;
    private StaticChunk[] _chunks = [];
    private bool _taken;

    private StoreyBatch(StaticBatch[] parts)
    {
        _parts = parts;
        _firstVertex = new int[parts.Length];
        _partVersion = new int[parts.Length];
        Texture = parts[0].Texture;
        Layout = parts[0].Layout;
        Mesh = parts.Length == 1 ? parts[0].Mesh : Concatenate(parts, _firstVertex);
        Refresh();
    }

    /// <summary>Every part's vertices; the indices are the parts' shown triangles, chunk by chunk.</summary>
    public MeshData Mesh { get; }

    public Texture? Texture { get; }

    /// <summary>The floor plan whose rooms the parts lie in, or none.</summary>
    public RoomLayout? Layout { get; }

    /// <summary>The room batches drawn by this one.</summary>
    public IReadOnlyList<StaticBatch> Parts => _parts;

    /// <summary>The shown triangles by room and cube of space (<see cref="StaticChunk.Room"/> of <see cref="Layout"/>), covering <see cref="Mesh"/>'s indices.</summary>
    public IReadOnlyList<StaticChunk> Chunks => _chunks;

    public bool IsEmpty => Mesh.Indices.Length == 0;

    /// <summary>
    /// Joins batches of the same floor plan and texture, in their order, as long as the vertices fit one mesh; with
    /// <paramref name="combine"/> false every batch stays a mesh of its own.
    /// </summary>
    public static List<StoreyBatch> Combine(IReadOnlyList<StaticBatch> batches, bool combine = true)
    {
        var result = new List<StoreyBatch>();
        if (!combine)
        {
            foreach (var b in batches)
                result.Add(new StoreyBatch([b]));
            return result;
        }
        var open = new Dictionary<(RoomLayout?, Texture?), (List<StaticBatch> Parts, int Vertices)>();
        var order = new List<(RoomLayout?, Texture?)>();
        foreach (var b in batches)
        {
            var key = (b.Layout, b.Texture);
            if (open.TryGetValue(key, out var group) && group.Vertices + b.Mesh.VertexCount > MeshData.MaxVertices)
            {
                result.Add(new StoreyBatch(group.Parts.ToArray()));
                open.Remove(key);
                order.Remove(key);
            }
            if (!open.TryGetValue(key, out group))
            {
                group = (new List<StaticBatch>(), 0);
                order.Add(key);
            }
            group.Parts.Add(b);
            open[key] = (group.Parts, group.Vertices + b.Mesh.VertexCount);
        }
        foreach (var key in order)
            result.Add(new StoreyBatch(open[key].Parts.ToArray()));
        return result;
    }

    /// <summary>Takes up the triangles its parts show now; true when they changed.</summary>
    public bool Refresh()
    {
        var changed = !_taken;
        for (var p = 0; p < _parts.Length; p++)
            changed |= _partVersion[p] != _parts[p].Mesh.Version;
        if (!changed)
            return false;
        _taken = true;
        if (_parts.Length == 1)
        {
            var only = _parts[0];
            _partVersion[0] = only.Mesh.Version;
            _chunks = new StaticChunk[only.Chunks.Count];
            for (var c = 0; c < _chunks.Length; c++)
                _chunks[c] = only.Chunks[c] with { Room = only.Room };
            return true;
        }
        var total = 0;
        foreach (var part in _parts)
            total += part.Mesh.Indices.Length;
        var indices = new int[total];
        var chunks = new List<StaticChunk>();
        var at = 0;
        for (var p = 0; p < _parts.Length; p++)
        {
            var part = _parts[p];
            _partVersion[p] = part.Mesh.Version;
            var source = part.Mesh.Indices;
            for (var i = 0; i < source.Length; i++)
                indices[at + i] = source[i] + _firstVertex[p];
            foreach (var chunk in part.Chunks)
                chunks.Add(chunk with { FirstIndex = chunk.FirstIndex + at, Room = part.Room });
            at += source.Length;
        }
        _chunks = chunks.ToArray();
        Mesh.SetIndices(indices);
        return true;
    }

    private static MeshData Concatenate(StaticBatch[] parts, int[] firstVertex)
    {
        var vertices = 0;
        var indices = 0;
        var anyEmissive = false;
        for (var p = 0; p < parts.Length; p++)
        {
            firstVertex[p] = vertices;
            vertices += parts[p].Mesh.VertexCount;
            indices += parts[p].Mesh.Indices.Length;
            anyEmissive |= parts[p].Mesh.Emissive != null;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color[vertices];
        var light = new Vector4[vertices];
        var emissive = anyEmissive ? new Color[vertices] : null;
        for (var p = 0; p < parts.Length; p++)
        {
            var m = parts[p].Mesh;
            var at = firstVertex[p];
            m.Positions.CopyTo(positions, at);
            m.Normals.CopyTo(normals, at);
            m.Uvs.CopyTo(uvs, at);
            if (m.Colors != null)
                m.Colors.CopyTo(colors, at);
            else
                Array.Fill(colors, new Color(1f, 1f, 1f, 1f), at, m.VertexCount);
            if (m.BakedLight != null)
                m.BakedLight.CopyTo(light, at);
            else
                Array.Fill(light, new Vector4(0f, 0f, 0f, 1f), at, m.VertexCount);
            if (emissive != null)
            {
                if (m.Emissive != null)
                    m.Emissive.CopyTo(emissive, at);
                else
                    Array.Fill(emissive, new Color(0f, 0f, 0f, 1f), at, m.VertexCount);
            }
        }
        var layout = parts[0].Layout;
        var name = layout != null ? $"{layout.SceneObject.Name} {parts[0].Texture?.Name ?? "plain"}" : "static";
        // The parts' indices are taken up by the first refresh.
        var mesh = new MeshData(name, positions, normals, uvs, new int[indices], colors);
        mesh.SetBakedLight(light, emissive);
        return mesh;
    }
}
