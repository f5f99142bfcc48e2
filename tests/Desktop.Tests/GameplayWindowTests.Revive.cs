namespace Dezar.Desktop.Tests;

/// <summary>The revive of the game-over panel in the real window, paid by a house ad of the mobile-ads network.</summary>
public partial class GameplayWindowTests
{
    private static readonly Screenshot.Region AdNetworkName = new(20, 14, 340, 46);
    private static readonly Screenshot.Region AdButton = new(524, 580, 232, 48);
    private static readonly Screenshot.Region View = new(0, 80, 1280, 560);

    private const string EmberTextPixel = "r > 0.8 && g > 0.6 && b < 0.5";
    private const string SkipButtonPixel = "b > 0.3 && b > r + 0.08 && r < 0.35";
    private const string CloseButtonPixel = "r > 0.35 && g < 0.2 && b < 0.2";

    /// <summary>Only the mobile-ads network fills, a second after the game starts; its videos count down 3 s.</summary>
    private const string MobileAdsOnly = """
        { "engine": { "fill": "none" }, "audience": { "fill": "none" },
          "mobile": { "fill": "fill", "loadSeconds": 1 }, "rewardedSeconds": 3 }
        """;

    [Fact]
    public void ReviveShowsTheAdCardAndClosingItAfterTheCountdownBringsThePlayerBackWithFullHealthAndControls()
    {
        // The bell's route: the witch waits beyond the locked hall door; once its key has opened it she hits the
        // player in the doorway from about 22.5 s, every 2 s; the third hit kills.
        var script = IntoTheHallDoorWithTheKeyAndTurnedAway() + "\n" + $"""
            27.5 click-button GOReviveBtn
            31.5 click-button AdCloseBtn
            33.5 click-button OkBtn
            33.8 {Look(180, 0)}
            34.0 move 1 0 1.5
            """;
        var run = Play("gameplay-revive", script, 36.5, MobileAdsOnly, new[] { 27.0, 28.5, 31.0, 33.0, 33.9, 36.0 });

        var shown = LineOf(run.Log, "Admob rewarded shown");
        var pressed = LineOf(run.Log, "input script: pressed button 'AdCloseBtn'", shown);
        LineOf(run.Log, "===Rewarded Video Completed Successfully===", pressed);

        var counting = run.Shot(28.5);
        var ended = run.Shot(31.0);
        Assert.True(Screenshot.Share(counting, AdNetworkName, EmberTextPixel) > 0.02, "the card does not name its network");
        Assert.True(Screenshot.Share(counting, AdButton, SkipButtonPixel) > 0.5, "no Skip while the countdown runs");
        Assert.True(Screenshot.Share(ended, AdButton, CloseButtonPixel) > 0.5, "no Close once the countdown has ended");
        Assert.True(Screenshot.Share(counting, HealthBar, HealthBarPixel) < 0.05, "the game shows through the card");

        Assert.True(Screenshot.Share(run.Shot(33.0), HealthBar, HealthBarPixel) > 0.9, "the health bar is not full after the revive");
        Assert.Equal(100, Number(PlayerAtExit(run.Log), 5));
        // The house is dark: a half turn and a few steps change only some of its dim pixels by more than the comparison's margin.
        Assert.True(Screenshot.Difference(run.Shot(33.9), run.Shot(36.0), View) > 0.02, "the player does not turn and walk after the revive");
    }
}
