/*
 * Runs one network's rewarded video apart from the paying mediator, reporting its progress to the
 * log and a label. The first frame takes the shared video object, hooks its events and starts one
 * load; UserOptToWatchAd can show the video once that load has succeeded. Every handler passes
 * through MainThread.Deliver, so it runs on the dispatcher while this component lives, and every
 * hook leaves a removal action that OnDestroyed runs.
 */
using Dezar.Engine;
using Dezar.Platform.Ads;
using Dezar.Platform;

namespace Dezar.Game.Ads;

/// <summary>
/// A mobile-ads rewarded video on its own, for the test bench: it takes its ids from <see cref="RewardedVideo"/>,
/// loads once, shows on request and writes "Video Completed" when the network rewards. It grants nothing.
/// </summary>
public class AdmobRewaredVideo : Component
{
    private IRewardBasedVideoAd? rewardBasedVideo;
    public Text? UnityVideoMsg;

    /// <summary>
    /// One removal action per hooked event, each holding the exact delegate that was added.
    /// </summary>
    private readonly List<Action> _unsubscribe = new();

    protected override void OnFirstFrame()
    {
        // It reads the ids of the scene's rewarded-video mediator; without one there is nothing to load.
        var mediator = RewardedVideo.instance;
        if (!mediator.IsLive())
        {
            Log.Write("AdmobRewaredVideo: no rewarded-video mediator in the scene to take the ids from");
            return;
        }
        var mobile = World.Ads.MobileAds;
        mobile.Initialize(mediator.AdmobAppId);
        var video = mobile.RewardBasedVideo;
        rewardBasedVideo = video;
        Subscribe(() => Log.Write("HandleRewardBasedVideoLoaded event received"), h => video.OnAdLoaded += h, h => video.OnAdLoaded -= h);
        // Hooked by hand because this event carries a string, while Subscribe takes only handlers
        // without arguments.
        var failed = MainThread.Deliver<string>(this, message => Log.Write("HandleRewardBasedVideoFailedToLoad event received with message: " + message));
        video.OnAdFailedToLoad += failed;
        _unsubscribe.Add(() => video.OnAdFailedToLoad -= failed);
        Subscribe(() => Log.Write("HandleRewardBasedVideoOpened event received"), h => video.OnAdOpening += h, h => video.OnAdOpening -= h);
        Subscribe(() => Log.Write("HandleRewardBasedVideoStarted event received"), h => video.OnAdStarted += h, h => video.OnAdStarted -= h);
        Subscribe(HandleRewardBasedVideoRewarded, h => video.OnAdRewarded += h, h => video.OnAdRewarded -= h);
        Subscribe(() => Log.Write("HandleRewardBasedVideoClosed event received"), h => video.OnAdClosed += h, h => video.OnAdClosed -= h);
        Subscribe(() => Log.Write("HandleRewardBasedVideoLeftApplication event received"), h => video.OnAdLeavingApplication += h, h => video.OnAdLeavingApplication -= h);
        // Requested last, so that even a quick answer finds the handlers attached.
        video.LoadAd(new AdRequest.Builder().Build(), mediator.AdmobRewardedId);
    }

    protected override void OnDestroyed()
    {
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        _unsubscribe.Clear();
    }

    public void UserOptToWatchAd()
    {
        // The field stays null when the first frame found no mediator; then, or before loading
        // finishes, the request does nothing.
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded())
            rewardBasedVideo.Show();
    }

    private void HandleRewardBasedVideoRewarded()
    {
        if (UnityVideoMsg.IsLive())
            UnityVideoMsg.Value = "Video Completed";
    }

    private void Subscribe(Action handler, Action<Action> add, Action<Action> remove)
    {
        // Deliver builds a new delegate on each call, so the same one must be kept for both adding
        // and removing; removing the bare handler would match nothing.
        var delivered = MainThread.Deliver(this, handler);
        add(delivered);
        _unsubscribe.Add(() => remove(delivered));
    }
}
