using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// What the game's test worlds add to a scene test: the recording platform, clipboard, push service and share sheet,
/// the world's scripted ad networks, the preferences accessors bound to the world, and the class-wide slots reset
/// before and after. A subclass adds its scenes (unless it passes them) and opens one itself.
/// </summary>
public abstract class HeadlessGameWorld : SceneTest
{
    protected HeadlessGameWorld(SceneBuildList? scenes = null, string productName = "Escape from Dezar",
        string storeLinkPrefix = LinkAddresses.DefaultStoreLinkPrefix, int seed = 0)
        : this(new RecordingPlatform(), new RecordingClipboard(), new RecordingPushMessagingBackend(), new ScriptedAdBackend(), scenes,
            productName, storeLinkPrefix, seed)
    {
    }

    private HeadlessGameWorld(RecordingPlatform platform, RecordingClipboard clipboard, RecordingPushMessagingBackend push,
        ScriptedAdBackend ads, SceneBuildList? scenes, string productName, string storeLinkPrefix, int seed)
        : base(WithSlotsReset(new WorldOptions
        {
            Scenes = scenes ?? new SceneBuildList(),
            Clipboard = clipboard,
            WorldServices = [new PlatformServices(ads, platform, push, addresses: LinkAddresses.Default with { StoreLinkPrefix = storeLinkPrefix })],
            ProductName = productName,
            Seed = seed,
        }), open: false)
    {
        Platform = platform;
        Clipboard = clipboard;
        Push = push;
        Ads = ads;
        GameConfiguration.Bind(World.Prefs);
    }

    /// <summary>Records the addresses the game asks the platform to open.</summary>
    public RecordingPlatform Platform { get; }

    public RecordingClipboard Clipboard { get; }

    public RecordingPushMessagingBackend Push { get; }

    /// <summary>The share sheet that <see cref="UseShareSheet"/> hands to the platform.</summary>
    public RecordingShareSheet Sheet { get; } = new();

    /// <summary>The world's ad networks' script: fill and viewer per network (nothing fills until a test says so).</summary>
    public ScriptedAdBackend Ads { get; }

    public PreferencesStore Prefs => World.Prefs;

    public GameClock Clock => World.Clock;

    /// <summary>Gives the platform the recording share sheet; without it sharing goes as on a platform with none.</summary>
    public void UseShareSheet() => World.Platform.ShareSheet = Sheet;

    public override void Dispose()
    {
        base.Dispose();
        ResetSlots();
    }

    public static void ResetSlots()
    {
        GameManager.instance = null;
        UiController.instance = null;
        LevelController.instance = null;
        SoundManager.instance = null;
        CustomPlayerController.instance = null;
        CameraRayDetection.instance = null;
        RewardedVideo.instance = null;
        VarnelAds._instance = null;
        CodeEntering.instance = null;
        MainMenuController.instance = null;
        LevelSelectionHandler.instance = null;
        LevelSelectionHandler.Level_No = 0;
        LevelManager.instance = null;
        ItemSelectionManager.instance = null;
        Cross_promotion.instance = null;
        ShareGame.instance = null;
    }

    private static WorldOptions WithSlotsReset(WorldOptions options)
    {
        ResetSlots();
        return options;
    }
}
