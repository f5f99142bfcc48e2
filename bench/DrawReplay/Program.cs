/*
 * Times recorded frames: the arguments are checked, a window opens, Replay's constructor puts the
 * recording on the GPU and resolves the ids in its commands, and Replay.Draw issues one frame and
 * swaps. The window must be open before the Replay is built and close only after it is disposed,
 * as both need its graphics context. Frames are drawn in recorded order because the view, uniform
 * values and index lists carry over from one to the next. FrameTimes turns the collected lists
 * into the printed figures. Bad usage or a recording without frames ends with exit code 2.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dezar.DrawReplay;
using Raylib_cs;

// Replays a recording of the game's draws (EscapeFromDezar --record-draws FILE) with nothing but raylib: the same
// shaders, meshes, textures, uniforms, views, culling and draw order, into a picture of the same size (stretched to
// the 1280x720 window when smaller, as the game does), then the same interface over it, without vsync. It prints the
// frame times' median, p95, p99 and maximum and the draws and triangles per frame, as the game's --bench does, so
// that the two can be set side by side (bench/levels.sh, bench/draw-replay.sh). With --floor it draws nothing: only
// the cleared picture of that render scale shown in the window and swapped, the least any frame costs here.

const string Usage = "usage: DrawReplay [--last N] FILE [REPEATS [LAST-FRAME.png]]   (FILE from EscapeFromDezar --record-draws FILE)\n" +
                     "       DrawReplay --floor SCALE FRAMES                       (a frame that only clears, stretches and swaps)";
if (args.Length == 3 && args[0] == "--floor")
{
    // The invariant culture lets 0.5 parse on a machine whose locale writes 0,5. The count must be
    // at least 1 because FrameTimes reads the last item of the list.
    if (!float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) || scale is < 0.1f or > 1f
        || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) || count < 1)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    OpenWindow("Floor");
    var floor = Floor.Measure(scale, count);
    var size = string.Create(CultureInfo.InvariantCulture,
        $"{(int)MathF.Round(Raylib.GetScreenWidth() * scale)}x{(int)MathF.Round(Raylib.GetScreenHeight() * scale)}");
    Raylib.CloseWindow();
    Console.WriteLine($"floor: {floor.Count} frames, {size}: {FrameTimes.Summary(floor)}");
    return 0;
}
// The recording starts a fixed count of frames into the run, the game's bench after its loading screen lifts:
// --last N times only the frames the bench counted, the ones before drawn once, uncounted, for the state they leave.
var last = int.MaxValue;
// The option has to come first. Without it, last stays at int.MaxValue and uncounted below comes
// out as 0.
if (args.Length > 1 && args[0] == "--last")
{
    if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out last) || last < 1)
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }
    args = args[2..];
}
if (args.Length < 1 || args.Length > 3 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine(Usage);
    return 2;
}
var recording = DrawRecording.Read(args[0]);
var repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
if (recording.Frames.Count == 0)
{
    Console.Error.WriteLine($"{args[0]} holds no frames");
    return 2;
}
// With 500 frames and --last 300 this is 200: frames 0 to 199 are drawn untimed first. A number
// larger than the recording gives 0.
var uncounted = Math.Max(0, recording.Frames.Count - last);

OpenWindow("Draw replay");
var replay = new Replay(recording);
// As the game's bench leaves out its first frames, the first frame (or all before those timed) is drawn once
// uncounted: the shaders' first use.
for (var i = 0; i < Math.Max(1, uncounted); i++)
    replay.Draw(recording.Frames[i]);
var times = new List<double>();
var draws = new List<int>();
var triangles = new List<int>();
for (var r = 0; r < repeats; r++)
{
    foreach (var frame in recording.Frames.Skip(r == 0 ? uncounted : 0))
    {
        // Draw ends with the buffer swap, so the time includes it; the triangle count is fetched
        // after the clock is read.
        var start = Stopwatch.GetTimestamp();
        draws.Add(replay.Draw(frame));
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        triangles.Add(replay.LastTriangleCount);
    }
}
if (args.Length > 2)
    replay.Draw(recording.Frames[^1], Path.GetFullPath(args[2]));
replay.Dispose();
Raylib.CloseWindow();

var timed = recording.Frames.Skip(uncounted).ToList();
// Uploads in the first timed frame itself are left out: with uncounted at 200, a FirstFrame of 200
// doesn't count and 201 does.
var lateMeshes = recording.Meshes.Where(m => m.FirstFrame > uncounted).ToList();
var lateTextures = recording.TextureFirstFrames.Count(f => f > uncounted);
var indexLists = timed.Sum(f => f.Commands.Count(c => c.Kind == CommandKind.Indices));
var indexBytes = timed.Sum(f => f.Commands.Where(c => c.Kind == CommandKind.Indices).Sum(c => c.Indices.Length * 2L));
// Summary and Counts sort the lists in place, so from here on an index into them no longer names a
// frame.
Console.WriteLine($"replay: {times.Count} frames: {FrameTimes.Summary(times)}; {FrameTimes.Counts("draws", draws)}; {FrameTimes.Counts("triangles", triangles)}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"replay: uploaded after the first frame timed: {lateMeshes.Count} meshes of {lateMeshes.Sum(m => m.VertexCount)} vertices, {lateTextures} textures; " +
    $"{indexLists} index lists of merged meshes ({indexBytes / 1024.0:0} KB) over {timed.Count} frames"));
return 0;

static void OpenWindow(string title)
{
    // Both settings precede InitWindow: it reads the flags as it creates the window, and the log
    // level hides its start-up messages. Vsync isn't asked for, since a swap that waits for the
    // display would hide what a frame costs.
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
    Raylib.InitWindow(1280, 720, title);
}

namespace Dezar.DrawReplay
{
    /// <summary>The recording's programs, meshes and textures on the GPU, and one frame's commands issued straight.</summary>
    internal sealed unsafe class Replay : IDisposable
    {
        /// <summary>
        /// The numbers rlgl uses for the faces, each one less than in the recording, where front is
        /// 1 and back 2.
        /// </summary>
        private const int CullFront = 0;
        private const int CullBack = 1;

        private readonly Shader[] _shaders;
        /// <summary>
        /// Structs changed in place: SetIndices takes an element by reference, so that the next
        /// draw sees its new TriangleCount.
        /// </summary>
        private readonly Mesh[] _meshes;
        private readonly Texture2D[] _textures;
        /// <summary>
        /// Shared by the mesh draws; Draw sets its shader, texture and colour just before each
        /// DrawMesh.
        /// </summary>
        private Material _material;
        private RenderTexture2D _target;
        private readonly Font _font;
        private Command? _view;
        /// <summary>
        /// True when _font was loaded here. The default font belongs to raylib, so Dispose must
        /// leave it alone.
        /// </summary>
        private readonly bool _ownFont;
        private bool _direct;

        /// <summary>The triangles the last frame's draws submitted, counted as the game's --bench counts them.</summary>
        public int LastTriangleCount { get; private set; }

        /// <summary>
        /// The order matters: index capacities are gathered from all frames before any mesh is
        /// uploaded, since its buffer isn't enlarged later, and commands are resolved once shaders,
        /// meshes and textures have their slots. Doing the lookups here keeps dictionaries and name
        /// queries out of the timed Draw. A command with an id that the recording lacks throws
        /// KeyNotFoundException.
        /// </summary>
        public Replay(DrawRecording recording)
        {
            var programSlots = new Dictionary<uint, int>();
            _shaders = new Shader[recording.Programs.Count];
            for (var i = 0; i < _shaders.Length; i++)
            {
                _shaders[i] = Raylib.LoadShaderFromMemory(recording.Programs[i].Vertex, recording.Programs[i].Fragment);
                programSlots[recording.Programs[i].Id] = i;
            }
            var meshSlots = new Dictionary<uint, int>();
            for (var i = 0; i < recording.Meshes.Count; i++)
            {
                meshSlots[recording.Meshes[i].Id] = i;
                recording.Meshes[i].IndexCapacity = recording.Meshes[i].Indices.Length;
            }
            foreach (var frame in recording.Frames)
                foreach (var c in frame.Commands)
                    if (c.Kind == CommandKind.Indices)
                    {
                        c.MeshSlot = meshSlots[c.Mesh];
                        var mesh = recording.Meshes[c.MeshSlot];
                        mesh.IndexCapacity = Math.Max(mesh.IndexCapacity, c.Indices.Length);
                    }
            _meshes = new Mesh[recording.Meshes.Count];
            for (var i = 0; i < _meshes.Length; i++)
                _meshes[i] = Upload(recording.Meshes[i]);
            var textureSlots = new Dictionary<uint, int>();
            _textures = new Texture2D[recording.Textures.Count];
            for (var i = 0; i < _textures.Length; i++)
            {
                var (id, w, h, rgba) = recording.Textures[i];
                // The image borrows the managed array, pinned just while raylib uploads the
                // pixels, so it must not be passed to UnloadImage.
                fixed (byte* pixels = rgba)
                {
                    var image = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _textures[i] = Raylib.LoadTextureFromImage(image);
                }
                // Comes before the filter, because raylib picks the mipmapped form of bilinear
                // only for a texture that already has its mipmaps.
                Raylib.GenTextureMipmaps(ref _textures[i]);
                Raylib.SetTextureFilter(_textures[i], TextureFilter.Bilinear);
                Raylib.SetTextureWrap(_textures[i], TextureWrap.Repeat);
                textureSlots[id] = i;
            }
            foreach (var frame in recording.Frames)
            {
                foreach (var c in frame.Commands)
                {
                    if (c.Kind == CommandKind.UiImage)
                        c.TextureSlot = textureSlots[c.Texture];
                    if (c.Kind is not (CommandKind.Uniform or CommandKind.Draw))
                        continue;
                    c.ProgramSlot = programSlots[c.Program];
                    // The location is -1 when the linked program has no active uniform of that
                    // name; SetUniform then skips the command.
                    if (c.Kind == CommandKind.Uniform)
                        c.Location = Raylib.GetShaderLocation(_shaders[c.ProgramSlot], c.Name);
                    else
                    {
                        c.MeshSlot = meshSlots[c.Mesh];
                        c.TextureSlot = textureSlots[c.Texture];
                    }
                }
            }
            _material = Raylib.LoadMaterialDefault();
            // An empty path means the built-in font. A path that doesn't exist on this machine
            // falls back to it too, instead of failing.
            if (recording.Font.Path.Length > 0 && File.Exists(recording.Font.Path))
            {
                _font = Raylib.LoadFontEx(recording.Font.Path, recording.Font.AtlasSize, null!, 0);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownFont = true;
            }
            else
                _font = Raylib.GetFontDefault();
        }

        /// <summary>Draws one recorded frame (saving the picture before the swap, if asked) and swaps; returns its draw count.</summary>
        public int Draw(RecordedFrame frame, string? picture = null)
        {
            // A picture of the window's size is drawn straight into the window, as the game draws it at render scale 1.
            _direct = frame.Width >= Raylib.GetScreenWidth() && frame.Height >= Raylib.GetScreenHeight();
            if (!_direct && (_target.Id == 0 || _target.Texture.Width != frame.Width || _target.Texture.Height != frame.Height))
            {
                if (_target.Id != 0)
                    Raylib.UnloadRenderTexture(_target);
                _target = Raylib.LoadRenderTexture(frame.Width, frame.Height);
                // Stretched bilinearly, as the game stretches its scene picture.
                Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            }
            var draws = 0;
            LastTriangleCount = 0;
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            Raylib.BeginDrawing();
            if (!_direct)
                Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Color.Black);
            // Entered for the depth test and the saved matrices that EndMode3D restores. The
            // matrices of this camera are replaced by UseView.
            Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f });
            // Holds until a Cull command changes it; EndScene goes back to culling back faces.
            Rlgl.SetCullFace(CullFront);
            // The game records a view only when it changes: a frame that starts without one keeps the last.
            if (_view != null)
                UseView(_view);
            var inScene = true;
            foreach (var c in frame.Commands)
            {
                // The interface comes after the cameras, over the stretched picture, as in the game.
                if (inScene && c.Kind is CommandKind.UiRect or CommandKind.UiImage or CommandKind.UiText)
                {
                    EndScene(frame);
                    inScene = false;
                }
                switch (c.Kind)
                {
                    case CommandKind.Clear:
                        // A camera starts: its colour cleared, or only its depth when it draws over the one before.
                        Raylib.BeginScissorMode(c.Viewport[0], c.Viewport[1], c.Viewport[2], c.Viewport[3]);
                        // ClearBackground clears colour and depth together. The scissor set above
                        // limits either kind of clear to the camera's rectangle, and stays on for
                        // what is drawn after it.
                        if (c.Cull == 1)
                            Raylib.ClearBackground(new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
                        else
                        {
                            // ClearScreenBuffers clears colour as well as depth, so colour writes
                            // are masked off around it. Without the second call the draws that
                            // follow would leave no colour.
                            Rlgl.ColorMask(false, false, false, false);
                            Rlgl.ClearScreenBuffers();
                            Rlgl.ColorMask(true, true, true, true);
                        }
                        break;
                    case CommandKind.View:
                        _view = c;
                        UseView(c);
                        break;
                    case CommandKind.Uniform:
                        SetUniform(c);
                        break;
                    case CommandKind.Cull:
                        if (c.Cull == 0)
                            Rlgl.DisableBackfaceCulling();
                        else
                        {
                            Rlgl.EnableBackfaceCulling();
                            Rlgl.SetCullFace(c.Cull == 1 ? CullFront : CullBack);
                        }
                        break;
                    case CommandKind.Quads:
                        Rlgl.SetTexture(_font.Texture.Id);
                        Rlgl.Begin(0x0007);
                        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                        // The texture coordinates go first, because rlgl gives a vertex whichever
                        // ones are current when Vertex3f is called.
                        for (var v = 0; v < c.Values.Length; v += 5)
                        {
                            Rlgl.TexCoord2f(c.Values[v + 3], c.Values[v + 4]);
                            Rlgl.Vertex3f(c.Values[v], c.Values[v + 1], c.Values[v + 2]);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        // rlgl only collects these vertices, whereas DrawMesh draws at once. The
                        // flush keeps them in their recorded place among the meshes and under the
                        // current view.
                        Rlgl.DrawRenderBatchActive();
                        break;
                    case CommandKind.UiRect:
                        Raylib.DrawRectangleRec(c.Destination, new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
                        break;
                    case CommandKind.UiImage:
                        Raylib.DrawTexturePro(_textures[c.TextureSlot], c.Source, c.Destination, Vector2.Zero, 0f,
                            new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
                        break;
                    case CommandKind.Indices:
                        SetIndices(ref _meshes[c.MeshSlot], c.Indices);
                        break;
                    case CommandKind.UiText:
                        if (c.Clip is { } clip)
                            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
                        fixed (byte* p = c.Text)
                            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(c.Destination.X, c.Destination.Y), c.Size, 0,
                                new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A));
                        if (c.Clip != null)
                            Raylib.EndScissorMode();
                        break;
                    // Draw is the one kind without a case of its own. A kind added to CommandKind
                    // lands here and is drawn as a mesh until it gets a case.
                    default:
                        _material.Shader = _shaders[c.ProgramSlot];
                        albedo->Texture = _textures[c.TextureSlot];
                        albedo->Color = new Color(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                        Raylib.DrawMesh(_meshes[c.MeshSlot], _material, c.Transform);
                        draws++;
                        // The count in force at this draw: an Indices command earlier in the
                        // recording may have changed it since the upload.
                        LastTriangleCount += _meshes[c.MeshSlot].TriangleCount;
                        break;
                }
            }
            if (inScene)
                EndScene(frame);
            if (picture != null)
            {
                // Sends what is still batched, such as the last texts of the interface, which
                // would otherwise be missing from the picture.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, picture);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
            return draws;
        }

        /// <summary>
        /// Sets the matrices that DrawMesh takes from rlgl. It has to run after BeginMode3D, which
        /// would overwrite them.
        /// </summary>
        private static void UseView(Command view)
        {
            Rlgl.Viewport(view.Viewport[0], view.Viewport[1], view.Viewport[2], view.Viewport[3]);
            Rlgl.SetMatrixProjection(view.Projection);
            Rlgl.SetMatrixModelView(view.ModelView);
        }

        /// <summary>Ends the cameras' picture and stretches it over the window, unless it was drawn there.</summary>
        private void EndScene(RecordedFrame frame)
        {
            // Scissor and culling are undone first, so that neither cuts into the stretched
            // picture or the interface.
            Raylib.EndScissorMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
            if (_direct)
            {
                // A view may have left the viewport on part of the window; on the other path
                // EndTextureMode resets it.
                Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                return;
            }
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Color.Black);
            // The negative height flips the picture, since OpenGL keeps a render texture with its
            // bottom row first.
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, frame.Width, -frame.Height),
                new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0f, Color.White);
        }

        public void Dispose()
        {
            if (_target.Id != 0)
                Raylib.UnloadRenderTexture(_target);
            foreach (var t in _textures)
                Raylib.UnloadTexture(t);
            foreach (var s in _shaders)
                Raylib.UnloadShader(s);
            if (_ownFont)
                Raylib.UnloadFont(_font);
        }

        private void SetUniform(Command c)
        {
            if (c.Location < 0)
                return;
            var shader = _shaders[c.ProgramSlot];
            // The recording holds integers as floats, and they are turned back here because OpenGL
            // sets integer uniforms through calls of their own. This kind has one value an
            // element, so the array's length equals Count.
            if (c.UniformKind == 4)
            {
                Span<int> ints = stackalloc int[c.Values.Length];
                for (var i = 0; i < ints.Length; i++)
                    ints[i] = (int)c.Values[i];
                fixed (int* p = ints)
                    Raylib.SetShaderValueV(shader, c.Location, p, ShaderUniformDataType.Int, c.Count);
                return;
            }
            var type = c.UniformKind switch
            {
                1 => ShaderUniformDataType.Vec2,
                2 => ShaderUniformDataType.Vec3,
                3 => ShaderUniformDataType.Vec4,
                _ => ShaderUniformDataType.Float,
            };
            fixed (float* p = c.Values)
                Raylib.SetShaderValueV(shader, c.Location, p, type, c.Count);
        }

        /// <summary>
        /// Copies the recorded lists into memory that raylib allocates, then sends them to the GPU.
        /// Positions are required; another attribute with an empty list stays unallocated and isn't
        /// uploaded. CopyTo throws when a list is longer than VertexCount allows.
        /// </summary>
        private static Mesh Upload(RecordedMesh m)
        {
            var mesh = new Mesh(m.VertexCount, m.TriangleCount);
            mesh.AllocVertices();
            m.Positions.AsSpan().CopyTo(new Span<float>(mesh.Vertices, m.VertexCount * 3));
            if (m.Normals.Length > 0)
            {
                mesh.AllocNormals();
                m.Normals.AsSpan().CopyTo(new Span<float>(mesh.Normals, m.VertexCount * 3));
            }
            if (m.Uvs.Length > 0)
            {
                mesh.AllocTexCoords();
                m.Uvs.AsSpan().CopyTo(new Span<float>(mesh.TexCoords, m.VertexCount * 2));
            }
            if (m.Colors.Length > 0)
            {
                mesh.AllocColors();
                m.Colors.AsSpan().CopyTo(new Span<byte>(mesh.Colors, m.VertexCount * 4));
            }
            if (m.Tangents.Length > 0)
            {
                mesh.AllocTangents();
                m.Tangents.AsSpan().CopyTo(new Span<float>(mesh.Tangents, m.VertexCount * 4));
            }
            if (m.Uvs2.Length > 0)
            {
                mesh.AllocTexCoords2();
                m.Uvs2.AsSpan().CopyTo(new Span<float>(mesh.TexCoords2, m.VertexCount * 2));
            }
            if (m.IndexCapacity > 0)
            {
                // The buffer holds the longest list the game later sends; the draw takes the first TriangleCount × 3.
                mesh.TriangleCount = m.IndexCapacity / 3;
                mesh.AllocIndices();
                m.Indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, m.IndexCapacity));
            }
            Raylib.UploadMesh(ref mesh, false);
            // UploadMesh sized the index buffer by the raised count, which now goes back to what
            // the first draw submits. With 90 indices at first and a capacity of 900, the buffer
            // has room for 300 triangles and the mesh draws 30.
            mesh.TriangleCount = m.TriangleCount;
            return mesh;
        }

        /// <summary>The game sent a merged mesh's chunks in view: the same into its index buffer.</summary>
        private static void SetIndices(ref Mesh mesh, ushort[] indices)
        {
            // The span is as long as the list, not the buffer, so nothing here checks the room:
            // the capacity computed in the constructor is what keeps the write inside the
            // allocation.
            indices.AsSpan().CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
            // Indices of a longer list before this one stay in the buffer, but the count stops the
            // draw short of them. An empty list gives 0 triangles.
            mesh.TriangleCount = indices.Length / 3;
            Rlgl.UpdateVertexBufferElements(mesh.VboId[6], mesh.Indices, indices.Length * sizeof(ushort), 0);
        }
    }
}
