/*
 * Exercises the list view of the level selection: which cards are locked or lit, what a click on a
 * locked level offers, and what a purchase changes. Preferences are seeded before the menu starts,
 * and the tests then act through buttons or through the handler's own methods. The balance decides
 * the path of a locked level: enough coins open the buy prompt, too few open the price panel. Some
 * effects are checked only after a frame or some seconds have been run, so the order of those
 * calls matters.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

[Collection("Game")]
public sealed class LevelSelectionTests
{
    private static int Key(FrontEndTestWorld w, string key) => w.World.Prefs.GetInt(key);

    /// <summary>
    /// Copies the keys and their integer values into a new dictionary, which later writes to the
    /// preferences do not touch. Comparing two such copies also reveals a key that was added or
    /// removed.
    /// </summary>
    private static Dictionary<string, int> Snapshot(FrontEndTestWorld w) => w.World.Prefs.Keys.ToDictionary(k => k, k => w.World.Prefs.GetInt(k));

    private static void Set(FrontEndTestWorld w, string key, int value) => w.World.Prefs.SetInt(key, value);

    [Fact]
    public void AFreshInstallSelectsLevel0ShowsPlayAndGivesTheGiftOnceAfterASecond()
    {
        using var w = new FrontEndTestWorld().StartMenu().OpenLevels();
        var h = w.Levels;
        Assert.Same(h, LevelSelectionHandler.instance);
        Assert.True(w.HighlightShown(0));
        Assert.All(Enumerable.Range(1, 4), i => Assert.False(w.HighlightShown(i)));
        Assert.False(w.ListLockShown(0));
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(w.ListLockShown(i)));
        Assert.True(h.PlayBtn!.SceneObject.ActiveSelf);
        Assert.Equal(0, Key(w, "SelectedLevel"));
        Assert.Equal("0", h.Coins!.Value);

        // The gift is pinned from both sides of one second: nothing after 0.96 s, paid by 1.02 s.
        w.Seconds(0.96f);
        Assert.Equal(0, Key(w, "Coins"));
        w.Seconds(0.06f);
        Assert.Equal((200, 1), (Key(w, "Coins"), Key(w, "FirstTimePlayed")));
        Assert.Equal("Congrats! You have been awarded 200 coins for playing it first time!", w.Menu.msgText!.Value);
        Assert.True(w.Menu.MsgPanel!.ActiveSelf);
        Assert.Equal("200", h.Coins.Value);

        // Opening the selection again, or a new menu scene, gives nothing more, even with the coins spent.
        Set(w, "Coins", 0);
        h.OnBackBtnCLick();
        // Two seconds outlast the gift's delay each time, so a repeated gift would have arrived.
        // FirstTimePlayed, now 1, is what remains from the first one.
        w.OpenLevels().Seconds(2f);
        w.StartMenu().OpenLevels().Seconds(2f);
        Assert.Equal(0, Key(w, "Coins"));
    }

    [Fact]
    public void CompletedLevelsBeyondTheLastClearEveryLockAndSelectTheLastLevel()
    {
        using var w = new FrontEndTestWorld();
        Set(w, "CompletedLevels", 99);
        w.StartMenu().OpenLevels();
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(w.ListLockShown(i)));
        Assert.True(w.HighlightShown(4));
        // 99 is brought down to 4, the last of the five levels counted from 0, for both the
        // unlocked count and the selection.
        Assert.Equal((4, 4), (w.Levels.Unlocked, Key(w, "SelectedLevel")));
        Assert.True(w.Levels.PlayBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ALockedLevelBeyondTheBalanceShowsItsPriceKeepsPlayAndTheSelection()
    {
        // These prices replace the default ones. 150 coins fall short of the 300 for level 1, so
        // the click leads to the price panel and not to the buy prompt.
        using var w = new FrontEndTestWorld { Prices = [0, 300, 600] };
        Set(w, "Coins", 150);
        Set(w, "FirstTimePlayed", 1);
        w.StartMenu().OpenLevels();
        Assert.True(w.Levels.LevelsBtn[1].GetComponent<Button>()!.Click());

        Assert.Equal("You need 300 coins to unlock this level, you can watch video to earn coins.", w.Levels.UnlockPricetext!.Value);
        Assert.True(w.Levels.LevelPricePanel!.ActiveSelf);
        Assert.True(w.Levels.PlayBtn!.SceneObject.ActiveSelf);
        Assert.False(w.Levels.unlockAlertPanel!.ActiveSelf);
        // The highlight follows the click while SelectedLevel stays 0, so what is lit and what
        // Play would start differ until the panel is cancelled.
        Assert.True(w.HighlightShown(1));
        Assert.False(w.HighlightShown(0));
        Assert.Equal(0, Key(w, "SelectedLevel"));

        // Cancel leaves Play where it was and lights the night it starts again.
        Assert.True(w.Levels.cancelBtn!.Click());
        Assert.True(w.Levels.PlayBtn.SceneObject.ActiveSelf);
        Assert.False(w.Levels.LevelPricePanel.ActiveSelf);
        Assert.Equal((true, false), (w.HighlightShown(0), w.HighlightShown(1)));
    }

    [Fact]
    public void BuyingLevel4UnlocksEveryLevelBelowItAndPlayStartsIt()
    {
        using var w = new FrontEndTestWorld();
        Set(w, "Coins", 2500);
        Set(w, "CompletedLevels", 1);
        Set(w, "FirstTimePlayed", 1);
        w.StartMenu().OpenLevels();
        Assert.Equal(1, Key(w, "SelectedLevel"));

        w.Levels.Select_Level(4);
        Assert.True(w.Levels.unlockAlertPanel!.ActiveSelf);
        Assert.True(w.Levels.yesBtn!.Click());
        // Level 4 costs 2000, so 2500 leaves 500. CompletedLevels jumps from 1 to 4, which opens
        // levels 2 and 3 with no charge of their own.
        Assert.Equal((500, 4), (Key(w, "Coins"), Key(w, "CompletedLevels")));
        Assert.False(w.Levels.unlockAlertPanel.ActiveSelf);
        Assert.True(w.Levels.PlayBtn!.SceneObject.ActiveSelf);
        Assert.Equal("500", w.Levels.Coins!.Value);
        w.Frames(1);
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(w.ListLockShown(i)));
        Assert.Equal(4, Key(w, "SelectedLevel"));
        Assert.True(w.HighlightShown(4));

        // A second yes finds the level no longer locked behind the prompt's price: nothing more is taken.
        Assert.False(w.Levels.yesBtn.Click());
        w.Levels.buy_Level();
        Assert.Equal(500, Key(w, "Coins"));

        Assert.True(w.Levels.PlayBtn.Click());
        // Loading the game scene waits about two seconds after Play, hence the 2.1.
        w.Seconds(2.1f);
        Assert.Equal("GamePlay", w.World.ActiveSceneName);
        Assert.Equal(4, w.World.Prefs.GetInt("SelectedLevel"));
    }

    [Fact]
    public void APurchaseTheBalanceNoLongerCoversDoesNothingAndThePromptStays()
    {
        using var w = new FrontEndTestWorld();
        Set(w, "Coins", 600);
        Set(w, "FirstTimePlayed", 1);
        w.StartMenu().OpenLevels();
        w.Levels.Select_Level(1);
        // The prompt opened with 600 coins against a price of 500. Dropping to 499, one short,
        // behind it shows that the balance is checked again when yes is clicked: the click is
        // accepted but the purchase is not made.
        Set(w, "Coins", 499);
        Assert.True(w.Levels.yesBtn!.Click());
        Assert.Equal((499, 0), (Key(w, "Coins"), Key(w, "CompletedLevels")));
        Assert.True(w.Levels.unlockAlertPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("noBtn")]
    [InlineData("cancelBtn")]
    public void NoOnTheBuyPromptAndCancelOnThePricePanelCloseThemAndChangeNoKey(string button)
    {
        using var w = new FrontEndTestWorld();
        // The same level gives either panel: 800 coins cover its price of 500 and open the buy
        // prompt, 100 do not and open the price panel.
        Set(w, "Coins", button == "noBtn" ? 800 : 100);
        Set(w, "FirstTimePlayed", 1);
        w.StartMenu().OpenLevels();
        w.Levels.Select_Level(1);
        var before = Snapshot(w);
        var panel = button == "noBtn" ? w.Levels.unlockAlertPanel! : w.Levels.LevelPricePanel!;
        Assert.True(panel.ActiveSelf);
        // Selecting the level may have played sounds too; clearing them ties btn_click to the
        // button under test.
        w.Played.Clear();

        Assert.True(w.World.Ui.ClickButtonByName(button));
        Assert.False(panel.ActiveSelf);
        Assert.Equal(before, Snapshot(w));
        Assert.Contains(("Effects", "btn_click"), w.Played);
    }

    [Fact]
    public void ARewardWhileTheSelectionIsOpenShowsInTheBalanceOnTheNextFrame()
    {
        using var w = new FrontEndTestWorld();
        Set(w, "FirstTimePlayed", 1);
        Set(w, "Coins", 200);
        w.StartMenu().OpenLevels();
        w.Levels.Select_Level(1);
        // There is no rewarded-video mediator in this menu: watch closes the panel and asks no one.
        Assert.True(w.Levels.watchBtn!.Click());
        Assert.False(w.Levels.LevelPricePanel!.ActiveSelf);

        // SetCoins adds 500 to the saved 200, but the list's label still reads the old balance
        // until a frame has run. The map's label, by contrast, changes within the call.
        LevelSelectionHandler.instance!.SetCoins(500);
        Assert.Equal("200", w.Levels.Coins!.Value);
        w.Frames(1);
        Assert.Equal("700", w.Levels.Coins.Value);

        // Now the level is affordable: selecting it again asks to buy it.
        w.Levels.Select_Level(1);
        Assert.True(w.Levels.unlockAlertPanel!.ActiveSelf);
    }
}
