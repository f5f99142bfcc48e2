using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Enemies;

/// <summary>
/// Eyes that catch the light, as an animal's do at night: they give the torch's light back towards it, so they
/// flare when the player's beam finds her, and keep only a faint glint of their own in the dark.
/// </summary>
public class EyeShine : Component
{
    public MeshRenderer? eyes;

    /// <summary>The eyes' colour when the beam falls full on them from close by.</summary>
    public Color ShineColor = new(0.85f, 1f, 0.35f);

    /// <summary>The share of <see cref="ShineColor"/> they keep unlit.</summary>
    public float Glint = 0.06f;

    private PlayerTorch? _torch;

    /// <summary>
    /// How strongly eyes at <paramref name="eyes"/> shine back at a spot light at <paramref name="lamp"/> pointing
    /// along <paramref name="forward"/>: full in the beam's core out to 70 % of its reach, fading over its edge and to
    /// its end, none outside.
    /// </summary>
    public static float Shine(Vector3 eyes, Vector3 lamp, Vector3 forward, float spotAngle, float range)
    {
        var to = eyes - lamp;
        var d = to.Length();
        if (d < 1e-3f || d >= range)
            return 0f;
        var cos = Vector3.Dot(to / d, Vector3.Normalize(forward));
        var half = spotAngle * MathF.PI / 360f;
        var outer = MathF.Cos(half);
        var inner = MathF.Cos(half * 0.6f);
        var cone = Math.Clamp((cos - outer) / Math.Max(inner - outer, 1e-4f), 0f, 1f);
        // A retroreflector sends most of what reaches it back: full until far out in the beam's reach.
        var far = Math.Clamp((d / range - 0.7f) / 0.3f, 0f, 1f);
        var reach = 1f - far * far * (3f - 2f * far);
        return cone * cone * (3f - 2f * cone) * reach;
    }

    protected override void OnFrame()
    {
        if (!eyes.IsLive())
            return;
        var k = Glint;
        var torch = Torch();
        var light = torch?.torchLight;
        if (light.IsLive() && light.IsActiveAndEnabled && torch!.torches.Length > 0)
        {
            var full = torch.torches[Math.Max(torch.CurrentTorch, 0)].Intensity;
            var strength = full > 0f ? light.Intensity / full : 0f;
            k = Math.Max(k, strength * Shine(eyes.Transform.Position, light.Transform.Position, light.Transform.Forward, light.SpotAngle, light.Range));
        }
        eyes.Emissive = new Color(ShineColor.R * k, ShineColor.G * k, ShineColor.B * k, 1f);
    }

    private PlayerTorch? Torch() => _torch.IsLive() ? _torch : _torch = PlayerTorch.InHand();
}
