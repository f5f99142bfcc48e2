using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>
/// A lamp on a bad wire. It hums while it burns and dips now and then; when the hunting enemy comes within
/// <see cref="FailDistance"/> it stutters and dies, humming louder as it goes, and comes back a while after she has
/// left: the dark comes with her. It must not be static, since its light and its bulb change.
/// </summary>
public class FailingLamp : Component
{
    public Light? lamp;
    public MeshRenderer? bulb;
    public AudioSource? buzz;
    public AudioClip? buzzClip;

    public float FailDistance = 8f;

    /// <summary>Seconds from the enemy's coming near to the lamp's going dark.</summary>
    public float FailSeconds = 1.5f;

    /// <summary>Seconds the lamp stays dark after she has gone, before it stutters back.</summary>
    public float RecoverSeconds = 5f;

    public float BuzzVolume = 0.25f;

    private float _intensity = float.NaN;
    private Color _glow;
    private float _failing;
    private double _lastNear = double.NegativeInfinity;

    /// <summary>How far gone the lamp is: 0 burning, 1 dark.</summary>
    public float Failing => _failing;

    protected override void OnFirstFrame()
    {
        if (lamp.IsLive())
            _intensity = lamp.Intensity;
        if (bulb.IsLive())
            _glow = bulb.Emissive;
    }

    /// <summary>
    /// Whether the bulb burns at this moment for a lamp <paramref name="failing"/> far gone: a burning lamp
    /// blinks off for a moment now and then, a failing one more often, a dead one not at all.
    /// </summary>
    public static bool Burns(float failing, float t)
    {
        if (failing >= 1f)
            return false;
        var flutter = MathF.Sin(t * 23.1f) * MathF.Sin(t * 9.7f + 0.8f) * MathF.Sin(t * 1.3f);
        return flutter < 0.9f - 1.6f * failing;
    }

    protected override void OnFrame()
    {
        if (float.IsNaN(_intensity) || !lamp.IsLive())
            return;
        var now = Time.Time;
        var enemy = GameManager.instance.IsLive() ? GameManager.instance.activeEnemy : null;
        var near = enemy.IsLive() && enemy.ActiveInHierarchy
            && System.Numerics.Vector3.DistanceSquared(enemy.Transform.Position, Transform.Position) < FailDistance * FailDistance;
        if (near)
            _lastNear = now;
        var dt = Time.DeltaTime;
        if (near)
            _failing = Math.Min(1f, _failing + dt / Math.Max(FailSeconds, 0.01f));
        else if (now - _lastNear > RecoverSeconds)
            _failing = Math.Max(0f, _failing - dt / Math.Max(FailSeconds, 0.01f));

        var lit = Burns(_failing, (float)(now % 10000.0)) ? 1f : 0.05f;
        lamp.Intensity = _intensity * lit;
        if (bulb.IsLive())
            bulb.Emissive = new Color(_glow.R * lit, _glow.G * lit, _glow.B * lit, _glow.A);
        Hum(lit > 0.5f);
    }

    private void Hum(bool burning)
    {
        if (!buzz.IsLive() || buzzClip == null || !buzz.IsActiveAndEnabled)
            return;
        var on = burning && GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) == 0;
        buzz.Volume = BuzzVolume * (1f + 2f * _failing);
        if (on && !buzz.IsPlaying)
        {
            buzz.Clip = buzzClip;
            buzz.Loop = true;
            buzz.Play();
        }
        else if (!on && buzz.IsPlaying)
            buzz.Stop();
    }
}
