using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The level selection of the main menu: one button per level with its lock and highlight, the coin balance, the
/// buy prompt for a locked level the player can afford and the price panel for one they cannot, and Play.
/// </summary>
public class LevelSelectionHandler : Component
{
    public const int FirstPlayGift = 200;

    public static LevelSelectionHandler? instance;

    public static int Level_No;

    public SceneObject? LevelSelection;
    public Button? PlayBtn;
    public SceneObject? LoadingPanel;
    public Text? Coins;
    public bool IsLoading;
    public SceneObject[] LevelsBtn = [];
    public int[] LevelsPrice = [];
    public int lockIndex;
    public int HighlightIndex = 1;
    public SceneObject? LevelPricePanel;
    public Button? cancelBtn;
    public Button? watchBtn;
    public SceneObject? unlockAlertPanel;
    public Button? noBtn;
    public Button? yesBtn;
    public Text? UnlockPricetext;
    public Button? backBtn;

    /// <summary>The buy prompt's question, given the level's price when the prompt opens; none to leave it as set.</summary>
    public Text? unlockAlertText;

    private int unlocked;
    private int lockedlevel;
    private int _shownCoins = int.MinValue;

    /// <summary>The highest level this screen counts as playable.</summary>
    public int Unlocked => unlocked;

    /// <summary>Whether the list is on the screen (not the map beside it): a reward earned while it shows is its to pay.</summary>
    public bool IsShowing => SceneObject.ActiveInHierarchy && (!LevelSelection.IsLive() || LevelSelection.ActiveInHierarchy);

    protected override void OnCreated() => instance = this;

    protected override void OnFirstFrame()
    {
        PlayBtn.AddListenerIfLive(GameStart);
        cancelBtn.AddListenerIfLive(OnCancelBtnClick);
        watchBtn.AddListenerIfLive(OnWatchBtnClick);
        noBtn.AddListenerIfLive(OnNoBtnClick);
        yesBtn.AddListenerIfLive(buy_Level);
        backBtn.AddListenerIfLive(OnBackBtnCLick);

        ReadUnlocked();
        ShowUnlockedLocks();
        SetOverlay(unlocked, HighlightIndex, true);
        Select_Level(unlocked);
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.FirstTimePlayedKey) == 0)
            CallAfter(nameof(FirstTimeRewarding), 1f);
    }

    protected override void OnFrame()
    {
        var coins = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey);
        // The text is only rewritten when the balance changed, so the frame makes no new string.
        if (coins != _shownCoins && Coins.IsLive())
        {
            Coins.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownCoins = coins;
        }
        ShowUnlockedLocks();
    }

    public void Select_Level(int L_No)
    {
        Level_No = L_No;
        lockedlevel = L_No;
        if (L_No <= unlocked)
        {
            ShowPlay(true);
            LevelPricePanel.SetActiveIfLive(false);
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.SelectedLevelKey, L_No);
        }
        else if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey) < Price(L_No))
        {
            if (UnlockPricetext.IsLive())
                UnlockPricetext.Value = "You need " + Price(L_No).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + " coins to unlock this level, you can watch video to earn coins.";
            LevelPricePanel.SetActiveIfLive(true);
        }
        else
        {
            if (unlockAlertText.IsLive())
                unlockAlertText.Value = "Unlock this night for " + Price(L_No).ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins?";
            unlockAlertPanel.SetActiveIfLive(true);
        }

        for (var i = 0; i < LevelsBtn.Length; i++)
            SetOverlay(i, HighlightIndex, false);
        SetOverlay(L_No, HighlightIndex, true);
        GameFeedback.PlaySound(SoundType.btn_click);
    }

    public void buy_Level()
    {
        var coins = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey);
        if (Level_No != lockedlevel || coins < Price(lockedlevel))
            return;
        coins -= Price(lockedlevel);
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CoinsKey, coins);
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CompletedLevelsKey, lockedlevel);
        SetOverlay(Level_No, lockIndex, false);
        if (Coins.IsLive())
        {
            Coins.Value = coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _shownCoins = coins;
        }
        unlockAlertPanel.SetActiveIfLive(false);
        ShowPlay(true);
        unlocked = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey);
        // The night just bought is the one Play starts.
        Select_Level(lockedlevel);
    }

    public void GameStart()
    {
        if (!MainMenuController.instance.IsLive())
            return;
        MainMenuController.instance.OnButtonClickSound();
        MainMenuController.instance.ShowLoadingScreen();
    }

    public void OnNoBtnClick()
    {
        unlockAlertPanel.SetActiveIfLive(false);
        ClickSound();
        HighlightSelected();
    }

    public void OnCancelBtnClick()
    {
        LevelPricePanel.SetActiveIfLive(false);
        ClickSound();
        HighlightSelected();
    }

    public void OnWatchBtnClick()
    {
        LevelPricePanel.SetActiveIfLive(false);
        ClickSound();
        HighlightSelected();
        if (RewardedVideo.instance.IsLive())
            RewardedVideo.instance.Show_RewardedVideo();
    }

    public void OnBackBtnCLick()
    {
        if (!MainMenuController.instance.IsLive())
            return;
        MainMenuController.instance.OnButtonClickSound();
        if (MainMenuController.instance.LevelSelectionPanel.IsLive())
            MainMenuController.instance.LevelSelectionPanel.SetActive(false);
    }

    public void SetCoins(int val) => GameConfiguration.AddIntegerKeyValue(GameConfiguration.CoinsKey, val);

    public void FirstTimeRewarding()
    {
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.FirstTimePlayedKey, 1);
        SetCoins(FirstPlayGift);
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.ShowMsgPanel("Congrats! You have been awarded 200 coins for playing it first time!");
    }

    /// <summary>
    /// Reads the unlocked levels again, for when another screen on the panel (the level map) unlocked one since this
    /// screen started; the locks follow at once.
    /// </summary>
    public void RefreshUnlocked()
    {
        ReadUnlocked();
        ShowUnlockedLocks();
    }

    private void ReadUnlocked()
    {
        unlocked = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey);
        if (unlocked >= LevelsBtn.Length)
            unlocked = LevelsBtn.Length - 1;
    }

    private int Price(int level) => level >= 0 && level < LevelsPrice.Length ? LevelsPrice[level] : 0;

    private void ShowUnlockedLocks()
    {
        for (var i = 0; i <= unlocked && i < LevelsBtn.Length; i++)
            SetOverlay(i, lockIndex, false);
    }

    private void SetOverlay(int level, int childIndex, bool active)
    {
        if (level < 0 || level >= LevelsBtn.Length || !LevelsBtn[level].IsLive())
            return;
        var t = LevelsBtn[level].Transform;
        if (childIndex >= 0 && childIndex < t.ChildCount)
            t.GetChild(childIndex).SceneObject.SetActive(active);
    }

    /// <summary>
    /// Back from a locked night's pop-up, the highlight returns to the night Play starts, so the card lit and the
    /// night played never differ.
    /// </summary>
    private void HighlightSelected()
    {
        var selected = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SelectedLevelKey);
        for (var i = 0; i < LevelsBtn.Length; i++)
            SetOverlay(i, HighlightIndex, i == selected);
    }

    private void ShowPlay(bool active)
    {
        if (PlayBtn.IsLive())
            PlayBtn.SceneObject.SetActive(active);
    }

    private void ClickSound()
    {
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
    }
}
