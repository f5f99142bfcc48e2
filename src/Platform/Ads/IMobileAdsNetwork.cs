namespace Dezar.Platform.Ads;

/// <summary>
/// The mobile-ads network: initialised with an application id; one class-wide rewarded-video object that every
/// component shares, and interstitials made per ad unit.
/// </summary>
public interface IMobileAdsNetwork
{
    void Initialize(string appId);

    /// <summary>The one rewarded-video object of the run.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }

    IInterstitialAd CreateInterstitial(string adUnitId);
}
