/*
 * Parses a binary recording of draw calls into plain objects that Replay then walks.
 * DrawRecording.Read loops over tagged records: programs, meshes, textures and the font go onto
 * the recording itself, while views, uniforms, draws and interface items become Command objects
 * appended to the frame opened last. Records carry no length of their own, so the order of the
 * reads is the file's layout. Slots, uniform locations and index capacities stay at zero here;
 * Replay's constructor fills them in before a frame is drawn.
 */
using System.Numerics;
using System.Text;

namespace Dezar.DrawReplay;

/// <summary>
/// A file of the game's <c>--record-draws</c>, read whole: the programs' sources, the typeface, the meshes and
/// textures, and each frame's commands (a view, a uniform, a draw, the faces culled, a world text's quads, the
/// interface's rectangles, pictures and texts) in the order the game issued them.
/// </summary>
internal sealed class DrawRecording
{
    /// <summary>
    /// Eight ASCII bytes that must open the file. A shorter file yields fewer bytes and so fails
    /// the comparison in Read as well.
    /// </summary>
    private const string Magic = "DZDRAWS2";

    public readonly List<(uint Id, string Vertex, string Fragment)> Programs = new();
    public readonly List<RecordedMesh> Meshes = new();
    public readonly List<(uint Id, int Width, int Height, byte[] Rgba)> Textures = new();
    /// <summary>
    /// In recorded order, which a replay has to keep: a view or an index list set in one frame
    /// still holds in the next.
    /// </summary>
    public readonly List<RecordedFrame> Frames = new();

    /// <summary>The typeface's file (empty for raylib's built-in font) and its atlas size.</summary>
    public (string Path, int AtlasSize) Font = ("", 0);

    /// <summary>
    /// For each texture, the frame it was first drawn in (-1 before any): the recorder writes a mesh or texture where
    /// the game first draws it, which is where the game uploads it unless it drew it before the recording began.
    /// </summary>
    public readonly List<int> TextureFirstFrames = new();

    /// <summary>
    /// Returns only at the end record, tag 0. A file cut short after its heading throws
    /// EndOfStreamException from a later read instead of giving a partial recording.
    /// </summary>
    public static DrawRecording Read(string path)
    {
        using var input = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (Encoding.ASCII.GetString(input.ReadBytes(Magic.Length)) != Magic)
            throw new InvalidDataException($"{path} is not a recording of the game's draws");
        var result = new DrawRecording();
        RecordedFrame? frame = null;
        while (true)
        {
            var tag = input.ReadByte();
            switch (tag)
            {
                case 0:
                    return result;
                case 1:
                    // Tuple elements are evaluated left to right, so this reads the id, the vertex
                    // source, then the fragment source. The same goes for the object initialisers
                    // below: reordering their members would misread the file.
                    result.Programs.Add((input.ReadUInt32(), input.ReadString(), input.ReadString()));
                    break;
                case 2:
                {
                    var mesh = new RecordedMesh { Id = input.ReadUInt32(), VertexCount = input.ReadInt32(), TriangleCount = input.ReadInt32() };
                    mesh.Positions = ReadFloats(input);
                    mesh.Normals = ReadFloats(input);
                    mesh.Uvs = ReadFloats(input);
                    mesh.Colors = input.ReadBytes(input.ReadInt32());
                    mesh.Tangents = ReadFloats(input);
                    mesh.Uvs2 = ReadFloats(input);
                    var indices = new ushort[input.ReadInt32()];
                    for (var i = 0; i < indices.Length; i++)
                        indices[i] = input.ReadUInt16();
                    mesh.Indices = indices;
                    // -1 while no frame has been opened. With three frames read so far, the mesh
                    // counts as first drawn in frame 2.
                    mesh.FirstFrame = result.Frames.Count - 1;
                    result.Meshes.Add(mesh);
                    break;
                }
                case 3:
                {
                    var id = input.ReadUInt32();
                    var w = input.ReadInt32();
                    var h = input.ReadInt32();
                    // Four bytes a pixel: a 256 by 128 texture takes 131072 bytes. No length
                    // precedes them, so width and height alone fix where the next record starts.
                    result.Textures.Add((id, w, h, input.ReadBytes(w * h * 4)));
                    result.TextureFirstFrames.Add(result.Frames.Count - 1);
                    break;
                }
                case 4:
                    frame = new RecordedFrame { Width = input.ReadInt32(), Height = input.ReadInt32() };
                    result.Frames.Add(frame);
                    break;
                case 5:
                {
                    var view = new Command { Kind = CommandKind.View, Viewport = new int[4] };
                    for (var i = 0; i < 4; i++)
                        view.Viewport[i] = input.ReadInt32();
                    view.Projection = ReadMatrix(input);
                    view.ModelView = ReadMatrix(input);
                    Need(frame).Commands.Add(view);
                    break;
                }
                case 6:
                {
                    var uniform = new Command { Kind = CommandKind.Uniform, Program = input.ReadUInt32(), Name = input.ReadString() };
                    uniform.UniformKind = input.ReadByte();
                    uniform.Count = input.ReadInt32();
                    // Floats per element: two, three and four for kinds 1, 2 and 3, one for any
                    // other. A uniform of kind 2 with a Count of 8 thus reads 24 floats.
                    var width = uniform.UniformKind switch { 1 => 2, 2 => 3, 3 => 4, _ => 1 };
                    uniform.Values = new float[width * uniform.Count];
                    for (var i = 0; i < uniform.Values.Length; i++)
                        uniform.Values[i] = input.ReadSingle();
                    Need(frame).Commands.Add(uniform);
                    break;
                }
                case 7:
                {
                    var draw = new Command { Kind = CommandKind.Draw, Mesh = input.ReadUInt32(), Program = input.ReadUInt32(), Texture = input.ReadUInt32() };
                    draw.Color = (input.ReadByte(), input.ReadByte(), input.ReadByte(), input.ReadByte());
                    draw.Transform = ReadMatrix(input);
                    Need(frame).Commands.Add(draw);
                    break;
                }
                case 8:
                    Need(frame).Commands.Add(new Command { Kind = CommandKind.Cull, Cull = input.ReadByte() });
                    break;
                case 9:
                    result.Font = (input.ReadString(), input.ReadInt32());
                    break;
                case 10:
                {
                    var quads = new Command { Kind = CommandKind.Quads, Color = ReadColour(input) };
                    // The stored number counts vertices, not floats: each has x, y, z and two
                    // texture coordinates, so one quad of 4 vertices takes 20 floats.
                    quads.Values = new float[input.ReadInt32() * 5];
                    for (var i = 0; i < quads.Values.Length; i++)
                        quads.Values[i] = input.ReadSingle();
                    Need(frame).Commands.Add(quads);
                    break;
                }
                case 11:
                    Need(frame).Commands.Add(new Command { Kind = CommandKind.UiRect, Destination = ReadRectangle(input), Color = ReadColour(input) });
                    break;
                case 12:
                    Need(frame).Commands.Add(new Command
                    {
                        Kind = CommandKind.UiImage, Texture = input.ReadUInt32(), Source = ReadRectangle(input),
                        Destination = ReadRectangle(input), Color = ReadColour(input),
                    });
                    break;
                case 13:
                {
                    var text = new Command { Kind = CommandKind.UiText };
                    var bytes = input.ReadBytes(input.ReadInt32());
                    // One byte longer than the text: the last stays 0 and ends the string for
                    // raylib, which gets a bare pointer.
                    text.Text = new byte[bytes.Length + 1];
                    bytes.CopyTo(text.Text, 0);
                    text.Destination = new(input.ReadSingle(), input.ReadSingle(), 0, 0);
                    text.Size = input.ReadSingle();
                    text.Color = ReadColour(input);
                    if (input.ReadBoolean())
                        text.Clip = ReadRectangle(input);
                    Need(frame).Commands.Add(text);
                    break;
                }
                case 14:
                {
                    var clear = new Command { Kind = CommandKind.Clear, Viewport = new int[4] };
                    for (var i = 0; i < 4; i++)
                        clear.Viewport[i] = input.ReadInt32();
                    // Cull serves as the clear's flag. The colour follows in the file either way,
                    // so it is read even when the flag is 0.
                    clear.Cull = input.ReadBoolean() ? (byte)1 : (byte)0;
                    clear.Color = ReadColour(input);
                    Need(frame).Commands.Add(clear);
                    break;
                }
                case 15:
                {
                    // The update is a command of its frame and not a change to the RecordedMesh,
                    // so that the replay can apply it between the same two draws.
                    var update = new Command { Kind = CommandKind.Indices, Mesh = input.ReadUInt32() };
                    var indices = new ushort[input.ReadInt32()];
                    for (var i = 0; i < indices.Length; i++)
                        indices[i] = input.ReadUInt16();
                    update.Indices = indices;
                    Need(frame).Commands.Add(update);
                    break;
                }
                default:
                    throw new InvalidDataException($"{path}: unknown record {tag}");
            }
        }
    }

    /// <summary>
    /// Gives the frame that commands are appended to, or throws while no record of tag 4 has opened
    /// one.
    /// </summary>
    private static RecordedFrame Need(RecordedFrame? frame) =>
        frame ?? throw new InvalidDataException("a draw before the first frame");

    private static (byte R, byte G, byte B, byte A) ReadColour(BinaryReader input) =>
        (input.ReadByte(), input.ReadByte(), input.ReadByte(), input.ReadByte());

    private static Raylib_cs.Rectangle ReadRectangle(BinaryReader input) =>
        new(input.ReadSingle(), input.ReadSingle(), input.ReadSingle(), input.ReadSingle());

    /// <summary>
    /// The leading number counts floats, not bytes. A 0 gives an empty array, which Upload takes to
    /// mean that the mesh lacks that attribute.
    /// </summary>
    private static float[] ReadFloats(BinaryReader input)
    {
        var values = new float[input.ReadInt32()];
        for (var i = 0; i < values.Length; i++)
            values[i] = input.ReadSingle();
        return values;
    }

    /// <summary>
    /// Sixteen floats, row by row: the fifth one read lands in m[1, 0].
    /// </summary>
    private static Matrix4x4 ReadMatrix(BinaryReader input)
    {
        var m = new Matrix4x4();
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                m[r, c] = input.ReadSingle();
        return m;
    }
}

/// <summary>
/// Upload expects 3 floats a vertex for positions and normals, 2 for either set of texture
/// coordinates, 4 for tangents, and 4 bytes for colours. Lists other than the positions may be
/// empty.
/// </summary>
internal sealed class RecordedMesh
{
    public uint Id;
    public int FirstFrame;
    public int VertexCount;
    public int TriangleCount;
    public float[] Positions = [];
    public float[] Normals = [];
    public float[] Uvs = [];
    public byte[] Colors = [];
    public float[] Tangents = [];
    public float[] Uvs2 = [];
    public ushort[] Indices = [];

    /// <summary>The longest index list the recording gives the mesh, first or in a later update: its buffer's size.</summary>
    public int IndexCapacity;
}

internal sealed class RecordedFrame
{
    /// <summary>
    /// The size of the scene's picture, not of the window: Replay.Draw compares the two to choose
    /// between drawing straight into the window and stretching a picture over it.
    /// </summary>
    public int Width;
    public int Height;
    public readonly List<Command> Commands = new();
}

internal enum CommandKind : byte
{
    View,
    Uniform,
    Draw,
    Cull,
    Quads,
    UiRect,
    UiImage,
    UiText,
    Clear,
    Indices,
}

/// <summary>
/// One class serves every kind of command, so what a field means depends on Kind, and fields that a
/// kind doesn't use keep their defaults.
/// </summary>
internal sealed class Command
{
    public CommandKind Kind;
    public int[] Viewport = [];
    public Matrix4x4 Projection, ModelView, Transform;
    /// <summary>
    /// Ids as the recording has them, not handles of this process; the replay indexes its arrays
    /// with the slots below.
    /// </summary>
    public uint Program, Mesh, Texture;
    public string Name = "";
    public byte UniformKind;
    public int Count;
    public float[] Values = [];
    public (byte R, byte G, byte B, byte A) Color;
    /// <summary>The faces culled (none 0, front 1, back 2); for a clear, 1 when it clears to <see cref="Color"/>.</summary>
    public byte Cull;
    public Raylib_cs.Rectangle Source, Destination;
    public Raylib_cs.Rectangle? Clip;
    public float Size;
    public byte[] Text = [];
    public ushort[] Indices = [];

    /// <summary>Resolved before the replay: the uniform's location in its program, the mesh's and texture's slots.</summary>
    public int Location, MeshSlot, TextureSlot, ProgramSlot;
}
