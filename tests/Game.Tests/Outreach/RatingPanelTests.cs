/*
 * Tests the star rating panel inside a running game scene. Open adds the rating component and its
 * buttons to the scene's panel, shows it and returns the parts; the tests then rate, submit or
 * close. Results are read from the star colours, the Reviewed preference, the opened addresses and
 * which panel is active.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Outreach;

[Collection("Game")]
public sealed class RatingPanelTests
{
    private static readonly Color Yellow = new(1f, 0.92157f, 0.01569f, 1f);

    /// <summary>
    /// The caller owns World: Open does not dispose it, so each test takes it into a using
    /// variable.
    /// </summary>
    private sealed record Panel(GameTestWorld World, RateUs_Panel Rating, Button Submit, Button Close, Button[] Stars);

    /// <summary>The rating panel of the game scene, opened as a completed level opens it.</summary>
    private static Panel Open()
    {
        var w = new GameTestWorld().Start();
        var scene = w.World.ActiveScene!;
        var panel = w.Ui.RateUSPanel!;
        var rating = panel.AddComponent<RateUs_Panel>();
        var stars = new Button[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var star = scene.CreateObject($"Star{i + 1}", panel.Transform);
            star.AddComponent<Image>();
            stars[i] = star.AddComponent<Button>();
        }
        var submit = GameTestWorld.Widget<Button>(scene, panel, "submitbtn");
        // Starts disabled, so finding it enabled later shows that a rating did it.
        submit.Interactable = false;
        var close = GameTestWorld.Widget<Button>(scene, panel, "closeBtn");
        rating.submitbtn = submit;
        rating.closeBtn = close;
        // Index i holds star i + 1, so a rating of 2 lights indexes 0 and 1 and leaves 2 to 4
        // white.
        rating.starButtons = stars;
        w.Ui.ShowRateUsPanael(true);
        w.Frames(1);
        return new Panel(w, rating, submit, close, stars);
    }

    [Fact]
    public void ThreeThenFiveStarsLightFiveAndSubmitOpensTheStorePage()
    {
        var p = Open();
        using var w = p.World;
        p.Rating.review(3);
        // The second rating replaces the first, and the last one decides both the stars and the
        // page.
        p.Rating.review(5);
        Assert.All(p.Stars, s => Assert.Equal(Yellow, s.GetComponent<Image>()!.Color));
        Assert.True(p.Submit.Interactable);

        Assert.True(p.Submit.Click());
        w.Seconds(0.02f);

        Assert.Equal(1, w.Prefs.GetInt("Reviewed"));
        Assert.Equal("https://play.google.com/store/apps/details?id=org.escapefromdezar.game", Assert.Single(w.Platform.OpenedUrls).ToString());
        Assert.False(w.Ui.RateUSPanel!.ActiveSelf);
        Assert.True(w.Ui.GameCompletePanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void FewerThanFourStarsOpenNoPageButCountAsReviewed(int stars)
    {
        var p = Open();
        using var w = p.World;
        if (stars > 0)
            p.Rating.review(stars);
        for (var i = 0; i < p.Stars.Length; i++)
            Assert.Equal(i < stars ? Yellow : Color.White, p.Stars[i].GetComponent<Image>()!.Color);

        // Called directly rather than pressed, since with zero stars no rating has enabled the
        // button.
        p.Rating.submit();
        w.Frames(1);

        Assert.Equal(1, w.Prefs.GetInt("Reviewed"));
        Assert.Empty(w.Platform.OpenedUrls);
        Assert.True(w.Ui.GameCompletePanel!.ActiveSelf);
    }

    [Fact]
    public void ClosingLeavesThePanelToBeOfferedAgain()
    {
        var p = Open();
        using var w = p.World;
        Assert.True(p.Close.Click());

        // Closing moves on to the level-complete panel just as submitting does, but leaves
        // Reviewed at 0.
        Assert.Equal(0, w.Prefs.GetInt("Reviewed"));
        Assert.False(w.Ui.RateUSPanel!.ActiveSelf);
        Assert.True(w.Ui.GameCompletePanel!.ActiveSelf);
    }
}
