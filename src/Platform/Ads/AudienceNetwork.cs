/*
 * Creates the audience network's ads and remembers whether it was initialised. Each call returns a
 * new ad, but all of them share one AdNetworks, so they use the same backend and the same check
 * for an ad already showing.
 */
namespace Dezar.Platform.Ads;

internal sealed class AudienceNetwork : IAudienceNetwork
{
    private readonly AdNetworks _networks;
    /// <summary>
    /// Volatile, so a thread calling IsInitialized sees a value set on another thread without a
    /// lock.
    /// </summary>
    private volatile bool _initialized;

    public AudienceNetwork(AdNetworks networks) => _networks = networks;

    public bool IsInitialized() => _initialized;

    public void Initialize() => _initialized = true;

    public IAudienceRewardedVideoAd CreateRewardedVideoAd(string placementId) => new AudienceRewardedVideoAd(_networks);

    public IAudienceInterstitialAd CreateInterstitialAd(string placementId) => new AudienceInterstitialAd(_networks);
}
