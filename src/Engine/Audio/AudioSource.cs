namespace Dezar.Engine;

/// <summary>Plays one clip at a time through the world's audio backend.</summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;

    public AudioClip? Clip;

    public bool Loop;

    public float Volume = 1f;

    public bool PlayOnStart;

    public bool IsPlaying => _voice >= 0 && World.Audio.Backend.IsPlaying(_voice);

    /// <summary>Plays <see cref="Clip"/> from the start, cutting off whatever this source was playing.</summary>
    public void Play()
    {
        if (Clip == null)
            return;
        var backend = World.Audio.Backend;
        if (_voice < 0)
            _voice = backend.CreateVoice();
        backend.Play(_voice, Clip, Loop, Volume);
        World.Audio.NotifyPlayed(this, Clip);
    }

    public void Stop()
    {
        if (_voice >= 0)
            World.Audio.Backend.Stop(_voice);
    }

    protected internal override void OnFirstFrame()
    {
        if (PlayOnStart)
            Play();
    }

    protected internal override void OnDisabled() => Stop();
}
