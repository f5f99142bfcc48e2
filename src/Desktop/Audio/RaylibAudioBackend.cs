/*
 * Plays sounds for numbered voices, each of which is either a one-shot on a sound alias or a loop
 * on an audio stream. OpenOrSilent must open the device before a backend exists; CreateVoice then
 * hands out the numbers that the other calls take. Play picks the route by its loop flag, and
 * Voice.Loop makes later calls address the same route. Update has to run regularly, because it
 * refills the looping streams and notices one-shots that have ended. Sounds, converted samples,
 * aliases and streams are cached and reused; Dispose releases the device's share of them.
 */
using Dezar.Engine;
using Raylib_cs;

namespace Dezar.Desktop.Audio;

/// <summary>
/// Plays clips through raylib's audio device. A clip becomes one sound, made on first play; each voice plays
/// its own alias of that sound, so several voices can play one clip at once. A looping voice streams its clip
/// instead, end joined to start sample by sample: restarting a sound when it has ended leaves a gap of up to a
/// frame, which is heard as a click at every turn of the loop.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per half of a looping voice's stream buffer: long enough to ride over a slow frame.</summary>
    private const int StreamChunkFrames = 4096;

    /// <summary>
    /// Keyed by reference, so two clips with equal contents still get a sound each. The aliases use
    /// these sounds' sample data, so a sound must outlive them.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The 16-bit samples, converted once per clip and shared by both routes; a change to a clip's
    /// samples after its first play is not heard.
    /// </summary>
    private readonly Dictionary<AudioClip, short[]> _pcm = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A voice's number is its index here, so single voices must not be removed: the numbers after
    /// them would shift.
    /// </summary>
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
            // A device that fails to open raises no exception, so readiness is asked for; the
            // catch below covers a missing native library or function.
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
        // Has to come before Loop, Current or Stream change, since those fields tell it what to
        // stop.
        StopPlaying(v);
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (loop)
        {
            PlayStream(v, clip);
            return;
        }
        // One alias per voice and clip, loaded on the first play and kept, so repeated plays load
        // nothing.
        if (!v.Aliases.TryGetValue(clip, out var alias))
        {
            alias = Raylib.LoadSoundAlias(SoundOf(clip));
            v.Aliases[clip] = alias;
        }
        v.Clip = clip;
        v.Current = alias;
        v.Loop = loop;
        v.Playing = true;
        Raylib.SetSoundVolume(alias, v.Volume);
        Raylib.SetSoundPan(alias, RaylibPan(v.Pan));
        Raylib.PlaySound(alias);
    }

    /// <summary>
    /// Starts the clip from its first sample. The voice's stream is reused while sample rate and
    /// channel count match, and replaced otherwise, because both are fixed when a stream is loaded.
    /// </summary>
    private void PlayStream(Voice v, AudioClip clip)
    {
        var channels = Math.Max(1, clip.Channels);
        if (v.Stream is not { } stream || v.StreamRate != clip.SampleRate || v.StreamChannels != channels)
        {
            if (v.Stream is { } old)
                Raylib.UnloadAudioStream(old);
            // This size is a global setting for streams loaded afterwards, so it is set just for
            // this load and then put back to 0, raylib's own choice. UpdateAudioStream is later
            // given exactly this many frames.
            Raylib.SetAudioStreamBufferSizeDefault(StreamChunkFrames);
            stream = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, (uint)channels);
            Raylib.SetAudioStreamBufferSizeDefault(0);
            v.Stream = stream;
            v.StreamRate = clip.SampleRate;
            v.StreamChannels = channels;
            v.Chunk = new short[StreamChunkFrames * channels];
        }
        v.Clip = clip;
        v.Loop = true;
        v.Playing = true;
        v.StreamPcm = PcmOf(clip);
        v.StreamAt = 0;
        Raylib.SetAudioStreamVolume(stream, v.Volume);
        Raylib.SetAudioStreamPan(stream, RaylibPan(v.Pan));
        // Fills the buffer before the start, so that playback begins with this clip's samples.
        FeedStream(v);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Fills every half of the stream buffer that has been played, wrapping round the clip's end.</summary>
    private static void FeedStream(Voice v)
    {
        // The length check keeps an empty clip out of the copy loop, where the first read would be
        // out of range.
        if (v.Stream is not { } stream || v.StreamPcm is not { Length: > 0 } pcm || v.Chunk == null)
            return;
        while (Raylib.IsAudioStreamProcessed(stream))
        {
            var chunk = v.Chunk;
            // Counts single samples, not frames. A stereo clip of 1000 frames has 2000 samples, so
            // a chunk of 8192 wraps four times and leaves StreamAt at 192. PcmOf returns whole
            // frames only, so a wrap lands on the first channel.
            for (var i = 0; i < chunk.Length; i++)
            {
                chunk[i] = pcm[v.StreamAt];
                v.StreamAt++;
                if (v.StreamAt >= pcm.Length)
                    v.StreamAt = 0;
            }
            fixed (short* data = chunk)
                Raylib.UpdateAudioStream(stream, data, StreamChunkFrames);
        }
    }

    private static void StopPlaying(Voice v)
    {
        if (!v.Playing)
            return;
        if (v.Loop && v.Stream is { } stream)
            Raylib.StopAudioStream(stream);
        else
            Raylib.StopSound(v.Current);
        v.Playing = false;
    }

    /// <summary>
    /// Clearing Clip makes SetVolume and SetPan store their values without touching the device; the
    /// alias and the stream stay for the next play.
    /// </summary>
    public void Stop(int voice)
    {
        var v = _voices[voice];
        StopPlaying(v);
        v.Clip = null;
    }

    public bool IsPlaying(int voice)
    {
        var v = _voices[voice];
        // A loop counts as playing until it is stopped; a one-shot is asked of the device, so the
        // answer is right even before Update clears the flag.
        return v.Playing && (v.Loop || Raylib.IsSoundPlaying(v.Current));
    }

    public void SetVolume(int voice, float volume)
    {
        var v = _voices[voice];
        v.Volume = Math.Clamp(volume, 0f, 1f);
        if (v.Clip == null)
            return;
        if (v.Loop && v.Stream is { } stream)
            Raylib.SetAudioStreamVolume(stream, v.Volume);
        else
            Raylib.SetSoundVolume(v.Current, v.Volume);
    }

    public void SetPan(int voice, float pan)
    {
        var v = _voices[voice];
        // The pan is kept and used by later plays, unlike the volume, which each Play sets anew.
        v.Pan = Math.Clamp(pan, -1f, 1f);
        if (v.Clip == null)
            return;
        if (v.Loop && v.Stream is { } stream)
            Raylib.SetAudioStreamPan(stream, RaylibPan(v.Pan));
        else
            Raylib.SetSoundPan(v.Current, RaylibPan(v.Pan));
    }

    /// <summary>Raylib's pan is the left ear's share: 1 all left, 0.5 centre, 0 all right.</summary>
    private static float RaylibPan(float pan) => 0.5f - 0.5f * pan;

    /// <summary>
    /// Calls must come more often than the stream buffer runs dry: at 44100 Hz one half of 4096
    /// frames lasts about 93 ms.
    /// </summary>
    public void Update(float unscaledDelta)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Playing)
                continue;
            if (v.Loop)
                FeedStream(v);
            else if (!Raylib.IsSoundPlaying(v.Current))
                v.Playing = false;
        }
    }

    private short[] PcmOf(AudioClip clip)
    {
        if (_pcm.TryGetValue(clip, out var pcm))
            return pcm;
        var channels = Math.Max(1, clip.Channels);
        // Integer division drops an incomplete last frame: 7 samples in 2 channels give 3 frames,
        // 6 values.
        var frames = clip.Samples.Length / channels;
        pcm = new short[frames * channels];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        _pcm[clip] = pcm;
        return pcm;
    }

    /// <summary>The clip's float samples as 16-bit PCM in a wave (whose sample count counts frames).</summary>
    private Sound SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
            return sound;
        var channels = Math.Max(1, clip.Channels);
        var frames = clip.Samples.Length / channels;
        var pcm = PcmOf(clip);
        if (pcm.Length == 0)
            pcm = new short[1];
        // Pins the array only while raylib copies the samples into its own sound; the pointer must
        // not be kept beyond this block.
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
        // The order matters: voices stop first, aliases go before the sounds whose data they
        // share, and the device closes last.
        foreach (var v in _voices)
        {
            StopPlaying(v);
            foreach (var alias in v.Aliases.Values)
                Raylib.UnloadSoundAlias(alias);
            if (v.Stream is { } stream)
                Raylib.UnloadAudioStream(stream);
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
        /// <summary>
        /// Null before the first play and after Stop, but still set when a one-shot has ended by
        /// itself.
        /// </summary>
        public AudioClip? Clip;
        public Sound Current;
        public bool Loop;
        public bool Playing;
        public float Volume = 1f;
        public float Pan;
        public AudioStream? Stream;
        public int StreamRate;
        public int StreamChannels;
        public short[]? StreamPcm;
        public short[]? Chunk;
        /// <summary>
        /// The index in StreamPcm of the next sample to copy, kept between refills so that the loop
        /// goes on where it was.
        /// </summary>
        public int StreamAt;
    }
}
