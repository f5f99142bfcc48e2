/*
 * Runs the shipped scenes against a scripted advert backend that fills requests at once and
 * records what was shown. One test walks through the scenes and checks which mediators survive a
 * load; the other clicks through the advert test scene. Mediators live in static slots shared by
 * all worlds, so the slots are reset before and after each test.
 */
using Dezar.Engine;

namespace Dezar.Game.Tests;

/// <summary>The game's own scenes with their mediators, on scripted networks that fill at once.</summary>
[Collection("Game")]
public sealed class AdScenesTests : IDisposable
{
    private readonly World _world;
    private readonly ScriptedAdBackend _ads = new();
    private readonly LogRecorder _log;

    /// <summary>
    /// The fills are scripted before the world exists, so requests made while a scene loads are
    /// already answered. The log recorder is attached before any scene loads.
    /// </summary>
    public AdScenesTests()
    {
        GameTestWorld.ResetSlots();
        _ads.FillAll(AdFill.AtOnce);
        _world = new World(new WorldOptions { Scenes = GameSetup.OpenContent().CreateBuildList(), WorldServices = [new PlatformServices(ads: _ads)] });
        BuiltinAssetCache.AddTo(_world.Assets);
        GameConfiguration.Bind(_world.Prefs);
        _log = new LogRecorder(_world.Log);
    }

    public void Dispose()
    {
        _world.Dispose();
        GameTestWorld.ResetSlots();
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            _world.RunFrame(GameTestWorld.FrameTime);
    }

    [Fact]
    public void The_splash_leaves_one_interstitial_mediator_for_the_run_and_menu_and_game_each_hold_a_rewarded_video_mediator()
    {
        // The splash has to come first, because it creates the interstitial mediator that the
        // later scenes rely on.
        _world.LoadSceneNow(0);
        Frames(2);
        var mediator = VarnelAds._instance;
        Assert.True(mediator.IsLive());

        // Each scene is visited twice, so a mediator that duplicated itself on a second visit
        // would be caught.
        foreach (var scene in new[] { "MainMenu", "GamePlay", "MainMenu", "GamePlay" })
        {
            _world.LoadSceneNow(scene);
            Frames(2);
            Assert.Same(mediator, VarnelAds._instance);
            Assert.Single(_world.FindAll<VarnelAds>());
            Assert.Single(_world.FindAll<FacebookInterstitial>());
            // Unlike the interstitial mediator, this one belongs to the loaded scene, so the slot
            // must point to a live object of that very scene.
            var video = RewardedVideo.instance;
            Assert.True(video.IsLive());
            Assert.Equal(scene, video.SceneObject.Scene!.Name);
            Assert.True(video.UnityRewarded && video.AdmobRewarded && video.FB_Rewarded);
            Assert.Equal(500, video.CoinsReward);
        }
    }

    [Fact]
    public void The_test_bench_shows_each_network_it_is_asked_for_and_its_next_button_opens_the_game_scene()
    {
        _world.LoadSceneNow("AdsTest");
        Frames(2);

        // The click order matters: the list of shown adverts below is compared in the same order.
        foreach (var button in new[] { "admob_interstitial", "fb_interstitial", "unity_interstitial", "unity_rewarded", "fb_rewarded", "admob_rewarded" })
        {
            Assert.True(_world.Ui.ClickButtonByName(button), button);
            Frames(1);
            // Runs until the advert closes by itself; the cap of 400 frames keeps one that never
            // closes from hanging the test.
            for (var i = 0; i < 400 && _world.Ads.IsShowing; i++)
                Frames(1);
            // What the network reported on closing reaches the mediators in the next frame.
            Frames(1);
        }

        Assert.Equal(new[]
        {
            (AdNetworkKind.MobileAds, AdFormat.Interstitial),
            (AdNetworkKind.Audience, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.Interstitial),
            (AdNetworkKind.Vendor, AdFormat.RewardedVideo),
            (AdNetworkKind.Audience, AdFormat.RewardedVideo),
            (AdNetworkKind.MobileAds, AdFormat.RewardedVideo),
        }, _ads.Shown);
        // One completion for each of the three rewarded networks; the interstitials must log none.
        Assert.Equal(3, _log.Count("===Rewarded Video Completed Successfully==="));
        Assert.Equal("Video Completed", _world.FindObject("UnityVideoMsg")!.GetComponent<Text>()!.Value);

        Assert.True(_world.Ui.ClickButtonByName("loadNext"));
        Frames(1);
        Assert.Equal("GamePlay", _world.ActiveSceneName);
        Assert.Equal(2, _world.ActiveScene!.BuildIndex);
    }
}
