namespace Dezar.Platform.Ads;

/// <summary>
/// The audience network: initialised once; each ad object is made for a placement, registered with a scene object,
/// given its callbacks, loaded, shown once and disposed. Callbacks may come on any thread; the game hands them to the
/// main thread.
/// </summary>
public interface IAudienceNetwork
{
    bool IsInitialized();

    void Initialize();

    IAudienceRewardedVideoAd CreateRewardedVideoAd(string placementId);

    IAudienceInterstitialAd CreateInterstitialAd(string placementId);
}
