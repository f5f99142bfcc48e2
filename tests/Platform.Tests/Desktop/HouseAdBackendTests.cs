/*
 * Shows house ads in a headless world and presses the buttons on their card. The settings are
 * parsed from text with short countdowns and all caps at zero, so that pacing never holds an ad
 * back. Loading needs two things, frames to use up the load time and real time for a worker thread
 * to answer, which ReadyVendor provides before the display tests. Those tests then follow the card
 * from its countdown to its closing and check the callback and the clock.
 */
namespace Dezar.Platform.Tests.Desktop;

/// <summary>The house ads on a headless world: the card's buttons are pressed as a player's click would press them.</summary>
public sealed class HouseAdBackendTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly World _world;

    public HouseAdBackendTests()
    {
        var settings = AdsFileSettings.Parse("""
            { "engine": { "loadSeconds": 0.5 }, "rewardedSeconds": 2, "interstitialSeconds": 1,
              "caps": { "firstInterstitialSeconds": 0, "interstitialSpacingSeconds": 0, "afterRewardedSeconds": 0 } }
            """);
        var backend = new HouseAdBackend(settings, new Log(toStandardOutput: false), Showcase);
        _world = new World(new WorldOptions { WorldServices = [new PlatformServices(ads: backend)] });
    }

    private static readonly HouseAdShowcase Showcase = new(new("Next", "A level to come"), new("Store", "Torches"),
        [new("Candle", 35, 30, 85), new("Lamp", 100, 100, 35)], new("Map", "The levels"), ["First", "Second"]);

    public void Dispose() => _world.Dispose();

    private void Seconds(float seconds)
    {
        // Rounding keeps the frame count exact: 0.5 s gives 25 frames and 2 s gives 100, where a
        // bare cast could drop one if the quotient fell just short.
        for (var i = 0; i < (int)MathF.Round(seconds / Frame); i++)
            _world.RunFrame(Frame);
    }

    private Button? Find(string name) => _world.Ui.FindButton(name);

    private void ReadyVendor()
    {
        _world.Ads.Vendor.Initialize("house", testMode: false);
        Seconds(0.5f);
        // The load time is over by now, but the answer comes from another thread. Each turn gives
        // that thread 5 ms and runs one frame, and the limit of 200 turns makes a load that never
        // answers fail at the assert instead of hanging.
        for (var i = 0; i < 200 && !_world.Ads.Vendor.IsReady("rewardedVideo"); i++)
        {
            Thread.Sleep(5);
            Seconds(Frame);
        }
        Assert.True(_world.Ads.Vendor.IsReady("rewardedVideo"));
    }

    [Theory]
    [InlineData(false, ShowResult.Skipped)]
    [InlineData(true, ShowResult.Finished)]
    public void ARewardedVideoOffersSkipDuringItsCountdownAndCloseAfterIt(bool waitForTheEnd, ShowResult expected)
    {
        ReadyVendor();
        // A scale other than 1, so that the last check can tell restoring the old value from
        // resetting to normal speed.
        _world.Clock.TimeScale = 0.5f;
        ShowResult? result = null;

        _world.Ads.Vendor.Show("rewardedVideo", new ShowOptions { resultCallback = r => result = r });
        _world.RunFrame(Frame);

        var card = _world.FindObject("HouseAd")!;
        Assert.True(card.GetComponent<Canvas>()!.SortOrder >= 1000);
        Assert.Equal("Engine network: rewarded video", _world.FindObject("AdNetworkName")!.GetComponent<Text>()!.Value);
        // The countdown starts at the 2 rewardedSeconds of the settings. Until it ends there is
        // only a skip button, after it only a close button.
        Assert.Equal("Reward in 2", _world.FindObject("AdCountdown")!.GetComponent<Text>()!.Value);
        Assert.NotNull(Find("AdSkipBtn"));
        Assert.Null(Find("AdCloseBtn"));
        Assert.Equal(0f, _world.Clock.TimeScale);

        if (waitForTheEnd)
        {
            // These frames run with the time scale at 0, so the countdown must use unscaled time
            // to get to its end.
            Seconds(2f);
            Assert.Null(Find("AdSkipBtn"));
            Assert.Equal("Reward earned", _world.FindObject("AdCountdown")!.GetComponent<Text>()!.Value);
        }
        Assert.True(_world.Ui.ClickButtonByName(waitForTheEnd ? "AdCloseBtn" : "AdSkipBtn"));

        // The callback has already run when the click returns; no frame is needed in between.
        Assert.Equal(expected, result);
        Assert.False(card.ActiveSelf);
        Assert.False(_world.Ads.IsShowing);
        Assert.Equal(0.5f, _world.Clock.TimeScale);
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnceItsCountdownHasEndedAndTheBackdropTakesEveryPress()
    {
        ReadyVendor();
        _world.Ads.Vendor.Show("Interstitial");
        _world.RunFrame(Frame);

        // Unlike the rewarded video, an interstitial has no skip button, so during its 1 s
        // countdown there is no way out.
        Assert.Null(Find("AdSkipBtn"));
        Assert.Null(Find("AdCloseBtn"));
        Assert.Equal("AdBackdrop", _world.Ui.Raycast(new(20, 700))!.Name);
        Seconds(1f);
        Assert.True(_world.Ui.ClickButtonByName("AdCloseBtn"));
        Assert.False(_world.Ads.IsShowing);
    }

    [Fact]
    public void ALoadAnswersFromAWorkerThreadOnceItsTimeOnTheGameClockIsUp()
    {
        var main = Environment.CurrentManagedThreadId;
        using var answered = new ManualResetEventSlim();
        var thread = 0;
        var video = _world.Ads.MobileAds.RewardBasedVideo;
        video.OnAdLoaded += () =>
        {
            thread = Environment.CurrentManagedThreadId;
            answered.Set();
        };

        video.LoadAd(new AdRequest.Builder().Build(), "house");
        // Longer than the default 1 s load of the mobile network, but with no frames run. An
        // answer now would mean that the load counts wall-clock time.
        Thread.Sleep(1200);
        Assert.False(answered.IsSet);
        Seconds(1.02f);

        // The handler stores its thread id before it sets the event, so the id can be read once
        // the wait succeeds.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(5)));
        Assert.NotEqual(main, thread);
        Assert.True(video.IsLoaded());
    }
}
