namespace Dezar.Engine.Animation;

/// <summary>
/// Scene data that an animator plays: tracks of keyframes. Clips are shared, read-only data: a cloned animator
/// plays the same clip, and its playback state lives in the animator.
/// </summary>
public sealed class AnimationClip
{
    public string Name = "";

    /// <summary>Wraps the clip's time round to 0 at the end; otherwise the clip holds its last pose.</summary>
    public bool Loop;

    /// <summary>Seconds; 0 takes the last key of the time-driven tracks.</summary>
    public float Length;

    public AnimationTrack[] Tracks = Array.Empty<AnimationTrack>();

    public float Duration
    {
        get
        {
            if (Length > 0f)
                return Length;
            var last = 0f;
            foreach (var track in Tracks)
                if (track != null && track.IsTimeDriven)
                    last = MathF.Max(last, track.LastKeyTime);
            return last;
        }
    }
}
