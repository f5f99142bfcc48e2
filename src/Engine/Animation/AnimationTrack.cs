using System.Numerics;

namespace Dezar.Engine.Animation;

/// <summary>
/// Keyframes for one property of one object, interpolated linearly and held at both ends. The keys are read
/// against the clip's time, or against a parameter of the animator when <see cref="Driver"/> names one.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>Slash-separated names of a descendant of the animator's object; empty for the object itself.</summary>
    public string Path = "";

    public AnimatedProperty Property;

    /// <summary>Empty: the clip's time drives the keys. Otherwise the name of a float or bool (0 or 1) parameter.</summary>
    public string Driver = "";

    /// <summary>Empty: full weight. Otherwise a parameter (clamped to 0..1) that scales how far the track moves its property.</summary>
    public string Weight = "";

    /// <summary>In ascending order of time.</summary>
    public Keyframe[] Keys = Array.Empty<Keyframe>();

    public bool IsTimeDriven => string.IsNullOrEmpty(Driver);

    public float LastKeyTime => Keys.Length == 0 ? 0f : Keys[^1].Time;

    /// <summary>Why the keys cannot be played, or none.</summary>
    public string? Problem()
    {
        if (Keys == null || Keys.Length == 0)
            return "has no keys";
        for (var i = 1; i < Keys.Length; i++)
            if (!(Keys[i].Time >= Keys[i - 1].Time))
                return $"has key {i} at {Keys[i].Time} before key {i - 1} at {Keys[i - 1].Time}";
        return null;
    }

    public Vector4 Sample(float at)
    {
        var keys = Keys;
        if (at <= keys[0].Time)
            return keys[0].Value;
        if (at >= keys[^1].Time)
            return keys[^1].Value;
        int low = 0, high = keys.Length - 1;
        while (high - low > 1)
        {
            var mid = (low + high) >> 1;
            if (keys[mid].Time <= at)
                low = mid;
            else
                high = mid;
        }
        var span = keys[high].Time - keys[low].Time;
        var t = span > 0f ? (at - keys[low].Time) / span : 1f;
        return Vector4.Lerp(keys[low].Value, keys[high].Value, t);
    }
}
