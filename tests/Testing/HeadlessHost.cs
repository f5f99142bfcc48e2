using Dezar.Engine;

namespace Dezar.Testing;

/// <summary>A world with no window, stepped frame by frame on a manual clock: the one host every test drives.</summary>
public class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null) => World = new World(options);

    public World World { get; }

    /// <summary>Runs one frame of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta = DefaultFrame) => World.RunFrame(delta);

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of raw time have passed.</summary>
    public void Run(double seconds, float delta = DefaultFrame)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += delta)
            World.RunFrame(delta);
    }

    public virtual void Dispose() => World.Dispose();
}
