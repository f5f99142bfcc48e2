/*
 * Tests how interstitials are chosen and timed: the network order, the delays after a panel opens,
 * the single surviving mediator and requests made while an ad is up. Game builds a started game
 * world with both mediator components and all three switches on, and ShowAndClose runs one full
 * request. The tests then read the backend's Shown list and the log. Time moves only when a test
 * runs frames or seconds, so delays are checked by stopping just before and just after them.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ads;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters because
/// VarnelAds and FacebookInterstitial keep their current instance in static fields.
/// </summary>
[Collection("Game")]
public sealed class InterstitialTests
{
    /// <summary>
    /// Fills are scripted before the world starts, and the two closing frames let the components
    /// start and at-once loads arrive. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (GameTestWorld W, VarnelAds Ads) Game(Action<ScriptedAdBackend> script)
    {
        var w = new GameTestWorld();
        script(w.Ads);
        w.Start();
        var obj = w.Scene.CreateObject("VarnelAds");
        var ads = obj.AddComponent<VarnelAds>();
        obj.AddComponent<FacebookInterstitial>();
        ads.AdmobAds = ads.FacebookAds = ads.UnityAds = true;
        w.Frames(2);
        return (w, ads);
    }

    /// <summary>Shows one interstitial through the mediator and lets the scripted viewer close it.</summary>
    private static void ShowAndClose(GameTestWorld w, VarnelAds ads)
    {
        ads.PanelAds();
        w.Seconds(2.1f);
        // A request made while an ad is up shows nothing, so a second ShowAndClose would mislead
        // if this one were still open.
        Assert.False(w.World.Ads.IsShowing);
    }

    [Fact]
    public void TheOrderIsMobileThenAudienceThenVendorAndEachServesInTurnAsTheOthersAreUsed()
    {
        var (w, ads) = Game(a => a.FillAll(AdFill.AtOnce));
        using var _ = w;

        // Mobile and Audience load one interstitial each, so the first two calls use them up.
        // Calls three and four both fall through to Vendor, which can serve again.
        ShowAndClose(w, ads);
        ShowAndClose(w, ads);
        ShowAndClose(w, ads);
        ShowAndClose(w, ads);

        Assert.Equal(new[]
        {
            (AdNetworkKind.MobileAds, AdFormat.Interstitial),
            (AdNetworkKind.Audience, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.Interstitial),
        }, w.Ads.Shown);
        Assert.True(w.Log.Contains("Interstitial ad loaded."));
        Assert.True(w.Log.Contains("Interstitial Ad show!"));
        Assert.True(w.Log.Contains("Interstitial ad did close."));
        Assert.False(VarnelAds.FBIns_Loaded);
        Assert.Equal(1, w.Ads.Audience.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(1, w.Ads.MobileAds.LoadsOf(AdFormat.Interstitial));
    }

    [Fact]
    public void WithNothingReadyNothingShowsAndNothingIsLogged()
    {
        var (w, ads) = Game(a => a.Vendor.Fill = AdFill.Never);
        using var _ = w;
        // Counted after the set-up, so lines logged while starting do not matter.
        var lines = w.Log.Lines.Count;

        ads.PanelAds();
        w.Frames(2);

        Assert.Empty(w.Ads.Shown);
        Assert.Equal(lines, w.Log.Lines.Count);
    }

    [Fact]
    public void ShowingTheAudienceInterstitialWhenNoneIsLoadedLogsSoAndShowsNothing()
    {
        // The load takes five seconds and only a few frames have run, so the ad is still on its
        // way.
        var (w, _) = Game(a => a.Audience.Fill = AdFill.After(5f));
        using var __ = w;

        FacebookInterstitial._Instance!.ShowInterstitial();

        Assert.True(w.Log.Contains("Interstitial Ad not loaded!"));
        Assert.Empty(w.Ads.Shown);
    }

    [Fact]
    public void TheGameOverPanelAsksForAnInterstitialASecondAfterItOpens()
    {
        var (w, _) = Game(a => a.MobileAds.Fill = AdFill.AtOnce);
        using var __ = w;
        w.PlayFromStart();

        w.Manager.PlayerHealthUpdate(100, true);
        // 0.9 s is just short of the one-second delay, and the further 0.2 s takes the total to
        // 1.1 s, just past it.
        w.Seconds(0.9f);
        Assert.Empty(w.Ads.Shown);
        w.Seconds(0.2f);

        Assert.Equal(new[] { (AdNetworkKind.MobileAds, AdFormat.Interstitial) }, w.Ads.Shown);
        Assert.Equal(0f, w.Clock.TimeScale);
    }

    [Fact]
    public void APanelWithThePanelCallAsksHalfASecondAfterEachOpeningAndNotWhenClosedSooner()
    {
        var (w, ads) = Game(a => a.FillAll(AdFill.AtOnce));
        using var _ = w;
        // That leaves Vendor, which can serve more than once, so each opening that asks adds one
        // entry to Shown.
        ads.AdmobAds = ads.FacebookAds = false;
        w.PlayFromStart();
        var panel = w.Scene.CreateObject("Panel");
        // Switched off before the component goes on, so the first opening is the SetActive(true)
        // below.
        panel.SetActive(false);
        panel.AddComponent<PanelAds_Call>();

        panel.SetActive(true);
        w.Seconds(0.3f);
        panel.SetActive(false);
        // Running well past the half second shows that closing the panel dropped the pending
        // request rather than delaying it.
        w.Seconds(1f);
        Assert.Empty(w.Ads.Shown);

        panel.SetActive(true);
        w.Seconds(0.48f);
        Assert.Empty(w.Ads.Shown);
        w.Seconds(0.04f);
        Assert.Single(w.Ads.Shown);
        // Lets the first ad close, or the next opening's request would be ignored.
        w.Seconds(2.1f);

        panel.SetActive(false);
        panel.SetActive(true);
        w.Seconds(0.52f);
        Assert.Equal(2, w.Ads.Shown.Count);
    }

    [Fact]
    public void OneMediatorLivesForTheRunAndALaterCopyLeavesItInCharge()
    {
        var (w, ads) = Game(a => { });
        using var _ = w;
        var facebook = FacebookInterstitial._Instance;

        w.World.LoadSceneNow("MainMenu");
        var copy = w.World.ActiveScene!.CreateObject("VarnelAds");
        // Built while inactive, so both components wake together when the object is switched on,
        // as they would in a loaded scene.
        copy.SetActive(false);
        copy.AddComponent<VarnelAds>();
        copy.AddComponent<FacebookInterstitial>();
        copy.SetActive(true);
        w.Frames(1);

        Assert.Same(ads, VarnelAds._instance);
        Assert.Same(facebook, FacebookInterstitial._Instance);
        Assert.False(copy.IsLive());
        Assert.Single(w.World.FindAll<VarnelAds>());
    }

    [Fact]
    public void AskingWhileAnAdAlreadyShowsSpendsNoNetworkAd()
    {
        var (w, ads) = Game(a => a.FillAll(AdFill.AtOnce));
        using var _ = w;
        var video = w.Scene.CreateObject("RewardedVideo").AddComponent<RewardedVideo>();
        video.FB_Rewarded = true;
        w.Frames(2);
        ads.AdmobAds = false;

        ads.PanelAds();
        // With Mobile off, the first call takes the Audience ad. This one would reach Vendor if a
        // showing ad did not block it, and the rewarded video below must likewise stay loaded.
        ads.PanelAds();
        video.Show_RewardedVideo();
        w.Seconds(2.1f);

        Assert.Equal(new[] { (AdNetworkKind.Audience, AdFormat.Interstitial) }, w.Ads.Shown);
        Assert.True(video.IsAudienceVideoLoaded);
        Assert.Equal(1, w.Log.Count("Interstitial Ad show!"));
        Assert.True(w.Log.Contains("Rewarded video is not loaded, please check back after few seconds."));
    }
}
