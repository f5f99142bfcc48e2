/*
 * Routes each SoundType request to one of two audio sources, so that music and effects have
 * separate clips and can be stopped separately. Other classes reach it through the static
 * instance, which is set on creation. PlaySounds reads the stored music and sound switches on
 * every call, with 0 meaning on, so a changed switch affects the next request; silencing music
 * that already plays takes a call to StopSounds.
 */
using Dezar.Engine;

namespace Dezar.Game.Core;

/// <summary>Plays the music on the background source and one effect at a time on the effects source.</summary>
public class SoundManager : Component
{
    /// <summary>
    /// Holds the manager created last and is not cleared here, so callers test it with IsLive
    /// before use.
    /// </summary>
    public static SoundManager? instance;

    public AudioSource? BGAudioSource;
    public AudioSource? SoundAudioSource;

    public AudioClip? BGSound;
    public AudioClip? trapSound;
    public AudioClip? doorSound;
    public AudioClip? mainDoorSound;
    public AudioClip? childLaughingSound;
    public AudioClip? playerHurtSound;
    public AudioClip? playerHealthSound;
    public AudioClip? witchLaughingSound;
    public AudioClip? AiHurtSound;
    public AudioClip? AiAttackSound;
    public AudioClip? screamSound;
    public AudioClip? btnClickSound;
    public AudioClip? gameOverSound;
    public AudioClip? gameCompleteSound;
    public AudioClip? ghostWisperingSound;
    public AudioClip? Code;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame()
    {
        if (World.ActiveSceneName == "GamePlay")
            PlaySounds(SoundType.BG_sound);
    }

    public void PlaySounds(SoundType soundType)
    {
        if (soundType == SoundType.BG_sound && GameConfiguration.GetIntegerKeyValue(GameConfiguration.MusicKey) == 0 && BGAudioSource.IsLive())
        {
            BGAudioSource.Clip = BGSound;
            BGAudioSource.Play();
        }
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.SoundKey) != 0)
            return;
        // ClipFor gives null for BG_sound, so a music request ends here and leaves the effects
        // source alone. A type whose clip field is unset ends the same way.
        var clip = ClipFor(soundType);
        if (clip == null || !SoundAudioSource.IsLive())
            return;
        SoundAudioSource.Clip = clip;
        SoundAudioSource.Play();
    }

    public void StopSounds(SoundType soundType)
    {
        // Any value but BG_sound stops whatever the shared effects source is playing: asking to
        // stop door also ends a scream.
        if (soundType == SoundType.BG_sound)
        {
            if (BGAudioSource.IsLive())
                BGAudioSource.Stop();
        }
        else if (SoundAudioSource.IsLive())
            SoundAudioSource.Stop();
    }

    /// <summary>The effect clip of a value from 1 to 15; none for the music and for values outside the table.</summary>
    private AudioClip? ClipFor(SoundType soundType) => soundType switch
    {
        SoundType.trap => trapSound,
        SoundType.door => doorSound,
        SoundType.main_door => mainDoorSound,
        SoundType.child_laughing => childLaughingSound,
        SoundType.player_hurt => playerHurtSound,
        SoundType.player_health => playerHealthSound,
        SoundType.witch_laughing => witchLaughingSound,
        SoundType.AI_hurt => AiHurtSound,
        SoundType.AI_attack => AiAttackSound,
        SoundType.scream => screamSound,
        SoundType.btn_click => btnClickSound,
        SoundType.gameOver => gameOverSound,
        SoundType.gameComplete => gameCompleteSound,
        SoundType.GhostWhispering => ghostWisperingSound,
        SoundType.Code => Code,
        _ => null,
    };
}
