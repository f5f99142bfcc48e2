using System.Globalization;
using Dezar.Engine;

namespace Dezar.Game.Frontend;

/// <summary>
/// The item store of the main menu: one item at a time, its model seen through the item-view camera, its name and
/// stat bars; next and previous wrap round; an item is bought with cash, gold and gems, or selected when owned.
/// </summary>
public class ItemSelectionManager : Component
{
    public static ItemSelectionManager? instance;

    public Button? nextItemBtn;
    public Button? prevItemBtn;
    public Button? selectBtn;
    public Button? purchaseBtn;
    public Button? backBtn;
    public int selectedItemNum;
    public int counter;
    public SceneObject? SorryPanel;
    public Button? closeSorryPanelBtn;
    public SceneObject? itemViewCamera;
    public Text? itemNameTxt;
    public ItemAttributes[] itemsList = [];

    /// <summary>The shown item's price, or that it is owned or carried; none for no such line.</summary>
    public Text? itemPriceTxt;

    /// <summary>The player's cash, gold and gems; none for no such line.</summary>
    public Text? balanceTxt;

    protected override void OnCreated()
    {
        instance = this;
        nextItemBtn.AddListenerIfLive(OnNextItemClick);
        prevItemBtn.AddListenerIfLive(OnPrevItemClick);
        closeSorryPanelBtn.AddListenerIfLive(CloseSorryPanel);
        selectBtn.AddListenerIfLive(OnSelectBtnClick);
        purchaseBtn.AddListenerIfLive(OnPurchaseBtnClick);
        backBtn.AddListenerIfLive(OnBackBtnCLick);
    }

    protected override void OnEnabled() => itemViewCamera.SetActiveIfLive(true);

    /// <summary>
    /// Select hides the view under the level selection; when the player comes back from there to the store, the view
    /// shows again instead of an empty window.
    /// </summary>
    protected override void OnFrame()
    {
        if (!itemViewCamera.IsLive() || itemViewCamera.ActiveSelf || (SorryPanel.IsLive() && SorryPanel.ActiveSelf))
            return;
        var menu = MainMenuController.instance;
        if (menu.IsLive() && menu.LevelSelectionPanel.IsLive() && !menu.LevelSelectionPanel.ActiveSelf)
            itemViewCamera.SetActive(true);
    }

    protected override void OnFirstFrame()
    {
        selectedItemNum = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SelectedItemKey);
        Log.Write("this is default set Item Index : " + selectedItemNum.ToString(CultureInfo.InvariantCulture));
        counter = selectedItemNum;
        // A stored item that is not in the store (one taken away, or a bad value) opens the nearest one instead of none.
        if (itemsList.Length > 0 && (counter < 0 || counter >= itemsList.Length))
        {
            counter = Math.Clamp(counter, 0, itemsList.Length - 1);
            Log.Write($"the stored item {selectedItemNum} is not in the store; showing item {counter}");
        }
        InitItem();
    }

    public void InitItem()
    {
        for (var i = 0; i < itemsList.Length; i++)
        {
            var item = itemsList[i];
            if (i != counter)
            {
                item.itemObject.SetActiveIfLive(false);
                continue;
            }
            item.itemObject.SetActiveIfLive(true);
            if (itemNameTxt.IsLive())
                itemNameTxt.Value = item.itemName;
            item.Init();
            var owned = Owns(item);
            selectBtn.SetActiveIfLive(owned);
            purchaseBtn.SetActiveIfLive(!owned);
        }
        ShowPriceAndBalance();
    }

    public void OnNextItemClick()
    {
        counter++;
        playBtnSound();
        if (counter == itemsList.Length)
            counter = 0;
        InitItem();
    }

    public void OnPrevItemClick()
    {
        counter--;
        playBtnSound();
        if (counter < 0)
            counter = itemsList.Length - 1;
        InitItem();
    }

    public void OnPurchaseBtnClick()
    {
        playBtnSound();
        if (!HasItem(counter))
            return;
        var cash = GameConfiguration.GetIntegerKeyValue(GameConfiguration.CashKey);
        var gold = GameConfiguration.GetIntegerKeyValue(GameConfiguration.GoldKey);
        var gems = GameConfiguration.GetIntegerKeyValue(GameConfiguration.GemsKey);
        var item = itemsList[counter];
        var price = item.itemPrice ?? new PriceAttributes();
        if (price.cashValue <= cash && price.goldValue <= gold && price.gemsValue <= gems)
        {
            Log.Write("Item purchased");
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.CashKey, cash - price.cashValue);
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.GoldKey, gold - price.goldValue);
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.GemsKey, gems - price.gemsValue);
            GameConfiguration.SetIntegerKeyValue(item.itemName, 1);
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.SelectedItemKey, item.itemIndex);
            InitItem();
        }
        else
        {
            GameConfiguration.SetIntegerKeyValue(item.itemName, 0);
            ShowSorryPanel();
        }
    }

    /// <summary>
    /// The torch's view stays on under the sorry panel's shade: with its camera off, the hole in the store's panel
    /// would show the menu's backdrop instead of the torch that was refused.
    /// </summary>
    public void ShowSorryPanel() => SorryPanel.SetActiveIfLive(true);

    public void CloseSorryPanel()
    {
        playBtnSound();
        SorryPanel.SetActiveIfLive(false);
        itemViewCamera.SetActiveIfLive(true);
    }

    public void OnSelectBtnClick()
    {
        playBtnSound();
        if (HasItem(counter) && Owns(itemsList[counter]))
        {
            Log.Write("Item Selected");
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.SelectedItemKey, itemsList[counter].itemIndex);
            ShowPriceAndBalance();
        }
        itemViewCamera.SetActiveIfLive(false);
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.ShowLevelSelection(true);
    }

    /// <summary>
    /// Closes the store with its item view: left on, the view's camera would go on drawing the torch over the menu.
    /// </summary>
    public void OnBackBtnCLick()
    {
        if (!MainMenuController.instance.IsLive())
            return;
        playBtnSound();
        MainMenuController.instance.ShowItemSelectionPanel(false);
    }

    public void playBtnSound()
    {
        if (MainMenuController.instance.IsLive())
            MainMenuController.instance.OnButtonClickSound();
    }

    private bool HasItem(int position) => position >= 0 && position < itemsList.Length;

    private static bool Owns(ItemAttributes item) => GameConfiguration.GetIntegerKeyValue(item.itemName) == 1;

    /// <summary>Tells the truth about money: what the shown item costs and what the player has.</summary>
    private void ShowPriceAndBalance()
    {
        if (balanceTxt.IsLive())
            balanceTxt.Value = Amounts(GameConfiguration.GetIntegerKeyValue(GameConfiguration.CashKey),
                GameConfiguration.GetIntegerKeyValue(GameConfiguration.GoldKey),
                GameConfiguration.GetIntegerKeyValue(GameConfiguration.GemsKey));
        if (!itemPriceTxt.IsLive() || !HasItem(counter))
            return;
        var item = itemsList[counter];
        var price = item.itemPrice ?? new PriceAttributes();
        if (Owns(item))
            itemPriceTxt.Value = GameConfiguration.GetIntegerKeyValue(GameConfiguration.SelectedItemKey) == item.itemIndex
                ? "Yours - you carry it tonight"
                : "Yours - select it to carry it";
        else if (price.cashValue == 0 && price.goldValue == 0 && price.gemsValue == 0)
            itemPriceTxt.Value = "Price: free";
        else
            itemPriceTxt.Value = "Price: " + Amounts(price.cashValue, price.goldValue, price.gemsValue);
    }

    private static string Amounts(int cash, int gold, int gems) =>
        string.Create(CultureInfo.InvariantCulture, $"{cash} Cash   {gold} Gold   {gems} Gems");
}
