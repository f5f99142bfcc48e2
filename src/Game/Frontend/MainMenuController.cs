/*
 * Wires the main menu's buttons as soon as it is created, then answers their clicks by switching
 * panels on and off. Opening a panel is one handler per button, while the no, close and OK buttons
 * share one that finds the panel from the button's place in the hierarchy. Other screens reach the
 * click sound, message panel and loading screen through the static instance. Play on the level
 * selection leads to the loading screen, which starts the progress tracking and schedules the game
 * scene by a timer.
 */
using Dezar.Engine;
using Dezar.Platform;

namespace Dezar.Game.Frontend;

/// <summary>
/// The hub of the front end: wires the menu's buttons, opens and closes its panels, and offers the click sound,
/// the message panel and the loading screen that leads to the game scene.
/// </summary>
public class MainMenuController : Component
{
    /// <summary>
    /// Set on creation and not cleared here, so callers test it with IsLive before use. If a second
    /// controller is created, it replaces the first.
    /// </summary>
    public static MainMenuController? instance;

    public SceneObject? MainMenuPanel;
    public Button? StartBtn;
    public Button? settingsBtn;
    public Button? privacyBtn;
    public Button? rateUsBtn;
    public Button? moreGamesBtn;
    public Button? storeBtn;
    public Button? exitBtn;
    public SceneObject? SettingsPanel;
    public Button? settingCloseBtn;
    public Button? soundBtn;
    public Button? vibrationBtn;
    public SceneObject? PrivacyPanel;
    public string privacyLink = "";
    public Button? privacyYesBtn;
    public Button? privacyNoBtn;
    public SceneObject? RateUsPanel;
    public Button? rateYesBtn;
    public Button? rateNoBtn;
    public SceneObject? MoreGamesPanel;
    public string moreGamesLink = "";
    public Button? moreGameYesBtn;
    public Button? moreGameNoBtn;
    public SceneObject? ExitPanel;
    public Button? exitYesBtn;
    public Button? exitNoBtn;
    public SceneObject? MsgPanel;
    public Text? msgText;
    public Button? msgOkBtn;
    public SceneObject? ItemSelectionPanel;
    public SceneObject? LevelSelectionPanel;
    public SceneObject? LoadingScreenObj;
    public SceneObject? buttonClickSoundObj;
    public string GamePlaySceneName = "GamePlay";

    /// <summary>How long the loading screen shows before the game scene loads.</summary>
    public const float LoadingWaitSeconds = 2f;

    /// <summary>The store's details-page address up to the application identifier.</summary>
    private string storeLinkPrefix => World.Links.StoreLinkPrefix;

    protected override void OnCreated()
    {
        instance = this;
        StartBtn.AddListenerIfLive(OnStartBtnClick);
        WireClose(privacyNoBtn);
        WireClose(rateNoBtn);
        WireClose(moreGameNoBtn);
        WireClose(settingCloseBtn);
        WireClose(exitNoBtn);
        WireClose(msgOkBtn);
        settingsBtn.AddListenerIfLive(OnSettingsBtnClick);
        privacyBtn.AddListenerIfLive(OnPrivacyBtnClick);
        privacyYesBtn.AddListenerIfLive(OnPrivacyYesClick);
        rateUsBtn.AddListenerIfLive(OnRateUsBtnClick);
        rateYesBtn.AddListenerIfLive(OnRateYesClick);
        moreGamesBtn.AddListenerIfLive(OnMoreGamesBtnClick);
        moreGameYesBtn.AddListenerIfLive(OnMoreGamesYesClick);
        exitBtn.AddListenerIfLive(OnExitBtnClick);
        exitYesBtn.AddListenerIfLive(OnExitYesClick);
    }

    public void OnButtonClickSound()
    {
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    /// <summary>
    /// Also called without a click: the first-play gift opens it from a timer, and the click sound
    /// plays then too.
    /// </summary>
    public void ShowMsgPanel(string msg)
    {
        OnButtonClickSound();
        if (msgText.IsLive())
            msgText.Value = msg;
        MsgPanel.SetActiveIfLive(true);
    }

    public void ShowLoadingScreen()
    {
        Log.Write("loading ");
        LoadingScreenObj.SetActiveIfLive(true);
        // The same constant goes to the progress tracking and to the timer below, so change the
        // wait there and both stay in step.
        World.Loading.Begin(LoadingWaitSeconds);
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
        // The timer finds its method by name; nameof keeps that string right when LoadScene is
        // renamed.
        CallAfter(nameof(LoadScene), LoadingWaitSeconds);
    }

    public void LoadScene()
    {
        Log.Write("loading SCene");
        // A negative index means the name is not in the build list; the attempt is then only
        // logged and no scene change is requested.
        if (World.Scenes.IndexOf(GamePlaySceneName) < 0)
        {
            Log.Write($"cannot load the scene '{GamePlaySceneName}': it is not in the build list");
            return;
        }
        World.LoadScene(GamePlaySceneName);
    }

    public void ShowLevelSelection(bool val) => LevelSelectionPanel.SetActiveIfLive(val);

    /// <summary>Shows or hides the item store with its item-view camera.</summary>
    public void ShowItemSelectionPanel(bool val)
    {
        // The camera belongs to the item manager and is skipped when that is not live; the panel
        // is switched either way.
        if (ItemSelectionManager.instance.IsLive())
            ItemSelectionManager.instance.itemViewCamera.SetActiveIfLive(val);
        ItemSelectionPanel.SetActiveIfLive(val);
    }

    public void OnAllNoButtonClick(SceneObject obj)
    {
        OnButtonClickSound();
        // The panel is taken to be two levels above the button: for panel > box > button, the box
        // is the parent and the panel is hidden. A button placed directly under its panel would
        // hide the panel's own parent instead, so keep this nesting when changing a layout.
        var panel = obj.IsLive() ? obj.Parent?.Parent : null;
        panel.SetActiveIfLive(false);
    }

    public void OnStartBtnClick()
    {
        OnButtonClickSound();
        ShowLevelSelection(true);
    }

    public void OnSettingsBtnClick()
    {
        OnButtonClickSound();
        SettingsPanel.SetActiveIfLive(true);
    }

    public void OnPrivacyBtnClick()
    {
        OnButtonClickSound();
        PrivacyPanel.SetActiveIfLive(true);
    }

    public void OnPrivacyYesClick()
    {
        OnButtonClickSound();
        PrivacyPanel.SetActiveIfLive(false);
        World.Links.OpenUrl(privacyLink);
    }

    public void OnRateUsBtnClick()
    {
        OnButtonClickSound();
        RateUsPanel.SetActiveIfLive(true);
    }

    public void OnRateYesClick()
    {
        OnButtonClickSound();
        RateUsPanel.SetActiveIfLive(false);
        // The two strings are joined with nothing between them, so the prefix must end exactly
        // where the identifier begins.
        World.Links.OpenUrl(storeLinkPrefix + World.Services.ApplicationIdentifier);
    }

    public void OnMoreGamesBtnClick()
    {
        OnButtonClickSound();
        MoreGamesPanel.SetActiveIfLive(true);
    }

    public void OnMoreGamesYesClick()
    {
        OnButtonClickSound();
        MoreGamesPanel.SetActiveIfLive(false);
        World.Links.OpenUrl(moreGamesLink);
    }

    public void OnExitBtnClick()
    {
        OnButtonClickSound();
        ExitPanel.SetActiveIfLive(true);
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
    }

    public void OnExitYesClick()
    {
        OnButtonClickSound();
        ExitPanel.SetActiveIfLive(false);
        World.Services.Quit();
    }

    private void WireClose(Button? button)
    {
        // The lambda captures the button, so the shared handler learns which one was clicked and
        // can climb to its panel.
        if (button.IsLive())
            button.AddListener(() => OnAllNoButtonClick(button.SceneObject));
    }
}
