using System.Numerics;

namespace Dezar.Desktop.Rendering;

/// <summary>
/// The lights of a frame and, for each draw, the few that reach it: the nearest point lights whose range touches
/// the draw's bounding sphere (at most <see cref="LitShader.MaxPointLights"/>) and the nearest spot light whose
/// cone and range touch it. Draws far from a light pay nothing for it in the fragment shader.
/// </summary>
internal sealed class LightSelection
{
    private Vector3[] _pointPos = new Vector3[16];
    private Vector3[] _pointColor = new Vector3[16];
    private float[] _pointRange = new float[16];
    private bool[] _pointBaked = new bool[16];
    private int _pointCount;

    private Vector3[] _spotPos = new Vector3[4];
    private Vector3[] _spotDir = new Vector3[4];
    private Vector3[] _spotColor = new Vector3[4];
    private float[] _spotRange = new float[4];
    private float[] _spotCosHalf = new float[4];
    private float[] _spotSinHalf = new float[4];
    private int _spotCount;

    private readonly float[] _distance = new float[LitShader.MaxPointLights];

    public int PointCount => _pointCount;

    public int SpotCount => _spotCount;

    public void Clear()
    {
        _pointCount = 0;
        _spotCount = 0;
    }

    /// <param name="baked">Static geometry carries this light in its vertices already.</param>
    public void AddPoint(Vector3 position, Vector3 colour, float range, bool baked = false)
    {
        if (_pointCount == _pointPos.Length)
        {
            Array.Resize(ref _pointPos, _pointCount * 2);
            Array.Resize(ref _pointColor, _pointCount * 2);
            Array.Resize(ref _pointRange, _pointCount * 2);
            Array.Resize(ref _pointBaked, _pointCount * 2);
        }
        _pointBaked[_pointCount] = baked;
        _pointPos[_pointCount] = position;
        _pointColor[_pointCount] = colour;
        _pointRange[_pointCount] = range;
        _pointCount++;
    }

    /// <param name="fullAngleDegrees">The cone's full angle.</param>
    public void AddSpot(Vector3 position, Vector3 direction, Vector3 colour, float range, float fullAngleDegrees)
    {
        if (_spotCount == _spotPos.Length)
        {
            Array.Resize(ref _spotPos, _spotCount * 2);
            Array.Resize(ref _spotDir, _spotCount * 2);
            Array.Resize(ref _spotColor, _spotCount * 2);
            Array.Resize(ref _spotRange, _spotCount * 2);
            Array.Resize(ref _spotCosHalf, _spotCount * 2);
            Array.Resize(ref _spotSinHalf, _spotCount * 2);
        }
        var half = Math.Clamp(fullAngleDegrees, 1f, 179f) * MathF.PI / 360f;
        _spotPos[_spotCount] = position;
        _spotDir[_spotCount] = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        _spotColor[_spotCount] = colour;
        _spotRange[_spotCount] = range;
        _spotCosHalf[_spotCount] = MathF.Cos(half);
        _spotSinHalf[_spotCount] = MathF.Sin(half);
        _spotCount++;
    }

    public Vector3 PointPosition(int i) => _pointPos[i];

    public Vector3 PointColour(int i) => _pointColor[i];

    public float PointRange(int i) => _pointRange[i];

    /// <summary>
    /// Fills <paramref name="chosen"/> with the indices of the point lights reaching the sphere, nearest first (leaving
    /// out the baked ones for geometry that carries them); returns how many.
    /// </summary>
    public int SelectPoints(in BoundingSphere sphere, Span<int> chosen, bool skipBaked = false)
    {
        var count = 0;
        var max = Math.Min(chosen.Length, LitShader.MaxPointLights);
        for (var i = 0; i < _pointCount; i++)
        {
            if (skipBaked && _pointBaked[i])
                continue;
            var d = Vector3.Distance(_pointPos[i], sphere.Center);
            if (d - sphere.Radius >= _pointRange[i])
                continue;
            var slot = count;
            if (count == max)
            {
                if (d >= _distance[max - 1])
                    continue;
                slot = max - 1;
            }
            else
                count++;
            while (slot > 0 && _distance[slot - 1] > d)
            {
                _distance[slot] = _distance[slot - 1];
                chosen[slot] = chosen[slot - 1];
                slot--;
            }
            _distance[slot] = d;
            chosen[slot] = i;
        }
        return count;
    }

    /// <summary>The nearest spot light whose lit cone reaches the sphere, or −1.</summary>
    public int SelectSpot(in BoundingSphere sphere)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _spotCount; i++)
        {
            var toCenter = sphere.Center - _spotPos[i];
            var d = toCenter.Length();
            if (d - sphere.Radius >= _spotRange[i] || d >= bestDistance)
                continue;
            if (d > sphere.Radius && !InCone(i, toCenter, d, sphere.Radius))
                continue;
            best = i;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Whether a sphere outside the apex touches the cone: the angle to its centre, less the angle it spans, is inside the half angle.</summary>
    private bool InCone(int i, Vector3 toCenter, float distance, float radius)
    {
        var along = Vector3.Dot(toCenter, _spotDir[i]);
        var across = MathF.Sqrt(MathF.Max(0f, distance * distance - along * along));
        // The distance from the centre to the cone's surface line, signed (negative inside).
        var outside = across * _spotCosHalf[i] - along * _spotSinHalf[i];
        return outside < radius;
    }

    public Vector3 SpotPosition(int i) => _spotPos[i];

    public Vector3 SpotDirection(int i) => _spotDir[i];

    public Vector3 SpotColour(int i) => _spotColor[i];

    public float SpotRange(int i) => _spotRange[i];

    public float SpotCosHalf(int i) => _spotCosHalf[i];

    public float SpotHalfAngle(int i) => MathF.Atan2(_spotSinHalf[i], _spotCosHalf[i]);
}
