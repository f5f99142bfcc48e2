/*
 * Loads the shipped splash and main menu and uses them as a player would, by clicking buttons by
 * name. Reflection first checks that the scene files fill the fields of the components, since a
 * missing binding is not a compile error. The world, the log and the list of music clips are set
 * up before a scene loads, so what happens during loading is recorded too. Static slots are reset
 * around each test because they outlive a world.
 */
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>The game's own splash and main-menu scenes: bound as the code expects, and played by named clicks.</summary>
[Collection("Game")]
public sealed class FrontEndSceneTests : IDisposable
{
    /// <summary>
    /// Menu fields that are exempt from the binding check.
    /// </summary>
    private static readonly string[] UnusedMenuFields = { "soundBtn", "vibrationBtn", "buttonClickSoundObj" };

    private readonly World _world;
    private readonly LogRecorder _log;
    private readonly List<string> _music = new();

    public FrontEndSceneTests()
    {
        GameTestWorld.ResetSlots();
        var library = GameSetup.OpenContent();
        _world = new World(new WorldOptions { Scenes = library.CreateBuildList() });
        BuiltinAssetCache.AddTo(_world.Assets);
        GameConfiguration.Bind(_world.Prefs);
        _log = new LogRecorder(_world.Log);
        // Keeps only clips from the background music source, so button clicks do not end up in the
        // list.
        _world.Audio.Played += (source, clip) =>
        {
            if (source.Name == "BGAudioSource")
                _music.Add(clip.Name);
        };
    }

    public void Dispose()
    {
        _world.Dispose();
        GameTestWorld.ResetSlots();
    }

    private void Seconds(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / GameTestWorld.FrameTime); i++)
            _world.RunFrame(GameTestWorld.FrameTime);
    }

    /// <summary>
    /// Goes through the public instance fields and expects each to hold a scene object or a
    /// component. Value types and strings are passed over, as they are not references to objects. A
    /// public field of any other reference type fails as not bound, unless its name is in skip.
    /// </summary>
    private static void AssertBoundAndNamed(object component, IEnumerable<string> skip)
    {
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (skip.Contains(field.Name) || field.FieldType.IsValueType || field.FieldType == typeof(string))
                continue;
            var value = field.GetValue(component);
            var obj = value as SceneObject ?? (value as Component)?.SceneObject;
            Assert.True(obj != null, $"{field.Name} is not bound");
            // Fields with these endings must carry the name of their object, because clicks find
            // buttons by object name. A field bound to the wrong button would show up here.
            if (field.Name.EndsWith("Btn", StringComparison.Ordinal) || field.Name.EndsWith("Panel", StringComparison.Ordinal) || field.Name.EndsWith("Obj", StringComparison.Ordinal))
                Assert.Equal(field.Name, obj.Name);
        }
    }

    [Fact]
    public void The_splash_shows_its_title_and_checklist_and_opens_the_menu_after_four_seconds()
    {
        _world.LoadSceneNow(0);
        var splash = _world.FindFirst<SplashScreen>()!;
        var checklist = _world.FindFirst<_CheckForList>()!;
        AssertBoundAndNamed(checklist, Array.Empty<string>());
        // The animation begins about half a second in, and SceneTime adds 3.5 seconds, which gives
        // the four seconds until the menu opens.
        Assert.Equal(3.5f, splash.SceneTime);
        Assert.False(splash.Splash!.Enabled);
        Assert.NotEmpty(splash.Splash.Clip!.Tracks);
        Assert.Same(checklist.splashPanel, splash.Splash.SceneObject);
        Assert.True(checklist.splashPanel!.ActiveSelf);
        Assert.Equal("Escape from Dezar", _world.FindObject("Title")!.GetComponent<Text>()!.Value);
        var clear = _world.FindFirst<Camera>()!.ClearColor;
        // Nearly black: the three colour parts together stay below 0.1.
        Assert.True(clear.R + clear.G + clear.B < 0.1f);

        // Just past the half second, so the animation has been switched on.
        Seconds(0.52f);
        Assert.True(splash.Splash.Enabled);
        Assert.True(_world.Ui.ClickButtonByName("yes"));
        Assert.True(checklist.checkForListPanel!.ActiveSelf);
        Assert.True(_world.Ui.ClickButtonByName("okay"));
        Assert.False(checklist.ParentPanel!.ActiveSelf);
        Assert.DoesNotContain(_log.Lines, l => l.Contains("skipped", StringComparison.Ordinal));

        // 0.52 and 3.46 make 3.98 seconds, still on the splash; 0.04 more crosses the four
        // seconds.
        Seconds(3.46f);
        Assert.Equal("Splash", _world.ActiveSceneName);
        Seconds(0.04f);
        Assert.Equal("MainMenu", _world.ActiveSceneName);
    }

    [Fact]
    public void The_menu_binds_every_field_and_plays_its_music_when_it_opens()
    {
        _world.LoadSceneNow("MainMenu");
        Seconds(0.02f);
        var menu = MainMenuController.instance!;
        AssertBoundAndNamed(menu, UnusedMenuFields);
        AssertBoundAndNamed(_world.FindFirst<Settings>()!, Array.Empty<string>());
        Assert.True(LinkOpener.TryParseWebAddress(menu.privacyLink, out _));
        Assert.True(LinkOpener.TryParseWebAddress(menu.moreGamesLink, out _));
        // Each closing button must sit two levels below its panel, and all these panels must start
        // closed, or they would cover the menu.
        foreach (var close in new[] { menu.privacyNoBtn, menu.rateNoBtn, menu.moreGameNoBtn, menu.settingCloseBtn, menu.exitNoBtn, menu.msgOkBtn })
        {
            var panel = close!.SceneObject.Parent!.Parent!;
            Assert.EndsWith("Panel", panel.Name);
            Assert.False(panel.ActiveSelf);
        }
        var sound = _world.FindFirst<SoundManager>()!;
        Assert.Equal(("music_eerie", "button_click"), (sound.BGSound!.Name, sound.btnClickSound!.Name));
        // Exactly one entry: the music starts with the menu and is not started twice.
        Assert.Equal(new[] { "music_eerie" }, _music);
    }

    [Fact]
    public void Settings_switch_the_music_and_sound_through_the_scenes_bindings()
    {
        _world.LoadSceneNow("MainMenu");
        Seconds(0.02f);
        Assert.True(_world.Ui.ClickButtonByName("settingsBtn"));
        Assert.True(_world.Ui.ClickButtonByName("MusicOffBtn"));
        Assert.True(_world.Ui.ClickButtonByName("SoundOffBtn"));
        // The stored values are inverted: 1 means off and 0 means on, so switching the music on
        // again below writes 0.
        Assert.Equal((1, 1), (_world.Prefs.GetInt("Music"), _world.Prefs.GetInt("Sound")));
        Assert.True(_world.Ui.ClickButtonByName("MusicOnBtn"));
        Assert.Equal(0, _world.Prefs.GetInt("Music"));
        Assert.True(_world.Ui.ClickButtonByName("settingCloseBtn"));
        Assert.False(MainMenuController.instance!.SettingsPanel!.ActiveSelf);
        // A scene binding that names a missing method is only reported in the log, so the log is
        // searched for it.
        Assert.DoesNotContain(_log.Lines, l => l.Contains("cannot be called", StringComparison.Ordinal));
    }
}
