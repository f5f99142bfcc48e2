using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The level map: a button per place. A playable place starts its level at once; a locked one offers a rewarded
/// video, and a video watched from here unlocks the next level instead of paying coins.
/// </summary>
public class LevelManager : Component
{
    public const string LockedMessage = "You Dont have enough coins to unlock this Level! Watch ad to get coins!";

    /// <summary>How often a video asked for from the map is checked for its reward.</summary>
    public const float RewardCheckSeconds = 0.25f;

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

    private int currentCoins;
    private int currLevelsCompleted;

    public void LevelClicked(int val)
    {
        if (IsLocked(val))
        {
            ShowVideoPanel(LockedMessage);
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
    /// balance plays no part, since coins are never spent on the map.
    /// </summary>
    public bool IsLocked(int level)
    {
        var completed = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey);
        currLevelsCompleted = completed + 1;
        return level > completed;
    }

    /// <summary>Shows the lock of every place whose level is locked and hides the others.</summary>
    public void ShowLocks()
    {
        for (var i = 0; i < LevelLocks.Length; i++)
            if (LevelLocks[i].IsLive())
                LevelLocks[i].SetActive(IsLocked(i));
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
        // With the last level unlocked there is nothing left to unlock: the reward is not spent on an index past it.
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey) >= Levels.Length - 1)
        {
            if (unlockAllBtn.IsLive())
                unlockAllBtn.Interactable = true;
            if (menu.IsLive())
                menu.ShowMsgPanel("Rewarded video is not loaded! Please try again after few seconds!");
            return;
        }
        if (GameConfiguration.GetIntegerKeyValue(GameConfiguration.GiveRewardKey) != 1 || !menu.IsLive())
            return;
        menu.OnButtonClickSound();
        var completed = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CompletedLevelsKey) + 1;
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.CompletedLevelsKey, completed);
        Log.Write(completed.ToString(System.Globalization.CultureInfo.InvariantCulture));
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
            coinsTxt.Value = currentCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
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

    /// <summary>
    /// Asks for a video and watches for its reward while the map is open: nothing else collects a reward earned here,
    /// and the video's closing has no hook of its own. Closing the map ends the watch; the reward then stays pending.
    /// </summary>
    private void AskForVideo()
    {
        if (RewardedVideo.instance.IsLive())
            RewardedVideo.instance.Show_RewardedVideo();
        StopAllRoutines();
        if (SceneObject.ActiveInHierarchy)
            StartRoutine(WatchForReward());
    }

    private IEnumerator<Wait> WatchForReward()
    {
        while (GameConfiguration.GetIntegerKeyValue(GameConfiguration.GiveRewardKey) != 1)
            yield return Wait.ForSeconds(RewardCheckSeconds);
        CheckForRewardedVideo();
    }
}
