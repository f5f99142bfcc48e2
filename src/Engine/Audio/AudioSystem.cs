namespace Dezar.Engine;

/// <summary>A sound as samples: mono or interleaved stereo floats in -1..1.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public float Length => Samples.Length / (float)(SampleRate * Channels);
}

/// <summary>Plays clips on a device. The silent backend keeps the same semantics without one.</summary>
public interface IAudioBackend : IDisposable
{
    string Description { get; }

    int CreateVoice();

    void Play(int voice, AudioClip clip, bool loop, float volume);

    void Stop(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    /// <summary>Called once a frame with the unscaled frame time.</summary>
    void Update(float unscaledDelta);
}

/// <summary>No device: a voice "plays" for the length of its clip (for ever when looping) and makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<(AudioClip? Clip, bool Loop, double Left)> _voices = new();

    public string Description => "silent";

    public int CreateVoice()
    {
        _voices.Add((null, false, 0));
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume) => _voices[voice] = (clip, loop, clip.Length);

    public void Stop(int voice) => _voices[voice] = (null, false, 0);

    public bool IsPlaying(int voice) => _voices[voice].Clip != null && (_voices[voice].Loop || _voices[voice].Left > 0);

    public void SetVolume(int voice, float volume) { }

    public void Update(float unscaledDelta)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Clip != null && !v.Loop)
                _voices[i] = (v.Clip, v.Loop, v.Left - unscaledDelta);
        }
    }

    public void Dispose() { }
}

/// <summary>The world's audio: its backend and its sources.</summary>
public sealed class AudioSystem : IDisposable
{
    public AudioSystem(IAudioBackend backend, Log log)
    {
        Backend = backend;
        Log = log;
    }

    public IAudioBackend Backend { get; }

    internal Log Log { get; }

    /// <summary>Raised on every play: which source started which clip (tests and logs listen).</summary>
    public event Action<AudioSource, AudioClip>? Played;

    internal void NotifyPlayed(AudioSource source, AudioClip clip) => Played?.Invoke(source, clip);

    public void Dispose() => Backend.Dispose();
}
