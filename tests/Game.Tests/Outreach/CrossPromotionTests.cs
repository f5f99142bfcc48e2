/*
 * Tests the rotating promotion button by stepping simulated frames in an outreach world with an
 * empty scene. Build wires a promotion of up to three games, IconsOver samples the icon after each
 * frame, and the tests then read the opened addresses, the log and the static
 * Cross_promotion.instance slot. The world has to be created before Build, because its
 * construction clears that slot and its disposal clears it again.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

/// <summary>
/// Classes in one xUnit collection do not run in parallel. That matters here because
/// Cross_promotion.instance and the other slots are static, so a second world would reset them in
/// the middle of a test.
/// </summary>
[Collection("Game")]
public sealed class CrossPromotionTests
{
    private sealed record Promotion(Cross_promotion Component, Image Icon, Button Button);

    /// <summary>
    /// Each name serves as sprite name and as last segment of the link, so a test can work out the
    /// expected address from the icon on show.
    /// </summary>
    private static readonly string[] Names = { "lantern", "mill", "sleigh" };

    /// <summary>A promotion with its button on a child, so hiding the button leaves the component running.</summary>
    private static Promotion Build(OutreachTestWorld w, int games, string name = "Promotion")
    {
        var root = w.Scene.CreateObject(name);
        // The root stays inactive while it is put together, so the component comes alive only at
        // the later SetActive(true), with games, icon and button in place.
        root.SetActive(false);
        var buttonObj = w.Scene.CreateObject("promotionBtn", root.Transform);
        var icon = buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        var promotion = root.AddComponent<Cross_promotion>();
        promotion.games = Names.Take(games).Select(n => new crosspromotionobjects
        {
            gameLink = $"https://example.org/{n}",
            gameIcon = new Sprite(n, new Texture(n, 1, 1, new byte[4])),
        }).ToArray();
        promotion.promotionIcon = icon;
        promotion.promotionBtn = button;
        root.SetActive(true);
        return new Promotion(promotion, icon, button);
    }

    /// <summary>The icon's name at each frame for that long.</summary>
    private static List<string> IconsOver(OutreachTestWorld w, Promotion p, float seconds)
    {
        var seen = new List<string>();
        // The cast drops a partial frame, and each sample is taken after its frame has run.
        for (var i = 0; i < (int)(seconds / HeadlessHost.FrameLength); i++)
        {
            w.Frames(1);
            seen.Add(p.Icon.Sprite?.Name ?? "");
        }
        return seen;
    }

    [Fact]
    public void WithOneGameTheIconStaysAndTheLinkAlwaysOpensThatGame()
    {
        using var w = new OutreachTestWorld();
        var p = Build(w, games: 1);

        Assert.All(IconsOver(w, p, 16f), name => Assert.Equal("lantern", name));
        Assert.True(p.Button.Click());
        w.Seconds(6f);
        Assert.True(p.Button.Click());

        Assert.Equal(new[] { "https://example.org/lantern", "https://example.org/lantern" }, w.Platform.OpenedUrls.Select(u => u.ToString()));
    }

    [Fact]
    public void TheIconChangesOnlyEveryDelayAndThePressOpensTheGameOnShow()
    {
        using var w = new OutreachTestWorld(seed: 3);
        var p = Build(w, games: 3);
        p.Component.delayTime = 2f;

        var icons = IconsOver(w, p, 30f);

        // Pairs each frame with the next and keeps the pairs that differ: lantern, lantern, mill
        // gives one change, at index 1.
        var changes = icons.Zip(icons.Skip(1)).Select((pair, frame) => (pair, frame)).Where(x => x.pair.First != x.pair.Second).ToList();
        Assert.True(changes.Count >= 3, $"the icon changed {changes.Count} times in 30 s");
        // The count check above is needed because Assert.All passes on an empty list. Changes at
        // frames 100 and 200 are 100 apart and pass.
        Assert.All(changes.Zip(changes.Skip(1)), c => Assert.True(c.Second.frame - c.First.frame >= 99, "changed before its delay"));
        p.Button.Click();
        // No frame runs between the press and this line, so the icon still shows the game that was
        // pressed.
        Assert.Equal($"https://example.org/{p.Icon.Sprite!.Name}", Assert.Single(w.Platform.OpenedUrls).ToString());
    }

    [Fact]
    public void OfflineHidesTheButtonWithinASecondLoggingEachSecondWhileTheIconKeepsTurning()
    {
        using var w = new OutreachTestWorld(seed: 1);
        var p = Build(w, games: 3);
        p.Component.delayTime = 1f;
        w.Seconds(0.5f);
        Assert.True(p.Button.SceneObject.ActiveSelf);

        w.Platform.IsInternetReachable = false;
        w.Seconds(1.02f);
        Assert.False(p.Button.SceneObject.ActiveSelf);
        var icons = IconsOver(w, p, 10f);

        Assert.True(icons.Distinct().Count() > 1, "the icon stopped turning while hidden");
        var offline = w.Log.Count(Cross_promotion.OfflineLine);
        // The count spans 1.02 s plus 10 s offline, so one line a second gives about 11, with one
        // either way for where the seconds fall.
        Assert.InRange(offline, 10, 12);
        w.Platform.IsInternetReachable = true;
        w.Seconds(1.02f);
        Assert.True(p.Button.SceneObject.ActiveSelf);
        Assert.Equal(offline, w.Log.Count(Cross_promotion.OfflineLine));
    }

    [Fact]
    public void ASecondLivePromotionDestroysItselfAndALaterOneTakesTheSlotOnceTheFirstIsGone()
    {
        using var w = new OutreachTestWorld();
        var first = Build(w, games: 1, "First");
        var second = Build(w, games: 1, "Second");
        w.Frames(1);

        Assert.Same(first.Component, Cross_promotion.instance);
        Assert.True(second.Component.IsDestroyed);
        // The rejected duplicate must leave no press handler behind on its own button.
        Assert.Equal(0, second.Button.ListenerCount);

        w.World.Destroy(first.Component.SceneObject);
        w.Frames(1);
        var third = Build(w, games: 1, "Third");
        w.Frames(1);
        Assert.Same(third.Component, Cross_promotion.instance);
        Assert.False(third.Component.IsDestroyed);
    }

    [Fact]
    public void WithNoGamesTheButtonStaysHiddenAndSaysWhyOnce()
    {
        using var w = new OutreachTestWorld();
        var p = Build(w, games: 0);
        w.Seconds(3f);

        Assert.False(p.Button.SceneObject.ActiveSelf);
        Assert.Single(w.Log.Lines, l => l.EndsWith("no games to promote", StringComparison.Ordinal));
    }
}
