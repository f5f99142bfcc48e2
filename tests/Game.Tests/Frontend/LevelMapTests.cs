/*
 * Plays the level map through a front-end test world and reads the outcome from the map's objects,
 * the menu's panels and the saved preferences. MapOpen seeds the preferences, starts the menu,
 * opens the level selection and clicks the view toggle, in that order, so the screens open on the
 * seeded progress and balance. The tests then click places or call the map directly. Levels count
 * from 0, while the texts shown to the player count nights from 1.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

[Collection("Game")]
public sealed class LevelMapTests
{
    /// <summary>
    /// Returns a world the caller must dispose. FirstTimePlayed is set so the first-time gift of
    /// 200 coins cannot disturb the balances under test. The click flips the view, so it reaches
    /// the map only because these fresh preferences hold no earlier choice of it.
    /// </summary>
    private static FrontEndTestWorld MapOpen(int completed, int rewarded = 0, int coins = 0)
    {
        var w = new FrontEndTestWorld();
        w.World.Prefs.SetInt("CompletedLevels", completed);
        w.World.Prefs.SetInt("Rewarded", rewarded);
        w.World.Prefs.SetInt("Coins", coins);
        w.World.Prefs.SetInt("FirstTimePlayed", 1);
        w.StartMenu().OpenLevels();
        Assert.True(w.Toggle.toggleBtn!.Click());
        w.Frames(1);
        return w;
    }

    [Fact]
    public void TheToggleSwitchesListAndMapAndTheChoiceIsRemembered()
    {
        using var w = MapOpen(1, coins: 300);
        Assert.True(w.Map.SceneObject.ActiveSelf);
        Assert.False(w.Toggle.ListView!.ActiveSelf);
        Assert.Equal((1, "Show the list"), (w.World.Prefs.GetInt(LevelViewToggle.MapShownKey), w.Toggle.toggleLabel!.Value));
        Assert.Equal("300", w.Map.coinsTxt!.Value);

        // A second menu over the same preferences comes up on the map without a click, which shows
        // that the choice was read back from them.
        w.StartMenu().OpenLevels();
        Assert.True(w.Map.SceneObject.ActiveSelf);
        Assert.True(w.Toggle.toggleBtn!.Click());
        Assert.Equal((0, "Show the map"), (w.World.Prefs.GetInt(LevelViewToggle.MapShownKey), w.Toggle.toggleLabel!.Value));
        Assert.True(w.Toggle.ListView!.ActiveSelf);
    }

    /// <summary>
    /// A place is locked when level &gt; completed: with 2 completed, place 2 is open and place 3
    /// is locked.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, false)]
    [InlineData(0, 1, 0, true)]
    [InlineData(2, 2, 0, false)]
    [InlineData(2, 3, 0, true)]
    // The balance plays no part: a rich player does not find the first places locked.
    [InlineData(0, 0, 5000, false)]
    [InlineData(1, 1, 5000, false)]
    [InlineData(1, 4, 5000, true)]
    public void APlaceIsLockedWhenItsLevelLiesBeyondTheCompletedLevels(int completed, int level, int coins, bool locked)
    {
        using var w = MapOpen(completed, coins: coins);
        w.Map.UpdateCoins();
        Assert.Equal(locked, w.Map.IsLocked(level));
        Assert.Equal(locked, w.Map.LevelLocks[level].ActiveSelf);
        // Emptied so that a scream found below can come only from this click.
        w.Played.Clear();

        Assert.True(w.Map.Levels[level].GetComponent<Button>()!.Click());
        Assert.Equal(locked, w.Map.WatchVideoPanel!.ActiveSelf);
        Assert.Equal(locked, w.Played.Contains(("Effects", "scream")));
        Assert.Equal(!locked, w.Menu.LoadingScreenObj!.ActiveSelf);
        // An open place stores its own level and starts loading. A locked one leaves the selection
        // where opening the screen put it, at the completed count: for completed 1 and level 4 it
        // stays 1.
        Assert.Equal(locked ? completed : level, w.World.Prefs.GetInt("SelectedLevel"));
        if (locked)
        {
            Assert.Equal(w.Map.LockedText(level), w.Map.msgTxt!.Value);
            Assert.Equal(coins >= w.Prices[level], w.Map.buyBtn!.SceneObject.ActiveSelf);
        }
        Assert.Equal(coins, w.World.Prefs.GetInt("Coins"));
    }

    [Theory]
    [InlineData(2, 1, 3, 0, "Congrats! You have been rewarded!")]
    [InlineData(2, 0, 2, 0, "")]
    [InlineData(4, 1, 4, 0, LevelManager.AllOpenMessage)]
    [InlineData(9, 0, 9, 0, LevelManager.AllOpenMessage)]
    public void CollectingARewardPaysAPendingOneAndSpendsNonePastTheLastLevel(int completed, int rewarded, int completedAfter, int rewardedAfter, string message)
    {
        using var w = MapOpen(completed, rewarded);
        // Both are put in the opposite state first, so the checks see what the call itself does.
        // With nothing pending below the last level, the button stays disabled and the text empty.
        w.Map.unlockAllBtn!.Interactable = false;
        w.Menu.msgText!.Value = "";
        w.Map.CheckForRewardedVideo();
        Assert.Equal((completedAfter, rewardedAfter), (w.World.Prefs.GetInt("CompletedLevels"), w.World.Prefs.GetInt("Rewarded")));
        Assert.Equal(message, w.Menu.msgText.Value);
        Assert.Equal(message.Length > 0, w.Map.unlockAllBtn.Interactable);
    }

    /// <summary>The coins the list would take buy the place on the map too; too few say how many there are.</summary>
    [Theory]
    [InlineData(0, 1, 700, "Finish night 1 to open night 2. Or unlock it now for 500 coins. A video opens it too.", true)]
    [InlineData(0, 1, 100, "Finish night 1 to open night 2. Or unlock it for 500 coins (you have 100). A video opens it too.", false)]
    [InlineData(1, 4, 2500, "Finish night 4 to open night 5. Or unlock it now for 2000 coins. A video opens night 3, the next place.", true)]
    public void ALockedPlaceSaysWhatOpensItAndSellsItForTheListsPrice(int completed, int level, int coins, string text, bool buys)
    {
        using var w = MapOpen(completed, coins: coins);
        Assert.True(w.Map.Levels[level].GetComponent<Button>()!.Click());
        Assert.Equal(text, w.Map.msgTxt!.Value);

        Assert.Equal(buys, w.World.Ui.ClickButtonByName("buyBtn"));
        // Buying sets CompletedLevels to the bought level itself: 2500 coins less 2000 leaves 500
        // and takes progress from 1 straight to 4.
        Assert.Equal(buys ? (coins - w.Prices[level], level) : (coins, completed), (w.World.Prefs.GetInt("Coins"), w.World.Prefs.GetInt("CompletedLevels")));
        Assert.Equal(!buys, w.Map.WatchVideoPanel!.ActiveSelf);
        Assert.Equal(!buys, w.Map.LevelLocks[level].ActiveSelf);
        Assert.Equal(buys ? $"{coins - w.Prices[level]}" : $"{coins}", w.Map.coinsTxt!.Value);
    }

    [Fact]
    public void CoinsAddedOnTheMapShowAtOnce()
    {
        using var w = MapOpen(0, coins: 200);
        // SetCoins adds to the balance, 200 + 500 = 700, and the label follows without a frame
        // being run.
        w.Map.SetCoins(500);
        Assert.Equal((700, "700"), (w.World.Prefs.GetInt("Coins"), w.Map.coinsTxt!.Value));
    }
}
