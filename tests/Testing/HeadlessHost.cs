using System.Numerics;
using Dezar.Engine;

namespace Dezar.Testing;

/// <summary>
/// A world with no window on a manual clock, stepped frame by frame: the one host every test drives. It records the
/// log and every clip started, so that a test reads what the world said and played.
/// </summary>
public class HeadlessHost : IDisposable
{
    /// <summary>20 ms: one physics step at the default step length per frame.</summary>
    public const float FrameLength = 0.02f;

    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options);
        Log = new LogRecorder(World.Log);
        World.Audio.Played += (source, clip) => Played.Add((source.Name, clip.Name));
    }

    public World World { get; }

    public LogRecorder Log { get; }

    /// <summary>Every clip started, with the name of the source object that played it.</summary>
    public List<(string Source, string Clip)> Played { get; } = new();

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta = FrameLength) => World.RunFrame(delta);

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(FrameLength);
    }

    /// <summary>Runs as many frames as make <paramref name="seconds"/> of raw time, to the nearest frame.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameLength));

    /// <summary>Runs frames until the condition holds and returns the game time it took; fails after
    /// <paramref name="maxSeconds"/> of raw time.</summary>
    public float RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var start = World.Clock.Time;
        var frames = (int)MathF.Round(maxSeconds / FrameLength);
        for (var i = 0; i < frames && !condition(); i++)
            Frames();
        if (!condition())
            throw new TimeoutException($"not reached within {maxSeconds} s");
        return (float)(World.Clock.Time - start);
    }

    /// <summary>Taps a key (down and up within one frame) and runs that frame.</summary>
    public void Press(Key key)
    {
        World.Input.Tap(key);
        Frames();
    }

    /// <summary>Moves the pointer to a window point, presses for one frame and releases on the next.</summary>
    public void Click(Vector2 screen)
    {
        World.Input.SetPointer(screen);
        World.Input.SetPointerButton(PointerButton.Left, true);
        Frames();
        World.Input.SetPointerButton(PointerButton.Left, false);
        Frames();
    }

    public virtual void Dispose() => World.Dispose();
}
