/*
 * Cuts the uploads to one shader variant by holding a copy of the values sent and skipping those
 * that match. For each draw the renderer calls BeginPass, UseLights and SetSurface in that order,
 * then draws with Shader. BeginPass does its work once per camera pass and drops the remembered
 * light indices, which UseLights compares to decide on an upload; SetSurface handles what changes
 * from mesh to mesh. The held values match the GPU's only while nothing else sets these uniforms
 * on the same shader.
 */
using System.Numerics;
using Raylib_cs;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// One compiled variant of the world shader, for a fixed number of point lights with or without the spot light,
/// and what was last uploaded to it, so that a draw sets only the uniforms that changed.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    public readonly int PointCount;
    public readonly bool HasSpot;
    private readonly int _locEmissive, _locAmbient, _locViewPos, _locFogColor, _locFogShown, _locFogDensity, _locBrightness, _locTwoSided, _locBaked, _locUvScale;
    private readonly int _locPointPos, _locPointColor, _locPointRange;
    private readonly int _locSpotPos, _locSpotDir, _locSpotColor, _locSpotRange, _locSpotCosOuter, _locSpotCosInner;

    private readonly Vector3[] _pointPos;
    private readonly Vector3[] _pointColor;
    private readonly float[] _pointRange;
    /// <summary>
    /// Indices into the light set in the order uploaded; −1 matches no light and so forces an
    /// upload.
    /// </summary>
    private readonly int[] _lights;
    private int _spot;
    /// <summary>
    /// The renderer's pass numbers count up from 1, so −1 lets the first BeginPass through.
    /// </summary>
    private int _cameraPass = -1;
    /// <summary>
    /// Flags are compared as 0 or 1, so −1 makes the first SetSurface upload them.
    /// </summary>
    private int _twoSided = -1;
    private int _baked = -1;
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison fails and the first value is
    /// uploaded whatever it is, even zero.
    /// </summary>
    private Vector3 _emissive = new(float.NaN);
    private Vector2 _uvScale = new(float.NaN);
    private Vector3 _viewPos = new(float.NaN), _ambient = new(float.NaN), _fogColor = new(float.NaN), _fogShown = new(float.NaN);
    private float _fogDensity = float.NaN, _brightness = float.NaN;

    public LitProgram(IDrawDevice device, int pointCount, bool spot)
    {
        PointCount = pointCount;
        HasSpot = spot;
        Shader = device.LoadProgram(LitShader.Vertex, LitShader.Fragment(pointCount, spot));
        if (!Raylib.IsShaderValid(Shader))
            throw new InvalidOperationException($"the world shader for {pointCount} point lights{(spot ? " and a spot light" : "")} did not compile");
        _locEmissive = Raylib.GetShaderLocation(Shader, "emissive");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogShown = Raylib.GetShaderLocation(Shader, "fogShown");
        _locFogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _locBrightness = Raylib.GetShaderLocation(Shader, "brightness");
        _locBaked = Raylib.GetShaderLocation(Shader, "baked");
        _locTwoSided = Raylib.GetShaderLocation(Shader, "twoSided");
        _locUvScale = Raylib.GetShaderLocation(Shader, "uvScale");
        // In a variant without point lights or without the spot light, the shader leaves out the
        // matching uniforms and their locations come back as −1; UseLights does not touch them
        // then.
        _locPointPos = Raylib.GetShaderLocation(Shader, "pointPos");
        _locPointColor = Raylib.GetShaderLocation(Shader, "pointColor");
        _locPointRange = Raylib.GetShaderLocation(Shader, "pointRange");
        _locSpotPos = Raylib.GetShaderLocation(Shader, "spotPos");
        _locSpotDir = Raylib.GetShaderLocation(Shader, "spotDir");
        _locSpotColor = Raylib.GetShaderLocation(Shader, "spotColor");
        _locSpotRange = Raylib.GetShaderLocation(Shader, "spotRange");
        _locSpotCosOuter = Raylib.GetShaderLocation(Shader, "spotCosOuter");
        _locSpotCosInner = Raylib.GetShaderLocation(Shader, "spotCosInner");
        _pointPos = new Vector3[Math.Max(pointCount, 1)];
        _pointColor = new Vector3[Math.Max(pointCount, 1)];
        _pointRange = new float[Math.Max(pointCount, 1)];
        _lights = new int[Math.Max(pointCount, 1)];
    }

    /// <summary>
    /// Sets the camera's uniforms (colours linear; <paramref name="fogShown"/> the fog as it lands on the screen) the
    /// first time this program draws in a camera pass; forgets the lights it had.
    /// </summary>
    public void BeginPass(int pass, Vector3 eye, Vector3 ambient, Vector3 fogColor, Vector3 fogShown, float fogDensity, float brightness)
    {
        // Later calls with the same pass number are ignored even if their values differ, so each
        // camera needs a new number.
        if (_cameraPass == pass)
            return;
        _cameraPass = pass;
        SetVec3(_locViewPos, ref _viewPos, eye);
        SetVec3(_locAmbient, ref _ambient, ambient);
        SetVec3(_locFogColor, ref _fogColor, fogColor);
        SetVec3(_locFogShown, ref _fogShown, fogShown);
        SetFloat(_locFogDensity, ref _fogDensity, fogDensity);
        SetFloat(_locBrightness, ref _brightness, brightness);
        // The light set is refilled for each camera, so index 3 may now be another light;
        // forgetting the indices forces an upload even where the numbers match.
        Array.Fill(_lights, -1);
        _spot = -1;
    }

    /// <summary>Points the program at these lights (indices into the frame's light set), uploading only a change.</summary>
    public void UseLights(LightSelection set, ReadOnlySpan<int> chosen, int spot)
    {
        // Order counts: a program holding 2, 5 and given 5, 2 uploads again. The list needs at
        // least PointCount entries; the renderer passes a longer array whose tail may be stale,
        // and that tail is not read. With a PointCount of 0 the loop does not run and nothing is
        // uploaded.
        var same = true;
        for (var i = 0; same && i < PointCount; i++)
            same = _lights[i] == chosen[i];
        if (!same && PointCount > 0)
        {
            for (var i = 0; i < PointCount; i++)
            {
                var light = chosen[i];
                _lights[i] = light;
                _pointPos[i] = set.PointPosition(light);
                _pointColor[i] = set.PointColour(light);
                _pointRange[i] = set.PointRange(light);
            }
            Raylib.SetShaderValueV(Shader, _locPointPos, _pointPos, ShaderUniformDataType.Vec3, PointCount);
            Raylib.SetShaderValueV(Shader, _locPointColor, _pointColor, ShaderUniformDataType.Vec3, PointCount);
            Raylib.SetShaderValueV(Shader, _locPointRange, _pointRange, ShaderUniformDataType.Float, PointCount);
        }
        // A variant with the spot light needs a valid index here; the renderer picks one only when
        // SelectSpot found a light.
        if (!HasSpot || spot == _spot)
            return;
        _spot = spot;
        var half = set.SpotHalfAngle(spot);
        SetVec3(_locSpotPos, set.SpotPosition(spot));
        SetVec3(_locSpotDir, set.SpotDirection(spot));
        SetVec3(_locSpotColor, set.SpotColour(spot));
        SetFloat(_locSpotRange, set.SpotRange(spot));
        // The edge fades between the half angle and four fifths of it: a full angle of 60° gives a
        // half of 30°, an outer cosine of 0.866 and an inner one of cos 24° = 0.914. Cosines grow
        // towards the axis, so the inner is the larger, the order the shader's smoothstep needs.
        SetFloat(_locSpotCosOuter, MathF.Cos(half));
        SetFloat(_locSpotCosInner, MathF.Cos(half * 0.8f));
    }

    /// <param name="baked">The mesh carries its own colour, lamp light and emissive per vertex.</param>
    public void SetSurface(Vector3 emissive, Vector2 uvScale, bool twoSided, bool baked)
    {
        SetVec3(_locEmissive, ref _emissive, emissive);
        if (uvScale != _uvScale)
        {
            _uvScale = uvScale;
            Raylib.SetShaderValue(Shader, _locUvScale, uvScale, ShaderUniformDataType.Vec2);
        }
        var isBaked = baked ? 1 : 0;
        if (isBaked != _baked)
        {
            _baked = isBaked;
            Raylib.SetShaderValue(Shader, _locBaked, isBaked, ShaderUniformDataType.Int);
        }
        var sided = twoSided ? 1 : 0;
        if (sided == _twoSided)
            return;
        _twoSided = sided;
        Raylib.SetShaderValue(Shader, _locTwoSided, sided, ShaderUniformDataType.Int);
    }

    /// <summary>
    /// Uploads without comparing, for the spot light's values: UseLights has already found that the
    /// index changed.
    /// </summary>
    private void SetVec3(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    private void SetFloat(int loc, float v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float);

    // A uniform set to the value it holds still costs software GL a revalidation of the program's constants at the next draw.
    private void SetVec3(int loc, ref Vector3 held, Vector3 v)
    {
        if (v == held)
            return;
        // The reference is to the caller's own field, so this records the value for the next
        // comparison.
        held = v;
        SetVec3(loc, v);
    }

    private void SetFloat(int loc, ref float held, float v)
    {
        if (v == held)
            return;
        held = v;
        SetFloat(loc, v);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
