using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>
/// A flame's light: its strength wavers round the scene's value, and the flame's mesh grows and shrinks with it.
/// The waver is a fixed sum of slow and quick waves, offset by where the flame stands, so no two candles keep time
/// and a run with a fixed step repeats.
/// </summary>
public class LightFlicker : Component
{
    public Light? flameLight;

    /// <summary>The flame's mesh, stretched with the light; none for a light alone.</summary>
    public SceneObject? flame;

    /// <summary>The share of the light that comes and goes (0 steady, 1 down to dark).</summary>
    public float Depth = 0.35f;

    /// <summary>How fast it wavers; 1 is a candle in still air.</summary>
    public float Speed = 1f;

    private float _intensity = float.NaN;
    private System.Numerics.Vector3 _flameScale;
    private float _phase;

    protected override void OnFirstFrame()
    {
        if (flameLight.IsLive())
            _intensity = flameLight.Intensity;
        if (flame.IsLive())
            _flameScale = flame.Transform.LocalScale;
        var p = Transform.Position;
        _phase = (p.X * 12.9898f + p.Y * 78.233f + p.Z * 37.719f) % 100f;
    }

    /// <summary>0 (brightest) to 1 (dimmest) at time <paramref name="t"/> in the flicker's own seconds.</summary>
    public static float Waver(float t)
    {
        var w = 0.45f * MathF.Sin(t * 1.7f) + 0.3f * MathF.Sin(t * 6.3f + 1.3f) + 0.25f * MathF.Sin(t * 14.9f + 0.4f);
        return 0.5f + 0.5f * w;
    }

    protected override void OnFrame()
    {
        if (float.IsNaN(_intensity) || !flameLight.IsLive())
            return;
        var t = (float)(Time.Time % 10000.0) * Speed + _phase;
        var k = 1f - Depth * Waver(t);
        flameLight.Intensity = _intensity * k;
        if (flame.IsLive())
            flame.Transform.LocalScale = new System.Numerics.Vector3(_flameScale.X, _flameScale.Y * (0.75f + 0.35f * k), _flameScale.Z);
    }
}
