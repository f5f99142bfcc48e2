using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Box faces are cut into small cells so that baked light has vertices to land on, but most of a wall or a yard is
/// lit evenly: there a few large cells show the same light. After the bake, each face's grid is merged in squares
/// (a quadtree) wherever the light at every vertex inside a square is what its four corners interpolate, within a
/// tolerance. A merged square whose sides meet smaller neighbours keeps their vertices on its sides and is drawn as
/// a fan around its centre, so that no side has a vertex only one of its two triangles uses (no cracks).
/// </summary>
internal static class BakedFaceMerger
{
    internal readonly record struct Result(MeshData Mesh, int[] First, int[] Count);

    private readonly record struct Square(int I, int J, int Size);

    /// <summary>
    /// The mesh with merged faces and without the vertices no triangle uses, and each member's new index range; none
    /// when no face could be merged. <paramref name="tolerance"/> is the largest difference allowed in the square
    /// root of a light channel (close to how far the shown colour moves) and in the ambient occlusion.
    /// </summary>
    public static Result? Merge(MeshData mesh, StaticBatch.FaceGrid[] faces, int[] first, int[] count, float tolerance)
    {
        var light = mesh.BakedLight!;
        var positions = new List<Vector3>(mesh.Positions);
        var normals = new List<Vector3>(mesh.Normals);
        var uvs = new List<Vector2>(mesh.Uvs);
        var colours = mesh.Colors != null ? new List<Color>(mesh.Colors) : null;
        var emissive = mesh.Emissive != null ? new List<Color>(mesh.Emissive) : null;
        var baked = new List<Vector4>(light);
        var indices = new List<int>(mesh.Indices.Length);
        var newFirst = new int[first.Length];
        var newCount = new int[count.Length];
        var squares = new List<Square>();
        var changed = false;
        var byMember = faces.OrderBy(f => f.Member).ThenBy(f => f.FirstIndex).ToArray();
        var next = 0;
        for (var m = 0; m < first.Length; m++)
        {
            newFirst[m] = indices.Count;
            var at = first[m];
            var end = first[m] + count[m];
            while (next < byMember.Length && byMember[next].Member == m)
            {
                var face = byMember[next++];
                for (; at < face.FirstIndex; at++)
                    indices.Add(mesh.Indices[at]);
                squares.Clear();
                Split(face, light, tolerance, 0, 0, Pow2(Math.Max(face.Columns, face.Rows)), squares);
                var before = indices.Count;
                Emit(face, squares, positions, normals, uvs, colours, emissive, baked, indices);
                changed |= indices.Count - before < face.IndexCount;
                at = face.FirstIndex + face.IndexCount;
            }
            for (; at < end; at++)
                indices.Add(mesh.Indices[at]);
            newCount[m] = indices.Count - newFirst[m];
        }
        if (!changed)
            return null;

        var remap = new int[positions.Count];
        Array.Fill(remap, -1);
        var kept = 0;
        foreach (var v in indices)
            if (remap[v] < 0)
                remap[v] = kept++;
        var order = new int[kept];
        for (var v = 0; v < remap.Length; v++)
            if (remap[v] >= 0)
                order[remap[v]] = v;
        var result = new MeshData(mesh.Name, Pick(positions, order), Pick(normals, order), Pick(uvs, order),
            indices.Select(v => remap[v]).ToArray(), colours != null ? Pick(colours, order) : null);
        result.SetBakedLight(Pick(baked, order), emissive != null ? Pick(emissive, order) : null);
        return new Result(result, newFirst, newCount);
    }

    private static T[] Pick<T>(List<T> from, int[] order)
    {
        var picked = new T[order.Length];
        for (var i = 0; i < order.Length; i++)
            picked[i] = from[order[i]];
        return picked;
    }

    private static int Pow2(int n)
    {
        var p = 1;
        while (p < n)
            p *= 2;
        return p;
    }

    /// <summary>The squares that cover the face's cells here: as large as the light allows, down to single cells.</summary>
    private static void Split(StaticBatch.FaceGrid face, Vector4[] light, float tolerance, int i, int j, int size, List<Square> into)
    {
        if (i >= face.Columns || j >= face.Rows)
            return;
        if (size == 1)
        {
            if (face.Cells[j * face.Columns + i])
                into.Add(new Square(i, j, 1));
            return;
        }
        if (i + size <= face.Columns && j + size <= face.Rows && AllCells(face, i, j, size) && Flat(face, light, tolerance, i, j, size))
        {
            into.Add(new Square(i, j, size));
            return;
        }
        var half = size / 2;
        Split(face, light, tolerance, i, j, half, into);
        Split(face, light, tolerance, i + half, j, half, into);
        Split(face, light, tolerance, i, j + half, half, into);
        Split(face, light, tolerance, i + half, j + half, half, into);
    }

    private static bool AllCells(StaticBatch.FaceGrid face, int i0, int j0, int size)
    {
        for (var j = j0; j < j0 + size; j++)
            for (var i = i0; i < i0 + size; i++)
                if (!face.Cells[j * face.Columns + i])
                    return false;
        return true;
    }

    /// <summary>Whether the light at every vertex of the square is its corners' light interpolated, within the tolerance.</summary>
    private static bool Flat(StaticBatch.FaceGrid face, Vector4[] light, float tolerance, int i0, int j0, int size)
    {
        var c00 = light[Vertex(face, i0, j0)];
        var c10 = light[Vertex(face, i0 + size, j0)];
        var c11 = light[Vertex(face, i0 + size, j0 + size)];
        var c01 = light[Vertex(face, i0, j0 + size)];
        // Two triangles (or a fan) interpolate linearly, not bilinearly: at the centre they differ the most.
        if (!Near((c00 + c10 + c11 + c01) * 0.25f, (c00 + c11) * 0.5f, tolerance))
            return false;
        for (var j = j0; j <= j0 + size; j++)
            for (var i = i0; i <= i0 + size; i++)
            {
                var s = (i - i0) / (float)size;
                var t = (j - j0) / (float)size;
                var expected = Vector4.Lerp(Vector4.Lerp(c00, c10, s), Vector4.Lerp(c01, c11, s), t);
                if (!Near(light[Vertex(face, i, j)], expected, tolerance))
                    return false;
            }
        return true;
    }

    /// <summary>Within the tolerance: the occlusion as it is, the light as its square root (close to the shown colour).</summary>
    private static bool Near(Vector4 a, Vector4 b, float tolerance) =>
        MathF.Abs(a.W - b.W) <= tolerance
        && MathF.Abs(Root(a.X) - Root(b.X)) <= tolerance
        && MathF.Abs(Root(a.Y) - Root(b.Y)) <= tolerance
        && MathF.Abs(Root(a.Z) - Root(b.Z)) <= tolerance;

    private static float Root(float x) => MathF.Sqrt(MathF.Max(x, 0f));

    private static int Vertex(StaticBatch.FaceGrid face, int i, int j) => face.Corners[j * (face.Columns + 1) + i];

    /// <summary>
    /// The squares' triangles, wound as the cells were: (a, b, c) and (a, c, d) from the low corner round; a square
    /// with neighbours' corners on its sides is a fan around a new centre vertex through all of them.
    /// </summary>
    private static void Emit(StaticBatch.FaceGrid face, List<Square> squares, List<Vector3> positions, List<Vector3> normals,
        List<Vector2> uvs, List<Color>? colours, List<Color>? emissive, List<Vector4> baked, List<int> indices)
    {
        var used = new bool[(face.Columns + 1) * (face.Rows + 1)];
        foreach (var q in squares)
        {
            used[q.J * (face.Columns + 1) + q.I] = true;
            used[q.J * (face.Columns + 1) + q.I + q.Size] = true;
            used[(q.J + q.Size) * (face.Columns + 1) + q.I] = true;
            used[(q.J + q.Size) * (face.Columns + 1) + q.I + q.Size] = true;
        }
        var rim = new List<int>();
        foreach (var q in squares)
        {
            var i1 = q.I + q.Size;
            var j1 = q.J + q.Size;
            rim.Clear();
            for (var i = q.I; i < i1; i++)
                AddIfUsed(face, used, rim, i, q.J);
            for (var j = q.J; j < j1; j++)
                AddIfUsed(face, used, rim, i1, j);
            for (var i = i1; i > q.I; i--)
                AddIfUsed(face, used, rim, i, j1);
            for (var j = j1; j > q.J; j--)
                AddIfUsed(face, used, rim, q.I, j);
            if (rim.Count == 4)
            {
                indices.Add(rim[0]);
                indices.Add(rim[1]);
                indices.Add(rim[2]);
                indices.Add(rim[0]);
                indices.Add(rim[2]);
                indices.Add(rim[3]);
                continue;
            }
            var a = Vertex(face, q.I, q.J);
            var c = Vertex(face, i1, j1);
            var centre = positions.Count;
            positions.Add((positions[a] + positions[c]) * 0.5f);
            normals.Add(normals[a]);
            uvs.Add((uvs[a] + uvs[c]) * 0.5f);
            colours?.Add(colours[a]);
            emissive?.Add(emissive[a]);
            var b = Vertex(face, i1, q.J);
            var d = Vertex(face, q.I, j1);
            baked.Add((baked[a] + baked[b] + baked[c] + baked[d]) * 0.25f);
            for (var k = 0; k < rim.Count; k++)
            {
                indices.Add(centre);
                indices.Add(rim[k]);
                indices.Add(rim[(k + 1) % rim.Count]);
            }
        }
    }

    private static void AddIfUsed(StaticBatch.FaceGrid face, bool[] used, List<int> rim, int i, int j)
    {
        if (used[j * (face.Columns + 1) + i])
            rim.Add(Vertex(face, i, j));
    }
}
