namespace Dezar.Platform.Ads;

/// <summary>A rewarded video: when it closes, the server has said whether the view counts (before the close).</summary>
public interface IAudienceRewardedVideoAd : IAudienceAd
{
    Action? RewardedVideoAdDidSucceed { get; set; }

    Action? RewardedVideoAdDidFail { get; set; }
}
