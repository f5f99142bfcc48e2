/*
 * Builds the GPU meshes for the primitive shapes and keeps one of each until Dispose. Get makes a
 * shape on its first request, either with a raylib generator or, for the quad and capsule, by
 * filling buffers through Allocate and SetVertex and uploading them. raylib's cylinder and cone
 * stand on the origin, so a caller has to combine the mesh from Get with ShapeMatrix to have it
 * centred.
 */
using System.Numerics;
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// One GPU mesh per primitive shape, made on first use, with the matrix that brings it to its unit size:
/// box 1×1×1, sphere 1 across, cylinder and capsule 1 across and 2 tall (as the capsule collider), cone 1 across
/// and 1 tall, plane 1×1 facing up, quad 1×1 in the XY plane facing back along −Z. All are centred on the origin.
/// Meshes wind counter-clockwise in a right-handed frame; the renderer culls accordingly.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[7];
    /// <summary>
    /// Mesh is a struct with no null to test, so this records which slots are filled.
    /// </summary>
    private readonly bool[] _made = new bool[7];

    /// <summary>
    /// The cylinder spans y 0 to 2 as generated and -1 to 1 after the shift; the cone goes from
    /// 0..1 to -0.5..0.5.
    /// </summary>
    public static Matrix4x4 ShapeMatrix(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder => Matrix4x4.CreateTranslation(0, -1f, 0),
        PrimitiveShape.Cone => Matrix4x4.CreateTranslation(0, -0.5f, 0),
        _ => Matrix4x4.Identity,
    };

    public Mesh Get(PrimitiveShape shape)
    {
        // The value is used directly as an index, so a shape outside 0 to 6 throws here and never
        // reaches the fallback cube in the switch.
        var i = (int)shape;
        if (!_made[i])
        {
            _meshes[i] = shape switch
            {
                PrimitiveShape.Box => Raylib.GenMeshCube(1, 1, 1),
                PrimitiveShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
                PrimitiveShape.Cylinder => Raylib.GenMeshCylinder(0.5f, 2f, 24),
                PrimitiveShape.Cone => Raylib.GenMeshCone(0.5f, 1f, 24),
                PrimitiveShape.Plane => Raylib.GenMeshPlane(1, 1, 1, 1),
                PrimitiveShape.Quad => MakeQuad(),
                PrimitiveShape.Capsule => MakeCapsule(0.5f, 2f, 24, 8),
                _ => Raylib.GenMeshCube(1, 1, 1),
            };
            _made[i] = true;
        }
        return _meshes[i];
    }

    private static Mesh MakeQuad()
    {
        var mesh = Allocate(4, 2);
        ReadOnlySpan<float> xy = [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f];
        for (var v = 0; v < 4; v++)
        {
            var x = xy[v * 2];
            var y = xy[v * 2 + 1];
            // The V coordinate runs downwards: the top left corner (-0.5, 0.5) gets (0, 0) and the
            // bottom left gets (0, 1).
            SetVertex(ref mesh, v, new Vector3(x, y, 0), new Vector3(0, 0, -1), new Vector2(x + 0.5f, 0.5f - y));
        }
        // This order makes both triangles counter-clockwise seen from −Z, in agreement with the
        // normal.
        ReadOnlySpan<ushort> indices = [0, 2, 1, 0, 3, 2];
        for (var i = 0; i < indices.Length; i++)
            mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Mesh MakeCapsule(float radius, float height, int slices, int capStacks)
    {
        // Half the length of the straight side: 2 × 0.5 - 0.5 = 0.5 for the capsule made here. A
        // height below twice the radius gives 0, which leaves no side.
        var half = MathF.Max(height * 0.5f - radius, 0f);
        // Each cap has its own equator ring, and the strip between those two forms the side. With
        // 8 stacks and 24 slices that is 18 rings of 25 vertices, 450 in all, and 17 × 24 × 2 =
        // 816 triangles.
        var rings = (capStacks + 1) * 2;
        // The first column is repeated at the end so that the texture can run from 0 to 1 without
        // wrapping back across the last slice.
        var perRing = slices + 1;
        var mesh = Allocate(rings * perRing, (rings - 1) * slices * 2);
        var v = 0;
        for (var ring = 0; ring < rings; ring++)
        {
            // Bottom cap from the pole up to the equator, then the top cap from its equator up to the pole.
            var top = ring > capStacks;
            // Steps away from the equator. With 8 stacks, ring 0 has k = 8, angle -90° and y = -1;
            // rings 8 and 9 have k = 0 and y = -0.5 and 0.5; ring 17 has k = 8 and y = 1.
            var k = top ? ring - capStacks - 1 : capStacks - ring;
            var angle = MathF.PI * 0.5f * k / capStacks * (top ? 1f : -1f);
            var ringRadius = radius * MathF.Cos(angle);
            var y = (top ? half : -half) + radius * MathF.Sin(angle);
            for (var s = 0; s < perRing; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var normal = dir * MathF.Cos(angle) + new Vector3(0, MathF.Sin(angle), 0);
                SetVertex(ref mesh, v++, new Vector3(dir.X * ringRadius, y, dir.Z * ringRadius), normal,
                    new Vector2(s / (float)slices, 1f - (y + height * 0.5f) / height));
            }
        }
        var n = 0;
        for (var ring = 0; ring < rings - 1; ring++)
            for (var s = 0; s < slices; s++)
            {
                // a and b lie on the lower ring, c and d above them; the first cell is 0, 1, 25,
                // 26. Both triangles wind counter-clockwise seen from outside. At a pole one of
                // the two has no area, as its ring shrinks to a point.
                var a = (ushort)(ring * perRing + s);
                var b = (ushort)(a + 1);
                var c = (ushort)(a + perRing);
                var d = (ushort)(c + 1);
                mesh.Indices[n++] = a;
                mesh.Indices[n++] = d;
                mesh.Indices[n++] = b;
                mesh.Indices[n++] = a;
                mesh.Indices[n++] = c;
                mesh.Indices[n++] = d;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Mesh Allocate(int vertices, int triangles)
    {
        var mesh = new Mesh { VertexCount = vertices, TriangleCount = triangles };
        // The buffers must come from raylib's allocator because UnloadMesh frees them with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        return mesh;
    }

    /// <summary>
    /// Writes through raw pointers without a bounds check, so i must be below the vertex count
    /// given to Allocate.
    /// </summary>
    private static void SetVertex(ref Mesh mesh, int i, Vector3 p, Vector3 n, Vector2 uv)
    {
        mesh.Vertices[i * 3] = p.X;
        mesh.Vertices[i * 3 + 1] = p.Y;
        mesh.Vertices[i * 3 + 2] = p.Z;
        mesh.Normals[i * 3] = n.X;
        mesh.Normals[i * 3 + 1] = n.Y;
        mesh.Normals[i * 3 + 2] = n.Z;
        mesh.TexCoords[i * 2] = uv.X;
        mesh.TexCoords[i * 2 + 1] = uv.Y;
    }

    public void Dispose()
    {
        for (var i = 0; i < _meshes.Length; i++)
            if (_made[i])
                Raylib.UnloadMesh(_meshes[i]);
        // With the flags cleared, a second Dispose frees nothing and a later Get would build the
        // mesh again.
        Array.Clear(_made);
    }
}
