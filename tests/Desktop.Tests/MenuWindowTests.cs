using System.Globalization;
using System.Text.Json;

namespace Dezar.Desktop.Tests;

/// <summary>
/// The main menu in the real window from a fresh data folder, by real pointer clicks at the buttons' places (the
/// 1280×720 reference layout): the level list with its locks and the first-play gift, a locked level's price, the
/// map, and the store's item view, a free torch bought and selected.
/// </summary>
[Collection("Window")]
public class MenuWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private const string LockPixel = "r > 0.6 && g > 0.45 && b < 0.35";
    private const string CoinTextPixel = "r > 0.8 && g > 0.6 && b < 0.5";
    private const string RedButtonPixel = "r > 0.3 && g < 0.2 && b < 0.2";
    private const string HousePixel = "r > 0.6 && g > 0.55 && b > 0.4";
    private const string TorchRedPixel = "r > 0.7 && r > 1.8 * g && r > 1.8 * b";

    private static readonly Screenshot.Region Balance = new(1026, 40, 214, 56);
    private static readonly Screenshot.Region WatchButton = new(645, 426, 240, 60);
    private static readonly Screenshot.Region FirstPlace = new(180, 430, 100, 100);
    private static readonly Screenshot.Region ItemView = new(77, 144, 563, 461);

    /// <summary>Where the level list's row puts each card (its left edge), one per level of the content.</summary>
    private static readonly Lazy<float[]> CardPlaces = new(() =>
    {
        var content = Dezar.Game.GameSetup.OpenContent();
        using var world = new Dezar.Engine.Core.World();
        Dezar.Game.GameSetup.RegisterAssets(world.Assets);
        var row = content.BuildDetached("MainMenu", world).Select(r => r.GetComponentInChildren<Dezar.Engine.Ui.UiRow>()).First(r => r != null)!;
        row.Arrange();
        return row.Items.Select(card => card.Offset.X).ToArray();
    });

    /// <summary>The lock icon's place on the card of a level in the list.</summary>
    private static Screenshot.Region LockOf(int level) => new((int)CardPlaces.Value[level] + 64, 212, 72, 72);

    [Fact]
    public void ANewPlayerSeesTheLocksGetsTheGiftFindsAPriceTheMapAndBuysAndSelectsTheFreeTorch()
    {
        GameProcess.RequireTool("xvfb-run", "xvfb");
        var dir = GameProcess.TempFolder("menu");
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "input.txt");
        // Done on the first launch's brightness; Start; OK on the gift; the third card (locked); cancel; the map toggle
        // and back; Back; Store; next; previous; Buy; Select, which takes the Buy button's place.
        File.WriteAllText(script, """
            0.4 click-button CalDoneBtn
            0.8 click 260 336
            2.9 click-button msgOkBtn
            3.4 click 640 312
            4.0 click-button cancelBtn
            4.3 click 1120 131
            5.2 click-button toggleBtn
            5.5 click-button backBtn
            5.8 click 260 504
            6.8 click 593 376
            8.0 click 124 376
            8.3 click 820 555
            8.6 click 820 555
            """);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        var args = new List<string>
        {
            "-a", "-s", GameProcess.ScreenArgument, GameProcess.Executable,
            "--scene", "MainMenu", "--data-dir", data, "--fixed-dt", "0.02", "--quit-after", "9.5", "--input-script", script,
        };
        foreach (var (time, name) in new[] { (3.2, "list"), (3.8, "price"), (5.0, "map"), (6.6, "store0"), (7.8, "store1"), (9.2, "selected") })
        {
            args.Add("--screenshot-at");
            args.Add(string.Create(CultureInfo.InvariantCulture, $"{time}:{Shot(name)}"));
        }

        var r = GameProcess.Run("xvfb-run", args, Timeout);
        var logPath = Path.Combine(data, "log.txt");
        var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "";
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}:\n{log}\n{r.Errors}");
        foreach (var clicked in new[] { "MainMenuPanel/StartBtn", "LevelSelectionPanel/LevelList/Level2", "LevelSelectionPanel/toggleBtn", "MainMenuPanel/storeBtn",
                     "ItemSelectionPanel/nextItemBtn", "ItemSelectionPanel/prevItemBtn", "ItemSelectionPanel/purchaseBtn", "ItemSelectionPanel/selectBtn" })
            Assert.Contains("clicked Canvas/" + clicked, log);
        Assert.DoesNotContain("no active, interactable button", log);

        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))))
        {
            int Pref(string key) => prefs.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            Assert.Equal((200, 1), (Pref("Coins"), Pref("FirstTimePlayed")));
            Assert.Equal((0, 0), (Pref("SelectedLevel"), Pref("CompletedLevels")));
            Assert.Equal((1, 0), (Pref("Candle Lantern"), Pref("SelectedItem")));
        }

        var list = Shot("list");
        Assert.True(Screenshot.Share(list, LockOf(0), LockPixel) < 0.08, "level 0 shows a lock");
        for (var level = 1; level < CardPlaces.Value.Length; level++)
            Assert.True(Screenshot.Share(list, LockOf(level), LockPixel) > 0.15, $"level {level} shows no lock");
        Assert.True(Screenshot.Share(list, Balance, CoinTextPixel) > 0.03, "the balance is not drawn");
        Assert.True(Screenshot.Share(Shot("price"), WatchButton, RedButtonPixel) > 0.8, "the price panel is not open");
        Assert.True(Screenshot.Share(Shot("map"), FirstPlace, HousePixel) > 0.2, "the map does not show the house");
        Assert.True(Screenshot.Share(list, FirstPlace, HousePixel) < 0.01, "the list shows the map");

        // The view turns the lantern, then shows the pocket torch's red body.
        Assert.True(Screenshot.Share(Shot("store0"), ItemView, TorchRedPixel) < 0.002, "the first item is not the lantern");
        Assert.True(Screenshot.Share(Shot("store1"), ItemView, TorchRedPixel) > 0.005, "the view does not show the pocket torch");
        Assert.True(Screenshot.Difference(Shot("store0"), Shot("store1"), ItemView) > 0.03, "the item view did not change");
        Assert.True(Screenshot.Share(Shot("store1"), LockOf(1), LockPixel) < 0.01, "the store shows a level's lock");

        // Select opens the level selection over the store.
        Assert.True(Screenshot.Share(Shot("selected"), LockOf(1), LockPixel) > 0.15, "the level selection is not open after Select");
    }
}
