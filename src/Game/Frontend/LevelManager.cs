using System.Globalization;
using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The level map: a button per place. A playable place starts its level at once; a locked one says what opens it
/// (finishing the night before, its coin price, or a video) and offers the same as the list: buying it when the
/// coins suffice, and a rewarded video, which here opens the next place instead of paying coins.
/// </summary>
public class LevelManager : Component
{
    public const string AllOpenMessage = "Every place on the map is open already.";

    public static LevelManager? instance;

    public SceneObject[] Levels = [];
    public SceneObject[] LevelLocks = [];
    public int[] coinsForEachLevel = [];
    public Button? backBtn;
    public Button? unlockAllBtn;
    public Text? coinsTxt;
    public SceneObject? WatchVideoPanel;
    public Text? msgTxt;
    public Button? watchBtn;
    public Button? cancelBtn;

    /// <summary>The panel's button that buys the locked place with coins; shown only when the balance covers its price.</summary>
    public Button? buyBtn;

    /// <summary>The places' names, in level order, for the panel's words.</summary>
    public string[] placeNames = [];

    private int currentCoins;
    private int currLevelsCompleted;
    private int lockedPlace = -1;

    /// <summary>Whether the map is on the screen: a reward earned while it shows is the map's to pay.</summary>
    public bool IsShowing => SceneObject.ActiveInHierarchy;

    protected override void OnCreated() => instance = this;

    public void LevelClicked(int val)
    {
        if (IsLocked(val))
        {
            UpdateCoins();
            lockedPlace = val;
            ShowVideoPanel(LockedText(val));
            if (buyBtn.IsLive())
                buyBtn.SceneObject.SetActive(currentCoins >= Price(val));
            return;
        }
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.SelectedLevelKey, val);
        if (!MainMenuController.instance.IsLive())
            return;
        MainMenuController.instance.OnButtonClickSound();
        MainMenuController.instance.ShowLoadingScreen();
    }

    /// <summary>
    /// A place counts as locked when its level lies beyond the highest unlocked one ("CompletedLevels"); the coin
    /// balance plays no part: coins buy a locked place, they do not open it.
    /// </summary>
    public bool IsLocked(int level)
    {
        var completed = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey);
        currLevelsCompleted = completed + 1;
        return level > completed;
    }

    /// <summary>What opens a locked place, in the words of the list: the night before, the coins, or a video.</summary>
    public string LockedText(int level)
    {
        var completed = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey);
        var price = Price(level).ToString(CultureInfo.InvariantCulture);
        var text = "Finish " + PlaceName(level - 1) + " to open " + PlaceName(level) + ".";
        text += currentCoins >= Price(level)
            ? " Or unlock it now for " + price + " coins."
            : " Or unlock it for " + price + " coins (you have " + currentCoins.ToString(CultureInfo.InvariantCulture) + ").";
        return text + (level == completed + 1 ? " A video opens it too." : " A video opens " + PlaceName(completed + 1) + ", the next place.");
    }

    /// <summary>Shows the lock of every place whose level is locked and hides the others; the video button only while one is.</summary>
    public void ShowLocks()
    {
        for (var i = 0; i < LevelLocks.Length; i++)
            if (LevelLocks[i].IsLive())
                LevelLocks[i].SetActive(IsLocked(i));
        if (unlockAllBtn.IsLive())
            unlockAllBtn.SceneObject.SetActive(AnyLocked());
    }

    /// <summary>The panel's unlock: the same purchase as the list's, which opens every place up to this one.</summary>
    public void OnBuyBtnClick()
    {
        var price = Price(lockedPlace);
        var coins = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey);
        if (lockedPlace < 0 || !IsLocked(lockedPlace) || coins < price)
            return;
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CoinsKey, coins - price);
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CompletedLevelsKey, lockedPlace);
        WatchVideoPanel.SetActiveIfLive(false);
        UpdateCoins();
        ShowLocks();
    }

    public void OnBackBtnCLick()
    {
        if (!MainMenuController.instance.IsLive())
            return;
        MainMenuController.instance.OnButtonClickSound();
        if (MainMenuController.instance.LevelSelectionPanel.IsLive())
            MainMenuController.instance.LevelSelectionPanel.SetActive(false);
    }

    public void OnCancelBtnClick()
    {
        WatchVideoPanel.SetActiveIfLive(false);
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
    }

    public void OnWatchBtnClick()
    {
        WatchVideoPanel.SetActiveIfLive(false);
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
        AskForVideo();
    }

    public void UnlockAll() => AskForVideo();

    public void CheckForRewardedVideo()
    {
        var menu = MainMenuController.instance;
        // With the last level unlocked there is nothing left to unlock: the reward is not spent on an index past it,
        // nor kept for another screen to pay.
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey) >= Levels.Length - 1)
        {
            if (unlockAllBtn.IsLive())
                unlockAllBtn.Interactable = true;
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.GiveRewardKey, 0);
            if (menu.IsLive())
                menu.ShowMsgPanel(AllOpenMessage);
            return;
        }
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.GiveRewardKey) != 1 || !menu.IsLive())
            return;
        menu.OnButtonClickSound();
        var completed = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey) + 1;
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CompletedLevelsKey, completed);
        Log.Write(completed.ToString(CultureInfo.InvariantCulture));
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.GiveRewardKey, 0);
        menu.ShowMsgPanel("Congrats! You have been rewarded!");
        if (unlockAllBtn.IsLive())
            unlockAllBtn.Interactable = true;
        StopAllRoutines();
        ShowLocks();
    }

    public void UpdateCoins()
    {
        currentCoins = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CoinsKey);
        if (coinsTxt.IsLive())
            coinsTxt.Value = currentCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void SetCoins(int val)
    {
        GameConfiguration.AddIntegerKeyValue(GameConfiguration.CoinsKey, val);
        UpdateCoins();
    }

    public void ShowVideoPanel(string msg)
    {
        if (msgTxt.IsLive())
            msgTxt.Value = msg;
        WatchVideoPanel.SetActiveIfLive(true);
        if (SoundManager.instance.IsLive())
            SoundManager.instance.PlaySounds(SoundType.scream);
    }

    /// <summary>A reward earned from here comes back through <see cref="CheckForRewardedVideo"/>, which the mediator calls while the map shows.</summary>
    private void AskForVideo()
    {
        if (RewardedVideo.instance.IsLive())
            RewardedVideo.instance.Show_RewardedVideo();
    }

    private bool AnyLocked()
    {
        for (var i = 0; i < Levels.Length; i++)
            if (IsLocked(i))
                return true;
        return false;
    }

    private int Price(int level) => level >= 0 && level < coinsForEachLevel.Length ? coinsForEachLevel[level] : 0;

    private string PlaceName(int level) =>
        level >= 0 && level < placeNames.Length && placeNames[level].Length > 0 ? placeNames[level]
        : "night " + (level + 1).ToString(CultureInfo.InvariantCulture);
}
