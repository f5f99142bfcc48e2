/*
 * Loads the game's real menu scene into a content test world and checks it in two ways. One test
 * compares the components' fields with the content library and measures the layout; the others
 * play through the menu and read the focused button, the panels and the preferences. OpenMenu
 * comes first in each test, since the accessors for the menu and its key navigation look up
 * objects of the loaded scene. Click goes straight to a button by name, while PressByKeys has to
 * reach it with Tab, so it also proves that the focus gets there.
 */
using System.Reflection;
using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>The game's own main menu: its level selection, map and store bound as the code expects, played by mouse and by keys.</summary>
[Collection("Game")]
public sealed class MainMenuSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's
    /// preferences or scene, and Dispose ends the world after it.
    /// </summary>
    private readonly ContentTestWorld _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Opens the menu; unless it is the very first launch, the brightness was chosen before.</summary>
    private void OpenMenu(bool firstLaunch = false)
    {
        // Without this key the menu opens on its brightness question, and the keys would start
        // there and not among the menu's buttons.
        if (!firstLaunch)
            _host.World.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _host.World.LoadSceneNow("MainMenu");
        _host.Seconds(0.02f);
    }

    private MainMenuController Menu => MainMenuController.instance!;

    /// <summary>
    /// Looked up again at each use, so no reference is kept from a scene that has since been
    /// replaced.
    /// </summary>
    private MenuNavigation Keys => _host.World.FindFirst<MenuNavigation>()!;

    private int Pref(string key) => _host.World.Prefs.GetInt(key);

    /// <summary>
    /// Fails at once when no button of that name accepts a click, for instance because its panel is
    /// closed. The short run afterwards lets the menu react before the caller checks it.
    /// </summary>
    private void Click(string button)
    {
        Assert.True(_host.World.Ui.ClickButtonByName(button), $"no clickable {button}");
        _host.Seconds(0.02f);
    }

    /// <summary>Tab until the keys stand on the button, then Enter; fails when Tab never reaches it.</summary>
    private void PressByKeys(string button)
    {
        // The focus is tested before each Tab, so a button that already has it needs none. The
        // limit of 30 ends the search when the focus cycles without reaching the button, and no
        // focus at all counts as not reached.
        for (var i = 0; i < 30 && Keys.Focused?.SceneObject.Name != button; i++)
            _host.Press(Key.Tab);
        Assert.Equal(button, Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
    }

    /// <summary>
    /// Walks the public instance fields and fails on the first null reference, naming it. Value
    /// types cannot be null; strings, arrays and LoadingPanel are passed over, so an empty array or
    /// a null element inside one goes unnoticed here and needs its own check.
    /// </summary>
    private static void AssertBound(object component)
    {
        foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!field.FieldType.IsValueType && field.FieldType != typeof(string) && !field.FieldType.IsArray && field.Name != "LoadingPanel")
                Assert.True(field.GetValue(component) != null, $"{component.GetType().Name}.{field.Name} is not bound");
    }

    [Fact]
    public void TheLevelSelectionMapAndStoreAreBoundAndTheStoreShowsItsTorchesInOrder()
    {
        OpenMenu();
        Click("StartBtn");
        var levels = LevelSelectionHandler.instance!;
        var map = levels.SceneObject.FindChild("LevelMap")!.GetComponent<LevelManager>()!;
        AssertBound(levels);
        AssertBound(map);
        var nights = _host.Library.Levels;
        // The lengths are compared first because AssertBound skips arrays. The sequence
        // comparisons that follow also fix the order: card i must show the price, name and number
        // of night i in the library.
        Assert.Equal(nights.Count, levels.LevelsBtn.Length);
        Assert.Equal(nights.Count, map.Levels.Length);
        Assert.Equal(nights.Select(n => n.Int("price")!.Value), levels.LevelsPrice);
        Assert.Equal(0, levels.LevelsPrice[0]);
        // Pairs each price with the next one and requires a strict rise, so two levels of equal
        // price fail too.
        Assert.True(levels.LevelsPrice.Zip(levels.LevelsPrice.Skip(1)).All(p => p.First < p.Second));
        Assert.Equal(nights.Select(n => n.Text("name")), levels.LevelsBtn.Select(b => b.FindChild("Name")!.GetComponent<Text>()!.Value));
        Assert.Equal(nights.Select(n => n.Text("name")), map.Levels.Select(p => p.FindChild("Name")!.GetComponent<Text>()!.Value));
        Assert.Equal(nights.Select(n => $"Night {n.Int("night")}"), levels.LevelsBtn.Select(b => b.FindChild("Number")!.GetComponent<Text>()!.Value));
        // The cards stand side by side, inside the panel, without touching.
        var cards = levels.LevelsBtn.Select(b => b.GetComponent<UiRect>()!).ToArray();
        // The cards must keep between 20 and 1260 across, and the next card must start at least 4
        // past the right edge of the one before.
        Assert.True(cards[0].Offset.X >= 20f && cards[^1].Offset.X + cards[^1].Size.X <= 1260f);
        Assert.All(cards.Zip(cards.Skip(1)), p => Assert.True(p.Second.Offset.X >= p.First.Offset.X + p.First.Size.X + 4f));
        // The store is opened by a button of the main menu, so the level selection is left first.
        Click("backBtn");

        Click("storeBtn");
        var store = ItemSelectionManager.instance!;
        AssertBound(store);
        var items = _host.Library.List("items")!;
        Assert.Equal(items.Select(i => i.Text("name")), store.itemsList.Select(i => i.itemName));
        // An item's index must equal its place in the list.
        Assert.Equal(Enumerable.Range(0, items.Count), store.itemsList.Select(i => i.itemIndex));
        Assert.Equal((0, 0, 0), (store.itemsList[0].itemPrice.cashValue, store.itemsList[0].itemPrice.goldValue, store.itemsList[0].itemPrice.gemsValue));
        for (var i = 0; i < items.Count; i++)
        {
            // Names and values are compared as sequences, so a missing, extra or reordered stat
            // fails as well as a wrong number.
            var stats = items[i].Find("stats")!.AsArray();
            Assert.Equal(stats.Select(s => (string?)s!["name"]), store.itemsList[i].itemsstats.Select(s => s.statName));
            Assert.Equal(stats.Select(s => (float)s!["value"]!), store.itemsList[i].itemsstats.Select(s => s.statValue));
            Assert.Equal((items[i].Int("price.cash"), items[i].Int("price.gold"), items[i].Int("price.gems")),
                (store.itemsList[i].itemPrice.cashValue, store.itemsList[i].itemPrice.goldValue, store.itemsList[i].itemPrice.gemsValue));
            Assert.Equal(items[i].Text("model"), store.itemsList[i].itemObject!.Name);
            // The object named after the model must also hold a mesh renderer, on itself or below
            // it; a bare object with the right name would show nothing.
            Assert.NotNull(store.itemsList[i].itemObject!.GetComponentInChildren<MeshRenderer>());
        }
        var camera = store.itemViewCamera!.GetComponent<Camera>()!;
        Assert.True(camera.Enabled && store.itemViewCamera.ActiveInHierarchy);
        // Z is the width of the viewport as a fraction of the window, so below 1 it covers just a
        // part. The greater depth makes this camera draw after the main one, over its picture.
        Assert.True(camera.Viewport.Z < 1f && camera.Depth > _host.World.FindObject("Main Camera")!.GetComponent<Camera>()!.Depth);
        // The view fills its window in the panel at any window size: in 1280 x 800 the panel, stretched over the window, keeps it 144 px from the top.
        Assert.Equal(new System.Numerics.Vector4(77f / 1280, 144f / 720, 563f / 1280, 461f / 720), camera.Viewport, new ViewportComparer());
        _host.World.Ui.SetScreenSize(1280, 800);
        _host.Seconds(0.02f);
        // Only the height changed, so the horizontal fractions stay while the vertical ones
        // shrink: the top goes from 144 / 720 = 0.2 to 144 / 800 = 0.18, which is the same 144
        // pixels.
        Assert.Equal(new System.Numerics.Vector4(77f / 1280, 144f / 800, 563f / 1280, 461f / 800), camera.Viewport, new ViewportComparer());
        _host.World.Ui.SetScreenSize(1280, 720);
        // The menu's own buttons would show through the view's window: they hide while the store is open.
        Assert.False(Menu.MainMenuPanel!.ActiveSelf);
        Click("backBtn");
        Assert.True(Menu.MainMenuPanel.ActiveSelf);
        Assert.False(store.itemViewCamera.ActiveSelf);
        // Problems that were logged without breaking a check above still fail the test here.
        Assert.DoesNotContain(_host.Log.Lines, l => l.Contains("cannot be called", StringComparison.Ordinal) || l.StartsWith("content:", StringComparison.Ordinal));
    }

    [Fact]
    public void ByMouseAPlayerBuysALevelWithCoinsAndPlaysIt()
    {
        OpenMenu();
        // Set after the menu has opened but before the level selection does, which is early enough
        // for the purchase to see it.
        _host.World.Prefs.SetInt("Coins", 600);
        Click("StartBtn");
        Assert.Equal(0, Pref("SelectedLevel"));
        Click("Level1");
        Assert.Equal("Unlock this night for 500 coins?", _host.World.FindObject("Question")!.GetComponent<Text>()!.Value);
        Click("yesBtn");
        // 600 less 500 leaves 100. FirstTimePlayed is not set in this test, so the gift of 200
        // would come about a second after the selection opens; the clicks so far take 0.06 s and
        // the balance is read before that.
        Assert.Equal((100, 1, 1), (Pref("Coins"), Pref("CompletedLevels"), Pref("SelectedLevel")));
        Click("PlayBtn");
        Assert.True(Menu.LoadingScreenObj!.ActiveSelf);
        // The match is on a whole log line, so the trailing space here and the odd capitals in the
        // later line are part of what is expected.
        Assert.Contains("loading ", _host.Log.Lines);
        // Brackets the two-second wait: with the 0.02 s inside Click, 1.98 s have passed and the
        // menu is still there; 0.06 s more takes it over the limit.
        _host.Seconds(1.96f);
        Assert.Equal("MainMenu", _host.World.ActiveSceneName);
        _host.Seconds(0.06f);
        Assert.Equal("GamePlay", _host.World.ActiveSceneName);
        Assert.Contains("loading SCene", _host.Log.Lines);
        Assert.Equal(1, Pref("SelectedLevel"));
    }

    [Fact]
    public void ByKeysAloneANewPlayerSeesTheLevelsAndTheMapBuysATorchAndStartsTheNight()
    {
        OpenMenu(firstLaunch: true);
        // The very first launch asks for the brightness before anything else: the keys start there.
        PressByKeys("CalDoneBtn");
        Assert.True(_host.World.Prefs.HasKey(PlayerSettings.BrightnessKey));
        // Back on the menu, the keys stand on its first button.
        Assert.Equal("StartBtn", Keys.Focused?.SceneObject.Name);
        Assert.True(_host.World.FindObject("FocusFrame")!.ActiveSelf);
        _host.Press(Key.Enter);
        Assert.True(Menu.LevelSelectionPanel!.ActiveSelf);
        Assert.Equal("PlayBtn", Keys.Focused?.SceneObject.Name);
        var levels = LevelSelectionHandler.instance!;

        // Passes the one-second delay of the first-time gift, whose message then takes the focus
        // from Play. Closing it must hand the focus back.
        _host.Seconds(1.1f);
        Assert.True(Menu.MsgPanel!.ActiveSelf);
        Assert.Equal("msgOkBtn", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
        Assert.False(Menu.MsgPanel.ActiveSelf);
        Assert.Equal(("200", 200), (levels.Coins!.Value, Pref("Coins")));

        // The arrows go by where the buttons stand: up from Play is the middle card, then one to the right.
        Assert.Equal("PlayBtn", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Up);
        Assert.Equal("Level2", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Right);
        Assert.Equal("Level3", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
        Assert.True(levels.LevelPricePanel!.ActiveSelf);
        // The gift's 200 coins are short of level 3's price, so Enter on the card opens the price
        // panel and not the buy prompt.
        Assert.Equal("You need 1500 coins to unlock this level, you can watch video to earn coins.", levels.UnlockPricetext!.Value);
        _host.Press(Key.Escape);
        Assert.False(levels.LevelPricePanel.ActiveSelf);

        PressByKeys("Level0");
        Assert.True(levels.PlayBtn!.SceneObject.ActiveSelf);
        Assert.Equal(0, Pref("SelectedLevel"));

        PressByKeys("toggleBtn");
        var map = _host.World.FindFirst<LevelManager>()!;
        Assert.True(map.SceneObject.ActiveInHierarchy);
        // With nothing completed, place 1 is locked and opens the video panel. Escape must close
        // that panel alone: the map's toggle is reached by keys straight afterwards.
        PressByKeys("Place1");
        Assert.True(map.WatchVideoPanel!.ActiveSelf);
        _host.Press(Key.Escape);
        Assert.False(map.WatchVideoPanel.ActiveSelf);
        PressByKeys("toggleBtn");
        Assert.False(map.SceneObject.ActiveInHierarchy);
        _host.Press(Key.Escape);
        Assert.False(Menu.LevelSelectionPanel.ActiveSelf);

        PressByKeys("storeBtn");
        var store = ItemSelectionManager.instance!;
        Assert.Equal("nextItemBtn", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
        Assert.Equal("Pocket Torch", store.itemNameTxt!.Value);
        PressByKeys("purchaseBtn");
        // The refused purchase opens a panel over the store, yet the item camera must stay on
        // while it is open and after Escape closes it. It goes off when the store itself is left.
        Assert.True(store.SorryPanel!.ActiveSelf);
        Assert.True(store.itemViewCamera!.ActiveSelf);
        _host.Press(Key.Escape);
        Assert.True(store.itemViewCamera.ActiveSelf);
        PressByKeys("prevItemBtn");
        PressByKeys("purchaseBtn");
        // The first item's price is zero in all three currencies, so it can be bought here.
        // Ownership is saved under the item's name as the key, and SelectedItem holds its index.
        Assert.Equal((1, 0), (Pref("Candle Lantern"), Pref("SelectedItem")));
        PressByKeys("selectBtn");
        // Selecting an item leads from the store straight to the level selection, with no step
        // back through the main menu.
        Assert.True(Menu.LevelSelectionPanel.ActiveSelf);
        Assert.False(store.itemViewCamera.ActiveSelf);

        PressByKeys("PlayBtn");
        Assert.True(Menu.LoadingScreenObj!.ActiveSelf);
        _host.Seconds(2.1f);
        Assert.Equal("GamePlay", _host.World.ActiveSceneName);
        Assert.Equal(0, Pref("SelectedLevel"));
    }

    [Fact]
    public void ByKeysAloneAPlayerWithCoinsBuysANightAndPlaysIt()
    {
        OpenMenu();
        _host.World.Prefs.SetInt("Coins", 600);
        // Keeps the first-time gift away: its 200 coins would spoil the sum below and its message
        // would take the focus.
        _host.World.Prefs.SetInt("FirstTimePlayed", 1);
        _host.Press(Key.Tab);
        _host.Press(Key.Enter);
        var levels = LevelSelectionHandler.instance!;
        PressByKeys("Level1");
        Assert.True(levels.unlockAlertPanel!.ActiveSelf);
        // The buy prompt puts the focus on yes by itself, so Enter alone completes the purchase.
        Assert.Equal("yesBtn", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
        Assert.Equal((100, 1, 1), (Pref("Coins"), Pref("CompletedLevels"), Pref("SelectedLevel")));
        PressByKeys("PlayBtn");
        _host.Seconds(2.1f);
        Assert.Equal("GamePlay", _host.World.ActiveSceneName);
    }

    [Fact]
    public void TheKeysReachTheOutreachLinksAndWorkASheetOpenedOverTheMenuWhichClosesItselfOnEsc()
    {
        OpenMenu();
        for (var i = 0; i < 30 && Keys.Focused?.SceneObject.Name != "ShareBtn"; i++)
            _host.Press(Key.Tab);
        Assert.Equal("ShareBtn", Keys.Focused?.SceneObject.Name);

        var sheet = _host.World.ActiveScene!.CreateObject("Sheet");
        // Stands in for a panel the menu knows nothing about. Its high sort order places it on
        // top, and the keys must then move within it and leave the buttons underneath alone.
        sheet.AddComponent<Canvas>().SortOrder = 1000;
        var button = _host.World.ActiveScene.CreateObject("SheetBtn", sheet.Transform);
        button.AddComponent<Image>();
        var pressed = 0;
        button.AddComponent<Button>().AddListener(() => pressed++);
        _host.Seconds(0.02f);
        _host.Press(Key.Tab);
        Assert.Equal("SheetBtn", Keys.Focused?.SceneObject.Name);
        _host.Press(Key.Enter);
        Assert.Equal(1, pressed);
        _host.Press(Key.Escape);
        // Escape belongs to the sheet while it is on top, so the menu must not answer with its
        // exit question. The menu does not close the sheet either; the test hides it by hand
        // below, and the next Escape then reaches the menu.
        Assert.False(Menu.ExitPanel!.ActiveSelf);

        sheet.SetActive(false);
        _host.Seconds(0.02f);
        _host.Press(Key.Escape);
        Assert.True(Menu.ExitPanel.ActiveSelf);
    }

    [Fact]
    public void EscClosesTheTopMostDialogAndFromTheMenuItselfAsksToExit()
    {
        OpenMenu();
        Click("StartBtn");
        Menu.ShowMsgPanel("hello");
        // One Escape undoes one layer: the message first, then the level selection beneath it.
        // With no dialog left the third press opens the exit question, and the fourth closes it
        // again.
        _host.Press(Key.Escape);
        Assert.False(Menu.MsgPanel!.ActiveSelf);
        Assert.True(Menu.LevelSelectionPanel!.ActiveSelf);
        _host.Press(Key.Escape);
        Assert.False(Menu.LevelSelectionPanel.ActiveSelf);
        _host.Press(Key.Escape);
        Assert.True(Menu.ExitPanel!.ActiveSelf);
        _host.Press(Key.Escape);
        Assert.False(Menu.ExitPanel.ActiveSelf);
        Click("settingsBtn");
        _host.Press(Key.Escape);
        Assert.False(Menu.SettingsPanel!.ActiveSelf);
        Assert.DoesNotContain(_host.Log.Lines, l => l.StartsWith("menu keys:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Viewports come from float divisions, so they are compared by distance and not exactly. A
    /// tolerance of 1e-4 is about 0.13 pixel across a width of 1280.
    /// </summary>
    private sealed class ViewportComparer : IEqualityComparer<System.Numerics.Vector4>
    {
        public bool Equals(System.Numerics.Vector4 a, System.Numerics.Vector4 b) => System.Numerics.Vector4.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values that count as equal must share a hash code, and two vectors within the tolerance
        /// could hash differently by their components; a constant keeps that rule.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector4 v) => 0;
    }
}
