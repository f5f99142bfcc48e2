namespace Dezar.Engine;

/// <summary>
/// The world's audio: its backend and its sources. Once a frame it advances the backend and hands changed volumes
/// of playing sources to their voices.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource?> _owners = new();
    private readonly List<AudioSource> _playing = new();
    private readonly GameClock? _clock;

    public AudioSystem(IAudioBackend backend, Log log, GameClock? clock = null)
    {
        Backend = backend;
        Log = log;
        _clock = clock;
        if (backend is RecordingAudioBackend recording)
            recording.Bind(this);
    }

    public IAudioBackend Backend { get; }

    internal Log Log { get; }

    /// <summary>Game time, for records; 0 without a clock.</summary>
    public double GameTime => _clock?.Time ?? 0;

    /// <summary>Raised on every play: which source started which clip (tests and logs listen).</summary>
    public event Action<AudioSource, AudioClip>? Played;

    /// <summary>The source that owns a voice, or none.</summary>
    public AudioSource? SourceOf(int voice) => voice >= 0 && voice < _owners.Count ? _owners[voice] : null;

    internal int CreateVoice(AudioSource owner)
    {
        var voice = Backend.CreateVoice();
        if (voice < 0)
            return voice;
        while (_owners.Count <= voice)
            _owners.Add(null);
        _owners[voice] = owner;
        return voice;
    }

    internal void ReleaseVoice(AudioSource owner, int voice)
    {
        if (voice < 0)
            return;
        _playing.Remove(owner);
        if (voice < _owners.Count && ReferenceEquals(_owners[voice], owner))
            _owners[voice] = null;
        Backend.ReleaseVoice(voice);
    }

    internal void NotifyPlayed(AudioSource source, AudioClip clip)
    {
        if (!_playing.Contains(source))
            _playing.Add(source);
        Played?.Invoke(source, clip);
    }

    internal void NotifyStopped(AudioSource source) => _playing.Remove(source);

    /// <summary>Once a frame, with the unscaled frame time: audio runs on while game time stands still.</summary>
    public void Update(float unscaledDelta)
    {
        Backend.Update(unscaledDelta);
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var source = _playing[i];
            if (source.IsDestroyed || !source.IsPlaying)
            {
                _playing.RemoveAt(i);
                continue;
            }
            source.ApplyVolume();
        }
    }

    /// <summary>Whether every playing sound is held (a full-screen advertisement is showing).</summary>
    public bool Paused { get; private set; }

    /// <summary>Holds or releases every sound playing now; sounds started while paused play as usual.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused)
            return;
        Paused = paused;
        for (var i = 0; i < _playing.Count; i++)
        {
            var voice = _playing[i].Voice;
            if (voice < 0)
                continue;
            if (paused)
                Backend.Pause(voice);
            else
                Backend.Resume(voice);
        }
    }

    public void Dispose() => Backend.Dispose();
}
