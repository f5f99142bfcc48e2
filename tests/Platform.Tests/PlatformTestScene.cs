namespace Dezar.Platform.Tests;

/// <summary>A headless host with one empty scene loaded, on fixed 0.02 s frames.</summary>
internal sealed class PlatformTestScene : HeadlessHost
{
    public const float FrameLength = 0.02f;

    public PlatformTestScene(WorldOptions options) : base(options)
    {
        World.Scenes.Add("S", _ => { });
        World.LoadSceneNow(0);
        Log = new LogRecorder(World.Log);
    }

    /// <summary>The log's lines from the end of the set-up on.</summary>
    public LogRecorder Log { get; }

    public SceneObject Create(string name) => World.ActiveScene!.CreateObject(name);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Step(FrameLength);
    }
}
