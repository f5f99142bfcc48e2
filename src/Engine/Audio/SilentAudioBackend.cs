namespace Dezar.Engine.Audio;

/// <summary>No device: a voice "plays" for the length of its clip (for ever when looping) and makes no sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private struct Voice
    {
        public bool InUse;
        public AudioClip? Clip;
        public bool Loop;
        public float Volume;
        public double Left;
        public bool Paused;
    }

    private readonly List<Voice> _voices = new();
    private readonly Stack<int> _free = new();

    public string Description => "silent";

    public int CreateVoice()
    {
        var voice = new Voice { InUse = true, Volume = 1f };
        if (_free.TryPop(out var index))
        {
            _voices[index] = voice;
            return index;
        }
        _voices.Add(voice);
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        if (!Known(voice))
            return;
        ArgumentNullException.ThrowIfNull(clip);
        _voices[voice] = new Voice { InUse = true, Clip = clip, Loop = loop, Volume = volume, Left = clip.Length };
    }

    public void Stop(int voice)
    {
        if (!Known(voice))
            return;
        var v = _voices[voice];
        v.Clip = null;
        v.Left = 0;
        _voices[voice] = v;
    }

    /// <summary>A looping clip plays until stopped; another one until its length of unscaled time has passed.</summary>
    public bool IsPlaying(int voice) =>
        Known(voice) && _voices[voice].Clip != null && (_voices[voice].Loop || _voices[voice].Left > 0);

    public void SetVolume(int voice, float volume)
    {
        if (!Known(voice))
            return;
        var v = _voices[voice];
        v.Volume = volume;
        _voices[voice] = v;
    }

    /// <summary>The volume last given to the voice (0 for an unknown one).</summary>
    public float VolumeOf(int voice) => Known(voice) ? _voices[voice].Volume : 0f;

    /// <summary>The clip the voice plays now, or none.</summary>
    public AudioClip? ClipOf(int voice) => IsPlaying(voice) ? _voices[voice].Clip : null;

    public void Update(float unscaledDelta)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.Clip == null || v.Loop || v.Paused)
                continue;
            v.Left -= unscaledDelta;
            if (v.Left <= 0)
                v.Clip = null;
            _voices[i] = v;
        }
    }

    public void Pause(int voice) => SetPaused(voice, true);

    public void Resume(int voice) => SetPaused(voice, false);

    private void SetPaused(int voice, bool paused)
    {
        if (!Known(voice))
            return;
        var v = _voices[voice];
        v.Paused = paused;
        _voices[voice] = v;
    }

    /// <summary>Whether the voice is held by a pause.</summary>
    public bool IsPaused(int voice) => Known(voice) && _voices[voice].Paused;

    public void ReleaseVoice(int voice)
    {
        if (!Known(voice))
            return;
        _voices[voice] = default;
        _free.Push(voice);
    }

    private bool Known(int voice) => voice >= 0 && voice < _voices.Count && _voices[voice].InUse;

    public void Dispose() { }
}
