using System.Diagnostics;
using System.Numerics;
using Dezar.Engine;
using Raylib_cs;
using Camera = Dezar.Engine.Rendering.Camera;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Draws a world: every active camera in order of depth (highest last), then the canvases. The world is
/// left-handed and OpenGL right-handed, so the view flips the depth axis on the way to GL; that mirrors the
/// winding of every triangle, hence front-face culling for meshes that wind counter-clockwise.
/// </summary>
internal sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    private readonly IDrawDevice _device;
    private readonly MeshDataCache _built = new();
    private readonly List<MeshData> _retired = new();
    private readonly TextureCache _textures = new();
    private readonly TextBytes _textBytes = new();
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly LitProgram?[] _programs = new LitProgram?[(LitShader.MaxPointLights + 1) * 2];
    private int _cameraPass;
    private Vector3 _ambient, _fogColor, _fogShown;
    private float _fogDensity;
    private float _brightness = 1f;
    private PictureFinish _finish;
    private DisplaySettings _display = new();
    private long _frame;
    private Material _material;
    private readonly Texture2D _white;

    private readonly List<Camera> _cameras = new();
    private IReadOnlyList<Light> _lights = Array.Empty<Light>();
    private IReadOnlyList<SpriteRenderer> _sprites = Array.Empty<SpriteRenderer>();
    private IReadOnlyList<TextMesh> _texts = Array.Empty<TextMesh>();
    private IReadOnlyList<StoreyBatch> _batches = Array.Empty<StoreyBatch>();
    private IReadOnlyList<OpeningCover> _covers = Array.Empty<OpeningCover>();
    private MeshRenderer[] _renderers = new MeshRenderer[256];
    private Matrix4x4[] _worlds = new Matrix4x4[256];
    private BoundingSphere[] _bounds = new BoundingSphere[256];
    private BoundingSphere[] _shownBounds = new BoundingSphere[256];
    private int[] _shownTriangles = new int[256];
    private int[] _stateKeys = new int[256];
    private int _rendererCount;
    private int[] _visible = new int[256];
    private long[] _drawKeys = new long[256];

    private readonly LightSelection _lightSet = new();
    private readonly int[] _chosen = new int[LitShader.MaxPointLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private Vector3 _eye;
    private float _pixelsPerUnitAtOneMetre;
    private float _fogReach;
    private readonly RoomVisibility _rooms = new();
    private bool _roomsCulled;
    private readonly Dictionary<RoomLayout, bool> _hasStoreys = new(ReferenceEqualityComparer.Instance);
    private bool _storeyCulled;
    private bool _otherStoreysSeen;
    private bool _holeSeen;
    private bool _onStairs;
    private readonly List<RoomLayout> _otherStoreys = new();
    private readonly List<RoomVisibility> _otherRooms = new();

    /// <summary>Which chunks of a merged mesh its GPU index buffer holds now, and how many triangles that makes.</summary>
    private sealed class ChunksShown
    {
        public MeshData? Mesh;
        public int Version;
        public bool[] Shown = [];
        public int TriangleCount;
        public int[] Order = [];
        public float[] Distance = [];
    }

    private readonly DrawStateWarmUp _warmUp = new();

    /// <summary>How long a frame without cameras may spend drawing states for the first time.</summary>
    private const double WarmUpMillisecondsPerFrame = 30;

    private bool _warmUpWanted;

    /// <summary>The level's first frame, black while its light bakes: with no loading screen over it, what is left to warm
    /// is all drawn then, before play; under one, the screen's bar keeps moving.</summary>
    private bool _heldForBake;
    private readonly Func<int, bool, LitProgram> _program;

    private readonly Dictionary<StoreyBatch, ChunksShown> _chunksShown = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, int> _detailShown = new(ReferenceEqualityComparer.Instance);

    /// <summary>Mesh draws in the last frame's cameras, after culling.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Triangles submitted by the last frame's mesh draws.</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>Milliseconds the last frame spent issuing the cameras' draws (and stretching their picture).</summary>
    public double LastSceneMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent issuing the interface's draws.</summary>
    public double LastInterfaceMilliseconds { get; private set; }

    /// <summary>Enabled mesh renderers drawn alone, merged static meshes and lights in the last frame.</summary>
    public (int Renderers, int Batches, int Lights) LastSceneCounts => (_rendererCount, _batches.Count, _lights.Count);


    private Scene? _lastScene;
    private RenderTexture2D _sceneTarget;
    private bool _hasSceneTarget;

    /// <summary>
    /// The fraction of the window's width and height the cameras draw at (0 &lt; scale ≤ 1); the picture is then
    /// stretched to the window and the interface drawn over it at full resolution. Software GL pays for every pixel
    /// shaded, and a dark, foggy scene hides the softer picture well.
    /// </summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The finishing effects drawn where the settings ask for them; all but for the bench's weighing.</summary>
    public PictureEffects Effects { get; set; } = PictureEffects.All;

    /// <param name="device">What issues the draws (raylib, or a recorder in front of it).</param>
    public SceneRenderer(Log log, IDrawDevice device)
    {
        _device = device;
        _fonts = new FontSet(log, device);
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        // Every variant now (a few milliseconds each): compiling one mid-game would stall that frame.
        for (var n = 0; n <= LitShader.MaxPointLights; n++)
        {
            Program(n, false);
            Program(n, true);
        }
        _ui = new UiRenderer(device, _fonts, _textures);
        _program = Program;
    }

    public void Render(World world)
    {
        if (!ReferenceEquals(_lastScene, world.ActiveScene))
        {
            _lastScene = world.ActiveScene;
            _hasStoreys.Clear();
            _chunksShown.Clear();
            _detailShown.Clear();
            _textBytes.Clear();
            _ui.Clear();
        }
        var start = Stopwatch.GetTimestamp();
        _brightness = Math.Clamp(world.Display.Brightness, 0.05f, 8f);
        _display = world.Display;
        _frame = world.Clock.FrameCount;
        Collect(world);
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        var scale = Math.Clamp(RenderScale, 0.1f, 1f);
        var sceneW = Math.Max(1, (int)MathF.Round(screenW * scale));
        var sceneH = Math.Max(1, (int)MathF.Round(screenH * scale));
        _device.BeginFrame(world.Clock.FrameCount, Math.Min(sceneW, screenW), Math.Min(sceneH, screenH));
        if (sceneW >= screenW && sceneH >= screenH)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            WarmUp();
            DrawCameras(screenW, screenH);
        }
        else
        {
            var target = SceneTarget(sceneW, sceneH);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            WarmUp();
            DrawCameras(sceneW, sceneH);
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // A render texture's rows run bottom-up: a negative source height flips it upright.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, sceneW, -sceneH),
                new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        var interfaceStart = Stopwatch.GetTimestamp();
        _ui.Draw(world);
        world.Loading.ReportDrawStates(_warmUp.Drawn, _warmUp.Total);
        LastSceneMilliseconds = Stopwatch.GetElapsedTime(start, interfaceStart).TotalMilliseconds;
        LastInterfaceMilliseconds = Stopwatch.GetElapsedTime(interfaceStart).TotalMilliseconds;
    }

    /// <summary>On a frame that draws no camera, the next draw states for the first time (<see cref="DrawStateWarmUp"/>).</summary>
    private void WarmUp()
    {
        if ((_cameras.Count == 0 || _warmUpWanted) && !_warmUp.Done)
            _warmUp.Step(_device, _built, _textures, _program, _material, _white,
                _heldForBake && !_warmUpWanted ? double.PositiveInfinity : WarmUpMillisecondsPerFrame);
    }

    private void DrawCameras(int width, int height)
    {
        for (var i = 0; i < _cameras.Count; i++)
        {
            if (HiddenByLaterCamera(i))
                continue;
            DrawCamera(_cameras[i], width, height);
        }
    }

    /// <summary>Whether a camera drawn after this one clears a viewport that covers this one's: nothing of it would show.</summary>
    private bool HiddenByLaterCamera(int index)
    {
        var below = _cameras[index].Viewport;
        for (var j = index + 1; j < _cameras.Count; j++)
        {
            var above = _cameras[j];
            if (!above.ClearToColor)
                continue;
            var v = above.Viewport;
            if (v.X <= below.X && v.Y <= below.Y && v.X + v.Z >= below.X + below.Z && v.Y + v.W >= below.Y + below.W)
                return true;
        }
        return false;
    }

    /// <summary>The off-screen picture the cameras draw into, made again when the window's size changes.</summary>
    private RenderTexture2D SceneTarget(int width, int height)
    {
        if (_hasSceneTarget && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height)
            return _sceneTarget;
        if (_hasSceneTarget)
            Raylib.UnloadRenderTexture(_sceneTarget);
        _sceneTarget = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_sceneTarget.Texture, TextureFilter.Bilinear);
        _hasSceneTarget = true;
        return _sceneTarget;
    }


    private void Collect(World world)
    {
        var registry = world.Rendering;
        _warmUpWanted = world.Loading.IsLoading;
        registry.PrepareStatic();
        _heldForBake = registry.HoldingForBake;
        registry.TakeRetired(_retired);
        foreach (var mesh in _retired)
            _built.Release(mesh);
        _retired.Clear();
        _lights = registry.Lights;
        _sprites = registry.Sprites;
        _texts = registry.Texts;
        _batches = registry.Storeys;
        _covers = registry.Covers;

        _cameras.Clear();
        var cameras = registry.Cameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = _cameras.Count - 1;
            _cameras.Add(c);
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }

        var renderers = registry.Renderers;
        _rendererCount = renderers.Count;
        var needed = _rendererCount + _batches.Count;
        if (needed > _renderers.Length)
        {
            var size = Math.Max(needed, _renderers.Length * 2);
            Array.Resize(ref _renderers, size);
            Array.Resize(ref _worlds, size);
            Array.Resize(ref _bounds, size);
            Array.Resize(ref _shownBounds, size);
            Array.Resize(ref _shownTriangles, size);
            Array.Resize(ref _stateKeys, size);
            Array.Resize(ref _visible, size);
            Array.Resize(ref _drawKeys, size);
        }
        for (var i = 0; i < _rendererCount; i++)
        {
            var r = renderers[i];
            _renderers[i] = r;
            var mesh = r.Mesh ?? PrimitiveMeshData.Get(r.Shape);
            _worlds[i] = r.Transform.WorldMatrix;
            var sphere = DrawCulling.Bounds(mesh.BoundsRadius, _worlds[i]);
            _bounds[i] = new BoundingSphere(Vector3.Transform(mesh.BoundsCenter, _worlds[i]), sphere.Radius);
            _stateKeys[i] = ((_built.SortKey(mesh) & 0x7FF) << 12) | (_textures.SortKey(r.Texture) & 0xFFF);
        }
        for (var b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            var i = _rendererCount + b;
            _bounds[i] = new BoundingSphere(batch.Mesh.BoundsCenter, batch.Mesh.BoundsRadius);
            _stateKeys[i] = ((_built.SortKey(batch.Mesh) & 0x7FF) << 12) | (_textures.SortKey(batch.Texture) & 0xFFF);
        }
        LastDrawCount = 0;
        LastTriangleCount = 0;
    }


    private void DrawCamera(Camera camera, int screenW, int screenH)
    {
        var vx = (int)MathF.Round(camera.Viewport.X * screenW);
        var vy = (int)MathF.Round(camera.Viewport.Y * screenH);
        var vw = Math.Max(1, (int)MathF.Round(camera.Viewport.Z * screenW));
        var vh = Math.Max(1, (int)MathF.Round(camera.Viewport.W * screenH));

        _finish = Finish(camera.PlainPicture ? PictureEffects.None : Effects, vx, screenH - vy - vh, vw, vh);
        Raylib.BeginScissorMode(vx, vy, vw, vh);
        _device.Clear(vx, vy, vw, vh, camera.ClearToColor ? Shown(camera.ClearColor) : null);

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f });
        Rlgl.Viewport(vx, screenH - vy - vh, vw, vh);

        var eye = camera.Transform.Position;
        var (view, projection) = DrawCulling.CameraMatrices(camera, vw / (float)vh);
        _pixelsPerUnitAtOneMetre = projection.M22 * vh * 0.5f;
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetCameraUniforms(camera, eye);
        DrawCulling.FrustumPlanes(view * projection, _planes);
        var layout = LayoutAround(eye);
        if (layout != null && _onStairs)
        {
            // In the stairwell: what its openings show, on every storey.
            _rooms.ComputeFromAnotherStorey(layout, eye, view * projection, _covers, throughStairs: true, throughOutside: false);
            _roomsCulled = true;
        }
        else
            _roomsCulled = layout != null && _rooms.Compute(layout, eye, view * projection, _covers);
        _storeyCulled = _roomsCulled && HasStoreys(layout!);
        _holeSeen = false;
        _otherStoreysSeen = _storeyCulled && OtherStoreysSeen(layout!, view * projection);
        // From the stairs the tops of the walls round the stairwell, which belong to the outside, are seen.
        _holeSeen |= _onStairs;
        // Past the fog's reach a surface shows the fog colour alone; it can be left out where that is the colour behind it.
        _fogReach = camera.ClearToColor && SameColour(camera.ClearColor, camera.FogColor)
            ? DrawCulling.FogReach(camera.FogDensity)
            : float.PositiveInfinity;
        _device.Cull(CulledFaces.Front);
        DrawMeshes();
        DrawSprites();
        _device.Cull(CulledFaces.Back);
        DrawTextMeshes(camera, eye);

        Raylib.EndMode3D();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    /// <summary>
    /// The floor plan whose rooms the eye is in, among those of the static geometry shown now; none outside every
    /// room. In a level of several storeys the eye must be in a room of one of them, or beside them all (then the
    /// outside of the first); on the stairs or in the opening over them, the storey whose stairwell it is (and
    /// <see cref="_onStairs"/>); over a roof none, and the level is drawn whole.
    /// </summary>
    private RoomLayout? LayoutAround(Vector3 eye)
    {
        _onStairs = false;
        RoomLayout? tried = null;
        RoomLayout? outside = null;
        var overOrUnderAStorey = false;
        for (var i = 0; i < _batches.Count; i++)
        {
            var layout = _batches[i].Layout;
            if (layout == null || ReferenceEquals(layout, tried) || _batches[i].IsEmpty)
                continue;
            tried = layout;
            var room = layout.RoomAt(eye);
            if (!HasStoreys(layout))
            {
                if (room >= 0)
                    return layout;
                continue;
            }
            if (room < 0)
                overOrUnderAStorey = true;
            else if (room != layout.OutsideRoom)
                return layout;
            else
                outside ??= layout;
        }
        if (!overOrUnderAStorey)
            return outside;
        for (var i = 0; i < _batches.Count; i++)
        {
            var layout = _batches[i].Layout;
            if (layout != null && HasStoreys(layout) && layout.OverAStairwell(eye))
            {
                _onStairs = true;
                return layout;
            }
        }
        return null;
    }

    private bool HasStoreys(RoomLayout layout)
    {
        if (!_hasStoreys.TryGetValue(layout, out var storeys))
            _hasStoreys[layout] = storeys = layout.HasStoreys;
        return storeys;
    }

    /// <summary>
    /// Whether a room seen opens to a stairwell or the outside, through which the other storeys may show; then which
    /// of their rooms are seen through those openings and theirs.
    /// </summary>
    private bool OtherStoreysSeen(RoomLayout layout, in Matrix4x4 viewProjection)
    {
        var throughStairs = false;
        _holeSeen = false;
        for (var room = 0; room < layout.RoomCount; room++)
            if (_rooms.IsVisible(room))
            {
                throughStairs |= layout.OpensToAnotherStorey(room);
                _holeSeen |= layout.OpensToAHole(room);
            }
        var throughOutside = _rooms.IsVisible(layout.OutsideRoom);
        _otherStoreys.Clear();
        for (var i = 0; i < _batches.Count; i++)
        {
            var other = _batches[i].Layout;
            if (other == null || ReferenceEquals(other, layout) || _otherStoreys.Contains(other) || !HasStoreys(other))
                continue;
            if (_otherRooms.Count == _otherStoreys.Count)
                _otherRooms.Add(new RoomVisibility());
            _otherRooms[_otherStoreys.Count].ComputeFromAnotherStorey(other, _eye, viewProjection, _covers, throughStairs, throughOutside);
            _otherStoreys.Add(other);
        }
        return throughStairs || throughOutside;
    }

    /// <summary>
    /// Whether a room of the camera's floor plan is seen; the outside also when the hole over the stairs (which
    /// belongs to it) is.
    /// </summary>
    private bool RoomSeen(int room) =>
        _rooms.IsVisible(room) || (_holeSeen && room == _rooms.Layout!.OutsideRoom);

    /// <summary>Whether the outside is seen through a window or an outer door of any storey.</summary>
    private bool OutsideSeen()
    {
        if (_rooms.IsVisible(_rooms.Layout!.OutsideRoom))
            return true;
        if (!_storeyCulled)
            return false;
        for (var k = 0; k < _otherStoreys.Count; k++)
            if (_otherRooms[k].IsVisible(_otherStoreys[k].OutsideRoom))
                return true;
        return false;
    }

    /// <summary>Whether a room of another storey is seen (<see cref="OtherStoreysSeen"/>); what lies in none of its rooms or outside it always is.</summary>
    private bool OtherStoreyRoomSeen(RoomLayout layout, int room)
    {
        if (room < 0 || room == layout.OutsideRoom)
            return true;
        for (var k = 0; k < _otherStoreys.Count; k++)
            if (ReferenceEquals(_otherStoreys[k], layout))
                return _otherStoreysSeen && _otherRooms[k].IsVisible(room);
        return false;
    }

    /// <summary>
    /// Whether a room culled away holds this renderer: a small one standing in a room not seen (of any storey), or a
    /// large one wholly outside the house when the outside is not seen. Merged meshes are culled chunk by chunk.
    /// </summary>
    private bool InHiddenRoom(int i)
    {
        if (!_roomsCulled)
            return false;
        if (i >= _rendererCount)
            return false;
        var sphere = _bounds[i];
        var layout = _rooms.Layout!;
        if (sphere.Radius < 1.5f)
        {
            // Over or under the camera's storey it stands in the room of the nearest storey.
            var distance = _storeyCulled ? layout.HeightOutside(sphere.Center) : 0f;
            if (distance > 0f)
            {
                var nearest = layout;
                for (var k = 0; k < _otherStoreys.Count; k++)
                {
                    var d = _otherStoreys[k].HeightOutside(sphere.Center);
                    if (d < distance)
                    {
                        nearest = _otherStoreys[k];
                        distance = d;
                    }
                }
                if (!ReferenceEquals(nearest, layout))
                    return !OtherStoreyRoomSeen(nearest, nearest.RoomAt(sphere.Center));
            }
            return !RoomSeen(layout.RoomAt(sphere.Center));
        }
        // Something large wholly beside the house (a snowfall) shows only through the openings to the outside.
        if (OutsideSeen())
            return false;
        var mesh = _renderers[i].Mesh ?? PrimitiveMeshData.Get(_renderers[i].Shape);
        return layout.BesideTheHouse(_worlds[i], mesh.BoundsMin, mesh.BoundsMax);
    }

    /// <summary>Whether a chunk of a merged mesh lies in a room not seen, of the camera's storey or another.</summary>
    private bool ChunkHidden(RoomLayout? layout, int room)
    {
        if (!_roomsCulled || layout == null)
            return false;
        if (ReferenceEquals(layout, _rooms.Layout))
            return !RoomSeen(room);
        // Another storey's plan holds in its rooms only what lies between its own floor and ceiling; what it
        // puts outside may stand anywhere (furniture placed upstairs from the ground floor's objects), so it stays.
        return _storeyCulled && HasStoreys(layout) && !OtherStoreyRoomSeen(layout, room);
    }

    private void SetCameraUniforms(Camera camera, Vector3 eye)
    {
        _cameraPass++;
        _ambient = RenderColors.Linear(camera.AmbientLight);
        _fogColor = RenderColors.Linear(camera.FogColor);
        _fogShown = _fogColor * _brightness;
        _fogDensity = MathF.Max(0f, camera.FogDensity);
        _eye = eye;
        _lightSet.Clear();
        for (var i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            var colour = RenderColors.Linear(light.Color) * light.Intensity;
            var range = MathF.Max(light.Range, 1e-3f);
            if (light.Kind == LightKind.Spot)
                _lightSet.AddSpot(light.Transform.Position, light.Transform.Forward, colour, range, light.SpotAngle);
            else
                _lightSet.AddPoint(light.Transform.Position, colour, range, light.IsBaked);
        }
    }

    private LitProgram Program(int pointCount, bool spot)
    {
        var slot = pointCount * 2 + (spot ? 1 : 0);
        return _programs[slot] ??= new LitProgram(_device, pointCount, spot);
    }

    /// <summary>A colour the camera clears to, under the player's brightness and black point like everything the shader draws.</summary>
    private Raylib_cs.Color Shown(Engine.Rendering.Color c)
    {
        var shown = RenderColors.BelowBlack(RenderColors.Encode(RenderColors.Linear(c) * _brightness), _finish.BlackLevel);
        return RenderColors.ToRaylib(new Engine.Rendering.Color(shown.X, shown.Y, shown.Z, c.A));
    }

    /// <summary>
    /// How a camera's picture is finished this frame, from the player's display settings and the effects it takes,
    /// over its viewport (in framebuffer pixels from the bottom left); the grain moves on every frame.
    /// </summary>
    private PictureFinish Finish(PictureEffects effects, int x, int y, int width, int height) => new(
        Math.Clamp(_display.BlackLevel, 0f, 0.5f), effects.HasFlag(PictureEffects.Grain) ? _display.Grain : 0f,
        effects.HasFlag(PictureEffects.Vignette) ? _display.Vignette : 0f, effects.HasFlag(PictureEffects.Desaturation) ? _display.Desaturation : 0f,
        new Vector4(x, y, width, height), _frame % 997 * 1.618f);

    private static bool SameColour(Engine.Rendering.Color a, Engine.Rendering.Color b) =>
        MathF.Abs(a.R - b.R) < 1f / 255f && MathF.Abs(a.G - b.G) < 1f / 255f && MathF.Abs(a.B - b.B) < 1f / 255f;

    /// <summary>
    /// Makes the material draw with the shader variant for the lights that reach this sphere (nearest point lights
    /// first, then one spot light), with those lights and this surface.
    /// </summary>
    /// <param name="baked">The vertices carry light and emissive colours (merged meshes).</param>
    /// <param name="skipBaked">Leave out the lamps already in the vertices' light (static geometry).</param>
    private void UseLightsFor(in BoundingSphere sphere, Vector3 emissive, Vector2 uvScale, bool twoSided, bool baked = false, bool skipBaked = false)
    {
        var count = _lightSet.SelectPoints(sphere, _chosen, skipBaked);
        var spot = _lightSet.SelectSpot(sphere);
        var program = Program(count, spot >= 0);
        program.BeginPass(_cameraPass, _eye, _ambient, _fogColor, _fogShown, _fogDensity, _brightness, _finish);
        program.UseLights(_lightSet, _chosen, spot);
        program.SetSurface(emissive, uvScale, twoSided, baked);
        _material.Shader = program.Shader;
    }

    /// <summary>
    /// Draws the renderers that survive frustum and fog culling, roughly front to back (so that the depth test
    /// rejects hidden pixels before they are shaded) and, within a band of distance, grouped by mesh and texture.
    /// </summary>
    private void DrawMeshes()
    {
        var count = 0;
        var total = _rendererCount + _batches.Count;
        for (var i = 0; i < total; i++)
        {
            if (i >= _rendererCount && _batches[i - _rendererCount].IsEmpty)
                continue;
            var sphere = _bounds[i];
            var near = MathF.Max(0f, Vector3.Distance(sphere.Center, _eye) - sphere.Radius);
            if (near > _fogReach || !DrawCulling.Intersects(_planes, sphere) || InHiddenRoom(i))
                continue;
            if (i >= _rendererCount)
            {
                // A merged mesh draws only its chunks seen: it is as near as the nearest of them and lit as they are.
                if ((_shownTriangles[i] = InView(_batches[i - _rendererCount], out _shownBounds[i])) == 0)
                    continue;
                sphere = _shownBounds[i];
                near = MathF.Max(0f, Vector3.Distance(sphere.Center, _eye) - sphere.Radius);
            }
            var band = Math.Min((long)(near * 2f), 0x7FFF);
            _drawKeys[count] = (band << 48) | ((long)_stateKeys[i] << 20) | (long)i;
            _visible[count] = i;
            count++;
        }
        Array.Sort(_drawKeys, _visible, 0, count);
        LastDrawCount += count;
        var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        for (var k = 0; k < count; k++)
        {
            var i = _visible[k];
            if (i >= _rendererCount)
            {
                var batch = _batches[i - _rendererCount];
                UseLightsFor(_shownBounds[i], Vector3.Zero, Vector2.One, twoSided: false, baked: true, skipBaked: true);
                albedo->Texture = batch.Texture != null ? _textures.Get(batch.Texture) : _white;
                albedo->Color = Raylib_cs.Color.White;
                var merged = _built.Get(batch.Mesh);
                merged.TriangleCount = _shownTriangles[i];
                LastTriangleCount += merged.TriangleCount;
                _device.DrawMesh(merged, _material, Matrix4x4.Identity);
                continue;
            }
            var r = _renderers[i];
            UseLightsFor(_bounds[i], RenderColors.Linear(r.Emissive), r.TextureScale, twoSided: false, baked: r.Mesh?.BakedLight != null);
            albedo->Texture = r.Texture != null ? _textures.Get(r.Texture) : _white;
            albedo->Color = RenderColors.ToRaylib(r.Color);
            var mesh = _built.Get(Detailed(r, _bounds[i]));
            LastTriangleCount += mesh.TriangleCount;
            _device.DrawMesh(mesh, _material, Matrix4x4.Transpose(_worlds[i]));
        }
    }

    /// <summary>
    /// Leaves in a merged mesh only its chunks in view, within the fog's reach and in rooms seen: software GL shades
    /// every vertex it is given, and a storey's mesh seen from one room is mostly behind the eye, beside the view or
    /// behind walls. The index buffer is sent again only when the chunks shown change, nearest chunks first so that
    /// the depth test spares the pixels behind them. Returns the triangles shown, and the sphere around them.
    /// </summary>
    private int InView(StoreyBatch batch, out BoundingSphere shown)
    {
        var mesh = _built.Get(batch.Mesh);
        var chunks = batch.Chunks;
        if (!_chunksShown.TryGetValue(batch, out var state))
            _chunksShown[batch] = state = new ChunksShown();
        // A new version of the mesh is uploaded whole.
        if (!ReferenceEquals(state.Mesh, batch.Mesh) || state.Version != batch.Mesh.Version)
        {
            state.Mesh = batch.Mesh;
            state.Version = batch.Mesh.Version;
            state.Shown = new bool[chunks.Count];
            state.Order = new int[chunks.Count];
            state.Distance = new float[chunks.Count];
            Array.Fill(state.Shown, true);
            state.TriangleCount = batch.Mesh.TriangleCount;
        }
        var changed = false;
        var triangles = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var layout = batch.Layout;
        for (var c = 0; c < chunks.Count; c++)
        {
            var chunk = chunks[c];
            var sphere = new BoundingSphere(chunk.Center, chunk.Radius);
            var seen = Vector3.Distance(chunk.Center, _eye) - chunk.Radius <= _fogReach && DrawCulling.Intersects(_planes, sphere)
                       && !ChunkHidden(layout, chunk.Room);
            if (seen != state.Shown[c])
            {
                state.Shown[c] = seen;
                changed = true;
            }
            if (!seen)
                continue;
            triangles += chunk.IndexCount / 3;
            min = Vector3.Min(min, chunk.Center - new Vector3(chunk.Radius));
            max = Vector3.Max(max, chunk.Center + new Vector3(chunk.Radius));
        }
        shown = triangles > 0 ? new BoundingSphere((min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f) : default;
        if (changed)
        {
            var count = 0;
            for (var c = 0; c < chunks.Count; c++)
                if (state.Shown[c])
                {
                    state.Order[count] = c;
                    state.Distance[count] = Vector3.Distance(chunks[c].Center, _eye);
                    count++;
                }
            Array.Sort(state.Distance, state.Order, 0, count);
            var source = batch.Mesh.Indices;
            var at = 0;
            for (var k = 0; k < count; k++)
            {
                var chunk = chunks[state.Order[k]];
                for (var i = chunk.FirstIndex; i < chunk.FirstIndex + chunk.IndexCount; i++)
                    mesh.Indices[at++] = (ushort)source[i];
            }
            state.TriangleCount = triangles;
            mesh.TriangleCount = triangles;
            if (triangles > 0)
                _device.UpdateIndices(mesh);
        }
        return state.TriangleCount;
    }

    /// <summary>
    /// The renderer's mesh, or a coarser stand-in when it spans only a few pixels (<see cref="LevelOfDetail"/>); the
    /// level drawn last is kept per renderer, for the choice's margin.
    /// </summary>
    private MeshData Detailed(MeshRenderer r, in BoundingSphere sphere)
    {
        var mesh = r.Mesh ?? PrimitiveMeshData.Get(r.Shape);
        if (mesh.Detail is not { } detail)
            return mesh;
        var distance = MathF.Max(Vector3.Distance(sphere.Center, _eye), 1e-3f);
        _detailShown.TryGetValue(r, out var shown);
        var level = detail.Choose(sphere.Radius * _pixelsPerUnitAtOneMetre / distance, shown);
        if (level != shown)
            _detailShown[r] = level;
        return detail.Levels[level];
    }

    private void DrawSprites()
    {
        if (_sprites.Count == 0)
            return;
        _device.Cull(CulledFaces.None);
        var quad = _built.Get(PrimitiveMeshData.Get(PrimitiveShape.Quad));
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = s.Sprite != null ? _textures.Get(s.Sprite.Texture) : _white;
            albedo->Color = RenderColors.ToRaylib(s.Color);
            var world = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f) * s.Transform.WorldMatrix;
            var sphere = DrawCulling.Bounds(DrawCulling.ShapeRadius(PrimitiveShape.Quad), world);
            if (!DrawCulling.Intersects(_planes, sphere))
                continue;
            UseLightsFor(sphere, Vector3.Zero, Vector2.One, twoSided: true);
            _device.DrawMesh(quad, _material, Matrix4x4.Transpose(world));
        }
        _device.Cull(CulledFaces.Front);
    }

    /// <summary>
    /// World text as glyph quads from the font atlas, laid along the object's right and up axes so that it reads
    /// from the left to the right for a viewer looking along the object's forward axis; fogged as a whole.
    /// </summary>
    private void DrawTextMeshes(Camera camera, Vector3 eye)
    {
        if (_texts.Count == 0)
            return;
        var font = _fonts.Font;
        _device.Cull(CulledFaces.None);
        for (var t = 0; t < _texts.Count; t++)
        {
            var text = _texts[t];
            if (text.Value.Length == 0)
                continue;
            var bytes = _textBytes.Get(text, text.Value);
            var scale = text.Size / font.BaseSize;
            fixed (byte* p = bytes)
            {
                var width = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, 0).X;
                var matrix = text.Transform.WorldMatrix;
                var fog = MathF.Exp(-MathF.Max(0f, camera.FogDensity) * Vector3.Distance(eye, matrix.Translation));
                var colour = RenderColors.ToRaylib(Engine.Rendering.Color.Lerp(camera.FogColor.WithAlpha(text.Color.A), text.Color, Math.Clamp(fog, 0f, 1f)));
                _device.BeginQuads(font.Texture.Id, colour);
                var penX = -width * 0.5f;
                var top = font.BaseSize * 0.5f;
                var i = 0;
                while (p[i] != 0)
                {
                    var size = 0;
                    var codepoint = Raylib.GetCodepointNext((sbyte*)p + i, &size);
                    i += Math.Max(size, 1);
                    var g = Raylib.GetGlyphIndex(font, codepoint);
                    var info = font.Glyphs[g];
                    var rec = font.Recs[g];
                    if (codepoint != ' ')
                    {
                        var x0 = (penX + info.OffsetX - font.GlyphPadding) * scale;
                        var y0 = (top - info.OffsetY + font.GlyphPadding) * scale;
                        var x1 = x0 + (rec.Width + 2 * font.GlyphPadding) * scale;
                        var y1 = y0 - (rec.Height + 2 * font.GlyphPadding) * scale;
                        var u0 = (rec.X - font.GlyphPadding) / font.Texture.Width;
                        var v0 = (rec.Y - font.GlyphPadding) / font.Texture.Height;
                        var u1 = (rec.X + rec.Width + font.GlyphPadding) / font.Texture.Width;
                        var v1 = (rec.Y + rec.Height + font.GlyphPadding) / font.Texture.Height;
                        Vertex(matrix, x0, y0, u0, v0);
                        Vertex(matrix, x0, y1, u0, v1);
                        Vertex(matrix, x1, y1, u1, v1);
                        Vertex(matrix, x1, y0, u1, v0);
                    }
                    penX += info.AdvanceX != 0 ? info.AdvanceX : rec.Width;
                }
                _device.EndQuads();
            }
        }
        Rlgl.DrawRenderBatchActive();
        _device.Cull(CulledFaces.Back);
    }

    private void Vertex(in Matrix4x4 matrix, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), matrix);
        _device.QuadVertex(p, u, v);
    }

    public void Dispose()
    {
        _built.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        if (_hasSceneTarget)
            Raylib.UnloadRenderTexture(_sceneTarget);
        foreach (var program in _programs)
            program?.Dispose();
    }
}
