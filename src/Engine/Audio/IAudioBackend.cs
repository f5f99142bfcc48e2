namespace Dezar.Engine.Audio;

/// <summary>
/// Plays clips on a device. A voice plays one clip at a time: playing again cuts off what it played. Calls with a
/// voice the backend does not know do nothing (and read as not playing).
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Description { get; }

    /// <summary>Told once which audio system plays through it, so that a backend that keeps a record can name each
    /// voice's source and stamp the game time.</summary>
    void Attach(AudioSystem system)
    {
    }

    int CreateVoice();

    void Play(int voice, AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Applies to the clip playing now and to the following ones.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Where the voice is heard: -1 all left, 0 centre, 1 all right. Applies to the clip playing now and
    /// to the following ones.</summary>
    void SetPan(int voice, float pan)
    {
    }

    /// <summary>Called once a frame with the unscaled frame time.</summary>
    void Update(float unscaledDelta);

    /// <summary>The voice's source is gone: stop it; the backend may hand the voice out again.</summary>
    void ReleaseVoice(int voice) => Stop(voice);

    /// <summary>Holds the voice where it is (it still counts as playing) until <see cref="Resume"/>.</summary>
    void Pause(int voice) { }

    void Resume(int voice) { }
}
