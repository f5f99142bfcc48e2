using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// What the game's test worlds add to a scene test: a recording platform, the world's scripted ad networks, the
/// preferences accessors bound to the world, and the class-wide slots reset before and after. A subclass adds its
/// scenes and opens one itself.
/// </summary>
public abstract class HeadlessGameWorld : SceneTest
{
    /// <param name="options">The world's options around the platform this world records; none: the defaults.</param>
    protected HeadlessGameWorld(Func<RecordingPlatform, WorldOptions>? options = null)
        : this(new RecordingPlatform(), options)
    {
    }

    private HeadlessGameWorld(RecordingPlatform platform, Func<RecordingPlatform, WorldOptions>? options)
        : base(WithSlotsReset(options?.Invoke(platform) ?? new WorldOptions { Platform = platform }), open: false)
    {
        Platform = platform;
        GameConfiguration.Bind(World.Prefs);
    }

    /// <summary>Records the addresses the game asks the platform to open.</summary>
    public RecordingPlatform Platform { get; }

    /// <summary>The world's ad networks' script: fill and viewer per network (nothing fills until a test says so).</summary>
    public ScriptedAdBackend Ads => (ScriptedAdBackend)World.Ads.Backend;

    public PreferencesStore Prefs => World.Prefs;

    public GameClock Clock => World.Clock;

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
