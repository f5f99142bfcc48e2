/*
 * Hands out the mobile-ads objects over one shared AdNetworks: a single rewarded video, built
 * together with the network, and a new interstitial for each call.
 */
using Dezar.Engine;

namespace Dezar.Platform.Ads;

internal sealed class MobileAdsNetwork : IMobileAdsNetwork
{
    private readonly AdNetworks _networks;

    public MobileAdsNetwork(AdNetworks networks)
    {
        _networks = networks;
        RewardBasedVideo = new RewardBasedVideoAd(networks);
    }

    public bool IsInitialized { get; private set; }

    public void Initialize(string appId)
    {
        // A repeated call returns before the log line, so a second application id has no effect.
        if (IsInitialized)
            return;
        IsInitialized = true;
        _networks.World.Log.Write($"ads: mobile network initialised for application '{appId}'");
    }

    public IRewardBasedVideoAd RewardBasedVideo { get; }

    /// <summary>
    /// The ad unit id plays no part: the interstitial loads by network and format alone.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string adUnitId) => new MobileInterstitialAd(_networks);
}
