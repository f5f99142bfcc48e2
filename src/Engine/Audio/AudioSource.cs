namespace Dezar.Engine;

/// <summary>
/// Plays one clip at a time through the world's audio backend. <see cref="Volume"/> changes reach a playing clip
/// by the next frame; <see cref="Loop"/> is taken at each play.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;

    internal int Voice => _voice;
    private float _appliedVolume;

    public AudioClip? Clip;

    public bool Loop;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    public bool PlayOnStart;

    public bool IsPlaying => _voice >= 0 && !IsDestroyed && World.Audio.Backend.IsPlaying(_voice);

    /// <summary>Plays <see cref="Clip"/> from the start, cutting off whatever this source was playing.</summary>
    public void Play()
    {
        if (Clip == null)
            return;
        if (!IsActiveAndEnabled)
        {
            Log.Write($"audio source '{SceneObject.Path}' is inactive or disabled and cannot play '{Clip.Name}'");
            return;
        }
        var audio = World.Audio;
        if (_voice < 0)
            _voice = audio.CreateVoice(this);
        if (_voice < 0)
            return;
        _appliedVolume = Math.Clamp(Volume, 0f, 1f);
        audio.Backend.Play(_voice, Clip, Loop, _appliedVolume);
        audio.NotifyPlayed(this, Clip);
    }

    public void Stop()
    {
        var audio = SceneObject.World?.Audio;
        if (_voice < 0 || audio == null)
            return;
        audio.Backend.Stop(_voice);
        audio.NotifyStopped(this);
    }

    internal void ApplyVolume()
    {
        var volume = Math.Clamp(Volume, 0f, 1f);
        if (volume == _appliedVolume)
            return;
        _appliedVolume = volume;
        World.Audio.Backend.SetVolume(_voice, volume);
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        if (_voice < 0)
            return;
        SceneObject.World?.Audio.ReleaseVoice(this, _voice);
        _voice = -1;
    }
}
