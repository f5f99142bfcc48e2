/*
 * Drives the splash, its checklist and the main menu in the small scenes of FrontEndTestWorld.
 * Each test makes its own world, sets any preferences or ad fill it needs, and only then calls
 * StartSplash or StartMenu; building the scene is what fills w.Splash, w.Checklist and w.Menu, so
 * they cannot be used earlier. Clicks then run the controllers' handlers, and the outcome is read
 * from the panels and from what the world records: played clips, shown ads, opened addresses, the
 * quit request and the log. Delays are checked by stepping time to just before and just after they
 * end.
 */
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>
/// MainMenuController.instance is static and so shared between worlds; xUnit does not run the tests
/// of one collection in parallel, which keeps another test's menu from replacing it halfway.
/// </summary>
[Collection("Game")]
public sealed class FrontEndTests
{
    /// <summary>
    /// The buttons that must have exactly one listener once the menu has started. storeBtn is left
    /// out, as its click is bound in the scene.
    /// </summary>
    private static readonly string[] WiredButtons =
    {
        "StartBtn", "privacyNoBtn", "rateNoBtn", "moreGameNoBtn", "settingCloseBtn", "exitNoBtn", "msgOkBtn",
        "settingsBtn", "privacyBtn", "privacyYesBtn", "rateUsBtn", "rateYesBtn", "moreGamesBtn", "moreGameYesBtn",
        "exitBtn", "exitYesBtn",
    };

    /// <summary>
    /// Reads a public field of the menu by its exact, case-sensitive name, so that theory data can
    /// name buttons and panels. A misspelt name ends in a null reference exception and a wrong T in
    /// a failed cast, not in an assertion message.
    /// </summary>
    private static T Field<T>(MainMenuController menu, string name) =>
        (T)typeof(MainMenuController).GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(menu)!;

    /// <summary>
    /// The answer to the checklist must not shift the timing, so the same steps run with the
    /// question open, accepted and declined. The 1-second case shows that the delay follows
    /// SceneTime and is not fixed.
    /// </summary>
    [Theory]
    [InlineData(3.5f, "unanswered")]
    [InlineData(3.5f, "yes")]
    [InlineData(1f, "no")]
    public void TheSplashEnablesItsAnimationAfterHalfASecondAndLoadsTheMenuAfterSceneTimeMore(float sceneTime, string answer)
    {
        using var w = new FrontEndTestWorld(developerRun: true);
        w.StartSplash();
        // Set after the load, which creates the splash, and before its first frame, so that the
        // wait uses this value.
        w.Splash.SceneTime = sceneTime;
        var animator = w.Splash.Splash!;
        w.Frames(1);
        if (answer == "yes")
            w.Checklist.yes!.Click();
        else if (answer == "no")
            w.Checklist.no!.Click();

        // The first frame and 0.46 seconds stay under the half second; 0.06 more passes it.
        w.Seconds(0.46f);
        Assert.False(animator.Enabled);
        w.Seconds(0.06f);
        Assert.True(animator.Enabled);

        // For a SceneTime of 1 this brings the steps to 0.46 + 0.06 + 0.9 = 1.42 seconds, short of
        // the 1.5 due; the last 0.1 goes past it.
        w.Seconds(sceneTime - 0.1f);
        Assert.Equal("Splash", w.World.ActiveSceneName);
        w.Seconds(0.1f);
        Assert.Equal("MainMenu", w.World.ActiveSceneName);
        Assert.Same(w.Menu, MainMenuController.instance);
    }

    /// <summary>
    /// Yes swaps the question for the list and keeps the parent open; no, and okay after yes, close
    /// the parent. The flags are each object's own, so the question and the list must be switched
    /// off themselves and not just hidden by their parent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "yes" }, false, true, true)]
    [InlineData(new[] { "no" }, false, false, false)]
    [InlineData(new[] { "yes", "okay" }, false, false, false)]
    public void TheChecklistQuestionAndListOpenAndCloseAndTheSplashStays(string[] presses, bool asking, bool list, bool parent)
    {
        using var w = new FrontEndTestWorld(developerRun: true);
        w.StartSplash();
        var c = w.Checklist;
        Assert.True(c.splashPanel!.ActiveSelf);
        Assert.True(c.AskingPanel!.ActiveSelf);
        w.Frames(1);

        foreach (var press in presses)
            Assert.True((press switch { "yes" => c.yes, "no" => c.no, _ => c.okay })!.Click());

        Assert.Equal((asking, list, parent), (c.AskingPanel.ActiveSelf, c.checkForListPanel!.ActiveSelf, c.ParentPanel!.ActiveSelf));
        Assert.True(c.splashPanel.ActiveSelf);
    }

    [Fact]
    public void TheMenuWiresItsButtonsOnceEachAndLeavesTheStoreButtonToTheScene()
    {
        using var w = new FrontEndTestWorld().StartMenu();
        // A second listener would run the handler twice for one click, for example playing its
        // sound twice.
        Assert.All(WiredButtons, name => Assert.Equal(1, Field<Button>(w.Menu, name).ListenerCount));
        // The scene's binding already opens the store, so a listener added in code would act on
        // the same click again.
        Assert.Equal(0, w.Menu.storeBtn!.ListenerCount);
        Assert.Equal("GamePlay", w.Menu.GamePlaySceneName);
    }

    /// <summary>
    /// A null close button marks the level selection, which has no close button among the menu's
    /// fields; that case ends once the panel is open.
    /// </summary>
    [Theory]
    [InlineData("StartBtn", "LevelSelectionPanel", null)]
    [InlineData("settingsBtn", "SettingsPanel", "settingCloseBtn")]
    [InlineData("privacyBtn", "PrivacyPanel", "privacyNoBtn")]
    [InlineData("rateUsBtn", "RateUsPanel", "rateNoBtn")]
    [InlineData("moreGamesBtn", "MoreGamesPanel", "moreGameNoBtn")]
    [InlineData("exitBtn", "ExitPanel", "exitNoBtn")]
    public void AMenuButtonOpensItsPanelAndThePanelsNoButtonClosesItWithAClickEach(string open, string panel, string? close)
    {
        using var w = new FrontEndTestWorld().StartMenu();
        var target = Field<SceneObject>(w.Menu, panel);

        Assert.True(Field<Button>(w.Menu, open).Click());
        Assert.True(target.ActiveSelf);
        Assert.Equal(new[] { "btn_click" }, w.Played.Select(p => p.Clip));
        if (close == null)
            return;
        Assert.True(Field<Button>(w.Menu, close).Click());
        Assert.False(target.ActiveSelf);
        Assert.Equal(2, w.Played.Count(p => p.Clip == "btn_click"));
        Assert.True(w.Menu.MainMenuPanel!.ActiveSelf);
        // Closing with no must leave the yes action undone: no address opened and no quit
        // requested.
        Assert.Empty(w.Platform.OpenedUrls);
        Assert.False(w.World.Services.QuitRequested);
    }

    [Fact]
    public void TheMessagePanelShowsTheLatestTextAndItsOKClosesTheButtonsGrandparent()
    {
        using var w = new FrontEndTestWorld().StartMenu();
        var menu = w.Menu;
        menu.ShowMsgPanel("First message");
        menu.ShowMsgPanel("Second message");
        Assert.True(menu.MsgPanel!.ActiveSelf);
        Assert.Equal("Second message", menu.msgText!.Value);
        // The OK handler closes the button's grandparent. The window between them keeps its own
        // active flag, which is how the check below tells the panel from the window, and the
        // window shows again with the next message.
        Assert.Same(menu.MsgPanel, menu.msgOkBtn!.SceneObject.Parent!.Parent);

        Assert.True(menu.msgOkBtn.Click());
        Assert.False(menu.MsgPanel.ActiveSelf);
        Assert.True(menu.msgOkBtn.SceneObject.Parent!.ActiveSelf);
        // Two from ShowMsgPanel, which plays the click on each call, and one from the OK button.
        Assert.Equal(3, w.Played.Count(p => p.Clip == "btn_click"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLoadingScreenLoadsTheGameSceneTwoSecondsLaterWithOrWithoutAnInterstitial(bool withAds)
    {
        // A mediator with nothing ready: the load keeps its time (a showing ad would pause it).
        using var w = new FrontEndTestWorld().StartMenu();
        if (withAds)
            w.World.ActiveScene!.CreateObject("Ads").AddComponent<VarnelAds>();

        w.Menu.ShowLoadingScreen();
        Assert.True(w.Menu.LoadingScreenObj!.ActiveSelf);
        Assert.Empty(w.Ads.Shown);
        Assert.Equal("loading ", w.Log.Lines.Last(l => l.StartsWith("loading", StringComparison.Ordinal)));
        // 1.96 seconds is still inside the two-second wait; another 0.06 makes 2.02 and ends it.
        w.Seconds(1.96f);
        Assert.Equal("MainMenu", w.World.ActiveSceneName);
        Assert.False(w.Log.Contains("loading SCene"));
        w.Seconds(0.06f);
        Assert.Equal("GamePlay", w.World.ActiveSceneName);
        // IndexOf compares whole lines, so the trailing space in "loading " matters. A missing
        // second line would give -1 and fail the comparison.
        Assert.True(w.Log.Lines.ToList().IndexOf("loading ") < w.Log.Lines.ToList().IndexOf("loading SCene"));
    }

    [Fact]
    public void AGameSceneNameOutsideTheBuildListIsReportedAndTheMenuStays()
    {
        using var w = new FrontEndTestWorld().StartMenu();
        w.Menu.GamePlaySceneName = "Nowhere";
        w.Menu.ShowLoadingScreen();
        // Long enough for the two-second wait to end, as the name is only tried then.
        w.Seconds(2.1f);
        Assert.Equal("MainMenu", w.World.ActiveSceneName);
        Assert.True(w.Log.Contains("cannot load the scene 'Nowhere': it is not in the build list"));
    }

    [Fact]
    public void WithMusicAndSoundOffEveryButtonWorksSilently()
    {
        using var w = new FrontEndTestWorld();
        // 1 switches music and sound off. Both are set before the menu starts, since it plays its
        // music on opening.
        w.World.Prefs.SetInt("Music", 1);
        w.World.Prefs.SetInt("Sound", 1);
        w.StartMenu();
        var menu = w.Menu;
        // Each yes closes its panel, so the panel is opened anew after its no button has been
        // tried. Exit's yes comes last because it asks to quit.
        var presses = new[]
        {
            "StartBtn", "settingsBtn", "settingCloseBtn", "privacyBtn", "privacyNoBtn", "privacyBtn", "privacyYesBtn",
            "rateUsBtn", "rateNoBtn", "rateUsBtn", "rateYesBtn", "moreGamesBtn", "moreGameNoBtn", "moreGamesBtn",
            "moreGameYesBtn", "exitBtn", "exitNoBtn", "exitBtn", "exitYesBtn",
        };
        foreach (var name in presses)
            Assert.True(Field<Button>(menu, name).Click(), name);
        menu.ShowMsgPanel("Quiet");
        Assert.True(menu.MsgPanel!.ActiveSelf);
        Assert.True(menu.msgOkBtn!.Click());

        Assert.Empty(w.Played);
        Assert.True(menu.LevelSelectionPanel!.ActiveSelf);
        Assert.False(menu.MsgPanel.ActiveSelf);
        // One address each from the privacy, rate and more-games yes buttons.
        Assert.Equal(3, w.Platform.OpenedUrls.Count);
        Assert.True(w.World.Services.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelSelectionAndStorePanelsFollowTheirFlagWithoutASound(bool val)
    {
        using var w = new FrontEndTestWorld().StartMenu();
        // Both panels start in the opposite state, so a call that did nothing would fail.
        w.Menu.LevelSelectionPanel!.SetActive(!val);
        w.Menu.ItemSelectionPanel!.SetActive(!val);

        w.Menu.ShowLevelSelection(val);
        w.Menu.ShowItemSelectionPanel(val);

        Assert.Equal(val, w.Menu.LevelSelectionPanel.ActiveSelf);
        Assert.Equal(val, w.Menu.ItemSelectionPanel.ActiveSelf);
        Assert.Empty(w.Played);
    }

    [Theory]
    [InlineData("privacyBtn", "privacyYesBtn", "PrivacyPanel", FrontEndTestWorld.PrivacyAddress)]
    [InlineData("rateUsBtn", "rateYesBtn", "RateUsPanel", "https://play.google.com/store/apps/details?id=org.escapefromdezar.game")]
    [InlineData("moreGamesBtn", "moreGameYesBtn", "MoreGamesPanel", FrontEndTestWorld.MoreGamesAddress)]
    public void AYesButtonClosesItsPanelAndOpensItsAddress(string open, string yes, string panel, string address)
    {
        using var w = new FrontEndTestWorld().StartMenu();
        Field<Button>(w.Menu, open).Click();
        Field<Button>(w.Menu, yes).Click();

        Assert.False(Field<SceneObject>(w.Menu, panel).ActiveSelf);
        // The list must hold this address alone, so opening it twice fails too.
        Assert.Equal(new[] { new Uri(address) }, w.Platform.OpenedUrls);
        Assert.Equal(2, w.Played.Count(p => p.Clip == "btn_click"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    public void ALinkThatIsNotAWebAddressIsRefused(string link)
    {
        using var w = new FrontEndTestWorld().StartMenu();
        w.Menu.privacyLink = link;
        // A refused link must not throw: nothing opens, the panel is closed, and the log quotes
        // the link.
        w.Menu.OnPrivacyYesClick();
        Assert.Empty(w.Platform.OpenedUrls);
        Assert.False(w.Menu.PrivacyPanel!.ActiveSelf);
        Assert.Contains(w.Log.Lines, l => l.StartsWith($"refused to open '{link}'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ExitAsksFirstShowsAnInterstitialWhenThereIsAMediatorAndYesQuits(bool withAds)
    {
        using var w = new FrontEndTestWorld();
        // Set before the mediator is added, so that its ad requests are filled at once.
        w.Ads.MobileAds.Fill = AdFill.AtOnce;
        w.StartMenu();
        if (withAds)
        {
            var ads = w.World.ActiveScene!.CreateObject("Ads").AddComponent<VarnelAds>();
            ads.AdmobAds = true;
            // Gives the new mediator a frame to start before the exit click asks it for an ad.
            w.Frames(1);
        }

        w.Menu.exitBtn!.Click();
        Assert.True(w.Menu.ExitPanel!.ActiveSelf);
        // The ad belongs to the opening of the exit panel; quitting waits for yes in either case.
        Assert.Equal(withAds ? 1 : 0, w.Ads.Shown.Count);
        Assert.False(w.World.Services.QuitRequested);

        w.Menu.exitYesBtn!.Click();
        Assert.False(w.Menu.ExitPanel.ActiveSelf);
        Assert.True(w.World.Services.QuitRequested);
    }
}
