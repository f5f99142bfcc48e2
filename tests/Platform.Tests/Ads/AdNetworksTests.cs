/*
 * Runs the three ad networks against a scripted backend, where each test sets how loads are filled
 * and how the viewer behaves. Ads are loaded and shown through the world's ad services, frames
 * move time forward, and the tests compare callbacks, readiness and the list of shown ads. They
 * also check what an ad does to the rest of the world while it is on screen: clock, sound and the
 * life of its owner.
 */
namespace Dezar.Platform.Tests.Ads;

public sealed class AdNetworksTests
{
    private static (SceneTest W, ScriptedAdBackend Ads) Create(IAudioBackend? audio = null)
    {
        var ads = new ScriptedAdBackend();
        var w = new SceneTest(new WorldOptions { AudioBackend = audio, WorldServices = [new PlatformServices(ads: ads)] });
        return (w, ads);
    }

    /// <summary>
    /// The three scales show that the earlier value is put back, not simply 1: a game already
    /// paused at 0 must still be paused after the ad.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void AShowingAdStopsGameTimeAndHoldsTheSoundAndBothComeBackAsTheyWere(float timeScale)
    {
        var audio = new RecordingAudioBackend();
        var (w, ads) = Create(audio);
        ads.MobileAds.Fill = AdFill.AtOnce;
        var source = w.Create("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("music", new float[44100]);
        source.Loop = true;
        source.Play();
        w.World.Clock.TimeScale = timeScale;
        var interstitial = w.World.Ads.MobileAds.CreateInterstitial("unit");
        interstitial.LoadAd(new AdRequest.Builder().Build());

        interstitial.Show();
        w.Frames(1);
        Assert.True(w.World.Ads.IsShowing);
        Assert.Equal(0f, w.World.Clock.TimeScale);
        // The voice is held in the audio backend while the source itself still counts as playing,
        // so the music can carry on without a new Play.
        Assert.True(audio.IsPaused(source.Voice));
        Assert.True(source.IsPlaying);
        var gameTime = w.World.Clock.Time;
        w.Frames(50);
        // Game time stands still over 50 frames, so the ad's end cannot be counted on the scaled
        // clock; it still closes within the next 60 frames.
        Assert.Equal(gameTime, w.World.Clock.Time);

        w.Frames(60);
        Assert.False(w.World.Ads.IsShowing);
        Assert.Equal(timeScale, w.World.Clock.TimeScale);
        Assert.False(audio.IsPaused(source.Voice));
        // A shown interstitial is used up and needs another LoadAd before it can be shown again.
        Assert.False(interstitial.IsLoaded());
    }

    [Fact]
    public void TheVendorNetworkLoadsAgainOnlyThePlacementItShowedAndReportsHowAVideoEnded()
    {
        var (w, ads) = Create();
        ads.Vendor.Fill = AdFill.After(1f);
        var vendor = w.World.Ads.Vendor;
        Assert.False(vendor.IsReady("rewardedVideo"));
        vendor.Initialize("game", testMode: true);
        // Enough frames to pass the 1 s load; both placements load from the one Initialize call.
        w.Frames(51);
        Assert.True(vendor.IsReady("rewardedVideo") && vendor.IsReady("Interstitial"));

        ads.Vendor.Viewer = AdViewer.ClosesAfter(2f);
        var results = new List<ShowResult>();
        vendor.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
        // While one ad is on screen the other placement reports not ready, although it is loaded.
        // It is ready again below as soon as the video closes, without a new load.
        Assert.False(vendor.IsReady("Interstitial"));
        w.Frames(101);

        Assert.Equal(new[] { ShowResult.Skipped }, results);
        Assert.Equal(new[] { (AdNetworkKind.Vendor, AdFormat.RewardedVideo) }, ads.Shown);
        Assert.True(vendor.IsReady("Interstitial"));
        // The placement just shown starts a fresh 1 s load by itself, so it is ready only after
        // the next 51 frames.
        Assert.False(vendor.IsReady("rewardedVideo"));
        w.Frames(51);
        Assert.True(vendor.IsReady("rewardedVideo"));
        vendor.Show("nowhere-ready", new ShowOptions { resultCallback = results.Add });
        // A placement name not used before still leads to an ad: the count of shown ads goes from
        // one to two.
        Assert.Equal(2, ads.Shown.Count);
    }

    [Fact]
    public void TheMobileVideoRaisesOpeningStartedRewardedAndClosedAndASecondLoadWhileLoadedIsIgnored()
    {
        var (w, ads) = Create();
        ads.MobileAds.Fill = AdFill.AtOnce;
        var video = w.World.Ads.MobileAds.RewardBasedVideo;
        var events = new List<string>();
        video.OnAdLoaded += () => events.Add("loaded");
        video.OnAdOpening += () => events.Add("opening");
        video.OnAdStarted += () => events.Add("started");
        video.OnAdRewarded += () => events.Add("rewarded");
        video.OnAdClosed += () => events.Add("closed");

        video.LoadAd(new AdRequest.Builder().Build(), "unit");
        // Ignored because an ad is already loaded: it adds no second "loaded" event, and three
        // LoadAd calls in this test count as two loads.
        video.LoadAd(new AdRequest.Builder().Build(), "unit");
        video.Show();
        w.Frames(260);
        // The first video ran to its end and gave "rewarded"; this viewer skips, so the second run
        // goes from "started" straight to "closed".
        ads.MobileAds.Viewer = AdViewer.Skips;
        video.LoadAd(new AdRequest.Builder().Build(), "unit");
        video.Show();
        w.Frames(3);

        Assert.Equal(new[] { "loaded", "opening", "started", "rewarded", "closed", "loaded", "opening", "started", "closed" }, events);
        Assert.Equal(2, ads.MobileAds.LoadsOf(AdFormat.RewardedVideo));
    }

    [Fact]
    public void AnAudienceAdCallsNothingOnceDisposedOrOnceItsSceneObjectIsGone()
    {
        var (w, ads) = Create();
        ads.Audience.Fill = AdFill.After(0.5f);
        var owner = w.Create("Owner");
        var calls = 0;
        var kept = w.World.Ads.Audience.CreateInterstitialAd("p");
        kept.Register(owner);
        kept.AdDidLoad = () => calls++;
        var disposed = w.World.Ads.Audience.CreateRewardedVideoAd("p");
        disposed.AdDidLoad = () => calls++;

        // Both loads are under way before their owner or the ad itself goes. The 30 frames outlast
        // the 0.5 s load, so a callback that was still attached would be counted.
        kept.LoadAd();
        disposed.LoadAd();
        disposed.Dispose();
        w.World.Destroy(owner);
        w.Frames(30);

        Assert.Equal(0, calls);
        Assert.False(disposed.Show());
    }
}
