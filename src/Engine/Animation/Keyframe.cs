using System.Numerics;

namespace Dezar.Engine.Animation;

/// <summary>A value at a time (or at a parameter value, for a parameter-driven track).</summary>
public struct Keyframe
{
    public float Time;

    public Vector4 Value;

    public Keyframe(float time, Vector4 value)
    {
        Time = time;
        Value = value;
    }

    public Keyframe(float time, float value) : this(time, new Vector4(value, 0, 0, 0)) { }

    public Keyframe(float time, Vector3 value) : this(time, new Vector4(value, 0)) { }

    public Keyframe(float time, Color value) : this(time, value.ToVector4()) { }
}
