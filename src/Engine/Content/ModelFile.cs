using System.Numerics;
using SharpGLTF.Memory;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Dezar.Engine.Content;

/// <summary>What one model file holds: its meshes, each named for the asset it becomes, and the picture its material
/// paints on them, if any.</summary>
public sealed record ModelFileContent(IReadOnlyList<MeshData> Meshes, Texture? Texture);

/// <summary>
/// glTF 2 models (.glb, or .gltf with its buffers beside it) read into meshes, and meshes written as .glb. A file
/// named NAME becomes the mesh NAME: every triangle of its default scene, each node's mesh placed by its node's
/// transform down the hierarchy, its vertex colours multiplied by its material's base colour. Each named node with a
/// mesh also becomes NAME.NODE in that node's own frame, so that a figure's parts can hang from a template's objects
/// as the built-in models' parts do (Witch.glb with a node Head is Witch.Head). The base colour picture of the first
/// material that has one (a PNG) becomes the texture NAME. Skins and animations are not read: a skinned mesh shows
/// in its bind pose.
/// </summary>
public static class ModelFile
{
    /// <param name="path">Where the file lies: a .gltf reads its buffers and pictures beside it.</param>
    /// <param name="folder">The folder those may be read from (the content folder): each goes through the one door
    /// for the game's files, so that a buffer named "../../x", a FIFO or a device is refused, never waited on.</param>
    public static ModelFileContent Read(string name, byte[] file, string? path = null, string? folder = null)
    {
        ModelRoot model;
        try
        {
            var settings = new ReadSettings { Validation = ValidationMode.TryFix };
            if (IsBinary(file) || path == null)
                model = ModelRoot.ParseGLB(new ArraySegment<byte>(file), settings);
            else
            {
                var beside = Path.GetDirectoryName(Path.GetFullPath(path))!;
                var context = ReadContext.Create(asset => new ArraySegment<byte>(
                        RegularFile.ReadAllBytes(Path.Combine(beside, asset), AssetFiles.ModelLimit, folder ?? beside)))
                    .WithSettingsFrom(settings);
                model = context.ReadTextSchema2(new MemoryStream(file, writable: false));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"gltf: the file cannot be read ({e.Message})");
        }
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null)
            ?? throw new InvalidDataException("scenes: the file holds no scene");

        var whole = new MeshParts(name);
        var meshes = new List<MeshData>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var node in Node.Flatten(scene))
        {
            if (node.Mesh == null)
                continue;
            var own = new MeshParts($"{name}.{node.Name}");
            foreach (var primitive in node.Mesh.Primitives)
            {
                var at = $"meshes[{node.Mesh.LogicalIndex}].primitives[{primitive.LogicalIndex}]";
                if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
                    throw new InvalidDataException($"{at}.mode: {primitive.DrawPrimitiveType}; only triangles are drawn");
                var part = ReadPrimitive(primitive, at);
                whole.Add(part, node.WorldMatrix);
                own.Add(part, Matrix4x4.Identity);
            }
            // A node named like its file is the file's one model (what the export writes), not a part of it.
            if (!string.IsNullOrEmpty(node.Name) && node.Name != name && names.Add(own.Name))
                meshes.Add(own.Build());
        }
        if (whole.VertexCount == 0)
            throw new InvalidDataException("meshes: the scene holds no triangles");
        meshes.Insert(0, whole.Build());
        return new ModelFileContent(meshes, ReadTexture(model, name));
    }

    private static bool IsBinary(byte[] file) => file.Length >= 4 && file[0] == 'g' && file[1] == 'l' && file[2] == 'T' && file[3] == 'F';

    private sealed record Part(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, Color[] Colors, int[] Indices);

    private static Part ReadPrimitive(MeshPrimitive primitive, string at)
    {
        var positionAccessor = primitive.GetVertexAccessor("POSITION") ?? throw new InvalidDataException($"{at}.attributes.POSITION: the primitive has no positions");
        var positions = positionAccessor.AsVector3Array().ToArray();
        var count = positions.Length;
        if (count > MeshData.MaxVertices)
            throw new InvalidDataException($"{at}.attributes.POSITION: {count} vertices; a mesh holds at most {MeshData.MaxVertices}");
        var indices = new List<int>();
        foreach (var (a, b, c) in primitive.GetTriangleIndices())
        {
            if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                throw new InvalidDataException($"{at}.indices: an index names no vertex of {count}");
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }
        var normals = Attribute(primitive, "NORMAL", count, at, a => a.AsVector3Array().ToArray()) ?? SmoothNormals(positions, indices);
        var uvs = Attribute(primitive, "TEXCOORD_0", count, at, a => a.AsVector2Array().ToArray()) ?? new Vector2[count];
        var factor = primitive.Material?.FindChannel("BaseColor")?.Color ?? Vector4.One;
        var colors = new Color[count];
        var vertexColors = Attribute(primitive, "COLOR_0", count, at, a => a.AsColorArray(1f).ToArray());
        for (var i = 0; i < count; i++)
        {
            var c = (vertexColors?[i] ?? Vector4.One) * factor;
            colors[i] = new Color(c.X, c.Y, c.Z, c.W);
        }
        foreach (var p in positions)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new InvalidDataException($"{at}.attributes.POSITION: a position is not a number");
        return new Part(positions, normals, uvs, colors, indices.ToArray());
    }

    private static T[]? Attribute<T>(MeshPrimitive primitive, string key, int count, string at, Func<Accessor, T[]> read)
    {
        var accessor = primitive.GetVertexAccessor(key);
        if (accessor == null)
            return null;
        var values = read(accessor);
        if (values.Length != count)
            throw new InvalidDataException($"{at}.attributes.{key}: {values.Length} values for {count} vertices");
        return values;
    }

    private static Vector3[] SmoothNormals(Vector3[] positions, List<int> indices)
    {
        var normals = new Vector3[positions.Length];
        for (var i = 0; i < indices.Count; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    private static Texture? ReadTexture(ModelRoot model, string name)
    {
        foreach (var material in model.LogicalMaterials)
        {
            var image = material.FindChannel("BaseColor")?.Texture?.PrimaryImage;
            if (image == null)
                continue;
            var content = image.Content;
            if (!content.IsPng)
                throw new InvalidDataException($"materials[{material.LogicalIndex}].baseColorTexture: the picture is a {content.FileExtension}; save it as PNG");
            try
            {
                return PngDecoder.Decode(name, content.Content.Span);
            }
            catch (InvalidDataException e)
            {
                throw new InvalidDataException($"materials[{material.LogicalIndex}].baseColorTexture: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Meshes gathered into one, each placed by a transform.</summary>
    private sealed class MeshParts(string name)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<int> _indices = new();

        public string Name { get; } = name;

        public int VertexCount => _positions.Count;

        public void Add(Part part, Matrix4x4 transform)
        {
            var first = _positions.Count;
            if (first + part.Positions.Length > MeshData.MaxVertices)
                throw new InvalidDataException($"meshes: '{Name}' would hold more than {MeshData.MaxVertices} vertices; split it into nodes of their own");
            Matrix4x4.Invert(transform, out var inverse);
            var normalTransform = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < part.Positions.Length; i++)
            {
                _positions.Add(Vector3.Transform(part.Positions[i], transform));
                var n = Vector3.TransformNormal(part.Normals[i], normalTransform);
                _normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            }
            _uvs.AddRange(part.Uvs);
            _colors.AddRange(part.Colors);
            // A mirroring transform turns the triangles inside out: wind them the other way to keep them facing out.
            var mirrored = transform.GetDeterminant() < 0;
            for (var i = 0; i < part.Indices.Length; i += 3)
            {
                _indices.Add(first + part.Indices[i]);
                _indices.Add(first + part.Indices[mirrored ? i + 2 : i + 1]);
                _indices.Add(first + part.Indices[mirrored ? i + 1 : i + 2]);
            }
        }

        public MeshData Build() => new(Name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), _colors.ToArray());
    }

    /// <summary>
    /// The mesh as a .glb of one node named like it: positions, normals, texture coordinates, vertex colours (white
    /// when it has none) and triangles, with a white material that carries <paramref name="texture"/> as its base
    /// colour picture when one is given.
    /// </summary>
    public static byte[] WriteGlb(MeshData mesh, Texture? texture = null)
    {
        var model = ModelRoot.CreateModel();
        model.UseScene("Scene").CreateNode(mesh.Name).Mesh = AddMesh(model, mesh, texture);
        using var stream = new MemoryStream();
        model.WriteGLB(stream, new WriteSettings { Validation = ValidationMode.Strict });
        return stream.ToArray();
    }

    /// <summary>Adds the mesh to a model being written, with a white material of its own; no node shows it yet.</summary>
    public static Mesh AddMesh(ModelRoot model, MeshData mesh, Texture? texture = null)
    {
        var gltfMesh = model.CreateMesh(mesh.Name);
        var primitive = gltfMesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", VertexAccessor(model, "POSITION", Floats(mesh.Positions, p => [p.X, p.Y, p.Z]), mesh.VertexCount, DimensionType.VEC3));
        primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, "NORMAL", Floats(mesh.Normals, n => [n.X, n.Y, n.Z]), mesh.VertexCount, DimensionType.VEC3));
        primitive.SetVertexAccessor("TEXCOORD_0", VertexAccessor(model, "TEXCOORD_0", Floats(mesh.Uvs, t => [t.X, t.Y]), mesh.VertexCount, DimensionType.VEC2));
        var colors = mesh.Colors ?? Enumerable.Repeat(Color.White, mesh.VertexCount).ToArray();
        primitive.SetVertexAccessor("COLOR_0", VertexAccessor(model, "COLOR_0", Floats(colors, c => [c.R, c.G, c.B, c.A]), mesh.VertexCount, DimensionType.VEC4));
        var indexBytes = new byte[mesh.Indices.Length * 4];
        System.Buffer.BlockCopy(mesh.Indices, 0, indexBytes, 0, indexBytes.Length);
        var indices = model.CreateAccessor("indices");
        indices.SetIndexData(model.UseBufferView(indexBytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, mesh.Indices.Length, IndexEncodingType.UNSIGNED_INT);
        primitive.SetIndexAccessor(indices);
        var material = model.CreateMaterial(mesh.Name);
        material.InitializePBRMetallicRoughness();
        if (texture != null)
        {
            var image = model.UseImage(new MemoryImage(PngEncoder.Encode(texture)));
            material.FindChannel("BaseColor")!.Value.SetTexture(0, image, null!, TextureWrapMode.REPEAT, TextureWrapMode.REPEAT, TextureMipMapFilter.DEFAULT, TextureInterpolationFilter.DEFAULT);
        }
        primitive.Material = material;
        return gltfMesh;
    }

    private static byte[] Floats<T>(T[] items, Func<T, float[]> parts)
    {
        var values = items.SelectMany(parts).ToArray();
        var bytes = new byte[values.Length * 4];
        System.Buffer.BlockCopy(values, 0, bytes, 0, bytes.Length);
        return bytes;
    }

    private static Accessor VertexAccessor(ModelRoot model, string name, byte[] bytes, int count, DimensionType dimensions)
    {
        var accessor = model.CreateAccessor(name);
        accessor.SetVertexData(model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER), 0, count, new AttributeFormat(dimensions, EncodingType.FLOAT, false));
        return accessor;
    }
}
