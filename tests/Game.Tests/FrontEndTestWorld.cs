using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>
/// A game world with the front end put together from the small scenes in TestScenes: the splash with its checklist
/// (build index 0), the main menu with every button and panel of the menu controller and a sound manager (1), and an
/// empty game scene (2).
/// Each panel that a no, close or OK button closes holds the button inside a "Window" child. The level-selection
/// panel carries the level list (a button per level with its lock at child 0 and highlight at child 1), the level map
/// and the toggle between them; the store panel carries the store with its item-view camera and item models.
/// </summary>
public sealed class FrontEndTestWorld : HeadlessGameWorld
{
    /// <summary>The menu's links, as its scene in TestScenes sets them.</summary>
    public const string PrivacyAddress = "https://example.org/privacy";
    public const string MoreGamesAddress = "https://example.org/developer";

    public FrontEndTestWorld(bool developerRun = false)
        : base(developerRun: developerRun) =>
        World.Scenes.Add("Splash", BuildSplash).Add("MainMenu", BuildMenu).Add("GamePlay", _ => { });

    public SplashScreen Splash { get; private set; } = null!;

    public _CheckForList Checklist { get; private set; } = null!;

    public MainMenuController Menu { get; private set; } = null!;

    /// <summary>
    /// The length sets the number of levels: BuildLevelSelection makes one list button and one map
    /// place per entry. With the default there are five, at indices 0 to 4, and the first costs
    /// nothing.
    /// </summary>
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

    /// <summary>
    /// Child 1 is the highlight only because BuildLevelSelection creates it right after the lock.
    /// ActiveSelf is the object's own flag, so the answer does not depend on whether the panel
    /// around it is open.
    /// </summary>
    public bool HighlightShown(int level) => Levels.LevelsBtn[level].Transform.GetChild(1).SceneObject.ActiveSelf;

    /// <summary>Opens the level selection with Start and runs its first frame.</summary>
    public FrontEndTestWorld OpenLevels()
    {
        // Goes through the button itself, so a click that is refused fails the test here and not
        // in a later check.
        Assert.True(Menu.StartBtn!.Click());
        Frames(1);
        return this;
    }

    /// <summary>Opens the store with its menu button's scene binding and runs its first frame.</summary>
    public FrontEndTestWorld OpenStore()
    {
        // Called directly and not through storeBtn, to which BuildMenu gives no Bindings.
        Menu.ShowItemSelectionPanel(true);
        Frames(1);
        return this;
    }

    /// <summary>
    /// Unlike StartMenu this runs no frame, so a test can look at the scene before its first frame
    /// and has to advance it itself.
    /// </summary>
    public FrontEndTestWorld StartSplash()
    {
        World.LoadSceneNow(0);
        return this;
    }

    /// <summary>Loads the main menu and runs its first frame.</summary>
    public FrontEndTestWorld StartMenu()
    {
        // BuildMenu runs within this call and fills Menu, Levels, Map, Toggle and Store; the frame
        // after it lets the components start.
        World.LoadSceneNow("MainMenu");
        Frames(1);
        return this;
    }

    private void BuildSplash(Scene scene)
    {
        SceneParts.BuildScene("Splash", scene);
        var obj = scene.Find("SplashScreen")!;
        Splash = obj.GetComponent<SplashScreen>()!;
        Checklist = obj.GetComponent<_CheckForList>()!;
    }

    /// <summary>The menu from TestScenes, with a button per level in the list and on the map and the store's items.</summary>
    private void BuildMenu(Scene scene)
    {
        BuildSound(scene);
        SceneParts.BuildScene("MainMenu", scene);
        Menu = scene.Find("Canvas/MainMenu")!.GetComponent<MainMenuController>()!;
        var panel = Menu.LevelSelectionPanel!;
        Levels = panel.GetComponent<LevelSelectionHandler>()!;
        Toggle = panel.GetComponent<LevelViewToggle>()!;
        Map = Toggle.Map!;
        Store = Menu.ItemSelectionPanel!.GetComponent<ItemSelectionManager>()!;
        AddLevels(scene);
        AddItems(scene);
    }

    private void AddLevels(Scene scene)
    {
        Levels.LevelsPrice = Prices;
        Map.coinsForEachLevel = Prices;
        Levels.LevelsBtn = new SceneObject[Prices.Length];
        Map.Levels = new SceneObject[Prices.Length];
        Map.LevelLocks = new SceneObject[Prices.Length];
        for (var i = 0; i < Prices.Length; i++)
        {
            var level = NewButton(scene, Toggle.ListView!, $"Level{i}");
            level.Bindings = [new ClickBinding { Target = Levels, Method = nameof(LevelSelectionHandler.Select_Level), Argument = i }];
            scene.CreateObject("Lock", level.Transform);
            scene.CreateObject("Highlight", level.Transform).SetActive(false);
            Levels.LevelsBtn[i] = level.SceneObject;

            var place = NewButton(scene, Toggle.MapView!, $"Place{i}");
            place.Bindings = [new ClickBinding { Target = Map, Method = nameof(LevelManager.LevelClicked), Argument = i }];
            Map.Levels[i] = place.SceneObject;
            Map.LevelLocks[i] = scene.CreateObject("Lock", place.Transform);
        }
    }

    private void AddItems(Scene scene)
    {
        var panel = Store.SceneObject;
        var heading = panel.FindChild("StatHeading")!.GetComponent<Text>()!;
        var bar = panel.FindChild("StatBar")!.GetComponent<Image>()!;
        Store.itemsList = new ItemAttributes[Items.Length];
        for (var i = 0; i < Items.Length; i++)
        {
            var (name, cash, gold, gems) = Items[i];
            Store.itemsList[i] = new ItemAttributes
            {
                itemName = name,
                itemIndex = i,
                itemObject = scene.CreateObject($"Torch{i}"),
                itemsstats = [new ItemStats { statName = "Brightness", statValue = 35 + 20 * i, statHeadingTxt = heading, statFillerImage = bar }],
                itemPrice = new PriceAttributes { cashValue = cash, goldValue = gold, gemsValue = gems },
            };
        }
    }

    /// <summary>
    /// Returns the Button component and not its object. Callers that need the object, for a child
    /// or a SceneObject array, reach it through Transform or SceneObject.
    /// </summary>
    private static Button NewButton(Scene scene, SceneObject parent, string name)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }
}
