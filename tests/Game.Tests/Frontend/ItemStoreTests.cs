/*
 * Checks the item store as it opens from the main menu, with FrontEndTestWorld's four items or a
 * list the test supplies. StoreOpen writes the balances and then starts the menu and opens the
 * store, so any other preference a test needs must be set before it. The store keeps the index of
 * the item on view in counter; ownership is a preference under the item's name, and the chosen
 * item is an index under "SelectedItem". The tests click or call the handlers and compare the
 * panels, the view camera and these preferences.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

[Collection("Game")]
public sealed class ItemStoreTests
{
    /// <summary>
    /// Overwrites all three balances, with 0 for those not given. The first-play flag is set to 1,
    /// so the store is seen as on a later visit.
    /// </summary>
    private static FrontEndTestWorld StoreOpen(FrontEndTestWorld w, int cash = 0, int gold = 0, int gems = 0)
    {
        w.World.Prefs.SetInt("Cash", cash);
        w.World.Prefs.SetInt("Gold", gold);
        w.World.Prefs.SetInt("Gems", gems);
        w.World.Prefs.SetInt("FirstTimePlayed", 1);
        return w.StartMenu().OpenStore();
    }

    private static (int, int, int) Balances(FrontEndTestWorld w) =>
        (w.World.Prefs.GetInt("Cash"), w.World.Prefs.GetInt("Gold"), w.World.Prefs.GetInt("Gems"));

    /// <summary>
    /// Reads the object's own flag and not its parents', so an object inside a closed panel can
    /// still count as shown. A null object throws.
    /// </summary>
    private static bool Shown(SceneObject? obj) => obj!.ActiveSelf;

    [Fact]
    public void AFreshStoreShowsItem0WithItsViewAndOffersToBuyIt()
    {
        using var w = StoreOpen(new FrontEndTestWorld());
        var s = w.Store;
        Assert.Same(s, ItemSelectionManager.instance);
        Assert.True(Shown(s.itemViewCamera));
        Assert.True(Shown(s.itemsList[0].itemObject));
        Assert.All(s.itemsList.Skip(1), item => Assert.False(Shown(item.itemObject)));
        Assert.Equal("Candle Lantern", s.itemNameTxt!.Value);
        // The bar's fill is the stat value over 100: item 0 has 35, giving 0.35.
        Assert.Equal(("Brightness", 0.35f), (s.itemsList[0].itemsstats[0].statHeadingTxt!.Value, s.itemsList[0].itemsstats[0].statFillerImage!.FillAmount));
        // A price of zero does not make an item owned; it still has to be bought before it can be
        // selected.
        Assert.True(Shown(s.purchaseBtn!.SceneObject));
        Assert.False(Shown(s.selectBtn!.SceneObject));
        Assert.Equal("Price: free", s.itemPriceTxt!.Value);
        Assert.Equal("0 Cash   0 Gold   0 Gems", s.balanceTxt!.Value);
        Assert.Contains("this is default set Item Index : 0", w.Log.Lines);

        // Back closes the view with the panel, or it would go on drawing over the menu; the store button opens both.
        Assert.True(s.backBtn!.Click());
        Assert.False(w.Menu.ItemSelectionPanel!.ActiveSelf);
        Assert.False(Shown(s.itemViewCamera));
        w.Menu.ShowItemSelectionPanel(true);
        Assert.True(Shown(s.itemViewCamera) && w.Menu.ItemSelectionPanel.ActiveSelf);
        w.Menu.ShowItemSelectionPanel(false);
        Assert.False(Shown(s.itemViewCamera) || w.Menu.ItemSelectionPanel.ActiveSelf);
    }

    /// <summary>
    /// A balance equal to the price is enough, as in the third row, which ends at zero. In the
    /// fourth row the cash covers the price but the gold does not, and the cash stays at 100:
    /// nothing is taken unless all three balances suffice.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, true)]
    [InlineData(100, 20, 5, 50, 10, 5, 50, 10, 0, true)]
    [InlineData(50, 10, 5, 50, 10, 5, 0, 0, 0, true)]
    [InlineData(100, 0, 0, 50, 10, 0, 100, 0, 0, false)]
    [InlineData(49, 10, 5, 50, 10, 5, 49, 10, 5, false)]
    [InlineData(50, 10, 4, 50, 10, 5, 50, 10, 4, false)]
    public void APurchaseIsMadeAtTheExactPriceAndRefusedAsAWholeWhenAnyBalanceIsShort(
        int cash, int gold, int gems, int priceCash, int priceGold, int priceGems, int cashAfter, int goldAfter, int gemsAfter, bool bought)
    {
        using var w = StoreOpen(new FrontEndTestWorld { Items = [("Lamp", priceCash, priceGold, priceGems)] }, cash, gold, gems);
        var s = w.Store;
        Assert.True(s.purchaseBtn!.Click());

        Assert.Equal((cashAfter, goldAfter, gemsAfter), Balances(w));
        Assert.Equal(bought ? 1 : 0, w.World.Prefs.GetInt("Lamp"));
        // The ownership key exists after a refusal as well, holding 0, so a reader must look at
        // its value and not at its presence.
        Assert.True(w.World.Prefs.HasKey("Lamp"));
        Assert.Equal(bought, Shown(s.selectBtn!.SceneObject));
        Assert.Equal(!bought, Shown(s.purchaseBtn.SceneObject));
        Assert.Equal(!bought, Shown(s.SorryPanel));
        Assert.True(Shown(s.itemViewCamera));
        Assert.Equal(bought, w.Log.Lines.Contains("Item purchased"));
        if (bought)
            return;
        Assert.True(s.closeSorryPanelBtn!.Click());
        Assert.False(Shown(s.SorryPanel));
        Assert.True(Shown(s.itemViewCamera));
    }

    [Fact]
    public void NextAndPreviousWrapRoundAndTheStoredItemIsOnlyWrittenByBuyingOrSelecting()
    {
        using var w = StoreOpen(new FrontEndTestWorld());
        var s = w.Store;
        // From item 0, previous goes to the last index, 3 of 0 to 3, and next from there returns
        // to 0.
        Assert.True(s.prevItemBtn!.Click());
        Assert.Equal((3, "Lighthouse Lamp"), (s.counter, s.itemNameTxt!.Value));
        Assert.True(Shown(s.itemsList[3].itemObject) && !Shown(s.itemsList[0].itemObject));
        Assert.Equal("Price: 3000 Cash   400 Gold   25 Gems", s.itemPriceTxt!.Value);
        Assert.True(s.nextItemBtn!.Click());
        Assert.Equal(0, s.counter);
        Assert.True(s.nextItemBtn.Click());
        Assert.Equal(("Pocket Torch", 0.55f), (s.itemNameTxt.Value, s.itemsList[1].itemsstats[0].statFillerImage!.FillAmount));
        // Browsing moves counter only, so leaving the store without buying or selecting keeps the
        // earlier choice.
        Assert.False(w.World.Prefs.HasKey("SelectedItem"));
    }

    [Fact]
    public void TwoItemsSharingANameShareTheirOwnership()
    {
        // Buying item 0 sets the preference "Lamp" to 1, so item 2 is owned as well and its price
        // of 100 is never asked. The selection is kept by index, which is why selecting the second
        // lamp stores 2 and not 0.
        using var w = StoreOpen(new FrontEndTestWorld { Items = [("Lamp", 0, 0, 0), ("Torch", 0, 0, 0), ("Lamp", 100, 0, 0)] });
        var s = w.Store;
        Assert.True(s.purchaseBtn!.Click());
        Assert.Equal(0, w.World.Prefs.GetInt("SelectedItem"));
        s.OnNextItemClick();
        Assert.True(Shown(s.purchaseBtn.SceneObject));
        s.OnNextItemClick();
        Assert.True(Shown(s.selectBtn!.SceneObject));
        Assert.False(Shown(s.purchaseBtn.SceneObject));
        Assert.True(s.selectBtn.Click());
        Assert.Equal(2, w.World.Prefs.GetInt("SelectedItem"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SelectOpensTheLevelSelectionOverTheStoreAndWritesTheItemOnlyWhenOwned(bool owned)
    {
        using var w = new FrontEndTestWorld();
        // The store opens at item 1, and one step on is item 2, the Hunter's Lamp, whose name is
        // the ownership key set below.
        w.World.Prefs.SetInt("SelectedItem", 1);
        if (owned)
            w.World.Prefs.SetInt("Hunter's Lamp", 1);
        StoreOpen(w);
        var s = w.Store;
        Assert.Equal(1, s.counter);
        s.OnNextItemClick();
        Assert.Equal(owned, Shown(s.selectBtn!.SceneObject));
        // Called directly because the button is hidden while the item is not owned. The level
        // selection opens either way; only the write and its log line depend on ownership.
        s.OnSelectBtnClick();

        Assert.Equal(owned ? 2 : 1, w.World.Prefs.GetInt("SelectedItem"));
        Assert.Equal(owned, w.Log.Lines.Contains("Item Selected"));
        Assert.False(Shown(s.itemViewCamera));
        Assert.True(w.Menu.LevelSelectionPanel!.ActiveSelf);
        Assert.True(w.Menu.ItemSelectionPanel!.ActiveSelf);
        // The store panel stays active under the level selection, so its later frames must not
        // switch the camera back on.
        w.Frames(2);
        Assert.False(Shown(s.itemViewCamera));

        // Back from the level selection to the store: its view shows again.
        w.Levels.OnBackBtnCLick();
        w.Frames(1);
        Assert.True(Shown(s.itemViewCamera));
    }

    /// <summary>
    /// The stored index is brought into the range 0 to 3: 7 shows item 3 and -2 shows item 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    public void AStoredItemOutsideTheStoreOpensTheNearestItem(int stored, int shown)
    {
        using var w = new FrontEndTestWorld();
        w.World.Prefs.SetInt("SelectedItem", stored);
        StoreOpen(w, cash: 5000, gold: 500, gems: 50);
        var s = w.Store;
        Assert.Equal(shown, s.counter);
        Assert.True(Shown(s.itemsList[shown].itemObject));
        // Opening the store leaves the out-of-range value as it is; the purchase below replaces
        // it. The balances given cover even item 3, at 3000, 400 and 25.
        Assert.Equal(stored, w.World.Prefs.GetInt("SelectedItem"));
        Assert.True(s.purchaseBtn!.Click());
        Assert.Equal(shown, w.World.Prefs.GetInt("SelectedItem"));
    }
}
