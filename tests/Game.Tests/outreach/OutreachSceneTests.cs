/*
 * Loads the game's real scenes headless and checks what their outreach buttons reach. Buttons are
 * pressed by name or probed by position, frames are run, and the recording platform, share sheet
 * and push backend are then read for the result. The promotion, share and game slots are static
 * and outlive a world, so they are cleared before and after each test, and the shared "Game"
 * collection keeps tests that use them from running in parallel.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>The outreach as the game's own scenes wire it: the main menu's links, promotion, sharing, push messaging and
/// toast, and the level-complete panel's share button.</summary>
[Collection("Game")]
public sealed class OutreachSceneTests : IDisposable
{
    private readonly World _world;
    private readonly RecordingPlatform _platform = new();
    private readonly RecordingShareSheet _sheet = new();
    private readonly RecordingPushMessagingBackend _push = new();

    public OutreachSceneTests()
    {
        // Has to come before the world is built: an instance left by an earlier test would
        // otherwise be taken for one that this world's scenes made.
        GameTestWorld.ResetSlots();
        Cross_promotion.instance = null;
        ShareGame.instance = null;
        _world = new World(new WorldOptions
        {
            Scenes = GameSetup.OpenContent().CreateBuildList(),
            WorldServices = [new PlatformServices(urls: _platform, push: _push, shareSheet: _sheet)],
        });
        BuiltinAssetCache.AddTo(_world.Assets);
        GameConfiguration.Bind(_world.Prefs);
    }

    public void Dispose()
    {
        _world.Dispose();
        GameTestWorld.ResetSlots();
        Cross_promotion.instance = null;
        ShareGame.instance = null;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _world.RunFrame(GameTestWorld.FrameTime);
    }

    [Fact]
    public void The_main_menu_offers_each_outreach_button_and_each_does_something()
    {
        _world.LoadSceneNow("MainMenu");
        Frames(2);

        var promotion = Cross_promotion.instance!;
        Assert.True(promotion.games.Length >= 3);
        Assert.All(promotion.games, g =>
        {
            Assert.NotNull(g.gameIcon);
            Assert.True(LinkOpener.TryParseWebAddress(g.gameLink, out _), g.gameLink);
        });
        // Distinct links rule out one game being advertised twice; the next check ties the icon on
        // display to one of these entries.
        Assert.Equal(promotion.games.Select(g => g.gameLink).Distinct().Count(), promotion.games.Length);
        Assert.Contains(promotion.promotionIcon!.Sprite, promotion.games.Select(g => g.gameIcon));
        Assert.Equal(new[] { "news" }, _push.Topics);

        foreach (var name in new[] { "RateLinkBtn", "PrivacyLinkBtn", "MoreGamesLinkBtn", "promotionBtn" })
            Assert.True(_world.Ui.ClickButtonByName(name), name);
        // The addresses must come in click order, one per button. No frame runs between the clicks
        // and this read, so passing time cannot have moved CurrentGame on to another game.
        Assert.Equal(new[]
        {
            _world.Links.StorePageAddress, _world.Links.PrivacyPolicyAddress, _world.Links.DeveloperPageAddress,
            promotion.CurrentGame!.gameLink,
        }, _platform.OpenedUrls.Select(u => u.ToString()));

        Assert.True(_world.Ui.ClickButtonByName("ShareBtn"));
        Frames(1);
        Assert.Single(_sheet.Started);

        _push.Deliver(new PushMessage("studio", "Snowfall", "A new level is out"));
        Frames(1);
        // The toast joins title and body with a line break and leaves out the sender, "studio".
        Assert.Equal("Snowfall\nA new level is out", _world.FindFirst<Toast>()!.Current);
    }

    /// <summary>The menu's own canvas draws over the outreach; nothing of it may cover an outreach button.</summary>
    [Fact]
    public void A_press_on_each_outreach_button_reaches_it()
    {
        // A player who has set the brightness: the very first launch opens its calibration over the menu.
        _world.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _world.LoadSceneNow("MainMenu");
        Frames(2);
        var items = _world.Ui.BuildDrawList().ToArray();

        foreach (var name in new[] { "ShareBtn", "RateLinkBtn", "PrivacyLinkBtn", "MoreGamesLinkBtn", "promotionBtn" })
        {
            // Exactly one drawn image may carry the button's name. The ray then goes through the
            // centre of its box, so anything that takes presses above it would answer with its own
            // name and fail the test.
            var item = Assert.Single(items, i => i.Image != null && i.Image.SceneObject.Name == name);
            Assert.Equal(name, _world.Ui.Raycast(item.Box.Center)?.Name);
        }
    }

    [Fact]
    public void The_level_complete_panel_shares_the_game()
    {
        _world.LoadSceneNow("GamePlay");
        Frames(1);
        // Opens the panel directly instead of playing a level to its end.
        UiController.instance!.GameCompletePanel!.SetActive(true);
        Frames(1);

        Assert.True(_world.Ui.ClickButtonByName("GCShareBtn"));
        Frames(1);

        // Only the fixed opening is compared; the link that follows it is left open.
        Assert.StartsWith("Escape from Dezar\nDownload the game on play store at \n ", Assert.Single(_sheet.Started).GetExtra(ShareIntent.EXTRA_TEXT));
    }
}
