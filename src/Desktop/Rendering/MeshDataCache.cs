/*
 * Turns engine mesh data into raylib meshes on the GPU and keeps them until they are released,
 * replaced or disposed. Get and SortKey both go through Resolve, which uploads unknown data,
 * replaces a copy whose version is out of date, and otherwise returns the stored entry. The
 * renderer asks for sort keys while collecting the scene, so uploads normally happen there, before
 * any camera draws.
 */
using System.Runtime.CompilerServices;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// The GPU copy of each built mesh, uploaded on first use and again when its version changes; each gets a small
/// number for sorting draws by mesh.
/// </summary>
internal sealed unsafe class MeshDataCache : IDisposable
{
    private sealed class Entry
    {
        public Mesh Mesh;
        public int Version;
        public int Key;
    }

    /// <summary>
    /// Keyed by the MeshData object itself without keeping it alive. _all holds the entries
    /// strongly, so that Dispose can reach each GPU mesh still held.
    /// </summary>
    private readonly ConditionalWeakTable<MeshData, Entry> _entries = new();
    private readonly List<Entry> _all = new();
    private int _nextKey;

    /// <summary>
    /// The returned struct is a copy holding pointers and GL handles that a version change or
    /// Release frees, so fetch it for each draw instead of storing it.
    /// </summary>
    public Mesh Get(MeshData data) => Resolve(data).Mesh;

    /// <summary>A number from 1 up for each mesh seen, for grouping draws.</summary>
    public int SortKey(MeshData data) => Resolve(data).Key;

    private Entry Resolve(MeshData data)
    {
        if (_entries.TryGetValue(data, out var entry))
        {
            if (entry.Version != data.Version)
            {
                // The old buffers are freed before the handles are overwritten, or they would be
                // lost. Key stays the same, so the mesh keeps its place in the sorting.
                Raylib.UnloadMesh(entry.Mesh);
                entry.Mesh = Upload(data);
                entry.Version = data.Version;
            }
            return entry;
        }
        entry = new Entry { Mesh = Upload(data), Version = data.Version, Key = ++_nextKey };
        _entries.Add(data, entry);
        _all.Add(entry);
        return entry;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh
        {
            VertexCount = data.VertexCount,
            TriangleCount = data.TriangleCount,
        };
        // The Alloc calls size their buffers from the two counts set above, and UnloadMesh later
        // frees them. Colours, tangents and second coordinates stay null when the data has none.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        if (data.Colors != null)
            mesh.AllocColors();
        var baked = data.BakedLight;
        if (baked != null)
        {
            mesh.AllocTangents();
            mesh.AllocTexCoords2();
        }
        for (var v = 0; v < data.VertexCount; v++)
        {
            var p = data.Positions[v];
            var n = data.Normals[v];
            var uv = data.Uvs[v];
            mesh.Vertices[v * 3] = p.X;
            mesh.Vertices[v * 3 + 1] = p.Y;
            mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            mesh.TexCoords[v * 2] = uv.X;
            mesh.TexCoords[v * 2 + 1] = uv.Y;
            if (data.Colors != null)
            {
                var c = RenderColors.ToRaylib(data.Colors[v]);
                mesh.Colors[v * 4] = c.R;
                mesh.Colors[v * 4 + 1] = c.G;
                mesh.Colors[v * 4 + 2] = c.B;
                mesh.Colors[v * 4 + 3] = c.A;
            }
            if (baked != null)
            {
                var light = baked[v];
                mesh.Tangents[v * 4] = light.X;
                mesh.Tangents[v * 4 + 1] = light.Y;
                mesh.Tangents[v * 4 + 2] = light.Z;
                mesh.Tangents[v * 4 + 3] = light.W;
                // The emissive colour's 8-bit channels, two in one float (exact below 2^24): see LitShader.
                var e = data.Emissive != null ? RenderColors.ToRaylib(data.Emissive[v]) : default;
                // Red 200 and green 3 give 968; the shader takes floor(968 / 256) = 3 as green and
                // 968 - 768 = 200 as red. The largest value is 65535. Without emissive data the
                // channels are 0.
                mesh.TexCoords2[v * 2] = e.R + 256f * e.G;
                mesh.TexCoords2[v * 2 + 1] = e.B;
            }
        }
        // raylib indices are 16 bits wide, so each must be at most 65535, and there must be no
        // more than three per counted triangle to fit the buffer.
        for (var i = 0; i < data.Indices.Length; i++)
            mesh.Indices[i] = (ushort)data.Indices[i];
        // Writes the GL handles into mesh, so it has to run before the struct is returned.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Frees the GPU copy of a mesh that will not be drawn again.</summary>
    public void Release(MeshData data)
    {
        if (!_entries.TryGetValue(data, out var entry))
            return;
        Raylib.UnloadMesh(entry.Mesh);
        // The entry leaves both collections, so Dispose cannot free the mesh twice. If the same
        // data is drawn again it is uploaded afresh under a new key.
        entry.Mesh = default;
        _entries.Remove(data);
        _all.Remove(entry);
    }

    public void Dispose()
    {
        foreach (var entry in _all)
            Raylib.UnloadMesh(entry.Mesh);
        _all.Clear();
    }
}
