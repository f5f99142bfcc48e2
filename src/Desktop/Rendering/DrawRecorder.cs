/*
 * Serialises draw calls into one forward-only stream of tagged records while handing each call on
 * to a wrapped device. BeginFrame sets Recording, which gates the records made while drawing;
 * programs and the typeface are written as they load, whatever Recording says. Mesh and texture
 * ids already met are kept in sets, and the last view and uniform values are cached, so shared
 * data comes before the first draw that needs it and state is repeated only on change. The
 * expected order is loading, then BeginFrame and its draws for each frame, then Dispose, which
 * closes the recording. An IOException while writing is held by the nested stream, which drops
 * what follows.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Writes what a frame draws to a file (<c>--record-draws</c>) so that a bare program can replay exactly those draws
/// with the same shaders (bench/DrawReplay): each program's sources, the typeface, each mesh's and texture's data the
/// first time it is drawn, then per frame the scene picture's size and per draw the mesh, program, texture, colour and
/// transform, with the view, the faces culled and the program's own uniforms whenever they change; the world's
/// texts as textured quads; then the interface's rectangles, pictures and texts in window pixels. It stands between
/// the renderers and the device that draws: each call is written, then passed on. The view and the uniforms are read
/// back from GL, so the renderers need not tell it more than they draw.
/// </summary>
internal sealed unsafe class DrawRecorder : IDrawDevice, IDisposable
{
    /// <summary>
    /// Written as eight bare ASCII bytes at the head of the file, without the length prefix that
    /// BinaryWriter puts before the strings further on. A reader can check it before it trusts the
    /// layout of the records.
    /// </summary>
    public const string Magic = "DZDRAWS2";

    /// <summary>
    /// The byte that opens each record. Records carry no overall length, so a reader must know the
    /// layout behind each tag to find the next one. The numbers are part of the file format:
    /// renumbering one, or changing what is written after it, makes existing recordings unreadable.
    /// </summary>
    public enum Tag : byte
    {
        End = 0,
        Program = 1,
        Mesh = 2,
        Texture = 3,
        Frame = 4,
        View = 5,
        Uniform = 6,
        Draw = 7,
        Cull = 8,
        Font = 9,
        Quads = 10,
        UiRect = 11,
        UiImage = 12,
        UiText = 13,
        Clear = 14,
        Indices = 15,
    }

    /// <summary>Uniform kinds as the replay sets them.</summary>
    public enum UniformKind : byte
    {
        /// <summary>
        /// Stored in the file as a byte. The kind also tells the reader how many floats each
        /// element has: 1, 2, 3 or 4 for Float to Vec4, and 1 for Int.
        /// </summary>
        Float = 0,
        Vec2 = 1,
        Vec3 = 2,
        Vec4 = 3,
        Int = 4,
    }

    private const uint GlViewport = 0x0BA2;
    private const uint GlActiveUniforms = 0x8B86;

    /// <summary>Uniforms raylib sets on every draw from the transform and the material.</summary>
    private static readonly HashSet<string> SetByDraw = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection", "colDiffuse", "texture0", "texture1", "texture2",
    };

    /// <summary>
    /// Receives each call whether or not it is recorded, so the picture on screen does not depend
    /// on the recording. Dispose leaves it alone: it still belongs to the caller.
    /// </summary>
    private readonly IDrawDevice _device;
    private readonly BinaryWriter _out;
    private readonly StoppingStream _stream;
    private readonly int _firstFrame;
    private readonly int _frames;
    /// <summary>
    /// Ids whose data is already in the file. An id is added only while recording, so a mesh or
    /// texture first drawn before the recording starts is still written at its first recorded draw.
    /// </summary>
    private readonly HashSet<uint> _meshes = new();
    private readonly HashSet<uint> _textures = new();
    /// <summary>
    /// Uniform lists by program id, filled at a program's first recorded draw and kept, together
    /// with the values last written for it.
    /// </summary>
    private readonly Dictionary<uint, ProgramUniforms> _programs = new();
    private readonly int[] _viewport = new int[4];
    private readonly int[] _lastViewport = new int[4];
    /// <summary>
    /// Holds the values just read from GL for comparison. It grows to the largest uniform met and
    /// is reused, so steady frames allocate nothing here.
    /// </summary>
    private float[] _scratch = new float[64];
    /// <summary>
    /// Five floats a vertex (x, y, z, u, v) of the batch between BeginQuads and EndQuads. They are
    /// gathered first because the vertex count has to stand before them in a stream that cannot
    /// seek back.
    /// </summary>
    private readonly List<float> _quadVertices = new();
    private Color _quadColour;
    private Matrix4x4 _lastProjection, _lastModelView;
    /// <summary>
    /// False until the first view record, so that one is written even if the current state happens
    /// to equal the fields' zero defaults. It is not reset per frame: a view carries over into
    /// later frames until it changes.
    /// </summary>
    private bool _viewWritten;

    /// <param name="firstFrame">The world frame the recording starts at (the bench's first counted frame).</param>
    /// <param name="frames">How many frames to record at most.</param>
    /// <param name="device">What draws.</param>
    public DrawRecorder(string path, int firstFrame, int frames, IDrawDevice device)
    {
        _device = device;
        // System.IO.Path is spelled out because the property Path hides the class name here. An
        // existing file at this path is overwritten, and a failure to create it is thrown to the
        // caller, since StoppingStream guards only what happens after opening.
        Path = System.IO.Path.GetFullPath(path);
        _stream = new StoppingStream(File.Create(Path));
        _out = new BinaryWriter(_stream, Encoding.UTF8);
        _out.Write(Encoding.ASCII.GetBytes(Magic));
        _firstFrame = firstFrame;
        _frames = frames;
    }

    /// <summary>The file written.</summary>
    public string Path { get; }

    /// <summary>Why the recording stopped before the run ended (a disk that filled up); none while it goes on.</summary>
    public string? Failure => _stream.Failure;

    /// <summary>Frames recorded so far.</summary>
    public int FramesRecorded { get; private set; }

    /// <summary>Whether the draws of the frame now being drawn are written.</summary>
    public bool Recording { get; private set; }

    /// <summary>
    /// Loads first because the record needs the id GL gave the program; draws and uniforms refer to
    /// it by that id. A program that failed to load leaves no record. Recording is not asked, as
    /// programs may load well before the first recorded frame.
    /// </summary>
    public Shader LoadProgram(string vertex, string fragment)
    {
        var shader = _device.LoadProgram(vertex, fragment);
        if (Raylib.IsShaderValid(shader))
        {
            _out.Write((byte)Tag.Program);
            _out.Write(shader.Id);
            _out.Write(vertex);
            _out.Write(fragment);
        }
        return shader;
    }

    /// <summary>The typeface the interface and the world's texts are drawn in: its file (none for raylib's own) and
    /// atlas size, written once it has loaded.</summary>
    public Font LoadFont(string? path, int atlasSize)
    {
        var font = _device.LoadFont(path, atlasSize);
        if (Raylib.IsFontValid(font) && font.Texture.Id != 0)
        {
            _out.Write((byte)Tag.Font);
            // A null path becomes an empty string, since BinaryWriter cannot write a null one.
            _out.Write(path ?? "");
            _out.Write(atlasSize);
        }
        return font;
    }

    /// <summary>
    /// Recording holds from here until the next BeginFrame. With a first frame of 100 and 3 frames,
    /// world frames 100, 101 and 102 are recorded; at 103 FramesRecorded is already 3 and Recording
    /// turns false. The count goes by calls, so drawing the same world frame twice uses up two.
    /// </summary>
    public void BeginFrame(long worldFrame, int width, int height)
    {
        _device.BeginFrame(worldFrame, width, height);
        Recording = worldFrame >= _firstFrame && FramesRecorded < _frames && _stream.Failure == null;
        if (!Recording)
            return;
        FramesRecorded++;
        _out.Write((byte)Tag.Frame);
        _out.Write(width);
        _out.Write(height);
    }

    /// <summary>
    /// Add returns false for a mesh already in the file, which then needs only its new indices. A
    /// mesh not met before is added by the same test and written whole, new indices included.
    /// Outside a recording nothing is noted: the mesh's first recorded draw will write the indices
    /// it has by then.
    /// </summary>
    public void UpdateIndices(Mesh mesh)
    {
        if (Recording && !_meshes.Add(mesh.VaoId))
        {
            _out.Write((byte)Tag.Indices);
            _out.Write(mesh.VaoId);
            WriteIndices(mesh);
        }
        else if (Recording)
            WriteMesh(mesh);
        _device.UpdateIndices(mesh);
    }

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (Recording)
            WriteDraw(mesh, material, transform);
        _device.DrawMesh(mesh, material, transform);
    }

    /// <summary>
    /// Data the draw refers to goes out before the draw record itself, so a reader going straight
    /// through has the mesh, texture, view and uniforms ready. Uniforms are read back before the
    /// device draws, so the renderer must have set them by the time it calls DrawMesh.
    /// </summary>
    private void WriteDraw(Mesh mesh, Material material, Matrix4x4 transform)
    {
        var albedo = material.Maps[(int)MaterialMapIndex.Albedo];
        if (_meshes.Add(mesh.VaoId))
            WriteMesh(mesh);
        if (_textures.Add(albedo.Texture.Id))
            WriteTexture(albedo.Texture);
        WriteViewIfChanged();
        WriteUniformsIfChanged(material.Shader.Id);
        _out.Write((byte)Tag.Draw);
        _out.Write(mesh.VaoId);
        _out.Write(material.Shader.Id);
        _out.Write(albedo.Texture.Id);
        _out.Write(albedo.Color.R);
        _out.Write(albedo.Color.G);
        _out.Write(albedo.Color.B);
        _out.Write(albedo.Color.A);
        WriteMatrix(transform);
    }

    public void Clear(int x, int y, int width, int height, Color? colour)
    {
        if (Recording)
        {
            _out.Write((byte)Tag.Clear);
            _out.Write(x);
            _out.Write(y);
            _out.Write(width);
            _out.Write(height);
            _out.Write(colour != null);
            // A null colour still writes four zero bytes after the false flag, which keeps this
            // record the same length in both cases.
            WriteColour(colour ?? default);
        }
        _device.Clear(x, y, width, height, colour);
    }

    public void Cull(CulledFaces faces)
    {
        if (Recording)
        {
            _out.Write((byte)Tag.Cull);
            _out.Write((byte)faces);
        }
        _device.Cull(faces);
    }

    public void BeginQuads(uint texture, Color colour)
    {
        // Kept until EndQuads, as the record is written only there. Clearing the list keeps its
        // capacity, so later batches rarely allocate.
        _quadColour = colour;
        _quadVertices.Clear();
        _device.BeginQuads(texture, colour);
    }

    public void QuadVertex(Vector3 p, float u, float v)
    {
        if (Recording)
        {
            _quadVertices.Add(p.X);
            _quadVertices.Add(p.Y);
            _quadVertices.Add(p.Z);
            _quadVertices.Add(u);
            _quadVertices.Add(v);
        }
        _device.QuadVertex(p, u, v);
    }

    /// <summary>
    /// The device finishes the batch before anything is recorded, so the view written is the one in
    /// force after its EndQuads. The texture id is not part of the record.
    /// </summary>
    public void EndQuads()
    {
        _device.EndQuads();
        if (!Recording)
            return;
        WriteViewIfChanged();
        _out.Write((byte)Tag.Quads);
        WriteColour(_quadColour);
        // The count is in vertices, not floats: one quad of four vertices fills 20 floats and
        // writes 4.
        _out.Write(_quadVertices.Count / 5);
        foreach (var f in _quadVertices)
            _out.Write(f);
    }

    public void UiRect(Rectangle box, Color colour)
    {
        if (Recording)
        {
            _out.Write((byte)Tag.UiRect);
            WriteRectangle(box);
            WriteColour(colour);
        }
        _device.UiRect(box, colour);
    }

    public void UiImage(Texture2D texture, Rectangle source, Rectangle destination, Color colour)
    {
        if (Recording)
        {
            // Shares the set of ids with the world's draws, so a texture used in both is written
            // once.
            if (_textures.Add(texture.Id))
                WriteTexture(texture);
            _out.Write((byte)Tag.UiImage);
            _out.Write(texture.Id);
            WriteRectangle(source);
            WriteRectangle(destination);
            WriteColour(colour);
        }
        _device.UiImage(texture, source, destination, colour);
    }

    /// <summary>
    /// The font is passed on but not recorded with each text; the file has it from LoadFont.
    /// </summary>
    public void UiText(Font font, byte[] text, Vector2 position, float size, Color colour, Rectangle? clip)
    {
        if (Recording)
            WriteText(text, position, size, colour, clip);
        _device.UiText(font, text, position, size, colour, clip);
    }

    private void WriteText(ReadOnlySpan<byte> text, Vector2 position, float size, Color colour, Rectangle? clip)
    {
        _out.Write((byte)Tag.UiText);
        // The bytes end at the first zero, as raylib takes C strings. "Hi" followed by a zero is
        // written as length 2 and two bytes; a buffer without a zero is written whole.
        var length = text.IndexOf((byte)0);
        var bytes = length >= 0 ? text[..length] : text;
        _out.Write(bytes.Length);
        _out.Write(bytes);
        _out.Write(position.X);
        _out.Write(position.Y);
        _out.Write(size);
        WriteColour(colour);
        // A flag comes first and the rectangle only when there is a clip, so this record varies in
        // length and the reader must check the flag.
        _out.Write(clip != null);
        if (clip != null)
            WriteRectangle(clip.Value);
    }

    private void WriteRectangle(Rectangle r)
    {
        _out.Write(r.X);
        _out.Write(r.Y);
        _out.Write(r.Width);
        _out.Write(r.Height);
    }

    private void WriteColour(Color c)
    {
        _out.Write(c.R);
        _out.Write(c.G);
        _out.Write(c.B);
        _out.Write(c.A);
    }

    /// <summary>
    /// The end tag tells a complete recording from one cut short. Disposing the writer closes the
    /// file as well, and that last flush can still fail, so Failure is final only after this call.
    /// </summary>
    public void Dispose()
    {
        _out.Write((byte)Tag.End);
        _out.Dispose();
    }

    /// <summary>
    /// The recording's file, which stops at its first failure: a disk that fills during the run ends the recording
    /// there, said once at the end, and never the run itself. Draws are written as they are made, so nothing here
    /// allocates.
    /// </summary>
    private sealed class StoppingStream(Stream file) : Stream
    {
        public string? Failure { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // After the first failure further bytes are dropped silently. Writing on could leave a
            // gap in the middle of the file, and with no record lengths a reader could not find
            // its place again.
            if (Failure != null)
                return;
            try
            {
                file.Write(buffer);
            }
            catch (IOException e)
            {
                Stop(e);
            }
        }

        /// <summary>
        /// Overridden because the base Stream.WriteByte allocates a one-byte array per call, and
        /// each tag and colour channel passes through here.
        /// </summary>
        public override void WriteByte(byte value)
        {
            Span<byte> one = stackalloc byte[1];
            one[0] = value;
            Write(one);
        }

        public override void Flush()
        {
            if (Failure != null)
                return;
            try
            {
                file.Flush();
            }
            catch (IOException e)
            {
                Stop(e);
            }
        }

        /// <summary>
        /// Setting Failure is also what switches off later writes, and BeginFrame reads it to stop
        /// recording from the next frame.
        /// </summary>
        private void Stop(IOException e) => Failure = RegularFile.IsDiskFull(e) ? "the disk is full" : e.Message;

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                try
                {
                    file.Dispose();
                }
                catch (IOException e)
                {
                    // Closing flushes what the file still buffers and so can be the first to fail.
                    // An earlier reason is kept, as it is the one that cut the recording short.
                    Failure ??= RegularFile.IsDiskFull(e) ? "the disk is full" : e.Message;
                }
            }
            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    /// <summary>
    /// Compares viewport and both matrices exactly with those last written and writes all three if
    /// one differs. The replay therefore has to keep the last view for the draws that follow.
    /// </summary>
    private void WriteViewIfChanged()
    {
        fixed (int* v = _viewport)
            GlGetIntegerv(GlViewport, v);
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        if (_viewWritten && _viewport.AsSpan().SequenceEqual(_lastViewport) && projection == _lastProjection && modelView == _lastModelView)
            return;
        _viewWritten = true;
        _viewport.CopyTo(_lastViewport, 0);
        _lastProjection = projection;
        _lastModelView = modelView;
        _out.Write((byte)Tag.View);
        foreach (var v in _viewport)
            _out.Write(v);
        WriteMatrix(projection);
        WriteMatrix(modelView);
    }

    private void WriteUniformsIfChanged(uint program)
    {
        if (!_programs.TryGetValue(program, out var uniforms))
            _programs[program] = uniforms = ProgramUniforms.Read(program);
        foreach (var u in uniforms.List)
        {
            if (_scratch.Length < u.Values.Length)
                _scratch = new float[u.Values.Length];
            var now = _scratch.AsSpan(0, u.Values.Length);
            // Values holds the elements one after another. For a Vec3 array of 4 there are 12
            // values and 4 locations, so width is 3 and element 2 fills floats 6 to 8.
            for (var e = 0; e < u.Locations.Length; e++)
            {
                var width = u.Values.Length / u.Locations.Length;
                var slice = now.Slice(e * width, width);
                fixed (float* f = slice)
                {
                    // Integers are read through their own GL call, then kept as floats so that one
                    // buffer and one record layout serve each kind. Whole numbers up to 2^24
                    // survive this exactly.
                    if (u.Kind == UniformKind.Int)
                    {
                        int i;
                        GlGetUniformiv(program, u.Locations[e], &i);
                        *f = i;
                    }
                    else
                        GlGetUniformfv(program, u.Locations[e], f);
                }
            }
            // Values starts as zeros, so without Written a uniform that is really zero would never
            // reach the file.
            if (u.Written && now.SequenceEqual(u.Values))
                continue;
            u.Written = true;
            now.CopyTo(u.Values);
            _out.Write((byte)Tag.Uniform);
            _out.Write(program);
            _out.Write(u.Name);
            _out.Write((byte)u.Kind);
            // The element count, not the float count: the reader multiplies it by the width of the
            // kind.
            _out.Write(u.Locations.Length);
            foreach (var value in u.Values)
                _out.Write(value);
        }
    }

    /// <summary>
    /// Reads the mesh's arrays in main memory, not the GPU's copy, so they must still be there at
    /// the first recorded draw. Each array is led by its count of single values, zero if it is
    /// absent: 24 vertices give 72 position floats, 48 texture coordinates and 96 colour bytes. The
    /// order of the arrays is fixed by the format.
    /// </summary>
    private void WriteMesh(Mesh mesh)
    {
        _out.Write((byte)Tag.Mesh);
        _out.Write(mesh.VaoId);
        _out.Write(mesh.VertexCount);
        _out.Write(mesh.TriangleCount);
        WriteFloats(mesh.Vertices, mesh.Vertices != null ? mesh.VertexCount * 3 : 0);
        WriteFloats(mesh.Normals, mesh.Normals != null ? mesh.VertexCount * 3 : 0);
        WriteFloats(mesh.TexCoords, mesh.TexCoords != null ? mesh.VertexCount * 2 : 0);
        var colours = mesh.Colors != null ? mesh.VertexCount * 4 : 0;
        _out.Write(colours);
        if (colours > 0)
            _out.Write(new ReadOnlySpan<byte>(mesh.Colors, colours));
        WriteFloats(mesh.Tangents, mesh.Tangents != null ? mesh.VertexCount * 4 : 0);
        WriteFloats(mesh.TexCoords2, mesh.TexCoords2 != null ? mesh.VertexCount * 2 : 0);
        WriteIndices(mesh);
    }

    private void WriteIndices(Mesh mesh)
    {
        // Three per triangle, so 12 triangles give 36; a mesh drawn without indices writes a count
        // of 0 and nothing more.
        var indices = mesh.Indices != null ? mesh.TriangleCount * 3 : 0;
        _out.Write(indices);
        for (var i = 0; i < indices; i++)
            _out.Write(mesh.Indices[i]);
    }

    private void WriteTexture(Texture2D texture)
    {
        // Copies the pixels back from the GPU, which is slow but happens once per id. Converting
        // to RGBA makes the data exactly width × height × 4 bytes, so a 4 × 4 texture takes 64 and
        // no format needs to be stored. The image lives in native memory and has to be unloaded by
        // hand.
        var image = Raylib.LoadImageFromTexture(texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        _out.Write((byte)Tag.Texture);
        _out.Write(texture.Id);
        _out.Write(image.Width);
        _out.Write(image.Height);
        _out.Write(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4));
        Raylib.UnloadImage(image);
    }

    private void WriteFloats(float* values, int count)
    {
        _out.Write(count);
        for (var i = 0; i < count; i++)
            _out.Write(values[i]);
    }

    /// <summary>
    /// Goes through the .NET matrix row by row, M11, M12 and so on to M44; the reader must fill its
    /// matrix in the same order.
    /// </summary>
    private void WriteMatrix(Matrix4x4 m)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                _out.Write(m[r, c]);
    }

    private sealed class ProgramUniforms
    {
        public readonly List<Uniform> List = new();

        /// <summary>
        /// Asks GL for the program's active uniforms and keeps those the replay has to set itself.
        /// The list can be cached because it is fixed once a program is linked.
        /// </summary>
        public static ProgramUniforms Read(uint program)
        {
            var result = new ProgramUniforms();
            int count;
            GlGetProgramiv(program, GlActiveUniforms, &count);
            // Allocated outside the loop: stack memory is freed only when the method returns, so
            // inside it each uniform would take another 256 bytes.
            var name = stackalloc byte[256];
            for (uint i = 0; i < count; i++)
            {
                int length, size;
                uint type;
                GlGetActiveUniform(program, i, 256, &length, &size, &type, name);
                var text = Encoding.ASCII.GetString(name, length);
                // GL reports an array under its first element, such as "weights[0]". The bare name
                // is stored, and element names are built from it below.
                if (text.EndsWith("[0]", StringComparison.Ordinal))
                    text = text[..^3];
                // GL's type codes. Types not listed, matrices and samplers among them, give null
                // and are left out of the recording.
                UniformKind? kind = type switch
                {
                    0x1406 => UniformKind.Float,
                    0x8B50 => UniformKind.Vec2,
                    0x8B51 => UniformKind.Vec3,
                    0x8B52 => UniformKind.Vec4,
                    0x1404 or 0x8B56 => UniformKind.Int,
                    _ => null,
                };
                if (kind == null || SetByDraw.Contains(text))
                    continue;
                var locations = new int[size];
                for (var e = 0; e < size; e++)
                {
                    // Each array element is looked up by its own name, "weights[0]", "weights[1]"
                    // and so on. The zero byte is added because GL expects a C string and the
                    // bytes are passed without marshalling.
                    var element = Encoding.ASCII.GetBytes((size > 1 ? $"{text}[{e}]" : text) + "\0");
                    fixed (byte* p = element)
                        locations[e] = GlGetUniformLocation(program, p);
                }
                var width = kind switch { UniformKind.Vec2 => 2, UniformKind.Vec3 => 3, UniformKind.Vec4 => 4, _ => 1 };
                result.List.Add(new Uniform(text, kind.Value, locations, new float[width * size]));
            }
            return result;
        }
    }

    /// <summary>
    /// One uniform with the values last written to the file. Values.Length is always
    /// Locations.Length times the width of the kind, which WriteUniformsIfChanged relies on to work
    /// out that width.
    /// </summary>
    private sealed class Uniform(string name, UniformKind kind, int[] locations, float[] values)
    {
        public readonly string Name = name;
        public readonly UniformKind Kind = kind;
        public readonly int[] Locations = locations;
        public readonly float[] Values = values;
        public bool Written;
    }

    /// <summary>
    /// Like the other imports below, this needs a GL context current on the calling thread. The
    /// viewport query fills four ints, which is why the caller passes an array of that size.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static extern void GlGetIntegerv(uint name, int* values);

    [DllImport("libGL.so.1", EntryPoint = "glGetProgramiv")]
    private static extern void GlGetProgramiv(uint program, uint name, int* value);

    [DllImport("libGL.so.1", EntryPoint = "glGetActiveUniform")]
    private static extern void GlGetActiveUniform(uint program, uint index, int bufferSize, int* length, int* size, uint* type, byte* name);

    [DllImport("libGL.so.1", EntryPoint = "glGetUniformLocation")]
    private static extern int GlGetUniformLocation(uint program, byte* name);

    /// <summary>
    /// Writes as many floats as the uniform's type has components and is told no buffer size, so
    /// the slice passed must match the kind's width.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glGetUniformfv")]
    private static extern void GlGetUniformfv(uint program, int location, float* values);

    [DllImport("libGL.so.1", EntryPoint = "glGetUniformiv")]
    private static extern void GlGetUniformiv(uint program, int location, int* values);
}
