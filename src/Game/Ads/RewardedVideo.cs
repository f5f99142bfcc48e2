using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform;

namespace Dezar.Game.Ads;

/// <summary>
/// The one place the game asks for a rewarded video. <see cref="Show_RewardedVideo"/> shows one from the first ready
/// network (the engine vendor's, then the audience network, then the mobile-ads network); whichever grants,
/// <see cref="Reward_Granted"/> records the reward under "Rewarded" and pays it to the screen that is open.
/// </summary>
public class RewardedVideo : Component
{
    public static RewardedVideo? instance;

    public bool UnityRewarded;
    public bool AdmobRewarded;
    public bool FB_Rewarded;
    public string zoneId = "rewardedVideo";
    private IRewardBasedVideoAd? rewardBasedVideo;
    public string AdmobAppId = "";
    public string AdmobRewardedId = "";
    private bool isLoaded;
    private IAudienceRewardedVideoAd? rewardedVideoAd;
    public string FBRewardedID = "";
    public int CoinsReward = 500;

    private readonly List<Action> _unsubscribe = new();

    /// <summary>Whether an audience-network video is loaded and not yet shown.</summary>
    public bool IsAudienceVideoLoaded => isLoaded;

    protected override void OnCreated()
    {
        instance = this;
        World.Ads.Audience.Initialize();
    }

    protected override void OnFirstFrame()
    {
        var mobile = World.Ads.MobileAds;
        mobile.Initialize(AdmobAppId);
        rewardBasedVideo = mobile.RewardBasedVideo;
        var video = rewardBasedVideo;
        Subscribe(HandleRewardBasedVideoLoaded, h => video.OnAdLoaded += h, h => video.OnAdLoaded -= h);
        var failed = MainThread.Deliver<string>(this, HandleRewardBasedVideoFailedToLoad);
        video.OnAdFailedToLoad += failed;
        _unsubscribe.Add(() => video.OnAdFailedToLoad -= failed);
        Subscribe(HandleRewardBasedVideoOpened, h => video.OnAdOpening += h, h => video.OnAdOpening -= h);
        Subscribe(HandleRewardBasedVideoStarted, h => video.OnAdStarted += h, h => video.OnAdStarted -= h);
        Subscribe(HandleRewardBasedVideoRewarded, h => video.OnAdRewarded += h, h => video.OnAdRewarded -= h);
        Subscribe(HandleRewardBasedVideoClosed, h => video.OnAdClosed += h, h => video.OnAdClosed -= h);
        Subscribe(HandleRewardBasedVideoLeftApplication, h => video.OnAdLeavingApplication += h, h => video.OnAdLeavingApplication -= h);
        RequestRewardBasedVideo();
        if (!World.Ads.Audience.IsInitialized())
            World.Ads.Audience.Initialize();
        LoadRewardedVideo();
    }

    /// <summary>The class-wide video outlives this component: its handlers go with it, so a later reward is paid once.</summary>
    protected override void OnDestroyed()
    {
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        _unsubscribe.Clear();
    }

    private void Subscribe(Action handler, Action<Action> add, Action<Action> remove)
    {
        var delivered = MainThread.Deliver(this, handler);
        add(delivered);
        _unsubscribe.Add(() => remove(delivered));
    }

    public void Show_RewardedVideo()
    {
        // While another ad covers the game no network can show; asking would spend the audience video unseen.
        if (!World.Ads.IsShowing && World.Ads.Vendor.IsReady(zoneId) && UnityRewarded)
        {
            AdVidShow();
            Log.Write("Unity rewarded shown");
        }
        else if (!World.Ads.IsShowing && isLoaded && FB_Rewarded)
        {
            rewardedVideoAd?.Show();
            isLoaded = false;
            Log.Write("Facebook rewarded shown");
        }
        else if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded() && AdmobRewarded)
        {
            rewardBasedVideo.Show();
            Log.Write("Admob rewarded shown");
        }
        else
            Log.Write("Rewarded video is not loaded, please check back after few seconds.");
    }

    /// <summary>
    /// Records the reward and pays it to the screen on show, which is the one that asked: the list's coins, the map's
    /// next place, or the revive. Each pays and spends it at once, so no reward waits under "Rewarded" to be paid
    /// again by the next screen that looks; with none on show it stays pending.
    /// </summary>
    public void Reward_Granted()
    {
        GameConfiguration.SetIntegerKeyValue(GameConfiguration.GiveRewardKey, 1);
        Log.Write("===Rewarded Video Completed Successfully===");
        if (LevelSelectionHandler.instance.IsLive() && LevelSelectionHandler.instance.IsShowing)
        {
            LevelSelectionHandler.instance.SetCoins(CoinsReward);
            GameConfiguration.SetIntegerKeyValue(GameConfiguration.GiveRewardKey, 0);
            if (MainMenuController.instance.IsLive())
                MainMenuController.instance.ShowMsgPanel("Congrats! You have been rewarded!");
        }
        else if (LevelManager.instance.IsLive() && LevelManager.instance.IsShowing)
            LevelManager.instance.CheckForRewardedVideo();
        else if (GameManager.instance.IsLive())
            GameManager.instance.CheckForRewardedVideo();
    }

    public void AdVidShow()
    {
        var options = new ShowOptions { resultCallback = MainThread.Deliver<ShowResult>(this, HandleShowResult) };
        if (World.Ads.Vendor.IsReady(zoneId))
            World.Ads.Vendor.Show(zoneId, options);
    }

    public void LoadRewardedVideo()
    {
        var ad = World.Ads.Audience.CreateRewardedVideoAd(FBRewardedID);
        rewardedVideoAd = ad;
        ad.Register(SceneObject);
        ad.AdDidLoad = MainThread.Deliver(this, () =>
        {
            Log.Write("Facebook RewardedVideo ad loaded.");
            isLoaded = true;
        });
        ad.AdDidFailWithError = MainThread.Deliver<string>(this, error => Log.Write("RewardedVideo ad failed to load with error: " + error));
        ad.AdWillLogImpression = MainThread.Deliver(this, () => Log.Write("RewardedVideo ad logged impression."));
        ad.AdDidClick = MainThread.Deliver(this, () => Log.Write("RewardedVideo ad clicked."));
        ad.AdDidClose = MainThread.Deliver(this, () =>
        {
            Log.Write("Rewarded video ad did close.");
            rewardedVideoAd?.Dispose();
            Reward_Granted();
        });
        ad.RewardedVideoAdDidSucceed = MainThread.Deliver(this, () => Log.Write("Rewarded video ad validated by server"));
        ad.RewardedVideoAdDidFail = MainThread.Deliver(this, () => Log.Write("Rewarded video ad not validated, or no response from server"));
        ad.LoadAd();
    }

    private void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(new AdRequest.Builder().Build(), AdmobRewardedId);

    private void HandleShowResult(ShowResult result)
    {
        if (result == ShowResult.Finished)
            Reward_Granted();
    }

    private void HandleRewardBasedVideoLoaded() => Log.Write("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(string message) =>
        Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    private void HandleRewardBasedVideoOpened() => Log.Write("HandleRewardBasedVideoOpened event received");

    private void HandleRewardBasedVideoStarted() => Log.Write("HandleRewardBasedVideoStarted event received");

    private void HandleRewardBasedVideoRewarded() => Reward_Granted();

    private void HandleRewardBasedVideoClosed() => Log.Write("HandleRewardBasedVideoClosed event received");

    private void HandleRewardBasedVideoLeftApplication() => Log.Write("HandleRewardBasedVideoLeftApplication event received");
}
