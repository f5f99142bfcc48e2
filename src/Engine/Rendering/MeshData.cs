using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// A triangle mesh built by code: positions, normals, texture coordinates, optional per-vertex colours and
/// triangle indices, in the object's own frame. Triangles wind like the renderer's unit box: the face at +Z lists
/// (−,−,+), (+,−,+), (+,+,+) in that order. Build a mesh once and share it; the renderer uploads it on first use
/// and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class MeshData
{
    /// <summary>At most this many vertices: the renderer indexes them with 16 bits.</summary>
    public const int MaxVertices = 65535;

    public MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (positions.Length > MaxVertices)
            throw new ArgumentException($"mesh '{name}' has {positions.Length} vertices; at most {MaxVertices}");
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors != null && colors.Length != positions.Length))
            throw new ArgumentException($"mesh '{name}': every vertex needs a position, a normal and a texture coordinate");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {indices.Length} indices is not a whole number of triangles");
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"mesh '{name}': index {indices[i]} names no vertex");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecomputeBounds();
    }

    public string Name { get; }

    public Vector3[] Positions { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Vector2[] Uvs { get; private set; }

    /// <summary>Multiplies the renderer's colour per vertex; none means white.</summary>
    public Color[]? Colors { get; private set; }

    public int[] Indices { get; private set; }

    /// <summary>
    /// Light baked into each vertex at level load (static geometry only): rgb the lamps' linear light, w the share of
    /// the ambient light that reaches it (ambient occlusion). None for meshes lit only at draw time.
    /// </summary>
    public Vector4[]? BakedLight { get; private set; }

    /// <summary>Light each vertex gives off by itself (static geometry merged from renderers with an emissive colour).</summary>
    public Color[]? Emissive { get; private set; }

    /// <summary>Grows by one whenever the vertices change, so that the renderer uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>The centre and radius of a sphere around every vertex, in the mesh's frame.</summary>
    public Vector3 BoundsCenter { get; private set; }

    public float BoundsRadius { get; private set; }

    /// <summary>The corners of the box around the vertices, in the mesh's frame.</summary>
    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Coarser stand-ins for when the mesh is small on screen; none to draw it always as it is.</summary>
    public LevelOfDetail? Detail { get; internal set; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the vertex colours (same count as the vertices) and marks the mesh for upload.</summary>
    public void SetColors(Color[] colors)
    {
        if (colors.Length != Positions.Length)
            throw new ArgumentException($"mesh '{Name}': {colors.Length} colours for {Positions.Length} vertices");
        Colors = colors;
        Version++;
    }

    /// <summary>Sets the baked light (and the emissive colours, if any) per vertex and marks the mesh for upload.</summary>
    public void SetBakedLight(Vector4[] light, Color[]? emissive)
    {
        if (light.Length != Positions.Length || (emissive != null && emissive.Length != Positions.Length))
            throw new ArgumentException($"mesh '{Name}': baked light for {light.Length} vertices, {Positions.Length} in the mesh");
        BakedLight = light;
        Emissive = emissive;
        Version++;
    }

    /// <summary>Replaces the triangles (the vertices stay) and marks the mesh for upload.</summary>
    public void SetIndices(int[] indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{Name}': {indices.Length} indices is not a whole number of triangles");
        for (var i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)Positions.Length)
                throw new ArgumentException($"mesh '{Name}': index {indices[i]} names no vertex");
        Indices = indices;
        Version++;
    }

    private void RecomputeBounds()
    {
        if (Positions.Length == 0)
        {
            BoundsCenter = BoundsMin = BoundsMax = Vector3.Zero;
            BoundsRadius = 0f;
            return;
        }
        var min = Positions[0];
        var max = Positions[0];
        for (var i = 1; i < Positions.Length; i++)
        {
            min = Vector3.Min(min, Positions[i]);
            max = Vector3.Max(max, Positions[i]);
        }
        var centre = (min + max) * 0.5f;
        var r2 = 0f;
        for (var i = 0; i < Positions.Length; i++)
            r2 = MathF.Max(r2, Vector3.DistanceSquared(centre, Positions[i]));
        BoundsCenter = centre;
        BoundsRadius = MathF.Sqrt(r2);
        BoundsMin = min;
        BoundsMax = max;
    }
}
