namespace Dezar.Testing.Recording;

public enum AudioEventKind
{
    Play,
    Stop,
    Volume,
    Pan,
}

/// <summary>
/// One call that reached the backend: on which voice, from which source (its object's path, when the world's
/// audio knows it), which clip, and the game time it happened at.
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, string? Source, string? Clip, bool Loop, float Volume, double Time);

/// <summary>For tests: the silent backend's play, stop and is-playing semantics, with a record of every call.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly SilentAudioBackend _voices = new();
    private readonly List<AudioEvent> _events = new();
    private AudioSystem? _system;
    private double _unscaledTime;

    public string Description => "recording";

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The plays, in order.</summary>
    public List<AudioEvent> Plays()
    {
        var plays = new List<AudioEvent>();
        foreach (var e in _events)
            if (e.Kind == AudioEventKind.Play)
                plays.Add(e);
        return plays;
    }

    public void Clear() => _events.Clear();

    /// <summary>The clip the voice plays now, or none.</summary>
    public AudioClip? ClipOf(int voice) => _voices.ClipOf(voice);

    public float VolumeOf(int voice) => _voices.VolumeOf(voice);

    public void Attach(AudioSystem system) => _system = system;

    public int CreateVoice() => _voices.CreateVoice();

    public void Play(int voice, AudioClip clip, bool loop, float volume)
    {
        _voices.Play(voice, clip, loop, volume);
        _events.Add(new AudioEvent(AudioEventKind.Play, voice, SourceOf(voice), clip.Name, loop, volume, Now));
    }

    public void Stop(int voice)
    {
        var playing = _voices.ClipOf(voice);
        _voices.Stop(voice);
        if (playing != null)
            _events.Add(new AudioEvent(AudioEventKind.Stop, voice, SourceOf(voice), playing.Name, false, _voices.VolumeOf(voice), Now));
    }

    public bool IsPlaying(int voice) => _voices.IsPlaying(voice);

    public void SetVolume(int voice, float volume)
    {
        _voices.SetVolume(voice, volume);
        _events.Add(new AudioEvent(AudioEventKind.Volume, voice, SourceOf(voice), _voices.ClipOf(voice)?.Name, false, volume, Now));
    }

    public void SetPan(int voice, float pan) =>
        _events.Add(new AudioEvent(AudioEventKind.Pan, voice, SourceOf(voice), _voices.ClipOf(voice)?.Name, false, pan, Now));

    public void Update(float unscaledDelta)
    {
        _unscaledTime += unscaledDelta;
        _voices.Update(unscaledDelta);
    }

    public void ReleaseVoice(int voice) => _voices.ReleaseVoice(voice);

    public void Pause(int voice) => _voices.Pause(voice);

    public void Resume(int voice) => _voices.Resume(voice);

    public bool IsPaused(int voice) => _voices.IsPaused(voice);

    private double Now => _system?.GameTime ?? _unscaledTime;

    private string? SourceOf(int voice) => _system?.SourceOf(voice)?.SceneObject.Path;

    public void Dispose() { }
}
