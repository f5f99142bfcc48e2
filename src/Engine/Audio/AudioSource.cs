using System.Numerics;

namespace Dezar.Engine.Audio;

/// <summary>
/// Plays one clip at a time through the world's audio backend. <see cref="Volume"/> changes reach a playing clip
/// by the next frame; <see cref="Loop"/> is taken at each play. A <see cref="Spatial"/> source is heard from its
/// place: quieter with distance, panned to the side it is on, and muffled (quieter, its highs taken off) with a
/// wall between it and the listener.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private int _voice = -1;

    internal int Voice => _voice;
    private float _appliedVolume;
    private float _appliedPan;

    public AudioClip? Clip;

    public bool Loop;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    public bool PlayOnStart;

    /// <summary>Heard from the object's place by the world's listener.</summary>
    public bool Spatial;

    /// <summary>Metres: up to here a spatial source plays at full volume.</summary>
    public float MinDistance = 1.5f;

    /// <summary>Metres: from here on a spatial source is silent.</summary>
    public float MaxDistance = 30f;

    /// <summary>A spatial source behind something solid plays at this fraction of its volume.</summary>
    public float OccludedGain = 0.35f;

    /// <summary>The spatial gain (distance and walls) last worked out; 1 for a plain source.</summary>
    public float SpatialGain { get; private set; } = 1f;

    /// <summary>-1 all left, 0 centre, 1 all right: where the listener hears it; 0 for a plain source.</summary>
    public float Pan { get; private set; }

    /// <summary>Whether a wall stood between the source and the listener when last worked out.</summary>
    public bool Occluded { get; private set; }

    public bool IsPlaying => _voice >= 0 && !IsDestroyed && World.Audio.Backend.IsPlaying(_voice);

    /// <summary>The volume the backend plays it at: <see cref="Volume"/> times the spatial gain.</summary>
    public float EffectiveVolume => Math.Clamp(Volume, 0f, 1f) * SpatialGain;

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
        if (Spatial)
            audio.Spatialize(this);
        _appliedVolume = EffectiveVolume;
        _appliedPan = Pan;
        var clip = Spatial && Occluded ? Clip.Muffled : Clip;
        audio.Backend.Play(_voice, clip, Loop, _appliedVolume);
        if (_appliedPan != 0f)
            audio.Backend.SetPan(_voice, _appliedPan);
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

    internal void SetSpatial(float gain, float pan, bool occluded)
    {
        SpatialGain = gain;
        Pan = pan;
        Occluded = occluded;
    }

    internal void ApplyVolume()
    {
        if (Spatial)
            World.Audio.Spatialize(this);
        var volume = EffectiveVolume;
        if (volume != _appliedVolume)
        {
            _appliedVolume = volume;
            World.Audio.Backend.SetVolume(_voice, volume);
        }
        if (Pan != _appliedPan)
        {
            _appliedPan = Pan;
            World.Audio.Backend.SetPan(_voice, Pan);
        }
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
