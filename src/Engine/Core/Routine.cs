namespace Dezar.Engine.Core;

public enum WaitKind
{
    Seconds,
    NextFrame,
    EndOfFrame,
}

/// <summary>What a routine waits for before it goes on. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds = seconds;
    }

    public WaitKind Kind { get; }

    public float Seconds { get; }

    /// <summary>Waits <paramref name="seconds"/> of game time (it stands still while the time scale is 0).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.Seconds, seconds);

    public static Wait NextFrame => new(WaitKind.NextFrame, 0f);

    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f);
}

/// <summary>A running resumable routine of a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Body { get; }

    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long WaitingSinceFrame;

    public bool IsRunning { get; private set; } = true;

    internal void Finish()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
    }
}
