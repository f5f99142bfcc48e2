using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// What the game's test worlds share: a headless world over scenes built in code, its recorded log, platform and
/// played clips, fixed 0.02 s frames, and class-wide slots reset before and after.
/// </summary>
public abstract class HeadlessGameWorld : IDisposable
{
    public const float FrameTime = 0.02f;

    protected HeadlessGameWorld()
    {
        GameTestWorld.ResetSlots();
        // The build list only keeps the builders; they run when a scene loads, after the subclass has set itself up.
        World = new World(new WorldOptions { Scenes = CreateScenes(), WorldServices = [new PlatformServices(ads: Ads, urls: Platform)] });
        GameConfiguration.Bind(World.Prefs);
        Log = new LogRecorder(World.Log);
        World.Audio.Played += (source, clip) => Played.Add((source.Name, clip.Name));
    }

    public World World { get; }

    /// <summary>Records the addresses the game asks the platform to open.</summary>
    public RecordingPlatform Platform { get; } = new();

    public LogRecorder Log { get; }

    /// <summary>The world's ad networks' script: fill and viewer per network (nothing fills until a test says so).</summary>
    public ScriptedAdBackend Ads { get; } = new();

    /// <summary>Every clip started, with the name of the source object that played it.</summary>
    public List<(string Source, string Clip)> Played { get; } = new();

    protected abstract SceneBuildList CreateScenes();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(FrameTime);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / FrameTime));

    public void Dispose()
    {
        World.Dispose();
        GameTestWorld.ResetSlots();
    }
}
