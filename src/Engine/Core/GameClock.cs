namespace Dezar.Engine.Core;

/// <summary>
/// Game time (scaled) and unscaled time. A time scale of 0 halts game time, physics steps, timed calls and
/// routine waits. One frame's delta is clamped so that a stall does not teleport anything.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedStep = 0.02f;
    private float _maxDelta = 0.1f;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of this frame; the step length inside a physics step.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is a finite value of 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedStep
    {
        get => _fixedStep;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "a physics step is longer than 0 s");
            _fixedStep = value;
        }
    }

    /// <summary>The longest delta one frame may advance.</summary>
    public float MaxDelta
    {
        get => _maxDelta;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the longest frame is longer than 0 s");
            _maxDelta = value;
        }
    }

    public long FrameCount { get; private set; }

    internal float FrameDeltaTime { get; private set; }

    internal void Advance(float rawDelta)
    {
        if (!float.IsFinite(rawDelta) || rawDelta < 0f)
            rawDelta = 0f;
        var clamped = MathF.Min(rawDelta, MaxDelta);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        UnscaledTime += clamped;
        FrameDeltaTime = clamped * _timeScale;
        DeltaTime = FrameDeltaTime;
        Time += FrameDeltaTime;
    }

    internal void RestoreFrameDelta() => DeltaTime = FrameDeltaTime;
}
