/*
 * Connects the front end's buttons to handlers that mostly play the click sound and then switch a
 * panel on or off. OnCreated does the wiring, so the button fields must be filled before it runs;
 * a button that is not live is left out. The "no", close and OK buttons share one handler, which
 * finds its panel from the button's place in the scene tree. The way into the game is
 * ShowLoadingScreen, which schedules LoadScene. Other code can reach the menu through the static
 * instance.
 */
using Dezar.Engine;

namespace Dezar.Game;

/// <summary>
/// The hub of the front end: wires the menu's buttons, opens and closes its panels, and offers the click sound,
/// the message panel and the loading screen that leads to the game scene.
/// </summary>
public class MainMenuController : Component
{
    /// <summary>
    /// Null until OnCreated runs, and replaced whenever another controller is created, so callers
    /// should test it with IsLive, as this class does with the other managers' instances.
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
    /// <summary>
    /// Must match an entry in the world's scene list, because LoadScene looks the name up there
    /// before loading.
    /// </summary>
    public string GamePlaySceneName = "GamePlay";

    /// <summary>The store's details-page address up to the application identifier.</summary>
    private string storeLinkPrefix => World.Services.StoreLinkPrefix;

    protected override void OnCreated()
    {
        instance = this;
        Wire(StartBtn, OnStartBtnClick);
        WireClose(privacyNoBtn);
        WireClose(rateNoBtn);
        WireClose(moreGameNoBtn);
        WireClose(settingCloseBtn);
        WireClose(exitNoBtn);
        WireClose(msgOkBtn);
        Wire(settingsBtn, OnSettingsBtnClick);
        Wire(privacyBtn, OnPrivacyBtnClick);
        Wire(privacyYesBtn, OnPrivacyYesClick);
        Wire(rateUsBtn, OnRateUsBtnClick);
        Wire(rateYesBtn, OnRateYesClick);
        Wire(moreGamesBtn, OnMoreGamesBtnClick);
        Wire(moreGameYesBtn, OnMoreGamesYesClick);
        Wire(exitBtn, OnExitBtnClick);
        Wire(exitYesBtn, OnExitYesClick);
    }

    public void OnButtonClickSound()
    {
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(SoundType.btn_click);
    }

    /// <summary>
    /// The text is set before the panel is activated, so the panel does not appear with the
    /// previous message. The panel opens even when there is no live text to fill, and msgOkBtn
    /// closes it through OnAllNoButtonClick.
    /// </summary>
    public void ShowMsgPanel(string msg)
    {
        OnButtonClickSound();
        if (msgText.IsLive())
            msgText.Value = msg;
        SetActive(MsgPanel, true);
    }

    public void ShowLoadingScreen()
    {
        Log.Write("loading ");
        SetActive(LoadingScreenObj, true);
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
        // The call is scheduled by method name, and nameof keeps that name correct if LoadScene is
        // renamed. The delay of 2 leaves the loading screen, and any ad just requested, in place
        // before the scene changes.
        CallAfter(nameof(LoadScene), 2f);
    }

    public void LoadScene()
    {
        Log.Write("loading SCene");
        // A negative index means the name is not in the list; the method then logs the name and
        // returns without attempting the load.
        if (World.Scenes.IndexOf(GamePlaySceneName) < 0)
        {
            Log.Write($"cannot load the scene '{GamePlaySceneName}': it is not in the build list");
            return;
        }
        World.LoadScene(GamePlaySceneName);
    }

    public void ShowLevelSelection(bool val) => SetActive(LevelSelectionPanel, val);

    /// <summary>Shows or hides the item store with its item-view camera.</summary>
    public void ShowItemSelectionPanel(bool val)
    {
        // The camera belongs to the item manager and is skipped when that manager is not live; the
        // panel is switched either way.
        if (ItemSelectionManager.instance.IsLive())
            SetActive(ItemSelectionManager.instance.itemViewCamera, val);
        SetActive(ItemSelectionPanel, val);
    }

    /// <summary>
    /// Closes the panel two levels above the given object. With a button inside a box inside
    /// PrivacyPanel, Parent is the box and Parent.Parent is PrivacyPanel, which is deactivated.
    /// Keep that depth when rearranging a panel: one extra layer would make this hide the wrong
    /// object. If either ancestor is missing, the result is null and SetActive does nothing.
    /// </summary>
    public void OnAllNoButtonClick(SceneObject obj)
    {
        OnButtonClickSound();
        var panel = obj.IsLive() ? obj.Parent?.Parent : null;
        SetActive(panel, false);
    }

    public void OnStartBtnClick()
    {
        OnButtonClickSound();
        ShowLevelSelection(true);
    }

    public void OnSettingsBtnClick()
    {
        OnButtonClickSound();
        SetActive(SettingsPanel, true);
    }

    public void OnPrivacyBtnClick()
    {
        OnButtonClickSound();
        SetActive(PrivacyPanel, true);
    }

    public void OnPrivacyYesClick()
    {
        OnButtonClickSound();
        SetActive(PrivacyPanel, false);
        World.Services.OpenUrl(privacyLink);
    }

    public void OnRateUsBtnClick()
    {
        OnButtonClickSound();
        SetActive(RateUsPanel, true);
    }

    public void OnRateYesClick()
    {
        OnButtonClickSound();
        SetActive(RateUsPanel, false);
        // The identifier is appended directly, with no separator, so the prefix has to end exactly
        // where the identifier begins.
        World.Services.OpenUrl(storeLinkPrefix + World.Services.ApplicationIdentifier);
    }

    public void OnMoreGamesBtnClick()
    {
        OnButtonClickSound();
        SetActive(MoreGamesPanel, true);
    }

    public void OnMoreGamesYesClick()
    {
        OnButtonClickSound();
        SetActive(MoreGamesPanel, false);
        World.Services.OpenUrl(moreGamesLink);
    }

    public void OnExitBtnClick()
    {
        OnButtonClickSound();
        SetActive(ExitPanel, true);
        // The exit panel is already active when the ad is requested, so the question is in place
        // whether or not an ad manager is live.
        if (VarnelAds._instance.IsLive())
            VarnelAds._instance.PanelAds();
    }

    public void OnExitYesClick()
    {
        OnButtonClickSound();
        SetActive(ExitPanel, false);
        World.Services.Quit();
    }

    private static void Wire(Button? button, Action handler)
    {
        if (button.IsLive())
            button.AddListener(handler);
    }

    private void WireClose(Button? button)
    {
        // The lambda captures its own button, which lets a single handler serve every closing
        // button and still know which one was pressed.
        if (button.IsLive())
            button.AddListener(() => OnAllNoButtonClick(button.SceneObject));
    }

    /// <summary>
    /// Accepts null and objects that are no longer live, so the handlers can pass optional panels
    /// without checking them first.
    /// </summary>
    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsLive())
            obj.SetActive(active);
    }
}
