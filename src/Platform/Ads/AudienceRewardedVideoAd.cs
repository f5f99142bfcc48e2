/*
 * Turns the end of a rewarded video into one of two callbacks: success when it was watched to its
 * end, failure otherwise.
 */
namespace Dezar.Platform.Ads;

internal sealed class AudienceRewardedVideoAd : AudienceAd, IAudienceRewardedVideoAd
{
    public AudienceRewardedVideoAd(AdNetworks networks)
        : base(networks, AdFormat.RewardedVideo)
    {
    }

    public Action? RewardedVideoAdDidSucceed { get; set; }

    public Action? RewardedVideoAdDidFail { get; set; }

    protected override void Ended(bool completed) => Raise(completed ? RewardedVideoAdDidSucceed : RewardedVideoAdDidFail);
}
