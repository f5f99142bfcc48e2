using Dezar.Engine;

namespace Dezar.Game.Ads;

/// <summary>
/// The ad test bench: each button forces one network on and the other two off in a mediator, then asks it for an ad;
/// the last one moves on to build index 2. The switches stay as written for the mediator's life.
/// </summary>
public class AdsTesting : Component
{
    private RewardedVideo? rewardedvideo;
    private VarnelAds? interstitial;

    protected override void OnFirstFrame()
    {
        rewardedvideo = World.FindFirst<RewardedVideo>();
        interstitial = World.FindFirst<VarnelAds>();
    }

    public void unity_interstitial() => Interstitial(unity: true, facebook: false, admob: false);

    public void admob_interstitial() => Interstitial(unity: false, facebook: false, admob: true);

    public void fb_interstitial() => Interstitial(unity: false, facebook: true, admob: false);

    public void unity_rewarded() => Rewarded(unity: true, admob: false, facebook: false);

    public void admob_rewarded() => Rewarded(unity: false, admob: true, facebook: false);

    public void fb_rewarded() => Rewarded(unity: false, admob: false, facebook: true);

    public void loadNext() => World.LoadScene(2);

    private void Interstitial(bool unity, bool facebook, bool admob)
    {
        if (!interstitial.IsLive())
            return;
        interstitial.UnityAds = unity;
        interstitial.FacebookAds = facebook;
        interstitial.AdmobAds = admob;
        interstitial.PanelAds();
    }

    private void Rewarded(bool unity, bool admob, bool facebook)
    {
        if (!rewardedvideo.IsLive())
            return;
        rewardedvideo.UnityRewarded = unity;
        rewardedvideo.AdmobRewarded = admob;
        rewardedvideo.FB_Rewarded = facebook;
        rewardedvideo.Show_RewardedVideo();
    }
}
