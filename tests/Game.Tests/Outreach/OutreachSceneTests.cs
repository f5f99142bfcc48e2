/*
 * Loads the game's real scenes through ContentTestWorld and presses buttons by object name, so a
 * broken reference or a renamed button in the content fails here. Effects are read from the
 * recording platform, share sheet and push service, while layout is read from the UI's draw list
 * and raycasts. Each test loads its scene and runs frames before it looks anything up.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

/// <summary>The outreach as the game's own scenes wire it: the main menu's links, promotion, sharing, push messaging and
/// toast, and the level-complete panel's share button.</summary>
[Collection("Game")]
public sealed class OutreachSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// world and empty recorders, and Dispose clears the static slots afterwards.
    /// </summary>
    private readonly ContentTestWorld _host = new();

    public OutreachSceneTests() => _host.UseShareSheet();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheMainMenuOffersEachOutreachButtonAndEachDoesSomething()
    {
        _host.World.LoadSceneNow("MainMenu");
        _host.Frames(2);

        var promotion = Cross_promotion.instance!;
        Assert.True(promotion.games.Length >= 3);
        Assert.All(promotion.games, g =>
        {
            Assert.NotNull(g.gameIcon);
            Assert.True(LinkOpener.TryParseWebAddress(g.gameLink, out _), g.gameLink);
        });
        // With no link used twice, the promotion address expected below points to a single game.
        Assert.Equal(promotion.games.Select(g => g.gameLink).Distinct().Count(), promotion.games.Length);
        Assert.Contains(promotion.promotionIcon!.Sprite, promotion.games.Select(g => g.gameIcon));
        Assert.Equal(new[] { "news" }, _host.Push.Topics);

        // Seven presses yield four addresses: rating, privacy and more games take two buttons each
        // for one page, and the promotion opens its page by itself.
        foreach (var name in new[] { "rateUsBtn", "rateYesBtn", "privacyBtn", "privacyYesBtn", "moreGamesBtn", "moreGameYesBtn", "promotionBtn" })
            Assert.True(_host.World.Ui.ClickButtonByName(name), name);
        Assert.Equal(new[]
        {
            _host.World.Links.StorePageAddress, _host.World.Links.PrivacyPolicyAddress, _host.World.Links.DeveloperPageAddress,
            promotion.CurrentGame!.gameLink,
        }, _host.Platform.OpenedUrls.Select(u => u.ToString()));

        Assert.True(_host.World.Ui.ClickButtonByName("ShareBtn"));
        _host.Frames(1);
        Assert.Single(_host.Sheet.Started);

        _host.Push.Deliver(new PushMessage("studio", "Snowfall", "A new level is out"));
        _host.Frames(1);
        Assert.Equal("Snowfall\nA new level is out", _host.World.FindFirst<Toast>()!.Current);
    }

    /// <summary>The menu's own canvas draws over the outreach; nothing of it may cover an outreach button.</summary>
    [Fact]
    public void APressOnEachOutreachButtonReachesIt()
    {
        // A player who has set the brightness: the very first launch opens its calibration over the menu.
        _host.World.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _host.World.LoadSceneNow("MainMenu");
        _host.Frames(2);
        var items = _host.World.Ui.BuildDrawList().ToArray();

        foreach (var name in new[] { "ShareBtn", "rateUsBtn", "privacyBtn", "moreGamesBtn", "promotionBtn" })
        {
            // Matching on the image leaves out caption texts, and Single also fails if the button
            // is not drawn at all.
            var item = Assert.Single(items, i => i.Image != null && i.Image.SceneObject.Name == name);
            // Only the centre of the box is probed. Anything lying over that point would be
            // returned in place of the button.
            Assert.Equal(name, _host.World.Ui.Raycast(item.Box.Center)?.Name);
        }
    }

    /// <summary>One set of outreach buttons: each says something no other button of the menu says.</summary>
    [Fact]
    public void NoTwoButtonsOfTheMenuSayTheSameThing()
    {
        _host.World.Prefs.SetInt(PlayerSettings.BrightnessKey, 50);
        _host.World.LoadSceneNow("MainMenu");
        _host.Frames(2);
        // A caption is a text whose parent object carries a Button. Empty ones are dropped, as two
        // of them would count as a duplicate.
        var captions = _host.World.Ui.BuildDrawList().ToArray()
            .Where(i => i.Text != null && i.Text.SceneObject.Parent?.GetComponent<Button>() != null && i.Text.Value.Length > 0)
            .Select(i => i.Text!.Value)
            .ToArray();

        // This comparison is case-sensitive, whereas the word check below ignores case and wants
        // exactly one caption for each word.
        Assert.Equal(captions.Distinct().Count(), captions.Length);
        foreach (var word in new[] { "Rate", "Privacy", "games", "Share" })
            Assert.Single(captions, c => c.Contains(word, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void TheLevelCompletePanelSharesTheGame()
    {
        _host.World.LoadSceneNow("GamePlay");
        _host.Frames(1);
        // The panel is switched on directly, so no level has to be played through to reach its
        // share button.
        UiController.instance!.GameCompletePanel!.SetActive(true);
        _host.Frames(1);

        Assert.True(_host.World.Ui.ClickButtonByName("GCShareBtn"));
        _host.Frames(1);

        Assert.StartsWith("Escape from Dezar\nDownload the game on play store at \n ", Assert.Single(_host.Sheet.Started).GetExtra(ShareIntent.EXTRA_TEXT));
    }
}
