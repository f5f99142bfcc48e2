using System.Numerics;

namespace Dezar.Engine.Rendering;

/// <summary>
/// Merges static renderers into world-space meshes, one per room and texture: primitive shapes and built meshes
/// alike, with each renderer's colour, emissive colour and texture repeat moved into the vertices. Box faces are cut
/// into cells of at most <see cref="CellSize"/> metres, so that the light baked into their vertices can fall off across
/// a wall or a floor, and each cell goes to the room it faces; a cell that faces into a wall, or lies against another
/// static box (<see cref="CoveredFaces"/>), is left out.
/// </summary>
public sealed class StaticGeometry
{
    /// <summary>The longest edge of a box face's cells, in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>False: every renderer keeps meshes of its own (the same vertices), to compare against merging.</summary>
    public bool Merge { get; init; } = true;

    /// <summary>
    /// Owner is null when merging, so renderers that agree on the rest share a group; otherwise it
    /// keeps each renderer's groups apart.
    /// </summary>
    private readonly record struct GroupKey(RoomLayout? Layout, int Room, Texture? Texture, MeshRenderer? Owner);

    private sealed class Group
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<Color> Colors = new();
        public readonly List<Color> Emissive = new();
        public readonly List<int> Indices = new();
        public readonly List<MeshRenderer> Members = new();
        public readonly List<int> First = new();
        public readonly List<int> Count = new();
        public readonly List<StaticBatch.FaceGrid> Faces = new();
        public bool AnyEmissive;

        public void Begin(MeshRenderer r)
        {
            // Several faces of one box can reach the same group. Comparing with the last member is
            // enough, since one renderer is finished before the next begins.
            if (Members.Count > 0 && ReferenceEquals(Members[^1], r))
                return;
            Members.Add(r);
            First.Add(Indices.Count);
            Count.Add(0);
        }

        public void Triangle(int a, int b, int c)
        {
            Indices.Add(a);
            Indices.Add(b);
            Indices.Add(c);
            // Counts towards the member begun last, so Begin has to come before the first
            // triangle.
            Count[^1] += 3;
        }

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color colour, Color emissive)
        {
            Positions.Add(p);
            Normals.Add(n);
            Uvs.Add(uv);
            Colors.Add(colour);
            Emissive.Add(emissive);
            AnyEmissive |= emissive.R > 0f || emissive.G > 0f || emissive.B > 0f;
            return Positions.Count - 1;
        }
    }

    private readonly Dictionary<GroupKey, Group> _open = new();
    private readonly List<(GroupKey Key, Group Group)> _done = new();
    private CoveredFaces? _covered;

    /// <summary>Builds the batches of these renderers; each renderer learns which batches hold its triangles.</summary>
    public List<StaticBatch> Build(IReadOnlyList<MeshRenderer> renderers)
    {
        _open.Clear();
        _done.Clear();
        _covered = new CoveredFaces(renderers);
        foreach (var r in renderers)
            Add(r);
        _covered = null;
        foreach (var (key, group) in _open)
            _done.Add((key, group));
        var batches = new List<StaticBatch>();
        var parts = new Dictionary<MeshRenderer, List<StaticBatch.Part>>(ReferenceEqualityComparer.Instance);
        foreach (var (key, g) in _done)
        {
            if (g.Indices.Count == 0)
                continue;
            var name = key.Layout != null ? $"{key.Layout.SceneObject.Name} room {key.Room}" : "static";
            var mesh = new MeshData(name, g.Positions.ToArray(), g.Normals.ToArray(), g.Uvs.ToArray(), g.Indices.ToArray(), g.Colors.ToArray());
            var unlit = new Vector4[g.Positions.Count];
            Array.Fill(unlit, new Vector4(0f, 0f, 0f, 1f));
            mesh.SetBakedLight(unlit, g.AnyEmissive ? g.Emissive.ToArray() : null);
            var batch = new StaticBatch(mesh, key.Texture, key.Layout, key.Room, g.Members.ToArray(), g.First.ToArray(), g.Count.ToArray(), g.Faces.ToArray());
            batches.Add(batch);
            for (var m = 0; m < g.Members.Count; m++)
            {
                if (!parts.TryGetValue(g.Members[m], out var list))
                    parts[g.Members[m]] = list = new List<StaticBatch.Part>();
                list.Add(new StaticBatch.Part(batch, m));
            }
        }
        foreach (var (r, list) in parts)
            r.StaticParts = list.ToArray();
        _open.Clear();
        _done.Clear();
        return batches;
    }

    private Group GroupFor(RoomLayout? layout, int room, MeshRenderer r, int vertices)
    {
        var key = new GroupKey(layout, room, r.Texture, Merge ? null : r);
        // The vertex count passed in is an upper bound, checked beforehand so that one mesh or
        // face never straddles two groups. A mesh that alone exceeds the limit still goes whole
        // into a new group.
        if (_open.TryGetValue(key, out var g) && g.Positions.Count + vertices > MeshData.MaxVertices)
        {
            _done.Add((key, g));
            g = null;
        }
        if (g == null)
            _open[key] = g = new Group();
        g.Begin(r);
        return g;
    }

    private void Add(MeshRenderer r)
    {
        var world = r.Transform.WorldMatrix;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var layout = RoomLayout.Of(r.SceneObject);
        var own = r.Mesh ?? PrimitiveMeshData.Get(r.Shape);
        layout = layout?.StoreyAt(Vector3.Transform(own.BoundsCenter, world));
        if (r.Mesh == null && r.Shape == PrimitiveShape.Box)
        {
            foreach (var face in PrimitiveMeshData.BoxFaces)
                AddFace(r, layout, world, normalMatrix, face.Normal, face.Corners, face.Uvs);
            return;
        }
        var mesh = r.Mesh ?? PrimitiveMeshData.ForMerging(r.Shape, world);
        var centre = Vector3.Transform(mesh.BoundsCenter, world);
        var room = layout?.RoomOfWindowAt(centre) ?? -1;
        AddMesh(r, layout, room, mesh, world, normalMatrix);
        // A window's pane may hide the room inside it from the outside: the outside draws the window too.
        if (layout != null && room >= 0 && room != layout.OutsideRoom && layout.RoomAt(centre) < 0)
            AddMesh(r, layout, layout.OutsideRoom, mesh, world, normalMatrix);
    }

    private void AddMesh(MeshRenderer r, RoomLayout? layout, int room, MeshData mesh, in Matrix4x4 world, in Matrix4x4 normalMatrix)
    {
        var g = GroupFor(layout, room, r, mesh.VertexCount);
        var first = g.Positions.Count;
        for (var v = 0; v < mesh.VertexCount; v++)
        {
            var colour = mesh.Colors != null ? Multiply(r.Color, mesh.Colors[v]) : r.Color;
            g.Vertex(Vector3.Transform(mesh.Positions[v], world), WorldNormal(mesh.Normals[v], normalMatrix),
                mesh.Uvs[v] * r.TextureScale, colour, r.Emissive);
        }
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
            g.Triangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    /// <summary>One box face as a grid of cells no longer than the cell size, each cell's triangles in the room it faces.</summary>
    private void AddFace(MeshRenderer r, RoomLayout? layout, in Matrix4x4 world, in Matrix4x4 normalMatrix, Vector3 localNormal,
        Vector3[] corners, Vector2[] uvs)
    {
        var c0 = Vector3.Transform(corners[0], world);
        var c1 = Vector3.Transform(corners[1], world);
        var c2 = Vector3.Transform(corners[2], world);
        var c3 = Vector3.Transform(corners[3], world);
        var normal = WorldNormal(localNormal, normalMatrix);
        var nu = Cells(Vector3.Distance(c0, c1));
        var nv = Cells(Vector3.Distance(c0, c3));
        Span<int> rooms = nu * nv <= 4096 ? stackalloc int[nu * nv] : new int[nu * nv];
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                rooms[j * nu + i] = _covered != null && _covered.Covers(r, Bilerp(c0, c1, c2, c3, i / (float)nu, j / (float)nv),
                    Bilerp(c0, c1, c2, c3, (i + 1f) / nu, j / (float)nv), Bilerp(c0, c1, c2, c3, (i + 1f) / nu, (j + 1f) / nv),
                    Bilerp(c0, c1, c2, c3, i / (float)nu, (j + 1f) / nv), normal)
                    ? RoomLayout.Hidden
                    : layout != null ? CellRoom(layout, c0, c1, c2, c3, normal, i, j, nu, nv) : -1;
            }
        var gridW = nu + 1;
        var remap = new int[gridW * (nv + 1)];
        for (var k = 0; k < rooms.Length; k++)
        {
            var room = rooms[k];
            // A cell against a wall is seen from nowhere: it is left out.
            if (room is int.MinValue or RoomLayout.Hidden)
                continue;
            var g = GroupFor(layout, room, r, remap.Length);
            Array.Fill(remap, -1);
            var cells = new bool[rooms.Length];
            var firstIndex = g.Indices.Count;
            for (var cell = k; cell < rooms.Length; cell++)
            {
                if (rooms[cell] != room)
                    continue;
                rooms[cell] = int.MinValue;
                cells[cell] = true;
                var i = cell % nu;
                var j = cell / nu;
                var a = Corner(g, remap, i, j);
                var b = Corner(g, remap, i + 1, j);
                var c = Corner(g, remap, i + 1, j + 1);
                var d = Corner(g, remap, i, j + 1);
                g.Triangle(a, b, c);
                g.Triangle(a, c, d);
            }
            g.Faces.Add(new StaticBatch.FaceGrid(g.Members.Count - 1, firstIndex, g.Indices.Count - firstIndex, nu, nv, cells, (int[])remap.Clone()));

            int Corner(Group group, int[] map, int i, int j)
            {
                var slot = j * gridW + i;
                if (map[slot] >= 0)
                    return map[slot];
                var s = i / (float)nu;
                var t = j / (float)nv;
                var uv = Bilerp(uvs[0], uvs[1], uvs[2], uvs[3], s, t) * r.TextureScale;
                return map[slot] = group.Vertex(Bilerp(c0, c1, c2, c3, s, t), normal, uv, r.Color, r.Emissive);
            }
        }
    }

    /// <summary>
    /// The room a cell faces: its centre's, or where the centre faces into a wall, the one room its corners face
    /// (a floor cell reaching under a wall); hidden only when all of it faces into walls, and in no room (always
    /// drawn) when its corners face different rooms.
    /// </summary>
    private static int CellRoom(RoomLayout layout, Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 normal, int i, int j, int nu, int nv)
    {
        var lift = normal * 0.1f;
        var centre = layout.RoomFacing(Bilerp(c0, c1, c2, c3, (i + 0.5f) / nu, (j + 0.5f) / nv) + lift);
        if (centre != RoomLayout.Hidden)
            return centre;
        var found = RoomLayout.Hidden;
        for (var k = 0; k < 4; k++)
        {
            // Just inside the corner, so that a corner on a wall's edge is read on the cell's side of it.
            var s = (i + (k is 1 or 2 ? 0.98f : 0.02f)) / nu;
            var t = (j + (k >= 2 ? 0.98f : 0.02f)) / nv;
            var room = layout.RoomFacing(Bilerp(c0, c1, c2, c3, s, t) + lift);
            if (room == RoomLayout.Hidden || room == found)
                continue;
            if (found != RoomLayout.Hidden)
                return -1;
            found = room;
        }
        return found;
    }

    /// <summary>
    /// With a cell size of 0.5, a length of 2.1 gives 5 cells and 2 gives 4; the small subtraction
    /// stops rounding error from adding a fifth. A zero length still gives one cell, and beyond 128
    /// cells they grow longer than the cell size.
    /// </summary>
    private int Cells(float length) => Math.Clamp((int)MathF.Ceiling(length / MathF.Max(CellSize, 0.05f) - 1e-3f), 1, 128);

    private static Vector3 Bilerp(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, float s, float t) =>
        Vector3.Lerp(Vector3.Lerp(c0, c1, s), Vector3.Lerp(c3, c2, s), t);

    private static Vector2 Bilerp(Vector2 c0, Vector2 c1, Vector2 c2, Vector2 c3, float s, float t) =>
        Vector2.Lerp(Vector2.Lerp(c0, c1, s), Vector2.Lerp(c3, c2, s), t);

    private static Vector3 WorldNormal(Vector3 n, in Matrix4x4 normalMatrix)
    {
        var w = Vector3.TransformNormal(n, normalMatrix);
        // A normal that collapses to nearly zero would normalize to NaN, so straight up is used
        // instead.
        return w.LengthSquared() > 1e-12f ? Vector3.Normalize(w) : Vector3.UnitY;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
