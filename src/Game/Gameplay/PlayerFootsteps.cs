using System.Numerics;
using Dezar.Engine;

namespace Dezar.Game.Gameplay;

/// <summary>What the floor under the player is made of, as far as a footstep tells.</summary>
public enum StepSurface
{
    Wood,
    Stone,
    Snow,
}

/// <summary>
/// The player's own footsteps, one every <see cref="stride"/> metres walked, in the sound of the floor underfoot:
/// boards indoors, stone on paths and porches, snow outside. Follows the effects switch ("Sound").
/// </summary>
public class PlayerFootsteps : Component
{
    public AudioSource? source;
    public AudioClip? woodClip;
    public AudioClip? stoneClip;
    public AudioClip? snowClip;
    public float stride = 0.75f;
    public float volume = 0.45f;

    private FirstPersonController? _controller;
    private float _lastWalked;
    private float _sinceStep;

    /// <summary>The surface of the last step.</summary>
    public StepSurface LastSurface { get; private set; }

    protected override void OnFirstFrame()
    {
        _controller = GetComponent<FirstPersonController>();
        if (_controller != null)
            _lastWalked = _controller.DistanceWalked;
    }

    protected override void OnFrame()
    {
        if (_controller == null)
            return;
        var walked = _controller.DistanceWalked;
        _sinceStep += walked - _lastWalked;
        _lastWalked = walked;
        if (_sinceStep < stride)
            return;
        _sinceStep -= stride;
        if (_sinceStep > stride)
            _sinceStep = 0f;
        LastSurface = SurfaceUnder(Transform.Position);
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) != 0 || !source.IsLive() || !source.IsActiveAndEnabled)
            return;
        var clip = LastSurface switch
        {
            StepSurface.Snow => snowClip,
            StepSurface.Stone => stoneClip,
            _ => woodClip,
        };
        if (clip == null)
            return;
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
    }

    private StepSurface SurfaceUnder(Vector3 feet)
    {
        if (!World.Physics.Raycast(feet + new Vector3(0f, 0.3f, 0f), -Vector3.UnitY, 1.5f, 1, out var hit))
            return StepSurface.Snow;
        return SurfaceOf(hit.SceneObject);
    }

    /// <summary>By the names of the floor's object and those above it: snow and yards, stone paths and porches,
    /// boards anywhere else.</summary>
    public static StepSurface SurfaceOf(SceneObject floor)
    {
        for (var o = floor; o != null; o = o.Parent)
        {
            var name = o.Name;
            if (name.Contains("Snow", StringComparison.OrdinalIgnoreCase) || name.Contains("Yard", StringComparison.OrdinalIgnoreCase))
                return StepSurface.Snow;
            if (name.Contains("Path", StringComparison.OrdinalIgnoreCase) || name.Contains("Porch", StringComparison.OrdinalIgnoreCase)
                || name.Contains("Stone", StringComparison.OrdinalIgnoreCase) || name.Contains("Step", StringComparison.OrdinalIgnoreCase))
                return StepSurface.Stone;
            if (name.StartsWith("Level", StringComparison.Ordinal))
                break;
        }
        return StepSurface.Wood;
    }
}
