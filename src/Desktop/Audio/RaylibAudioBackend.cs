using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device. A clip becomes one sound, made on first play; each voice plays
/// its own alias of that sound, so several voices can play one clip at once. Looping voices start again when
/// their sound ends.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();

    private RaylibAudioBackend()
    {
    }

    public string Description => "raylib audio device";

    /// <summary>Opens the device; when none opens, the silent backend, with one log line.</summary>
    public static IAudioBackend OpenOrSilent(Log log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
                return new RaylibAudioBackend();
            log.Write("audio: no audio device could be opened; sound is silent");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Write($"audio: the audio library could not be loaded ({e.Message}); sound is silent");
        }
        return new SilentAudioBackend();
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        var v = _voices[voice];
        if (v.Playing)
            Raylib.StopSound(v.Current);
        if (!v.Aliases.TryGetValue(clip, out var alias))
        {
            alias = Raylib.LoadSoundAlias(SoundOf(clip));
            v.Aliases[clip] = alias;
        }
        v.Clip = clip;
        v.Current = alias;
        v.Loop = loop;
        v.Playing = true;
        v.Paused = false;
        Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice)
    {
        var v = _voices[voice];
        if (v.Playing)
            Raylib.StopSound(v.Current);
        v.Playing = false;
        v.Paused = false;
        v.Clip = null;
    }

    public bool IsPlaying(int voice)
    {
        var v = _voices[voice];
        return v.Playing && (v.Loop || v.Paused || Raylib.IsSoundPlaying(v.Current));
    }

    public void Pause(int voice)
    {
        var v = _voices[voice];
        if (!v.Playing || v.Paused)
            return;
        v.Paused = true;
        Raylib.PauseSound(v.Current);
    }

    public void Resume(int voice)
    {
        var v = _voices[voice];
        if (!v.Paused)
            return;
        v.Paused = false;
        Raylib.ResumeSound(v.Current);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = _voices[voice];
        if (v.Clip != null)
            Raylib.SetSoundVolume(v.Current, Math.Clamp(volume, 0f, 1f));
    }

    public void Update(float unscaledDelta)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Playing || v.Paused || Raylib.IsSoundPlaying(v.Current))
                continue;
            if (v.Loop)
                Raylib.PlaySound(v.Current);
            else
                v.Playing = false;
        }
    }

    /// <summary>The clip's float samples as 16-bit PCM in a wave (whose sample count counts frames).</summary>
    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var channels = Math.Max(1, clip.Channels);
        var frames = clip.Samples.Length / channels;
        var pcm = new short[Math.Max(1, frames * channels)];
        for (var i = 0; i < frames * channels; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)Math.Max(1, frames),
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        foreach (var v in _voices)
        {
            if (v.Playing)
                Raylib.StopSound(v.Current);
            foreach (var alias in v.Aliases.Values)
                Raylib.UnloadSoundAlias(alias);
        }
        _voices.Clear();
        foreach (var sound in _sounds.Values)
            Raylib.UnloadSound(sound);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public readonly Dictionary<AudioClip, Sound> Aliases = new(ReferenceEqualityComparer.Instance);
        public AudioClip? Clip;
        public Sound Current;
        public bool Loop;
        public bool Playing;
        public bool Paused;
    }
}
