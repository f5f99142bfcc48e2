using System.Reflection;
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
        string storeLinkPrefix = LinkAddresses.DefaultStoreLinkPrefix, int seed = 0, bool developerRun = false)
        : this(new RecordingPlatform(), new RecordingClipboard(), new RecordingPushMessagingBackend(), new ScriptedAdBackend(), scenes,
            productName, storeLinkPrefix, seed, developerRun)
    {
    }

    private HeadlessGameWorld(RecordingPlatform platform, RecordingClipboard clipboard, RecordingPushMessagingBackend push,
        ScriptedAdBackend ads, SceneBuildList? scenes, string productName, string storeLinkPrefix, int seed, bool developerRun)
        : base(WithSlotsReset(new WorldOptions
        {
            Scenes = scenes ?? new SceneBuildList(),
            Clipboard = clipboard,
            WorldServices = [new PlatformServices(ads, platform, push, addresses: LinkAddresses.Default with { StoreLinkPrefix = storeLinkPrefix })],
            ProductName = productName,
            Seed = seed,
            DeveloperRun = developerRun,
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

    /// <summary>The small scenes in TestScenes that the worlds put their scenes together from. Each world reads its
    /// own copy: a library's parsed files are not shared between threads.</summary>
    protected ContentLibrary SceneParts { get; } = ContentLibrary.Open(
        Path.Combine(AppContext.BaseDirectory, "TestScenes"), typeof(World).Assembly, GameSetup.GameAssembly);

    /// <summary>The sound manager with its music and effects sources, each clip named after its sound value (the clip
    /// fields follow the order of the values).</summary>
    protected SoundManager BuildSound(Scene scene)
    {
        SceneParts.BuildScene("Sound", scene);
        var sound = scene.Find("SoundManager")!.GetComponent<SoundManager>()!;
        var clipFields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(AudioClip)).ToArray();
        for (var i = 0; i < clipFields.Length; i++)
            clipFields[i].SetValue(sound, new AudioClip(((SoundType)i).ToString(), new float[4410]));
        return sound;
    }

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
