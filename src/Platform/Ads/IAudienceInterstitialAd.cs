/*
 * Gives interstitials their own type while adding nothing to the common audience ad contract.
 */
namespace Dezar.Platform.Ads;

public interface IAudienceInterstitialAd : IAudienceAd
{
}
