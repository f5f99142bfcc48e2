/*
 * Loads the game's scenes in a test host to check which ad mediators live on across scene changes
 * and which belong to a scene, and that each ad button reaches the right network. The host is new
 * for each test, is told to fill ads before a scene loads, and is disposed afterwards. The
 * mediators are found through static fields, so tests that share them must not overlap; the common
 * collection keeps its tests from running in parallel.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests.Ads;

/// <summary>The game's own scenes with their mediators, on scripted networks that fill at once.</summary>
[Collection("Game")]
public sealed class AdScenesTests : IDisposable
{
    private readonly ContentTestWorld _host = new();

    public AdScenesTests() => _host.Ads.FillAll(AdFill.AtOnce);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheSplashLeavesOneInterstitialMediatorForTheRunAndMenuAndGameEachHoldARewardedVideoMediator()
    {
        _host.World.LoadSceneNow(0);
        _host.Frames(2);
        var mediator = VarnelAds._instance;
        Assert.True(mediator.IsLive());

        // Each scene is entered twice, so a second mediator created on returning to a scene would
        // show up in the Single checks.
        foreach (var scene in new[] { "MainMenu", "GamePlay", "MainMenu", "GamePlay" })
        {
            _host.World.LoadSceneNow(scene);
            _host.Frames(2);
            Assert.Same(mediator, VarnelAds._instance);
            Assert.Single(_host.World.FindAll<VarnelAds>());
            Assert.Single(_host.World.FindAll<FacebookInterstitial>());
            var video = RewardedVideo.instance;
            Assert.True(video.IsLive());
            // The rewarded video mediator belongs to the scene just loaded, whereas the VarnelAds
            // instance stays the same one throughout.
            Assert.Equal(scene, video.SceneObject.Scene!.Name);
            Assert.True(video.UnityRewarded && video.AdmobRewarded && video.FB_Rewarded);
            Assert.Equal(500, video.CoinsReward);
        }
    }

    [Fact]
    public void TheTestBenchShowsEachNetworkItIsAskedForAndItsNextButtonOpensTheGameScene()
    {
        _host.World.LoadSceneNow("AdsTest");
        _host.Frames(2);

        // The order of these names is the order expected in Shown below.
        foreach (var button in new[] { "admob_interstitial", "fb_interstitial", "unity_interstitial", "unity_rewarded", "fb_rewarded", "admob_rewarded" })
        {
            Assert.True(_host.World.Ui.ClickButtonByName(button), button);
            _host.Frames(1);
            // The limit of 400 frames ends the wait if an ad never closes, so the test fails on a
            // later check instead of hanging.
            for (var i = 0; i < 400 && _host.World.Ads.IsShowing; i++)
                _host.Frames(1);
            // What the network reported on closing reaches the mediators in the next frame.
            _host.Frames(1);
        }

        Assert.Equal(new[]
        {
            (AdNetworkKind.MobileAds, AdFormat.Interstitial),
            (AdNetworkKind.Audience, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.RewardedVideo),
            (AdNetworkKind.Audience, AdFormat.RewardedVideo),
            (AdNetworkKind.MobileAds, AdFormat.RewardedVideo),
        }, _host.Ads.Shown);
        // One line for each of the three rewarded buttons; interstitials add none.
        Assert.Equal(3, _host.Log.Count("===Rewarded Video Completed Successfully==="));
        Assert.Equal("Video Completed", _host.World.FindObject("UnityVideoMsg")!.GetComponent<Text>()!.Value);

        Assert.True(_host.World.Ui.ClickButtonByName("loadNext"));
        // The scene change is checked after a frame has run, not straight after the click.
        _host.Frames(1);
        Assert.Equal("GamePlay", _host.World.ActiveSceneName);
        Assert.Equal(2, _host.World.ActiveScene!.BuildIndex);
    }
}
