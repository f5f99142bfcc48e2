using System.Numerics;

namespace Dezar.Engine.Rendering.Meshes;

/// <summary>
/// Builds a <see cref="MeshData"/> from parts: boxes (sharp or rounded), lathes, sweeps along a path and lofts
/// between rings, each placed by <see cref="Transform"/> and painted with <see cref="Color"/> into one mesh. Faces
/// wind counter-clockwise seen from outside, as <see cref="MeshData"/> expects. Normals come at the end: within a
/// part, faces meeting at less than the part's smoothing angle share a smooth normal, sharper edges stay hard.
/// Texture coordinates are in metres divided by <see cref="UvMetres"/>, so a texture keeps its real size on every part.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _parts = new();
    private readonly List<float> _partCosines = new();
    private readonly Stack<Matrix4x4> _saved = new();

    /// <summary>Applied to every point added from now on (parts are described in their own frame).</summary>
    public Matrix4x4 Transform = Matrix4x4.Identity;

    /// <summary>The colour of every vertex added from now on.</summary>
    public Color Color = Color.White;

    /// <summary>Metres of surface that one repeat of a texture covers.</summary>
    public float UvMetres = 1f;

    public int TriangleCount => _positions.Count / 3;

    /// <summary>Keeps the transform, to come back to it with <see cref="Pop"/>; then multiplies <paramref name="local"/> in front.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        _saved.Push(Transform);
        Transform = local * Transform;
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop()
    {
        Transform = _saved.Pop();
        return this;
    }

    /// <summary>Starts a part of its own: its smooth normals never blend with other parts'.</summary>
    public int BeginPart(float smoothAngleDegrees)
    {
        _partCosines.Add(MathF.Cos(Math.Clamp(smoothAngleDegrees, 0f, 180f) * MathF.PI / 180f));
        return _partCosines.Count - 1;
    }

    /// <summary>One triangle, corners counter-clockwise seen from the side it faces.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        if (_partCosines.Count == 0)
            BeginPart(0f);
        var ta = Vector3.Transform(a, Transform);
        var tb = Vector3.Transform(b, Transform);
        var tc = Vector3.Transform(c, Transform);
        if (Vector3.Cross(tb - ta, tc - ta).LengthSquared() < 1e-14f)
            return;
        // A mirroring transform turns the faces inside out; swapping two corners keeps them facing out.
        if (Transform.GetDeterminant() < 0)
        {
            (tb, tc) = (tc, tb);
            (uvB, uvC) = (uvC, uvB);
        }
        var part = _partCosines.Count - 1;
        _positions.Add(ta);
        _positions.Add(tb);
        _positions.Add(tc);
        _uvs.Add(uvA);
        _uvs.Add(uvB);
        _uvs.Add(uvC);
        for (var i = 0; i < 3; i++)
        {
            _colors.Add(Color);
            _parts.Add(part);
        }
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side it faces.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        Triangle(a, b, c, uvA, uvB, uvC);
        Triangle(a, c, d, uvA, uvC, uvD);
    }

    /// <summary>
    /// A box centred on <paramref name="center"/>; with a radius its edges and corners are rounded, each edge in
    /// twice <paramref name="segments"/> facets; with a smoothing angle under 22.5° / segments the facets
    /// stay hard, a bevel.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, float radius = 0f, int segments = 2, float smoothAngleDegrees = 50f)
    {
        var half = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = radius > 0 ? Math.Max(1, segments) : 0;
        BeginPart(radius > 0 ? smoothAngleDegrees : 0f);
        var inner = half - new Vector3(radius);
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        ];
        foreach (var (n, u, v) in faces)
        {
            var us = GridLine(Vector3.Dot(Vector3.Abs(u), half), Vector3.Dot(Vector3.Abs(u), inner), radius, segments);
            var vs = GridLine(Vector3.Dot(Vector3.Abs(v), half), Vector3.Dot(Vector3.Abs(v), inner), radius, segments);
            var depth = Vector3.Dot(Vector3.Abs(n), half);
            Vector3 Point(float a, float b)
            {
                var p = n * depth + u * a + v * b;
                if (radius <= 0)
                    return p;
                var core = Vector3.Clamp(p, -inner, inner);
                var d = p - core;
                return d.LengthSquared() > 1e-12f ? core + Vector3.Normalize(d) * radius : p;
            }
            for (var i = 0; i + 1 < us.Length; i++)
                for (var j = 0; j + 1 < vs.Length; j++)
                {
                    var p00 = Point(us[i], vs[j]);
                    var p10 = Point(us[i + 1], vs[j]);
                    var p11 = Point(us[i + 1], vs[j + 1]);
                    var p01 = Point(us[i], vs[j + 1]);
                    Quad(center + p00, center + p10, center + p11, center + p01,
                        FaceUv(p00, u, v), FaceUv(p10, u, v), FaceUv(p11, u, v), FaceUv(p01, u, v));
                }
        }
        return this;
    }

    /// <summary>
    /// A profile turned about the Y axis: points (radius, height), from the bottom up along the outside. A point at
    /// radius 0 closes the shape there. <paramref name="radiusAt"/> may reshape each ring (folds, flutes): it gets
    /// the angle in radians and the height and returns a factor for the radius.
    /// </summary>
    public MeshBuilder Lathe(ReadOnlySpan<Vector2> profile, int segments, float smoothAngleDegrees = 60f,
        Func<float, float, float>? radiusAt = null, float startAngle = 0f, float sweepAngle = MathF.Tau)
    {
        var rings = new Vector3[profile.Length][];
        for (var i = 0; i < profile.Length; i++)
        {
            var ring = new Vector3[segments + 1];
            for (var j = 0; j <= segments; j++)
            {
                var angle = startAngle + sweepAngle * j / segments;
                var r = profile[i].X * (radiusAt?.Invoke(angle, profile[i].Y) ?? 1f);
                ring[j] = new Vector3(r * MathF.Sin(angle), profile[i].Y, r * MathF.Cos(angle));
            }
            rings[i] = ring;
        }
        return Loft(rings, smoothAngleDegrees);
    }

    /// <summary>
    /// A closed profile (points (x, y) across the path, counter-clockwise seen from where the path heads; y along
    /// the frame's normal, which starts towards <paramref name="up"/>) carried along a path, with the ends
    /// capped unless <paramref name="closedPath"/>. <paramref name="scaleAt"/> may taper it: it gets the fraction of
    /// the path's length and returns a factor for the profile.
    /// </summary>
    public MeshBuilder Sweep(ReadOnlySpan<Vector3> path, ReadOnlySpan<Vector2> profile, float smoothAngleDegrees = 60f,
        bool closedPath = false, bool capEnds = true, Func<float, float>? scaleAt = null, Vector3? up = null)
    {
        if (path.Length < 2)
            throw new ArgumentException("a sweep needs at least two path points", nameof(path));
        var count = closedPath ? path.Length + 1 : path.Length;
        var length = new float[count];
        for (var i = 1; i < count; i++)
            length[i] = length[i - 1] + Vector3.Distance(path[(i - 1) % path.Length], path[i % path.Length]);
        var total = MathF.Max(length[count - 1], 1e-6f);
        var rings = new Vector3[count][];
        // Each ring's frame is the last one turned as little as possible onto the new tangent, so the profile does not twist.
        var normal = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var k = i % path.Length;
            var tangent = Tangent(path, k, closedPath);
            if (i == 0)
            {
                var hint = up ?? (MathF.Abs(tangent.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
                normal = Vector3.Normalize(Vector3.Cross(hint, tangent));
                normal = Vector3.Normalize(Vector3.Cross(tangent, normal));
            }
            else
            {
                normal -= tangent * Vector3.Dot(normal, tangent);
                normal = normal.LengthSquared() > 1e-10f ? Vector3.Normalize(normal) : Perpendicular(tangent);
            }
            var binormal = Vector3.Cross(normal, tangent);
            var scale = scaleAt?.Invoke(length[i] / total) ?? 1f;
            var ring = new Vector3[profile.Length + 1];
            for (var j = 0; j <= profile.Length; j++)
            {
                var p = profile[j % profile.Length] * scale;
                ring[j] = path[k] + binormal * p.X + normal * p.Y;
            }
            rings[i] = ring;
        }
        var cap = capEnds && !closedPath;
        return Loft(rings, smoothAngleDegrees, cap, cap);
    }

    /// <summary>
    /// Skins rings of points (each ring the same count, its first point repeated at the end when it is closed). The
    /// surface faces the side that the ring's running direction crossed with the way from ring to ring points to:
    /// rings counter-clockwise seen from where they are heading. Caps close the first and last ring with a fan.
    /// </summary>
    public MeshBuilder Loft(IReadOnlyList<Vector3[]> rings, float smoothAngleDegrees = 60f, bool capStart = false, bool capEnd = false)
    {
        BeginPart(smoothAngleDegrees);
        var n = rings[0].Length;
        var along = new float[rings.Count];
        for (var i = 1; i < rings.Count; i++)
            along[i] = along[i - 1] + Vector3.Distance(Centroid(rings[i - 1]), Centroid(rings[i])) + MathF.Abs(Perimeter(rings[i]) - Perimeter(rings[i - 1])) / MathF.Tau;
        var around = new float[rings.Count][];
        for (var i = 0; i < rings.Count; i++)
        {
            if (rings[i].Length != n)
                throw new ArgumentException("every ring of a loft needs the same number of points", nameof(rings));
            around[i] = new float[n];
            for (var j = 1; j < n; j++)
                around[i][j] = around[i][j - 1] + Vector3.Distance(rings[i][j - 1], rings[i][j]);
        }
        for (var i = 0; i + 1 < rings.Count; i++)
            for (var j = 0; j + 1 < n; j++)
            {
                var a = rings[i][j];
                var b = rings[i][j + 1];
                var c = rings[i + 1][j + 1];
                var d = rings[i + 1][j];
                Quad(a, b, c, d,
                    new Vector2(around[i][j], along[i]) / UvMetres, new Vector2(around[i][j + 1], along[i]) / UvMetres,
                    new Vector2(around[i + 1][j + 1], along[i + 1]) / UvMetres, new Vector2(around[i + 1][j], along[i + 1]) / UvMetres);
            }
        if (capStart)
            Cap(rings[0], reverse: true);
        if (capEnd)
            Cap(rings[^1], reverse: false);
        return this;
    }

    /// <summary>Adds every triangle of a mesh, placed by the current transform, keeping its colours where it has them.</summary>
    public MeshBuilder Append(MeshData mesh, float smoothAngleDegrees = 60f)
    {
        BeginPart(smoothAngleDegrees);
        var keep = Color;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Color = mesh.Colors != null ? mesh.Colors[a] * keep : keep;
            Triangle(mesh.Positions[a], mesh.Positions[b], mesh.Positions[c], mesh.Uvs[a], mesh.Uvs[b], mesh.Uvs[c]);
        }
        Color = keep;
        return this;
    }

    /// <summary>Where the next vertex will go: with <see cref="Recolor"/>, paints what was added since.</summary>
    public int Mark => _positions.Count;

    /// <summary>Recolours the vertices added since <paramref name="mark"/> by their position (after the transform).</summary>
    public void Recolor(int mark, Func<Vector3, Color, Color> paint)
    {
        for (var i = mark; i < _positions.Count; i++)
            _colors[i] = paint(_positions[i], _colors[i]);
    }

    /// <summary>The finished mesh: smooth normals by part and angle, equal vertices shared.</summary>
    public MeshData Build(string name)
    {
        var count = _positions.Count;
        var faceNormals = new Vector3[count / 3];
        for (var t = 0; t < faceNormals.Length; t++)
        {
            var n = Vector3.Cross(_positions[t * 3 + 1] - _positions[t * 3], _positions[t * 3 + 2] - _positions[t * 3]);
            faceNormals[t] = n;
        }
        // Corners at the same place in the same part, found by sorting them by place rather than by a table of lists.
        var keys = new (int Part, long X, long Y, long Z)[count];
        var order = new int[count];
        for (var i = 0; i < count; i++)
        {
            keys[i] = (_parts[i], Quantize(_positions[i].X), Quantize(_positions[i].Y), Quantize(_positions[i].Z));
            order[i] = i;
        }
        Array.Sort(keys, order);
        var unit = new Vector3[faceNormals.Length];
        for (var t = 0; t < unit.Length; t++)
            unit[t] = faceNormals[t].LengthSquared() > 0 ? Vector3.Normalize(faceNormals[t]) : Vector3.UnitY;
        // Within each group the normals are found, then equal corners share one vertex.
        var normals = new Vector3[count];
        var positions = new List<Vector3>(count / 2);
        var outNormals = new List<Vector3>(count / 2);
        var uvs = new List<Vector2>(count / 2);
        var colors = new List<Color>(count / 2);
        var indices = new int[count];
        for (var start = 0; start < count;)
        {
            var end = start + 1;
            while (end < count && keys[end] == keys[start])
                end++;
            for (var a = start; a < end; a++)
            {
                var i = order[a];
                var own = unit[i / 3];
                var cos = _partCosines[_parts[i]];
                var sum = Vector3.Zero;
                for (var c = start; c < end; c++)
                {
                    var k = order[c];
                    if (k == i || Vector3.Dot(own, unit[k / 3]) >= cos - 1e-4f)
                        sum += faceNormals[k / 3];
                }
                normals[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : own;
            }
            var first = positions.Count;
            for (var a = start; a < end; a++)
            {
                var i = order[a];
                var index = -1;
                for (var v = first; v < positions.Count && index < 0; v++)
                    if (positions[v] == _positions[i] && outNormals[v] == normals[i] && uvs[v] == _uvs[i] && colors[v] == _colors[i])
                        index = v;
                if (index < 0)
                {
                    index = positions.Count;
                    positions.Add(_positions[i]);
                    outNormals.Add(normals[i]);
                    uvs.Add(_uvs[i]);
                    colors.Add(_colors[i]);
                }
                indices[i] = index;
            }
            start = end;
        }
        var allWhite = colors.TrueForAll(c => c == Color.White);
        return new MeshData(name, positions.ToArray(), outNormals.ToArray(), uvs.ToArray(), indices, allWhite ? null : colors.ToArray());
    }

    private void Cap(Vector3[] ring, bool reverse)
    {
        var closed = ring.Length > 1 && Vector3.DistanceSquared(ring[0], ring[^1]) < 1e-12f;
        var count = closed ? ring.Length - 1 : ring.Length;
        if (count < 3)
            return;
        var centre = Centroid(ring.AsSpan(0, count));
        var normal = Vector3.Zero;
        for (var j = 0; j < count; j++)
            normal += Vector3.Cross(ring[j] - centre, ring[(j + 1) % count] - centre);
        if (normal.LengthSquared() < 1e-14f)
            return;
        var axisU = Vector3.Normalize(ring[0] - centre);
        var axisV = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(normal), axisU));
        Vector2 Uv(Vector3 p) => new Vector2(Vector3.Dot(p - centre, axisU), Vector3.Dot(p - centre, axisV)) / UvMetres;
        for (var j = 0; j < count; j++)
        {
            var a = ring[j];
            var b = ring[(j + 1) % count];
            if (reverse)
                Triangle(centre, b, a, Uv(centre), Uv(b), Uv(a));
            else
                Triangle(centre, a, b, Uv(centre), Uv(a), Uv(b));
        }
    }

    private Vector2 FaceUv(Vector3 p, Vector3 u, Vector3 v) => new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)) / UvMetres;

    private static float[] GridLine(float half, float inner, float radius, int segments)
    {
        if (segments == 0)
            return [-half, half];
        var line = new float[2 * segments + 2];
        for (var s = 0; s <= segments; s++)
        {
            // Points spread evenly in angle around the rounded edge once they are pushed out onto it.
            var d = radius * MathF.Tan(MathF.PI / 4f * (segments - s) / segments);
            line[s] = -inner - d;
            line[line.Length - 1 - s] = inner + d;
        }
        return line;
    }

    private static long Quantize(float v) => (long)MathF.Round(v * 1e5f);

    private static Vector3 Tangent(ReadOnlySpan<Vector3> path, int k, bool closed)
    {
        var n = path.Length;
        Vector3 prev = k > 0 ? path[k - 1] : closed ? path[n - 1] : path[k];
        Vector3 next = k < n - 1 ? path[k + 1] : closed ? path[0] : path[k];
        var t = next - prev;
        return t.LengthSquared() > 1e-14f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    private static Vector3 Perpendicular(Vector3 t) =>
        Vector3.Normalize(Vector3.Cross(t, MathF.Abs(t.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));

    private static Vector3 Centroid(ReadOnlySpan<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points)
            sum += p;
        return sum / points.Length;
    }

    private static float Perimeter(Vector3[] ring)
    {
        var sum = 0f;
        for (var j = 1; j < ring.Length; j++)
            sum += Vector3.Distance(ring[j - 1], ring[j]);
        return sum;
    }
}
