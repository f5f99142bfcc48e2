/*
 * Builds a small world in which single outreach components can be tested without the game's real
 * scenes. The constructor clears the static slots, wires in the recorders and loads the first
 * scene; tests then add components, run frames and read the recorders. Dispose clears the slots
 * again, so nothing static carries over to the next test.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A headless world with one empty scene for the outreach components: a recording platform, clipboard, share
/// sheet and push service, and the log. Runs fixed 0.02 s frames.
/// </summary>
public sealed class OutreachTestWorld : IDisposable
{
    public OutreachTestWorld(string productName = "Escape from Dezar", string storeLinkPrefix = LinkAddresses.DefaultStoreLinkPrefix,
        bool withShareSheet = true, int seed = 0)
    {
        GameTestWorld.ResetSlots();
        Cross_promotion.instance = null;
        ShareGame.instance = null;
        // The recorders are property initialisers, which run before this body, so they already
        // exist here.
        World = new World(new WorldOptions
        {
            Scenes = new SceneBuildList().Add("MainMenu", _ => { }).Add("GamePlay", _ => { }),
            Clipboard = Clipboard,
            WorldServices = [new PlatformServices(urls: Platform, push: Push, shareSheet: withShareSheet ? Sheet : null,
                addresses: LinkAddresses.Default with { StoreLinkPrefix = storeLinkPrefix })],
            ProductName = productName,
            Seed = seed,
        });
        GameConfiguration.Bind(World.Prefs);
        // Attached before the scene loads, so that lines logged during loading are recorded too.
        Log = new LogRecorder(World.Log);
        World.LoadSceneNow(0);
    }

    public World World { get; }

    public RecordingPlatform Platform { get; } = new();

    public RecordingClipboard Clipboard { get; } = new();

    public RecordingShareSheet Sheet { get; } = new();

    public RecordingPushMessagingBackend Push { get; } = new();

    public LogRecorder Log { get; }

    /// <summary>
    /// Looked up on each use, so after a scene change Add creates objects in the new scene.
    /// </summary>
    public Scene Scene => World.ActiveScene!;

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Scene.CreateObject(name, parent?.Transform).AddComponent<T>();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            World.RunFrame(GameTestWorld.FrameTime);
    }

    /// <summary>
    /// Rounds before the cast, because a float quotient just under a whole number would otherwise
    /// lose a frame.
    /// </summary>
    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds / GameTestWorld.FrameTime));

    public void Dispose()
    {
        World.Dispose();
        GameTestWorld.ResetSlots();
        Cross_promotion.instance = null;
        ShareGame.instance = null;
    }
}
