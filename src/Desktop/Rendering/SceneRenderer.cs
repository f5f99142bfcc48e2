using System.Numerics;
using Dezar.Engine;
using Raylib_cs;
using Camera = Dezar.Engine.Camera;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// Draws a world: every active camera in order of depth (highest last), then the canvases. The world is
/// left-handed and OpenGL right-handed, so the view flips the depth axis on the way to GL; that mirrors the
/// winding of every triangle, hence front-face culling for meshes that wind counter-clockwise.
/// </summary>
internal sealed unsafe class SceneRenderer : IFrameRenderer, IDisposable
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly PrimitiveMeshes _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly TextBytes _textBytes = new();
    private readonly FontSet _fonts;
    private readonly UiRenderer _ui;
    private readonly Shader _shader;
    private Material _material;
    private readonly Texture2D _white;

    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<TextMesh> _texts = new();
    private readonly List<Canvas> _canvases = new();
    private MeshRenderer[] _renderers = new MeshRenderer[256];
    private int[] _sortKeys = new int[256];
    private int _rendererCount;

    private readonly Vector3[] _pointPos = new Vector3[LitShader.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[LitShader.MaxPointLights];
    private readonly float[] _pointRange = new float[LitShader.MaxPointLights];
    private readonly float[] _pointDistance = new float[LitShader.MaxPointLights];

    private readonly int _locEmissive, _locAmbient, _locViewPos, _locFogColor, _locFogDensity, _locTwoSided, _locUvScale;
    private readonly int _locPointCount, _locPointPos, _locPointColor, _locPointRange;
    private readonly int _locSpotOn, _locSpotPos, _locSpotDir, _locSpotColor, _locSpotRange, _locSpotCosOuter, _locSpotCosInner;

    private Scene? _lastScene;

    public SceneRenderer(Log log)
    {
        _fonts = new FontSet(log);
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(_shader))
            throw new InvalidOperationException("the world shader did not compile");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _locEmissive = Raylib.GetShaderLocation(_shader, "emissive");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        _locTwoSided = Raylib.GetShaderLocation(_shader, "twoSided");
        _locUvScale = Raylib.GetShaderLocation(_shader, "uvScale");
        _locPointCount = Raylib.GetShaderLocation(_shader, "pointCount");
        _locPointPos = Raylib.GetShaderLocation(_shader, "pointPos");
        _locPointColor = Raylib.GetShaderLocation(_shader, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(_shader, "pointRange");
        _locSpotOn = Raylib.GetShaderLocation(_shader, "spotOn");
        _locSpotPos = Raylib.GetShaderLocation(_shader, "spotPos");
        _locSpotDir = Raylib.GetShaderLocation(_shader, "spotDir");
        _locSpotColor = Raylib.GetShaderLocation(_shader, "spotColor");
        _locSpotRange = Raylib.GetShaderLocation(_shader, "spotRange");
        _locSpotCosOuter = Raylib.GetShaderLocation(_shader, "spotCosOuter");
        _locSpotCosInner = Raylib.GetShaderLocation(_shader, "spotCosInner");
        _ui = new UiRenderer(_fonts, _textures, _textBytes);
    }

    /// <summary>The interface layout of the last frame, for the host's pointer mapping.</summary>
    public UiRenderer Ui => _ui;

    public void Render(World world)
    {
        if (!ReferenceEquals(_lastScene, world.ActiveScene))
        {
            _lastScene = world.ActiveScene;
            _textBytes.Clear();
        }
        Collect(world);
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        for (var i = 0; i < _cameras.Count; i++)
            DrawCamera(_cameras[i], screenW, screenH);
        _ui.Draw(_canvases, world.Input, new Vector2(screenW, screenH));
    }


    private void Collect(World world)
    {
        _cameras.Clear();
        _lights.Clear();
        _sprites.Clear();
        _texts.Clear();
        _canvases.Clear();
        _rendererCount = 0;
        if (world.ActiveScene != null)
            for (var i = 0; i < world.ActiveScene.RootObjects.Count; i++)
                Walk(world.ActiveScene.RootObjects[i]);
        for (var i = 0; i < world.PersistentScene.RootObjects.Count; i++)
            Walk(world.PersistentScene.RootObjects[i]);

        for (var i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        for (var i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i];
            _sortKeys[i] = ((int)r.Shape << 16) | _textures.SortKey(r.Texture);
        }
        Array.Sort(_sortKeys, _renderers, 0, _rendererCount);
    }

    private void Walk(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled:
                    if (_rendererCount == _renderers.Length)
                    {
                        Array.Resize(ref _renderers, _renderers.Length * 2);
                        Array.Resize(ref _sortKeys, _sortKeys.Length * 2);
                    }
                    _renderers[_rendererCount++] = r;
                    break;
                case Camera c when c.Enabled:
                    _cameras.Add(c);
                    break;
                case Light l when l.Enabled:
                    _lights.Add(l);
                    break;
                case SpriteRenderer s when s.Enabled:
                    _sprites.Add(s);
                    break;
                case TextMesh t when t.Enabled:
                    _texts.Add(t);
                    break;
                case Canvas canvas:
                    _canvases.Add(canvas);
                    // A canvas draws its own subtree; nested objects are reached through it.
                    return;
            }
        }
        var t2 = obj.Transform;
        for (var i = 0; i < t2.ChildCount; i++)
            Walk(t2.GetChild(i).SceneObject);
    }


    private void DrawCamera(Camera camera, int screenW, int screenH)
    {
        var vx = (int)MathF.Round(camera.Viewport.X * screenW);
        var vy = (int)MathF.Round(camera.Viewport.Y * screenH);
        var vw = Math.Max(1, (int)MathF.Round(camera.Viewport.Z * screenW));
        var vh = Math.Max(1, (int)MathF.Round(camera.Viewport.W * screenH));

        Raylib.BeginScissorMode(vx, vy, vw, vh);
        if (camera.ClearToColor)
            Raylib.ClearBackground(RenderColors.ToRaylib(camera.ClearColor));
        else
        {
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60f });
        Rlgl.Viewport(vx, screenH - vy - vh, vw, vh);

        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rotation))
                   * Matrix4x4.CreateScale(1, 1, -1);
        var projection = Perspective(camera.FieldOfView, vw / (float)vh, camera.NearPlane, camera.FarPlane);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        SetCameraUniforms(camera, eye);
        Rlgl.SetCullFace(CullFront);
        DrawMeshes();
        DrawSprites();
        Rlgl.SetCullFace(CullBack);
        DrawTextMeshes(camera, eye);

        Raylib.EndMode3D();
        Raylib.EndScissorMode();
        Rlgl.Viewport(0, 0, screenW, screenH);
    }

    /// <summary>An OpenGL perspective projection in row-vector form (looking down −Z, depth −1..1).</summary>
    private static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near + 1e-3f);
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private void SetCameraUniforms(Camera camera, Vector3 eye)
    {
        SetVec3(_locViewPos, eye);
        SetVec3(_locAmbient, RenderColors.Rgb(camera.AmbientLight));
        SetVec3(_locFogColor, RenderColors.Rgb(camera.FogColor));
        SetFloat(_locFogDensity, MathF.Max(0f, camera.FogDensity));

        // The nearest point lights to the camera, and the nearest spot light.
        var count = 0;
        Light? spot = null;
        var spotDistance = float.MaxValue;
        for (var i = 0; i < _lights.Count; i++)
        {
            var light = _lights[i];
            var position = light.Transform.Position;
            var d = Vector3.Distance(position, eye);
            if (light.Kind == LightKind.Spot)
            {
                if (d < spotDistance)
                {
                    spot = light;
                    spotDistance = d;
                }
                continue;
            }
            var slot = count < LitShader.MaxPointLights ? count++ : LitShader.MaxPointLights;
            if (slot == LitShader.MaxPointLights)
            {
                if (d >= _pointDistance[slot - 1])
                    continue;
                slot--;
            }
            while (slot > 0 && _pointDistance[slot - 1] > d)
            {
                _pointDistance[slot] = _pointDistance[slot - 1];
                _pointPos[slot] = _pointPos[slot - 1];
                _pointColor[slot] = _pointColor[slot - 1];
                _pointRange[slot] = _pointRange[slot - 1];
                slot--;
            }
            _pointDistance[slot] = d;
            _pointPos[slot] = position;
            _pointColor[slot] = RenderColors.Rgb(light.Color) * light.Intensity;
            _pointRange[slot] = MathF.Max(light.Range, 1e-3f);
        }
        SetInt(_locPointCount, count);
        if (count > 0)
        {
            Raylib.SetShaderValueV(_shader, _locPointPos, _pointPos, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(_shader, _locPointColor, _pointColor, ShaderUniformDataType.Vec3, count);
            Raylib.SetShaderValueV(_shader, _locPointRange, _pointRange, ShaderUniformDataType.Float, count);
        }
        SetInt(_locSpotOn, spot != null ? 1 : 0);
        if (spot != null)
        {
            var half = Math.Clamp(spot.SpotAngle, 1f, 179f) * MathF.PI / 360f;
            SetVec3(_locSpotPos, spot.Transform.Position);
            SetVec3(_locSpotDir, spot.Transform.Forward);
            SetVec3(_locSpotColor, RenderColors.Rgb(spot.Color) * spot.Intensity);
            SetFloat(_locSpotRange, MathF.Max(spot.Range, 1e-3f));
            SetFloat(_locSpotCosOuter, MathF.Cos(half));
            SetFloat(_locSpotCosInner, MathF.Cos(half * 0.8f));
        }
    }

    private void DrawMeshes()
    {
        SetInt(_locTwoSided, 0);
        for (var i = 0; i < _rendererCount; i++)
        {
            var r = _renderers[i];
            var mesh = _meshes.Get(r.Shape);
            var world = PrimitiveMeshes.ShapeMatrix(r.Shape) * r.Transform.WorldMatrix;
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = r.Texture != null ? _textures.Get(r.Texture) : _white;
            albedo->Color = RenderColors.ToRaylib(r.Color);
            SetVec3(_locEmissive, RenderColors.Rgb(r.Emissive));
            SetVec2(_locUvScale, r.TextureScale);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        }
    }

    private void DrawSprites()
    {
        if (_sprites.Count == 0)
            return;
        Rlgl.DisableBackfaceCulling();
        SetInt(_locTwoSided, 1);
        SetVec3(_locEmissive, Vector3.Zero);
        SetVec2(_locUvScale, Vector2.One);
        var quad = _meshes.Get(PrimitiveShape.Quad);
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            var albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
            albedo->Texture = s.Sprite != null ? _textures.Get(s.Sprite.Texture) : _white;
            albedo->Color = RenderColors.ToRaylib(s.Color);
            var world = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f) * s.Transform.WorldMatrix;
            Raylib.DrawMesh(quad, _material, Matrix4x4.Transpose(world));
        }
        Rlgl.EnableBackfaceCulling();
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
        Rlgl.DisableBackfaceCulling();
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
                var colour = RenderColors.ToRaylib(Engine.Color.Lerp(camera.FogColor.WithAlpha(text.Color.A), text.Color, Math.Clamp(fog, 0f, 1f)));
                Rlgl.SetTexture(font.Texture.Id);
                Rlgl.Begin(RlQuads);
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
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
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(in Matrix4x4 matrix, float x, float y, float u, float v)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), matrix);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetVec2(int loc, Vector2 v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Vec2);

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Float);

    private void SetInt(int loc, int v) => Raylib.SetShaderValue(_shader, loc, v, ShaderUniformDataType.Int);

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
