using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A headless world with the front end built in code: the splash with its checklist (build index 0), the main menu
/// with every button and panel of the menu controller and a sound manager (1), and an empty game scene (2).
/// Each panel that a no, close or OK button closes holds the button inside a "Window" child. The level-selection
/// panel carries the level list (a button per level with its lock at child 0 and highlight at child 1), the level map
/// and the toggle between them; the store panel carries the store with its item-view camera and item models.
/// </summary>
public sealed class FrontEndTestWorld : HeadlessGameWorld
{
    public const string PrivacyAddress = "https://example.org/privacy";
    public const string MoreGamesAddress = "https://example.org/developer";

    public FrontEndTestWorld() => World.Scenes.Add("Splash", BuildSplash).Add("MainMenu", BuildMenu).Add("GamePlay", _ => { });

    public SplashScreen Splash { get; private set; } = null!;

    public _CheckForList Checklist { get; private set; } = null!;

    public MainMenuController Menu { get; private set; } = null!;

    public int[] Prices { get; init; } = [0, 500, 1000, 1500, 2000];

    /// <summary>The store's items in display order: name and price in cash, gold and gems.</summary>
    public (string Name, int Cash, int Gold, int Gems)[] Items { get; init; } =
        [("Candle Lantern", 0, 0, 0), ("Pocket Torch", 400, 0, 0), ("Hunter's Lamp", 1200, 150, 0), ("Lighthouse Lamp", 3000, 400, 25)];

    public LevelSelectionHandler Levels { get; private set; } = null!;

    public LevelManager Map { get; private set; } = null!;

    public LevelViewToggle Toggle { get; private set; } = null!;

    public ItemSelectionManager Store { get; private set; } = null!;

    /// <summary>Whether level <paramref name="level"/>'s lock overlay in the list shows.</summary>
    public bool ListLockShown(int level) => Levels.LevelsBtn[level].Transform.GetChild(0).SceneObject.ActiveSelf;

    public bool HighlightShown(int level) => Levels.LevelsBtn[level].Transform.GetChild(1).SceneObject.ActiveSelf;

    /// <summary>Opens the level selection with Start and runs its first frame.</summary>
    public FrontEndTestWorld OpenLevels()
    {
        Assert.True(Menu.StartBtn!.Click());
        Frames(1);
        return this;
    }

    /// <summary>Opens the store with its menu button's scene binding and runs its first frame.</summary>
    public FrontEndTestWorld OpenStore()
    {
        Menu.ShowItemSelectionPanel(true);
        Frames(1);
        return this;
    }

    public FrontEndTestWorld StartSplash()
    {
        World.LoadSceneNow(0);
        return this;
    }

    /// <summary>Loads the main menu and runs its first frame.</summary>
    public FrontEndTestWorld StartMenu()
    {
        World.LoadSceneNow("MainMenu");
        Frames(1);
        return this;
    }

    private void BuildSplash(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var splashPanel = scene.CreateObject("splashPanel", canvas.Transform);
        splashPanel.SetActive(false);
        var animator = splashPanel.AddComponent<Animator>();
        animator.Enabled = false;

        var parent = scene.CreateObject("ParentPanel", canvas.Transform);
        var asking = scene.CreateObject("AskingPanel", parent.Transform);
        var list = scene.CreateObject("checkForListPanel", parent.Transform);
        list.SetActive(false);

        var obj = scene.CreateObject("SplashScreen");
        Splash = obj.AddComponent<SplashScreen>();
        Splash.Splash = animator;
        Checklist = obj.AddComponent<_CheckForList>();
        Checklist.splashPanel = splashPanel;
        Checklist.ParentPanel = parent;
        Checklist.AskingPanel = asking;
        Checklist.yes = NewButton(scene, asking, "yes");
        Checklist.no = NewButton(scene, asking, "no");
        Checklist.checkForListPanel = list;
        Checklist.okay = NewButton(scene, list, "okay");
    }

    private void BuildMenu(Scene scene)
    {
        GameTestWorld.BuildSound(scene);
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The scene starts after it is built, so the controller is created (and wires its buttons) with its fields set.
        var m = scene.CreateObject("MainMenu", canvas.Transform).AddComponent<MainMenuController>();

        m.MainMenuPanel = scene.CreateObject("MainMenuPanel", canvas.Transform);
        m.StartBtn = NewButton(scene, m.MainMenuPanel, "StartBtn");
        m.settingsBtn = NewButton(scene, m.MainMenuPanel, "settingsBtn");
        m.privacyBtn = NewButton(scene, m.MainMenuPanel, "privacyBtn");
        m.rateUsBtn = NewButton(scene, m.MainMenuPanel, "rateUsBtn");
        m.moreGamesBtn = NewButton(scene, m.MainMenuPanel, "moreGamesBtn");
        m.storeBtn = NewButton(scene, m.MainMenuPanel, "storeBtn");
        m.exitBtn = NewButton(scene, m.MainMenuPanel, "exitBtn");

        m.SettingsPanel = NewPanel(scene, canvas, "SettingsPanel", out var settings);
        m.settingCloseBtn = NewButton(scene, settings, "settingCloseBtn");
        m.PrivacyPanel = NewPanel(scene, canvas, "PrivacyPanel", out var privacy);
        m.privacyLink = PrivacyAddress;
        m.privacyYesBtn = NewButton(scene, privacy, "privacyYesBtn");
        m.privacyNoBtn = NewButton(scene, privacy, "privacyNoBtn");
        m.RateUsPanel = NewPanel(scene, canvas, "RateUsPanel", out var rate);
        m.rateYesBtn = NewButton(scene, rate, "rateYesBtn");
        m.rateNoBtn = NewButton(scene, rate, "rateNoBtn");
        m.MoreGamesPanel = NewPanel(scene, canvas, "MoreGamesPanel", out var more);
        m.moreGamesLink = MoreGamesAddress;
        m.moreGameYesBtn = NewButton(scene, more, "moreGameYesBtn");
        m.moreGameNoBtn = NewButton(scene, more, "moreGameNoBtn");
        m.ExitPanel = NewPanel(scene, canvas, "ExitPanel", out var exit);
        m.exitYesBtn = NewButton(scene, exit, "exitYesBtn");
        m.exitNoBtn = NewButton(scene, exit, "exitNoBtn");
        m.MsgPanel = NewPanel(scene, canvas, "MsgPanel", out var msg);
        m.msgText = scene.CreateObject("msgText", msg.Transform).AddComponent<Text>();
        m.msgOkBtn = NewButton(scene, msg, "msgOkBtn");
        m.ItemSelectionPanel = BuildStore(scene, canvas);
        m.LevelSelectionPanel = BuildLevelSelection(scene, canvas);
        m.LoadingScreenObj = NewPanel(scene, canvas, "LoadingScreenObj", out _);
        Menu = m;
    }

    private SceneObject BuildLevelSelection(Scene scene, SceneObject canvas)
    {
        var panel = scene.CreateObject("LevelSelectionPanel", canvas.Transform);
        panel.AddComponent<Image>();
        panel.SetActive(false);
        var list = scene.CreateObject("LevelList", panel.Transform);
        var h = panel.AddComponent<LevelSelectionHandler>();
        h.Coins = scene.CreateObject("Coins", panel.Transform).AddComponent<Text>();
        h.PlayBtn = NewButton(scene, list, "PlayBtn");
        h.backBtn = NewButton(scene, panel, "backBtn");
        h.LevelsPrice = Prices;
        h.lockIndex = 0;
        h.HighlightIndex = 1;
        h.LevelsBtn = new SceneObject[Prices.Length];
        for (var i = 0; i < Prices.Length; i++)
        {
            var level = NewButton(scene, list, $"Level{i}");
            level.Bindings = [new ClickBinding { Target = h, Method = nameof(LevelSelectionHandler.Select_Level), Argument = i }];
            scene.CreateObject("Lock", level.Transform);
            scene.CreateObject("Highlight", level.Transform).SetActive(false);
            h.LevelsBtn[i] = level.SceneObject;
        }
        h.LevelPricePanel = NewPanel(scene, list, "LevelPricePanel", out var price);
        h.UnlockPricetext = scene.CreateObject("UnlockPricetext", price.Transform).AddComponent<Text>();
        h.cancelBtn = NewButton(scene, price, "cancelBtn");
        h.watchBtn = NewButton(scene, price, "watchBtn");
        h.unlockAlertPanel = NewPanel(scene, list, "unlockAlertPanel", out var alert);
        h.noBtn = NewButton(scene, alert, "noBtn");
        h.yesBtn = NewButton(scene, alert, "yesBtn");
        Levels = h;

        var mapView = scene.CreateObject("LevelMap", panel.Transform);
        mapView.SetActive(false);
        var map = mapView.AddComponent<LevelManager>();
        map.coinsTxt = h.Coins;
        map.Levels = new SceneObject[Prices.Length];
        map.LevelLocks = new SceneObject[Prices.Length];
        for (var i = 0; i < Prices.Length; i++)
        {
            var place = NewButton(scene, mapView, $"Place{i}");
            place.Bindings = [new ClickBinding { Target = map, Method = nameof(LevelManager.LevelClicked), Argument = i }];
            map.Levels[i] = place.SceneObject;
            map.LevelLocks[i] = scene.CreateObject("Lock", place.Transform);
        }
        map.unlockAllBtn = NewButton(scene, mapView, "unlockAllBtn");
        map.unlockAllBtn.Bindings = [new ClickBinding { Target = map, Method = nameof(LevelManager.UnlockAll) }];
        map.WatchVideoPanel = NewPanel(scene, mapView, "WatchVideoPanel", out var video);
        map.msgTxt = scene.CreateObject("msgTxt", video.Transform).AddComponent<Text>();
        map.watchBtn = NewButton(scene, video, "watchBtn");
        map.watchBtn.Bindings = [new ClickBinding { Target = map, Method = nameof(LevelManager.OnWatchBtnClick) }];
        map.cancelBtn = NewButton(scene, video, "cancelBtn");
        map.cancelBtn.Bindings = [new ClickBinding { Target = map, Method = nameof(LevelManager.OnCancelBtnClick) }];
        Map = map;

        Toggle = panel.AddComponent<LevelViewToggle>();
        Toggle.ListView = list;
        Toggle.MapView = mapView;
        Toggle.toggleBtn = NewButton(scene, panel, "toggleBtn");
        Toggle.toggleLabel = scene.CreateObject("Label", Toggle.toggleBtn.SceneObject.Transform).AddComponent<Text>();
        Toggle.List = h;
        Toggle.Map = map;
        return panel;
    }

    private SceneObject BuildStore(Scene scene, SceneObject canvas)
    {
        var panel = scene.CreateObject("ItemSelectionPanel", canvas.Transform);
        panel.AddComponent<Image>();
        panel.SetActive(false);
        var store = panel.AddComponent<ItemSelectionManager>();
        store.nextItemBtn = NewButton(scene, panel, "nextItemBtn");
        store.prevItemBtn = NewButton(scene, panel, "prevItemBtn");
        store.selectBtn = NewButton(scene, panel, "selectBtn");
        store.purchaseBtn = NewButton(scene, panel, "purchaseBtn");
        store.backBtn = NewButton(scene, panel, "backBtn");
        store.itemNameTxt = scene.CreateObject("itemNameTxt", panel.Transform).AddComponent<Text>();
        store.itemPriceTxt = scene.CreateObject("itemPriceTxt", panel.Transform).AddComponent<Text>();
        store.balanceTxt = scene.CreateObject("balanceTxt", panel.Transform).AddComponent<Text>();
        store.SorryPanel = NewPanel(scene, panel, "SorryPanel", out var sorry);
        store.closeSorryPanelBtn = NewButton(scene, sorry, "closeSorryPanelBtn");

        // The view stays outside the canvas, as in the game's menu.
        store.itemViewCamera = scene.CreateObject("ItemViewCamera");
        store.itemViewCamera.AddComponent<Camera>();
        store.itemViewCamera.SetActive(false);
        var heading = scene.CreateObject("StatHeading", panel.Transform).AddComponent<Text>();
        var bar = scene.CreateObject("StatBar", panel.Transform).AddComponent<Image>();
        bar.Filled = true;
        store.itemsList = new ItemAttributes[Items.Length];
        for (var i = 0; i < Items.Length; i++)
        {
            var (name, cash, gold, gems) = Items[i];
            store.itemsList[i] = new ItemAttributes
            {
                itemName = name,
                itemIndex = i,
                itemObject = scene.CreateObject($"Torch{i}"),
                itemsstats = [new ItemStats { statName = "Brightness", statValue = 35 + 20 * i, statHeadingTxt = heading, statFillerImage = bar }],
                itemPrice = new PriceAttributes { cashValue = cash, goldValue = gold, gemsValue = gems },
            };
        }
        Store = store;
        return panel;
    }

    private static SceneObject NewPanel(Scene scene, SceneObject parent, string name, out SceneObject window)
    {
        var panel = scene.CreateObject(name, parent.Transform);
        panel.AddComponent<Image>();
        window = scene.CreateObject("Window", panel.Transform);
        panel.SetActive(false);
        return panel;
    }

    private static Button NewButton(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

}
