using System.Numerics;

namespace Dezar.Engine.Audio;

/// <summary>
/// The world's audio: its backend and its sources. Once a frame it advances the backend and hands changed volumes
/// of playing sources to their voices.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioSource?> _owners = new();
    private readonly List<AudioSource> _playing = new();
    private readonly GameClock? _clock;
    private readonly List<AudioListener> _listeners = new();
    private Vector3 _earPosition;
    private Vector3 _earRight = Vector3.UnitX;

    public AudioSystem(IAudioBackend backend, Log log, GameClock? clock = null)
    {
        Backend = backend;
        Log = log;
        _clock = clock;
        backend.Attach(this);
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

    /// <summary>The listener heard from now, or none (the last pose heard from then stays).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Where spatial sources are heard from.</summary>
    public Vector3 ListenerPosition => _earPosition;

    /// <summary>The listener's right, level with the floor.</summary>
    public Vector3 ListenerRight => _earRight;

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
        TakeListenerPose();
    }

    internal void RemoveListener(AudioListener listener)
    {
        TakeListenerPose();
        _listeners.Remove(listener);
    }

    private void TakeListenerPose()
    {
        var listener = Listener;
        if (listener == null || listener.IsDestroyed)
            return;
        var t = listener.Transform;
        _earPosition = t.Position;
        var right = t.Right;
        right.Y = 0f;
        _earRight = right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>
    /// How loud and on which side a spatial source is heard: full volume up to its near distance, then falling
    /// as near ÷ distance and faded out towards its far distance; a solid wall between multiplies in its occluded
    /// gain. Panned by the side it is on, never wholly into one ear.
    /// </summary>
    public void Spatialize(AudioSource source)
    {
        var position = source.Transform.Position;
        var offset = position - _earPosition;
        var distance = offset.Length();
        var near = MathF.Max(0.01f, source.MinDistance);
        var far = MathF.Max(near + 0.01f, source.MaxDistance);
        var gain = distance <= near ? 1f : near / distance;
        if (distance >= far)
            gain = 0f;
        else if (distance > 0.7f * far)
            gain *= (far - distance) / (0.3f * far);
        var occluded = false;
        var listener = Listener;
        if (gain > 0f && listener != null && !listener.IsDestroyed && listener.IsBlocked(_earPosition, position))
        {
            occluded = true;
            gain *= source.OccludedGain;
        }
        var pan = 0f;
        if (distance > 0.05f)
            pan = 0.8f * Vector3.Dot(offset / distance, _earRight);
        source.SetSpatial(gain, pan, occluded);
    }

    /// <summary>Once a frame, with the unscaled frame time: audio runs on while game time stands still.</summary>
    public void Update(float unscaledDelta)
    {
        TakeListenerPose();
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
