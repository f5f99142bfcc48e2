using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A game world with one empty scene open for the outreach components: besides the recording platform, a recording
/// clipboard, share sheet and push service.
/// </summary>
public sealed class OutreachTestWorld : HeadlessGameWorld
{
    public OutreachTestWorld(string productName = "Escape from Dezar", string storeLinkPrefix = WorldOptions.DefaultStoreLinkPrefix,
        bool withShareSheet = true, int seed = 0)
        : this(new RecordingClipboard(), new RecordingPushMessagingBackend(), productName, storeLinkPrefix, seed)
    {
        if (withShareSheet)
            World.Services.ShareSheet = Sheet;
        World.LoadSceneNow(0);
    }

    private OutreachTestWorld(RecordingClipboard clipboard, RecordingPushMessagingBackend push, string productName, string storeLinkPrefix, int seed)
        : base(platform => new WorldOptions
        {
            Scenes = new SceneBuildList().Add("MainMenu", _ => { }).Add("GamePlay", _ => { }),
            Platform = platform,
            Clipboard = clipboard,
            PushMessaging = push,
            ProductName = productName,
            StoreLinkPrefix = storeLinkPrefix,
            Seed = seed,
        })
    {
        Clipboard = clipboard;
        Push = push;
    }

    public RecordingClipboard Clipboard { get; }

    public RecordingShareSheet Sheet { get; } = new();

    public RecordingPushMessagingBackend Push { get; }
}
