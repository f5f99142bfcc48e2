using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// The primitive shapes as meshes, centred on the origin at unit size: box 1×1×1, sphere 1 across, cylinder and
/// capsule 1 across and 2 tall (as the capsule collider), cone 1 across and 1 tall, plane 1×1 facing up, quad 1×1 in
/// the XY plane facing back along −Z. The renderer draws these, and static geometry is merged from the same vertices,
/// so a merged shape looks exactly like the shape drawn alone.
/// </summary>
public static class PrimitiveMeshData
{
    private static readonly MeshData?[] Made = new MeshData?[7];
    private static readonly MeshData?[] MadeCoarse = new MeshData?[7];
    private static readonly object Gate = new();

    /// <summary>
    /// The box's faces: four corners each, in the order the triangles (0, 1, 2) and (0, 2, 3) use them, with their
    /// texture coordinates; +Z, −Z, +Y, −Y, +X, −X.
    /// </summary>
    internal static readonly (Vector3 Normal, Vector3[] Corners, Vector2[] Uvs)[] BoxFaces =
    [
        (Vector3.UnitZ, [new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f)], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]),
        (-Vector3.UnitZ, [new(-0.5f, -0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, -0.5f, -0.5f)], [new(1, 0), new(1, 1), new(0, 1), new(0, 0)]),
        (Vector3.UnitY, [new(-0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, 0.5f, -0.5f)], [new(0, 1), new(0, 0), new(1, 0), new(1, 1)]),
        (-Vector3.UnitY, [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f)], [new(1, 1), new(0, 1), new(0, 0), new(1, 0)]),
        (Vector3.UnitX, [new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(0.5f, -0.5f, 0.5f)], [new(1, 0), new(1, 1), new(0, 1), new(0, 0)]),
        (-Vector3.UnitX, [new(-0.5f, -0.5f, -0.5f), new(-0.5f, -0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, -0.5f)], [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]),
    ];

    public static MeshData Get(PrimitiveShape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)Made.Length)
            i = 0;
        lock (Gate)
        {
            if (Made[i] is { } made)
                return made;
            made = Make((PrimitiveShape)i);
            if (HasCoarse((PrimitiveShape)i))
                made.Detail = new LevelOfDetail([made, MadeCoarse[i] ??= MakeCoarse((PrimitiveShape)i), MakeFar((PrimitiveShape)i)],
                    [float.PositiveInfinity, CoarseBelowPixels, FarBelowPixels]);
            return Made[i] = made;
        }
    }

    /// <summary>The on-screen radius in pixels below which a round shape is drawn with its coarse mesh.</summary>
    public const float CoarseBelowPixels = 12f;

    /// <summary>Below this radius in pixels, a handful of facets: a bulb or a snowflake that covers a few pixels.</summary>
    public const float FarBelowPixels = 4f;

    /// <summary>
    /// The shape with fewer facets, for one that covers only a few pixels: the same size and texture layout, so it
    /// can stand in for <see cref="Get"/> where its outline is too small to show the difference. Flat shapes are
    /// the same mesh.
    /// </summary>
    public static MeshData GetCoarse(PrimitiveShape shape)
    {
        var i = (int)shape;
        if ((uint)i >= (uint)MadeCoarse.Length)
            i = 0;
        lock (Gate)
            return MadeCoarse[i] ??= MakeCoarse((PrimitiveShape)i);
    }

    /// <summary>Below this radius in metres a round shape merged into a larger mesh takes its coarse mesh: a bulb or an eye never fills enough pixels to show its facets.</summary>
    public const float CoarseBelowRadius = 0.05f;

    /// <summary>The shape's mesh for merging under this transform: the coarse one where the shape is too small to show its facets.</summary>
    public static MeshData ForMerging(PrimitiveShape shape, in Matrix4x4 world)
    {
        if (!HasCoarse(shape))
            return Get(shape);
        var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
        return scale * 0.5f < CoarseBelowRadius ? GetCoarse(shape) : Get(shape);
    }

    /// <summary>Whether <see cref="GetCoarse"/> is a lighter mesh than <see cref="Get"/> for this shape.</summary>
    public static bool HasCoarse(PrimitiveShape shape) =>
        shape is PrimitiveShape.Sphere or PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Capsule;

    private static MeshData MakeFar(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(0.5f, 4, 6),
        PrimitiveShape.Cylinder => Cylinder(6),
        PrimitiveShape.Cone => Cone(6),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f, 6, 2),
        _ => Get(shape),
    };

    private static MeshData MakeCoarse(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(0.5f, 6, 10),
        PrimitiveShape.Cylinder => Cylinder(10),
        PrimitiveShape.Cone => Cone(10),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f, 10, 3),
        _ => Get(shape),
    };

    private static MeshData Make(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Sphere => Sphere(0.5f, 16, 24),
        PrimitiveShape.Cylinder => Cylinder(24),
        PrimitiveShape.Cone => Cone(24),
        PrimitiveShape.Plane => Plane(),
        PrimitiveShape.Quad => Quad(),
        PrimitiveShape.Capsule => Capsule(0.5f, 2f, 24, 8),
        _ => Box(),
    };

    /// <summary>
    /// Collects one mesh. Positions, normals and texture coordinates run in parallel, one entry of
    /// each per vertex, so vertices should go in through Add, whose returned index is what Triangle
    /// takes.
    /// </summary>
    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
        }

        public MeshData Build(string name) => new(name, Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
    }

    private static MeshData Box()
    {
        var b = new Builder();
        foreach (var (normal, corners, uvs) in BoxFaces)
        {
            // Each face adds its own four corners, 24 in all, because a corner shared between
            // faces could hold only one normal and the edges would not stay hard.
            var first = b.Positions.Count;
            for (var k = 0; k < 4; k++)
                b.Add(corners[k], normal, uvs[k]);
            b.Triangle(first, first + 1, first + 2);
            b.Triangle(first, first + 2, first + 3);
        }
        return b.Build("Box");
    }

    /// <summary>Rings from the south pole up; a triangle (a, d, b) winds outwards for a ring below another.</summary>
    private static MeshData Sphere(float radius, int rings, int slices)
    {
        var b = new Builder();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings - MathF.PI / 2f;
            // The last column repeats the place of the first but has u = 1 instead of 0; without
            // it the final slice would run the texture backwards across its whole width. With 16
            // rings and 24 slices this makes 17 · 25 = 425 vertices.
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                // On a sphere round the origin the unit direction to a point is also its normal,
                // so it serves for both.
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                b.Add(n * radius, n, new Vector2(s / (float)slices, 1f - r / (float)rings));
            }
        }
        Grid(b, 0, rings, slices);
        return b.Build("Sphere");
    }

    /// <summary>The quads between consecutive rings of <paramref name="perRing"/> + 1 vertices, outwards.</summary>
    private static void Grid(Builder b, int first, int rings, int slices)
    {
        // Expects rings + 1 complete rows stored one after another from index first, lowest row
        // first. With 24 slices a row has 25 vertices, so the first quad joins 0 and 1 to 25 and
        // 26 as triangles (0, 26, 1) and (0, 25, 26). The angle runs from +X towards +Z, clockwise
        // seen from above, so this order faces outwards; rows given from the top down would turn
        // the surface inside out.
        var perRing = slices + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                var a = first + r * perRing + s;
                var c = a + perRing;
                b.Triangle(a, c + 1, a + 1);
                b.Triangle(a, c, c + 1);
            }
    }

    private static MeshData Cylinder(int slices)
    {
        var b = new Builder();
        for (var ring = 0; ring <= 1; ring++)
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                b.Add(new Vector3(n.X * 0.5f, ring == 0 ? -1f : 1f, n.Z * 0.5f), n, new Vector2(s / (float)slices, 1f - ring));
            }
        Grid(b, 0, 1, slices);
        // The caps do not reuse the side's rim vertices, since their normals point straight up or
        // down while the side's are level.
        Cap(b, 1f, slices, up: true);
        Cap(b, -1f, slices, up: false);
        return b.Build("Cylinder");
    }

    private static void Cap(Builder b, float y, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        // Taken after the centre is added, so it is the index of the first rim vertex.
        var first = b.Positions.Count;
        for (var s = 0; s <= slices; s++)
        {
            var theta = 2f * MathF.PI * s / slices;
            var x = MathF.Cos(theta);
            var z = MathF.Sin(theta);
            // Maps the rim onto the circle that just fits the unit texture square, with the centre
            // at (0.5, 0.5). The radius is fixed at 0.5, matching the cylinder and cone.
            b.Add(new Vector3(x * 0.5f, y, z * 0.5f), n, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
        }
        for (var s = 0; s < slices; s++)
        {
            // Rim angles run clockwise seen from above, so the upper cap takes each pair of rim
            // points in reverse to face up, and the lower one takes them in order to face down.
            if (up)
                b.Triangle(centre, first + s + 1, first + s);
            else
                b.Triangle(centre, first + s, first + s + 1);
        }
    }

    private static MeshData Cone(int slices)
    {
        var b = new Builder();
        // The side's normal leans up by the slope of a cone 1 across and 1 tall.
        var lean = 0.5f;
        // The upper row holds slices + 1 vertices all at the tip, since each has its own normal
        // and u. The grid's triangle with two corners in that row therefore has no area, and the
        // other one forms the visible side.
        for (var ring = 0; ring <= 1; ring++)
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * (s + (ring == 1 ? 0.5f : 0f)) / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                // The side goes 0.5 inwards for 1 upwards; (1, 0.5) is at right angles to (-0.5,
                // 1), which gives a unit normal of about (0.894, 0.447).
                var n = Vector3.Normalize(dir + new Vector3(0, lean, 0));
                var p = ring == 0 ? new Vector3(dir.X * 0.5f, -0.5f, dir.Z * 0.5f) : new Vector3(0, 0.5f, 0);
                b.Add(p, n, new Vector2(s / (float)slices, 1f - ring));
            }
        Grid(b, 0, 1, slices);
        Cap(b, -0.5f, slices, up: false);
        return b.Build("Cone");
    }

    private static MeshData Plane()
    {
        var b = new Builder();
        b.Add(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        b.Add(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.Add(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        b.Add(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        b.Triangle(0, 1, 2);
        b.Triangle(0, 2, 3);
        return b.Build("Plane");
    }

    private static MeshData Quad()
    {
        var b = new Builder();
        ReadOnlySpan<float> xy = [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f];
        for (var v = 0; v < 4; v++)
        {
            var x = xy[v * 2];
            var y = xy[v * 2 + 1];
            b.Add(new Vector3(x, y, 0), -Vector3.UnitZ, new Vector2(x + 0.5f, 0.5f - y));
        }
        // The corners are listed counter-clockwise seen from +Z, so the indices take them in
        // reverse to make the face look along -Z, in agreement with the normals.
        b.Triangle(0, 2, 1);
        b.Triangle(0, 3, 2);
        return b.Build("Quad");
    }

    private static MeshData Capsule(float radius, float height, int slices, int capStacks)
    {
        var b = new Builder();
        // Half the length of the straight part: 0.5 for radius 0.5 and height 2. A height below
        // twice the radius gives 0, and the shape becomes a sphere.
        var half = MathF.Max(height * 0.5f - radius, 0f);
        // The equator gets two rows, one per cap, and the grid's quads between them form the
        // straight side.
        var rings = (capStacks + 1) * 2;
        for (var ring = 0; ring < rings; ring++)
        {
            // Bottom cap from the pole up to the equator, then the top cap from its equator up to the pole.
            var top = ring > capStacks;
            // Steps away from the equator. With 8 stacks, ring 0 has k = 8 at -90°, rings 8 and 9
            // both have k = 0 at y = -0.5 and 0.5, and ring 17 reaches k = 8 at +90°, y = 1.
            var k = top ? ring - capStacks - 1 : capStacks - ring;
            var angle = MathF.PI * 0.5f * k / capStacks * (top ? 1f : -1f);
            var ringRadius = radius * MathF.Cos(angle);
            var y = (top ? half : -half) + radius * MathF.Sin(angle);
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var normal = dir * MathF.Cos(angle) + new Vector3(0, MathF.Sin(angle), 0);
                // The v coordinate follows height, not distance along the surface: 1 at the
                // bottom, 0.75 at the lower equator, 0.25 at the upper one and 0 at the top for
                // the size used here.
                b.Add(new Vector3(dir.X * ringRadius, y, dir.Z * ringRadius), normal, new Vector2(s / (float)slices, 1f - (y + height * 0.5f) / height));
            }
        }
        Grid(b, 0, rings - 1, slices);
        return b.Build("Capsule");
    }
}
