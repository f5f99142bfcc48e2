/*
 * Drives the ad test bench inside a started menu scene and judges each button by its traces: the
 * scripted backend's list of shown ads, the log, the message text and the stored preferences. Each
 * test builds a Bench whose script sets up the ad networks, calls one button's method, lets time
 * run where the effect needs it, and then asserts.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ads;

[Collection("Game")]
public sealed class AdsTestingTests
{
    private sealed class Bench : IDisposable
    {
        public readonly FrontEndTestWorld W = new();
        public AdsTesting Testing = null!;
        public AdmobRewaredVideo Standalone = null!;
        public Text Message = null!;

        public Bench(Action<ScriptedAdBackend> script)
        {
            // The script runs before the menu starts, so loads made from then on meet the scripted
            // fill.
            script(W.Ads);
            W.StartMenu();
            var scene = W.World.ActiveScene!;
            RewardedVideoTests.AddMediators(scene);
            var bench = scene.CreateObject("AdsTesting");
            Testing = bench.AddComponent<AdsTesting>();
            Standalone = bench.AddComponent<AdmobRewaredVideo>();
            Message = scene.CreateObject("UnityVideoMsg").AddComponent<Text>();
            Standalone.UnityVideoMsg = Message;
            W.Frames(2);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void AfterTheAudienceInterstitialButtonALaterPanelCanOnlyShowTheAudienceNetwork()
    {
        using var b = new Bench(a => a.FillAll(AdFill.AtOnce));

        b.Testing.fb_interstitial();
        b.W.Seconds(2.1f);
        // The first interstitial has closed by now, so the single entry in Shown proves that this
        // request found nothing: the Audience ad is spent and the other two switches are off.
        VarnelAds._instance!.PanelAds();

        Assert.Equal(new[] { (AdNetworkKind.Audience, AdFormat.Interstitial) }, b.W.Ads.Shown);
        Assert.False(VarnelAds._instance.AdmobAds);
        Assert.False(VarnelAds._instance.UnityAds);
    }

    [Fact]
    public void TheMobileRewardedButtonWithNoMobileVideoLogsNotLoadedEvenWithAnotherNetworkReady()
    {
        using var b = new Bench(a => a.Vendor.Fill = AdFill.AtOnce);

        b.Testing.admob_rewarded();

        Assert.True(b.W.Log.Contains("Rewarded video is not loaded, please check back after few seconds."));
        Assert.Empty(b.W.Ads.Shown);
    }

    [Fact]
    public void AMobileRewardWritesVideoCompletedOnTheBenchAndIsGrantedByTheMediatorToo()
    {
        using var b = new Bench(a => a.MobileAds.Fill = AdFill.AtOnce);

        b.Standalone.UserOptToWatchAd();
        b.W.Seconds(5.1f);

        Assert.Equal("Video Completed", b.Message.Value);
        Assert.Equal(1, b.W.Log.Count("===Rewarded Video Completed Successfully==="));
        // The reward stays at 1 because no screen that pays it is open.
        Assert.Equal(1, b.W.World.Prefs.GetInt("Rewarded"));
    }

    [Fact]
    public void TheNextButtonLoadsBuildIndex2()
    {
        using var b = new Bench(_ => { });

        b.Testing.loadNext();
        b.W.Frames(1);

        Assert.Equal(2, b.W.World.ActiveScene!.BuildIndex);
    }
}
