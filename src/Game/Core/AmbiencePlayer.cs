using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>
/// The house's own sound under the music: a long loop on its own source, playing while effects are switched on
/// ("Sound" 0) and stopping at once when they are switched off.
/// </summary>
public class AmbiencePlayer : Component
{
    public AudioSource? source;
    public AudioClip? clip;

    protected override void OnFrame()
    {
        if (!source.IsLive() || clip == null || !source.IsActiveAndEnabled)
            return;
        var on = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) == 0;
        if (on && !source.IsPlaying)
        {
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }
        else if (!on && source.IsPlaying)
            source.Stop();
    }
}
