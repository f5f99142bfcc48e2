using Dezar.Engine;

namespace Dezar.Game.Tests.Frontend;

/// <summary>
/// Rewarded videos asked for on the level list and on the map, through the menu's real mediator with only the engine
/// network filling: the list pays coins, the map opens the next place, a skipped video pays nothing anywhere, and no
/// reward earned on one screen is paid again by the other.
/// </summary>
[Collection("Game")]
public sealed class RewardPathTests
{
    private const int StartCoins = 100;

    private static FrontEndTestWorld Menu()
    {
        var w = new FrontEndTestWorld();
        w.Ads.Vendor.Fill = AdFill.AtOnce;
        w.World.Prefs.SetInt("Coins", StartCoins);
        w.World.Prefs.SetInt("FirstTimePlayed", 1);
        w.StartMenu();
        RewardedVideoTests.AddMediators(w.World.ActiveScene!, unity: true, facebook: false, admob: false);
        w.Frames(2);
        w.OpenLevels();
        return w;
    }

    /// <summary>Shows the screen, asks for a video from its dearest locked night, and lets the viewer watch or skip.</summary>
    private static void Ask(FrontEndTestWorld w, string screen, bool watches)
    {
        if (w.Map.IsShowing != (screen == "map"))
            Assert.True(w.Toggle.toggleBtn!.Click());
        w.Ads.Vendor.Viewer = watches ? AdViewer.WatchesToEnd : AdViewer.Skips;
        var shown = w.Ads.Shown.Count;
        if (screen == "map")
        {
            w.Map.LevelClicked(4);
            Assert.True(w.Map.watchBtn!.Click());
        }
        else
        {
            w.Levels.Select_Level(4);
            Assert.True(w.Levels.watchBtn!.Click());
        }
        w.Seconds(6f);
        Assert.Equal(shown + 1, w.Ads.Shown.Count);
        Assert.False(w.World.Ads.IsShowing);
    }

    [Theory]
    [InlineData("list:watch", 600, 0)]
    [InlineData("list:skip", 100, 0)]
    [InlineData("map:watch", 100, 1)]
    [InlineData("map:skip", 100, 0)]
    [InlineData("list:watch map:skip", 600, 0)]
    [InlineData("map:watch list:skip", 100, 1)]
    [InlineData("list:watch map:watch", 600, 1)]
    [InlineData("map:watch map:watch list:watch", 600, 2)]
    public void EachVideoPaysTheScreenThatAskedOnceAndASkippedOneNothing(string steps, int coins, int completed)
    {
        using var w = Menu();
        foreach (var step in steps.Split(' '))
        {
            var parts = step.Split(':');
            var before = (w.World.Prefs.GetInt("Coins"), w.World.Prefs.GetInt("CompletedLevels"));
            w.Menu.msgText!.Value = "";
            Ask(w, parts[0], parts[1] == "watch");
            Assert.Equal(0, w.World.Prefs.GetInt("Rewarded"));
            Assert.Equal(parts[1] == "watch" ? "Congrats! You have been rewarded!" : "", w.Menu.msgText.Value);
            Assert.True(parts[1] == "watch" || before == (w.World.Prefs.GetInt("Coins"), w.World.Prefs.GetInt("CompletedLevels")), $"{step} changed the balance or the places");
        }
        Assert.Equal((coins, completed), (w.World.Prefs.GetInt("Coins"), w.World.Prefs.GetInt("CompletedLevels")));
    }
}
