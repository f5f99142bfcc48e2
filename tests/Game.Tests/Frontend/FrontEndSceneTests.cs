/*
 * Loads the game's own splash and main-menu scenes through ContentTestWorld and plays them by the
 * names of their buttons, so a renamed object or a lost binding in a scene shows up here. The
 * splash tests build a host of their own, because the developer-run flag is given when the host is
 * made; the menu tests use _host, which xUnit makes afresh with the class for each test case.
 * AssertBoundAndNamed walks a component's fields by reflection, and the other checks read the
 * host's log, played clips and preferences after the clicks.
 */
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>The game's own splash and main-menu scenes: bound as the code expects, and played by named clicks.</summary>
[Collection("Game")]
public sealed class FrontEndSceneTests : IDisposable
{
    /// <summary>
    /// Menu fields that AssertBoundAndNamed passes over by exact name. A new reference field on the
    /// menu that its scene leaves empty fails the menu test unless it is listed here.
    /// </summary>
    private static readonly string[] UnusedMenuFields = { "soundBtn", "vibrationBtn", "buttonClickSoundObj" };

    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A lazy query: it filters what the host has played each time it is enumerated, so it also
    /// sees clips played after an earlier read.
    /// </summary>
    private IEnumerable<string> Music => _host.Played.Where(p => p.Source == "BGAudioSource").Select(p => p.Clip);

    /// <summary>
    /// Only public instance fields are looked at, not properties. Value types and strings are
    /// passed over; what remains must hold a SceneObject or a Component, so a field of an array
    /// type would fail as not bound.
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
            // A field with one of these endings must bear the same name as its object, which lets
            // a test click by field name: settingsBtn has to sit on an object called
            // "settingsBtn". A field such as yes only has to be bound.
            if (field.Name.EndsWith("Btn", StringComparison.Ordinal) || field.Name.EndsWith("Panel", StringComparison.Ordinal) || field.Name.EndsWith("Obj", StringComparison.Ordinal))
                Assert.Equal(field.Name, obj.Name);
        }
    }

    /// <summary>The release checklist is the studio's: a player's run never shows its question, a developer's run does.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnlyADevelopersRunOffersTheReleaseChecklist(bool developerRun)
    {
        using var host = new ContentTestWorld(developerRun);
        host.World.LoadSceneNow(0);
        host.Frames(1);
        var checklist = host.World.FindFirst<_CheckForList>()!;

        Assert.Equal(developerRun, checklist.ParentPanel!.ActiveInHierarchy);
        // The question has to be out of reach as a button too, while the splash panel and the
        // title show in both kinds of run.
        Assert.Equal(developerRun, host.World.Ui.FindButton("yes") != null);
        Assert.True(checklist.splashPanel!.ActiveInHierarchy);
        Assert.True(host.World.FindObject("Title")!.ActiveInHierarchy);
    }

    [Fact]
    public void TheSplashShowsItsTitleAndChecklistAndOpensTheMenuAfterFourSeconds()
    {
        using var host = new ContentTestWorld(developerRun: true);
        host.World.LoadSceneNow(0);
        var splash = host.World.FindFirst<SplashScreen>()!;
        var checklist = host.World.FindFirst<_CheckForList>()!;
        AssertBoundAndNamed(checklist, Array.Empty<string>());
        Assert.Equal(3.5f, splash.SceneTime);
        // Read before any frame has run: the scene must hold the animation switched off, as the
        // splash turns it on only after half a second.
        Assert.False(splash.Splash!.Enabled);
        Assert.NotEmpty(splash.Splash.Clip!.Tracks);
        Assert.Same(checklist.splashPanel, splash.Splash.SceneObject);
        Assert.True(checklist.splashPanel!.ActiveSelf);
        Assert.Equal("Escape from Dezar", host.World.FindObject("Title")!.GetComponent<Text>()!.Value);
        var clear = host.World.FindFirst<Camera>()!.ClearColor;
        Assert.True(clear.R + clear.G + clear.B < 0.1f);

        host.Seconds(0.52f);
        Assert.True(splash.Splash.Enabled);
        Assert.True(host.World.Ui.ClickButtonByName("yes"));
        Assert.True(checklist.checkForListPanel!.ActiveSelf);
        Assert.True(host.World.Ui.ClickButtonByName("okay"));
        Assert.False(checklist.ParentPanel!.ActiveSelf);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("skipped", StringComparison.Ordinal));

        // The clicks take no game time, so this reaches 0.52 + 3.46 = 3.98 seconds, just short of
        // the 0.5 + 3.5 = 4 at which the menu loads; the next 0.04 passes it.
        host.Seconds(3.46f);
        Assert.Equal("Splash", host.World.ActiveSceneName);
        host.Seconds(0.04f);
        Assert.Equal("MainMenu", host.World.ActiveSceneName);
    }

    [Fact]
    public void TheMenuBindsEveryFieldAndPlaysItsMusicWhenItOpens()
    {
        _host.World.LoadSceneNow("MainMenu");
        _host.Seconds(0.02f);
        var menu = MainMenuController.instance!;
        AssertBoundAndNamed(menu, UnusedMenuFields);
        AssertBoundAndNamed(_host.World.FindFirst<Settings>()!, Array.Empty<string>());
        Assert.True(LinkOpener.TryParseWebAddress(menu.privacyLink, out _));
        Assert.True(LinkOpener.TryParseWebAddress(menu.moreGamesLink, out _));
        foreach (var close in new[] { menu.privacyNoBtn, menu.rateNoBtn, menu.moreGameNoBtn, menu.settingCloseBtn, menu.exitNoBtn, menu.msgOkBtn })
        {
            // The panel is the close button's grandparent, with the window between them. Each
            // panel must start closed, or the menu would open with a dialog over it.
            var panel = close!.SceneObject.Parent!.Parent!;
            Assert.EndsWith("Panel", panel.Name);
            Assert.False(panel.ActiveSelf);
        }
        var sound = _host.World.FindFirst<SoundManager>()!;
        Assert.Equal(("music_eerie", "button_click"), (sound.BGSound!.Name, sound.btnClickSound!.Name));
        // The whole sequence is compared, so starting the music twice would fail as surely as not
        // starting it.
        Assert.Equal(new[] { "music_eerie" }, Music);
    }

    [Fact]
    public void SettingsSwitchTheMusicAndSoundThroughTheScenesBindings()
    {
        _host.World.LoadSceneNow("MainMenu");
        _host.Seconds(0.02f);
        Assert.True(_host.World.Ui.ClickButtonByName("settingsBtn"));
        Assert.True(_host.World.Ui.ClickButtonByName("MusicOffBtn"));
        Assert.True(_host.World.Ui.ClickButtonByName("SoundOffBtn"));
        // The preferences are stored inverted: 1 means off and 0 means on.
        Assert.Equal((1, 1), (_host.World.Prefs.GetInt("Music"), _host.World.Prefs.GetInt("Sound")));
        Assert.True(_host.World.Ui.ClickButtonByName("MusicOnBtn"));
        Assert.Equal(0, _host.World.Prefs.GetInt("Music"));
        Assert.True(_host.World.Ui.ClickButtonByName("settingCloseBtn"));
        Assert.False(MainMenuController.instance!.SettingsPanel!.ActiveSelf);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Contains("cannot be called", StringComparison.Ordinal));
    }
}
